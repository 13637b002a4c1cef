/*
 * Checks the two calculations that tell whether draws touch the same pixels. ReadyPixels.Box turns
 * a drawn rectangle into the whole pixels it may shade, cut to the screen, and ReadyPixels.Overlap
 * says whether two such boxes share a pixel. A box that is too small, or an overlap that is
 * missed, would let draws that affect each other pass as separate.
 */
using Raylib_cs;
using Savanna.Desktop.Ui;

namespace Savanna.Desktop.Tests.Ui;

public sealed class ReadyPixelsTests
{
    /// <summary>
    /// Left and top round down, right and bottom round up, and then the screen cuts: 10.6 to 15.7
    /// becomes 10 to 16, a width of 6. Beyond the right edge the left side stops at 320 with no
    /// width left. A rectangle without width, or with a NaN, gives the box of zeros.
    /// </summary>
    public static TheoryData<string, Rectangle, int, int, int, int> Boxes() => new()
    {
        // name, drawn into (pixels), the box of whole pixels it may shade on a 320 × 180 screen
        { "whole pixels", new Rectangle(10f, 20f, 30f, 40f), 10, 20, 30, 40 },
        { "between pixels, every pixel it reaches", new Rectangle(10.6f, 20.2f, 5.1f, 3.3f), 10, 20, 6, 4 },
        { "less than a pixel", new Rectangle(7.4f, 9.4f, 0.2f, 0.2f), 7, 9, 1, 1 },
        { "cut at the top left", new Rectangle(-5.5f, -3.2f, 20f, 10f), 0, 0, 15, 7 },
        { "cut at the bottom right", new Rectangle(310.5f, 175.5f, 20f, 20f), 310, 175, 10, 5 },
        { "off the screen", new Rectangle(400f, 50f, 20f, 20f), 320, 50, 0, 20 },
        { "no width", new Rectangle(10f, 10f, 0f, 20f), 0, 0, 0, 0 },
        { "not a number", new Rectangle(float.NaN, 10f, 5f, 5f), 0, 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void A_draws_box_holds_every_pixel_it_may_shade_and_no_more(string name, Rectangle drawn, int x, int y, int w, int h)
    {
        var box = ReadyPixels.Box(drawn, 320, 180);
        Assert.True((box.X, box.Y, box.Width, box.Height) == (x, y, w, h), $"{name}: {box}");
    }

    /// <summary>
    /// The right and bottom edges are exclusive: a box from 0 with width 10 ends at pixel 9, so one
    /// that starts at 10 is clear of it and one that starts at 9 is not. An empty box shares
    /// nothing, even when it lies inside another.
    /// </summary>
    public static TheoryData<string, int[], int[], bool> Pairs() => new()
    {
        // name, two boxes (x, y, width, height), whether they share a pixel
        { "the same", new[] { 0, 0, 10, 10 }, new[] { 0, 0, 10, 10 }, true },
        { "side by side", new[] { 0, 0, 10, 10 }, new[] { 10, 0, 10, 10 }, false },
        { "one pixel shared", new[] { 0, 0, 10, 10 }, new[] { 9, 9, 10, 10 }, true },
        { "one above the other", new[] { 0, 0, 10, 10 }, new[] { 0, 10, 10, 10 }, false },
        { "one inside the other", new[] { 0, 0, 10, 10 }, new[] { 3, 3, 2, 2 }, true },
        { "an empty one", new[] { 0, 0, 10, 10 }, new[] { 3, 3, 0, 2 }, false },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Draws_whose_boxes_share_a_pixel_are_made_apart(string name, int[] a, int[] b, bool overlap)
    {
        var p = new PixelRect(a[0], a[1], a[2], a[3]);
        var q = new PixelRect(b[0], b[1], b[2], b[3]);
        Assert.True(ReadyPixels.Overlap(p, q) == overlap, name);
        // Asked both ways round, as the answer must not depend on which draw comes first.
        Assert.True(ReadyPixels.Overlap(q, p) == overlap, name);
    }
}
