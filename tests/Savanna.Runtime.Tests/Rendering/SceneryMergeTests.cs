/*
 * Checks how static renderers are merged into scenery chunks when a draw list is built through the
 * fixture. The tests cover what splits chunks apart, where the baked triangles stand and face, how
 * ground wider than one square is cut, and when a change causes another merge. They read the
 * merge's chunks and counters after a build, and the last test depends on the order of its steps
 * because the counters run on from one build to the next.
 */
using System.Numerics;
using Savanna.Runtime.Rendering;

namespace Savanna.Runtime.Tests.Rendering;

public class SceneryMergeTests
{
    [Fact]
    public void Static_renderers_merge_by_layer_square_of_ground_and_look()
    {
        var f = new DrawListFixture();
        var bark = new Material("bark", Color.White) { Texture = Texture2D.Solid("bark", 2, 2, Color.Grey) };
        var red = f.Add("Red rock", new Vector3(0f, 0f, 10f), material: new Material("red", Color.Red), isStatic: true);
        var blue = f.Add("Blue rock", new Vector3(4f, 0f, 10f), material: new Material("blue", Color.Blue), isStatic: true);
        f.Add("Tree", new Vector3(-4f, 0f, 10f), material: bark, isStatic: true);
        f.Add("Grass", new Vector3(0f, 0f, 12f), isStatic: true, layer: 10);
        f.Add("Far rock", new Vector3(0f, 0f, 60f), isStatic: true);
        // Not static, so it stays out of the merge and the count below is five, not six.
        f.Add("Animal", new Vector3(0f, 2f, 10f));

        f.Build();
        var merge = f.Builder.Scenery;

        Assert.Equal(5, merge.MergedRenderers);
        // The four are red with blue, the textured tree, the grass on layer 10, and the far rock,
        // whose Z of 60 lies past the square edge at 48.
        Assert.Equal(4, merge.Chunks.Count);
        // Plain lit colours share a chunk and keep their colours in the vertices.
        var plain = Assert.Single(merge.Chunks, c => c.Layer == 0 && c.Material is null && c.Centre.Z < 48f);
        Assert.Equal(2 * DrawListFixture.Cube.Vertices.Length, plain.Geometry.Vertices.Length);
        Assert.Contains(Color.Red, plain.Geometry.Colors!);
        Assert.Contains(Color.Blue, plain.Geometry.Colors!);
        // Origins hold the renderers' positions; comparing sets ignores order and repeats.
        Assert.Equal(new[] { red, blue }.Select(r => r.Owner.Position).ToHashSet(), plain.Origins.ToHashSet());
        Assert.Single(merge.Chunks, c => c.Material == bark);
        Assert.Single(merge.Chunks, c => c.Layer == 10);
    }

    /// <summary>
    /// The mirrored pose has a negative determinant, so its triangles would wind inwards if the
    /// merge kept their index order.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> Poses => new()
    {
        { "turned", new Vector3(0f, 35f, 0f), Vector3.One },
        { "stretched", new Vector3(10f, 0f, 0f), new Vector3(3f, 1f, 0.5f) },
        { "mirrored", new Vector3(0f, 20f, 0f), new Vector3(-2f, 1f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void Merged_triangles_stand_where_the_renderer_does_and_face_out(string why, Vector3 euler, Vector3 scale)
    {
        var f = new DrawListFixture();
        var rock = f.Add("Rock", new Vector3(2f, 0f, 10f), Meshes.Sphere(1f, 8, 6), isStatic: true);
        rock.Owner.EulerAngles = euler;
        rock.Owner.LocalScale = scale;

        f.Build();
        var g = Assert.Single(f.Builder.Scenery.Chunks).Geometry;

        var model = rock.Owner.LocalToWorld;
        // Set lookup compares floats exactly, so the merge must transform vertices by this same
        // matrix with the same rounding; a nearly equal position fails.
        var expected = rock.Mesh!.Vertices.Select(v => Vector3.Transform(v, model)).ToHashSet();
        Assert.All(g.Vertices, v => Assert.Contains(v, expected));
        for (int i = 0; i < g.Indices.Length; i += 3)
        {
            Vector3 a = g.Vertices[g.Indices[i]], b = g.Vertices[g.Indices[i + 1]], c = g.Vertices[g.Indices[i + 2]];
            // The sphere is centred on its owner's position, so the way from there to a triangle's
            // middle is outward in these poses.
            var outward = (a + b + c) / 3f - rock.Owner.Position;
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), outward) > 0f, $"{why}: triangle {i / 3} winds inwards");
            Assert.True(Vector3.Dot(g.Normals[g.Indices[i]], outward) > 0f, $"{why}: a normal of triangle {i / 3} points inwards");
        }
    }

    [Fact]
    public void Large_ground_is_cut_along_the_squares_and_measured_from_its_own_centre()
    {
        var f = new DrawListFixture();
        var heights = new float[25, 25]; // 96 m across, four squares of 48 m
        // 24 cells of 4 m make 96 m; the shift of -48 in X lays the ground's edges along the
        // squares, two each way.
        var ground = f.Add("Ground", new Vector3(-48f, 0f, 0f), Meshes.Heightfield(heights, 4f), isStatic: true);

        f.Build();
        var chunks = f.Builder.Scenery.Chunks;

        Assert.Equal(4, chunks.Count);
        Assert.Equal(ground.Mesh!.TriangleCount, chunks.Sum(c => c.Geometry.TriangleCount));
        var centre = Vector3.Transform(ground.Mesh.Centre, ground.Owner.LocalToWorld);
        foreach (var c in chunks)
        {
            // Half the diagonal of a flat 48 m square is 24 * √2, about 33.9 m.
            Assert.InRange(c.Radius, 30f, 40f);
            // Pieces keep the whole ground's centre as their origin, so a distance measured from
            // it is the same for the four, and PartReach records how far a piece's own centre lies
            // from it.
            Assert.All(c.Origins, o => Assert.Equal(centre, o));
            Assert.Equal(Vector3.Distance(c.Centre, centre), c.PartReach, 4);
        }
    }

    [Fact]
    public void A_static_renderer_that_moves_leaves_the_merge_for_good_and_hiding_one_merges_again()
    {
        var f = new DrawListFixture();
        var crate = f.Add("Crate", new Vector3(3f, 0f, 10f), isStatic: true);
        var rock = f.Add("Rock", new Vector3(-3f, 0f, 10f), isStatic: true);
        f.Build();
        // One merge object serves the whole test, so its counters can be read again after later
        // builds.
        var merge = f.Builder.Scenery;
        Assert.Equal((1, 2), (merge.Builds, merge.MergedRenderers));

        // Moving the crate costs one merge, to take it out: the rock stays merged and the crate is
        // drawn as the single batch.
        crate.Owner.Position = new Vector3(3f, 0f, 12f);
        var view = f.View();
        Assert.Equal((2, 1, 1), (merge.Builds, merge.MergedRenderers, merge.MovedRenderers));
        Assert.True(DrawListFixture.Draws(view, crate));
        Assert.Single(view.Batches.ToArray());

        // The crate is already out, so moving it again leaves Builds at 2.
        crate.Owner.Position = new Vector3(3f, 0f, 14f);
        f.Build();
        Assert.Equal(2, merge.Builds);

        rock.Owner.SetActive(false);
        view = f.View();
        Assert.Equal((3, 0), (merge.Builds, merge.MergedRenderers));
        Assert.False(DrawListFixture.Draws(view, rock));
        // Hiding is not moving: the rock rejoins when shown, at the price of a fourth merge, while
        // the crate stays out and the merged count is 1, not 2.
        rock.Owner.SetActive(true);
        view = f.View();
        Assert.Equal((4, 1), (merge.Builds, merge.MergedRenderers));
        Assert.True(DrawListFixture.Draws(view, rock));
    }
}
