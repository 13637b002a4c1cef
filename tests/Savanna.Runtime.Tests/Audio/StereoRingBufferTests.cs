/*
 * Checks the stereo queue that joins a writer to a reader: order, partial writes, short reads and
 * use from two threads. Capacity, return values and counters are in frames, while the spans hold
 * two floats a frame. Write may accept fewer frames than offered, and the caller must offer the
 * rest again; Read returns the number of real frames it delivered.
 */
using Savanna.Runtime.Audio;

namespace Savanna.Runtime.Tests.Audio;

public class StereoRingBufferTests
{
    [Fact]
    public void Frames_come_out_in_order_across_many_wrap_arounds()
    {
        var ring = new StereoRingBuffer(7);
        float next = 0f, expected = 0f;
        var chunk = new float[10];
        var read = new float[6];
        // Writes run from 1 to 5 frames and reads from 1 to 3, so the queue of 7 fills up and
        // writes are cut short at changing offsets.
        for (int round = 0; round < 50; round++)
        {
            int frames = 1 + round % 5;
            for (int i = 0; i < frames * 2; i++) chunk[i] = next++;
            int written = ring.Write(chunk.AsSpan(0, frames * 2));
            // Steps the counter back over the samples that were refused, so the next round offers
            // the same values again and the sequence has no gap.
            next -= (frames - written) * 2;

            int got = ring.Read(read.AsSpan(0, 2 * (1 + round % 3)));
            for (int i = 0; i < got * 2; i++) Assert.Equal(expected++, read[i]);
        }
        // Guards against a pass in which little was read: 100 samples are 50 frames, about seven
        // turns round the buffer.
        Assert.True(expected > 100f);
    }

    [Fact]
    public void A_read_past_what_was_written_gets_silence_and_counts_the_shortfall()
    {
        var ring = new StereoRingBuffer(8);
        ring.Write(new float[] { 1, 2, 3, 4 });
        var read = new float[10];
        // A filler other than 0 shows that the read overwrites the tail with silence rather than
        // leaving it untouched.
        Array.Fill(read, 9f);

        int got = ring.Read(read);

        Assert.Equal(2, got);
        Assert.Equal(new float[] { 1, 2, 3, 4, 0, 0, 0, 0, 0, 0 }, read);
        Assert.Equal(3, ring.Underruns);
        Assert.Equal(0, ring.Count);
    }

    [Fact]
    public void A_write_into_a_full_buffer_takes_only_what_fits()
    {
        var ring = new StereoRingBuffer(3);

        // Each write offers two frames to a buffer of three, so the second is cut to one and the
        // third to none.
        Assert.Equal(2, ring.Write(new float[4]));
        Assert.Equal(1, ring.Write(new float[4]));
        Assert.Equal(0, ring.Write(new float[4]));
        Assert.Equal(3, ring.Count);
        Assert.Equal(0, ring.Free);
    }

    [Fact]
    public async Task A_reader_thread_gets_every_frame_the_writer_wrote_in_order()
    {
        var ring = new StereoRingBuffer(64);
        const int total = 200_000;
        // The reader polls without sleeping, so it asks for a long-running task rather than tying
        // up a pool thread.
        var reader = Task.Factory.StartNew(() =>
        {
            var buf = new float[34];
            float expected = 0f;
            int seen = 0;
            while (seen < total)
            {
                int got = ring.Read(buf);
                for (int i = 0; i < got; i++)
                {
                    // The right channel is the negated left, so a frame whose halves come from
                    // different writes is caught as well as a lost or repeated one. Counts up to
                    // 200,000 are exact in a float.
                    if (buf[2 * i] != expected || buf[2 * i + 1] != -expected) return false;
                    expected++;
                }
                seen += got;
            }
            return true;
        }, TaskCreationOptions.LongRunning);
        var frame = new float[2];
        for (int f = 0; f < total;)
        {
            frame[0] = f;
            frame[1] = -f;
            // Moves on only when the frame was accepted; otherwise it gives up its time slice and
            // offers the same frame again.
            if (ring.Write(frame) == 1) f++;
            else Thread.Yield();
        }

        Assert.True(await reader);
    }
}
