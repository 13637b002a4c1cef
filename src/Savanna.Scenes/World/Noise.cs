namespace Savanna.Scenes.World;

/// <summary>
/// Smooth 2D value noise from a seed: random values on an integer lattice, blended with a quintic
/// curve. Pure integer hashing, so the same seed gives the same land on every machine and runtime.
/// </summary>
public sealed class ValueNoise
{
    private readonly uint _seed;

    public ValueNoise(int seed)
    {
        _seed = (uint)seed * 0x9E3779B9u + 0x7F4A7C15u;
    }

    /// <summary>A value in −1..1 at a point; lattice cells are 1 unit wide.</summary>
    public float Sample(float x, float z)
    {
        float fx = MathF.Floor(x), fz = MathF.Floor(z);
        int ix = (int)fx, iz = (int)fz;
        float u = Fade(x - fx), v = Fade(z - fz);
        float a = Lattice(ix, iz), b = Lattice(ix + 1, iz);
        float c = Lattice(ix, iz + 1), d = Lattice(ix + 1, iz + 1);
        float ab = a + (b - a) * u;
        float cd = c + (d - c) * u;
        return ab + (cd - ab) * v;
    }

    /// <summary>Fractal sum of <paramref name="octaves"/> layers, each twice as fine and half as strong; about −1..1.</summary>
    public float Fractal(float x, float z, int octaves, float lacunarity = 2f, float gain = 0.5f)
    {
        float sum = 0f, amp = 1f, norm = 0f, freq = 1f;
        for (int o = 0; o < octaves; o++)
        {
            // Each octave is shifted so the layers' lattices do not line up.
            sum += amp * Sample(x * freq + o * 17.31f, z * freq - o * 9.77f);
            norm += amp;
            amp *= gain;
            freq *= lacunarity;
        }
        return norm > 0f ? sum / norm : 0f;
    }

    /// <summary>Sharp-crested ridges in 0..1, for rocky hills.</summary>
    public float Ridged(float x, float z, int octaves)
    {
        float sum = 0f, amp = 1f, norm = 0f, freq = 1f;
        for (int o = 0; o < octaves; o++)
        {
            float r = 1f - MathF.Abs(Sample(x * freq + o * 31.7f, z * freq + o * 5.3f));
            sum += amp * r * r;
            norm += amp;
            amp *= 0.5f;
            freq *= 2f;
        }
        return norm > 0f ? sum / norm : 0f;
    }

    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    private float Lattice(int x, int z)
    {
        uint h = Hash((uint)x * 0x8DA6B343u ^ (uint)z * 0xD8163841u ^ _seed);
        return (h & 0xFFFFFF) / (float)0x7FFFFF - 1f;
    }

    internal static uint Hash(uint h)
    {
        h ^= h >> 16;
        h *= 0x7FEB352Du;
        h ^= h >> 15;
        h *= 0x846CA68Bu;
        h ^= h >> 16;
        return h;
    }
}

/// <summary>A small seeded random sequence for placing scenery, the same on every machine and runtime.</summary>
public sealed class ScatterRandom
{
    private ulong _state;

    public ScatterRandom(int seed)
    {
        _state = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;
    }

    /// <summary>The next value in [0, 1).</summary>
    public float Next()
    {
        // SplitMix64.
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (z >> 40) / (float)(1UL << 24);
    }

    /// <summary>A value in [min, max).</summary>
    public float Range(float min, float max) => min + (max - min) * Next();

    /// <summary>An integer in [min, maxExclusive).</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : min + (int)(Next() * (maxExclusive - min));
}
