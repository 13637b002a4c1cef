using System.Numerics;
using Savanna.Runtime.Physics;

namespace Savanna.Runtime.Tests.Physics;

/// <summary>
/// Searches by layer: the tree's nodes know the layers below them, and the colliders on the layers walkers
/// pass live in a tree of their own; neither may hide a collider a search asks for, however the layers
/// and the walkers' mask change after the colliders joined.
/// </summary>
public class LayerSearchTests
{
    private const int Parts = 11;

    private static readonly int[] LayerChoices = { 0, 5, Parts };

    public static TheoryData<bool, bool> Orders => new()
    {
        // The walkers' mask set before the colliders join or after; layers changed afterwards or not.
        { true, false },
        { false, false },
        { true, true },
        { false, true },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Rays_and_box_queries_by_layer_find_what_a_full_scan_finds(bool maskFirst, bool relayer)
    {
        var scene = new PhysicsScene();
        var random = new Random(5);
        if (maskFirst) scene.Physics.CharacterIgnoredLayers = 1 << Parts;
        var boxes = new List<BoxCollider>();
        for (int i = 0; i < 240; i++)
        {
            var p = new Vector3(random.NextSingle() * 60f - 30f, random.NextSingle() * 4f, random.NextSingle() * 60f - 30f);
            boxes.Add(scene.Box(p, new Vector3(0.3f + random.NextSingle() * 2f), LayerChoices[i % 3], "box" + i));
        }
        scene.Physics.SyncTransforms();
        if (!maskFirst) scene.Physics.CharacterIgnoredLayers = 1 << Parts;
        if (relayer)
        {
            foreach (var b in boxes.Where((_, i) => i % 4 == 0)) b.Owner.Layer = LayerChoices[random.Next(3)];
        }
        scene.Physics.Tree.Validate();
        scene.Physics.PartsTree.Validate();
        Assert.True(scene.Physics.PartsTree.Count > 0);

        var found = new List<RaycastHit>();
        var scan = new List<RaycastHit>();
        var inBox = new List<Collider>();
        int[] masks = { PhysicsWorld.AllLayers, 1 << Parts, ~(1 << Parts), 1 << 5, 1 };
        for (int i = 0; i < 150; i++)
        {
            int mask = masks[i % masks.Length];
            var o = new Vector3(random.NextSingle() * 70f - 35f, random.NextSingle() * 4f, -40f);
            var d = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, (random.NextSingle() - 0.5f) * 0.1f, 1f));
            scene.Physics.RaycastAll(o, d, 100f, mask, found);
            scene.Physics.RaycastAllByScan(o, d, 100f, mask, scan);
            Assert.Equal(scan.Select(h => h.Collider).ToHashSet(), found.Select(h => h.Collider).ToHashSet());
            bool hit = scene.Physics.Raycast(o, d, out var near, 100f, mask);
            Assert.Equal(scan.Count > 0, hit);
            if (hit) Assert.Equal(scan.Min(h => h.Distance), near.Distance, 4);

            var c = new Vector3(random.NextSingle() * 60f - 30f, 2f, random.NextSingle() * 60f - 30f);
            var query = new Bounds(c - new Vector3(4f), c + new Vector3(4f));
            scene.Physics.OverlapBox(query, inBox, mask);
            var expected = boxes.Where(b => (mask & (1 << b.Owner.Layer)) != 0 && b.Bounds.Intersects(query)).Cast<Collider>().ToHashSet();
            Assert.Equal(expected, inBox.ToHashSet());
        }
    }

    // A wall across the path changes layer, or the walkers' mask changes, after the wall joined the world.
    [Theory]
    [InlineData(0, Parts, 1 << Parts, true)]
    [InlineData(Parts, 0, 1 << Parts, false)]
    [InlineData(Parts, Parts, 0, false)]
    [InlineData(5, 5, 1 << 5, true)]
    public void A_walker_meets_a_wall_by_the_layer_it_stands_on_now(int layerAtStart, int layerLater, int maskLater, bool passes)
    {
        var scene = new PhysicsScene();
        scene.Box(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), name: "floor");
        var wall = scene.Box(new Vector3(0, 1.5f, 3), new Vector3(6, 3, 0.4f), layer: layerAtStart, name: "wall");
        scene.Physics.CharacterIgnoredLayers = 1 << Parts;
        var o = scene.Runtime.CreateObject("walker");
        var body = o.Add<CharacterBody>();
        body.Radius = 0.4f;
        body.Height = 1.8f;
        body.Center = new Vector3(0, 0.9f, 0);
        scene.Host.Step();

        wall.Owner.Layer = layerLater;
        scene.Physics.CharacterIgnoredLayers = maskLater;
        for (int i = 0; i < 60; i++)
        {
            body.Move(new Vector3(0f, -0.05f, 0.1f));
            scene.Host.Step();
        }

        Assert.Equal(passes, o.Position.Z > 5f);
        // A ray that asks for the wall's layer finds it wherever its leaf lives.
        Assert.True(scene.Physics.Raycast(new Vector3(8f, 1.5f, 3f), -Vector3.UnitX, out var hit, 20f, 1 << layerLater));
        Assert.Same(wall, hit.Collider);
        scene.Physics.Tree.Validate();
        scene.Physics.PartsTree.Validate();
    }
}
