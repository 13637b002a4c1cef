using Raylib_cs;
using Savanna.Runtime;
using RaylibColor = Raylib_cs.Color;

namespace Savanna.Desktop.Ui;

/// <summary>
/// A rounded bar filled from the left, drawn as the pixels the rounded shape clipped to its filled
/// share (by whole pixels, as a scissor clips) would cover, without the scissor: each scissor flushes the
/// batch, and a flush waits for the software rasterizer. Taken for opaque colours when the clip falls on
/// the bar's straight middle and cuts nothing above or below; the caller clips the other cases.
/// </summary>
internal static class FilledBar
{
    /// <summary>
    /// The whole-pixel right edge the clip cuts at and the shape's corner radius, or null when the exact
    /// drawing does not apply: the clip's right edge inside a rounded end, or the clip's rows cutting the shape.
    /// </summary>
    public static (float ClipRight, float Radius)? Plan(Rect whole, Rect filled, float roundness, byte alpha)
    {
        if (alpha != 255 || roundness <= 0f || whole.Width < 1f || whole.Height < 1f) return null;
        // The corner radius as the rounded rectangle takes it from its roundness.
        float radius = MathF.Min(whole.Width, whole.Height) * roundness * 0.5f;
        int x0 = (int)MathF.Floor(filled.X), y0 = (int)MathF.Floor(filled.Y);
        float clipRight = x0 + (int)MathF.Ceiling(filled.Width);
        int clipRows = (int)MathF.Ceiling(filled.Height);
        // Rows whose centres the shape may cover (a centre on its edge counts, whichever way the card
        // rounds it); the clip must keep them all.
        int firstRow = (int)MathF.Ceiling(whole.Y - 0.5f), lastRow = (int)MathF.Floor(whole.YMax - 0.5f);
        if (filled.Y != whole.Y || filled.Height != whole.Height || firstRow < y0 || lastRow > y0 + clipRows - 1) return null;
        if (x0 > (int)MathF.Ceiling(whole.X - 0.5f)) return null;
        // Past the left rounded end and short of the right one: the clipped shape is the left end and a plain rectangle.
        if (clipRight < whole.X + 2f * radius || clipRight > whole.XMax - radius) return null;
        return (clipRight, radius);
    }

    /// <summary>Draws the clipped bar when <see cref="Plan"/> allows it; false leaves it to the caller.</summary>
    public static bool TryDraw(Rect whole, Rect filled, float roundness, int segments, RaylibColor colour)
    {
        if (Plan(whole, filled, roundness, colour.A) is not (float clipRight, float radius)) return false;
        // The left end as a rounded rectangle of the same corners (its right corners are painted over),
        // then the straight part to the clip; opaque, so the overlap paints the same pixels twice.
        Raylib.DrawRectangleRounded(new Rectangle(whole.X, whole.Y, 2f * radius, whole.Height), 1f, segments, colour);
        Raylib.DrawRectangleRec(new Rectangle(whole.X + radius, whole.Y, clipRight - (whole.X + radius), whole.Height), colour);
        return true;
    }
}
