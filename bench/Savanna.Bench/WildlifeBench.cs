using System.Numerics;
using BenchmarkDotNet.Attributes;
using Savanna.Runtime;
using Savanna.Scenes;
using Savanna.Scenes.Animals;

namespace Savanna.Bench;

/// <summary>
/// One frame of the real level scene of mode 0 with 40 animals of every kind at large on it: lions
/// roaming the waypoints, wanderers moving their character bodies, all animated, with their hit zones
/// following the models. Goal: no allocation; the frame's cost is spent in the physics of the moves.
/// </summary>
[MemoryDiagnoser]
public class WildlifeBench
{
    private static readonly int[] Kinds = { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 14 };

    private HeadlessHost _level = null!;
    private HeadlessHost _lions = null!;

    [GlobalSetup]
    public void Setup()
    {
        _level = Level(slot => true);
        _lions = Level(slot => AnimalTemplates.Kind(slot)!.IsLion);
    }

    private static HeadlessHost Level(Func<int, bool> kinds)
    {
        var runtime = SceneCatalog.CreateGame(new RuntimeOptions { Seed = 9, Log = new GameLog(0) });
        var host = new HeadlessHost(runtime);
        runtime.Scenes.LoadNow(SceneCatalog.LevelScene(0));
        host.Step();
        var random = new GameRandom(3);
        var slots = Kinds.Where(kinds).ToArray();
        for (int i = 0; i < 40; i++)
        {
            var at = new Vector3(random.Range(-40f, 40f), 0f, random.Range(-10f, 70f));
            at.Y = runtime.Physics.TerrainHeight(at);
            runtime.Spawn(AnimalTemplates.ForSlot(slots[i % slots.Length])!, at);
        }
        host.RunFrames(120);
        return host;
    }

    [Benchmark(Description = "one frame: level scene with 40 animals of every kind")]
    public void Herd() => _level.Step();

    [Benchmark(Description = "one frame: level scene with 40 lions on the walkable grid")]
    public void Pride() => _lions.Step();
}
