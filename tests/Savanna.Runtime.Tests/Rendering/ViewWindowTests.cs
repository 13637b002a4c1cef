using System.Numerics;
using Savanna.Runtime.Rendering;
using Savanna.Runtime.UI;

namespace Savanna.Runtime.Tests.Rendering;

/// <summary>A picture over the world that leaves it a window (the scope's lens): what the views are culled to and drawn in.</summary>
public class ViewWindowTests
{
    private static ViewWindow Window(GameRuntime runtime, string name, Vector2 centre, Vector2 size, float round = 0f)
    {
        var widget = runtime.CreateObject(name).Add<Widget>();
        widget.Place(Vector2.Zero, Vector2.Zero, centre, size);
        var window = widget.Owner.Add<ViewWindow>();
        window.RoundShare = round;
        return window;
    }

    // Window centre and size in reference units, the picture's size; the window expected in the picture's whole pixels.
    [Theory]
    [InlineData(640f, 360f, 720f, 720f, 1280, 720, 280, 0, 720, 720)]        // the scope's lens, centred
    [InlineData(640.4f, 360f, 720f, 720f, 1280, 720, 280, 0, 721, 720)]      // off the pixel grid: grown, never shrunk
    [InlineData(640f, 360f, 720f, 720f, 2560, 1440, 560, 0, 1440, 1440)]     // a picture twice the screen's size
    [InlineData(100f, 100f, 400f, 400f, 1280, 720, 0, 420, 300, 300)]        // hanging off the bottom left: kept on the picture
    public void The_window_is_its_widgets_rectangle_in_the_pictures_pixels(float cx, float cy, float w, float h, int width, int height, int x, int y, int ww, int wh)
    {
        var runtime = new GameRuntime();
        Window(runtime, "Lens", new Vector2(cx, cy), new Vector2(w, h), 0.46f);

        var window = ScreenWindow.Of(runtime.Rendering.Windows, width, height);

        Assert.Equal(new ScreenWindow(x, y, ww, wh, 0.46f), window);
        Assert.False(window.IsWhole(width, height));
    }

    [Fact]
    public void Hidden_or_absent_windows_leave_the_whole_picture_and_two_leave_where_both_let_the_world_through()
    {
        var runtime = new GameRuntime();
        Assert.True(ScreenWindow.Of(runtime.Rendering.Windows, 1280, 720).IsWhole(1280, 720));

        var lens = Window(runtime, "Lens", new Vector2(640f, 360f), new Vector2(720f, 720f), 0.46f);
        lens.Owner.SetActive(false);
        Assert.Equal(new ScreenWindow(0, 0, 1280, 720, 0f), ScreenWindow.Of(runtime.Rendering.Windows, 1280, 720));

        lens.Owner.SetActive(true);
        Window(runtime, "Bar", new Vector2(640f, 600f), new Vector2(1280f, 240f));
        // Screen rows count from the top: the bar's lower edge is row 240, the lens's top row 0.
        Assert.Equal(new ScreenWindow(280, 0, 720, 240, 0f), ScreenWindow.Of(runtime.Rendering.Windows, 1280, 720));

        runtime.Destroy(lens.Owner);
        runtime.RunFrame(1f / 60f);
        Assert.Equal(new ScreenWindow(0, 0, 1280, 240, 0f), ScreenWindow.Of(runtime.Rendering.Windows, 1280, 720));
    }

    [Theory]
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(0.25f, 0.5f, true)]   // inside the window, near its left edge
    [InlineData(0.2f, 0.5f, false)]   // in the picture, left of the window
    [InlineData(0.8f, 0.1f, false)]   // right of the window
    [InlineData(0.5f, 0.98f, true)]   // the window is the picture's whole height
    public void A_volume_through_a_window_holds_only_what_the_window_shows(float u, float v, bool inside)
    {
        var rt = new GameRuntime();
        var obj = rt.CreateObject("Camera");
        obj.Position = new Vector3(2f, 1f, -4f);
        obj.EulerAngles = new Vector3(10f, 25f, 5f);
        var cam = obj.Add<Camera>();
        // The middle square of a 1280 × 720 picture: x from 280 to 1000 pixels.
        var window = new ScreenWindow(280, 0, 720, 720, 0f);
        var (min, max) = window.Device(1280, 720);
        var volume = ViewVolume.From(obj.Position, obj.Rotation, Lens.Of(cam, cam.Aspect), min, max);

        foreach (float depth in new[] { 1f, 30f, 900f })
        {
            var ray = cam.ScreenPointToRay(new Vector2(u * 1280f, v * 720f));
            var local = obj.InverseTransformDirection(ray.Direction);
            var point = ray.Origin + ray.Direction * (depth / local.Z);
            Assert.True(inside == volume.Touches(point, 0f), $"at {depth} m deep");
        }
    }

    [Fact]
    public void The_draw_list_culls_to_the_window_while_it_is_shown()
    {
        var f = new DrawListFixture();
        var middle = f.Add("Middle", new Vector3(0f, 0f, 40f));
        // 30 m to the side at 40 m: inside the 16:9 view (half width 41 m there), outside its middle square (23 m).
        var side = f.Add("Side", new Vector3(30f, 0f, 40f));
        var lens = Window(f.Runtime, "Lens", new Vector2(640f, 360f), new Vector2(720f, 720f), 0.46f);

        var list = f.Build();
        var view = list.Views[0];
        Assert.Equal(new ScreenWindow(280, 0, 720, 720, 0.46f), list.Window);
        Assert.True(DrawListFixture.Draws(view, middle));
        Assert.False(DrawListFixture.Draws(view, side));

        lens.Owner.SetActive(false);
        view = f.View();
        Assert.True(DrawListFixture.Draws(view, middle) && DrawListFixture.Draws(view, side));
    }

    [Fact]
    public void The_shadow_box_fits_round_the_window_with_the_whole_views_reach()
    {
        // A low zoom: at the top zooms the box is as long as the reach whatever the width, and barely narrows.
        var lens = Lens.Of(30f, 16f / 9f, 0.1f, 1500f);
        var sun = Vector3.Normalize(new Vector3(0.3f, -1f, 0.6f));
        var whole = ShadowField.Fit(Vector3.Zero, Quaternion.Identity, lens, sun, 1024);
        var square = ShadowField.Fit(Vector3.Zero, Quaternion.Identity, lens, sun, 1024, lens.Within(new Vector2(-0.5625f, -1f), new Vector2(0.5625f, 1f)));

        Assert.Equal(whole.Distance, square.Distance);
        Assert.True(square.HalfSize < whole.HalfSize * 0.95f, $"{square.HalfSize} against {whole.HalfSize}");
        // The window's lens is the square middle of the view: the same height, as wide as high.
        var within = lens.Within(new Vector2(-0.5625f, -1f), new Vector2(0.5625f, 1f));
        Assert.Equal((30f, 1f), (within.FieldOfView, within.Aspect), new ToleranceComparer(1e-3f));
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) <= tolerance && MathF.Abs(a.Item2 - b.Item2) <= tolerance;

        public int GetHashCode((float, float) obj) => 0;
    }
}
