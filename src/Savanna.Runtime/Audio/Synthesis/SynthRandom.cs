namespace Savanna.Runtime.Audio.Synthesis;

/// <summary>
/// A small, fast random sequence for noise and variations (SplitMix64). The same seed always gives the
/// same sounds, whatever the platform or runtime version, which <see cref="System.Random"/> does not promise.
/// </summary>
public struct SynthRandom
{
    private ulong _state;

    public SynthRandom(int seed)
    {
        _state = 0x9E3779B97F4A7C15UL ^ (ulong)(uint)seed * 0xBF58476D1CE4E5B9UL;
    }

    /// <summary>The next 64 random bits.</summary>
    public ulong NextBits()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float NextFloat() => (NextBits() >> 40) * (1f / (1 << 24));

    /// <summary>Uniform in [−1, 1).</summary>
    public float NextSigned() => NextFloat() * 2f - 1f;

    /// <summary>Uniform in [min, max).</summary>
    public float Range(float min, float max) => min + (max - min) * NextFloat();

    /// <summary>Uniform integer in [minInclusive, maxExclusive); minInclusive when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
        => maxExclusive <= minInclusive ? minInclusive : minInclusive + (int)(NextBits() % (ulong)(maxExclusive - minInclusive));

    /// <summary>A new independent sequence, so one part of a sound can change without shifting the others.</summary>
    public SynthRandom Fork() => new SynthRandom((int)(NextBits() >> 32));
}
