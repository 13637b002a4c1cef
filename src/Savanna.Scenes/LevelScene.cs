using System.Numerics;
using Savanna.Game;
using Savanna.Game.levelflow;
using Savanna.Game.player;
using Savanna.Runtime;
using Savanna.Runtime.Audio;
using Savanna.Runtime.Physics;
using Savanna.Runtime.Rendering;
using Savanna.Scenes.Levels;
using Savanna.Scenes.Player;
using Savanna.Scenes.World;

namespace Savanna.Scenes;

/// <summary>The player object as the level scene builds it, for the builders that fill it in.</summary>
public sealed record PlayerRig(SceneObject Root, SceneObject Eye, Camera ViewCamera, AudioListener Listener, AudioSource DeadSound);

/// <summary>What a level scene is made of, for the builders that add to it (animals, guns, physics) and for tests.</summary>
public sealed record LevelWorld(
    int Mode,
    ModeDesign Design,
    WorldLook Look,
    LevelLayout Layout,
    TerrainData Terrain,
    float WaterLevel,
    SceneObject TerrainObject,
    SceneObject[] Stands,
    SceneObject[] Waypoints,
    SceneObject[] SpawnPoints,
    PlayerRig Player,
    GAmeManager Manager,
    int SceneryCount);

/// <summary>
/// Builds the level scene of a game mode: its sky and sun, the ground with its scenery, the player's
/// stands, the lions' waypoints and the animals' spawn points, the player, the panels and the level
/// manager with the mode's tables. One builder serves the three modes; each has its own look.
/// </summary>
public static class LevelScene
{
    /// <summary>Builds the level scene of <paramref name="mode"/> (0 to 2) into the runtime's active scene, from the game's assets.</summary>
    public static LevelWorld Build(GameRuntime runtime, int mode, GameAssets assets)
    {
        var design = LevelTable.Mode(mode);
        var look = WorldLook.ForMode(mode);
        var layout = LevelLayout.ForMode(mode);

        ApplyEnvironment(runtime, look);
        runtime.Navigation.IgnoredLayers = Layers.NotObstacles;
        runtime.Physics.CharacterIgnoredLayers = Layers.NotInTheWay;
        var world = runtime.CreateObject("World");
        BuildSun(runtime, world, look);

        // The land is laid out once per mode (ahead of time if the host asked); the build only makes its objects.
        var land = assets.Lands.For(mode);
        var terrain = land.NewTerrain();
        var ground = BuildGround(runtime, world, terrain, land.Ground, land.FarLand);
        if (look.Waterhole) BuildWater(runtime, world, layout, land.WaterLevel, look);

        var scenery = land.Scenery;
        scenery.AddTo(runtime, world);

        var stands = BuildStands(runtime, terrain, layout);
        var waypoints = Markers(runtime, "Waypoints", layout.Waypoints, terrain);
        var spawns = Markers(runtime, "SpawnPoints", layout.SpawnPoints.Select((p, i) => ("SpawnPoint " + (i + 1).ToString("D2", System.Globalization.CultureInfo.InvariantCulture), p)).ToArray(), terrain);

        // The manager moves the player to the level's stand; the builder turns it towards the animals.
        int level = StoredLevel.Mend(runtime, design.Levels.Length);
        var player = BuildPlayer(runtime, stands[level].Position, stands[level].Rotation, assets);
        LevelWind.Build(runtime, mode);

        var managerObject = runtime.CreateObject("GameManager");
        var manager = managerObject.Add<GAmeManager>();
        manager.Min = design.Min;
        manager.Sec = design.Sec;
        manager.AnimalCount = LevelTable.KillTargets(mode);
        manager.Instructiontexts = design.Levels.Select(l => UiKit.Wrap(l.Instruction, LevelSceneUi.InstructionLineLength)).ToArray();
        manager.PlayerPositions = stands;
        manager.RandomMovement = waypoints;
        manager.Enemypos = spawns;
        manager.Player = player.Root;
        manager.Deadsound = player.DeadSound;
        manager.zoomcam = ActionCameraRig.Build(runtime, player, assets).Camera;
        BuildLastView(runtime, player.ViewCamera);
        LevelSceneUi.Build(runtime, manager, design.Title);
        HuntersLog.LevelDebrief.AddTo(runtime, manager, mode);
        CueHud.Build(runtime, player.Eye, assets.Aim);
        Menus.OptionsScreen.AddToLevel(runtime, manager, assets);
        Menus.SoundObject.AddToLevel(runtime, manager, assets.Sounds);
        var keys = managerObject.Add<PauseKey>();
        keys.Manager = manager;
        ControlsCardUi.Build(runtime, runtime.FindObject("Canvas")!, keys);

        var built = new LevelWorld(mode, design, look, layout, terrain, land.WaterLevel, ground, stands, waypoints, spawns, player, manager, scenery.Count);

        // The animals, their spawner and the score keeper.
        Wildlife.AddTo(runtime, built, assets);
        LevelDressing.Build(runtime, built);
        return built;
    }

    /// <summary>
    /// The player object, "Player" tagged "Player", at a stand: the view camera at eye height with the
    /// audio listener, and the source of the sound a lion makes when it strikes. The guns, the input
    /// and movement controllers and the player's damage receiver are added to <see cref="PlayerRig.Root"/>.
    /// </summary>
    public static PlayerRig BuildPlayer(GameRuntime runtime, Vector3 position, Quaternion rotation, GameAssets assets)
    {
        var root = runtime.CreateObject("Player");
        root.Tag = "Player";
        root.Position = position;
        root.Rotation = rotation;

        var eye = runtime.CreateObject("FPSCamera", root);
        eye.LocalPosition = new Vector3(0f, TerrainGenerator.EyeHeight, 0f);
        var camera = eye.Add<Camera>();
        camera.FieldOfView = 60f;
        camera.NearClip = 0.1f;
        camera.FarClip = 1500f;
        SceneryCulling.Apply(camera);
        var listener = eye.Add<AudioListener>();

        var strike = runtime.CreateObject("DeadSound", root);
        var dead = strike.Add<AudioSource>();
        dead.Clip = assets.Sounds.PlayerDeath;
        dead.SpatialBlend = 0f;
        PlayerEquipment.Equip(runtime, root, camera, assets);
        return new PlayerRig(root, eye, camera, listener, dead);
    }

    /// <summary>A stand-in for the player's view camera once the player's death has switched it off.</summary>
    public static LastView BuildLastView(GameRuntime runtime, Camera watched)
    {
        var obj = runtime.CreateObject("LastView");
        var camera = obj.Add<Camera>();
        camera.Enabled = false;
        camera.NearClip = watched.NearClip;
        camera.FarClip = watched.FarClip;
        SceneryCulling.Copy(watched, camera);
        var view = obj.Add<LastView>();
        view.Watched = watched;
        return view;
    }

    /// <summary>The sky, ambient light and fog of a land's look.</summary>
    internal static void ApplyEnvironment(GameRuntime runtime, WorldLook look)
    {
        var env = runtime.Rendering.Environment;
        env.SkyTop = look.SkyTop;
        env.SkyHorizon = look.SkyHorizon;
        env.Ambient = look.Ambient;
        env.FogColor = look.Fog;
        env.FogStart = look.FogStart;
        env.FogEnd = look.FogEnd;
        env.FogEnabled = true;
    }

    /// <summary>The land's sun: the one directional light.</summary>
    internal static void BuildSun(GameRuntime runtime, SceneObject parent, WorldLook look)
    {
        var sun = runtime.CreateObject("Sun", parent);
        sun.Rotation = look.SunRotation;
        var light = sun.Add<Light>();
        light.Kind = LightKind.Directional;
        light.Color = look.SunColor;
        light.Intensity = look.SunIntensity;
    }

    /// <summary>The ground that takes shots and shadows, and the far land round it in the same look.</summary>
    internal static (SceneObject Ground, Mesh FarLand) BuildGround(GameRuntime runtime, SceneObject parent, TerrainData terrain, TerrainGenerator generator, WorldLook look)
    {
        var colours = generator.Colours(terrain);
        var far = TerrainSkirt.Build(terrain, colours, generator, look.Far);
        return (BuildGround(runtime, parent, terrain, Meshes.Heightfield(terrain.Heights, terrain.CellSize, colours), far), far);
    }

    /// <summary>The ground and the far land from meshes made beforehand.</summary>
    internal static SceneObject BuildGround(GameRuntime runtime, SceneObject parent, TerrainData terrain, Mesh groundMesh, Mesh farMesh)
    {
        var material = new Material("Ground", Color.White);

        var obj = runtime.CreateObject("Terrain", parent);
        obj.Position = terrain.Origin;
        var r = obj.Add<MeshRenderer>();
        r.Mesh = groundMesh;
        r.SharedMaterial = material;
        r.IsStatic = true;
        r.CastsShadows = false; // the ground takes shadows; its own slopes are lit by the sun's angle alone
        // The ground that bullets strike, feet stand on and the walkable grid follows.
        obj.Add<TerrainCollider>().SetHeights(terrain.Heights, terrain.CellSize);

        var far = runtime.CreateObject("Far Land", parent);
        // In wedges round the level, so a view draws only those before it; merging would cut it into hundreds of pieces.
        var sectors = TerrainSkirt.Sectors(farMesh);
        for (int i = 0; i < sectors.Length; i++)
        {
            var piece = i == 0 ? far : runtime.CreateObject("Far Land Sector " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), far);
            var fr = piece.Add<MeshRenderer>();
            fr.Mesh = sectors[i];
            fr.SharedMaterial = material;
            fr.CastsShadows = false;
            fr.IsStatic = false;
        }
        return obj;
    }

    private static void BuildWater(GameRuntime runtime, SceneObject parent, LevelLayout layout, float level, WorldLook look)
    {
        var obj = runtime.CreateObject("Waterhole", parent);
        obj.Position = new Vector3(layout.Waterhole.X, level, layout.Waterhole.Y);
        var r = obj.Add<MeshRenderer>();
        r.Mesh = Meshes.Cylinder(LevelLayout.WaterholeRadius + 1.5f, LevelLayout.WaterholeRadius + 1.5f, 0.04f, 28);
        r.SharedMaterial = new Material("Water", look.Water) { Emission = look.Water * 0.15f };
        r.IsStatic = true;
        r.CastsShadows = false;
        // Animals walk round the water, not through it; a bullet stops in it. The box stays inside the pool.
        var box = obj.Add<BoxCollider>();
        float side = LevelLayout.WaterholeRadius * 1.4f;
        box.Size = new Vector3(side, 1.6f, side);
        box.Center = new Vector3(0f, -0.8f, 0f);
    }

    /// <summary>The 30 stands on their pads, each turned to face the middle of the animals' area.</summary>
    private static SceneObject[] BuildStands(GameRuntime runtime, TerrainData terrain, LevelLayout layout)
    {
        var parent = runtime.CreateObject("PlayerStands");
        var herd = terrain.PointAt(LevelLayout.HerdCentre.X, LevelLayout.HerdCentre.Y);
        var stands = new SceneObject[layout.Stands.Length];
        for (int i = 0; i < stands.Length; i++)
        {
            var p = layout.Stands[i];
            var s = runtime.CreateObject("Stand " + (i + 1).ToString("D2", System.Globalization.CultureInfo.InvariantCulture), parent);
            s.Position = terrain.PointAt(p.X, p.Y);
            var look = herd - s.Position;
            look.Y = 0f;
            if (look.LengthSquared() > 1e-6f) s.Rotation = Rotations.LookRotation(look);
            stands[i] = s;
        }
        return stands;
    }

    private static SceneObject[] Markers(GameRuntime runtime, string group, (string Name, Vector2 Position)[] points, TerrainData terrain)
    {
        var parent = runtime.CreateObject(group);
        var list = new SceneObject[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            var (name, p) = points[i];
            var obj = runtime.CreateObject(name, parent);
            obj.Position = terrain.PointAt(p.X, p.Y);
            list[i] = obj;
        }
        return list;
    }
}
