/*
 * Checks which draws the builder puts in a camera's view, how it groups them and in what order.
 * Each test fills a DrawListFixture, whose camera sits at the origin, builds the list through View
 * or Build, and inspects the batches, chunks, transparent draws, outlines, lines and lights.
 * Static opaque renderers are merged into chunks while moving ones go into batches, so the culling
 * tests run once for each path and expect the same answer. A list reflects the scene at the moment
 * of the build, so settings must be made first and a change needs another build.
 */
using System.Numerics;
using Savanna.Runtime.Rendering;

namespace Savanna.Runtime.Tests.Rendering;

public class DrawListTests
{
    /// <summary>
    /// Passed as isStatic: false sends an opaque renderer down the batch path, true down the chunk
    /// path.
    /// </summary>
    private static readonly bool[] MovingAndMerged = { false, true };

    // The camera looks along +Z with a 60 degree view and a far plane at 100 m.
    [Theory]
    [InlineData(0f, 0f, 10f, 2f, true)]
    [InlineData(0f, 0f, -10f, 2f, false)]   // behind
    [InlineData(0f, 0f, -1.5f, 6f, true)]   // behind, but big enough to reach into view
    [InlineData(40f, 0f, 10f, 2f, false)]   // far off to the side
    [InlineData(0f, 0f, 150f, 2f, false)]   // beyond the far plane
    [InlineData(0f, 0f, 101f, 4f, true)]    // past the far plane, reaching into it
    public void The_view_volume_culls_moving_and_merged_renderers_alike(float x, float y, float z, float size, bool shown)
    {
        // The cases turn on size as well as place. A 6 m cube has a bounding sphere of 5.2 m, so
        // from 1.5 m behind the camera it reaches 3.7 m ahead. At 10 m ahead the view is at most
        // about 10.3 m wide to each side, which leaves x = 40 well outside.
        foreach (bool merged in MovingAndMerged)
        {
            // A new fixture for each pass, or the moving box of the first pass would also be named
            // in the merged pass.
            var f = new DrawListFixture();
            var r = f.Add("Box", new Vector3(x, y, z), Meshes.Box(new Vector3(size)), isStatic: merged);

            var view = f.View();

            Assert.True(shown == DrawListFixture.Draws(view, r), $"merged: {merged}");
            // Nothing out of view is named, so nothing of it goes to the card.
            if (!shown) Assert.Empty(DrawListFixture.Named(view));
        }
    }

    [Fact]
    public void A_camera_draws_only_the_layers_of_its_mask()
    {
        foreach (bool merged in MovingAndMerged)
        {
            var f = new DrawListFixture();
            // Bit n of the mask stands for layer n, so this camera sees all layers but 8, and the
            // gun camera below sees layer 8 alone.
            f.Camera.CullingMask = ~(1u << 8);
            var gun = f.Add("Gun", new Vector3(0f, 0f, 5f), isStatic: merged, layer: 8);
            var gunView = f.Runtime.CreateObject("Gun View").Add<Camera>();
            gunView.CullingMask = 1u << 8;
            gunView.Depth = 1f;

            var views = f.Build().Views.ToArray();

            Assert.False(DrawListFixture.Draws(views.Single(v => v.Camera == f.Camera), gun), $"merged: {merged}");
            Assert.True(DrawListFixture.Draws(views.Single(v => v.Camera == gunView), gun), $"merged: {merged}");
        }
    }

    // Layer 10 is cut off at the given distance; the 2 m cube's bounding sphere reaches 1.73 m round its centre.
    [Theory]
    [InlineData(15f, 13f, true)]
    [InlineData(15f, 16f, false)]   // its sphere reaches within 15 m, its centre does not
    [InlineData(15f, 30f, false)]
    [InlineData(0f, 30f, true)]     // no distance of its own: the view volume decides
    [InlineData(150f, 95f, true)]   // a distance past the far plane: the far plane decides
    public void A_layers_cull_distance_is_measured_to_the_centre_merged_or_not(float cull, float z, bool shown)
    {
        foreach (bool merged in MovingAndMerged)
        {
            var f = new DrawListFixture();
            // Indexed by layer number. An entry of 0 sets no limit, which leaves the layer to the
            // view volume.
            f.Camera.LayerCullDistances[10] = cull;
            var r = f.Add("Grass", new Vector3(0f, 0f, z), isStatic: merged, layer: 10);

            var view = f.View();

            Assert.True(shown == DrawListFixture.Draws(view, r), $"merged: {merged}");
            // A chunk none of whose parts would stay is left out, not sent to be thrown away.
            if (merged && !shown) Assert.Empty(view.Chunks.ToArray());
        }
    }

    // Layer 10 is cut off at 15 m for a 60 degree view; a narrower view stretches that by tan(30°) / tan(fov / 2).
    [Theory]
    [InlineData(60f, 60f, 14f, true)]
    [InlineData(60f, 60f, 16f, false)]
    [InlineData(60f, 30f, 31f, true)]    // 2.15 times: 32.3 m
    [InlineData(60f, 30f, 34f, false)]
    [InlineData(60f, 10f, 95f, true)]    // 6.6 times, capped by the far plane at 100 m
    [InlineData(60f, 90f, 16f, false)]   // a wider view never draws nearer than the distance set
    [InlineData(0f, 10f, 16f, false)]    // no field of view given: the distance stands at every zoom
    public void A_narrower_view_draws_a_layer_farther_by_its_zoom(float restFov, float fov, float z, bool shown)
    {
        foreach (bool merged in MovingAndMerged)
        {
            var f = new DrawListFixture();
            f.Camera.LayerCullDistances[10] = 15f;
            // The angle at which the layer distances hold as written. Going from 60 to 30 degrees
            // gives 0.577 / 0.268 = 2.15, so 15 m becomes 32.3 m. With 0 here there is no stretch,
            // and 16 m stays hidden even at a 10 degree view.
            f.Camera.CullFieldOfView = restFov;
            f.Camera.FieldOfView = fov;
            var r = f.Add("Grass", new Vector3(0f, 0f, z), isStatic: merged, layer: 10);

            var view = f.View();

            Assert.True(shown == DrawListFixture.Draws(view, r), $"merged: {merged}");
        }
    }

    [Fact]
    public void A_chunk_with_near_and_far_parts_is_kept_and_leaves_out_the_far_ones()
    {
        var f = new DrawListFixture();
        f.Camera.LayerCullDistances[10] = 15f;
        var near = f.Add("Near", new Vector3(0f, 0f, 10f), isStatic: true, layer: 10);
        var far = f.Add("Far", new Vector3(0f, 0f, 40f), isStatic: true, layer: 10);
        var other = f.Add("Rock", new Vector3(3f, 0f, 40f), isStatic: true);

        var view = f.View();

        // Finding a single chunk for layer 10 shows that the near and far parts were merged
        // together. The rock is on layer 0 and gets a chunk of its own, since a chunk holds one
        // layer.
        var chunk = Assert.Single(view.Chunks.ToArray(), c => c.Chunk.Layer == 10);
        Assert.Equal(15f, chunk.PartDistance);
        // A part distance of 0 means no limit, so all parts of that chunk stay.
        Assert.Equal(0f, Assert.Single(view.Chunks.ToArray(), c => c.Chunk.Layer == 0).PartDistance);
        Assert.True(DrawListFixture.Draws(view, near));
        // The far cube is still inside the chunk's geometry. It drops out because Draws applies
        // the part distance to each part's centre, 40 m against 15 m.
        Assert.False(DrawListFixture.Draws(view, far));
        Assert.True(DrawListFixture.Draws(view, other));
    }

    [Fact]
    public void Copies_batch_by_mesh_and_look_and_keep_their_own_colours()
    {
        var f = new DrawListFixture();
        var picture = Texture2D.Solid("bark", 2, 2, Color.White);
        var colours = new[] { Color.Red, Color.Green, Color.Blue };
        for (int i = 0; i < 3; i++) f.Add("Box " + i, new Vector3(i * 3f - 3f, 0f, 10f), material: new Material("box " + i, colours[i]));
        f.Add("Ball", new Vector3(0f, 3f, 10f), Meshes.Sphere(1f));
        f.Add("Crate", new Vector3(0f, -3f, 10f), material: new Material("crate", Color.White) { Texture = picture });
        f.Add("Lamp", new Vector3(3f, 3f, 10f), material: new Material("lamp", Color.Yellow) { Unlit = true });

        var batches = f.View().Batches.ToArray();

        // The three boxes share one batch although each has its own material, because they differ
        // in colour alone. The ball splits off by its mesh, the crate by its texture and the lamp
        // by being unlit.
        Assert.Equal(4, batches.Length);
        var boxes = Assert.Single(batches, b => b.Mesh == DrawListFixture.Cube && b.Texture is null && !b.Unlit);
        // The tint travels with each instance, and the instances come in the order in which the
        // boxes were added.
        Assert.Equal(colours, boxes.Instances.ToArray().Select(i => i.Tint));
        Assert.Single(batches, b => b.Texture == picture);
        Assert.Single(batches, b => b.Unlit);
    }

    [Fact]
    public void A_scrolling_texture_keeps_its_batch_while_its_offset_moves()
    {
        var f = new DrawListFixture();
        var water = new Material("water", Color.White) { Texture = Texture2D.Solid("ripples", 2, 2, Color.Blue), TextureOffset = new Vector2(0.1f, 0f) };
        f.Add("Pond", new Vector3(-2f, 0f, 10f), material: water);
        f.Add("Pond 2", new Vector3(2f, 0f, 10f), material: water);

        var first = Assert.Single(f.View().Batches.ToArray());
        // Must be read before the next build: the builder hands out the same batch object again
        // and writes the new offset into it.
        Assert.Equal(new Vector2(0.1f, 0f), first.Offset);
        water.TextureOffset = new Vector2(0.2f, 0f);
        var second = Assert.Single(f.View().Batches.ToArray());

        Assert.Same(first, second);
        // Two and not four: a reused batch starts each build without the instances of the last
        // one.
        Assert.Equal(2, second.Count);
        Assert.Equal(new Vector2(0.2f, 0f), second.Offset);
    }

    [Fact]
    public void Opaque_draws_come_nearest_first_and_transparent_ones_farthest_first()
    {
        var f = new DrawListFixture();
        // Added out of order, so neither sorting can come about by chance. The z / 10 thickness
        // gives each box a different mesh, which keeps the three in separate batches that can be
        // put in order.
        foreach (float z in new[] { 30f, 10f, 20f })
        {
            f.Add("Box " + z, new Vector3(0f, 2f, z), Meshes.Box(new Vector3(1f, 1f, z / 10f)));
            f.Add("Glass " + z, new Vector3(0f, -2f, z + 5f), Meshes.Box(new Vector3(1f, 1f, z / 10f)), new Material("glass", new Color(1f, 1f, 1f, 0.5f)));
        }
        // Three pieces of scenery in three squares of ground.
        foreach (var at in new[] { new Vector3(0f, 0f, 70f), new Vector3(-50f, 0f, 60f), new Vector3(10f, 0f, 20f) }) f.Add("Rock", at, isStatic: true);

        var view = f.View();

        // M43 is the z part of the matrix's translation. The camera looks along +Z from the
        // origin, so it serves as the distance ahead; the glass was placed 5 m deeper, hence 35,
        // 25 and 15.
        Assert.Equal(new[] { 10f, 20f, 30f }, view.Batches.ToArray().Select(b => b.Instances[0].Model.M43));
        Assert.Equal(new[] { 35f, 25f, 15f }, view.Transparent.ToArray().Select(t => t.Instance.Model.M43));
        var chunks = view.Chunks.ToArray().Select(c => c.Distance).ToArray();
        Assert.Equal(3, chunks.Length);
        // Compared with a sorted copy of itself, which checks the order without fixing the
        // distances.
        Assert.Equal(chunks.Order(), chunks);
    }

    [Fact]
    public void See_through_materials_and_textures_are_drawn_apart_and_never_merged()
    {
        var f = new DrawListFixture();
        var leaves = Texture2D.Solid("leaves", 2, 2, Color.Green);
        // One half-clear pixel is enough to make the whole texture count as see-through.
        leaves[1, 1] = new Color(0f, 1f, 0f, 0.5f);
        var glass = f.Add("Glass", new Vector3(-3f, 0f, 10f), material: new Material("glass", new Color(1f, 1f, 1f, 0.5f)));
        // Marked static, and still kept out of the chunks: merged scenery has no order of its own
        // from back to front, which see-through surfaces need.
        var tree = f.Add("Tree", new Vector3(3f, 0f, 10f), Meshes.Sphere(1f), new Material("leaves", Color.White) { Texture = leaves }, isStatic: true);

        var view = f.View();
        Assert.Equal(2, view.Transparent.Length);
        Assert.True(DrawListFixture.Draws(view, glass) && DrawListFixture.Draws(view, tree));
        Assert.Empty(view.Chunks.ToArray());
        Assert.Empty(view.Batches.ToArray());

        // The leaves turn opaque: the tree now merges with the scenery.
        leaves[1, 1] = Color.Green;
        // The pixel was changed in place, so the texture is marked as changed before the next
        // build has to sort the tree anew.
        leaves.MarkChanged();
        view = f.View();
        Assert.Equal(glass.Mesh, Assert.Single(view.Transparent.ToArray()).Mesh);
        Assert.Single(view.Chunks.ToArray());
        Assert.True(DrawListFixture.Draws(view, tree));
    }

    [Fact]
    public void A_lit_highlight_outlines_the_meshes_of_its_hierarchy_that_are_in_view()
    {
        var f = new DrawListFixture();
        var animal = f.Runtime.CreateObject("Animal");
        var body = f.Add("Body", new Vector3(0f, 0f, 10f), Meshes.Sphere(1f), parent: animal);
        // Belongs to the animal but lies behind the camera, so it tests that outlines are culled
        // too. The rock is in view but outside the hierarchy.
        f.Add("Tail", new Vector3(0f, 0f, -10f), parent: animal); // behind the camera
        f.Add("Rock", new Vector3(3f, 0f, 10f));
        var outline = animal.Add<OutlineHighlight>();
        outline.Color = Color.Green;

        // A highlight starts switched off; adding it and choosing a colour outlines nothing yet.
        Assert.Empty(f.View().Outlines.ToArray());
        outline.SwitchOn();
        var hull = Assert.Single(f.View().Outlines.ToArray());

        // The hull takes its mesh and place from the body but its colour from the highlight, not
        // from the body's material.
        Assert.Equal((body.Mesh, Color.Green), (hull.Mesh, hull.Color));
        Assert.Equal(body.Owner.LocalToWorld, hull.Model);
    }

    [Fact]
    public void Views_follow_camera_depth_and_equal_depths_keep_creation_order()
    {
        var f = new DrawListFixture();
        f.Camera.Depth = 1f;
        var low = f.Runtime.CreateObject("Low").Add<Camera>();
        var late = f.Runtime.CreateObject("Late").Add<Camera>();
        late.Depth = 1f;
        var off = f.Runtime.CreateObject("Off").Add<Camera>();
        // The lowest depth of all: this camera would come first if disabled ones were counted.
        off.Depth = -1f;
        off.Enabled = false;
        low.Depth = 0f;

        var order = f.Build().Views.ToArray().Select(v => v.Camera).ToArray();

        // The low camera leads although it was made after the main one, so depth outranks age. The
        // main camera and the late one tie at depth 1, and the older goes first.
        Assert.Equal(new[] { low, f.Camera, late }, order);
    }

    [Fact]
    public void The_sun_and_the_nearest_lights_light_the_view_and_far_draws_skip_them()
    {
        var f = new DrawListFixture(); // two lights besides the sun at most
        var sun = f.Runtime.CreateObject("Sun");
        sun.EulerAngles = new Vector3(30f, 0f, 0f);
        // No kind is set, and the light serves as the sun. White at an intensity of 2 gives the
        // (2, 2, 2) expected below.
        sun.Add<Light>().Intensity = 2f;
        Light Lamp(float z)
        {
            var o = f.Runtime.CreateObject("Lamp " + z);
            o.Position = new Vector3(0f, 0f, z);
            var l = o.Add<Light>();
            l.Kind = LightKind.Point;
            l.Range = 5f;
            return l;
        }
        // Three lamps for two places, with the farthest made first, so taking them in creation
        // order would give the wrong pair.
        Lamp(60f);
        var near = Lamp(4f);
        var next = Lamp(20f);
        f.Add("Under the lamp", new Vector3(0f, 0f, 6f), Meshes.Sphere(1f));
        // The lamp at 20 m reaches to 25 m and the one at 60 m begins at 55 m, so a 2 m cube at 40
        // m is touched by neither. The sphere at 6 m lies well inside the 5 m range of the lamp at
        // 4 m.
        f.Add("Out in the dark", new Vector3(0f, 0f, 40f));

        var view = f.View();

        Assert.Equal(sun.Forward, view.SunDirection);
        Assert.Equal(new Vector3(2f), view.SunColor);
        Assert.Equal(new[] { near.Owner.Position, next.Owner.Position }, view.Lights.ToArray().Select(l => l.Position));
        // NearLights belongs to the whole batch. The sphere and the cube have different meshes, so
        // each has a batch and a flag of its own.
        Assert.True(Assert.Single(view.Batches.ToArray(), b => b.Mesh != DrawListFixture.Cube).NearLights);
        Assert.False(Assert.Single(view.Batches.ToArray(), b => b.Mesh == DrawListFixture.Cube).NearLights);
    }

    [Fact]
    public void A_line_is_a_ribbon_of_its_width_facing_the_camera()
    {
        var f = new DrawListFixture();
        var tracer = f.Runtime.CreateObject("Tracer").Add<LineRenderer>();
        tracer.SetPositions(new Vector3(-2f, 1f, 10f), new Vector3(2f, 1f, 12f));
        tracer.Width = 0.1f;
        var hidden = f.Runtime.CreateObject("Hidden").Add<LineRenderer>();
        hidden.Owner.Layer = 8;
        hidden.SetPositions(Vector3.Zero, Vector3.One);
        f.Camera.CullingMask = ~(1u << 8);

        // The single quad also shows that the line on layer 8 was left out by the camera's mask.
        var q = Assert.Single(f.View().Lines.ToArray());

        Assert.Equal(tracer.Color, q.Color);
        // A and B are the two corners at the start of the line and C and D those at its end, so
        // each pair is one width apart and centred on its end point.
        Assert.Equal(0.1f, Vector3.Distance(q.A, q.B), 4);
        Assert.Equal(0f, Vector3.Distance(tracer.Start, (q.A + q.B) * 0.5f), 5);
        Assert.Equal(0f, Vector3.Distance(tracer.End, (q.C + q.D) * 0.5f), 5);
        // Its width lies across both the line and the way to the camera, so it is seen at full width.
        var across = Vector3.Normalize(q.B - q.A);
        // The camera is at the origin, so the way to it from the middle of the line is the negated
        // midpoint.
        var toCamera = Vector3.Normalize(-(tracer.Start + tracer.End) * 0.5f);
        Assert.Equal(0f, Vector3.Dot(across, toCamera), 5);
        Assert.Equal(0f, Vector3.Dot(across, tracer.End - tracer.Start), 5);
    }
}
