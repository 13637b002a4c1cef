using Savanna.Runtime.Audio;
using Savanna.Runtime.Audio.Synthesis;
using static Savanna.Scenes.Sounds.SoundKit;

namespace Savanna.Scenes.Sounds;

/// <summary>How one gun sounds when it fires.</summary>
/// <param name="Name">The clip's name.</param>
/// <param name="Length">Seconds of the clip, tail included.</param>
/// <param name="Weight">0 a light .22 crack, 1 a heavy magnum boom; sets pitch, body and tail.</param>
/// <param name="SemiAuto">The action cycles by itself just after the shot, with a clack.</param>
/// <param name="Seed">Mixed into the noise seed, so two guns of one weight still sound apart.</param>
internal readonly record struct ShotRecipe(string Name, float Length, float Weight, bool SemiAuto, int Seed);

/// <summary>The guns' sounds: shots, bolt, magazine, scope and spent cases.</summary>
internal static class GunSounds
{
    /// <summary>The eight guns of the shop, by gun number, lightest first.</summary>
    public static readonly ShotRecipe[] Shots =
    {
        new("LightShot", 0.9f, 0.0f, false, 101),
        new("CarbineShot", 1.2f, 0.25f, false, 102),
        new("RifleShot", 1.6f, 0.45f, false, 103),
        new("SemiAutoShot", 1.3f, 0.4f, true, 104),
        new("HuntingRifleShot", 1.8f, 0.6f, false, 105),
        new("BattleRifleShot", 1.7f, 0.7f, true, 106),
        new("HeavyRifleShot", 2.2f, 0.85f, false, 107),
        new("MagnumShot", 2.6f, 1.0f, false, 108),
    };

    public const float BoltOpenLength = 0.4f;
    public const float BoltCloseLength = 0.42f;
    public const float ReloadStartLength = 0.55f;
    public const float ReloadEndLength = 0.5f;
    public const float ScopeZoomLength = 0.15f;
    public const float ShellClinkLength = 0.45f;

    public static AudioClip Shot(ShotRecipe recipe, int seed)
    {
        const int rate = EffectRate;
        var rng = new SynthRandom(seed ^ recipe.Seed);
        float w = recipe.Weight;
        var dry = Buffer(recipe.Length, rate);

        // The supersonic crack: a few milliseconds of bright noise, sharper for the light guns.
        Burst(dry, rate, ref rng, 0f, FilterKind.HighPass, 2600f - 1200f * w, 0.7f, 0.0002f, 0.0012f + 0.0015f * w, 1.2f);
        // The muzzle blast: broadband at first, dulling fast as it spreads.
        SweptBurst(dry, rate, ref rng, 0.0005f, FilterKind.LowPass,
            Curve.Sweep(9000f - 3500f * w, 650f - 350f * w, 0.05f + 0.12f * w), 0.8f, 0.0006f, 0.018f + 0.045f * w, 1.0f);
        // The body: a falling low thump that gives the weight.
        Thump(dry, rate, 0.001f, 190f - 110f * w, 58f - 26f * w, 0.04f + 0.09f * w, 0.04f + 0.15f * w, 0.45f + 0.7f * w, 0.001f);

        // The rolling tail of the open air: low rumble that dies away slowly.
        var tail = Buffer(recipe.Length, rate);
        Noise.AddBrown(tail, ref rng, 0.22f + 0.28f * w);
        var tailTone = BiquadFilter.LowPass(900f - 450f * w, rate);
        tailTone.Process(tail);
        Envelope.ApplyExponential(tail, rate, 0.12f + 0.55f * w, 0.012f);
        Mix.Add(dry, tail);

        if (recipe.SemiAuto)
        {
            // The action cycling: carrier back and slammed home, a hair after the shot.
            Click(dry, rate, ref rng, 0.055f, 2300f, 0.22f);
            Click(dry, rate, ref rng, 0.085f, 1800f, 0.3f);
        }

        // Reflections off the far slopes: the blast again, dull and late.
        var reflection = dry.AsSpan(0, Math.Min(dry.Length, At(0.25f, rate))).ToArray();
        var dull = BiquadFilter.LowPass(1400f - 500f * w, rate);
        dull.Process(reflection);
        dull.Process(reflection);
        // Far reflections arrive smeared: no sharp front, no hard end.
        Envelope.FadeIn(reflection, rate, 0.012f);
        Envelope.FadeOut(reflection, rate, 0.12f);
        Mix.Add(dry, reflection, 0.22f + 0.1f * w, At(0.16f + 0.12f * w, rate));
        Mix.Add(dry, reflection, 0.1f + 0.06f * w, At(0.42f + 0.2f * w, rate));

        Shaper.Saturate(dry, 1.4f + 1.2f * w);
        var air = new Reverb(0.45f + 0.3f * w, 0.6f, 0.12f, rate);
        air.Process(dry);
        return Finish(recipe.Name, dry, rate, 0.97f, 0.08f);
    }

    public static AudioClip BoltOpen(int seed)
    {
        const int rate = EffectRate;
        var rng = new SynthRandom(seed ^ 201);
        var d = Buffer(BoltOpenLength, rate);
        Click(d, rate, ref rng, 0.01f, 1500f, 0.6f);             // handle lifts
        Slide(d, rate, ref rng, 0.05f, 0.21f, 2500f, 0.35f);     // bolt drawn back
        Click(d, rate, ref rng, 0.215f, 2100f, 1f);              // hits its stop
        Thump(d, rate, 0.215f, 420f, 300f, 0.02f, 0.012f, 0.25f);
        return Finish("BoltOpen", d, rate, 0.8f);
    }

    public static AudioClip BoltClose(int seed)
    {
        const int rate = EffectRate;
        var rng = new SynthRandom(seed ^ 202);
        var d = Buffer(BoltCloseLength, rate);
        Slide(d, rate, ref rng, 0.0f, 0.13f, 2800f, 0.35f);      // bolt pushed home
        Click(d, rate, ref rng, 0.14f, 1900f, 1f);               // cartridge chambered
        Thump(d, rate, 0.14f, 360f, 260f, 0.02f, 0.015f, 0.35f);
        Click(d, rate, ref rng, 0.27f, 2400f, 0.55f);            // handle turned down
        return Finish("BoltClose", d, rate, 0.8f);
    }

    public static AudioClip ReloadStart(int seed)
    {
        const int rate = EffectRate;
        var rng = new SynthRandom(seed ^ 203);
        var d = Buffer(ReloadStartLength, rate);
        Click(d, rate, ref rng, 0.02f, 2600f, 0.7f);             // catch pressed
        Slide(d, rate, ref rng, 0.06f, 0.26f, 1600f, 0.3f);      // magazine drawn out
        Thump(d, rate, 0.3f, 260f, 170f, 0.03f, 0.03f, 0.5f);
        Click(d, rate, ref rng, 0.3f, 1200f, 0.45f);             // it comes free in the hand
        return Finish("ReloadStart", d, rate, 0.75f);
    }

    public static AudioClip ReloadEnd(int seed)
    {
        const int rate = EffectRate;
        var rng = new SynthRandom(seed ^ 204);
        var d = Buffer(ReloadEndLength, rate);
        Slide(d, rate, ref rng, 0.0f, 0.13f, 1800f, 0.3f);       // magazine slid in
        Thump(d, rate, 0.15f, 210f, 150f, 0.03f, 0.035f, 0.7f);  // seated
        Click(d, rate, ref rng, 0.15f, 1300f, 0.9f);
        Click(d, rate, ref rng, 0.205f, 2800f, 0.6f);            // latch
        return Finish("ReloadEnd", d, rate, 0.8f);
    }

    public static AudioClip ScopeZoom(int seed)
    {
        const int rate = EffectRate;
        var rng = new SynthRandom(seed ^ 205);
        var d = Buffer(ScopeZoomLength, rate);
        // A ratchet of three fine detents.
        ReadOnlySpan<float> ratios = stackalloc float[] { 1f, 1.53f, 2.2f };
        for (int i = 0; i < 3; i++)
        {
            float at = 0.004f + 0.033f * i;
            Burst(d, rate, ref rng, at, FilterKind.BandPass, 5200f, 3f, 0.0001f, 0.0012f, 1.6f - 0.3f * i);
            Ring(d, rate, at, 4200f, ratios, 0.006f, 0.25f, ref rng);
        }
        return Finish("ScopeZoom", d, rate, 0.6f, 0.01f);
    }

    /// <summary>A spent brass case landing: a bright tink, then quicker, smaller bounces as it settles.</summary>
    public static AudioClip ShellClink(int variant, int seed)
    {
        const int rate = EffectRate;
        var rng = new SynthRandom(seed ^ (301 + variant));
        var d = Buffer(ShellClinkLength, rate);
        float baseHz = 3600f + 450f * variant + rng.Range(-120f, 120f);
        ReadOnlySpan<float> ratios = stackalloc float[] { 1f, 1.41f, 2.05f, 2.62f };
        float at = 0.003f;
        float level = 1f;
        float gap = rng.Range(0.075f, 0.1f);
        int bounces = 4 + variant;
        var hit = new float[d.Length];
        for (int b = 0; b < bounces && at < ShellClinkLength - 0.05f; b++)
        {
            Array.Clear(hit);
            Burst(hit, rate, ref rng, at, FilterKind.HighPass, 5000f, 0.7f, 0.0001f, 0.0006f, 1.1f * level);
            Ring(hit, rate, at, baseHz * rng.Range(0.97f, 1.03f), ratios, 0.045f * MathF.Sqrt(level) + 0.008f, level, ref rng);
            // The case spins as it bounces, so its ring wavers.
            float spin = rng.Range(18f, 35f);
            float phase = rng.NextFloat();
            int from = At(at, rate);
            for (int n = from; n < hit.Length; n++)
            {
                hit[n] *= 0.75f + 0.25f * MathF.Sin(2f * MathF.PI * (phase + spin * (n - from) / rate));
            }
            Mix.Add(d, hit);
            at += gap;
            gap *= rng.Range(0.6f, 0.75f);
            level *= rng.Range(0.45f, 0.6f);
        }
        return Finish("ShellClink" + (variant + 1), d, rate, 0.6f);
    }
}
