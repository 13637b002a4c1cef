using System.Numerics;
using Savanna.Runtime.Rendering;

namespace Savanna.Runtime.Tests.Rendering;

/// <summary>
/// The shadow box stays put while the view only aims about, so the map's scenery is drawn once and only
/// the moving casters are drawn again each frame, where they are that frame.
/// </summary>
public class ShadowSceneryKeptTests
{
    private static readonly Vector3 HighSun = Vector3.Normalize(new Vector3(0.3f, -1f, 0.6f));

    /// <summary>A sunlit fixture with a few static rocks round the view, merged into scenery that throws shadows.</summary>
    private static DrawListFixture Sunlit()
    {
        var f = new DrawListFixture();
        f.Camera.FarClip = 1500f;
        var sun = f.Runtime.CreateObject("Sun");
        sun.Rotation = Rotations.Euler(45f, 0f, 0f);
        sun.Add<Light>().Kind = LightKind.Directional;
        foreach (var (x, z) in new[] { (0f, 12f), (-15f, 5f), (10f, -20f), (30f, 30f) }) f.Add("Rock", new Vector3(x, 0f, z), isStatic: true);
        return f;
    }

    private static void Pose(DrawListFixture f, Vector3 at, float yaw, float pitch, float fov)
    {
        f.Camera.Owner.Position = at;
        f.Camera.Owner.Rotation = Rotations.Euler(pitch, yaw, 0f);
        f.Camera.FieldOfView = fov;
    }

    // From a view at the origin aiming ahead, the second pose: a move, a turn, the field of view; and
    // whether the scenery must be drawn again. The open view's box is round the whole reach, so any turn
    // keeps it; only a step past the slack moves it. Through a scope the box follows the aim, a slack
    // wider, so a tremor keeps it and a swing does not.
    [Theory]
    [InlineData(0f, 0f, 0f, 60f, 60f, false)]       // still
    [InlineData(0f, 170f, 0f, 60f, 60f, false)]     // turned right round
    [InlineData(0f, 35f, -25f, 60f, 60f, false)]    // aimed up and aside
    [InlineData(0.3f, 90f, 0f, 60f, 60f, false)]    // a sway within the slack
    [InlineData(0.8f, 0f, 0f, 60f, 60f, true)]      // a step past it
    [InlineData(5f, 0f, 0f, 60f, 60f, true)]
    [InlineData(0f, 0.2f, 0.1f, 4f, 4f, false)]     // a tremor of the scope
    [InlineData(0f, 15f, 0f, 4f, 4f, true)]         // the scope swung to another animal
    [InlineData(0f, 0f, 0f, 60f, 4f, true)]         // scoped in: a box of its own
    public void The_scenery_is_drawn_again_only_when_the_box_must_move(float move, float yaw, float pitch, float fov, float fov2, bool again)
    {
        var f = Sunlit();
        Pose(f, new Vector3(0f, 2f, 0f), 0f, 0f, fov);
        var first = f.Build().Shadow;
        long version = first.SceneryVersion;
        var box = first.Field;

        Pose(f, new Vector3(move, 2f, 0f), yaw, pitch, fov2);
        var next = f.Build().Shadow;

        Assert.True(next.Field.On);
        Assert.Equal(again, next.SceneryVersion != version);
        Assert.Equal(!again, next.Field.SameBox(box));
        // The fade is always measured from where the view is now.
        Assert.Equal(new Vector3(move, 2f, 0f), next.Field.ViewPosition);
    }

    [Fact]
    public void Scoping_out_again_gives_back_the_open_box_and_its_number()
    {
        var f = Sunlit();
        Pose(f, new Vector3(0f, 2f, 0f), 0f, 0f, 60f);
        var open = f.Build().Shadow;
        long openVersion = open.SceneryVersion;
        var openBox = open.Field;

        Pose(f, new Vector3(0f, 2f, 0f), 10f, 0f, 4f);
        var scoped = f.Build().Shadow;
        Assert.NotEqual(openVersion, scoped.SceneryVersion);
        Assert.True(scoped.Field.Resolution > openBox.Resolution);

        Pose(f, new Vector3(0f, 2f, 0f), 10f, 0f, 60f);
        var back = f.Build().Shadow;
        Assert.True(back.Field.SameBox(openBox));
        Assert.Equal(openVersion, back.SceneryVersion);
    }

    [Fact]
    public void New_scenery_in_the_box_means_drawing_it_again()
    {
        var f = Sunlit();
        Pose(f, new Vector3(0f, 2f, 0f), 0f, 0f, 60f);
        long version = f.Build().Shadow.SceneryVersion;
        Assert.Equal(version, f.Build().Shadow.SceneryVersion);

        f.Add("New rock", new Vector3(100f, 0f, 100f), isStatic: true); // a square of its own, outside the box
        Assert.Equal(version, f.Build().Shadow.SceneryVersion);

        f.Add("Near rock", new Vector3(3f, 0f, 8f), isStatic: true);
        Assert.NotEqual(version, f.Build().Shadow.SceneryVersion);
    }

    // Where an animal walks to: it is drawn again there in the same frame, its texels cover the new place.
    [Theory]
    [InlineData(0f, 10f, 4f, 14f)]
    [InlineData(-20f, 5f, -21f, 5.5f)]
    [InlineData(10f, -30f, 25f, 20f)]
    public void A_moving_caster_is_drawn_where_it_is_that_frame(float x, float z, float x2, float z2)
    {
        var f = Sunlit();
        Pose(f, new Vector3(0f, 2f, 0f), 0f, 0f, 60f);
        var animal = f.Add("Animal", new Vector3(x, 1f, z));
        var first = f.Build().Shadow;
        var before = Single(first.MovingTexels.ToArray());
        long version = first.SceneryVersion;

        animal.Owner.Position = new Vector3(x2, 1f, z2);
        var next = f.Build().Shadow;

        Assert.Equal(version, next.SceneryVersion); // the scenery stays drawn
        var batch = Assert.Single(next.Batches.ToArray());
        Assert.Equal(animal.Owner.LocalToWorld, Assert.Single(batch.Instances.ToArray()).Model);
        var now = Single(next.MovingTexels.ToArray());
        var field = next.Field;
        Assert.True(now.Contains(field.TexelsOf(new Vector3(x2, 1f, z2), 0.01f)));
        Assert.NotEqual(before, now);
        // Last frame's texels are where the scenery's depth goes back: they covered the old place.
        Assert.True(before.Contains(field.TexelsOf(new Vector3(x, 1f, z), 0.01f)));
    }

    private static TexelRect Single(TexelRect[] rects) => Assert.Single(rects);

    // A sphere in the light's frame (across x, y from the middle, metres) and its radius: the texels expected,
    // one more all round, clamped to the map. The box here is 100 m across at 1000 texels: 10 texels a metre.
    [Theory]
    [InlineData(0f, 0f, 1f, 489, 489, 511, 511)]
    [InlineData(-49.5f, 20f, 1f, 0, 689, 16, 711)]      // over the left edge: clamped
    [InlineData(49.95f, -49.95f, 0.02f, 998, 0, 1000, 2)]
    [InlineData(80f, 0f, 5f, 0, 0, 0, 0)]               // off the map: nothing
    public void A_caster_covers_the_texels_under_it(float across, float up, float radius, int x0, int y0, int x1, int y1)
    {
        var field = ShadowField.Around(Vector3.Zero, 49.5f, HighSun, 1000, 0.5f);
        Assert.Equal(0.1f, field.TexelSize, 4);
        var centre = field.Right * (field.Middle.X + across) + field.Up * (field.Middle.Y + up) + field.SunDirection * field.Middle.Z;

        var rect = field.TexelsOf(centre, radius);

        Assert.Equal(new TexelRect(x0, y0, x1, y1), rect);
        Assert.Equal(x1 <= x0, rect.IsEmpty);
    }

    // The open view's box round its whole reach is smaller than the one round its view volume, and holds
    // every point the shadows fade in, whichever way the view aims.
    [Theory]
    [InlineData(60f, 45f)]
    [InlineData(90f, 45f)]
    public void The_box_round_the_reach_holds_every_aim(float fov, float reach)
    {
        var at = new Vector3(12f, 3f, -40f);
        var lens = Lens.Of(fov, 16f / 9f, 0.1f, 1500f);
        var round = ShadowField.Around(at, reach, HighSun, 1024, 0.5f);
        var fitted = ShadowField.Fit(at, Quaternion.Identity, lens, HighSun, 1024);

        Assert.True(round.HalfSize < fitted.HalfSize);
        Assert.Equal(reach, round.Distance);
        for (int i = 0; i < 200; i++)
        {
            // Points spread over the sphere of the reach.
            float a = i * 2.399963f, y = 1f - 2f * (i + 0.5f) / 200f, r = MathF.Sqrt(1f - y * y);
            var p = at + new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r) * reach;
            var l = round.ToLight(p);
            Assert.InRange(MathF.Abs(l.X - round.Middle.X), 0f, round.HalfSize);
            Assert.InRange(MathF.Abs(l.Y - round.Middle.Y), 0f, round.HalfSize);
            Assert.InRange(l.Z, round.DepthNear, round.DepthFar);
        }
    }

    [Theory]
    [InlineData(2048, 0.125f, 2304)]
    [InlineData(1024, 0.125f, 1152)]
    [InlineData(4096, 0.125f, 4096)] // never past what a card is sure to hold
    public void A_widened_box_holds_the_box_it_grew_from_and_keeps_its_texels_as_fine(int texels, float share, int widened)
    {
        var lens = Lens.Of(4f, 16f / 9f, 0.1f, 1500f);
        var fitted = ShadowField.Fit(new Vector3(3f, 2f, 1f), Rotations.Euler(3f, 70f, 0f), lens, HighSun, texels);

        var wide = fitted.Widened(share);

        Assert.Equal(widened, wide.Resolution);
        Assert.True(wide.Encloses(fitted));
        Assert.False(fitted.Encloses(wide));
        Assert.Equal(fitted.HalfSize * (1f + share), wide.HalfSize, 3);
        if (widened < 4096) Assert.InRange(wide.TexelSize, 0f, fitted.TexelSize * 1.0001f);
    }
}
