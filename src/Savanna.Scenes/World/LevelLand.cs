using Savanna.Runtime.Rendering;
using Savanna.Scenes.Levels;

namespace Savanna.Scenes.World;

/// <summary>
/// The land of a game mode as every build of its level scene has it: the ground's heights, its mesh and
/// the far land's, the water's level and the scenery laid out. All of it follows from the mode alone and
/// needs no runtime, so it is made once (on any thread, ahead of the first build if wanted) and shared.
/// </summary>
public sealed class LevelLand
{
    private LevelLand(int mode, TerrainData terrain, float waterLevel, Mesh ground, Mesh farLand, SceneryPlan scenery)
    {
        Mode = mode;
        Terrain = terrain;
        WaterLevel = waterLevel;
        Ground = ground;
        FarLand = farLand;
        Scenery = scenery;
    }

    public int Mode { get; }

    /// <summary>The heights the meshes and the scenery were made from; a build takes a copy (<see cref="NewTerrain"/>).</summary>
    public TerrainData Terrain { get; }

    /// <summary>Height of the waterhole's surface in world metres.</summary>
    public float WaterLevel { get; }

    /// <summary>The playable ground's mesh, in the ground object's space.</summary>
    public Mesh Ground { get; }

    /// <summary>The land round the playable ground, to the horizon, in world space.</summary>
    public Mesh FarLand { get; }

    public SceneryPlan Scenery { get; }

    /// <summary>The heights for one build: its own array, so nothing a level does to its ground reaches another.</summary>
    public TerrainData NewTerrain() => new((float[,])Terrain.Heights.Clone(), Terrain.CellSize, Terrain.Origin);

    /// <summary>Makes the land of <paramref name="mode"/> (0 to 2).</summary>
    public static LevelLand Make(int mode)
    {
        var design = LevelTable.Mode(mode);
        var look = WorldLook.ForMode(mode);
        var layout = LevelLayout.ForMode(mode);
        var generator = new TerrainGenerator(look, layout, design.TerrainSeed);
        var terrain = generator.Generate();
        var colours = generator.Colours(terrain);
        var ground = GroundForms.ForMerge(Meshes.Heightfield(terrain.Heights, terrain.CellSize, colours), terrain);
        var far = TerrainSkirt.Build(terrain, colours, generator, look.Far);
        var scenery = SceneryBuilder.Plan(terrain, layout, look, SceneryBuilder.SeedFor(design), far);
        return new LevelLand(mode, terrain, generator.WaterLevel, ground, far, scenery);
    }
}

/// <summary>The three modes' lands, each made once on first use (or ahead, by <see cref="Prepare"/>) and shared by every thread.</summary>
public sealed class LevelLands
{
    private readonly Lazy<LevelLand>[] _lands;

    public LevelLands()
    {
        _lands = new Lazy<LevelLand>[LevelTable.ModeCount];
        for (int i = 0; i < _lands.Length; i++)
        {
            int mode = i;
            _lands[i] = new Lazy<LevelLand>(() => LevelLand.Make(mode), LazyThreadSafetyMode.ExecutionAndPublication);
        }
    }

    /// <summary>The land of a mode, made now if nobody has made it yet.</summary>
    public LevelLand For(int mode) => _lands[mode].Value;

    /// <summary>True once the land of the mode has been made.</summary>
    public bool IsMade(int mode) => _lands[mode].IsValueCreated;

    /// <summary>Makes the land of a mode on a worker thread; a build that asks for it meanwhile waits for that one.</summary>
    public Task Prepare(int mode) => IsMade(mode) ? Task.CompletedTask : Task.Run(() => For(mode));
}
