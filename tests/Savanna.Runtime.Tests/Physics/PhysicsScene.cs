/*
 * Creates a headless host with a fixed seed and fills its runtime with the objects a physics test
 * asks for. The shape and body methods create an object, place it, add the component and return
 * that component, so a test reaches the object through Owner. Nothing here steps the host: the
 * test decides when to call Host.Step or Physics.SyncTransforms. The scene keeps no list of what
 * it made, so a test holds on to what it wants to move or check.
 */
using System.Numerics;
using Savanna.Runtime.Physics;

namespace Savanna.Runtime.Tests.Physics;

/// <summary>Builds the small scenes the physics tests need.</summary>
internal sealed class PhysicsScene
{
    public PhysicsScene()
    {
        Host = new HeadlessHost(new RuntimeOptions { Seed = 1 });
    }

    public HeadlessHost Host { get; }

    public GameRuntime Runtime => Host.Runtime;

    public PhysicsWorld Physics => Runtime.Physics;

    public BoxCollider Box(Vector3 position, Vector3 size, int layer = 0, string name = "box")
    {
        var o = Runtime.CreateObject(name);
        o.Position = position;
        // The layer is set before the collider is added, so the box starts on the layer asked for
        // rather than changing to it later.
        o.Layer = layer;
        var c = o.Add<BoxCollider>();
        c.Size = size;
        return c;
    }

    public SphereCollider Sphere(Vector3 position, float radius, string name = "sphere")
    {
        var o = Runtime.CreateObject(name);
        o.Position = position;
        var c = o.Add<SphereCollider>();
        c.Radius = radius;
        return c;
    }

    public CapsuleCollider Capsule(Vector3 position, float radius, float height, CapsuleAxis axis = CapsuleAxis.Y, string name = "capsule")
    {
        var o = Runtime.CreateObject(name);
        o.Position = position;
        var c = o.Add<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        c.Axis = axis;
        return c;
    }

    /// <summary>A terrain of <paramref name="samples"/> × <paramref name="samples"/> heights from a function of the local (x, z).</summary>
    public TerrainCollider Terrain(Vector3 origin, int samples, float cellSize, Func<float, float, float> height)
    {
        var heights = new float[samples, samples];
        // The height function gets local metres, not indices: 51 samples 2 m apart cover 0 to 100
        // on both axes.
        for (int x = 0; x < samples; x++)
        {
            for (int z = 0; z < samples; z++) heights[x, z] = height(x * cellSize, z * cellSize);
        }
        var o = Runtime.CreateObject("terrain");
        o.Position = origin;
        using (Runtime.Building())
        {
            var t = o.Add<TerrainCollider>();
            // The heights go in before the Building scope closes, so the scope ends with a filled
            // terrain.
            t.SetHeights(heights, cellSize);
            return t;
        }
    }

    public RigidBody Body(Vector3 position, float mass = 1f, bool useGravity = true)
    {
        var o = Runtime.CreateObject("body");
        o.Position = position;
        var b = o.Add<RigidBody>();
        b.Mass = mass;
        b.UseGravity = useGravity;
        // Drag is zeroed so that it does not slow falls; a test that wants drag sets it on the
        // returned body.
        b.Drag = 0f;
        return b;
    }
}
