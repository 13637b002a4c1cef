/*
 * Checks how much sound the buffered device mixes ahead and what an output gets when it pulls from
 * it. Stepping the host fills the queue, and Pull takes frames out as a sound card would. Both
 * sides count stereo frames, while the arrays hold two floats for each. The sample rate of 1000
 * makes a frame one millisecond.
 */
using Savanna.Runtime.Audio;

namespace Savanna.Runtime.Tests.Audio;

public class BufferedAudioDeviceTests
{
    private static (HeadlessHost Host, BufferedAudioDevice Device, AudioSource Source) Playing(float frameDelta)
    {
        var runtime = new GameRuntime(new RuntimeOptions { Seed = 3 });
        var device = new BufferedAudioDevice(sampleRate: 1000);
        runtime.Audio.Device = device;
        AudioSource source;
        using (runtime.Building())
        {
            source = runtime.CreateObject("Music").Add<AudioSource>();
            source.Clip = MixerFixture.Constant(0.5f, 1000);
            source.Loop = true;
        }
        source.Play();
        return (new HeadlessHost(runtime, frameDelta), device, source);
    }

    [Fact]
    public void Each_frame_tops_the_queue_up_to_the_latency_and_no_further()
    {
        var (host, device, _) = Playing(1f / 60f);
        host.Step();
        Assert.Equal(device.TargetFrames, device.Queued);
        Assert.Equal(50, device.TargetFrames);

        // Taking 30 of the 50 leaves 20, so the next step must mix exactly 30 more.
        var pulled = new float[30 * 2];
        Assert.Equal(30, device.Pull(pulled));
        Assert.All(pulled, s => Assert.Equal(0.5f, s, 4));
        host.Step();

        Assert.Equal(device.TargetFrames, device.Queued);
        Assert.Equal(0, device.Underruns);
    }

    [Fact]
    public void Slow_frames_queue_more_so_the_output_does_not_starve()
    {
        var (host, device, _) = Playing(0.1f);
        host.RunFrames(60);

        // Frames of 0.1 s are 100 samples long and the target settles near two of them. At 60
        // frames a second two would be only 33, and the target stays at 50.
        Assert.InRange(device.TargetFrames, 195, 200);
    }

    [Fact]
    public void An_output_that_asks_for_more_than_was_mixed_hears_silence_for_the_rest()
    {
        var (host, device, _) = Playing(1f / 60f);
        host.Step();

        var pulled = new float[80 * 2];
        int got = device.Pull(pulled);

        Assert.Equal(50, got);
        // Frame 49 is the last one mixed and frame 50 the first of silence; underruns count the 30
        // missing frames, not their 60 floats.
        Assert.Equal(0.5f, pulled[2 * 49], 4);
        Assert.Equal(0f, pulled[2 * 50]);
        Assert.Equal(30, device.Underruns);
    }
}
