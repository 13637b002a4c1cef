using Savanna.Runtime;
using Savanna.Scenes;
using Savanna.Scenes.TestScenes;

namespace Savanna.Desktop.Tests.Window;

/// <summary>
/// The kinds most like the ground, drawn in each land as a hunter sees them at 70 m through the starting
/// rifle's top zoom, against the same view without them: the animal's pixels must differ in colour from
/// the ground round it. By day and in the highland the ground is bright and the coats must stand well
/// off it; at dusk the low sun lights the animals' sides as bright as the dim ground, and the bar is
/// that they are not lost in it (the spotted hyena once was, tan on tan).
/// </summary>
[Collection(WindowCollection.Name)]
public class AnimalColourTests
{
    private readonly WindowFixture _window;

    public AnimalColourTests(WindowFixture window) => _window = window;

    private static readonly GameAssets Assets = new();

    [WindowTheory]
    [InlineData("day", 18.0)]
    [InlineData("dusk", 6.0)]
    [InlineData("highland", 15.0)]
    public void The_kinds_most_like_the_ground_stand_off_it(string land, double least)
    {
        var ground = Render("look" + land + "none");
        var weak = new List<string>();
        foreach (var kind in new[] { "lioness", "younglion", "gazelle", "hyena", "blackmane", "antelope" })
        {
            var seen = Render("look" + land + kind);
            var (pixels, difference) = Difference(seen, ground);
            Assert.True(pixels > 300, $"{kind}: only {pixels} pixels of it were drawn");
            if (difference < least) weak.Add($"{kind} {difference:F1}");
        }
        Assert.True(weak.Count == 0, $"{land}: lost in the ground (colour difference, at least {least}): {string.Join(", ", weak)}");
    }

    private Picture Render(string scene)
    {
        var runtime = GameScenes.CreateGame(Assets, new RuntimeOptions { Seed = 1 });
        TestScenes.Register(runtime, Assets);
        runtime.Scenes.LoadNow(TestScenes.IndexOf(scene));
        return _window.Render(runtime, frames: 12);
    }

    /// <summary>
    /// The pixels where the two pictures differ are the animal's; the ground is the picture without it in
    /// a band round them. Gives their count and the colour difference (CIE76) of their means.
    /// </summary>
    private static (int Pixels, double Difference) Difference(Picture seen, Picture ground)
    {
        int n = 0, x0 = seen.Width, y0 = seen.Height, x1 = -1, y1 = -1;
        double ar = 0, ag = 0, ab = 0;
        for (int y = 0; y < seen.Height; y++)
        {
            for (int x = 0; x < seen.Width; x++)
            {
                var a = seen[x, y];
                var b = ground[x, y];
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) <= 30) continue;
                n++;
                ar += a.R;
                ag += a.G;
                ab += a.B;
                x0 = Math.Min(x0, x);
                x1 = Math.Max(x1, x);
                y0 = Math.Min(y0, y);
                y1 = Math.Max(y1, y);
            }
        }
        if (n == 0) return (0, 0);
        int pad = Math.Max(12, (x1 - x0) / 4);
        double gr = 0, gg = 0, gb = 0;
        int gn = 0;
        for (int y = Math.Max(0, y0 - pad); y <= Math.Min(ground.Height - 1, y1 + pad); y++)
        {
            for (int x = Math.Max(0, x0 - pad); x <= Math.Min(ground.Width - 1, x1 + pad); x++)
            {
                var c = ground[x, y];
                gr += c.R;
                gg += c.G;
                gb += c.B;
                gn++;
            }
        }
        return (n, DeltaE(Lab(ar / n, ag / n, ab / n), Lab(gr / gn, gg / gn, gb / gn)));
    }

    private static double DeltaE((double L, double A, double B) p, (double L, double A, double B) q) =>
        Math.Sqrt((p.L - q.L) * (p.L - q.L) + (p.A - q.A) * (p.A - q.A) + (p.B - q.B) * (p.B - q.B));

    private static (double L, double A, double B) Lab(double r8, double g8, double b8)
    {
        static double Lin(double c)
        {
            c /= 255.0;
            return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        }
        static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : 7.787 * t + 16.0 / 116.0;
        double r = Lin(r8), g = Lin(g8), b = Lin(b8);
        double x = (0.4124 * r + 0.3576 * g + 0.1805 * b) / 0.95047;
        double y = 0.2126 * r + 0.7152 * g + 0.0722 * b;
        double z = (0.0193 * r + 0.1192 * g + 0.9505 * b) / 1.08883;
        return (116 * F(y) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }
}
