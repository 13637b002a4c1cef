using System.Numerics;
using Savanna.Desktop.Rendering;
using Savanna.Runtime;
using Savanna.Runtime.Rendering;

namespace Savanna.Desktop.Tests.Rendering;

public class ViewMathTests
{
    private static Vector3 Ndc(Vector3 cameraPos, Vector3 cameraEuler, Vector3 world, out float w)
    {
        var vp = ViewMath.View(cameraPos, Rotations.Euler(cameraEuler)) * ViewMath.Projection(60f, 16f / 9f, 0.1f, 100f);
        var c = ViewMath.ToClip(vp, world);
        w = c.W;
        return new Vector3(c.X, c.Y, c.Z) / c.W;
    }

    // The game's facts: what is to the camera's right is drawn on the right; what is above, higher up;
    // turning the camera right (positive yaw) brings what was to its right to the middle.
    [Theory]
    [InlineData(0f, 0f, 3f, 0f, 10f, 1, 0)]
    [InlineData(0f, 0f, -3f, 0f, 10f, -1, 0)]
    [InlineData(0f, 0f, 0f, 3f, 10f, 0, 1)]
    [InlineData(0f, 0f, 0f, -3f, 10f, 0, -1)]
    [InlineData(0f, 90f, 10f, 0f, 0f, 0, 0)]  // yawed right, looking along +X
    [InlineData(0f, 90f, 10f, 0f, 3f, -1, 0)] // +Z is then on the left
    [InlineData(-30f, 0f, 0f, 5.77f, 10f, 0, 0)] // pitched up 30 degrees
    public void Points_land_on_the_side_of_the_picture_they_lie_on(float pitch, float yaw, float x, float y, float z, int sideX, int sideY)
    {
        var ndc = Ndc(Vector3.Zero, new Vector3(pitch, yaw, 0f), new Vector3(x, y, z), out float w);
        Assert.True(w > 0f);
        Assert.Equal(sideX, Side(ndc.X));
        Assert.Equal(sideY, Side(ndc.Y));
        Assert.InRange(ndc.Z, -1f, 1f);
    }

    private static int Side(float v) => v > 0.02f ? 1 : v < -0.02f ? -1 : 0;

    [Fact]
    public void Near_and_far_planes_bound_depth_and_what_is_behind_has_negative_w()
    {
        var near = Ndc(Vector3.Zero, Vector3.Zero, new Vector3(0f, 0f, 0.1f), out _);
        var far = Ndc(Vector3.Zero, Vector3.Zero, new Vector3(0f, 0f, 100f), out _);
        Ndc(Vector3.Zero, Vector3.Zero, new Vector3(0f, 0f, -5f), out float behindW);
        Assert.Equal(-1f, near.Z, 3);
        Assert.Equal(1f, far.Z, 3);
        Assert.True(behindW < 0f);
    }

    [Fact]
    public void The_projection_matches_the_cameras_own_screen_mapping()
    {
        // Camera.WorldToScreenPoint and the renderer must agree on where a point is drawn.
        var rt = new GameRuntime();
        var obj = rt.CreateObject("Camera");
        obj.Position = new Vector3(2f, 1f, -4f);
        obj.EulerAngles = new Vector3(10f, 25f, 0f);
        var cam = obj.Add<Savanna.Runtime.Rendering.Camera>();
        var world = new Vector3(4f, 2f, 8f);
        var screen = cam.WorldToScreenPoint(world);
        var vp = ViewMath.View(obj.Position, obj.Rotation) * ViewMath.Projection(cam.FieldOfView, cam.Aspect, cam.NearClip, cam.FarClip);
        var c = ViewMath.ToClip(vp, world);
        Assert.Equal(screen.X, (c.X / c.W + 1f) * 0.5f * rt.Screen.Width, 1);
        Assert.Equal(screen.Y, (c.Y / c.W + 1f) * 0.5f * rt.Screen.Height, 1);
    }

    // Culling works on the runtime's view volume; it must be the very volume GL draws, or things at the
    // edges of the picture would vanish or be drawn for nothing.
    [Theory]
    [InlineData(0f, 0f, 0f, 16f / 9f)]
    [InlineData(20f, -35f, 10f, 16f / 9f)]
    [InlineData(-60f, 170f, 0f, 0.5f)]
    public void The_runtime_view_volume_is_the_volume_the_projection_draws(float pitch, float yaw, float roll, float aspect)
    {
        var pos = new Vector3(3f, 2f, -1f);
        var rotation = Rotations.Euler(pitch, yaw, roll);
        var lens = Lens.Of(50f, aspect, 0.3f, 80f);
        var vp = ViewMath.View(pos, rotation) * ViewMath.Projection(lens);
        var volume = ViewVolume.From(pos, rotation, lens);
        var random = new Random(4);
        int inside = 0, outside = 0;
        for (int i = 0; i < 20000; i++)
        {
            var p = pos + new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * 200f;
            var c = ViewMath.ToClip(vp, p);
            float margin = MathF.Min(c.W - MathF.Abs(c.X), MathF.Min(c.W - MathF.Abs(c.Y), c.W - MathF.Abs(c.Z)));
            if (MathF.Abs(margin) < 1e-3f * (1f + MathF.Abs(c.W))) continue; // too near an edge to call
            bool drawn = margin > 0f;
            Assert.True(drawn == volume.Touches(p, 0f), $"{p}: clip {c}");
            if (drawn) inside++;
            else outside++;
        }
        Assert.True(inside > 50 && outside > 50, $"{inside} points inside, {outside} outside");
    }
}
