using Savanna.Runtime.Audio;
using Savanna.Runtime.Audio.Synthesis;
using static Savanna.Scenes.Sounds.SoundKit;

namespace Savanna.Scenes.Sounds;

/// <summary>
/// The two long loops. Both are built round the loop: every note is placed with wrap-around, so one
/// still ringing at the end sounds on at the start; noise is as long as the loop and so repeats with
/// it; slow swells make whole cycles per loop; and echo and reverb are run as if the loop had been
/// playing already. The end therefore runs into the start without a seam.
/// </summary>
internal static class MusicLoops
{
    public const float MenuLength = 24f;
    public const float GameplayLength = 30f;

    // The menu tune: ten bars of four beats at 100 beats a minute.
    private const float MenuBeat = 0.6f;
    private const float MenuBar = MenuBeat * 4f;

    private static readonly int[][] MenuChords =
    {
        new[] { 57, 60, 64 }, // A minor
        new[] { 53, 57, 60 }, // F
        new[] { 55, 60, 64 }, // C
        new[] { 55, 59, 62 }, // G
        new[] { 57, 60, 64 },
        new[] { 53, 57, 60 },
        new[] { 55, 60, 64 },
        new[] { 55, 59, 62 },
        new[] { 53, 57, 60 },
        new[] { 55, 59, 62 }, // and G leads home to A minor
    };

    private static readonly int[] MenuRoots = { 45, 41, 48, 43, 45, 41, 48, 43, 41, 43 };
    private static readonly int[] MenuFifths = { 52, 48, 55, 50, 52, 48, 55, 50, 48, 50 };

    // The thumb-piano tune: (eighth of the bar, note) for each bar.
    private static readonly (int Eighth, int Note)[][] MenuMelody =
    {
        new[] { (0, 76), (2, 72), (3, 69), (4, 76), (6, 74), (7, 72) },
        new[] { (0, 69), (2, 72), (3, 74), (4, 72), (6, 69) },
        new[] { (0, 67), (2, 72), (3, 76), (4, 79), (6, 76), (7, 74) },
        new[] { (0, 74), (2, 71), (4, 67), (5, 71), (6, 74) },
        new[] { (0, 76), (1, 76), (2, 72), (4, 81), (6, 79), (7, 76) },
        new[] { (0, 77), (2, 76), (3, 72), (4, 69), (6, 72) },
        new[] { (0, 76), (2, 79), (3, 76), (4, 72), (5, 74), (6, 76) },
        new[] { (0, 74), (2, 67), (4, 71), (6, 74) },
        new[] { (0, 72), (1, 69), (2, 65), (4, 69), (6, 72), (7, 77) },
        new[] { (0, 74), (2, 71), (3, 67), (4, 74), (6, 74), (7, 71) },
    };

    /// <summary>The menu's tune: thumb piano over warm chords, a round bass and hand drums.</summary>
    public static AudioClip Menu(int seed)
    {
        const int rate = LoopRate;
        var rng = new SynthRandom(seed ^ 701);
        var harmony = Buffer(MenuLength, rate);
        var melody = Buffer(MenuLength, rate);
        var drums = Buffer(MenuLength, rate);
        // Each layer has its own random sequence, so building them side by side changes nothing.
        var harmonyRng = rng.Fork();
        var melodyRng = rng.Fork();
        var drumsRng = rng.Fork();
        Parallel.Invoke(
            () => MenuHarmony(harmony, rate, harmonyRng),
            () => MenuTune(melody, rate, melodyRng),
            () => MenuDrums(drums, rate, drumsRng));

        Mix.Add(harmony, melody);
        Mix.Add(harmony, drums);
        Loops.ProcessSeamless(harmony, new Reverb(0.7f, 0.5f, 0.28f, rate));
        return FinishLoop("MenuMusic", harmony, rate, 0.8f);
    }

    private static void MenuHarmony(float[] loop, int rate, SynthRandom rng)
    {
        for (int bar = 0; bar < MenuChords.Length; bar++)
        {
            float t0 = bar * MenuBar;
            foreach (int note in MenuChords[bar])
            {
                Mix.AddWrapped(loop, Instruments.Pad(rate, Hz(note), MenuBar - 0.15f, 0.075f, ref rng), At(t0, rate));
            }
            Mix.AddWrapped(loop, Instruments.Bass(rate, Hz(MenuRoots[bar]), MenuBeat * 1.3f, 0.3f), At(t0, rate));
            Mix.AddWrapped(loop, Instruments.Bass(rate, Hz(MenuRoots[bar]), MenuBeat * 0.45f, 0.22f), At(t0 + MenuBeat * 2.5f, rate));
            Mix.AddWrapped(loop, Instruments.Bass(rate, Hz(MenuFifths[bar]), MenuBeat * 0.8f, 0.24f), At(t0 + MenuBeat * 3f, rate));
        }
    }

    private static void MenuTune(float[] loop, int rate, SynthRandom rng)
    {
        for (int bar = 0; bar < MenuMelody.Length; bar++)
        {
            float t0 = bar * MenuBar;
            foreach (var (eighth, note) in MenuMelody[bar])
            {
                float at = t0 + eighth * MenuBeat * 0.5f + rng.Range(-0.006f, 0.006f);
                float velocity = (eighth % 2 == 0 ? 0.24f : 0.18f) * rng.Range(0.85f, 1f);
                Mix.AddWrapped(loop, Instruments.Kalimba(rate, Hz(note), velocity, ref rng), At(at, rate));
            }
        }
    }

    private static void MenuDrums(float[] loop, int rate, SynthRandom rng)
    {
        int bars = MenuChords.Length;
        for (int bar = 0; bar < bars; bar++)
        {
            float t0 = bar * MenuBar;
            Mix.AddWrapped(loop, Instruments.DrumLow(rate, 0.42f, ref rng), At(t0, rate));
            Mix.AddWrapped(loop, Instruments.DrumLow(rate, 0.3f, ref rng), At(t0 + MenuBeat * 2.5f, rate));
            Mix.AddWrapped(loop, Instruments.DrumSlap(rate, 0.2f, ref rng), At(t0 + MenuBeat, rate));
            Mix.AddWrapped(loop, Instruments.DrumSlap(rate, 0.22f, ref rng), At(t0 + MenuBeat * 3f, rate));
            Mix.AddWrapped(loop, Instruments.DrumSlap(rate, 0.1f, ref rng), At(t0 + MenuBeat * 3.5f, rate));
            if (bar == bars - 1)
            {
                // A little fill to turn the loop round.
                Mix.AddWrapped(loop, Instruments.DrumSlap(rate, 0.14f, ref rng), At(t0 + MenuBeat * 3.25f, rate));
                Mix.AddWrapped(loop, Instruments.DrumSlap(rate, 0.17f, ref rng), At(t0 + MenuBeat * 3.75f, rate));
            }
            for (int e = 0; e < 8; e++)
            {
                float level = e % 2 == 1 ? 0.07f : 0.04f;
                Mix.AddWrapped(loop, Instruments.Shaker(rate, level, ref rng), At(t0 + e * MenuBeat * 0.5f + 0.01f, rate));
            }
        }
    }

    // The level's soft drums: ten bars of four beats at 80 beats a minute.
    private const float GameBeat = 0.75f;
    private const float GameBar = GameBeat * 4f;

    /// <summary>The level's backdrop: wind over the grass, insects, distant birds, soft drums and a low drone.</summary>
    public static AudioClip Gameplay(int seed)
    {
        const int rate = LoopRate;
        var rng = new SynthRandom(seed ^ 702);
        var wind = Buffer(GameplayLength, rate);
        var insects = Buffer(GameplayLength, rate);
        var birds = Buffer(GameplayLength, rate);
        var music = Buffer(GameplayLength, rate);
        var windRng = rng.Fork();
        var insectsRng = rng.Fork();
        var birdsRng = rng.Fork();
        var musicRng = rng.Fork();
        Parallel.Invoke(
            () => AddWind(wind, rate, windRng),
            () => AddInsects(insects, rate, insectsRng),
            () => AddBirds(birds, rate, birdsRng),
            () => AddSoftDrums(music, rate, musicRng));

        Mix.Add(wind, insects);
        Mix.Add(wind, birds);
        Mix.Add(wind, music);
        return FinishLoop("GameplayMusic", wind, rate, 0.7f);
    }

    private static float Seconds(float[] loop, int rate) => loop.Length / (float)rate;

    // Cicadas swelling and fading in turn, crickets ticking under them.
    private static void AddInsects(float[] insects, int rate, SynthRandom rng)
    {
        float loopSeconds = Seconds(insects, rate);
        for (int i = 0; i < 5; i++)
        {
            float callLength = rng.Range(4f, 7f);
            float at = i * loopSeconds / 5f + rng.Range(0f, 2f);
            Mix.AddWrapped(insects, Instruments.Cicada(rate, callLength, rng.Range(42f, 55f), rng.Range(0.05f, 0.08f), ref rng), At(at, rate));
        }
        AddCrickets(insects, rate, ref rng, 4200f, 0.6f, 0.026f);
        AddCrickets(insects, rate, ref rng, 4650f, 0.75f, 0.018f);
    }

    // Birds, far off: a little echo from the hills and the highs lost to distance.
    private static void AddBirds(float[] birds, int rate, SynthRandom rng)
    {
        float loopSeconds = Seconds(birds, rate);
        for (int i = 0; i < 7; i++)
        {
            float at = i * loopSeconds / 7f + rng.Range(0.2f, 2.5f);
            var phrase = Instruments.BirdPhrase(rate, rng.Range(2500f, 3800f), rng.Range(3, 7), 0.055f, ref rng);
            Mix.AddWrapped(birds, phrase, At(at, rate));
        }
        Mix.AddWrapped(birds, Instruments.Coo(rate, 0.08f), At(6.3f, rate));
        Mix.AddWrapped(birds, Instruments.Coo(rate, 0.07f), At(7.6f, rate));
        Mix.AddWrapped(birds, Instruments.Coo(rate, 0.06f), At(21.4f, rate));
        Loops.ProcessSeamless(birds, new Echo(0.23f, 0.3f, 0.3f, 3000f, rate));
        var distance = BiquadFilter.LowPass(6000f, rate);
        Loops.ProcessSeamless(birds, ref distance);
    }

    // Soft drums, a few thumb-piano notes and a low drone, in a wide space.
    private static void AddSoftDrums(float[] music, int rate, SynthRandom rng)
    {
        for (int bar = 0; bar < 10; bar++)
        {
            float t0 = bar * GameBar;
            Mix.AddWrapped(music, Instruments.DrumLow(rate, 0.3f, ref rng), At(t0, rate));
            Mix.AddWrapped(music, Instruments.DrumLow(rate, 0.2f, ref rng), At(t0 + GameBeat * 1.5f, rate));
            Mix.AddWrapped(music, Instruments.DrumSlap(rate, 0.1f, ref rng), At(t0 + GameBeat * 2f, rate));
            Mix.AddWrapped(music, Instruments.DrumSlap(rate, 0.07f, ref rng), At(t0 + GameBeat * 3.5f, rate));
            if (bar % 5 == 4) Mix.AddWrapped(music, Instruments.DrumLow(rate, 0.18f, ref rng), At(t0 + GameBeat * 3f, rate));
            Mix.AddWrapped(music, Instruments.Shaker(rate, 0.03f, ref rng), At(t0 + GameBeat, rate));
            Mix.AddWrapped(music, Instruments.Shaker(rate, 0.03f, ref rng), At(t0 + GameBeat * 3f, rate));
        }
        ReadOnlySpan<int> pentatonic = stackalloc int[] { 69, 72, 74, 76, 79, 81 };
        for (int phrase = 0; phrase < 5; phrase++)
        {
            float t0 = phrase * 2f * GameBar + GameBeat;
            int note = rng.Range(0, pentatonic.Length - 2);
            for (int k = 0; k < 3; k++)
            {
                Mix.AddWrapped(music, Instruments.Kalimba(rate, Hz(pentatonic[note]), 0.1f, ref rng), At(t0 + k * GameBeat * 0.5f, rate));
                note = Math.Clamp(note + rng.Range(-2, 3), 0, pentatonic.Length - 1);
            }
        }
        AddDrone(music, rate, Seconds(music, rate));
        Loops.ProcessSeamless(music, new Reverb(0.8f, 0.45f, 0.3f, rate));
    }

    private static void AddWind(float[] mix, int rate, SynthRandom rng)
    {
        int length = mix.Length;
        // White noise as long as the loop repeats with it; pinked round the loop it still does.
        var noise = new float[length];
        Noise.AddWhite(noise, ref rng, 1f);
        var pinking = new PinkingFilter();
        Loops.ProcessSeamless(noise, ref pinking, 2);

        // Gusts and the wind's pitch wander in whole cycles per loop, so they meet themselves at the join.
        var centre = Slow(length, u => 520 + 260 * Math.Sin(2 * Math.PI * 3 * u) + 140 * Math.Sin(2 * Math.PI * 7 * u + 1.3));
        var whistleCentre = Slow(length, u => 1250 + 220 * Math.Sin(2 * Math.PI * 4 * u + 0.4));
        var gust = Slow(length, u => 0.55 + 0.3 * Math.Sin(2 * Math.PI * 2 * u + 0.5) + 0.15 * Math.Sin(2 * Math.PI * 5 * u + 2.1));

        var body = (float[])noise.Clone();
        SweepSeamless(body, BiquadFilter.BandPass(centre[0], 0.7f, rate), centre);
        var whistle = (float[])noise.Clone();
        SweepSeamless(whistle, BiquadFilter.BandPass(whistleCentre[0], 9f, rate), whistleCentre);
        var rumble = new float[length];
        Noise.AddWhite(rumble, ref rng, 12f);
        var deep = OnePoleFilter.LowPass(40f, rate);
        Loops.ProcessSeamless(rumble, ref deep, 2);
        var low = BiquadFilter.LowPass(160f, rate);
        Loops.ProcessSeamless(rumble, ref low, 2);
        Mix.RemoveDc(rumble);

        for (int n = 0; n < length; n++)
        {
            float g = gust[n];
            mix[n] += 1.1f * body[n] * g + 0.5f * whistle[n] * g * g * g + 0.35f * rumble[n] * (0.6f + 0.4f * g);
        }
    }

    private static void SweepSeamless(float[] loop, BiquadFilter filter, float[] frequencies)
    {
        var warmUp = (float[])loop.Clone();
        filter.ProcessSweep(warmUp, frequencies);
        filter.ProcessSweep(loop, frequencies);
    }

    private static void AddCrickets(float[] insects, int rate, ref SynthRandom rng, float hz, float period, float amplitude)
    {
        var chirp = Instruments.Cricket(rate, hz, amplitude);
        int chirps = (int)MathF.Round(insects.Length / (period * rate));
        int spacing = insects.Length / chirps;
        int offset = rng.Range(0, spacing);
        for (int i = 0; i < chirps; i++)
        {
            // Now and then a cricket falls quiet for a beat.
            if (rng.NextFloat() < 0.12f) continue;
            Mix.AddWrapped(insects, chirp, offset + i * spacing, rng.Range(0.7f, 1f));
        }
    }

    private static void AddDrone(float[] music, int rate, float loopSeconds)
    {
        // Tones tuned to whole cycles per loop so the join is clean; the breath of their swell too.
        ReadOnlySpan<float> tones = stackalloc float[] { 110f, 164.81f, 220f };
        ReadOnlySpan<float> levels = stackalloc float[] { 0.035f, 0.022f, 0.012f };
        int length = music.Length;
        var tone = new float[length];
        for (int i = 0; i < tones.Length; i++)
        {
            float cycles = MathF.Round(tones[i] * loopSeconds);
            Array.Clear(tone);
            Oscillator.Add(tone, Waveform.Sine, cycles / loopSeconds, rate, levels[i]);
            int k = i;
            Mix.Multiply(tone, Slow(length, u => 0.7 + 0.3 * Math.Sin(2 * Math.PI * (3 + k) * u + k)));
            Mix.Add(music, tone);
        }
    }

    /// <summary>A slowly changing value over the loop, given as a function of the loop's position 0..1; worked out coarsely and joined smoothly.</summary>
    private static float[] Slow(int length, Func<double, double> ofPosition)
    {
        const int stride = 64;
        var values = new float[length];
        double previous = ofPosition(0);
        for (int start = 0; start < length; start += stride)
        {
            int end = Math.Min(length, start + stride);
            double next = ofPosition((double)end / length);
            for (int n = start; n < end; n++) values[n] = (float)(previous + (next - previous) * (n - start) / (end - start));
            previous = next;
        }
        return values;
    }
}
