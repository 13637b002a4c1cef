/*
 * Checks widget geometry and drawing order against a headless runtime built by UiFixture. Widgets
 * are placed with anchors, an offset, a size and a pivot, then read back as CanvasRect (canvas
 * units, y up from the bottom left) or ScreenRect (pixels, y down from the top left). No test
 * steps a frame, so rectangles and draw order have to follow placement, movement and activation as
 * soon as they are read.
 */
using System.Numerics;
using Savanna.Runtime.UI;

namespace Savanna.Runtime.Tests.UI;

public class LayoutTests
{
    // A 200 × 100 box anchored to the bottom-right corner, 20 units in from both edges, and a
    // child stretched over its upper half: at 1920 × 1080 everything is 1.5 times as large; on a
    // 2560 × 720 screen the scale stays 1 and the canvas is wider, so the corner moves right.
    [Theory]
    [InlineData(1280, 720, 1060f, 600f, 200f, 100f, 1060f, 600f, 200f, 50f)]
    [InlineData(1920, 1080, 1590f, 900f, 300f, 150f, 1590f, 900f, 300f, 75f)]
    [InlineData(2560, 720, 2340f, 600f, 200f, 100f, 2340f, 600f, 200f, 50f)]
    public void Anchored_widgets_scale_with_the_screen(int width, int height,
        float x, float y, float w, float h, float cx, float cy, float cw, float ch)
    {
        var f = new UiFixture(width, height);
        var box = f.Runtime.CreateObject("Box").Add<Image>();
        // With anchor and pivot both at the bottom right, the offset sets the box's own corner. At
        // 1280 × 720 its right edge is 1280 - 20 = 1260 and its left 1060; its top is 20 + 100 =
        // 120 up, which is 720 - 120 = 600 from the top.
        box.Place(Vector2.UnitX, Vector2.UnitX, new Vector2(-20f, 20f), new Vector2(200f, 100f), pivot: new Vector2(1f, 0f));
        var top = f.Runtime.CreateObject("Top", box.Owner).Add<Text>();
        top.Place(new Vector2(0f, 0.5f), Vector2.One, Vector2.Zero, Vector2.Zero);

        Assert.Equal(new Rect(x, y, w, h), Round(box.ScreenRect));
        Assert.Equal(new Rect(cx, cy, cw, ch), Round(top.ScreenRect));
        // Scale follows height alone, which is why the 2560 × 720 row keeps its sizes.
        Assert.Equal(f.Runtime.Ui.Scale * Screen.ReferenceHeight, height, 3);
    }

    [Fact]
    public void Moving_a_widgets_object_moves_the_widget_and_its_children_with_it()
    {
        var f = new UiFixture(1920, 1080);
        var box = f.Runtime.CreateObject("Box").Add<Image>();
        box.Place(Vector2.Zero, Vector2.Zero, new Vector2(100f, 100f), new Vector2(50f, 50f), pivot: Vector2.Zero);
        var child = f.Runtime.CreateObject("Child", box.Owner).Add<Text>();
        child.Stretch();
        // The object's position is added to the placed rectangle: 100 - 1000 = -900 and 100 + 20 =
        // 120. The z of 5 has no effect, and the result is not clamped to the screen.
        box.Owner.LocalPosition = new Vector3(-1000f, 20f, 5f);

        Assert.Equal(new Rect(-900f, 120f, 50f, 50f), box.CanvasRect);
        Assert.Equal(box.CanvasRect, child.CanvasRect);
    }

    [Fact]
    public void Pointer_and_canvas_points_agree_with_screen_rectangles()
    {
        var f = new UiFixture(1920, 1080);
        var img = f.Runtime.CreateObject("Img").Add<Image>();
        img.Place(Vector2.Zero, Vector2.Zero, new Vector2(100f, 100f), new Vector2(50f, 50f), pivot: Vector2.Zero);
        var screen = img.ScreenRect; // top-left origin
        // PointerToCanvas expects pixels measured up from the bottom, ScreenToCanvas pixels
        // measured down from the top. The box's centre is 187.5 pixels up but 892.5 down, so
        // mixing the origins would give canvas y 595, outside 100 to 150.
        var centreFromBottom = new Vector2(screen.Center.X, 1080f - screen.Center.Y);
        Assert.True(img.CanvasRect.Contains(f.Runtime.Ui.PointerToCanvas(centreFromBottom)));
        Assert.True(img.CanvasRect.Contains(f.Runtime.Ui.ScreenToCanvas(screen.Center)));
    }

    [Fact]
    public void Drawing_order_is_roots_by_creation_then_children_depth_first()
    {
        var f = new UiFixture();
        var rt = f.Runtime;
        var hud = rt.CreateObject("Hud").Add<Image>();
        var menu = rt.CreateObject("Menu").Add<Image>();
        var title = rt.CreateObject("Title", menu.Owner).Add<Text>();
        // Its buttons must still be reached in the walk, between Title and Hidden.
        var group = rt.CreateObject("Group", menu.Owner); // no widget of its own
        var first = rt.CreateObject("First", group).Add<Button>();
        var label = rt.CreateObject("Label", first.Owner).Add<Text>();
        var second = rt.CreateObject("Second", group).Add<Button>();
        var hidden = rt.CreateObject("Hidden", menu.Owner).Add<Image>();
        var child = rt.CreateObject("UnderHidden", hidden.Owner).Add<Text>();
        hidden.Owner.SetActive(false);
        // A root made inactive and shown later keeps its place by creation.
        var late = rt.CreateObject("Late");
        late.SetActive(false);
        // Added while the object is inactive, and shown only after Loose exists, yet expected
        // before Loose.
        var lateImage = late.Add<Image>();
        var loose = rt.CreateObject("Loose").Add<Text>();
        late.SetActive(true);
        // A disabled widget is not drawn, but its children are.
        menu.Enabled = false;

        var order = rt.Ui.DrawOrder().Select(w => w.Owner.Name).ToArray();

        Assert.Equal(new[] { "Hud", "Title", "First", "Label", "Second", "Late", "Loose" }, order);
        Assert.NotNull(child);
        Assert.NotNull(lateImage);
        Assert.NotNull(title);
        Assert.NotNull(label);
        Assert.NotNull(second);
        Assert.NotNull(hud);
        Assert.NotNull(loose);
    }

    /// <summary>
    /// Scaling leaves small float errors, and rectangles are compared exactly, so both are trimmed
    /// to two decimals first.
    /// </summary>
    private static Rect Round(Rect r) => new(MathF.Round(r.X, 2), MathF.Round(r.Y, 2), MathF.Round(r.Width, 2), MathF.Round(r.Height, 2));
}
