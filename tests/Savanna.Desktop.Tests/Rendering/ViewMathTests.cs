using System.Numerics;
using Savanna.Desktop.Rendering;
using Savanna.Runtime;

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

    [Theory]
    [InlineData(0f, 0f, 10f, 1f, true)]
    [InlineData(0f, 0f, -10f, 1f, false)]  // behind
    [InlineData(0f, 0f, -1.5f, 2f, true)]  // behind, but big enough to reach into view
    [InlineData(40f, 0f, 10f, 1f, false)]  // far off to the side
    [InlineData(0f, 0f, 150f, 1f, false)]  // beyond the far plane
    public void The_view_volume_rejects_only_spheres_wholly_outside(float x, float y, float z, float radius, bool touches)
    {
        var vp = ViewMath.View(Vector3.Zero, Quaternion.Identity) * ViewMath.Projection(60f, 16f / 9f, 0.1f, 100f);
        Assert.Equal(touches, Frustum.From(vp).Touches(new Vector3(x, y, z), radius));
    }
}
