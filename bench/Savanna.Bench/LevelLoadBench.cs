using BenchmarkDotNet.Attributes;
using Savanna.Game;
using Savanna.Runtime;
using Savanna.Runtime.Rendering;
using Savanna.Scenes;
using Savanna.Scenes.World;

namespace Savanna.Bench;

/// <summary>
/// The parts of a level's load, in one run: laying out a mode's land (what the warm-up does ahead, off
/// the switch), the level's build once its land is laid out (what the switch's frame does), and the
/// merge of its static scenery, once from nothing, once by a merge that has met the same level before
/// (a level drawn ahead, or loaded again), and once by a new merge that learnt the chunks of a merge made
/// elsewhere (what the window's merge does with the level the warm-up merged on its own thread).
/// </summary>
[MemoryDiagnoser]
public class LevelLoadBench
{
    private GameRuntime _level = null!;
    private GameRuntime _twin = null!;
    private DrawListBuilder _seen = null!;
    private bool _flip;

    [Params(0, 2)]
    public int Mode { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _ = BenchAssets.Shared.Sounds;
        _ = BenchAssets.Shared.Lands.For(Mode);
        _level = Level();
        _twin = Level();
        _seen = new DrawListBuilder();
        _seen.Build(_twin.Rendering, 1280, 720);
    }

    private GameRuntime Level()
    {
        var runtime = GameScenes.CreateGame(BenchAssets.Shared, new RuntimeOptions { Seed = 1 });
        runtime.Scenes.LoadNow(SceneCatalog.LevelScene(Mode));
        return runtime;
    }

    /// <summary>The ground, the far land and the scenery laid out: made once per mode, ahead of the load.</summary>
    [Benchmark]
    public int LandLayout() => LevelLand.Make(Mode).Scenery.Objects;

    /// <summary>The level scene built from its laid-out land: the work left in the frame of the switch.</summary>
    [Benchmark(Baseline = true)]
    public int LevelBuild() => Level().Objects.Count;

    /// <summary>The scenery merged by a merge that has never seen the level: what a first frame paid before.</summary>
    [Benchmark]
    public int SceneryMergeFirst() => new DrawListBuilder().Build(_level.Rendering, 1280, 720).Scenery.Chunks.Count;

    /// <summary>The same level merged by a merge that met it before (its twin, built the same way): nothing is baked again.</summary>
    [Benchmark]
    public int SceneryMergeMet()
    {
        _flip = !_flip;
        return _seen.Build((_flip ? _level : _twin).Rendering, 1280, 720).Scenery.Chunks.Count;
    }

    /// <summary>A new merge that learnt the twin's merge first, then merges the level: finds every chunk baked.</summary>
    [Benchmark]
    public int SceneryMergeLearnt()
    {
        var lists = new DrawListBuilder();
        lists.Scenery.Learn(_seen.Scenery);
        return lists.Build(_level.Rendering, 1280, 720).Scenery.Chunks.Count;
    }
}
