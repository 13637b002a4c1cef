namespace Savanna.Runtime.Audio.Synthesis;

/// <summary>
/// A small room-and-air reverb: four damped feedback combs in parallel, then two all-pass diffusers
/// (the classic Schroeder layout). Delay lengths are spread so their echoes don't line up.
/// </summary>
public sealed class Reverb : IAudioProcessor
{
    private static readonly int[] CombTunings = { 1116, 1188, 1277, 1356 };
    private static readonly int[] AllPassTunings = { 556, 441 };

    private readonly float[][] _combs;
    private readonly int[] _combPos;
    private readonly float[] _combLow;
    private readonly float[][] _allPasses;
    private readonly int[] _allPassPos;
    private readonly float _feedback;
    private readonly float _damp;
    private readonly float _wet;
    private readonly float _dry;

    /// <param name="size">0..1: how long the tail rings (about 0.3 s to 3 s).</param>
    /// <param name="damping">0..1: how quickly the highs die in the tail.</param>
    /// <param name="wet">Level of the reverberation in the output.</param>
    /// <param name="sampleRate">Samples per second of the sound it runs over.</param>
    /// <param name="dry">Level of the untouched sound in the output.</param>
    public Reverb(float size, float damping, float wet, int sampleRate, float dry = 1f)
    {
        float scale = sampleRate / 44100f;
        _combs = new float[CombTunings.Length][];
        _combPos = new int[CombTunings.Length];
        _combLow = new float[CombTunings.Length];
        for (int i = 0; i < _combs.Length; i++) _combs[i] = new float[Math.Max(1, (int)(CombTunings[i] * scale))];
        _allPasses = new float[AllPassTunings.Length][];
        _allPassPos = new int[AllPassTunings.Length];
        for (int i = 0; i < _allPasses.Length; i++) _allPasses[i] = new float[Math.Max(1, (int)(AllPassTunings[i] * scale))];
        _feedback = 0.7f + 0.28f * Math.Clamp(size, 0f, 1f);
        _damp = 0.05f + 0.6f * Math.Clamp(damping, 0f, 1f);
        _wet = wet;
        _dry = dry;
    }

    public void Process(Span<float> samples)
    {
        const float input = 0.25f;
        const float allPassGain = 0.5f;
        for (int n = 0; n < samples.Length; n++)
        {
            float x = samples[n];
            float sum = 0f;
            for (int c = 0; c < _combs.Length; c++)
            {
                var line = _combs[c];
                int p = _combPos[c];
                float y = line[p];
                _combLow[c] = y + (_combLow[c] - y) * _damp;
                line[p] = x * input + _combLow[c] * _feedback;
                if (++p == line.Length) p = 0;
                _combPos[c] = p;
                sum += y;
            }
            for (int a = 0; a < _allPasses.Length; a++)
            {
                var line = _allPasses[a];
                int p = _allPassPos[a];
                float buffered = line[p];
                line[p] = sum + buffered * allPassGain;
                sum = buffered - sum * allPassGain;
                if (++p == line.Length) p = 0;
                _allPassPos[a] = p;
            }
            samples[n] = x * _dry + sum * _wet;
        }
    }
}
