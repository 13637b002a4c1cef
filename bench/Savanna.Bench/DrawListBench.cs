using BenchmarkDotNet.Attributes;
using Savanna.Runtime;
using Savanna.Runtime.Rendering;
using Savanna.Scenes;
using Savanna.Scenes.TestScenes;

namespace Savanna.Bench;

/// <summary>
/// The renderer's CPU side without the graphics card: making one frame's draw list (culling, batching,
/// ordering, lights) for a 1280 × 720 picture, for the level scene of mode 0 with 40 animals seen from
/// the stand, and for the renderer's own benchmark scene (2 000 renderers all round the stand). Goal:
/// small beside the frame it draws, and no allocation.
/// </summary>
[MemoryDiagnoser]
public class DrawListBench
{
    private readonly DrawListBuilder _builder = new();
    private GameRuntime _runtime = null!;

    [Params("level", "herd")]
    public string Scene { get; set; } = "level";

    [GlobalSetup]
    public void Setup()
    {
        if (Scene == "herd")
        {
            _runtime = GameScenes.CreateGame(BenchAssets.Shared, new RuntimeOptions { Seed = 9, Log = new GameLog(0) });
            TestScenes.Register(_runtime, BenchAssets.Shared);
            _runtime.Scenes.LoadNow(TestScenes.BenchIndex);
            new HeadlessHost(_runtime).RunFrames(60);
        }
        else
        {
            var level = new LevelDressingBench { Dressing = true };
            level.Setup();
            _runtime = level.Runtime;
        }
        _builder.Build(_runtime.Rendering, 1280, 720); // the scenery's merge, once
    }

    [Benchmark(Description = "draw list: one frame's culling and batching, no graphics card")]
    public int Build()
    {
        var list = _builder.Build(_runtime.Rendering, 1280, 720);
        int draws = 0;
        foreach (var view in list.Views) draws += view.Chunks.Length + view.Batches.Length + view.Transparent.Length;
        return draws;
    }
}
