using System.Numerics;
using Savanna.Runtime.Rendering;

namespace Savanna.Runtime.Tests.Rendering;

/// <summary>
/// A merge bakes again only what changed and finds chunks it baked before: whatever it keeps, its chunks
/// must be what a fresh merge of the same world makes, in the same order.
/// </summary>
public class SceneryMergeReuseTests
{
    private static readonly Mesh Rock = Meshes.Sphere(1f, 8, 6);
    private static readonly Mesh Ground = Meshes.Heightfield(new float[25, 25], 4f); // 96 m across, four squares

    // A textured look shared by every world, as the game's shared assets' looks are; plain colours are baked, so any material of one colour will do.
    private static readonly Material Bark = new("bark", Color.White) { Texture = Texture2D.Solid("bark", 2, 2, Color.Grey) };

    /// <summary>Six rocks over three squares of ground, plain and textured, and a ground cut over four squares.</summary>
    private static (DrawListFixture F, MeshRenderer[] Rocks) World(DrawListBuilder? builder = null)
    {
        var f = builder is null ? new DrawListFixture() : new DrawListFixture(builder);
        var rocks = new[]
        {
            f.Add("Rock 1", new Vector3(2f, 0f, 10f), Rock, new Material("red", Color.Red), isStatic: true),
            f.Add("Rock 2", new Vector3(-2f, 0f, 10f), Rock, new Material("blue", Color.Blue), isStatic: true),
            f.Add("Rock 3", new Vector3(2f, 0f, 60f), Rock, new Material("grey", Color.Grey), isStatic: true),
            f.Add("Rock 4", new Vector3(-30f, 0f, 10f), Rock, Bark, isStatic: true),
            f.Add("Rock 5", new Vector3(60f, 0f, 70f), Rock, isStatic: true, layer: 10),
            f.Add("Rock 6", new Vector3(61f, 0f, 72f), Rock, isStatic: true, layer: 10),
        };
        f.Add("Ground", new Vector3(-48f, 0f, 0f), Ground, new Material("ground", Color.White), isStatic: true);
        return (f, rocks);
    }

    private static void SameAsAFreshMerge(DrawListFixture f)
    {
        var fresh = new DrawListBuilder(maxLights: 2);
        fresh.Build(f.Runtime.Rendering, 1280, 720);
        var a = f.Builder.Scenery.Chunks;
        var b = fresh.Scenery.Chunks;
        Assert.Equal(b.Count, a.Count);
        for (int i = 0; i < a.Count; i++)
        {
            Assert.Equal(b[i].Geometry.Name, a[i].Geometry.Name);
            Assert.Equal((b[i].Layer, b[i].Material, b[i].CastsShadows), (a[i].Layer, a[i].Material, a[i].CastsShadows));
            Assert.Equal(b[i].Geometry.Vertices, a[i].Geometry.Vertices);
            Assert.Equal(b[i].Geometry.Indices, a[i].Geometry.Indices);
            Assert.Equal(b[i].Geometry.Colors, a[i].Geometry.Colors);
            Assert.Equal(b[i].Origins, a[i].Origins);
        }
    }

    public static TheoryData<string, Action<MeshRenderer[]>, int> Changes => new()
    {
        { "one rock hidden", r => r[0].Owner.SetActive(false), 1 },
        { "one rock's plain colour changed", r => r[1].SharedMaterial!.Color = Color.Green, 1 },
        { "one rock destroyed", r => r[2].Owner.Runtime.Destroy(r[2].Owner), 1 },
        { "a rock in each of two squares hidden", r => { r[0].Owner.SetActive(false); r[4].Owner.SetActive(false); }, 2 },
        { "the only rock of its square and look hidden", r => r[3].Owner.SetActive(false), 0 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_bakes_only_the_chunks_it_touches(string why, Action<MeshRenderer[]> change, int baked)
    {
        var (f, rocks) = World();
        f.Build();
        var merge = f.Builder.Scenery;
        var before = merge.Chunks.ToList();
        Assert.Equal(before.Count, merge.BakedChunks);

        change(rocks);
        f.Runtime.RunFrame(1f / 60f); // a destruction happens at the end of the frame
        f.Build();

        Assert.True(baked == merge.BakedChunks, $"{why}: baked {merge.BakedChunks}");
        int kept = merge.Chunks.Count(c => before.Contains(c));
        Assert.Equal(merge.Chunks.Count - baked, kept);
        SameAsAFreshMerge(f);
    }

    [Fact]
    public void The_same_world_built_again_finds_its_chunks_until_enough_other_worlds_have_come_between()
    {
        var builder = new DrawListBuilder(maxLights: 2);
        var (first, _) = World(builder);
        first.Build();
        var chunks = builder.Scenery.Chunks.ToList();

        // Another runtime made the same way: other objects, the same meshes in the same places.
        var (again, _) = World(builder);
        again.Build();
        Assert.Equal(0, builder.Scenery.BakedChunks);
        Assert.Equal(chunks, builder.Scenery.Chunks);
        SameAsAFreshMerge(again);

        // Worlds whose rocks stand elsewhere push the first one's chunks out, a few per square at most.
        for (int i = 0; i < SceneryMerge.KeptPerSquare; i++)
        {
            var (other, rocks) = World(builder);
            foreach (var r in rocks) r.Owner.Position += new Vector3(0.5f * (i + 1), 0f, 0f);
            other.Build();
        }
        var pushedOut = chunks.Single(c => c.Layer == 10);
        Assert.False(builder.Scenery.Keeps(pushedOut)); // the renderer may free it
        // A square of bare ground, the same in every world, stays.
        var bare = chunks.Single(c => c.Geometry.Name == "Scenery 0 (-1, 1)");
        Assert.True(builder.Scenery.Keeps(bare));
        Assert.Contains(bare, builder.Scenery.Chunks);
        var (late, _) = World(builder);
        late.Build();
        Assert.DoesNotContain(pushedOut, builder.Scenery.Chunks);
        SameAsAFreshMerge(late);
    }

    [Theory]
    [InlineData(false)] // a merge that has drawn nothing yet
    [InlineData(true)] // a merge in the middle of drawing a world of its own
    public void A_merge_that_learnt_another_merges_same_world_bakes_nothing_and_keeps_what_it_draws(bool busy)
    {
        // Merged elsewhere, as the warm-up merges a level on its own thread.
        var (elsewhere, _) = World();
        elsewhere.Build();
        var learnt = elsewhere.Builder.Scenery.Chunks.ToList();

        var builder = new DrawListBuilder(maxLights: 2);
        List<SceneryChunk> own = new();
        if (busy)
        {
            var (current, rocks) = World(builder);
            foreach (var r in rocks) r.Owner.Position += new Vector3(0.5f, 0f, 0f);
            current.Build();
            own = builder.Scenery.Chunks.ToList();
        }
        // More worlds learnt than a square keeps, as several levels would push in: what is drawn now must stay on the card.
        for (int i = 0; i < SceneryMerge.KeptPerSquare + 1; i++)
        {
            var (other, shifted) = World();
            foreach (var r in shifted) r.Owner.Position += new Vector3(0.2f * (i + 3), 0f, 0f);
            other.Build();
            builder.Scenery.Learn(other.Builder.Scenery);
        }
        builder.Scenery.Learn(elsewhere.Builder.Scenery);
        Assert.All(own, c => Assert.True(builder.Scenery.Keeps(c)));
        Assert.All(learnt, c => Assert.True(builder.Scenery.Keeps(c)));

        var (loaded, _) = World(builder);
        loaded.Build();
        Assert.Equal(0, builder.Scenery.BakedChunks);
        // The bare squares of ground are the same in both worlds: a busy merge finds its own first.
        Assert.All(builder.Scenery.Chunks, c => Assert.True(learnt.Contains(c) || own.Contains(c)));
        if (!busy) Assert.Equal(learnt, builder.Scenery.Chunks);
        SameAsAFreshMerge(loaded);
    }

    [Fact]
    public void Learning_a_world_with_other_meshes_bakes_the_loaded_world_as_usual()
    {
        var (elsewhere, rocks) = World();
        foreach (var r in rocks) r.Owner.Position += new Vector3(3f, 0f, 0f);
        elsewhere.Build();

        var builder = new DrawListBuilder(maxLights: 2);
        builder.Scenery.Learn(elsewhere.Builder.Scenery);
        var (loaded, _) = World(builder);
        loaded.Build();
        // The rocks stand elsewhere; only the bare squares of ground are the same.
        Assert.True(builder.Scenery.BakedChunks > 0);
        Assert.True(builder.Scenery.BakedChunks < builder.Scenery.Chunks.Count);
        SameAsAFreshMerge(loaded);
    }
}
