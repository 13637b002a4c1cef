using Savanna.Desktop.Audio;
using Savanna.Runtime;
using Savanna.Runtime.Audio;

namespace Savanna.Desktop.Tests.Audio;

// Raylib keeps global state and is not safe from several threads: every test that calls it shares this collection.
[Collection("Raylib")]
public class RaylibAudioTests
{
    [Fact]
    public void Installing_plays_through_the_device_or_says_once_that_the_game_is_silent()
    {
        var runtime = new GameRuntime(new RuntimeOptions { Seed = 1 });
        var host = new HeadlessHost(runtime);

        var audio = RaylibAudio.Install(runtime);
        try
        {
            host.RunFrames(3);
            if (audio is null)
            {
                // A machine without sound hardware, such as CI: one line, and the game goes on silently.
                Assert.Equal(new[] { RaylibAudio.NoDeviceLine }, runtime.Log.Lines);
                Assert.IsType<SilentAudioDevice>(runtime.Audio.Device);
            }
            else
            {
                Assert.Same(audio.Device, runtime.Audio.Device);
                Assert.Empty(runtime.Log.Lines);
                Assert.True(audio.Device.Queued > 0, "the game's frames keep the queue filled");
            }
        }
        finally
        {
            audio?.Dispose();
        }

        Assert.IsType<SilentAudioDevice>(runtime.Audio.Device);
        host.RunFrames(2);
    }
}
