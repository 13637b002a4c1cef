namespace Savanna.Runtime.Audio.Synthesis;

/// <summary>
/// A repeating echo: the sound comes back every <c>delay</c> seconds, each repeat
/// <c>feedback</c> times as loud and duller than the one before (a far hillside).
/// </summary>
public sealed class Echo : IAudioProcessor
{
    private readonly float[] _line;
    private readonly float _feedback;
    private readonly float _wet;
    private readonly float _dry;
    private OnePoleFilter _damping;
    private int _pos;

    /// <param name="delay">Seconds between repeats.</param>
    /// <param name="feedback">Level of each repeat against the previous, 0..0.95.</param>
    /// <param name="wet">Level of the echoes in the output.</param>
    /// <param name="dampingHz">Each repeat loses what lies above this frequency.</param>
    /// <param name="sampleRate">Samples per second of the sound it runs over.</param>
    /// <param name="dry">Level of the untouched sound in the output.</param>
    public Echo(float delay, float feedback, float wet, float dampingHz, int sampleRate, float dry = 1f)
    {
        _line = new float[Math.Max(1, (int)(delay * sampleRate))];
        _feedback = Math.Clamp(feedback, 0f, 0.95f);
        _wet = wet;
        _dry = dry;
        _damping = OnePoleFilter.LowPass(dampingHz, sampleRate);
    }

    public void Process(Span<float> samples)
    {
        for (int n = 0; n < samples.Length; n++)
        {
            float x = samples[n];
            float delayed = _line[_pos];
            _line[_pos] = x + _damping.Next(delayed) * _feedback;
            if (++_pos == _line.Length) _pos = 0;
            samples[n] = x * _dry + delayed * _wet;
        }
    }
}
