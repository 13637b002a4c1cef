using System.Numerics;
using Savanna.Desktop.Rendering;
using Savanna.Runtime;

namespace Savanna.Desktop.Tests.Rendering;

public class SkyDomeTests
{
    [Fact]
    public void The_rings_lie_on_the_skys_bends_and_crowd_towards_the_horizon()
    {
        var h = SkyDome.RingHeights();
        Assert.Equal(-1f, h[0]);
        Assert.Equal(1f, h[^1]);
        for (int i = 1; i < h.Length; i++) Assert.True(h[i] > h[i - 1], $"ring {i} is above ring {i - 1}");
        // The colour bends at the horizon and where the ground's darkening ends; between rings it is blended straight.
        Assert.Contains(0f, h);
        Assert.Contains(SkyDome.DarkeningEnds, h);
        int horizon = Array.IndexOf(h, 0f);
        Assert.True(h[horizon + 1] - h[horizon] < 0.01f, "the first ring above the horizon is close to it");
        Assert.True(h[^1] - h[^2] > 10f * (h[horizon + 1] - h[horizon]), "the rings thin out overhead");
    }

    [Fact]
    public void The_dome_covers_every_direction_once_with_unit_corners()
    {
        var (dirs, idx) = SkyDome.Build();
        Assert.All(dirs, d => Assert.Equal(1f, d.Length(), 3));
        Assert.Equal(0, idx.Length % 3);
        Assert.All(idx, i => Assert.InRange(i, 0, dirs.Length - 1));

        // The triangles' solid angles add up to the whole sphere: no hole a pixel of sky could fall through, no overlap.
        double total = 0;
        for (int t = 0; t < idx.Length; t += 3)
        {
            Vector3 a = dirs[idx[t]], b = dirs[idx[t + 1]], c = dirs[idx[t + 2]];
            double num = Vector3.Dot(a, Vector3.Cross(b, c));
            double den = 1 + Vector3.Dot(a, b) + Vector3.Dot(b, c) + Vector3.Dot(c, a);
            total += Math.Abs(2 * Math.Atan2(num, den));
        }
        // Flat triangles under the curved sphere fall a little short of it.
        Assert.InRange(total, 4 * Math.PI * 0.99, 4 * Math.PI * 1.0001);
    }

    public static TheoryData<float, float, float, float, float, bool> Views => new()
    {
        // camera pitch, yaw, vertical field of view; the sun's height and bearing (degrees); whether the patch shows
        { 0f, 0f, 60f, 10f, 5f, true },       // the open view, a low sun ahead
        { -20f, 30f, 60f, 40f, 50f, true },   // looking up towards a high sun off to the side
        { 0f, 0f, 60f, 10f, 170f, false },    // the sun behind the player
        { 0f, 0f, 60f, 5f, 48f, true },       // the sun just off the edge: its glow reaches in
        { 0f, 0f, 60f, 5f, 70f, false },      // well beyond the edge
        { -3f, 2f, 2.5f, 3f, 2f, true },      // a scope's narrow view on the sun: the patch fills it
        { 0f, 0f, 60f, 20f, 88f, true },      // beside the camera, part of the rim behind it
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void The_patch_round_the_sun_holds_every_pixel_the_disc_and_its_edge_can_reach(float pitch, float yaw, float fov, float sunHeight, float sunBearing, bool shows)
    {
        var vp = ViewMath.View(new Vector3(5f, 2f, -3f), Rotations.Euler(pitch, yaw, 0f)) * ViewMath.Projection(fov, 16f / 9f, 0.1f, 1500f);
        float e = sunHeight * MathF.PI / 180f, b = sunBearing * MathF.PI / 180f;
        var towardsSun = new Vector3(MathF.Cos(e) * MathF.Sin(b), MathF.Sin(e), MathF.Cos(e) * MathF.Cos(b));

        bool found = SkyDome.SunPatch(vp, towardsSun, out var min, out var max);
        Assert.Equal(shows, found);
        if (!found) return;
        Assert.True(min.X >= -1f && min.Y >= -1f && max.X <= 1f && max.Y <= 1f && min.X < max.X && min.Y < max.Y);
        // Only a view narrower than the patch, or one the patch reaches round, draws the sky per pixel throughout.
        Assert.Equal(fov < 10f || sunBearing > 80f, SkyDome.PatchCoversMost(min, max));

        // Directions across the patch, on screen, must land inside the rectangle.
        var axis = Vector3.Normalize(towardsSun);
        var side = Vector3.Normalize(Vector3.Cross(axis, Rotations.Up));
        var up = Vector3.Cross(side, axis);
        for (float r = 0f; r <= SkyDome.SunPatchDegrees; r += 0.5f)
        {
            for (int k = 0; k < 64; k++)
            {
                float a = r * MathF.PI / 180f, turn = k * 2f * MathF.PI / 64f;
                var dir = axis * MathF.Cos(a) + (side * MathF.Cos(turn) + up * MathF.Sin(turn)) * MathF.Sin(a);
                var clip = Vector4.Transform(new Vector4(dir, 0f), vp);
                if (clip.W <= 0f) continue;
                var ndc = new Vector2(clip.X, clip.Y) / clip.W;
                if (MathF.Abs(ndc.X) > 1f || MathF.Abs(ndc.Y) > 1f) continue;
                Assert.True(ndc.X >= min.X && ndc.X <= max.X && ndc.Y >= min.Y && ndc.Y <= max.Y,
                    $"{r}° from the sun at {ndc} falls outside {min}..{max}");
            }
        }
    }
}
