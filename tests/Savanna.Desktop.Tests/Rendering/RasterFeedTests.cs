using Savanna.Desktop.Rendering;

namespace Savanna.Desktop.Tests.Rendering;

public class RasterFeedTests
{
    // Slice, the draws' triangles in order, then the flushes made before the frame's end and in all.
    [Theory]
    [InlineData(4000, new[] { 1000, 1000, 1000 }, 0, 1)]       // under a slice: only the frame's end hands over
    [InlineData(4000, new[] { 4000 }, 1, 1)]                   // exactly a slice goes at once; the end finds nothing left
    [InlineData(4000, new[] { 3999, 1 }, 1, 1)]
    [InlineData(4000, new[] { 3000, 3000, 3000, 3000 }, 2, 2)] // a draw that fills a slice takes its overflow with it
    [InlineData(4000, new[] { 3000, 3000, 3000 }, 1, 2)]
    [InlineData(2000, new[] { 50000 }, 1, 1)]                  // one big draw is one hand-over, not many
    [InlineData(4000, new[] { 0, 0, 0 }, 0, 0)]                // nothing drawn, nothing flushed
    [InlineData(0, new[] { 50000, 50000 }, 0, 1)]              // no slices: the world goes over once
    [InlineData(1, new[] { 3, 1, 7 }, 3, 3)]                   // every draw by itself
    public void Draws_go_over_a_slice_at_a_time_and_the_rest_at_the_frames_end(int slice, int[] draws, int midFrame, int total)
    {
        int flushes = 0;
        var feed = new RasterFeed(() => flushes++) { Slice = slice };
        foreach (int triangles in draws) feed.Queued(triangles);
        Assert.Equal(midFrame, flushes);
        feed.HandOver();
        Assert.Equal(total, flushes);
        Assert.Equal(total, feed.HandOvers);
    }

    [Fact]
    public void Each_frame_starts_a_fresh_slice_after_the_last_hand_over()
    {
        int flushes = 0;
        var feed = new RasterFeed(() => flushes++) { Slice = 4000 };
        feed.Queued(3000);
        feed.HandOver();
        // The next frame's first draws do not inherit the last frame's 3000.
        feed.Queued(3000);
        Assert.Equal(1, flushes);
        feed.Queued(1000);
        Assert.Equal(2, flushes);
        feed.HandOver();
        feed.HandOver();
        Assert.Equal(2, flushes);
    }

    [Fact]
    public void A_negative_slice_means_no_slices()
    {
        var feed = new RasterFeed(() => { }) { Slice = -5 };
        Assert.Equal(0, feed.Slice);
        Assert.Equal(RasterFeed.DefaultSlice, new RasterFeed(() => { }).Slice);
    }
}
