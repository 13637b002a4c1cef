using Raylib_cs;
using Savanna.Scenes;
using Savanna.Runtime;
using Savanna.Scenes.TestScenes;

namespace Savanna.Desktop.Tests.Window;

/// <summary>A frame handed to the rasterizer in slices shows the same picture as one handed over whole.</summary>
[Collection(WindowCollection.Name)]
public class RasterFeedWindowTests
{
    private static readonly GameAssets Assets = new();

    private readonly WindowFixture _window;

    public RasterFeedWindowTests(WindowFixture window) => _window = window;

    /// <summary>Pixels that differ between two pictures of the same size.</summary>
    private static int Differing(Image a, Image b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        int n = 0;
        for (int y = 0; y < a.Height; y++)
        {
            for (int x = 0; x < a.Width; x++)
            {
                Raylib_cs.Color p = Raylib.GetImageColor(a, x, y), q = Raylib.GetImageColor(b, x, y);
                if (p.R != q.R || p.G != q.G || p.B != q.B) n++;
            }
        }
        return n;
    }

    // A level of each mode, played and through the scope, with the sun's shadows (the map is a picture of
    // its own, drawn first) and without.
    [WindowTheory]
    [InlineData(0, false, true)]
    [InlineData(0, false, false)]
    [InlineData(1, false, true)]
    [InlineData(2, false, true)]
    [InlineData(0, true, true)]
    [InlineData(2, true, false)]
    public void A_level_drawn_a_few_triangles_at_a_time_looks_the_same_as_drawn_at_once(int mode, bool scoped, bool shadows)
    {
        var level = GameScenes.CreateGame(Assets, new RuntimeOptions { Seed = 1 });
        TestScenes.Register(level, Assets);
        level.Scenes.LoadNow(LevelViews.IndexOf(mode, scoped));
        level.Display.SetShadows(shadows);
        var host = _window.Show(level);
        for (int i = 0; i < 4; i++) host.Step();

        int slice = host.World.RasterSlice;
        Image whole = default, sliced = default;
        try
        {
            host.World.RasterSlice = 0;
            whole = host.Redraw();
            Assert.Equal(1, host.World.Stats.HandOvers);
            // Every draw handed over by itself, the shadow map's too: the most a frame can be cut.
            host.World.RasterSlice = 1;
            sliced = host.Redraw();
            Assert.True(host.World.Stats.HandOvers > 20, $"only {host.World.Stats.HandOvers} hand-overs");
            Assert.Equal(0, Differing(whole, sliced));
        }
        finally
        {
            host.World.RasterSlice = slice;
            Raylib.UnloadImage(whole);
            Raylib.UnloadImage(sliced);
        }
    }
}
