using System.Numerics;
using Savanna.Runtime.UI;

namespace Savanna.Runtime.Rendering;

/// <summary>
/// The only part of the screen the world shows through while it is shown: an opaque picture over the
/// world (the scope's black surround) covers the rest. Put on the object of the widget that frames the
/// hole; the frame's world views are then culled to the window and shade no pixel outside it.
/// </summary>
public sealed class ViewWindow : Behaviour
{
    /// <summary>
    /// Radius of a round hole in the window, as a share of the window's smaller side; 0 (the default) when
    /// the whole rectangle shows the world. Only corners wholly outside the circle are left dark.
    /// </summary>
    public float RoundShare { get; set; }

    /// <summary>The window in screen pixels, origin top left: its widget's rectangle, or the whole screen without one.</summary>
    public Rect ScreenRect => Owner.Find<Widget>() is { } w ? w.ScreenRect : new Rect(0f, 0f, Runtime.Screen.Width, Runtime.Screen.Height);

    protected internal override void Created() => Runtime.Rendering.WindowList.Add(this);

    protected internal override void Destroyed() => Runtime.Rendering.WindowList.Remove(this);
}

/// <summary>
/// Where on a picture the world is drawn this frame: a rectangle of whole pixels (origin top left) and,
/// inside it, optionally a round hole; outside, something opaque lies over the world.
/// </summary>
public readonly record struct ScreenWindow(int X, int Y, int Width, int Height, float RoundShare)
{
    /// <summary>True when the window is the whole picture of the given size, so nothing needs cutting.</summary>
    public bool IsWhole(int width, int height) => X <= 0 && Y <= 0 && X + Width >= width && Y + Height >= height && RoundShare <= 0f;

    /// <summary>
    /// The frame's window from the shown view windows: where they all let the world through, grown to
    /// whole pixels and kept on the picture; the whole picture when none is shown. A round hole is kept
    /// only from a single window (crossing holes are not worth the trouble).
    /// </summary>
    public static ScreenWindow Of(IReadOnlyList<ViewWindow> windows, int width, int height)
    {
        float x0 = 0f, y0 = 0f, x1 = width, y1 = height;
        float round = 0f;
        int shown = 0;
        for (int i = 0; i < windows.Count; i++)
        {
            var w = windows[i];
            if (!w.IsActiveAndEnabled) continue;
            var r = w.ScreenRect;
            // The interface lays out on the runtime's screen; the picture may be drawn at another size.
            var screen = w.Runtime.Screen;
            float sx = width / (float)Math.Max(1, screen.Width), sy = height / (float)Math.Max(1, screen.Height);
            if (!(r.Width > 0f && r.Height > 0f) || !float.IsFinite(r.X + r.Y + r.Width + r.Height)) continue;
            x0 = MathF.Max(x0, r.X * sx);
            y0 = MathF.Max(y0, r.Y * sy);
            x1 = MathF.Min(x1, r.XMax * sx);
            y1 = MathF.Min(y1, r.YMax * sy);
            round = w.RoundShare;
            shown++;
        }
        if (shown == 0) return new ScreenWindow(0, 0, width, height, 0f);
        int ix = (int)MathF.Floor(x0), iy = (int)MathF.Floor(y0);
        int iw = Math.Max(0, (int)MathF.Ceiling(x1) - ix), ih = Math.Max(0, (int)MathF.Ceiling(y1) - iy);
        return new ScreenWindow(ix, iy, iw, ih, shown == 1 && round > 0f ? round : 0f);
    }

    /// <summary>The window on the picture in normalised device coordinates: x from −1 (left) to 1, y from −1 (bottom) to 1.</summary>
    public (Vector2 Min, Vector2 Max) Device(int width, int height)
    {
        float w = Math.Max(1, width), h = Math.Max(1, height);
        var min = new Vector2(X / w * 2f - 1f, 1f - (Y + Height) / h * 2f);
        var max = new Vector2((X + Width) / w * 2f - 1f, 1f - Y / h * 2f);
        return (Vector2.Clamp(min, -Vector2.One, Vector2.One), Vector2.Clamp(max, -Vector2.One, Vector2.One));
    }
}
