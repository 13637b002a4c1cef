/*
 * Paints the stock textures pixel by pixel from seeded value noise. Nothing is drawn until a
 * property is first read; Lazy then keeps that one texture for the instance, so a change to its
 * pixels would show wherever it is used. Grain and MakeCamo map noise to colours, ValueNoise
 * blends the lattice values from Hash, and Tiled adds wrapping for the camouflage.
 */
using Savanna.Runtime;
using Savanna.Runtime.Rendering;

namespace Savanna.Scenes.Guns;

/// <summary>The stocks' surfaces, drawn by code once for the game's assets and shared: walnut grain, grey laminate, and a four-colour bush camouflage.</summary>
public sealed class GunTextures
{
    private readonly Lazy<Texture2D> _walnut = new(() => Grain("Walnut", new Color(0.40f, 0.22f, 0.11f), new Color(0.22f, 0.11f, 0.05f), 1));
    private readonly Lazy<Texture2D> _laminate = new(() => Grain("Laminate", new Color(0.50f, 0.51f, 0.53f), new Color(0.30f, 0.31f, 0.34f), 2));
    private readonly Lazy<Texture2D> _camo = new(MakeCamo);

    public Texture2D Walnut => _walnut.Value;

    public Texture2D Laminate => _laminate.Value;

    public Texture2D Camo => _camo.Value;

    /// <summary>Long wavy streaks along the texture's height, as grain runs along a stock.</summary>
    private static Texture2D Grain(string name, Color light, Color dark, int seed)
    {
        const int w = 64, h = 256;
        var t = new Texture2D(name, w, h);
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                // Shifts the streaks sideways by up to six pixels. The sine below repeats about
                // every 11 pixels (2π / 0.55), which gives five or six streaks across the width.
                float warp = 6f * ValueNoise(x * 0.05f, y * 0.02f, seed);
                float rings = 0.5f + 0.5f * MathF.Sin((x + warp) * 0.55f + 3f * ValueNoise(x * 0.2f, y * 0.01f, seed + 7));
                float fleck = ValueNoise(x * 0.9f, y * 0.3f, seed + 13);
                float k = MathUtil.Clamp01(rings * 0.75f + fleck * 0.25f);
                t[x, y] = Color.Lerp(dark, light, k);
            }
        }
        return t;
    }

    private static Texture2D MakeCamo()
    {
        const int size = 128;
        var t = new Texture2D("Camo", size, size);
        var tan = new Color(0.62f, 0.55f, 0.40f);
        var olive = new Color(0.36f, 0.38f, 0.22f);
        var brown = new Color(0.36f, 0.26f, 0.16f);
        var dark = new Color(0.14f, 0.14f, 0.10f);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float a = Tiled(x, y, size, 0.06f, 31);
                float b = Tiled(x, y, size, 0.09f, 47);
                Color c = tan;
                // Later tests overwrite earlier ones, so their order settles overlaps: a = 0.6, b
                // = 0.6 ends brown, not olive, and a = 0.2, b = 0.6 turns brown, then dark.
                if (a > 0.52f) c = olive;
                if (b > 0.58f) c = brown;
                if (a < 0.3f && b > 0.45f) c = dark;
                t[x, y] = c;
            }
        }
        return t;
    }

    /// <summary>Noise that wraps at the texture's edges, so the pattern tiles without seams.</summary>
    private static float Tiled(int x, int y, int size, float scale, int seed)
    {
        float u = x / (float)size, v = y / (float)size;
        // The four weights sum to 1. At x = 0 only the unshifted samples count; near x = 128 the
        // shifted ones dominate and read close to 0 again, so the edges meet.
        float n00 = ValueNoise(x * scale, y * scale, seed);
        float n10 = ValueNoise((x - size) * scale, y * scale, seed);
        float n01 = ValueNoise(x * scale, (y - size) * scale, seed);
        float n11 = ValueNoise((x - size) * scale, (y - size) * scale, seed);
        return n00 * (1 - u) * (1 - v) + n10 * u * (1 - v) + n01 * (1 - u) * v + n11 * u * v;
    }

    /// <summary>Smooth value noise in 0..1 over a hashed lattice.</summary>
    private static float ValueNoise(float x, float y, int seed)
    {
        // Tiled passes negative coordinates, so this must floor: -0.5 gives cell -1 and fraction
        // 0.5, where a bare cast would give cell 0 and fraction -0.5.
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        float sx = fx * fx * (3 - 2 * fx), sy = fy * fy * (3 - 2 * fy);
        float a = Hash(ix, iy, seed), b = Hash(ix + 1, iy, seed), c = Hash(ix, iy + 1, seed), d = Hash(ix + 1, iy + 1, seed);
        return a + (b - a) * sx + (c - a) * sy + (a - b - c + d) * sx * sy;
    }

    private static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            // Relies on wrapping overflow; the low 24 bits are then scaled to 0..1, both ends
            // included.
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 144665);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xffffff) / (float)0xffffff;
        }
    }
}
