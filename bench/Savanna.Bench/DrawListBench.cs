using System.Numerics;
using BenchmarkDotNet.Attributes;
using Savanna.Game.levelflow;
using Savanna.Runtime;
using Savanna.Runtime.Rendering;
using Savanna.Scenes;
using Savanna.Scenes.Animals;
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
    private static readonly int[] Kinds = { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 14 };

    private readonly DrawListBuilder _builder = new();
    private GameRuntime _runtime = null!;

    [Params("level", "herd")]
    public string Scene { get; set; } = "level";

    [GlobalSetup]
    public void Setup()
    {
        _runtime = SceneCatalog.CreateGame(new RuntimeOptions { Seed = 9, Log = new GameLog(0) });
        var host = new HeadlessHost(_runtime);
        if (Scene == "herd")
        {
            TestScenes.Register(_runtime);
            _runtime.Scenes.LoadNow(TestScenes.BenchIndex);
            host.RunFrames(60);
        }
        else
        {
            _runtime.Scenes.LoadNow(SceneCatalog.LevelScene(0));
            host.Step();
            GAmeManager.GameInstance!.ButtonOk();
            var random = new GameRandom(3);
            for (int i = 0; i < 40; i++)
            {
                var at = new Vector3(random.Range(-40f, 40f), 0f, random.Range(-10f, 70f));
                at.Y = _runtime.Physics.TerrainHeight(at);
                _runtime.Spawn(AnimalTemplates.ForSlot(Kinds[i % Kinds.Length])!, at);
            }
            host.RunFrames(600);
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
