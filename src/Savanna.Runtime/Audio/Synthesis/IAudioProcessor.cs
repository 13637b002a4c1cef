namespace Savanna.Runtime.Audio.Synthesis;

/// <summary>A stage with memory that changes a buffer in place: a filter, an echo, a reverb.</summary>
public interface IAudioProcessor
{
    /// <summary>Processes the samples in place, carrying its state on to the next call.</summary>
    void Process(Span<float> samples);
}
