using System.Numerics;
using Savanna.Runtime;
using Savanna.Runtime.UI;

namespace Savanna.Desktop.Tests.Window;

/// <summary>
/// Rounded bars filled from the left, in opaque gold (drawn without a scissor) and in gold a step short
/// of opaque (clipped by the scissor as before): the same pixels must be lit either way.
/// </summary>
[Collection(WindowCollection.Name)]
public class FilledBarTests
{
    private readonly WindowFixture _window;

    public FilledBarTests(WindowFixture window) => _window = window;

    // Share filled, corner radius, left edge and top (reference units, some between pixels), size.
    private static readonly (float Share, float Radius, float X, float Y, float W, float H)[] Bars =
    {
        (0.5f, 10f, 40f, 30f, 400f, 22f),
        (0.3f, 11f, 40.25f, 70.5f, 300f, 22f),
        (0.77f, 6f, 40.6f, 110.3f, 500f, 18f),
        (0.04f, 10f, 40f, 150f, 400f, 20f), // inside the left rounded end
        (0.05f, 10f, 40f, 170f, 400f, 16f), // just past it
        (0.98f, 10f, 40f, 195f, 400f, 20f), // inside the right rounded end
        (0.5f, 20f, 40f, 230f, 300f, 40f), // a pill: the radius is half the height
        (0.61f, 4f, 40.5f, 290.75f, 700f, 12f),
        (1f / 3f, 9f, 600.125f, 30.875f, 450f, 26f),
    };

    private static GameRuntime Scene(float alpha)
    {
        var runtime = new GameRuntime(new RuntimeOptions { Seed = 1 });
        runtime.Scenes.Register(0, "Bars", rt =>
        {
            var root = rt.CreateObject("Bars");
            foreach (var b in Bars)
            {
                var bar = rt.CreateObject("Bar", root).Add<Image>();
                bar.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(b.X, -b.Y), new Vector2(b.W, b.H), new Vector2(0f, 1f));
                bar.Color = new Color(0.95f, 0.7f, 0.2f, alpha);
                bar.CornerRadius = b.Radius;
                bar.Fill = ImageFill.Horizontal;
                bar.FillAmount = b.Share;
            }

        });
        runtime.Scenes.LoadNow(0);
        return runtime;
    }

    [WindowFact]
    public void A_bar_drawn_without_the_scissor_lights_the_pixels_the_scissor_kept()
    {
        var exact = _window.Render(Scene(1f));
        var clipped = _window.Render(Scene(254f / 255f));
        int lit = 0, differ = 0;
        var first = new List<string>();
        for (int y = 0; y < exact.Height; y++)
        {
            for (int x = 0; x < exact.Width; x++)
            {
                bool a = exact[x, y] != (0, 0, 0), b = clipped[x, y] != (0, 0, 0);
                if (a) lit++;
                if (a == b) continue;
                differ++;
                if (first.Count < 8) first.Add($"{x},{y} {(a ? "only without" : "only with")} the scissor");
            }
        }
        Assert.True(lit > 10000, $"only {lit} pixels lit");
        Assert.True(differ == 0, $"{differ} pixels differ: {string.Join("; ", first)}");
    }
}
