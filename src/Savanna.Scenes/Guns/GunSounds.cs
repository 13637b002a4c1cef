using Savanna.Runtime.Audio;

namespace Savanna.Scenes.Guns;

/// <summary>
/// The guns' sounds, made by code: the report of each gun (a sharp crack, a body of filtered noise and a
/// low thump, with the plain's echo), the clicks and clacks of bolts and magazines, the scope's click and
/// the clink of spent cases. Each sound is made once and shared.
/// </summary>
public static class GunSounds
{
    public const int SampleRate = 22050;

    private static readonly Dictionary<string, AudioClip> Made = new();

    /// <summary>The report of a gun: heavier and longer for the harder-hitting guns.</summary>
    public static AudioClip Fire(GunSpec spec)
    {
        // 0 for the lightest gun, 1 for the heaviest.
        float weight = Math.Clamp((spec.Damage - 45) / 155f, 0f, 1f);
        return Get("Fire " + spec.Name, () => Report(StableSeed(spec.Name), weight));
    }

    public static AudioClip BoltStart => Get("Bolt Start", () => Clicks(11, new[] { 0f, 0.07f }, new[] { 2600f, 1800f }, 0.22f));

    public static AudioClip BoltEnd => Get("Bolt End", () => Clicks(12, new[] { 0f, 0.09f }, new[] { 1500f, 2400f }, 0.24f));

    public static AudioClip ReloadStart => Get("Reload Start", () => Clicks(13, new[] { 0f, 0.12f }, new[] { 2000f, 900f }, 0.3f));

    public static AudioClip ReloadEnd => Get("Reload End", () => Clicks(14, new[] { 0f }, new[] { 1200f }, 0.18f));

    /// <summary>The scope's click when the view goes in or out.</summary>
    public static AudioClip Zoom => Get("Zoom", () => Clicks(15, new[] { 0f, 0.03f }, new[] { 3800f, 3000f }, 0.09f, 0.35f));

    /// <summary>Three clinks of a brass case on hard ground.</summary>
    public static AudioClip[] ShellClinks => new[]
    {
        Get("Clink 1", () => Clink(21, 3200f)),
        Get("Clink 2", () => Clink(22, 3900f)),
        Get("Clink 3", () => Clink(23, 4600f)),
    };

    private static AudioClip Get(string name, Func<float[]> make)
    {
        lock (Made)
        {
            if (!Made.TryGetValue(name, out var clip))
            {
                clip = new AudioClip(name, make(), SampleRate);
                Made[name] = clip;
            }
            return clip;
        }
    }

    // String hash codes change from run to run; a sound should not.
    private static int StableSeed(string name)
    {
        int h = 17;
        foreach (char ch in name) h = h * 31 + ch;
        return h & 0x7fffffff;
    }

    private static float[] Report(int seed, float weight)
    {
        var random = new Random(seed);
        float length = 0.9f + 0.8f * weight;
        var samples = new float[(int)(length * SampleRate)];
        float cutoff = 2400f - 1300f * weight;
        float decay = 0.06f + 0.09f * weight;
        float thumpHz = 85f - 35f * weight;
        float low = 0f, band = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)SampleRate;
            float noise = random.NextSingle() * 2f - 1f;
            // The crack: a few milliseconds of raw noise.
            float crack = t < 0.004f ? noise * (1f - t / 0.004f) : 0f;
            // The body: noise through a simple two-pole low pass, falling away.
            float k = 2f * MathF.Sin(MathF.PI * cutoff / SampleRate);
            low += k * band;
            float high = noise - low - 0.5f * band;
            band += k * high;
            float body = low * MathF.Exp(-t / decay) * 1.6f;
            float thump = MathF.Sin(2f * MathF.PI * thumpHz * t * (1f - 0.3f * t)) * MathF.Exp(-t / (0.05f + 0.06f * weight));
            samples[i] = crack * 0.9f + body + thump * 0.8f;
        }
        // The plain answers: two soft, dull repeats.
        AddEcho(samples, 0.18f + 0.05f * weight, 0.28f);
        AddEcho(samples, 0.41f + 0.08f * weight, 0.14f);
        Normalise(samples, 0.95f);
        return samples;
    }

    private static void AddEcho(float[] samples, float delay, float gain)
    {
        int offset = (int)(delay * SampleRate);
        float smooth = 0f;
        for (int i = samples.Length - 1; i >= offset; i--)
        {
            // A crude low pass keeps the echo duller than the shot.
            smooth += (samples[i - offset] - smooth) * 0.2f;
            samples[i] += smooth * gain;
        }
    }

    private static float[] Clicks(int seed, float[] at, float[] ring, float length, float gain = 0.8f)
    {
        var random = new Random(seed);
        var samples = new float[(int)(length * SampleRate)];
        for (int c = 0; c < at.Length; c++)
        {
            int start = (int)(at[c] * SampleRate);
            float hz = ring[c];
            for (int i = start; i < samples.Length; i++)
            {
                float t = (i - start) / (float)SampleRate;
                float noise = (random.NextSingle() * 2f - 1f) * MathF.Exp(-t / 0.003f);
                float tone = MathF.Sin(2f * MathF.PI * hz * t) * MathF.Exp(-t / 0.018f);
                float tone2 = MathF.Sin(2f * MathF.PI * hz * 1.47f * t) * MathF.Exp(-t / 0.01f);
                samples[i] += noise * 0.6f + tone * 0.5f + tone2 * 0.25f;
            }
        }
        Normalise(samples, gain);
        return samples;
    }

    private static float[] Clink(int seed, float hz)
    {
        var random = new Random(seed);
        var samples = new float[(int)(0.25f * SampleRate)];
        // A brass case rings at a few unrelated pitches.
        float[] ratios = { 1f, 1.58f, 2.43f };
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)SampleRate;
            float s = (random.NextSingle() * 2f - 1f) * MathF.Exp(-t / 0.002f) * 0.5f;
            for (int k = 0; k < ratios.Length; k++) s += MathF.Sin(2f * MathF.PI * hz * ratios[k] * t) * MathF.Exp(-t / (0.05f / (k + 1))) / (k + 1);
            samples[i] = s;
        }
        Normalise(samples, 0.5f);
        return samples;
    }

    private static void Normalise(float[] samples, float peak)
    {
        float max = 0f;
        foreach (var s in samples) max = MathF.Max(max, MathF.Abs(s));
        if (max <= 0f) return;
        float k = peak / max;
        for (int i = 0; i < samples.Length; i++) samples[i] *= k;
    }
}
