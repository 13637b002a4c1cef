/*
 * Casts rays into small scenes and checks what they hit, how far away and with which normal.
 * Simple shapes are checked against distances worked out by hand. Random boxes and a regular grid
 * are checked against RaycastAllByScan, whose result serves as the reference for both RaycastAll
 * and Raycast. Other tests cover layer masks, colliders that move or are switched off, and input
 * that must hit nothing. Each test builds its own PhysicsScene, so no colliders carry over from
 * one to the next.
 */
using System.Numerics;
using Savanna.Runtime.Physics;

namespace Savanna.Runtime.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// The shapes sit at the origin: a 2 m box, a sphere of radius 1, and an upright capsule of
    /// radius 0.5 and height 4. The capsule's height includes its caps, so its top is at y = 2 and
    /// a ray down from y = 10 travels 8; its straight side ends at y = 1.5. Touching an edge or a
    /// tangent counts as a hit, while passing 1 mm outside does not, and a ray that starts inside a
    /// shape misses it. The rows that miss carry a zero distance and normal as fillers.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool, float, Vector3> ShapeCases => new()
    {
        // shape, origin, direction, hit?, distance, normal
        { "box", new Vector3(0, 0, -10), Vector3.UnitZ, true, 9f, -Vector3.UnitZ },
        { "box", new Vector3(0, 10, 0), -Rotations.Up, true, 9f, Rotations.Up },
        { "box", new Vector3(0, 1f, -10), Vector3.UnitZ, true, 9f, -Vector3.UnitZ }, // grazing the top edge
        { "box", new Vector3(0, 1.001f, -10), Vector3.UnitZ, false, 0f, default },
        { "box", new Vector3(0, 0, 0), Vector3.UnitZ, false, 0f, default }, // starts inside
        { "box", new Vector3(0, 0, 10), Vector3.UnitZ, false, 0f, default }, // points away
        { "sphere", new Vector3(0, 0, -10), Vector3.UnitZ, true, 9f, -Vector3.UnitZ },
        { "sphere", new Vector3(0, 1f, -10), Vector3.UnitZ, true, 10f, Rotations.Up }, // tangent
        { "sphere", new Vector3(0, 1.001f, -10), Vector3.UnitZ, false, 0f, default },
        { "sphere", new Vector3(0.2f, 0, 0), Vector3.UnitZ, false, 0f, default },
        { "capsule", new Vector3(-10, 0, 0), Vector3.UnitX, true, 9.5f, -Vector3.UnitX }, // side wall
        { "capsule", new Vector3(0, 10, 0), -Rotations.Up, true, 8f, Rotations.Up }, // top cap
        { "capsule", new Vector3(-10, 1.5f, 0), Vector3.UnitX, true, 9.5f, -Vector3.UnitX }, // cap level
        { "capsule", new Vector3(-10, 0, 0.5f), Vector3.UnitX, true, 10f, Vector3.UnitZ }, // grazing the side
        { "capsule", new Vector3(0, 0.5f, 0), Vector3.UnitX, false, 0f, default },
    };

    /// <summary>
    /// Runs each row through both Raycast and RaycastByScan, which must agree on whether there is a
    /// hit; the details are then checked on Raycast's result alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShapeCases))]
    public void A_ray_hits_each_shape_at_its_surface(string shape, Vector3 origin, Vector3 direction, bool hits, float distance, Vector3 normal)
    {
        var scene = new PhysicsScene();
        Collider c = shape switch
        {
            "box" => scene.Box(Vector3.Zero, new Vector3(2f)),
            "sphere" => scene.Sphere(Vector3.Zero, 1f),
            _ => scene.Capsule(Vector3.Zero, 0.5f, 4f),
        };
        scene.Host.Step();

        // The direction is passed at three times unit length, yet the expected distance stays in
        // metres: 9 for the box, not 3. This holds Raycast to normalising what it is given.
        bool hit = scene.Physics.Raycast(origin, direction * 3f, out var h, 100f);
        bool scan = scene.Physics.RaycastByScan(origin, direction, out var hs, 100f, PhysicsWorld.DefaultRaycastLayers);

        Assert.Equal(hits, hit);
        Assert.Equal(hits, scan);
        // A miss has no surface to compare, so the filler distance and normal of those rows are
        // never read.
        if (!hits) return;
        Assert.Same(c, h.Collider);
        Assert.Same(c.Owner, h.Object);
        // The shapes are made without a rigid body, so the hit must report none.
        Assert.Null(h.Body);
        Assert.Equal(distance, h.Distance, 3);
        Assert.True(Vector3.Distance(origin + direction * distance, h.Point) < 1e-3f);
        Assert.True(Vector3.Distance(normal, h.Normal) < 1e-3f, $"normal {h.Normal}");
    }

    /// <summary>
    /// Scale and rotation are changed after the box is created and no step follows, so the first
    /// cast has to pick up the new transform by itself.
    /// </summary>
    [Fact]
    public void A_turned_and_scaled_box_is_hit_where_it_is_drawn()
    {
        var scene = new PhysicsScene();
        var box = scene.Box(new Vector3(5, 0, 0), Vector3.One);
        box.Owner.LocalScale = new Vector3(4, 1, 1);
        box.Owner.Rotation = Rotations.Euler(0, 90, 0); // its long x axis now runs along world z

        // Scaled to 4 m and turned, the box spans z from -2 to 2 at x = 5. A ray from z = -10
        // therefore travels 8, one crossing at z = 1.5 hits, and one at z = 2.5 passes the end.
        Assert.True(scene.Physics.Raycast(new Vector3(5, 0, -10), Vector3.UnitZ, out var h));
        Assert.Equal(8f, h.Distance, 3);
        Assert.True(scene.Physics.Raycast(new Vector3(0, 0, 1.5f), Vector3.UnitX, out _));
        Assert.False(scene.Physics.Raycast(new Vector3(0, 0, 2.5f), Vector3.UnitX, out _));
    }

    /// <summary>
    /// Takes one box through moving, disabling, deactivating, resizing and destruction, casting the
    /// same ray after each change. The expected distance is the centre's z less half the box's
    /// depth: 5 - 0.5 = 4.5 at the start, then 9 - 0.5 = 8.5 after the move.
    /// </summary>
    [Fact]
    public void A_collider_follows_its_object_and_leaves_the_world_when_switched_off()
    {
        var scene = new PhysicsScene();
        var box = scene.Box(new Vector3(0, 0, 5), Vector3.One);
        var ray = (Origin: Vector3.Zero, Dir: Vector3.UnitZ);
        Assert.Equal(4.5f, Hit(scene, ray), 3);

        box.Owner.Position = new Vector3(0, 0, 9);
        scene.Host.Step();
        Assert.Equal(8.5f, Hit(scene, ray), 3);

        // Neither switching the collider off nor deactivating its object is followed by a step, so
        // the very next cast must already miss; switching both back on must restore the hit at the
        // same distance.
        box.Enabled = false;
        Assert.False(scene.Physics.Raycast(ray.Origin, ray.Dir, out _));
        box.Enabled = true;
        box.Owner.SetActive(false);
        Assert.False(scene.Physics.Raycast(ray.Origin, ray.Dir, out _));
        box.Owner.SetActive(true);
        Assert.Equal(8.5f, Hit(scene, ray), 3);

        // The box grows about its centre, so its near face moves from 8.5 to 9 - 1.5 = 7.5.
        box.Size = new Vector3(3f);
        scene.Physics.SyncTransforms();
        Assert.Equal(7.5f, Hit(scene, ray), 3);

        // Destruction is checked only after a step, unlike the switches above.
        scene.Runtime.Destroy(box.Owner);
        scene.Host.Step();
        Assert.False(scene.Physics.Raycast(ray.Origin, ray.Dir, out _));
    }

    /// <summary>
    /// Asserts that the ray hits before returning the distance, so a miss fails here instead of
    /// passing a meaningless number to the caller.
    /// </summary>
    private static float Hit(PhysicsScene scene, (Vector3 Origin, Vector3 Dir) ray)
    {
        Assert.True(scene.Physics.Raycast(ray.Origin, ray.Dir, out var h));
        return h.Distance;
    }

    /// <summary>
    /// Bit n of the mask lets layer n through. The last two rows use one mask with bits 2, 4, 26,
    /// 27 and 29 cleared, so a box on layer 4 is missed and one on layer 5 is hit.
    /// </summary>
    [Theory]
    [InlineData(0, PhysicsWorld.DefaultRaycastLayers, true)]
    [InlineData(2, PhysicsWorld.DefaultRaycastLayers, false)]
    [InlineData(2, PhysicsWorld.AllLayers, true)]
    [InlineData(11, 1 << 11, true)]
    [InlineData(4, ~((1 << 2) | (1 << 4) | (1 << 26) | (1 << 27) | (1 << 29)), false)]
    [InlineData(5, ~((1 << 2) | (1 << 4) | (1 << 26) | (1 << 27) | (1 << 29)), true)]
    public void Layer_masks_choose_what_a_ray_sees(int layer, int mask, bool hits)
    {
        var scene = new PhysicsScene();
        scene.Box(new Vector3(0, 0, 5), Vector3.One, layer);
        var list = new List<RaycastHit>();

        Assert.Equal(hits, scene.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 100f, mask));
        // With a single box in the scene, the count must be 1 or 0, in step with Raycast's answer.
        Assert.Equal(hits ? 1 : 0, scene.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f, mask, list));
    }

    /// <summary>
    /// The layer 2 box has its near face at 2.5 and the wall at 5.5. A masked-out collider must not
    /// end the search, or the ray would report nothing instead of the wall.
    /// </summary>
    [Fact]
    public void The_default_mask_passes_layer_2_and_finds_what_is_behind()
    {
        var scene = new PhysicsScene();
        scene.Box(new Vector3(0, 0, 3), Vector3.One, layer: 2, name: "ignored");
        scene.Box(new Vector3(0, 0, 6), Vector3.One, name: "wall");

        Assert.True(scene.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var h));
        Assert.Equal("wall", h.Object!.Name);
    }

    /// <summary>
    /// Near faces lie at 2.5, 5.5 and 8.5, and the far box's at 29.5, beyond the 20 m length.
    /// </summary>
    [Fact]
    public void All_hits_report_every_box_once_and_stop_at_the_length()
    {
        var scene = new PhysicsScene();
        for (int i = 1; i <= 3; i++) scene.Box(new Vector3(0, 0, i * 3), Vector3.One, name: "box" + i);
        scene.Box(new Vector3(0, 0, 30), Vector3.One, name: "far");
        var hits = new List<RaycastHit>();

        int n = scene.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 20f, PhysicsWorld.DefaultRaycastLayers, hits);

        Assert.Equal(3, n);
        // Sorted here so that the test does not depend on the order in which RaycastAll fills the
        // list.
        var sorted = hits.OrderBy(h => h.Distance).ToList();
        Assert.Equal(new[] { "box1", "box2", "box3" }, sorted.Select(h => h.Object!.Name));
        Assert.Equal(new[] { 2.5f, 5.5f, 8.5f }, sorted.Select(h => MathF.Round(h.Distance, 3)));

        // The list is the caller's and is cleared by each cast.
        Assert.Equal(0, scene.Physics.RaycastAll(new Vector3(10, 0, 0), Vector3.UnitZ, 20f, PhysicsWorld.DefaultRaycastLayers, hits));
        Assert.Empty(hits);
    }

    /// <summary>
    /// The fixed random seed gives the same boxes and rays on every run, so a failure can be
    /// repeated.
    /// </summary>
    [Fact]
    public void The_tree_finds_what_a_full_scan_finds()
    {
        var scene = new PhysicsScene();
        var random = new Random(7);
        for (int i = 0; i < 300; i++)
        {
            var p = new Vector3(random.NextSingle() * 100f - 50f, random.NextSingle() * 10f, random.NextSingle() * 100f - 50f);
            var c = scene.Box(p, new Vector3(0.5f + random.NextSingle() * 3f));
            c.Owner.Rotation = Rotations.Euler(random.NextSingle() * 360f, random.NextSingle() * 360f, 0f);
        }
        var tree = new List<RaycastHit>();
        var scan = new List<RaycastHit>();
        for (int i = 0; i < 200; i++)
        {
            // Box centres start at z = -50 and a turned box reaches about 3 m from its centre at
            // most, so rays from z = -60 start outside them all. At 150 m long they also run out
            // past the far side.
            var o = new Vector3(random.NextSingle() * 120f - 60f, random.NextSingle() * 10f, -60f);
            var d = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, (random.NextSingle() - 0.5f) * 0.2f, 1f));
            scene.Physics.RaycastAll(o, d, 150f, PhysicsWorld.AllLayers, tree);
            scene.Physics.RaycastAllByScan(o, d, 150f, PhysicsWorld.AllLayers, scan);
            // Compared as sets, since the two searches may list the same colliders in different
            // orders.
            Assert.Equal(scan.Select(h => h.Collider).ToHashSet(), tree.Select(h => h.Collider).ToHashSet());
            bool a = scene.Physics.Raycast(o, d, out var near, 150f, PhysicsWorld.AllLayers);
            Assert.Equal(scan.Count > 0, a);
            // Only the distance is compared, as either of two boxes hit equally far away would be
            // a right answer.
            if (a) Assert.Equal(scan.Min(h => h.Distance), near.Distance, 4);
        }
    }

    /// <summary>
    /// Covers both directions of each axis, where two components of the direction are zero and a
    /// ray can lie exactly in the plane of a box's face.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(-1f, 0f, 0f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, -1f, 0f)]
    [InlineData(0f, 0f, 1f)]
    [InlineData(0f, 0f, -1f)]
    public void Rays_along_an_axis_and_along_faces_find_what_a_full_scan_finds(float x, float y, float z)
    {
        var scene = new PhysicsScene();
        // Unit boxes on a 3 m grid: rays on the grid's half-metre lines run along their faces.
        for (int i = 0; i < 5; i++)
        {
            for (int j = 0; j < 5; j++)
            {
                for (int k = 0; k < 5; k++) scene.Box(new Vector3(i * 3f, j * 3f, k * 3f), Vector3.One);
            }
        }
        var dir = new Vector3(x, y, z);
        var tree = new List<RaycastHit>();
        var scan = new List<RaycastHit>();
        // Measured from a box's centre: -0.5 and 0.5 lie on its faces, 0 and 0.25 inside it, and
        // 1.5 midway to the next box.
        float[] offsets = { -0.5f, 0f, 0.25f, 0.5f, 1.5f };
        foreach (float a in offsets)
        {
            foreach (float b in offsets)
            {
                // From outside the grid, the two other coordinates on, inside and between the boxes.
                var across = new Vector3(a + 3f, b + 6f, a + 9f) * (Vector3.One - Vector3.Abs(dir));
                // The grid spans -0.5 to 12.5 on each axis. A ray in a positive direction starts
                // at -10, and one in a negative direction at 10 + 32 = 42, so both begin outside
                // and head towards the boxes.
                var origin = across - dir * 10f + (dir.X + dir.Y + dir.Z < 0f ? Vector3.Abs(dir) * 32f : Vector3.Zero);
                // The infinite length checks that an unbounded ray works in both searches; the
                // finite one makes them agree on where a ray ends.
                foreach (float length in new[] { float.PositiveInfinity, 25f })
                {
                    scene.Physics.RaycastAll(origin, dir, length, PhysicsWorld.AllLayers, tree);
                    scene.Physics.RaycastAllByScan(origin, dir, length, PhysicsWorld.AllLayers, scan);
                    Assert.Equal(scan.Select(h => h.Collider).ToHashSet(), tree.Select(h => h.Collider).ToHashSet());
                    bool any = scene.Physics.Raycast(origin, dir, out var near, length, PhysicsWorld.AllLayers);
                    Assert.Equal(scan.Count > 0, any);
                    if (any) Assert.Equal(scan.Min(h => h.Distance), near.Distance, 4);
                }
            }
        }
    }

    /// <summary>
    /// All rows but the last spoil the ray itself. The last is a sound ray through the origin,
    /// where the box has been shrunk to nothing, so there the collider is what must be passed over.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float> BadInput => new()
    {
        { "zero direction", Vector3.Zero, Vector3.Zero, 10f },
        { "NaN direction", Vector3.Zero, new Vector3(float.NaN, 0, 1), 10f },
        { "infinite direction", Vector3.Zero, new Vector3(float.PositiveInfinity, 0, 0), 10f },
        { "NaN origin", new Vector3(float.NaN, 0, 0), Vector3.UnitZ, 10f },
        { "negative length", Vector3.Zero, Vector3.UnitZ, -1f },
        { "NaN length", Vector3.Zero, Vector3.UnitZ, float.NaN },
        { "zero-size collider", new Vector3(0, 0, -5), Vector3.UnitZ, 100f },
    };

    [Theory]
    [MemberData(nameof(BadInput))]
    public void Bad_input_hits_nothing_throws_nothing_and_logs_at_most_once(string what, Vector3 origin, Vector3 direction, float length)
    {
        var scene = new PhysicsScene();
        var empty = scene.Box(Vector3.Zero, Vector3.One, name: "empty");
        // The box is created at 1 m and then emptied, so the cast must go by the new size and not
        // the one it started with.
        empty.Size = Vector3.Zero;
        scene.Sphere(new Vector3(50, 0, 0), 0f);
        scene.Capsule(new Vector3(60, 0, 0), 0f, 2f);
        var list = new List<RaycastHit>();

        // Repeating the casts shows whether an error is logged again each time: three rounds of
        // two casts may leave one error entry in total.
        for (int i = 0; i < 3; i++)
        {
            Assert.False(scene.Physics.Raycast(origin, direction, out var h, length), what);
            // A miss must also leave the hit without a collider, so that a caller reading it finds
            // nothing stale.
            Assert.Null(h.Collider);
            Assert.Equal(0, scene.Physics.RaycastAll(origin, direction, length, PhysicsWorld.DefaultRaycastLayers, list));
        }
        Assert.True(empty.IsEmpty);
        Assert.True(scene.Runtime.Log.Entries.Count(e => e.Level == LogLevel.Error) <= 1, string.Join("\n", scene.Runtime.Log.Lines));
        // The empty box, sphere and capsule are still in the scene, and stepping frames with them
        // must not throw either.
        scene.Host.RunFrames(3);
    }
}
