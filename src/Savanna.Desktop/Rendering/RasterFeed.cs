namespace Savanna.Desktop.Rendering;

/// <summary>
/// Hands the frame's draws to the rasterizer in slices. The software GL of these machines queues draws
/// on the window's thread (their vertices shaded, their triangles sorted into screen tiles) and fills the
/// tiles on threads of its own only once the queue is flushed. Left alone, a frame reaches those threads
/// whole at the swap, and the window's thread waits for all of it. Flushed every few thousand triangles,
/// the rasterizer fills one slice while this thread queues the next.
/// </summary>
/// <remarks>
/// A flush changes nothing in the picture: the queue keeps its order, and every draw's data is taken when
/// it is queued. Each slice costs the rasterizer a pass over the tiles, so a slice is thousands of
/// triangles, not one draw.
/// </remarks>
internal sealed class RasterFeed
{
    /// <summary>Triangles queued between two hand-overs: a level's open view goes over in four or five slices.</summary>
    public const int DefaultSlice = 8000;

    private readonly Action _flush;
    private int _queued;
    private int _slice = DefaultSlice;

    public RasterFeed(Action flush) => _flush = flush;

    /// <summary>Triangles to queue before handing them over; 0 hands them over only when <see cref="HandOver"/> is called.</summary>
    public int Slice
    {
        get => _slice;
        set => _slice = Math.Max(0, value);
    }

    /// <summary>Hand-overs since the feed was made.</summary>
    public long HandOvers { get; private set; }

    /// <summary>Counts a draw's triangles, and hands the queue over once they fill a slice.</summary>
    public void Queued(int triangles)
    {
        if (triangles <= 0) return;
        _queued += triangles;
        if (_slice > 0 && _queued >= _slice) HandOver();
    }

    /// <summary>Hands over what is queued; nothing queued since the last hand-over, nothing is flushed.</summary>
    public void HandOver()
    {
        if (_queued == 0) return;
        _queued = 0;
        HandOvers++;
        _flush();
    }
}
