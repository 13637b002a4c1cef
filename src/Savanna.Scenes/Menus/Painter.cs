/*
 * Paints shapes in software straight into a texture's pixel array, row by row from the top.
 * Gradient overwrites whole rows, while the other shapes work out how much of each pixel they
 * cover and pass that to Blend, which lays the colour over what is already there, so the order of
 * calls decides what ends up on top. Shapes are sampled at pixel centres, hence the half-pixel
 * offsets, and their loops are cut to the picture's bounds. Strokes first gathers its coverage in
 * a mask shared between calls, then blends the result once.
 */
using System.Numerics;
using Savanna.Runtime;
using Savanna.Runtime.Rendering;

namespace Savanna.Scenes.Menus;

/// <summary>
/// A small software painter for the menus' pictures: gradients, silhouettes, soft discs and thick
/// anti-aliased strokes on a texture. Coordinates are pixels with y down, as the texture stores them.
/// </summary>
internal sealed class Painter
{
    /// <summary>
    /// Highest stroke coverage per pixel, 0 to 1, indexed y * Width + x like the texture. It is
    /// kept between calls to Strokes, which must clear it before use.
    /// </summary>
    private readonly float[] _mask;

    public Painter(string name, int width, int height)
    {
        Texture = new Texture2D(name, width, height);
        _mask = new float[width * height];
    }

    public Texture2D Texture { get; }

    public int Width => Texture.Width;

    public int Height => Texture.Height;

    /// <summary>Fills rows <paramref name="top"/> to <paramref name="bottom"/> with a vertical blend.</summary>
    public void Gradient(int top, int bottom, Color from, Color to)
    {
        top = Math.Clamp(top, 0, Height);
        bottom = Math.Clamp(bottom, 0, Height);
        for (int y = top; y < bottom; y++)
        {
            // Dividing by the row count less one makes the last row exactly the end colour: five
            // rows get 0, 0.25, 0.5, 0.75 and 1. A single row takes the start colour, which also
            // avoids dividing by zero. The range was clamped first, so the blend spans only the
            // visible rows.
            var c = Color.Lerp(from, to, bottom - top <= 1 ? 0f : (y - top) / (float)(bottom - top - 1));
            Array.Fill(Texture.Pixels, c, y * Width, Width);
        }
    }

    /// <summary>Fills below a skyline: for each column, everything under <paramref name="height"/>(x) pixels from the top, edge softened.</summary>
    public void Below(Func<int, float> height, Color colour, int bottom = int.MaxValue)
    {
        bottom = Math.Min(bottom, Height);
        for (int x = 0; x < Width; x++)
        {
            float h = height(x);
            int first = Math.Max(0, (int)MathF.Floor(h));
            for (int y = first; y < bottom; y++)
            {
                // The skyline's own row is covered by the fraction below it: a height of 10.3
                // gives row 10 a cover of 0.7.
                float cover = y == first ? 1f - (h - first) : 1f;
                Blend(x, y, colour, cover);
            }
        }
    }

    /// <summary>A filled ellipse with a soft one-pixel edge.</summary>
    public void Ellipse(Vector2 centre, Vector2 radius, Color colour)
    {
        int x0 = Math.Max(0, (int)(centre.X - radius.X - 1)), x1 = Math.Min(Width - 1, (int)(centre.X + radius.X + 1));
        int y0 = Math.Max(0, (int)(centre.Y - radius.Y - 1)), y1 = Math.Min(Height - 1, (int)(centre.Y + radius.Y + 1));
        float r = MathF.Min(radius.X, radius.Y);
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                float dx = (x + 0.5f - centre.X) / radius.X, dy = (y + 0.5f - centre.Y) / radius.Y;
                // Scaling by the smaller radius turns the normalised distance into pixels, exactly
                // so for a circle. With radius 10, a pixel centre 10.25 away has d = 0.25 and
                // cover 0.25.
                float d = (MathF.Sqrt(dx * dx + dy * dy) - 1f) * r;
                float cover = Math.Clamp(0.5f - d, 0f, 1f);
                if (cover > 0f) Blend(x, y, colour, cover);
            }
        }
    }

    /// <summary>A glow: a disc whose opacity falls off to nothing at <paramref name="radius"/>.</summary>
    public void Glow(Vector2 centre, float radius, Color colour)
    {
        int x0 = Math.Max(0, (int)(centre.X - radius)), x1 = Math.Min(Width - 1, (int)(centre.X + radius));
        int y0 = Math.Max(0, (int)(centre.Y - radius)), y1 = Math.Min(Height - 1, (int)(centre.Y + radius));
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), centre) / radius;
                // The squared falloff leaves a quarter of the opacity at half the radius.
                if (d < 1f) Blend(x, y, colour, (1f - d) * (1f - d));
            }
        }
    }

    /// <summary>A filled rectangle.</summary>
    public void Box(float x, float y, float w, float h, Color colour)
    {
        // Edges are not softened: each pixel the box touches is filled whole, so x = 2.5 with w =
        // 2 paints columns 2 to 4.
        for (int py = Math.Max(0, (int)y); py < Math.Min(Height, (int)MathF.Ceiling(y + h)); py++)
        {
            for (int px = Math.Max(0, (int)x); px < Math.Min(Width, (int)MathF.Ceiling(x + w)); px++) Blend(px, py, colour, 1f);
        }
    }

    /// <summary>Thick strokes along polylines, anti-aliased and painted once where they overlap.</summary>
    public void Strokes(IEnumerable<Vector2[]> lines, float thickness, Color colour)
    {
        Array.Clear(_mask);
        // The bounds start inverted, so with no segments the final loops do nothing.
        int minX = Width, minY = Height, maxX = -1, maxY = -1;
        float half = thickness * 0.5f;
        foreach (var line in lines)
        {
            for (int i = 0; i + 1 < line.Length; i++)
            {
                var a = line[i];
                var b = line[i + 1];
                int x0 = Math.Max(0, (int)(MathF.Min(a.X, b.X) - half - 1)), x1 = Math.Min(Width - 1, (int)(MathF.Max(a.X, b.X) + half + 1));
                int y0 = Math.Max(0, (int)(MathF.Min(a.Y, b.Y) - half - 1)), y1 = Math.Min(Height - 1, (int)(MathF.Max(a.Y, b.Y) + half + 1));
                minX = Math.Min(minX, x0);
                minY = Math.Min(minY, y0);
                maxX = Math.Max(maxX, x1);
                maxY = Math.Max(maxY, y1);
                for (int y = y0; y <= y1; y++)
                {
                    for (int x = x0; x <= x1; x++)
                    {
                        float d = DistanceToSegment(new Vector2(x + 0.5f, y + 0.5f), a, b);
                        float cover = Math.Clamp(half - d + 0.5f, 0f, 1f);
                        int i2 = y * Width + x;
                        // Keeping the maximum instead of adding stops a translucent colour from
                        // darkening at joints and crossings.
                        if (cover > _mask[i2]) _mask[i2] = cover;
                    }
                }
            }
        }
        for (int y = minY; y <= maxY; y++)
        {
            for (int x = minX; x <= maxX; x++)
            {
                float cover = _mask[y * Width + x];
                if (cover > 0f) Blend(x, y, colour, cover);
            }
        }
    }

    public void Blend(int x, int y, Color colour, float cover)
    {
        // The casts turn negative coordinates into huge values, so one comparison tests both ends.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        float a = colour.A * cover;
        ref var p = ref Texture.Pixels[y * Width + x];
        // Source-over with unpremultiplied colours: half-opaque paint over a half-opaque pixel
        // gives 0.5 + 0.5 * 0.5 = 0.75. The weighted colours are divided by this sum below, so
        // zero must return first.
        float outA = a + p.A * (1f - a);
        if (outA <= 0f)
        {
            p = Color.Clear;
            return;
        }
        p = new Color(
            (colour.R * a + p.R * p.A * (1f - a)) / outA,
            (colour.G * a + p.G * p.A * (1f - a)) / outA,
            (colour.B * a + p.B * p.A * (1f - a)) / outA,
            outA);
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        // Clamping t to the segment gives strokes round ends; a zero-length segment counts as a
        // point and paints a dot.
        float t = len > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }
}
