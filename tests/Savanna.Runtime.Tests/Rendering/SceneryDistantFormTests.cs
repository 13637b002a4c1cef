using System.Numerics;
using Savanna.Runtime.Rendering;

namespace Savanna.Runtime.Tests.Rendering;

/// <summary>Merged scenery far from a camera, or small in its view, drawn in its meshes' distant forms.</summary>
public class SceneryDistantFormTests
{
    private static readonly Mesh Plain = Meshes.Box(new Vector3(0.4f, 1f, 0.4f));

    // A ball whose distant form is a box of the same size, a little off its centre so the two centres differ.
    private static readonly Mesh Ball = WithDistant(Meshes.Sphere(1f, 12, 8), Meshes.Box(new Vector3(2f, 1.6f, 2f)));

    private static Mesh WithDistant(Mesh mesh, Mesh distant) => new(mesh.Name, mesh.Vertices, mesh.Normals, mesh.Uvs, mesh.Indices) { Distant = distant };

    private static DrawListFixture Fixture(float fieldOfView, float distantFrom = 90f)
    {
        var f = new DrawListFixture();
        f.Camera.FarClip = 2000f;
        f.Camera.FieldOfView = fieldOfView;
        f.Camera.CullFieldOfView = 60f;
        f.Camera.DistantFormDistance = distantFrom;
        return f;
    }

    [Theory]
    [InlineData(250f, 60f, 90f, true)]    // the open view: a tree at 250 m is a few pixels tall
    [InlineData(60f, 60f, 90f, false)]    // near: the full form
    [InlineData(250f, 30f, 90f, true)]    // a 2x zoom reaches 194 m: still small
    [InlineData(250f, 8f, 90f, false)]    // the top zoom of a scope: big on the screen, full form
    [InlineData(1500f, 8f, 90f, true)]
    [InlineData(250f, 60f, 0f, false)]    // a camera without a distance never takes them
    public void A_chunk_takes_the_distant_form_only_where_it_is_small_in_the_view(float distance, float fieldOfView, float distantFrom, bool distant)
    {
        var f = Fixture(fieldOfView, distantFrom);
        var tree = f.Add("Tree", new Vector3(0f, 0f, distance), Ball, isStatic: true);

        var view = f.View();

        var chunk = Assert.Single(f.Builder.Scenery.Chunks);
        Assert.NotNull(chunk.Distant);
        var drawn = Assert.Single(view.Chunks.ToArray()).Chunk;
        Assert.Same(distant ? chunk.Distant : chunk, drawn);
        Assert.True(DrawListFixture.Draws(view, tree));
    }

    [Fact]
    public void The_distant_chunk_holds_the_distant_meshes_and_the_others_as_they_are_measured_from_the_same_centres()
    {
        var f = Fixture(60f);
        var tree = f.Add("Tree", new Vector3(0f, 0f, 250f), Ball, isStatic: true);
        var post = f.Add("Post", new Vector3(6f, 0f, 250f), Plain, isStatic: true);

        f.Build();

        var chunk = Assert.Single(f.Builder.Scenery.Chunks);
        var distant = chunk.Distant!;
        Assert.Equal(Ball.Distant!.TriangleCount + Plain.TriangleCount, distant.Geometry.TriangleCount);
        Assert.Equal(Ball.TriangleCount + Plain.TriangleCount, chunk.Geometry.TriangleCount);
        // A layer's cull distance drops both forms of a part at the same distance.
        var centres = new[] { tree.Owner.Position, post.Owner.Position }.ToHashSet();
        Assert.Equal(centres, chunk.Origins.ToHashSet());
        Assert.Equal(centres, distant.Origins.ToHashSet());
        Assert.Equal(chunk.Layer, distant.Layer);
        Assert.Equal(chunk.CastsShadows, distant.CastsShadows);
        Assert.Null(distant.Distant);
    }

    [Fact]
    public void Chunks_without_distant_meshes_have_no_distant_form_and_are_drawn_whole_at_any_distance()
    {
        var f = Fixture(60f);
        f.Add("Post", new Vector3(0f, 0f, 400f), Plain, isStatic: true);

        var view = f.View();

        var chunk = Assert.Single(f.Builder.Scenery.Chunks);
        Assert.Null(chunk.Distant);
        Assert.Same(chunk, Assert.Single(view.Chunks.ToArray()).Chunk);
    }

    [Fact]
    public void A_chunk_kept_by_a_rebuild_keeps_its_distant_form_and_both_stay_worth_keeping_on_the_card()
    {
        var f = Fixture(60f);
        f.Add("Tree", new Vector3(0f, 0f, 250f), Ball, isStatic: true);
        f.Build();
        var merge = f.Builder.Scenery;
        var chunk = Assert.Single(merge.Chunks);

        // Something elsewhere changes: the tree's square is not baked again.
        f.Add("Rock", new Vector3(0f, 0f, -200f), Plain, isStatic: true);
        f.Build();

        Assert.Contains(chunk, merge.Chunks);
        Assert.True(merge.Keeps(chunk));
        Assert.True(merge.Keeps(chunk.Distant!));
    }

    [Fact]
    public void A_ground_cut_into_squares_cuts_its_distant_form_along_the_same_squares()
    {
        // 192 m of ground at 4 m, its distant form at 8 m: four squares of the merge each way.
        var heights = new float[49, 49];
        var coarse = new float[25, 25];
        var ground = WithDistant(Meshes.Heightfield(heights, 4f), Meshes.Heightfield(coarse, 8f));
        var f = Fixture(60f);
        f.Add("Ground", Vector3.Zero, ground, isStatic: true);

        f.Build();

        var chunks = f.Builder.Scenery.Chunks;
        Assert.Equal(16, chunks.Count);
        foreach (var chunk in chunks)
        {
            var far = chunk.Distant;
            Assert.NotNull(far);
            Assert.Equal(chunk.Geometry.TriangleCount / 4, far.Geometry.TriangleCount);
            // The same square: the plainer piece stands in for this one and no other.
            var (lo, hi) = chunk.Geometry.Bounds;
            var (flo, fhi) = far.Geometry.Bounds;
            Assert.Equal(lo.X, flo.X, 3);
            Assert.Equal(lo.Z, flo.Z, 3);
            Assert.Equal(hi.X, fhi.X, 3);
            Assert.Equal(hi.Z, fhi.Z, 3);
        }
        Assert.Equal(ground.Distant!.TriangleCount, chunks.Sum(c => c.Distant!.Geometry.TriangleCount));
    }
}
