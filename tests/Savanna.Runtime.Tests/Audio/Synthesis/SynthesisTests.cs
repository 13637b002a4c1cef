/*
 * Measures the synthesis building blocks by their effect on signals with known answers: steady
 * tones, arrays of ones, ramps and single impulses. Oscillators and noise add into a buffer, while
 * envelopes, filters, shapers, echo and reverb change it in place, so tests clone whatever they
 * need to compare later. Filters, reverbs and random generators carry state from call to call,
 * which is why fresh ones are made wherever runs must be independent. Ranges allow for settling
 * and sampling; they are tied to the rate of 44100.
 */
using Savanna.Runtime.Audio.Synthesis;

namespace Savanna.Runtime.Tests.Audio.Synthesis;

public class SynthesisTests
{
    private const int Rate = 44100;

    /// <summary>
    /// Counts one crossing per cycle. The sample before must be strictly negative, so a sample of
    /// exactly 0 is not counted twice.
    /// </summary>
    private static int UpwardCrossings(ReadOnlySpan<float> s)
    {
        int n = 0;
        for (int i = 1; i < s.Length; i++) if (s[i - 1] < 0f && s[i] >= 0f) n++;
        return n;
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Triangle)]
    public void Every_wave_runs_at_its_frequency_and_full_scale(Waveform shape)
    {
        var wave = new float[Rate];
        Oscillator.Add(wave, shape, 441f, Rate, phase: 0.3f);

        // One second at 441 Hz holds 441 cycles, give or take one cut at the edges. The RMS range
        // covers 0.58 for saw and triangle, 0.71 for sine and 1 for square.
        Assert.InRange(UpwardCrossings(wave), 440, 442);
        Assert.InRange(Mix.Peak(wave), 0.95f, 1.1f);
        Assert.InRange(Mix.Rms(wave), 0.5f, 1.01f);
    }

    [Fact]
    public void A_pitch_sweep_passes_through_every_frequency_between_its_ends()
    {
        // Cycles in an exponential sweep from a to b over T seconds: T (b − a) / ln(b / a).
        var wave = new float[Rate];
        Oscillator.Add(wave, Waveform.Sine, Curve.Sweep(100f, 400f, 1f), Rate);

        // 300 / ln 4 is 216.4 cycles, where a linear sweep would give 250. By the same formula the
        // first tenth holds 10.7 and the last 37.4, which pins the shape as well as the total.
        Assert.InRange(UpwardCrossings(wave), 215, 217);
        Assert.InRange(UpwardCrossings(wave.AsSpan(0, Rate / 10)), 10, 11);
        Assert.InRange(UpwardCrossings(wave.AsSpan(Rate * 9 / 10)), 37, 39);
    }

    [Theory]
    [InlineData(CurveShape.Linear, 0.5f, 250f)]
    [InlineData(CurveShape.Exponential, 0.5f, 200f)]
    [InlineData(CurveShape.Exponential, 0.25f, 141.42f)]
    [InlineData(CurveShape.Linear, -1f, 100f)]
    [InlineData(CurveShape.Linear, 3f, 400f)]
    public void Curves_interpolate_by_their_shape_and_hold_their_ends(CurveShape shape, float time, float expected)
    {
        // Exponential interpolation multiplies by equal factors in equal times: half way is 100 ×
        // 4^0.5 = 200, a quarter of the way 100 × 4^0.25 = 141.42.
        var curve = new Curve(shape, (0f, 100f), (1f, 400f));
        var filled = new float[4 * Rate];

        // Starting a second before the first point and running to three seconds covers the held
        // value on both sides.
        curve.Fill(filled, Rate, startSeconds: -1f);

        Assert.Equal(expected, curve.Evaluate(time), 0.05f);
        // A time t sits at index (t + 1) × Rate. For t = 3 that is one past the end, hence the
        // limit to the last sample.
        int at = Math.Min(filled.Length - 1, (int)MathF.Round((time + 1f) * Rate));
        Assert.Equal(expected, filled[at], 0.05f);
    }

    [Theory]
    // Time in seconds and the level of an envelope: attack 0.1, decay 0.2 to sustain 0.5, let go at 0.6, release 0.2.
    [InlineData(0.05f, 0.5f)]
    [InlineData(0.1f, 1f)]
    [InlineData(0.3f, 0.5f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.6f, 0.5f)]
    [InlineData(0.8f, 0f)]
    [InlineData(0.95f, 0f)]
    public void Adsr_rises_falls_holds_and_releases_on_time(float time, float level)
    {
        // The envelope multiplies what is there, so an array of ones comes out as the envelope
        // itself.
        var ones = new float[Rate];
        Array.Fill(ones, 1f);

        Envelope.ApplyAdsr(ones, Rate, 0.1f, 0.2f, 0.5f, 0.2f, 0.6f);

        Assert.Equal(level, ones[(int)(time * Rate)], 0.01f);
        for (int i = 1; i < ones.Length; i++)
        {
            // Down from the attack's peak, never up again.
            if (i > 0.1f * Rate) Assert.True(ones[i] <= ones[i - 1] + 1e-6f, $"rose at {i}");
        }
    }

    [Fact]
    public void A_note_let_go_during_its_attack_releases_from_where_it_got_to()
    {
        var ones = new float[Rate];
        Array.Fill(ones, 1f);

        Envelope.ApplyAdsr(ones, Rate, 0.2f, 0.1f, 0.8f, 0.1f, 0.05f);

        // Let go at 0.05 s of a 0.2 s attack, the level has reached 0.25. The release must start
        // from there, not from the peak or the sustain level, and be at exactly 0 once its 0.1 s
        // is over.
        Assert.Equal(0.25f, ones[(int)(0.05f * Rate) - 1], 0.01f);
        Assert.True(ones[(int)(0.07f * Rate)] < 0.25f);
        Assert.Equal(0f, ones[(int)(0.16f * Rate)]);
    }

    [Fact]
    public void An_exponential_fall_loses_one_e_each_decay_time()
    {
        var ones = new float[Rate];
        Array.Fill(ones, 1f);

        Envelope.ApplyExponential(ones, Rate, 0.1f, attack: 0.01f);

        Assert.Equal(0.5f, ones[(int)(0.005f * Rate)], 0.01f);
        // The decay is timed from the end of the 0.01 s attack, so 1/e is due at 0.11 s and 1/e²
        // at 0.21 s.
        Assert.Equal(1f / MathF.E, ones[(int)(0.11f * Rate)], 0.005f);
        Assert.Equal(1f / (MathF.E * MathF.E), ones[(int)(0.21f * Rate)], 0.005f);
    }

    [Theory]
    // Filter, its frequency and Q, a test tone, and the range its level must come out in.
    [InlineData(FilterKind.LowPass, 500f, 0.707f, 100f, 0.95f, 1.02f)]
    [InlineData(FilterKind.LowPass, 500f, 0.707f, 5000f, 0f, 0.02f)]
    [InlineData(FilterKind.HighPass, 2000f, 0.707f, 200f, 0f, 0.02f)]
    [InlineData(FilterKind.HighPass, 2000f, 0.707f, 10000f, 0.95f, 1.02f)]
    [InlineData(FilterKind.BandPass, 1000f, 2f, 1000f, 0.97f, 1.02f)]
    [InlineData(FilterKind.BandPass, 1000f, 2f, 150f, 0f, 0.1f)]
    [InlineData(FilterKind.BandPass, 1000f, 2f, 7000f, 0f, 0.1f)]
    public void Biquads_pass_and_stop_what_their_kind_says(FilterKind kind, float hz, float q, float tone, float min, float max)
    {
        var wave = new float[Rate / 2];
        Oscillator.Add(wave, Waveform.Sine, tone, Rate);
        var filter = new BiquadFilter(kind, hz, q, Rate);

        filter.Process(wave);

        // Leaves out the first 0.1 s, while the filter settles, and divides by the RMS of a
        // full-scale sine, so an untouched tone reads as 1.
        float gain = Mix.Rms(wave.AsSpan(Rate / 10)) / MathF.Sqrt(0.5f);
        Assert.InRange(gain, min, max);
    }

    [Theory]
    [InlineData(false, 100f, 0.9f, 1.01f)]
    [InlineData(false, 8000f, 0f, 0.1f)]
    [InlineData(true, 100f, 0f, 0.2f)]
    [InlineData(true, 8000f, 0.9f, 1.01f)]
    public void One_pole_filters_roll_off_gently_past_their_cutoff(bool highPass, float tone, float min, float max)
    {
        var wave = new float[Rate / 2];
        Oscillator.Add(wave, Waveform.Sine, tone, Rate);
        var filter = highPass ? OnePoleFilter.HighPass(700f, Rate) : OnePoleFilter.LowPass(700f, Rate);

        filter.Process(wave);

        // A first-order slope is gentle: a 100 Hz tone through a 700 Hz high-pass still keeps
        // about 0.14, so these limits are looser than the biquad ones.
        Assert.InRange(Mix.Rms(wave.AsSpan(Rate / 10)) / MathF.Sqrt(0.5f), min, max);
    }

    [Fact]
    public void A_swept_filter_follows_its_cutoff_over_time()
    {
        var wave = new float[Rate];
        Oscillator.Add(wave, Waveform.Sine, 2000f, Rate);
        var filter = BiquadFilter.LowPass(200f, Rate);

        // The last two points are 0.1 ms apart, which makes the curve a near step from 200 Hz to
        // 10 kHz at half a second.
        filter.ProcessSweep(wave, new Curve(CurveShape.Linear, (0f, 200f), (0.5f, 200f), (0.5001f, 10000f)));

        // From 0.1 to 0.35 s the 2 kHz tone is ten times above the cutoff and almost gone; from
        // 0.75 s it is well below it and back near a sine's 0.707.
        Assert.True(Mix.Rms(wave.AsSpan(Rate / 10, Rate / 4)) < 0.03f);
        Assert.True(Mix.Rms(wave.AsSpan(Rate * 3 / 4)) > 0.65f);
    }

    /// <summary>
    /// Gives the fraction of the noise's power, not its amplitude, that the band lets through,
    /// hence the squares. It filters a copy, so the same noise can be measured again, and expects a
    /// filter that has not been used before.
    /// </summary>
    private static float Share(ReadOnlySpan<float> noise, BiquadFilter band)
    {
        var part = noise.ToArray();
        band.Process(part);
        float total = Mix.Rms(noise);
        return Mix.Rms(part) * Mix.Rms(part) / (total * total);
    }

    [Fact]
    public void Pink_and_brown_noise_lean_ever_more_to_the_low_end()
    {
        var white = new float[Rate];
        var pink = new float[Rate];
        var brown = new float[Rate];
        var rng = new SynthRandom(11);
        // The generator is passed by reference and moves on with each call, so the three noises do
        // not share their random draws.
        Noise.AddWhite(white, ref rng);
        Noise.AddPink(pink, ref rng);
        Noise.AddBrown(brown, ref rng);

        float Low(float[] n) => Share(n, BiquadFilter.LowPass(300f, Rate));
        float High(float[] n) => Share(n, BiquadFilter.HighPass(3000f, Rate));

        // White is flat: its share of a band is the band's width.
        Assert.InRange(Low(white), 0.005f, 0.03f);
        // 300 of 22050 Hz is 0.014 of the band, and the part above 3000 Hz is 0.86 of it.
        Assert.InRange(High(white), 0.8f, 0.9f);
        Assert.True(Low(pink) > 10f * Low(white) && Low(brown) > Low(pink), $"low: {Low(white)} {Low(pink)} {Low(brown)}");
        Assert.True(High(pink) < High(white) / 3f && High(brown) < High(pink) / 5f, $"high: {High(white)} {High(pink)} {High(brown)}");
        foreach (var noise in new[] { white, pink, brown }) Assert.InRange(Mix.Rms(noise), 0.15f, 0.8f);
    }

    [Fact]
    public void The_same_seed_makes_the_same_noise_and_another_seed_other_noise()
    {
        float[] Make(int seed)
        {
            var s = new float[1000];
            var rng = new SynthRandom(seed);
            Noise.AddPink(s, ref rng);
            return s;
        }

        Assert.Equal(Make(5), Make(5));
        Assert.NotEqual(Make(5), Make(6));
    }

    [Fact]
    public void Saturation_bends_the_loud_parts_keeps_full_scale_and_never_exceeds_it()
    {
        var ramp = new float[201];
        for (int i = 0; i < ramp.Length; i++) ramp[i] = -1f + i * 0.01f;
        // Cloned before Saturate changes the ramp in place. Index 100 holds the zero crossing and
        // index 150 the input 0.5.
        var asym = (float[])ramp.Clone();

        Shaper.Saturate(ramp, 3f);
        Shaper.SaturateAsymmetric(asym, 3f, 0.3f);

        Assert.Equal(1f, ramp[^1], 1e-5f);
        Assert.Equal(-1f, ramp[0], 1e-5f);
        // Silence must stay at 0 even with the asymmetry, or the shaper would add a constant
        // offset.
        Assert.Equal(0f, asym[100], 1e-5f);
        Assert.True(ramp[150] > 0.8f, "a half-scale input comes out well over half scale");
        for (int i = 1; i < ramp.Length; i++) Assert.True(ramp[i] > ramp[i - 1] && asym[i] > asym[i - 1]);
        // The asymmetric curve may pass full scale, up to 1.3; the fixed ends at ±1 are asked of
        // the symmetric one only.
        Assert.True(Mix.Peak(asym) <= 1.3f);
    }

    [Fact]
    public void An_echo_repeats_the_sound_each_delay_each_time_quieter()
    {
        var s = new float[Rate];
        s[0] = 1f;
        var echo = new Echo(0.1f, 0.5f, 0.8f, 15000f, Rate);

        echo.Process(s);

        // The repeats are searched for in windows of 40 samples around 0.1 and 0.2 s, since
        // filtering can lower and spread the single-sample impulse.
        float first = Mix.Peak(s.AsSpan(Rate / 10 - 10, 40));
        float second = Mix.Peak(s.AsSpan(Rate / 5 - 10, 40));
        Assert.Equal(1f, s[0]);
        // Stops 30 samples short of the first repeat, so nothing at all may sound between it and
        // the impulse.
        Assert.Equal(0f, Mix.Peak(s.AsSpan(10, Rate / 10 - 40)));
        Assert.InRange(first, 0.3f, 0.8f);
        Assert.InRange(second / first, 0.2f, 0.55f);
    }

    [Fact]
    public void A_reverb_leaves_a_tail_that_dies_away()
    {
        var s = new float[3 * Rate];
        s[0] = 1f;

        new Reverb(0.6f, 0.5f, 0.5f, Rate).Process(s);

        // Compares the stretch from 0.05 to 0.25 s with the last second; the late tail must have
        // dropped below a twentieth.
        float early = Mix.Rms(s.AsSpan(Rate / 20, Rate / 5));
        float late = Mix.Rms(s.AsSpan(2 * Rate));
        Assert.True(early > 1e-3f, $"early tail {early}");
        Assert.True(late < early * 0.05f, $"early {early} late {late}");
    }

    [Fact]
    public void Wrapped_mixing_brings_what_runs_past_the_end_round_to_the_start()
    {
        var loop = new float[10];
        // At offset 8 and gain 0.5 the values 0.5 and 1 fill the last two places, and 1.5 and 2
        // land at indices 0 and 1.
        Mix.AddWrapped(loop, new float[] { 1, 2, 3, 4 }, 8, 0.5f);
        // Offset -1 counts back from the end to index 9, where the default gain of 1 raises 1 to
        // 2.
        Mix.AddWrapped(loop, new float[] { 1 }, -1);

        Assert.Equal(new float[] { 1.5f, 2, 0, 0, 0, 0, 0, 0, 0.5f, 2f }, loop);
    }

    [Fact]
    public void A_loop_processed_seamlessly_sounds_as_if_it_had_been_playing_all_along()
    {
        // A loud burst near the end: its reverb tail belongs at the start of the next time round.
        var dry = new float[Rate / 2];
        var rng = new SynthRandom(2);
        Noise.AddWhite(dry.AsSpan(Rate / 2 - 2000, 1000), ref rng);
        var loop = (float[])dry.Clone();
        var naive = (float[])dry.Clone();
        var reverb = new Reverb(0.8f, 0.4f, 0.6f, Rate);

        // Six passes over the half-second loop give the reverb 3 s to settle, and it keeps that
        // state afterwards; the check below depends on using this same instance next.
        Loops.ProcessSeamless(loop, reverb, warmUpPasses: 6);
        new Reverb(0.8f, 0.4f, 0.6f, Rate).Process(naive);
        // Going round once more, the same reverb must give the same samples again.
        var again = (float[])dry.Clone();
        reverb.Process(again);

        float difference = 0f;
        for (int i = 0; i < loop.Length; i++) difference = MathF.Max(difference, MathF.Abs(again[i] - loop[i]));
        Assert.True(difference < 1e-3f * Mix.Peak(loop), $"the next time round differs by {difference}");
        Assert.True(Mix.Rms(loop.AsSpan(0, 2000)) > 0.01f * Mix.Peak(loop), "the start carries the end's tail");
        // A fresh reverb has nothing to ring with before the burst, so its start is exactly
        // silent; this shows that the tail at the start of the other loop comes from the warm-up.
        Assert.Equal(0f, Mix.Peak(naive.AsSpan(0, 2000)));
        Assert.True(Loops.SeamRatio(loop) < 3f, $"seam {Loops.SeamRatio(loop)}");
    }
}
