/*
 * Checks which points and spheres a view volume counts as in view, and which values a lens swaps
 * for usable ones. Two theories build a volume from a pose and a lens and question it through
 * Touches: one with hand-placed spheres, the other with points found by casting rays through the
 * screen, so camera and volume must agree. The last test needs no volume.
 */
using System.Numerics;
using Savanna.Runtime.Rendering;

namespace Savanna.Runtime.Tests.Rendering;

public class ViewVolumeTests
{
    /// <summary>
    /// At 10 m deep the half width is tan 30° × 16/9 × 10, about 10.3 m, so a 1 m sphere at 40 m is
    /// clearly out. The 2 m sphere at -1.5 reaches forward to 0.5, past the near plane at 0.1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 1f, true)]
    [InlineData(0f, 0f, -10f, 1f, false)]  // behind
    [InlineData(0f, 0f, -1.5f, 2f, true)]  // behind, but big enough to reach into view
    [InlineData(40f, 0f, 10f, 1f, false)]  // far off to the side
    [InlineData(0f, 0f, 150f, 1f, false)]  // beyond the far plane
    public void The_view_volume_rejects_only_spheres_wholly_outside(float x, float y, float z, float radius, bool touches)
    {
        var volume = ViewVolume.From(Vector3.Zero, Quaternion.Identity, Lens.Of(60f, 16f / 9f, 0.1f, 100f));
        Assert.Equal(touches, volume.Touches(new Vector3(x, y, z), radius));
    }

    [Theory]
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(0.02f, 0.98f, true)]
    [InlineData(-0.02f, 0.5f, false)]
    [InlineData(0.5f, 1.02f, false)]
    [InlineData(1.02f, 0.02f, false)]
    public void The_volume_holds_what_the_camera_puts_on_its_screen(float u, float v, bool inside)
    {
        // Turned, and with a screen wider than the default, so that both the pose and the aspect count.
        var rt = new GameRuntime();
        rt.Screen.Resize(1600, 600);
        var obj = rt.CreateObject("Camera");
        obj.Position = new Vector3(2f, 1f, -4f);
        obj.EulerAngles = new Vector3(10f, 25f, 5f);
        var cam = obj.Add<Camera>();
        var volume = ViewVolume.From(obj.Position, obj.Rotation, Lens.Of(cam, cam.Aspect));

        foreach (float depth in new[] { 1f, 30f, 900f })
        {
            var ray = cam.ScreenPointToRay(new Vector2(u * 1600f, v * 600f));
            var local = obj.InverseTransformDirection(ray.Direction);
            // Dividing by the forward part of the direction turns a length along the ray into a
            // depth along the view's axis, so slanted rays go as deep as the middle one.
            var point = ray.Origin + ray.Direction * (depth / local.Z);
            Assert.True(inside == volume.Touches(point, 0f), $"at {depth} m deep");
        }
    }

    [Fact]
    public void A_lens_replaces_values_no_picture_can_use()
    {
        var lens = Lens.Of(float.NaN, 0f, -1f, float.PositiveInfinity);
        Assert.Equal((60f, 1f, 1e-4f, 1e-4f + 1f), (lens.FieldOfView, lens.Aspect, lens.Near, lens.Far));
        Assert.Equal(179f, Lens.Of(400f, 1f, 0.1f, 10f).FieldOfView);
    }
}
