/*
 * Checks the simplified meshes that stand in for scenery and the split of the far land into
 * wedges, first as geometry and then as drawn from a running level. The mesh tests compare a
 * form's Distant mesh with its full one. The view tests load a level headless, run frames so the
 * player's camera exists, build a draw list at 1280 × 720 and read only the view that belongs to
 * that camera. Zoom is set by changing the camera's field of view before the draw list is built,
 * since that is what the choice of meshes is tested against.
 */
using System.Numerics;
using Savanna.Game.levelflow;
using Savanna.Runtime;
using Savanna.Runtime.Rendering;
using Savanna.Scenes;
using Savanna.Scenes.Guns;
using Savanna.Scenes.World;

namespace Savanna.Game.Tests.levelflow;

/// <summary>The plain forms trees, bushes and stones are drawn in far from the player, and where a level's views take them.</summary>
public sealed class SceneryDistantFormTests
{
    /// <summary>
    /// Pairs each kind with modes 0 to 2 and variant mode + 1, so 18 cases: mode 2 is tested with
    /// variant 3, not with every variant.
    /// </summary>
    public static TheoryData<string, int, int> Kinds()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var kind in new[] { "acacia", "baobab", "bush", "thorn bush", "rock", "termite mound" })
        {
            for (int mode = 0; mode < 3; mode++) data.Add(kind, mode, mode + 1);
        }
        return data;
    }

    /// <summary>
    /// The last arm catches any unlisted name, so a new kind added to Kinds without its own arm
    /// here would silently be tested as a termite mound.
    /// </summary>
    private static Mesh Make(string kind, int mode, int variant)
    {
        var look = WorldLook.ForMode(mode);
        return kind switch
        {
            "acacia" => SceneryMeshes.Acacia(look, variant),
            "baobab" => SceneryMeshes.Baobab(look, variant),
            "bush" => SceneryMeshes.Bush(look, variant),
            "thorn bush" => SceneryMeshes.ThornBush(look, variant),
            "rock" => SceneryMeshes.Rock(look, variant),
            _ => SceneryMeshes.TermiteMound(look, variant),
        };
    }

    // The colour as seen: each face's colour by its area, so thin twigs count for little.
    private static Vector3 SeenColour(Mesh m)
    {
        var sum = Vector3.Zero;
        float area = 0f;
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            int a = m.Indices[t], b = m.Indices[t + 1], c = m.Indices[t + 2];
            // The cross product's length is twice the triangle's area. The factor cancels in sum /
            // area, so it isn't halved. Each corner carries a third of the face's weight.
            float s = Vector3.Cross(m.Vertices[b] - m.Vertices[a], m.Vertices[c] - m.Vertices[a]).Length();
            foreach (int i in new[] { a, b, c }) sum += new Vector3(m.Colors![i].R, m.Colors[i].G, m.Colors[i].B) * s / 3f;
            area += s;
        }
        return sum / area;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_distant_form_keeps_the_height_the_width_and_the_colours_in_a_few_dozen_faces(string kind, int mode, int variant)
    {
        var full = Make(kind, mode, variant);
        var distant = full.Distant;

        Assert.NotNull(distant);
        var (min, max) = full.Bounds;
        var (dmin, dmax) = distant!.Bounds;
        if (kind == "thorn bush")
        {
            // Its twigs, thinner than a pixel where the distant form is drawn, are left out: the dry clump stays, inside the bush's outline.
            Assert.True(dmin.X >= min.X && dmin.Z >= min.Z && dmax.X <= max.X && dmax.Y <= max.Y && dmax.Z <= max.Z);
            // The clump may lose up to half the bush's height: for a bush 2 m tall its top must
            // lie between 1 m and 2 m.
            Assert.InRange(dmax.Y, max.Y * 0.5f, max.Y);
        }
        else
        {
            // Height is measured from the ground at y = 0, not from min.Y, so parts sunk below
            // ground don't count. Width is the larger of the two horizontal extents.
            float height = max.Y, width = MathF.Max(max.X - min.X, max.Z - min.Z);
            // Stones are the same stone in larger facets, so their outline moves a little more.
            float slack = kind == "rock" ? 0.12f : 0.04f;
            // With the rock's slack of 0.12, a stone 1 m tall and 2 m wide may become 0.88 to 1.12
            // m tall and 1.52 to 2.24 m wide: the width may shrink twice as far as it may grow.
            Assert.InRange(dmax.Y, height * (1f - slack), height * (1f + slack));
            Assert.InRange(MathF.Max(dmax.X - dmin.X, dmax.Z - dmin.Z), width * (1f - slack * 2f), width * (1f + slack));
            Assert.InRange(dmin.Y, min.Y - 0.2f, min.Y + 0.3f);
        }
        // A baobab's crown is many tufts on stubby branches; the rest need a few dozen faces.
        Assert.InRange(distant.TriangleCount, 8, Math.Min(kind == "baobab" ? 120 : 60, full.TriangleCount / 2));
        Assert.InRange(Vector3.Distance(SeenColour(full), SeenColour(distant)), 0f, 0.1f);
        // A distant form ends the chain: there is one simpler step and no further one.
        Assert.Null(distant.Distant);
    }

    [Fact]
    public void Pebbles_and_grass_have_no_distant_form()
    {
        var look = WorldLook.ForMode(0);
        // The same builders are used as above, so it is the small and far arguments that must
        // leave Distant null.
        Assert.Null(SceneryMeshes.Rock(look, 0, small: true).Distant);
        Assert.Null(SceneryMeshes.Acacia(look, 0, far: true).Distant);
    }

    // The starting rifle's top zoom, the narrowest a new player meets.
    [Theory]
    [InlineData(250f, false, true)]
    [InlineData(250f, true, false)]
    [InlineData(40f, false, false)]
    public void A_tree_at_250_m_takes_its_distant_form_in_the_open_view_and_its_full_form_through_the_top_zoom(float distance, bool scoped, bool distant)
    {
        var runtime = GameScenes.CreateGame(TestAssets.Shared, new RuntimeOptions { Seed = 3 });
        var host = new HeadlessHost(runtime);
        runtime.Scenes.LoadNow(SceneCatalog.LevelScene(0));
        host.RunFrames(2);
        var eye = GAmeManager.GameInstance!.Player!.FindInChildren<Camera>()!;
        if (scoped) eye.FieldOfView = GunCatalog.Get(0).ZoomFOVLists[^1];
        var tree = runtime.CreateObject("Tree");
        var ahead = eye.Owner.Forward;
        // The view direction is flattened before it is normalised, so the tree stands exactly the
        // given distance away, level with the eye, even if the camera looks up or down.
        tree.Position = eye.Owner.Position + Vector3.Normalize(new Vector3(ahead.X, 0f, ahead.Z)) * distance;
        var r = tree.Add<MeshRenderer>();
        r.Mesh = SceneryMeshes.Acacia(WorldLook.ForMode(0), 0);
        // Static renderers are looked up below in the view's chunks, where several objects can
        // share one geometry.
        r.IsStatic = true;

        var view = new DrawListBuilder().Build(runtime.Rendering, 1280, 720).Views.ToArray().Single(v => v.Camera == eye);

        // The mesh's centre in world space marks this tree's vertices inside a shared chunk. It is
        // compared exactly, so it has to be computed by the same transform as the chunk's origins.
        var centre = Vector3.Transform(r.Mesh.Centre, tree.LocalToWorld);
        // Single also proves that the tree isn't drawn in both forms at once: a second chunk
        // holding the same origin would make it throw.
        var holding = view.Chunks.ToArray().Single(c => Array.IndexOf(c.Chunk.Origins, centre) >= 0).Chunk;
        Assert.Equal(distant, holding.Geometry.Name.EndsWith(" distant", StringComparison.Ordinal));
        // Origins has one entry per vertex, so a triangle belongs to the tree when its first
        // corner carries the tree's centre. The count must match the whole chosen mesh, with no
        // triangle lost or added.
        Assert.Equal(distant ? r.Mesh.Distant!.TriangleCount : r.Mesh.TriangleCount,
            Enumerable.Range(0, holding.Geometry.TriangleCount).Count(t => holding.Origins[holding.Geometry.Indices[t * 3]] == centre));
    }
}

/// <summary>The far land drawn in wedges round the level, each in a near band and the hills beyond.</summary>
public sealed class FarLandSectorTests
{
    [Fact]
    public void The_wedges_hold_every_triangle_of_the_far_land_once_and_are_made_once_per_land()
    {
        var land = LevelLand.Make(0).FarLand;

        var sectors = TerrainSkirt.Sectors(land);

        Assert.Equal(TerrainSkirt.SectorCount * 2, sectors.Length);
        Assert.Equal(land.TriangleCount, sectors.Sum(s => s.TriangleCount));
        // Triangles are keyed by their exact corner positions in order, so a sector may renumber
        // its vertices but may not move them or turn a triangle's winding.
        var all = new HashSet<(Vector3, Vector3, Vector3)>();
        for (int t = 0; t < land.Indices.Length; t += 3) all.Add((land.Vertices[land.Indices[t]], land.Vertices[land.Indices[t + 1]], land.Vertices[land.Indices[t + 2]]));
        foreach (var s in sectors)
        {
            // Remove returns false for a triangle already taken by another sector or not in the
            // land at all. Together with the empty set at the end this proves an exact partition.
            for (int t = 0; t < s.Indices.Length; t += 3) Assert.True(all.Remove((s.Vertices[s.Indices[t]], s.Vertices[s.Indices[t + 1]], s.Vertices[s.Indices[t + 2]])));
        }
        Assert.Empty(all);
        // The same array must come back for the same land, so asking again doesn't repeat the
        // split.
        Assert.Same(sectors, TerrainSkirt.Sectors(land));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_player_s_view_draws_only_the_wedges_before_it(bool scoped)
    {
        var runtime = GameScenes.CreateGame(TestAssets.Shared, new RuntimeOptions { Seed = 3 });
        var host = new HeadlessHost(runtime);
        runtime.Scenes.LoadNow(SceneCatalog.LevelScene(0));
        host.RunFrames(2);
        var eye = GAmeManager.GameInstance!.Player!.FindInChildren<Camera>()!;
        if (scoped) eye.FieldOfView = GunCatalog.Get(0).ZoomFOVLists[^1];
        var far = runtime.FindObject("Far Land")!;
        var wedges = new List<MeshRenderer>();
        far.FindAllInChildren(wedges);

        var view = new DrawListBuilder().Build(runtime.Rendering, 1280, 720).Views.ToArray().Single(v => v.Camera == eye);

        Assert.Equal(TerrainSkirt.SectorCount * 2, wedges.Count);
        // A wedge counts as drawn when its mesh appears in one of the view's batches.
        var drawn = wedges.Where(w => view.Batches.ToArray().Any(b => b.Mesh == w.Mesh)).ToList();
        int triangles = drawn.Sum(w => w.Mesh!.TriangleCount), all = wedges.Sum(w => w.Mesh!.TriangleCount);
        Assert.NotEmpty(drawn);
        // The limits are shares of all the wedges' triangles: of 10,000, the open view may draw
        // 6,000 and the zoomed one 2,500. At least one must be drawn, so culling everything fails
        // too.
        Assert.InRange(triangles, 1, all * (scoped ? 0.25f : 0.6f));
    }
}
