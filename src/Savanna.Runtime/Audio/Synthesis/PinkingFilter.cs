namespace Savanna.Runtime.Audio.Synthesis;

/// <summary>
/// Turns white noise pink (−3 dB per octave) at about the same loudness: a sum of first-order filters
/// spread across the band, the usual economy pinking filter. As a processor it can be run round a
/// loop of white noise (<see cref="Loops.ProcessSeamless{T}(Span{float}, ref T, int)"/>) for pink noise that loops cleanly.
/// </summary>
public struct PinkingFilter : IAudioProcessor
{
    private float _b0, _b1, _b2, _b3, _b4, _b5, _b6;

    /// <summary>Filters one sample of white noise.</summary>
    public float Next(float white)
    {
        _b0 = 0.99886f * _b0 + white * 0.0555179f;
        _b1 = 0.99332f * _b1 + white * 0.0750759f;
        _b2 = 0.96900f * _b2 + white * 0.1538520f;
        _b3 = 0.86650f * _b3 + white * 0.3104856f;
        _b4 = 0.55000f * _b4 + white * 0.5329522f;
        _b5 = -0.7616f * _b5 - white * 0.0168980f;
        float pink = _b0 + _b1 + _b2 + _b3 + _b4 + _b5 + _b6 + white * 0.5362f;
        _b6 = white * 0.115926f;
        return pink * 0.11f;
    }

    public void Process(Span<float> samples)
    {
        for (int n = 0; n < samples.Length; n++) samples[n] = Next(samples[n]);
    }
}
