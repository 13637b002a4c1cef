/*
 * Setup scatters boxes, spheres and capsules over a square and prepares 256 rays, all from one
 * fixed seed, so each collider count always gets the same scene and rays. Every benchmark takes
 * its next ray through the shared cursor and casts it 50 units. The two scan methods answer the
 * same kind of query as their tree counterparts, which makes the pairs comparable.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Savanna.Runtime;
using Savanna.Runtime.Physics;

namespace Savanna.Bench;

/// <summary>Nearest and all-hits ray casts through the tree against a scan of every collider, as colliders grow.</summary>
[MemoryDiagnoser]
public class RaycastBench
{
    private GameRuntime _runtime = null!;
    private PhysicsWorld _physics = null!;
    /// <summary>
    /// Reused by both all-hits benchmarks, so their measured allocations don't include a new list
    /// per call.
    /// </summary>
    private readonly List<RaycastHit> _hits = new(64);
    private Vector3[] _origins = null!;
    private Vector3[] _directions = null!;
    private int _next;

    [Params(100, 1_000, 10_000)]
    public int Colliders;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new GameRuntime(new RuntimeOptions { Seed = 1 });
        var random = new Random(3);
        // The area grows with the count, keeping one collider per 36 square units: side 60 for
        // 100, 600 for 10,000. Only the total changes, not the crowding along a ray.
        float side = MathF.Sqrt(Colliders) * 6f;
        for (int i = 0; i < Colliders; i++)
        {
            var o = _runtime.CreateObject("c" + i);
            o.Position = new Vector3(random.NextSingle() * side, random.NextSingle() * 4f, random.NextSingle() * side);
            o.Rotation = Rotations.Euler(0, random.NextSingle() * 360f, 0);
            switch (i % 3)
            {
                case 0:
                    o.Add<BoxCollider>().Size = new Vector3(1, 2, 1);
                    break;
                case 1:
                    o.Add<SphereCollider>().Radius = 0.7f;
                    break;
                default:
                    o.Add<CapsuleCollider>().Radius = 0.4f;
                    break;
            }
        }
        _physics = _runtime.Physics;
        _physics.SyncTransforms();
        _origins = new Vector3[256];
        _directions = new Vector3[256];
        for (int i = 0; i < 256; i++)
        {
            _origins[i] = new Vector3(random.NextSingle() * side, 1.5f, random.NextSingle() * side);
            // The vertical part is a tenth of the horizontal range, so most rays run nearly level
            // through the band where the colliders stand.
            var d = new Vector3(random.NextSingle() - 0.5f, (random.NextSingle() - 0.5f) * 0.1f, random.NextSingle() - 0.5f);
            _directions[i] = Vector3.Normalize(d);
        }
    }

    /// <summary>
    /// The mask wraps 255 to 0 and works only while both ray arrays hold 256 entries, a power of
    /// two. The first call returns 1.
    /// </summary>
    private int Next() => _next = (_next + 1) & 255;

    [Benchmark]
    public bool Nearest()
    {
        int i = Next();
        return _physics.Raycast(_origins[i], _directions[i], out _, 50f);
    }

    [Benchmark]
    public bool NearestByScan()
    {
        int i = Next();
        return _physics.RaycastByScan(_origins[i], _directions[i], out _, 50f, PhysicsWorld.DefaultRaycastLayers);
    }

    [Benchmark]
    public int All()
    {
        int i = Next();
        return _physics.RaycastAll(_origins[i], _directions[i], 50f, PhysicsWorld.DefaultRaycastLayers, _hits);
    }

    [Benchmark(Baseline = true)]
    public int AllByScan()
    {
        int i = Next();
        return _physics.RaycastAllByScan(_origins[i], _directions[i], 50f, PhysicsWorld.DefaultRaycastLayers, _hits);
    }
}
