using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Savanna.Runtime;
using Savanna.Runtime.Physics;

namespace Savanna.Bench;

/// <summary>
/// Destroying many touching bodies in one frame: a heap of boxes resting in rows on a floor, each
/// touching its neighbours, all destroyed together. The cost should grow with the number of bodies,
/// not with its square: compare the two sizes of the same run (ten times the bodies, about ten times
/// the time).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5, invocationCount: 1)]
public class DestroyBench
{
    private HeadlessHost _host = null!;
    private readonly List<SceneObject> _boxes = new();

    [Params(2_000, 20_000)]
    public int Bodies { get; set; }

    [IterationSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new RuntimeOptions { Seed = 1, Log = new GameLog(0) });
        Build(_host.Runtime, Bodies, _boxes);
        // Two frames of physics, so every box has met its neighbours and the floor.
        _host.RunFrames(2);
    }

    /// <summary>A floor and <paramref name="bodies"/> unit boxes in rows that touch side by side.</summary>
    public static void Build(GameRuntime runtime, int bodies, List<SceneObject> boxes)
    {
        boxes.Clear();
        int side = (int)MathF.Ceiling(MathF.Sqrt(bodies));
        var floor = runtime.CreateObject("floor");
        floor.Position = new Vector3(side * 0.5f, -0.5f, side * 0.5f);
        floor.Add<BoxCollider>().Size = new Vector3(side + 2f, 1f, side + 2f);
        for (int i = 0; i < bodies; i++)
        {
            var o = runtime.CreateObject("box");
            // 0.99 m apart, so each box overlaps its neighbours a little and every pair is a contact.
            o.Position = new Vector3(i % side * 0.99f, 0.5f, i / side * 0.99f);
            o.Add<BoxCollider>().Size = Vector3.One;
            o.Add<RigidBody>();
            boxes.Add(o);
        }
    }

    [Benchmark(Description = "destroy every touching body in one frame")]
    public void DestroyAll()
    {
        var runtime = _host.Runtime;
        foreach (var box in _boxes) runtime.Destroy(box);
        _host.Step();
    }
}
