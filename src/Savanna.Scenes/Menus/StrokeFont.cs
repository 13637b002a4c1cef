using System.Numerics;

namespace Savanna.Scenes.Menus;

/// <summary>
/// Capital letters drawn as strokes, for the words painted into the start pictures. Each letter is a
/// few polylines in a box one unit high (y up) and <see cref="Glyph.Width"/> wide.
/// </summary>
internal static class StrokeFont
{
    internal sealed record Glyph(float Width, Vector2[][] Lines);

    private static Vector2 P(float x, float y) => new(x, y);

    /// <summary>Points along an elliptical arc, angles in degrees, counter-clockwise when to &gt; from.</summary>
    private static IEnumerable<Vector2> Arc(float cx, float cy, float rx, float ry, float from, float to, int steps = 14)
    {
        for (int i = 0; i <= steps; i++)
        {
            float a = (from + (to - from) * i / steps) * MathF.PI / 180f;
            yield return new Vector2(cx + rx * MathF.Cos(a), cy + ry * MathF.Sin(a));
        }
    }

    private static Vector2[] L(params Vector2[] points) => points;

    private static readonly Dictionary<char, Glyph> Glyphs = new()
    {
        ['A'] = new(0.8f, new[] { L(P(0f, 0f), P(0.4f, 1f), P(0.8f, 0f)), L(P(0.16f, 0.38f), P(0.64f, 0.38f)) }),
        ['E'] = new(0.62f, new[] { L(P(0.62f, 1f), P(0f, 1f), P(0f, 0f), P(0.62f, 0f)), L(P(0f, 0.5f), P(0.5f, 0.5f)) }),
        ['G'] = new(0.8f, new[] { Arc(0.4f, 0.5f, 0.4f, 0.5f, 45f, 360f).Concat(new[] { P(0.8f, 0.45f), P(0.45f, 0.45f) }).ToArray() }),
        ['H'] = new(0.7f, new[] { L(P(0f, 0f), P(0f, 1f)), L(P(0.7f, 0f), P(0.7f, 1f)), L(P(0f, 0.5f), P(0.7f, 0.5f)) }),
        ['I'] = new(0.05f, new[] { L(P(0.025f, 0f), P(0.025f, 1f)) }),
        ['M'] = new(0.9f, new[] { L(P(0f, 0f), P(0f, 1f), P(0.45f, 0.3f), P(0.9f, 1f), P(0.9f, 0f)) }),
        ['N'] = new(0.72f, new[] { L(P(0f, 0f), P(0f, 1f), P(0.72f, 0f), P(0.72f, 1f)) }),
        ['O'] = new(0.84f, new[] { Arc(0.42f, 0.5f, 0.42f, 0.5f, 0f, 360f, 28).ToArray() }),
        ['R'] = new(0.68f, new[] { new[] { P(0f, 0f), P(0f, 1f), P(0.4f, 1f) }.Concat(Arc(0.4f, 0.75f, 0.26f, 0.25f, 90f, -90f)).Concat(new[] { P(0f, 0.5f) }).ToArray(), L(P(0.34f, 0.5f), P(0.68f, 0f)) }),
        ['S'] = new(0.7f, new[] { Arc(0.35f, 0.75f, 0.33f, 0.25f, 20f, 270f).Concat(Arc(0.35f, 0.25f, 0.35f, 0.25f, 90f, -160f)).ToArray() }),
        ['T'] = new(0.72f, new[] { L(P(0f, 1f), P(0.72f, 1f)), L(P(0.36f, 1f), P(0.36f, 0f)) }),
        ['U'] = new(0.72f, new[] { new[] { P(0f, 1f), P(0f, 0.36f) }.Concat(Arc(0.36f, 0.36f, 0.36f, 0.36f, 180f, 360f)).Concat(new[] { P(0.72f, 1f) }).ToArray() }),
        ['V'] = new(0.8f, new[] { L(P(0f, 1f), P(0.4f, 0f), P(0.8f, 1f)) }),
    };

    /// <summary>True when every letter of the word has a glyph (spaces are gaps).</summary>
    public static bool CanDraw(string word) => word.All(c => c == ' ' || Glyphs.ContainsKey(c));

    /// <summary>Width of a word in letter heights, with <paramref name="spacing"/> between letters.</summary>
    public static float Measure(string word, float spacing)
    {
        float w = 0f;
        for (int i = 0; i < word.Length; i++)
        {
            if (i > 0) w += spacing;
            w += word[i] == ' ' ? 0.5f : Glyphs[word[i]].Width;
        }
        return w;
    }

    /// <summary>
    /// The strokes of a word centred on <paramref name="centre"/> (pixels, y down), letters
    /// <paramref name="height"/> pixels high, slanted by <paramref name="slant"/> (x per unit of height).
    /// </summary>
    public static List<Vector2[]> Layout(string word, Vector2 centre, float height, float spacing = 0.28f, float slant = 0f)
    {
        var lines = new List<Vector2[]>();
        float x = -Measure(word, spacing) * 0.5f;
        foreach (char c in word)
        {
            if (c == ' ')
            {
                x += 0.5f + spacing;
                continue;
            }
            var g = Glyphs[c];
            foreach (var line in g.Lines)
            {
                lines.Add(line.Select(p => new Vector2(
                    centre.X + (x + p.X + (p.Y - 0.5f) * slant) * height,
                    centre.Y - (p.Y - 0.5f) * height)).ToArray());
            }
            x += g.Width + spacing;
        }
        return lines;
    }
}
