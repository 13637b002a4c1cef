/*
 * Synthesizes the button click and the two end-of-level jingles as audio clips. Each method mixes
 * its parts into one buffer of fixed length and hands it to Finish along with a clip name. The
 * jingles first run a reverb over the whole mix, so all their notes share one space. SoundBank
 * runs these methods in parallel, which works because each call keeps its buffers to itself.
 */
using Savanna.Runtime.Audio;
using Savanna.Runtime.Audio.Synthesis;
using static Savanna.Scenes.Sounds.SoundKit;

namespace Savanna.Scenes.Sounds;

/// <summary>The menus' click and the two jingles that end a level.</summary>
internal static class InterfaceSounds
{
    public const float ButtonClickLength = 0.06f;
    public const float LevelCompleteLength = 2.4f;
    public const float LevelFailedLength = 2.6f;

    /// <summary>A soft, short wooden tick.</summary>
    public static AudioClip ButtonClick(int seed)
    {
        const int rate = EffectRate;
        // The seed reaches only the noise burst below; the blip and thump are the same for every
        // seed.
        var rng = new SynthRandom(seed ^ 601);
        var d = Buffer(ButtonClickLength, rate);
        var blip = new float[d.Length];
        Oscillator.Add(blip, Waveform.Sine, Curve.Sweep(2100f, 1300f, 0.008f), rate, 1f);
        Envelope.ApplyExponential(blip, rate, 0.007f, 0.0005f);
        Mix.Add(d, blip);
        Thump(d, rate, 0f, 650f, 520f, 0.01f, 0.01f, 0.3f, 0.0005f);
        Burst(d, rate, ref rng, 0f, FilterKind.HighPass, 3500f, 0.7f, 0.0001f, 0.0008f, 0.5f);
        // SoundBank looks the clip up by this exact name, and its constructor throws if the two
        // differ.
        return Finish("ButtonClick", d, rate, 0.6f, 0.01f);
    }

    /// <summary>A bright rising arpeggio that lands on a ringing major chord.</summary>
    public static AudioClip LevelComplete()
    {
        const int rate = EffectRate;
        var d = Buffer(LevelCompleteLength, rate);
        ReadOnlySpan<int> run = stackalloc int[] { 72, 76, 79, 84 };
        // Notes start at 0, 0.11, 0.22 and 0.33 s, leaving a short breath before the chord at 0.52
        // s.
        for (int i = 0; i < run.Length; i++)
        {
            Mix.Add(d, Instruments.Bell(rate, Hz(run[i]), 0.35f, 0.5f, LevelCompleteLength), 1f, At(0.11f * i, rate));
        }
        ReadOnlySpan<int> chord = stackalloc int[] { 72, 76, 79, 84, 88 };
        for (int i = 0; i < chord.Length; i++)
        {
            // Rolled slightly, like a strummed hand.
            Mix.Add(d, Instruments.Bell(rate, Hz(chord[i]), 0.7f, 0.38f, LevelCompleteLength), 1f, At(0.52f + 0.012f * i, rate));
        }
        // Two octaves (24 semitones) below the chord's lowest note, 72, and starting with it.
        Mix.Add(d, Instruments.Bell(rate, Hz(48), 0.8f, 0.5f, LevelCompleteLength), 1f, At(0.52f, rate));
        var hall = new Reverb(0.7f, 0.4f, 0.3f, rate);
        hall.Process(d);
        return Finish("LevelComplete", d, rate, 0.85f, 0.3f);
    }

    /// <summary>A sinking "wah, wah, wah, waaah" on a soft horn.</summary>
    public static AudioClip LevelFailed()
    {
        const int rate = EffectRate;
        var d = Buffer(LevelFailedLength, rate);
        ReadOnlySpan<int> notes = stackalloc int[] { 67, 66, 65 };
        for (int i = 0; i < notes.Length; i++)
        {
            Mix.Add(d, Instruments.Horn(rate, Hz(notes[i]), 0.3f, 0.5f, 0f), 1f, At(0.38f * i, rate));
        }
        // Continues the semitone fall 67, 66, 65 in the next slot, 3 × 0.38 = 1.14 s, so a new
        // spacing above means changing this time too.
        Mix.Add(d, Instruments.Horn(rate, Hz(64), 1.05f, 0.55f, 0.012f), 1f, At(1.14f, rate));
        Mix.Add(d, Instruments.Horn(rate, Hz(40), 1.05f, 0.3f, 0f), 1f, At(1.14f, rate));
        var room = new Reverb(0.55f, 0.5f, 0.22f, rate);
        room.Process(d);
        return Finish("LevelFailed", d, rate, 0.85f, 0.3f);
    }
}
