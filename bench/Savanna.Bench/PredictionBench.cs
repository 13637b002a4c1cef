using System.Numerics;
using BenchmarkDotNet.Attributes;
using Savanna.Runtime.Physics;

namespace Savanna.Bench;

/// <summary>
/// A gravity bullet's launch prediction: 2 000 one-unit all-hits segment casts along a ballistic arc
/// through a level-sized scene, as the bullet does at launch.
/// </summary>
[MemoryDiagnoser]
public class PredictionBench
{
    private PhysicsWorld _physics = null!;
    private readonly List<RaycastHit> _hits = new(64);

    [GlobalSetup]
    public void Setup() => _physics = LevelScene.Build().Physics;

    [Benchmark]
    public int Prediction()
    {
        var g = _physics.Gravity;
        var p = new Vector3(0, 3, -190);
        var v = Vector3.Normalize(new Vector3(0.05f, 0.01f, 1f)) * 790f;
        float dt = 1f / v.Length();
        int found = 0;
        for (int i = 0; i < 2000; i++)
        {
            var next = p + v * dt + 0.5f * g * dt * dt;
            found += _physics.RaycastAll(p, next - p, 1f, PhysicsWorld.DefaultRaycastLayers, _hits);
            p = next;
            v += g * dt;
        }
        return found;
    }
}
