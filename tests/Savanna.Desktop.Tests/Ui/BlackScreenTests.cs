/*
 * Checks the record BlackScreen keeps of which blocks of the frame are still black. Reset gives
 * the frame's size and makes everything black, Drawn and DrawnAll take blocks away, and Black
 * answers whether a rectangle of whole pixels is untouched. The answer may err only towards not
 * black: blocks that a drawing merely comes close to are lost as well.
 */
using System.Numerics;
using Savanna.Desktop.Ui;
using Savanna.Runtime;

namespace Savanna.Desktop.Tests.Ui;

public sealed class BlackScreenTests
{
    /// <summary>
    /// A drawing reaches one pixel beyond its edges. From 40, a width of 16 ends at 56, or 57 with
    /// the spare pixel, short of the block at 64; a width of 23.5 ends at 63.5, or 64.5, and takes
    /// it.
    /// </summary>
    public static TheoryData<string, Rect, int, int, int, int, bool> Rects() => new()
    {
        // name, drawn (pixels), asked (x, y, width, height in whole pixels), still black
        { "the same pixels", new Rect(40f, 40f, 16f, 16f), 40, 40, 16, 16, false },
        { "far off", new Rect(40f, 40f, 16f, 16f), 200, 100, 8, 8, true },
        { "the next block along, beyond the pixel to spare", new Rect(40f, 40f, 16f, 16f), 64, 40, 8, 8, true },
        { "a pixel short of the next block reaches it", new Rect(40f, 40f, 23.5f, 16f), 64, 40, 8, 8, false },
        { "between pixels, a corner touching a block", new Rect(30.2f, 30.2f, 1f, 1f), 24, 24, 8, 8, false },
        { "nothing drawn for a zero size", new Rect(40f, 40f, 0f, 16f), 40, 40, 8, 8, true },
        { "partly off the frame", new Rect(-50f, -50f, 60f, 60f), 0, 0, 8, 8, false },
    };

    [Theory]
    [MemberData(nameof(Rects))]
    public void A_rectangle_drawn_on_takes_its_blocks_from_the_black(string name, Rect drawn, int x, int y, int w, int h, bool black)
    {
        var asked = new PixelRect(x, y, w, h);
        var screen = new BlackScreen();
        screen.Reset(320, 180);
        // Makes sure that a later loss of black comes from the drawing and not from Reset.
        Assert.True(screen.Black(asked), $"{name}: not black before anything was drawn");
        screen.Drawn(drawn);
        Assert.True(screen.Black(asked) == black, name);
    }

    [Fact]
    public void A_disc_takes_only_the_blocks_it_reaches_and_a_new_frame_gives_them_back()
    {
        var screen = new BlackScreen();
        screen.Reset(400, 400);
        // The circle's top is at 200 - 90 = 110. The corner block from 104 to 112 comes no nearer
        // to the centre than about 124, so it stays black although the rectangle covers it.
        screen.Drawn(new Rect(100f, 100f, 200f, 200f), new Vector2(200f, 200f), 90f);
        Assert.False(screen.Black(new PixelRect(196, 196, 8, 8)));
        Assert.False(screen.Black(new PixelRect(200, 112, 8, 8))); // just inside the top of the circle
        Assert.True(screen.Black(new PixelRect(104, 104, 8, 8))); // the rectangle's corner, outside the circle
        Assert.True(screen.Black(new PixelRect(200, 40, 8, 8))); // above the rectangle
        screen.Reset(400, 400);
        Assert.True(screen.Black(new PixelRect(196, 196, 8, 8)));
        screen.DrawnAll();
        Assert.False(screen.Black(new PixelRect(392, 392, 8, 8)));
    }
}
