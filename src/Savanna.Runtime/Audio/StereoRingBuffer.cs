namespace Savanna.Runtime.Audio;

/// <summary>
/// Interleaved stereo frames handed from one writer thread (the game, mixing) to one reader thread
/// (the sound device, playing). Neither side waits or locks: the writer writes what fits, the reader
/// takes what is there and hears silence for the rest.
/// </summary>
public sealed class StereoRingBuffer
{
    private readonly float[] _data;
    private readonly int _capacity;
    private long _written;
    private long _read;

    /// <param name="capacityFrames">The most frames held at once.</param>
    public StereoRingBuffer(int capacityFrames)
    {
        _capacity = Math.Max(1, capacityFrames);
        _data = new float[_capacity * 2];
    }

    /// <summary>The most frames held at once.</summary>
    public int Capacity => _capacity;

    /// <summary>Frames written and not yet read. Either side may ask.</summary>
    public int Count => (int)(Volatile.Read(ref _written) - Volatile.Read(ref _read));

    /// <summary>Frames the writer may still write.</summary>
    public int Free => _capacity - Count;

    /// <summary>Frames the reader asked for and did not get, in total.</summary>
    public long Underruns => Volatile.Read(ref _underruns);

    private long _underruns;

    /// <summary>Writer only: appends as many whole frames as fit; returns how many.</summary>
    public int Write(ReadOnlySpan<float> stereo)
    {
        long written = _written;
        long read = Volatile.Read(ref _read);
        int free = _capacity - (int)(written - read);
        int frames = Math.Min(free, stereo.Length / 2);
        int start = (int)(written % _capacity);
        int first = Math.Min(frames, _capacity - start);
        stereo[..(first * 2)].CopyTo(_data.AsSpan(start * 2));
        stereo.Slice(first * 2, (frames - first) * 2).CopyTo(_data);
        Volatile.Write(ref _written, written + frames);
        return frames;
    }

    /// <summary>Reader only: fills the buffer with the oldest frames, silence past what there is; returns the frames read.</summary>
    public int Read(Span<float> stereo)
    {
        long read = _read;
        long written = Volatile.Read(ref _written);
        int wanted = stereo.Length / 2;
        int frames = Math.Min(wanted, (int)(written - read));
        int start = (int)(read % _capacity);
        int first = Math.Min(frames, _capacity - start);
        _data.AsSpan(start * 2, first * 2).CopyTo(stereo);
        _data.AsSpan(0, (frames - first) * 2).CopyTo(stereo[(first * 2)..]);
        stereo[(frames * 2)..].Clear();
        Volatile.Write(ref _read, read + frames);
        if (frames < wanted) Interlocked.Add(ref _underruns, wanted - frames);
        return frames;
    }
}
