using Savanna.Runtime;
using Savanna.Runtime.Rendering;

namespace Savanna.Scenes.Animals;

/// <summary>Small procedural coat patterns: the zebra's stripes, the giraffe's patches, the hyena's spots.</summary>
internal static class AnimalTextures
{
    /// <summary>Black stripes of uneven width across the texture's width (u); v is plain.</summary>
    public static Texture2D ZebraStripes()
    {
        const int w = 64, h = 4;
        var px = new Color[w * h];
        var white = new Color(0.95f, 0.94f, 0.9f);
        var black = new Color(0.07f, 0.07f, 0.08f);
        for (int x = 0; x < w; x++)
        {
            float u = x / (float)w;
            // Four stripes a repeat, thick and thin in turn.
            float wave = MathF.Sin(u * MathF.PI * 2f * 4f) + 0.3f * MathF.Sin(u * MathF.PI * 2f * 8f + 0.7f);
            var c = wave > 0.05f ? black : white;
            for (int y = 0; y < h; y++) px[y * w + x] = c;
        }
        return new Texture2D("zebra stripes", w, h, px);
    }

    /// <summary>Brown patches parted by pale lines, from the cells nearest to scattered points.</summary>
    public static Texture2D GiraffePatches() => Cells("giraffe patches", 64, 14, 3, new Color(0.93f, 0.86f, 0.7f), new Color(0.62f, 0.36f, 0.15f), new Color(0.5f, 0.28f, 0.12f), 0.1f);

    /// <summary>Dark round spots on a sandy coat.</summary>
    public static Texture2D HyenaSpots()
    {
        const int n = 64;
        var px = new Color[n * n];
        var coat = new Color(0.52f, 0.43f, 0.31f);
        var spot = new Color(0.16f, 0.11f, 0.08f);
        var points = Scatter(26, 11);
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                float u = (x + 0.5f) / n, v = (y + 0.5f) / n;
                float d = Nearest(points, u, v, out _, out _);
                px[y * n + x] = d < 0.04f ? spot : coat;
            }
        }
        return new Texture2D("hyena spots", n, n, px);
    }

    private static Texture2D Cells(string name, int n, int count, int seed, Color line, Color a, Color b, float lineWidth)
    {
        var px = new Color[n * n];
        var points = Scatter(count, seed);
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                float u = (x + 0.5f) / n, v = (y + 0.5f) / n;
                Nearest(points, u, v, out float gap, out int which);
                px[y * n + x] = gap < lineWidth * 0.5f ? line : (which % 2 == 0 ? a : b);
            }
        }
        return new Texture2D(name, n, n, px);
    }

    // Points in the unit square; distances wrap round so the pattern tiles.
    private static (float X, float Y)[] Scatter(int count, int seed)
    {
        var random = new GameRandom(seed);
        var points = new (float, float)[count];
        for (int i = 0; i < count; i++) points[i] = (random.Value, random.Value);
        return points;
    }

    private static float Nearest((float X, float Y)[] points, float u, float v, out float gap, out int which)
    {
        float best = float.MaxValue, second = float.MaxValue;
        which = 0;
        for (int i = 0; i < points.Length; i++)
        {
            float dx = MathF.Abs(points[i].X - u), dy = MathF.Abs(points[i].Y - v);
            dx = MathF.Min(dx, 1f - dx);
            dy = MathF.Min(dy, 1f - dy);
            float d = MathF.Sqrt(dx * dx + dy * dy);
            if (d < best)
            {
                second = best;
                best = d;
                which = i;
            }
            else if (d < second)
            {
                second = d;
            }
        }
        gap = second - best;
        return best;
    }
}
