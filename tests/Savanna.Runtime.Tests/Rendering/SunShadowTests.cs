using System.Numerics;
using Savanna.Runtime.Rendering;

namespace Savanna.Runtime.Tests.Rendering;

public class SunShadowTests
{
    private static readonly Vector3 HighSun = Vector3.Normalize(new Vector3(0.3f, -1f, 0.6f));

    private static Quaternion Look(float yaw, float pitch) => Rotations.Euler(pitch, yaw, 0f);

    /// <summary>The corners of the part of a view volume nearer than <paramref name="far"/>.</summary>
    private static IEnumerable<Vector3> SliceCorners(Vector3 at, Quaternion turn, Lens lens, float far)
    {
        float up = MathF.Tan(lens.FieldOfView * 0.5f * MathUtil.Deg2Rad);
        foreach (float z in new[] { lens.Near, far })
        {
            foreach (float sx in new[] { -1f, 1f })
            {
                foreach (float sy in new[] { -1f, 1f })
                {
                    yield return at + Vector3.Transform(new Vector3(sx * up * lens.Aspect * z, sy * up * z, z), turn);
                }
            }
        }
    }

    // Field of view, the view's turn, the sun; the reach expected (45 m in the open view, farther as
    // the view narrows by tan 30° / tan(fov / 2), never past 160 m) and the half side of the smallest
    // sphere round that part of the view: wide views centre it on the far plane, narrow ones nearer.
    [Theory]
    [InlineData(60f, 0f, 0f, 0.3f, -1f, 0.6f, 45f, 52.994f)]
    [InlineData(60f, 137f, -20f, 0.3f, -1f, 0.6f, 45f, 52.994f)]
    [InlineData(90f, 0f, 10f, 0.3f, -1f, 0.6f, 45f, 91.788f)]        // wider than the open view: no nearer
    [InlineData(30f, 250f, 5f, -0.8f, -0.3f, 0.1f, 96.962f, 62.927f)] // a low sun
    [InlineData(4f, 45f, 0f, 0f, -1f, 0f, 160f, 80.356f)]            // the narrowest scope, the sun overhead
    public void The_box_holds_the_near_part_of_the_view_at_any_turn(float fov, float yaw, float pitch, float sx, float sy, float sz, float reach, float halfSize)
    {
        var lens = Lens.Of(fov, 16f / 9f, 0.1f, 1500f);
        var at = new Vector3(12f, 3f, -40f);
        var turn = Look(yaw, pitch);

        var field = ShadowField.Fit(at, turn, lens, new Vector3(sx, sy, sz), 2048);

        Assert.True(field.On);
        Assert.Equal(reach, field.Distance, 0.05f);
        Assert.Equal(halfSize, field.HalfSize, 0.05f);
        foreach (var corner in SliceCorners(at, turn, lens, field.Distance))
        {
            var l = field.ToLight(corner);
            Assert.InRange(MathF.Abs(l.X - field.Middle.X), 0f, field.HalfSize + 1e-3f);
            Assert.InRange(MathF.Abs(l.Y - field.Middle.Y), 0f, field.HalfSize + 1e-3f);
            Assert.InRange(l.Z, field.DepthNear, field.DepthFar);
            // The map's clip space maps the same corner inside −1..1 on every axis.
            var clip = Vector4.Transform(new Vector4(corner, 1f), field.ViewProjection);
            Assert.InRange(clip.X, -1.001f, 1.001f);
            Assert.InRange(clip.Y, -1.001f, 1.001f);
            Assert.InRange(clip.Z, -1.001f, 1.001f);
        }
        // Casters up to the margin towards the sun are still in the box, so a tree behind the view shadows the ground ahead.
        Assert.Equal(field.HalfSize * 2f + ShadowField.CasterMargin, field.DepthFar - field.DepthNear, 0.01f);
    }

    [Fact]
    public void Turning_or_edging_the_view_keeps_the_box_size_and_moves_it_by_whole_texels()
    {
        var lens = Lens.Of(60f, 16f / 9f, 0.1f, 1500f);
        var first = ShadowField.Fit(new Vector3(5f, 2f, 7f), Look(0f, 0f), lens, HighSun, 2048);
        for (int step = 0; step < 72; step++)
        {
            // A turn of 5° at a time, and a drift of a few millimetres, as a player's aim does.
            var at = new Vector3(5f + step * 0.003f, 2f, 7f - step * 0.002f);
            var field = ShadowField.Fit(at, Look(step * 5f, MathF.Sin(step) * 15f), lens, HighSun, 2048);

            Assert.Equal(first.HalfSize, field.HalfSize);
            Assert.Equal(first.Right, field.Right);
            Assert.Equal(first.Up, field.Up);
            float tx = field.Middle.X / field.TexelSize, ty = field.Middle.Y / field.TexelSize;
            Assert.Equal(MathF.Round(tx), tx, 0.01f);
            Assert.Equal(MathF.Round(ty), ty, 0.01f);
        }
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(float.NaN, -1f, 0f)]
    public void Without_a_usable_sun_there_is_no_box(float x, float y, float z)
    {
        var field = ShadowField.Fit(Vector3.Zero, Quaternion.Identity, Lens.Of(60f, 1.5f, 0.1f, 100f), new Vector3(x, y, z), 2048);

        Assert.False(field.On);
        Assert.False(field.Holds(Vector3.Zero, 100f));
        Assert.False(field.Covers(Vector3.Zero));
    }

    /// <summary>A draw-list fixture lit by a sun whose light travels ahead of the view and down at 45°.</summary>
    private static DrawListFixture Sunlit()
    {
        var f = new DrawListFixture();
        f.Camera.FarClip = 1500f;
        var sun = f.Runtime.CreateObject("Sun");
        sun.Rotation = Rotations.Euler(45f, 0f, 0f);
        sun.Add<Light>().Kind = LightKind.Directional;
        return f;
    }

    private static bool Casts(DrawList list, MeshRenderer r)
    {
        var model = r.Owner.LocalToWorld;
        foreach (var b in list.Shadow.Batches)
        {
            if (b.Mesh == r.Mesh && b.Instances.ToArray().Any(i => i.Model == model)) return true;
        }
        var centre = Vector3.Transform(r.Mesh!.Centre, model);
        foreach (var c in list.Shadow.Chunks)
        {
            if (Array.IndexOf(c.Origins, centre) >= 0) return true;
        }
        return false;
    }

    public enum Caster
    {
        Plain,
        NoShadow,
        SeenThrough,
        Unlit,
        Hidden,
        Gun,
        GunWithoutItsCamera,
    }

    // The view stands at the origin looking along +Z with a 60° view: shadows reach 45 m.
    [Theory]
    [InlineData(Caster.Plain, 0f, 10f, true)]
    [InlineData(Caster.Plain, 20f, 30f, true)]
    [InlineData(Caster.Plain, 0f, -8f, true)]        // behind the view, between it and the sun: its shadow falls ahead
    [InlineData(Caster.Plain, 0f, 200f, false)]      // far beyond the shadows' reach
    [InlineData(Caster.Plain, 150f, 10f, false)]     // far off to the side
    [InlineData(Caster.NoShadow, 0f, 10f, false)]    // the ground, grass
    [InlineData(Caster.SeenThrough, 0f, 10f, false)]
    [InlineData(Caster.Unlit, 0f, 10f, false)]       // a muzzle flash, a lamp's glow
    [InlineData(Caster.Hidden, 0f, 10f, false)]
    [InlineData(Caster.Gun, 0.3f, 0.5f, true)]       // drawn by the gun's own camera over the view
    [InlineData(Caster.GunWithoutItsCamera, 0.3f, 0.5f, false)] // a layer no view draws
    public void Casters_are_what_the_view_and_the_views_over_it_draw_in_the_box(Caster kind, float x, float z, bool casts)
    {
        foreach (bool merged in new[] { false, true })
        {
            var f = Sunlit();
            f.Camera.CullingMask = ~(1u << 8);
            bool gun = kind is Caster.Gun or Caster.GunWithoutItsCamera;
            var material = kind switch
            {
                Caster.SeenThrough => new Material("glass", new Color(1f, 1f, 1f, 0.4f)),
                Caster.Unlit => new Material("glow", Color.White) { Unlit = true },
                _ => null,
            };
            var r = f.Add("Caster", new Vector3(x, 1f, z), material: material, isStatic: merged && !gun, layer: gun ? 8 : 0);
            r.CastsShadows = kind != Caster.NoShadow;
            r.Enabled = kind != Caster.Hidden;
            if (kind == Caster.Gun)
            {
                var gunView = f.Runtime.CreateObject("Gun View").Add<Camera>();
                gunView.Clear = CameraClear.DepthOnly;
                gunView.CullingMask = 1u << 8;
                gunView.Depth = 1f;
            }

            var list = f.Build();

            Assert.True(casts == Casts(list, r), $"merged: {merged}");
            Assert.True(list.Shadow.FallsIn(Array.FindIndex(list.Views.ToArray(), v => v.Camera == f.Camera)), $"merged: {merged}");
        }
    }

    [Fact]
    public void Shadows_fall_in_the_last_view_that_draws_the_sky_and_none_without_a_sun_or_when_off()
    {
        var f = Sunlit();
        var late = f.Runtime.CreateObject("Action View").Add<Camera>();
        late.Depth = 2f;
        var over = f.Runtime.CreateObject("Gun View").Add<Camera>();
        over.Clear = CameraClear.DepthOnly;
        over.Depth = 3f;

        var list = f.Build();
        Assert.Equal(1, list.Shadow.View);
        Assert.Same(late, list.Views[list.Shadow.View].Camera);

        f.Builder.Shadows = false;
        Assert.False(f.Build().Shadow.Field.On);

        f.Builder.Shadows = true;
        f.Runtime.FindObject("Sun")!.SetActive(false);
        list = f.Build();
        Assert.False(list.Shadow.Field.On);
        Assert.Equal(-1, list.Shadow.View);
        Assert.Empty(list.Shadow.Batches.ToArray());
    }

    // The stand-in patch under a body hands over to the map at 40.5 m (the reach, less half its fade).
    [Theory]
    [InlineData(true, 10f, false)]
    [InlineData(true, 39f, false)]
    [InlineData(true, 42f, true)]
    [InlineData(true, 120f, true)]
    [InlineData(false, 10f, true)]   // no shadow map: the patches are all there is
    public void A_stand_in_patch_is_drawn_only_where_the_map_does_not_reach(bool shadows, float z, bool drawn)
    {
        var f = Sunlit();
        f.Builder.Shadows = shadows;
        var patch = f.Add("Patch", new Vector3(0f, 0.03f, z), Meshes.Plane(1f, 1f), new Material("patch", new Color(0f, 0f, 0f, 0.5f)));
        patch.StandsInForShadow = true;

        var list = f.Build();

        Assert.Equal(drawn, DrawListFixture.Draws(list.Views[0], patch));
        Assert.False(Casts(list, patch));
    }

    [Fact]
    public void Scenery_that_throws_shadows_is_merged_apart_from_scenery_that_does_not()
    {
        var f = Sunlit();
        var look = new Material("plain", Color.Grey);
        var rock = f.Add("Rock", new Vector3(0f, 0f, 10f), material: look, isStatic: true);
        var ground = f.Add("Ground", new Vector3(2f, -1f, 10f), material: look, isStatic: true);
        ground.CastsShadows = false;

        var list = f.Build();

        Assert.Equal(2, list.Scenery.Chunks.Count);
        Assert.Single(list.Scenery.Chunks, c => c.CastsShadows);
        Assert.True(Casts(list, rock));
        Assert.False(Casts(list, ground));
        // Both are still drawn in the view, and take the shadows there.
        Assert.True(DrawListFixture.Draws(list.Views[0], rock));
        Assert.True(DrawListFixture.Draws(list.Views[0], ground));
    }

    // The open view's texels, the view's field of view: the map's texels.
    [Theory]
    [InlineData(1024, 60f, 1024)]
    [InlineData(1024, 31f, 1024)]   // not yet twice as narrow
    [InlineData(1024, 29f, 2048)]   // a scope: its magnification would show the open view's texels
    [InlineData(4096, 4f, 4096)]    // never past what a card is sure to hold
    public void A_narrow_view_gets_a_finer_map(int open, float fov, int texels)
    {
        Assert.Equal(texels, ShadowField.Texels(open, fov));
    }
}
