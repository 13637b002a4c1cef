/*
 * Synthesises the clips for hits, steps and the player's death by adding low thumps and filtered
 * noise bursts into a buffer at EffectRate, then handing it to Finish, or to FinishLoop for the
 * gallop. Each public method xors the caller's seed with its own number, so the sounds draw
 * different noise from one seed. The generator is passed on by ref and every draw moves it along,
 * so adding, removing or reordering a random step changes the later ones in that clip. Footstep
 * and Gallop share AddStep, so a change there alters both.
 */
using Savanna.Runtime.Audio;
using Savanna.Runtime.Audio.Synthesis;
using static Savanna.Scenes.Sounds.SoundKit;

namespace Savanna.Scenes.Sounds;

/// <summary>Bullets striking, hooves falling and the blow that kills the player.</summary>
internal static class ImpactSounds
{
    public const float FleshHitLength = 0.35f;
    public const float GroundHitLength = 0.5f;
    public const float FootstepLength = 0.3f;
    /// <summary>
    /// Sets the period of the loop, and so the pace of the stride; the beats in Gallop are fixed
    /// times and do not scale with it.
    /// </summary>
    public const float GallopLength = 0.8f;
    public const float PlayerDeathLength = 1.8f;

    /// <summary>A bullet into an animal: a deep thud and a wet smack; the third variant cracks bone.</summary>
    public static AudioClip FleshHit(int variant, int seed)
    {
        const int rate = EffectRate;
        var rng = new SynthRandom(seed ^ (401 + variant));
        var d = Buffer(FleshHitLength, rate);
        // Variants count from 0: 0, 1 and 2 centre on 0.85, 1 and 1.15, with up to 0.04 of random
        // drift. The factor moves the thump and both main bursts together, so the hit keeps its
        // character at another pitch.
        float tune = 1f + 0.15f * (variant - 1) + rng.Range(-0.04f, 0.04f);
        Thump(d, rate, 0f, 120f * tune, 55f * tune, 0.04f, 0.045f, 1f, 0.001f);
        Burst(d, rate, ref rng, 0f, FilterKind.LowPass, 1700f * tune, 1.1f, 0.0005f, 0.01f, 1.4f);
        Burst(d, rate, ref rng, 0.004f, FilterKind.BandPass, 620f * tune, 2.2f, 0.002f, 0.035f, 1.1f);
        if (variant == 2)
        {
            Burst(d, rate, ref rng, 0.002f, FilterKind.HighPass, 3000f, 0.8f, 0.0001f, 0.004f, 0.9f);
        }
        // Saturation depends on level, so it runs on the finished sum; shaping the layers one by
        // one would give a different sound.
        Shaper.Saturate(d, 2f);
        return Finish("FleshHit" + (variant + 1), d, rate, 0.9f);
    }

    /// <summary>A bullet into dry earth: a dull puff, a thud and dirt pattering down.</summary>
    public static AudioClip GroundHit(int seed)
    {
        const int rate = EffectRate;
        var rng = new SynthRandom(seed ^ 411);
        var d = Buffer(GroundHitLength, rate);
        var puff = Buffer(GroundHitLength, rate);
        Noise.AddPink(puff, ref rng, 2.5f);
        var dulling = BiquadFilter.LowPass(2600f, rate);
        // Sweeping the cutoff from 2600 down to 550 Hz over 0.12 s darkens the puff as it fades.
        dulling.ProcessSweep(puff, Curve.Sweep(2600f, 550f, 0.12f));
        Envelope.ApplyExponential(puff, rate, 0.06f, 0.002f);
        Mix.Add(d, puff);
        Thump(d, rate, 0f, 95f, 45f, 0.04f, 0.04f, 0.6f, 0.001f);
        // Dirt and grit pattering back down, thick at first, thinning out.
        for (int i = 0; i < 40; i++)
        {
            // The power crowds grains towards the start: a draw of 0.5 gives about 0.33, so a
            // start near 0.13 s instead of 0.185 s. Starts stay within 0.02 to 0.35 s.
            float at = 0.02f + 0.33f * MathF.Pow(rng.NextFloat(), 1.6f);
            // The fade divides by 0.4, beyond the latest start of 0.35 s, so the level stays above
            // zero.
            float level = 0.3f * (1f - at / 0.4f) * rng.Range(0.3f, 1f);
            Burst(d, rate, ref rng, at, FilterKind.BandPass, rng.Range(1200f, 3500f), 1.3f, 0.0003f, 0.002f, level);
        }
        return Finish("GroundHit", d, rate, 0.85f);
    }

    /// <summary>One heavy hoof or paw on dry ground.</summary>
    public static AudioClip Footstep(int variant, int seed)
    {
        const int rate = EffectRate;
        var rng = new SynthRandom(seed ^ (421 + variant));
        var d = Buffer(FootstepLength, rate);
        AddStep(d, rate, ref rng, 0f, 1f + 0.12f * (variant - 1), 1f);
        return Finish("Footstep" + (variant + 1), d, rate, 0.7f);
    }

    /// <summary>One stride of a gallop: three hooves in quick succession and a pause; loops seamlessly.</summary>
    public static AudioClip Gallop(int seed)
    {
        const int rate = EffectRate;
        var rng = new SynthRandom(seed ^ 431);
        var loop = Buffer(GallopLength, rate);
        ReadOnlySpan<float> beats = stackalloc float[] { 0.0f, 0.095f, 0.2f };
        ReadOnlySpan<float> levels = stackalloc float[] { 0.7f, 0.8f, 1f };
        var step = Buffer(FootstepLength, rate);
        for (int i = 0; i < beats.Length; i++)
        {
            // AddStep adds to what the buffer holds, so without clearing it the earlier hooves
            // would sound again.
            Array.Clear(step);
            AddStep(step, rate, ref rng, 0f, rng.Range(0.92f, 1.08f), levels[i]);
            // The last hoof starts at 0.2 s and its buffer lasts 0.3 s, which leaves the final 0.3
            // s of the loop as the pause.
            Mix.AddWrapped(loop, step, At(beats[i], rate));
        }
        return FinishLoop("Gallop", loop, rate, 0.7f);
    }

    /// <summary>
    /// Adds to d without clearing it. The level scales all the layers, while tune shifts the thump
    /// and the dull noise but not the grit.
    /// </summary>
    private static void AddStep(Span<float> d, int rate, ref SynthRandom rng, float at, float tune, float level)
    {
        Thump(d, rate, at, 80f * tune, 40f * tune, 0.03f, 0.035f, level, 0.002f);
        Burst(d, rate, ref rng, at, FilterKind.LowPass, 900f * tune, 0.9f, 0.002f, 0.016f, 1.1f * level);
        for (int i = 0; i < 6; i++)
        {
            Burst(d, rate, ref rng, at + rng.Range(0.003f, 0.06f), FilterKind.HighPass, 2500f, 0.8f, 0.0001f, 0.001f, 0.15f * level);
        }
    }

    /// <summary>The killing blow: a crushing thud, a crunch, and the ears ringing afterwards.</summary>
    public static AudioClip PlayerDeath(int seed)
    {
        const int rate = EffectRate;
        var rng = new SynthRandom(seed ^ 441);
        var d = Buffer(PlayerDeathLength, rate);
        Thump(d, rate, 0f, 75f, 30f, 0.15f, 0.25f, 1.3f, 0.002f);
        Burst(d, rate, ref rng, 0f, FilterKind.BandPass, 1200f, 0.8f, 0.001f, 0.03f, 1.8f);
        Burst(d, rate, ref rng, 0.01f, FilterKind.LowPass, 400f, 0.7f, 0.004f, 0.12f, 1.4f);
        var rumble = Buffer(PlayerDeathLength, rate);
        Noise.AddBrown(rumble, ref rng, 0.5f);
        var low = BiquadFilter.LowPass(220f, rate);
        low.Process(rumble);
        Envelope.ApplyExponential(rumble, rate, 0.45f, 0.01f);
        Mix.Add(d, rumble);
        // Must come before the ringing is mixed in, or the distortion would add overtones to the
        // pure tone.
        Shaper.Saturate(d, 2.5f);

        // The ringing comes after the blow, clean, and outlasts it.
        var ringing = Buffer(PlayerDeathLength, rate);
        Oscillator.Add(ringing, Waveform.Sine, 3400f, rate, 0.09f);
        // Attack and decay together take 0.55 s, just when the release begins; 1.1 s of release
        // then ends at 1.65 s, inside the 1.8 s clip.
        Envelope.ApplyAdsr(ringing, rate, 0.25f, 0.3f, 0.6f, 1.1f, 0.55f);
        Mix.Add(d, ringing);
        var space = new Reverb(0.5f, 0.5f, 0.15f, rate);
        space.Process(d);
        return Finish("PlayerDeath", d, rate, 0.95f, 0.1f);
    }
}
