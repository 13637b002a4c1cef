namespace Savanna.Runtime.Audio.Synthesis;

/// <summary>Helpers for sounds that repeat end to start without a seam.</summary>
public static class Loops
{
    /// <summary>
    /// Runs a processor with memory (filter, echo, reverb) over a loop as though the loop had already
    /// been playing: one pass over a copy fills the processor's memory with the loop's own end, then
    /// the real pass starts from that state. The tail of the end thus rings on into the start.
    /// </summary>
    /// <param name="loop">The loop's samples, processed in place.</param>
    /// <param name="processor">The processor; left in the state the real pass ends in.</param>
    /// <param name="warmUpPasses">Passes over the copy first; a short loop under a long reverb needs a few.</param>
    public static void ProcessSeamless<T>(Span<float> loop, ref T processor, int warmUpPasses = 1) where T : IAudioProcessor
    {
        var warmUp = new float[loop.Length];
        for (int i = 0; i < Math.Max(1, warmUpPasses); i++)
        {
            loop.CopyTo(warmUp);
            processor.Process(warmUp);
        }
        processor.Process(loop);
    }

    /// <summary>As <see cref="ProcessSeamless{T}(Span{float}, ref T, int)"/>, for a processor held by reference.</summary>
    public static void ProcessSeamless(Span<float> loop, IAudioProcessor processor, int warmUpPasses = 1)
        => ProcessSeamless(loop, ref processor, warmUpPasses);

    /// <summary>
    /// The size of the jump from the last sample to the first, against the typical step between
    /// neighbouring samples (1 is an ordinary step; a seam that clicks is many times larger).
    /// </summary>
    public static float SeamRatio(ReadOnlySpan<float> loop)
    {
        if (loop.Length < 3) return 0f;
        double sum = 0;
        for (int n = 1; n < loop.Length; n++) sum += MathF.Abs(loop[n] - loop[n - 1]);
        float typical = (float)(sum / (loop.Length - 1));
        float seam = MathF.Abs(loop[0] - loop[^1]);
        return typical <= 1e-9f ? (seam <= 1e-9f ? 0f : float.PositiveInfinity) : seam / typical;
    }
}
