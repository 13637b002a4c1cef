using System.Numerics;
using BenchmarkDotNet.Attributes;
using Savanna.Game;
using Savanna.Runtime;
using Savanna.Scenes;

namespace Savanna.Bench;

/// <summary>
/// The level frame as the herd grows: the real level scene of mode 0 with 40 to 320 animals of every
/// kind at large on the same ground the other benches use (80 × 80 m in front of the stands), so the
/// herd thickens as it grows. Goal: near linear, 320 animals at most 9 times the frame with 40, and
/// the 40-animal frame under 0.25 ms; no allocation.
/// </summary>
[MemoryDiagnoser]
// The goal is a ratio of two rows that run in separate processes, minutes apart, on a shared machine:
// two launches each, a long warm-up (the herd's code settles in the compiler's last tier) and many
// iterations, so that two runs of the bench agree on the ratio.
[SimpleJob(launchCount: 2, warmupCount: 12, iterationCount: 30)]
public class CrowdBench
{
    private static readonly int[] Kinds = { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 14 };

    private HeadlessHost _host = null!;

    [Params(40, 80, 160, 320)]
    public int Animals { get; set; } = 40;

    [GlobalSetup]
    public void Setup()
    {
        var runtime = GameScenes.CreateGame(BenchAssets.Shared, new RuntimeOptions { Seed = 9, Log = new GameLog(0) });
        _host = new HeadlessHost(runtime);
        runtime.Scenes.LoadNow(SceneCatalog.LevelScene(0));
        _host.Step();
        var random = new GameRandom(3);
        for (int i = 0; i < Animals; i++)
        {
            var at = new Vector3(random.Range(-40f, 40f), 0f, random.Range(-10f, 70f));
            at.Y = runtime.Physics.TerrainHeight(at);
            runtime.Spawn(BenchAssets.Shared.Animals.ForSlot(Kinds[i % Kinds.Length])!, at);
        }
        _host.RunFrames(120);
    }

    /// <summary>The running level, for tools built on this bench.</summary>
    internal HeadlessHost Host => _host;

    [Benchmark(Description = "level frame with a herd of the given size")]
    public void Frame() => _host.Step();
}
