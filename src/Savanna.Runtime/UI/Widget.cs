using System.Numerics;

namespace Savanna.Runtime.UI;

/// <summary>
/// A rectangle of the user interface, anchored inside its parent widget (or the whole canvas).
/// Units are those of the 1280 × 720 reference layout; y grows upwards, as anchored positions do.
/// A panel is simply a widget whose object is shown and hidden.
/// </summary>
public class Widget : Behaviour
{
    /// <summary>Lower-left anchor as a fraction of the parent rectangle.</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    /// <summary>Upper-right anchor as a fraction of the parent rectangle.</summary>
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point of the widget, as a fraction of its own size, that sits at the anchored position.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchor point, in reference units.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size added to the anchors' span, in reference units (the size itself when both anchors coincide).</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 30f);

    /// <summary>Whether the pointer stops at this widget (and so does not reach the world or widgets below).</summary>
    public bool BlocksPointer { get; set; } = true;

    /// <summary>
    /// A control that stays on screen while the player aims (pause, reload, the zoom slider): it still
    /// takes clicks, but it does not make the interface want the pointer, so the desktop keeps the cursor
    /// locked for mouse look while it is shown. False by default.
    /// </summary>
    public bool IsHudControl { get; set; }

    /// <summary>
    /// Drawing layer of a top-level widget: higher layers are drawn over lower ones, and so take the
    /// pointer first, whenever their objects were made (ads kept across scenes lie over each scene's
    /// panels). 0 by default; ignored below the top level.
    /// </summary>
    public int SortOrder { get; set; }

    /// <summary>
    /// A dialog over other widgets: while it is shown, the keys and the gamepad walk only its own
    /// controls and those drawn over it (the topmost such widget wins), as the pointer cannot reach
    /// what it covers either.
    /// </summary>
    public bool Modal { get; set; }

    /// <summary>
    /// The widget's rectangle on the canvas, in reference units, origin bottom left. Its object's local
    /// position (x, y; zero unless something moves the object) shifts it too, so an object moved by a
    /// tween carries its widget, and the widget's children, with it.
    /// </summary>
    public Rect CanvasRect
    {
        get
        {
            var parent = Owner.Parent?.FindInParents<Widget>();
            Rect p = parent is null ? Runtime.Ui.CanvasRect : parent.CanvasRect;
            float minX = p.X + p.Width * AnchorMin.X, maxX = p.X + p.Width * AnchorMax.X;
            float minY = p.Y + p.Height * AnchorMin.Y, maxY = p.Y + p.Height * AnchorMax.Y;
            float w = maxX - minX + SizeDelta.X, h = maxY - minY + SizeDelta.Y;
            var moved = Owner.LocalPosition;
            float ax = minX + (maxX - minX) * Pivot.X + AnchoredPosition.X + moved.X;
            float ay = minY + (maxY - minY) * Pivot.Y + AnchoredPosition.Y + moved.Y;
            return new Rect(ax - w * Pivot.X, ay - h * Pivot.Y, w, h);
        }
    }

    /// <summary>The widget's rectangle in screen pixels, origin top left (the renderer's frame).</summary>
    public Rect ScreenRect => Runtime.Ui.CanvasToScreen(CanvasRect);

    /// <summary>Places the widget by anchors in one go; handy for scene builders.</summary>
    public Widget Place(Vector2 anchorMin, Vector2 anchorMax, Vector2 anchoredPosition, Vector2 sizeDelta, Vector2? pivot = null)
    {
        AnchorMin = anchorMin;
        AnchorMax = anchorMax;
        AnchoredPosition = anchoredPosition;
        SizeDelta = sizeDelta;
        if (pivot is Vector2 p) Pivot = p;
        return this;
    }

    /// <summary>Widgets register with the interface; a derived widget that overrides this must call it.</summary>
    protected internal override void Created() => Runtime.Ui.Register(this);

    /// <summary>A derived widget that overrides this must call it.</summary>
    protected internal override void Destroyed() => Runtime.Ui.Unregister(this);

    /// <summary>Stretches the widget over its whole parent.</summary>
    public Widget Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = Vector2.Zero;
        return this;
    }
}
