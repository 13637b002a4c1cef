using System.Numerics;
using BenchmarkDotNet.Attributes;
using Savanna.Game;
using Savanna.Game.levelflow;
using Savanna.Runtime;
using Savanna.Scenes;

namespace Savanna.Bench;

/// <summary>
/// What the level's dressing (drifting clouds, rippling water, the blinking lamps of the camp and the
/// wind pump, the turning wheel, the waving flags) adds to a level's frame: the real level scene of
/// mode 0 with 40 animals, with the dressing and with it taken out, in one run. Goal: a few per cent
/// at most, and no allocation.
/// </summary>
[MemoryDiagnoser]
public class LevelDressingBench
{
    private static readonly int[] Kinds = { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 14 };

    private HeadlessHost _host = null!;

    [Params(false, true)]
    public bool Dressing { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var runtime = GameScenes.CreateGame(BenchAssets.Shared, new RuntimeOptions { Seed = 9, Log = new GameLog(0) });
        _host = new HeadlessHost(runtime);
        runtime.Scenes.LoadNow(SceneCatalog.LevelScene(0));
        if (!Dressing)
        {
            runtime.Destroy(runtime.FindObject("Dressing"));
            var pond = runtime.FindObject("Waterhole");
            var ripples = pond?.Find<Savanna.Game.effects.TexturePan>();
            if (ripples is not null) runtime.Destroy(ripples);
        }
        _host.Step();
        GAmeManager.GameInstance!.ButtonOk();
        var random = new GameRandom(3);
        for (int i = 0; i < 40; i++)
        {
            var at = new Vector3(random.Range(-40f, 40f), 0f, random.Range(-10f, 70f));
            at.Y = runtime.Physics.TerrainHeight(at);
            runtime.Spawn(BenchAssets.Shared.Animals.ForSlot(Kinds[i % Kinds.Length])!, at);
        }
        _host.RunFrames(1200);
    }

    /// <summary>The running level, for benches that time other work on the same scene.</summary>
    internal GameRuntime Runtime => _host.Runtime;

    [Benchmark(Description = "level frame: the level and 40 animals, with or without its dressing")]
    public void Frame() => _host.Step();
}
