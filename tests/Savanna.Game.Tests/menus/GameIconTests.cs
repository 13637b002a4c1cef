using Savanna.Runtime.Rendering;
using Savanna.Scenes.Menus;

namespace Savanna.Game.Tests.menus;

/// <summary>The game's icon: a tile with clear rounded corners, the same picture at every size.</summary>
public sealed class GameIconTests
{
    [Theory]
    [InlineData(16)]
    [InlineData(32)]
    [InlineData(64)]
    [InlineData(128)]
    [InlineData(256)]
    public void The_tile_fills_the_square_but_its_corners_are_clear(int size)
    {
        var icon = GameIcon.Paint(size);
        int last = size - 1, mid = size / 2;
        Assert.Equal((size, size), (icon.Width, icon.Height));
        // At most the soft edge's last trace in the corner pixels.
        foreach (var (x, y) in new[] { (0, 0), (last, 0), (0, last), (last, last) }) Assert.True(icon[x, y].A < 0.1f, $"corner ({x}, {y}) alpha {icon[x, y].A}");
        // The edges' middles and the centre are the tile itself, fully opaque.
        foreach (var (x, y) in new[] { (mid, 0), (0, mid), (last, mid), (mid, last), (mid, mid) }) Assert.Equal(1f, icon[x, y].A, 3);
    }

    [Fact]
    public void A_size_below_sixteen_pixels_paints_the_smallest_icon()
    {
        Assert.Equal(16, GameIcon.Paint(4).Width);
    }

    [Theory]
    [InlineData(32)]
    [InlineData(64)]
    [InlineData(128)]
    public void Every_size_shows_the_picture_of_the_icon_file_scaled(int size)
    {
        var large = GameIcon.Paint(GameIcon.FileSize);
        var small = GameIcon.Paint(size);
        int k = GameIcon.FileSize / size;
        double difference = 0;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var box = BoxAverage(large, x * k, y * k, k);
                var p = small[x, y];
                difference += Math.Abs(box.R - p.R * p.A) + Math.Abs(box.G - p.G * p.A) + Math.Abs(box.B - p.B * p.A);
            }
        }
        double mean = difference / (size * size * 3);
        // Strokes thicken at the smallest sizes so they stay seen; anything drawn unscaled is far off.
        Assert.True(mean < 0.06, $"mean difference {mean:F3} per channel");
    }

    [Fact]
    public void The_picture_has_its_sky_its_sun_and_its_dark_land()
    {
        var icon = GameIcon.Paint();
        // Sun at the middle, below the centre; land along the bottom; sky near the top.
        var sun = icon[128, 150];
        var land = icon[128, 236];
        var sky = icon[200, 20];
        Assert.True(sun.R > 0.9f && sun.G > 0.8f, $"sun {sun}");
        Assert.True(land.R + land.G + land.B < 0.6f, $"land {land}");
        Assert.True(sky.R > sky.B + 0.2f, $"sky {sky}");
    }

    /// <summary>The mean colour of a k × k block, premultiplied by its cover.</summary>
    private static (float R, float G, float B) BoxAverage(Texture2D t, int x0, int y0, int k)
    {
        float r = 0, g = 0, b = 0;
        for (int y = y0; y < y0 + k; y++)
        {
            for (int x = x0; x < x0 + k; x++)
            {
                var c = t[x, y];
                r += c.R * c.A;
                g += c.G * c.A;
                b += c.B * c.A;
            }
        }
        float n = k * k;
        return (r / n, g / n, b / n);
    }
}
