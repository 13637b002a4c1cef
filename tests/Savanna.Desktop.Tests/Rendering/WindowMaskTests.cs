/*
 * Checks by sampling pixels, not by comparing vertices, the triangles that WindowMask.Corners
 * writes to hide what lies outside a window's round hole. The first test asks for the triangles of
 * a window, then steps over the picture in sevens and lets Covered say whether each sampled pixel
 * is hidden. It counts three kinds of mistake: hole hidden, corner left open, and mask outside the
 * window. The second test holds that a window without a hole, or without width, gives no corners.
 */
using System.Numerics;
using Savanna.Desktop.Rendering;
using Savanna.Runtime.Rendering;

namespace Savanna.Desktop.Tests.Rendering;

public class WindowMaskTests
{
    /// <summary>True when a point (normalised device coordinates) lies in one of the mask's triangles.</summary>
    private static bool Covered(Vector3[] corners, int count, Vector2 p)
    {
        // Twice the signed area of a, b, p. The sign tells which side of the edge from a to b the
        // point is on, and zero means on the line.
        static float Cross(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
        for (int i = 0; i < count; i += 3)
        {
            var a = new Vector2(corners[i].X, corners[i].Y);
            var b = new Vector2(corners[i + 1].X, corners[i + 1].Y);
            var c = new Vector2(corners[i + 2].X, corners[i + 2].Y);
            float d1 = Cross(a, b, p), d2 = Cross(b, c, p), d3 = Cross(c, a, p);
            bool neg = d1 < 0f || d2 < 0f || d3 < 0f, pos = d1 > 0f || d2 > 0f || d3 > 0f;
            // Only mixed signs put the point outside, so the winding of a triangle does not matter
            // and a point on an edge counts as covered.
            if (!(neg && pos)) return true;
        }
        return false;
    }

    // The scope's lens in a 1280 × 720 and a 1920 × 1080 picture, and a lens off the middle.
    [Theory]
    [InlineData(280, 0, 720, 720, 1280, 720)]
    [InlineData(420, 0, 1080, 1080, 1920, 1080)]
    [InlineData(100, 50, 400, 400, 1280, 720)]
    public void The_mask_covers_the_corners_outside_the_hole_and_never_the_hole(int x, int y, int w, int h, int width, int height)
    {
        var window = new ScreenWindow(x, y, w, h, 0.46f);
        var corners = new Vector3[WindowMask.MaxCorners];
        int count = WindowMask.Corners(window, width, height, corners);
        Assert.True(count > 0 && count % 3 == 0);

        // The hole's radius is a share of the window's width: 0.46 of 720 is 331.2 pixels.
        float radius = 0.46f * w;
        var centre = new Vector2(x + w * 0.5f, y + h * 0.5f);
        int holeCovered = 0, cornerMissed = 0, outsideWindow = 0;
        for (int py = 0; py < height; py += 7)
        {
            for (int px = 0; px < width; px += 7)
            {
                var pixel = new Vector2(px + 0.5f, py + 0.5f);
                // Rows count downwards but device y points up, hence the flip: in a 720-high
                // picture the centre of row 0 becomes 1 - 0.5 / 720 * 2, about 0.9986.
                var ndc = new Vector2(pixel.X / width * 2f - 1f, 1f - pixel.Y / height * 2f);
                bool covered = Covered(corners, count, ndc);
                bool inWindow = pixel.X >= x && pixel.X <= x + w && pixel.Y >= y && pixel.Y <= y + h;
                float r = Vector2.Distance(pixel, centre);
                if (covered && !inWindow) outsideWindow++;
                if (covered && r < radius) holeCovered++;
                // A pixel clear of the circle by more than the polygon's bulge (under 1 %) is masked.
                if (inWindow && !covered && r > radius * 1.01f + 1f) cornerMissed++;
            }
        }
        Assert.Equal((0, 0, 0), (holeCovered, cornerMissed, outsideWindow));
    }

    [Fact]
    public void A_window_without_a_hole_needs_no_mask()
    {
        var corners = new Vector3[WindowMask.MaxCorners];
        Assert.Equal(0, WindowMask.Corners(new ScreenWindow(280, 0, 720, 720, 0f), 1280, 720, corners));
        Assert.Equal(0, WindowMask.Corners(new ScreenWindow(280, 0, 0, 720, 0.46f), 1280, 720, corners));
    }
}
