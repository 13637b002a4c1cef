/*
 * Checks how ScaledPictures prepares an enlarged copy of a picture and splits it into rectangles
 * to draw. Grid places the copy on whole pixels, ShownRuns lists the parts where something shows,
 * SplitOpaque sorts those by whether they need blending, and Cover joins runs into fewer
 * rectangles. The tests make small pictures and compare the results pixel by pixel, so they hold
 * however the runs are cut. Each class below covers one stage, the first also the choice of
 * pictures to copy.
 */
using System.Numerics;
using Savanna.Desktop.Ui;
using Savanna.Runtime;

namespace Savanna.Desktop.Tests.Ui;

public sealed class ScaledPicturesTests
{
    /// <summary>A picture clear inside a circle of <paramref name="clearRadius"/> texels round its middle, opaque outside.</summary>
    private static Color[] Ring(int size, float clearRadius)
    {
        var px = new Color[size * size];
        // The middle in texel indices: for 64 texels it is 31.5, halfway between 31 and 32.
        float c = size / 2f - 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float r = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
                // The comparison is strict, so a clear radius of 0 leaves the whole picture
                // opaque.
                px[y * size + x] = r < clearRadius ? Color.Clear : Color.Black;
            }
        }
        return px;
    }

    /// <summary>
    /// Marks the runs on a grid of w by h pixels. A pixel met twice fails, since blending it twice
    /// would change its colour, and a run that leaves the grid fails with an index out of range.
    /// </summary>
    private static bool[,] Covered(List<PixelRect> runs, int w, int h)
    {
        var covered = new bool[w, h];
        foreach (var r in runs)
        {
            for (int y = r.Y; y < r.Y + r.Height; y++)
            {
                for (int x = r.X; x < r.X + r.Width; x++)
                {
                    Assert.False(covered[x, y], $"pixel {x},{y} is drawn twice");
                    covered[x, y] = true;
                }
            }
        }
        return covered;
    }

    /// <summary>
    /// Sizes that are no multiple of the block leave a cut block at the right and bottom, and the
    /// offsets put the picture between pixels, which shifts the texels each pixel reads.
    /// </summary>
    public static TheoryData<string, int, float, float, float, float> Draws() => new()
    {
        // name, texture side, clear radius (texels), drawn side, offset x, offset y
        { "opaque, drawn at its size", 64, 0f, 64f, 0f, 0f },
        { "opaque, drawn larger than a whole number of blocks", 60, 0f, 101f, 0f, 0f },
        { "a lens magnified", 128, 50f, 180f, 0f, 0f },
        { "a lens magnified off the pixel grid", 128, 50f, 181.5f, 0.25f, 0.75f },
        { "a lens drawn at a width not a multiple of the block", 100, 40f, 157f, 0.5f, 0f },
    };

    /// <summary>
    /// Every pixel the filter could colour is drawn, exactly once; what is left out is only where every
    /// texel within reach is clear.
    /// </summary>
    [Theory]
    [MemberData(nameof(Draws))]
    public void Drawn_parts_cover_every_pixel_that_shows(string name, int side, float clearRadius, float drawn, float ox, float oy)
    {
        var pixels = Ring(side, clearRadius);
        var dst = new Rect(10f + ox, 20f + oy, drawn, drawn);
        // The grid can be larger than the drawing: 181.5 pixels from 10.25 end at 191.75, so the
        // copy spans 10 to 192, which is 182 pixels.
        var (_, _, w, h, offset) = ScaledPictures.Grid(dst);
        var runs = new List<PixelRect>();
        ScaledPictures.ShownRuns(side, side, pixels, w, h, offset, drawn, drawn, runs);
        var covered = Covered(runs, w, h);
        // Texels per screen pixel, below 1 when magnified: 128 / 180 is about 0.71.
        float scale = side / drawn;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                // A drawn pixel that turns out clear costs only time, so it is not checked here;
                // the total at the end limits the waste.
                if (covered[x, y]) continue;
                // Where bilinear filtering reads for this pixel's centre: the four texels round it.
                float u = (x + 0.5f - offset.X) * scale - 0.5f, v = (y + 0.5f - offset.Y) * scale - 0.5f;
                for (int ty = (int)MathF.Floor(v); ty <= (int)MathF.Floor(v) + 1; ty++)
                {
                    for (int tx = (int)MathF.Floor(u); tx <= (int)MathF.Floor(u) + 1; tx++)
                    {
                        // Beyond the edge the nearest edge texel is read, so the outermost pixels
                        // are judged by the picture's own border.
                        var t = pixels[Math.Clamp(ty, 0, side - 1) * side + Math.Clamp(tx, 0, side - 1)];
                        Assert.True(t.A <= 0f, $"{name}: pixel {x},{y} is left out but reads texel {tx},{ty}");
                    }
                }
            }
        }
        // An opaque picture must be drawn whole. In the lens pictures the clear circle takes about
        // half the area (50 texels of radius in 128 make 48 %), so 85 % leaves room for the blocks
        // along its rim.
        if (clearRadius <= 0f) Assert.Equal(w * h, runs.Sum(r => r.Width * r.Height));
        else Assert.True(runs.Sum(r => r.Width * r.Height) < w * h * 0.85, $"{name}: the clear middle is drawn anyway");
    }

    [Fact]
    public void A_picture_clear_throughout_draws_nothing()
    {
        var runs = new List<PixelRect>();
        ScaledPictures.ShownRuns(32, 32, new Color[32 * 32], 64, 64, Vector2.Zero, 64f, 64f, runs);
        // Clear rows must add no run at all, not runs of zero width.
        Assert.Empty(runs);
    }

    [Fact]
    public void An_opaque_picture_is_one_run_per_row_of_blocks()
    {
        var px = Enumerable.Repeat(Color.White, 16 * 16).ToArray();
        var runs = new List<PixelRect>();
        ScaledPictures.ShownRuns(16, 16, px, 83, 41, Vector2.Zero, 83f, 41f, runs);
        // Division rounded up: with blocks of 8, 41 rows of pixels make (41 + 7) / 8 = 6 rows of
        // blocks.
        Assert.Equal((41 + ScaledPictures.Block - 1) / ScaledPictures.Block, runs.Count);
        Assert.All(runs, r => Assert.Equal((0, 83), (r.X, r.Width)));
        // The last row is cut to the copy's height, so with blocks of 8 its run is one pixel high.
        Assert.Equal(41, runs[^1].Y + runs[^1].Height);
    }

    /// <summary>
    /// Both axes must be at least as large as the texture's: 400 by 300 from 512 by 256 grows in
    /// height but shrinks in width, and is refused.
    /// </summary>
    [Theory]
    [InlineData(720f, 720f, 512, 512, true)] // the lens on a 720-pixel-high window
    [InlineData(1280f, 720f, 960, 540, true)] // the title picture
    [InlineData(512f, 512f, 512, 512, true)] // at its own size
    [InlineData(88f, 88f, 96, 96, false)] // the hip crosshair, drawn smaller: the mipmaps keep it smooth
    [InlineData(400f, 300f, 512, 256, false)] // smaller along one axis
    [InlineData(120f, 120f, 16, 16, false)] // too small on screen to pay for a copy
    public void Only_large_magnified_pictures_are_copied(float w, float h, int tw, int th, bool wanted) =>
        Assert.Equal(wanted, ScaledPictures.Wanted(new Rect(0f, 0f, w, h), tw, th));

    /// <summary>
    /// Left and top round down, right and bottom round up, and the offset is what the rounding took
    /// off. From -3.5 to 6.5 the copy spans -4 to 7, 11 pixels with offset 0.5; cutting towards
    /// zero would start at -3 and lose the first half pixel.
    /// </summary>
    [Theory]
    [InlineData(280f, 0f, 720f, 720f, 280, 0, 720, 720, 0f, 0f)]
    [InlineData(280.5f, 10.25f, 720f, 719.5f, 280, 10, 721, 720, 0.5f, 0.25f)]
    [InlineData(-3.5f, 0f, 10f, 10f, -4, 0, 11, 10, 0.5f, 0f)]
    public void The_copy_sits_on_whole_pixels(float x, float y, float w, float h, int gx, int gy, int gw, int gh, float ox, float oy)
    {
        var (px, py, pw, ph, offset) = ScaledPictures.Grid(new Rect(x, y, w, h));
        Assert.Equal((gx, gy, gw, gh), (px, py, pw, ph));
        Assert.Equal(new Vector2(ox, oy), offset);
    }
}

/// <summary>
/// SplitOpaque sorts whole blocks into three lists, and one pixel decides: a single one that is not
/// opaque makes its block blended, and a single coloured one keeps an opaque block out of the black
/// list.
/// </summary>
public sealed class OpaqueSplitTests
{
    private static readonly uint Clear = ScaledPictures.Rgba(0, 3, 5, 0);
    private static readonly uint Black = ScaledPictures.Rgba(0, 0, 0, 255);
    private static readonly uint Grey = ScaledPictures.Rgba(26, 26, 28, 255);
    /// <summary>
    /// Alpha 140 of 255, so it has to be blended with what lies behind.
    /// </summary>
    private static readonly uint Glass = ScaledPictures.Rgba(0, 3, 5, 140);

    public static TheoryData<string, int, int, int> Pictures() => new()
    {
        // name, copy width, height, which pixel picture (see Pixel)
        { "black all round, glass in the middle", 64, 40, 0 },
        { "a width not a multiple of the block", 61, 37, 0 },
        { "stripes of grey and black a block wide", 48, 16, 1 },
        { "one glass pixel in an otherwise black block", 32, 8, 2 },
    };

    /// <summary>
    /// At 61 by 37 the glass of picture 0 ends at x = 45 and y = 29, inside a block, so some blocks
    /// hold both glass and black. In picture 2 the glass pixel at 13, 5 makes the block from x = 8
    /// to 16 blended, though its other 63 pixels are black.
    /// </summary>
    private static uint Pixel(int kind, int x, int y, int w, int h) => kind switch
    {
        0 => x >= 16 && x < w - 16 && y >= 8 && y < h - 8 ? Glass : Black,
        1 => (x / 8) % 2 == 0 ? Grey : Black,
        _ => x == 13 && y == 5 ? Glass : Black,
    };

    /// <summary>
    /// Every shown pixel ends in exactly one of the three, and each block's kind is what its pixels are:
    /// opaque black all through, opaque all through with some colour, or not opaque somewhere.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pictures))]
    public void Blocks_split_by_what_their_pixels_are(string name, int w, int h, int kind)
    {
        var pixels = new uint[w * h];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++) pixels[y * w + x] = Pixel(kind, x, y, w, h);
        }
        var shown = new List<PixelRect>();
        // Full-width rows one block high, as ShownRuns gives for an opaque picture. The last is
        // cut to the height: with blocks of 8, 37 pixels make four full rows and one of 5.
        for (int y = 0; y < h; y += ScaledPictures.Block) shown.Add(new PixelRect(0, y, w, Math.Min(ScaledPictures.Block, h - y)));
        List<PixelRect> opaque = new(), black = new(), blended = new();
        ScaledPictures.SplitOpaque(shown, pixels, w, opaque, black, blended);

        var seen = new int[w * h];
        // Counts each run's pixels in seen and tests them. Black and opaque runs must qualify in
        // every pixel; a blended run needs only one, since its blocks may hold opaque pixels too.
        void Check(List<PixelRect> runs, Func<uint, bool> allow, bool everyPixel, string what)
        {
            foreach (var r in runs)
            {
                bool any = false;
                for (int y = r.Y; y < r.Y + r.Height; y++)
                {
                    for (int x = r.X; x < r.X + r.Width; x++)
                    {
                        seen[y * w + x]++;
                        bool ok = allow(pixels[y * w + x]);
                        any |= ok;
                        if (everyPixel) Assert.True(ok, $"{name}: pixel {x},{y} is in a {what} run");
                    }
                }
                if (!everyPixel) Assert.True(any, $"{name}: a {what} run at {r} holds no pixel that needs blending");
            }
        }
        Check(black, p => p == Black, everyPixel: true, "black");
        // Rgba keeps alpha in the top byte, so this reads the alpha alone.
        Check(opaque, p => p >> 24 == 255, everyPixel: true, "opaque");
        Check(blended, p => p >> 24 != 255, everyPixel: false, "blended");
        // Counted over all three lists together: 0 would be a pixel lost, 2 one drawn twice.
        Assert.All(seen, n => Assert.Equal(1, n));
        // Black pixels also pass the test for opaque runs, so without this line the stripes could
        // all land in the opaque list unnoticed.
        Assert.True(kind != 1 || opaque.Count > 0 && black.Count > 0, $"{name}: grey and black blocks both expected");
    }
}

/// <summary>
/// Cover takes two sets of runs and writes rectangles that fill the same pixels. The sets count as
/// one area, so where they meet side by side they may share a rectangle.
/// </summary>
public sealed class CoverTests
{
    /// <summary>Runs of 8-pixel rows from a picture of letters: '#' one set, 'o' the other, '.' neither; one letter a block.</summary>
    private static (List<PixelRect> A, List<PixelRect> B) Runs(string[] rows, int lastHeight = 8)
    {
        List<PixelRect> a = new(), b = new();
        for (int row = 0; row < rows.Length; row++)
        {
            int h = row == rows.Length - 1 ? lastHeight : 8;
            foreach (var (set, mark) in new[] { (a, '#'), (b, 'o') })
            {
                int start = -1;
                // Goes one column past the end, where nothing is on, so that a run reaching the
                // row's edge is closed as well.
                for (int col = 0; col <= rows[row].Length; col++)
                {
                    bool on = col < rows[row].Length && rows[row][col] == mark;
                    if (on && start < 0) start = col;
                    if (!on && start >= 0)
                    {
                        // For the row "##oo" this adds 0 to 16 to the first set and, on the second
                        // pass, 16 to 32 to the other.
                        set.Add(new PixelRect(start * 8, row * 8, (col - start) * 8, h));
                        start = -1;
                    }
                }
            }
        }
        return (a, b);
    }

    /// <summary>
    /// Rows join only when their extents are equal. The L has two narrow rows that join and a wide
    /// one, so 2; the hole splits the middle row into two pieces between two full rows, so 4.
    /// </summary>
    public static TheoryData<string, string[], int, int> Pictures() => new()
    {
        // name, the picture, its last row's height, the rectangles expected
        { "one set, a full block", new[] { "####", "####", "####" }, 8, 1 },
        { "the two sets side by side in every row", new[] { "##oo", "#ooo", "###o" }, 8, 1 },
        { "a shorter last row", new[] { "####", "####" }, 3, 1 },
        { "a hole in the middle", new[] { "oooo", "o..o", "oooo" }, 8, 4 },
        { "an L", new[] { "#...", "#...", "####" }, 8, 2 },
        { "gaps between rows", new[] { "##..", "....", "##.." }, 8, 2 },
        { "stripes of the two sets across", new[] { "#o#o", "#o#o" }, 8, 1 },
        { "nothing", new[] { "....", "...." }, 8, 0 },
    };

    /// <summary>The rectangles hold every pixel of the two sets exactly once, and nothing else; rows that line up are one rectangle.</summary>
    [Theory]
    [MemberData(nameof(Pictures))]
    public void Runs_join_into_rectangles_of_the_same_pixels(string name, string[] picture, int lastHeight, int expected)
    {
        var (a, b) = Runs(picture, lastHeight);
        // Both lists start with something in them: Cover has to clear them itself, or the leftover
        // rectangle at 99, 99 would fail the checks below.
        var into = new List<PixelRect> { new(99, 99, 1, 1) };
        ScaledPictures.Cover(a, b, new List<int> { 5 }, into);

        // Only the last row may be lower: two rows with a last height of 3 make 11 pixels.
        int w = picture[0].Length * 8, h = (picture.Length - 1) * 8 + lastHeight;
        // Counts, not flags, so a pixel covered twice differs from one covered once.
        var want = new int[w * h];
        foreach (var r in a.Concat(b))
        {
            for (int y = r.Y; y < r.Y + r.Height; y++)
            {
                for (int x = r.X; x < r.X + r.Width; x++) want[y * w + x]++;
            }
        }
        var got = new int[w * h];
        foreach (var r in into)
        {
            // Checked before counting, because in a flat array a rectangle that is too wide would
            // run on into the next row and be counted there.
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= w && r.Y + r.Height <= h, $"{name}: {r} reaches off the picture");
            for (int y = r.Y; y < r.Y + r.Height; y++)
            {
                for (int x = r.X; x < r.X + r.Width; x++) got[y * w + x]++;
            }
        }
        Assert.Equal(want, got);
        // Runs left unjoined would fill the same pixels, so only this count shows that rows were
        // joined.
        Assert.Equal(expected, into.Count);
    }
}
