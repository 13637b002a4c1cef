using Savanna.Runtime.Audio;
using Savanna.Runtime.Audio.Synthesis;
using static Savanna.Scenes.Sounds.SoundKit;

namespace Savanna.Scenes.Sounds;

/// <summary>
/// The lion's voice, made the way a throat makes one: a rough buzz whose pitch rises and falls,
/// breath noise with it, shaped by the mouth's resonances (formants) as the jaw opens and closes.
/// </summary>
internal static class LionSounds
{
    public const float RoarLength = 3.6f;
    public const float SnarlLength = 1.4f;

    /// <summary>How one call of the voice goes.</summary>
    private sealed record VoiceShape(
        Curve Pitch,
        Curve Loudness,
        Curve Formant1,
        Curve Formant2,
        float Formant3,
        float Jitter,
        float Subharmonic,
        float Breath,
        float GrowlHz,
        float GrowlDepth,
        float Brightness);

    /// <summary>A full roar: the swelling moan, the great peak, the fall, then two grunts.</summary>
    public static AudioClip Roar(int seed)
    {
        const int rate = EffectRate;
        var rng = new SynthRandom(seed ^ 501);
        var d = Buffer(RoarLength, rate);

        var main = new VoiceShape(
            Pitch: new Curve(CurveShape.Exponential, (0f, 85f), (0.35f, 140f), (0.8f, 178f), (1.4f, 160f), (2.0f, 105f), (2.35f, 72f)),
            Loudness: new Curve(CurveShape.Linear, (0f, 0f), (0.28f, 0.55f), (0.65f, 1f), (1.35f, 0.92f), (1.95f, 0.45f), (2.35f, 0f)),
            Formant1: new Curve(CurveShape.Exponential, (0f, 330f), (0.7f, 560f), (1.5f, 500f), (2.3f, 300f)),
            Formant2: new Curve(CurveShape.Exponential, (0f, 950f), (0.7f, 1250f), (1.5f, 1150f), (2.3f, 850f)),
            Formant3: 2350f,
            Jitter: 0.045f,
            Subharmonic: 0.5f,
            Breath: 0.4f,
            GrowlHz: 17f,
            GrowlDepth: 0.3f,
            Brightness: 2600f);
        AddVoice(d, rate, 0f, 2.4f, main, ref rng);

        // The grunts that end a roaring bout: short, low, falling.
        for (int g = 0; g < 2; g++)
        {
            float len = 0.34f - 0.04f * g;
            var grunt = new VoiceShape(
                Pitch: new Curve(CurveShape.Exponential, (0f, 118f - 10f * g), (len * 0.3f, 125f - 10f * g), (len, 64f)),
                Loudness: new Curve(CurveShape.Linear, (0f, 0f), (0.04f, 0.75f - 0.15f * g), (len * 0.5f, 0.6f - 0.1f * g), (len, 0f)),
                Formant1: Curve.Sweep(420f, 300f, len),
                Formant2: Curve.Sweep(1000f, 820f, len),
                Formant3: 2300f,
                Jitter: 0.05f,
                Subharmonic: 0.55f,
                Breath: 0.4f,
                GrowlHz: 21f,
                GrowlDepth: 0.35f,
                Brightness: 2000f);
            AddVoice(d, rate, 2.62f + 0.5f * g, len, grunt, ref rng);
        }

        Shaper.SaturateAsymmetric(d, 2.2f, 0.2f);
        var air = new Reverb(0.6f, 0.55f, 0.18f, rate);
        air.Process(d);
        return Finish("LionRoar", d, rate, 0.95f, 0.15f);
    }

    /// <summary>The charge and strike: a sudden, higher, rasping snarl.</summary>
    public static AudioClip Snarl(int seed)
    {
        const int rate = EffectRate;
        var rng = new SynthRandom(seed ^ 502);
        var d = Buffer(SnarlLength, rate);
        var shape = new VoiceShape(
            Pitch: new Curve(CurveShape.Exponential, (0f, 130f), (0.1f, 225f), (0.5f, 205f), (1.0f, 145f), (1.25f, 90f)),
            Loudness: new Curve(CurveShape.Linear, (0f, 0f), (0.025f, 1f), (0.45f, 0.85f), (1.0f, 0.45f), (1.25f, 0f)),
            Formant1: new Curve(CurveShape.Exponential, (0f, 500f), (0.12f, 760f), (0.9f, 650f), (1.25f, 420f)),
            Formant2: new Curve(CurveShape.Exponential, (0f, 1300f), (0.12f, 1650f), (1.25f, 1200f)),
            Formant3: 2800f,
            Jitter: 0.06f,
            Subharmonic: 0.35f,
            Breath: 0.6f,
            GrowlHz: 29f,
            GrowlDepth: 0.7f,
            Brightness: 3800f);
        AddVoice(d, rate, 0f, 1.27f, shape, ref rng);
        Shaper.SaturateAsymmetric(d, 3f, 0.25f);
        var air = new Reverb(0.4f, 0.5f, 0.12f, rate);
        air.Process(d);
        return Finish("LionSnarl", d, rate, 0.95f, 0.1f);
    }

    /// <summary>White noise low-passed at <paramref name="hz"/> and scaled to peak at 1: a random wobble at about that speed.</summary>
    private static float[] SmoothNoise(int count, float hz, int rate, ref SynthRandom rng)
    {
        var noise = new float[count];
        Noise.AddWhite(noise, ref rng, 1f);
        var smooth = BiquadFilter.LowPass(hz, rate);
        smooth.Process(noise);
        float peak = Mix.Peak(noise);
        if (peak > 0f) Mix.Scale(noise, 1f / peak);
        return noise;
    }

    private static void AddVoice(Span<float> dst, int rate, float at, float length, VoiceShape shape, ref SynthRandom rng)
    {
        int count = Math.Min(dst.Length - At(at, rate), At(length, rate));
        if (count <= 0) return;

        // Slow random wander for pitch jitter and loudness shimmer: a throat is never steady.
        var wander = SmoothNoise(count, 28f, rate, ref rng);
        // And a quicker tremble on top: the rasp of tissue flapping in the airflow.
        var tremble = SmoothNoise(count, 140f, rate, ref rng);

        var pitch = new float[count];
        shape.Pitch.Fill(pitch, rate);
        var sub = new float[count];
        for (int n = 0; n < count; n++)
        {
            pitch[n] *= 1f + shape.Jitter * (wander[n] + 0.5f * tremble[n]);
            sub[n] = pitch[n] * 0.5f;
        }

        var buzz = new float[count];
        Oscillator.Add(buzz, Waveform.Saw, pitch, rate, 0.7f);
        Oscillator.Add(buzz, Waveform.Square, sub, rate, shape.Subharmonic * 0.6f, 0f, 0.3f);
        Noise.AddPink(buzz, ref rng, shape.Breath * 2.2f);

        // Loudness with the growl's flutter riding on it.
        var level = new float[count];
        shape.Loudness.Fill(level, rate);
        float growlPhase = 0f;
        for (int n = 0; n < count; n++)
        {
            growlPhase += shape.GrowlHz * (1f + 0.2f * wander[n]) / rate;
            float flutter = 0.5f + 0.5f * MathF.Sin(2f * MathF.PI * growlPhase);
            level[n] *= (1f - shape.GrowlDepth + shape.GrowlDepth * flutter) * (1f + 0.15f * wander[n]);
        }
        Mix.Multiply(buzz, level);

        // The mouth: three resonances in parallel, and the chest's low body under them.
        var voice = new float[count];
        var path = new float[count];
        AddPath(voice, path, buzz, BiquadFilter.BandPass(shape.Formant1.Evaluate(0f), 3f, rate), shape.Formant1, 1.6f);
        AddPath(voice, path, buzz, BiquadFilter.BandPass(shape.Formant2.Evaluate(0f), 5f, rate), shape.Formant2, 0.8f);
        AddPath(voice, path, buzz, BiquadFilter.BandPass(shape.Formant3, 6f, rate), null, 0.3f);
        AddPath(voice, path, buzz, BiquadFilter.LowPass(420f, rate, 0.9f), null, 0.9f);
        var soft = BiquadFilter.LowPass(shape.Brightness, rate);
        soft.Process(voice);
        Mix.Add(dst, voice, 1f, At(at, rate));
    }

    private static void AddPath(Span<float> voice, float[] path, ReadOnlySpan<float> source, BiquadFilter filter, Curve? sweep, float gain)
    {
        source.CopyTo(path);
        if (sweep is null) filter.Process(path);
        else filter.ProcessSweep(path, sweep);
        Mix.Add(voice, path, gain);
    }
}
