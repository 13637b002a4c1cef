using System.Numerics;
using Savanna.Runtime;
using Savanna.Runtime.Rendering;

namespace Savanna.Scenes.Menus;

/// <summary>
/// The game's icon, painted by our own code: a thorn tree against a low dusk sun, seen through a
/// scope's ring, on a tile with rounded corners. The window carries it, and the release's
/// <c>savanna.png</c> is this picture written out (<c>Savanna --write-icon FILE</c>).
/// </summary>
public static class GameIcon
{
    /// <summary>The size of the release's icon file, in pixels.</summary>
    public const int FileSize = 256;

    private static readonly Color SkyTop = new(0.42f, 0.12f, 0.10f);
    private static readonly Color SkyLow = new(0.98f, 0.62f, 0.26f);
    private static readonly Color Sun = new(1f, 0.90f, 0.62f);
    private static readonly Color Land = new(0.13f, 0.07f, 0.06f);
    private static readonly Color Ring = new(0.10f, 0.05f, 0.04f, 0.85f);

    /// <summary>
    /// The icon, <paramref name="size"/> pixels square (at least 16). Painted on a 256-pixel grid and
    /// scaled, so every size shows the same picture; outside the tile's rounded corners it is clear.
    /// </summary>
    public static Texture2D Paint(int size = FileSize)
    {
        size = Math.Max(16, size);
        float k = size / 256f;
        Vector2 P(float x, float y) => new(x * k, y * k);
        var p = new Painter("Game Icon", size, size);
        int horizon = (int)(176 * k);
        p.Gradient(0, horizon, SkyTop, SkyLow);
        p.Box(0f, horizon, size, size - horizon, Color.Lerp(Land, SkyLow, 0.35f));
        p.Glow(P(128f, 150f), 110f * k, Sun with { A = 0.55f });
        p.Ellipse(P(128f, 150f), new Vector2(44f * k), Sun);
        // Low hills, then the land the tree stands on.
        p.Below(x => (168f - 8f * MathF.Sin(x / k * 0.035f + 0.8f)) * k, Color.Lerp(Land, SkyLow, 0.35f), horizon + 4);
        p.Below(x => (180f - 5f * MathF.Sin(x / k * 0.05f + 2f)) * k, Land);
        Tree(p, k);
        // The scope's ring and its cross, broken where they would cover the sun.
        var ring = Enumerable.Range(0, 65).Select(i => P(128f + 96f * MathF.Cos(i * MathF.Tau / 64f), 128f + 96f * MathF.Sin(i * MathF.Tau / 64f))).ToArray();
        p.Strokes(new[] { ring }, MathF.Max(1.5f, 9f * k), Ring);
        p.Strokes(new[]
        {
            new[] { P(128f, 32f), P(128f, 92f) },
            new[] { P(128f, 164f), P(128f, 224f) },
            new[] { P(32f, 128f), P(80f, 128f) },
            new[] { P(176f, 128f), P(224f, 128f) },
        }, MathF.Max(1f, 5f * k), Ring);
        ClipToTile(p.Texture, 44f * k);
        return p.Texture;
    }

    /// <summary>A flat-topped thorn tree left of the sun, its crown against the sky.</summary>
    private static void Tree(Painter p, float k)
    {
        Vector2 P(float x, float y) => new(x * k, y * k);
        p.Strokes(new[]
        {
            new[] { P(78f, 182f), P(80f, 150f), P(84f, 128f) },
            new[] { P(84f, 128f), P(58f, 100f) },
            new[] { P(84f, 128f), P(112f, 102f) },
            new[] { P(82f, 132f), P(88f, 98f) },
        }, MathF.Max(1.5f, 6f * k), Land);
        p.Ellipse(P(84f, 96f), new Vector2(50f * k, 9f * k), Land);
        p.Ellipse(P(60f, 100f), new Vector2(26f * k, 7f * k), Land);
        p.Ellipse(P(110f, 99f), new Vector2(26f * k, 7f * k), Land);
    }

    /// <summary>Clears everything outside a square with corners rounded to <paramref name="radius"/>, edge softened.</summary>
    private static void ClipToTile(Texture2D t, float radius)
    {
        float half = t.Width * 0.5f;
        for (int y = 0; y < t.Height; y++)
        {
            for (int x = 0; x < t.Width; x++)
            {
                // Distance outside the rounded square (negative inside).
                float qx = MathF.Abs(x + 0.5f - half) - (half - radius);
                float qy = MathF.Abs(y + 0.5f - half) - (half - radius);
                float outside = new Vector2(MathF.Max(qx, 0f), MathF.Max(qy, 0f)).Length() + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
                float cover = Math.Clamp(0.5f - outside, 0f, 1f);
                if (cover < 1f) t[x, y] = t[x, y] with { A = t[x, y].A * cover };
            }
        }
    }
}
