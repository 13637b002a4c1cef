/*
 * Renders short clips through the software mixer and reads gain, position, panning and voice
 * handling straight off the output samples. Most tests build a MixerFixture, start sources with
 * Play or PlayOneShot, and pull blocks with Render, which is what moves the sound on; no frame
 * loop runs there. Successive Render calls continue from one another, so a test that changes
 * something mid-sound first renders a block to set the level and position. At the fixture's 1000
 * frames a second a clip sample at pitch 1 fills one output frame. Changes in level are spread
 * over AudioMixer.FadeFrames, and assertions look either at the start of that span or past its
 * end.
 */
using System.Numerics;
using Savanna.Runtime.Audio;
using static Savanna.Runtime.Tests.Audio.MixerFixture;

namespace Savanna.Runtime.Tests.Audio;

public class AudioMixerTests
{
    [Theory]
    [InlineData(1f, 1f, 0.5f)]
    [InlineData(0.5f, 1f, 0.25f)]
    [InlineData(1f, 0.5f, 0.25f)]
    [InlineData(0.5f, 0.5f, 0.125f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 0f, 0f)]
    public void Source_volume_and_master_volume_scale_the_output(float volume, float master, float expected)
    {
        // The output is sample × source volume × master volume, for example 0.5 × 0.5 × 0.5 =
        // 0.125.
        var fx = new MixerFixture();
        fx.Runtime.Audio.ListenerVolume = master;
        var source = fx.Source(Constant(0.5f, 1000), loop: true);
        source.Volume = volume;
        source.Play();

        var out1 = fx.Render(300);

        // The check starts at frame 0, so gains set before Play must apply at once; a fade-in from
        // silence would fail here.
        for (int f = 0; f < 300; f++)
        {
            Assert.Equal(expected, Left(out1, f), 4);
            Assert.Equal(expected, Right(out1, f), 4);
        }
    }

    [Fact]
    public void Volume_changes_glide_instead_of_jumping()
    {
        var fx = new MixerFixture();
        var source = fx.Source(Constant(0.5f, 1000), loop: true);
        source.Play();
        // Lets the voice sound at 0.5 first, since a glide needs an old level to leave from.
        fx.Render(10);

        // Both gains halve together, so the target is 0.5 × 0.5 × 0.5 = 0.125 and one glide has to
        // cover both changes.
        fx.Runtime.Audio.ListenerVolume = 0.5f;
        source.Volume = 0.5f;
        var out1 = fx.Render(AudioMixer.FadeFrames * 2);

        // No click: the first frame is still close to the old level, and the change is over within the glide.
        Assert.True(Left(out1, 0) > 0.45f, $"first frame {Left(out1, 0)}");
        Assert.Equal(0.125f, Left(out1, AudioMixer.FadeFrames), 4);
        Assert.Equal(0.125f, Left(out1, AudioMixer.FadeFrames * 2 - 1), 4);
    }

    [Theory]
    [InlineData(1f, Rate, 1000)]
    [InlineData(0.5f, Rate, 2000)]
    [InlineData(2f, Rate, 500)]
    [InlineData(1f, Rate / 2, 2000)]
    [InlineData(0.5f, Rate * 2, 1000)]
    public void Pitch_and_the_clip_rate_set_how_fast_a_clip_plays(float pitch, int clipRate, int expectedFrames)
    {
        var fx = new MixerFixture();
        var source = fx.Source(Ramp(1000, 0.0005f, clipRate));
        source.Pitch = pitch;
        source.Play();

        // Each output frame moves the clip on by pitch × clip rate / output rate. A clip at twice
        // the output rate played at pitch 0.5 moves one sample a frame and lasts 1000 frames; 3000
        // frames leave room for the longest case, 2000.
        var out1 = fx.Render(3000);

        // The ramp's first sample is 0 and does not count as sounding, and interpolation can shift
        // the end by a frame, hence the uneven margin.
        Assert.InRange(SoundingFrames(out1), expectedFrames - 2, expectedFrames + 1);
        // Halfway through the output time the clip is halfway through its samples, whatever the speed.
        Assert.Equal(0.25f, Left(out1, expectedFrames / 2), 2);
    }

    [Fact]
    public void A_finished_clip_stops_and_a_looping_one_comes_round_again()
    {
        var fx = new MixerFixture();
        var once = fx.Source(Constant(0.25f, 100));
        var looping = fx.Source(Constant(0.25f, 100), loop: true);
        once.Play();
        looping.Play();

        var out1 = fx.Render(350);

        Assert.Equal(1, fx.Mixer.VoicesOf(looping));
        Assert.Equal(0, fx.Mixer.VoicesOf(once));
        // Both clips overlap for the first 100 frames, 0.25 + 0.25. After that only the looping
        // one is left, and frame 349 falls in its fourth pass.
        Assert.Equal(0.5f, Left(out1, 50), 4);
        Assert.Equal(0.25f, Left(out1, 150), 4);
        Assert.Equal(0.25f, Left(out1, 349), 4);
    }

    [Fact]
    public void A_looping_clip_plays_on_without_a_gap_at_its_end()
    {
        var fx = new MixerFixture();
        var source = fx.Source(Ramp(100, 0.001f), loop: true);
        // A fractional step makes the read position fall between samples, so the join from last
        // sample to first is interpolated too. 0.75 is exact in binary, so the expected positions
        // do not drift.
        source.Pitch = 0.75f;
        source.Play();

        var out1 = fx.Render(1000);

        for (int f = 0; f < 1000; f++)
        {
            // Position wraps at 100 samples; between the last and the first sample it blends back towards 0.
            double pos = f * 0.75 % 100;
            // Frame 133 is at 99.75, a quarter short of the wrap, and so expects 0.099 × 0.25 =
            // 0.02475.
            float expected = pos <= 99 ? (float)pos * 0.001f : (float)(0.099 * (100 - pos));
            Assert.Equal(expected, Left(out1, f), 1e-4f);
        }
    }

    [Fact]
    public void One_shots_mix_over_the_main_clip()
    {
        var fx = new MixerFixture();
        var source = fx.Source(Constant(0.25f, 1000), loop: true);
        source.Play();
        source.PlayOneShot(Constant(0.5f, 100));
        source.PlayOneShot(Constant(0.2f, 50), volumeScale: 0.5f);

        var out1 = fx.Render(200);

        // 0.25 + 0.5 + 0.2 × 0.5 = 0.85 with everything sounding; the scaled shot ends after 50
        // frames and the other after 100. The sum has to come through unbent, so the soft limiting
        // of crowded mixes must begin above this level.
        Assert.Equal(0.85f, Left(out1, 10), 4);
        Assert.Equal(0.75f, Left(out1, 75), 4);
        Assert.Equal(0.25f, Left(out1, 150), 4);
        Assert.Equal(1, fx.Mixer.VoicesOf(source));
    }

    [Theory]
    // Listener yaw in degrees, where the source stands, and which ear hears it louder (+1 right, −1 left, 0 equal).
    [InlineData(0f, 10f, 0f, 0f, 1)]
    [InlineData(0f, -10f, 0f, 0f, -1)]
    [InlineData(0f, 0f, 0f, 10f, 0)]
    [InlineData(180f, 10f, 0f, 0f, -1)]
    [InlineData(90f, 0f, 0f, -10f, 1)]
    [InlineData(90f, 0f, 0f, 10f, -1)]
    public void A_source_is_louder_in_the_ear_on_its_side_of_the_listener(float yaw, float x, float y, float z, int louder)
    {
        var fx = new MixerFixture();
        // A yaw of 90 degrees turns the listener from +Z to face +X, which puts -Z on the right;
        // that is why the last two cases swap ears.
        fx.ListenerObject.Rotation = Rotations.Euler(0f, yaw, 0f);
        var source = fx.Source(Constant(0.5f, 1000), new Vector3(x, y, z), spatialBlend: 1f, loop: true);
        // Every case stands 10 away or nearer, inside this distance, so no fading with distance
        // mixes into the comparison of the ears.
        source.MinDistance = 20f;
        source.Play();

        var out1 = fx.Render(10);
        float left = Left(out1, 5), right = Right(out1, 5);

        if (louder == 0) Assert.Equal(left, right, 4);
        else if (louder > 0) Assert.True(right > 2f * left, $"left {left} right {right}");
        else Assert.True(left > 2f * right, $"left {left} right {right}");
        // Panning moves the sound; it never makes the near ear louder than the source itself.
        Assert.True(MathF.Max(left, right) <= 0.5f + 1e-4f);
    }

    [Fact]
    public void A_flat_source_ignores_where_it_stands()
    {
        var fx = new MixerFixture();
        var source = fx.Source(Constant(0.5f, 1000), new Vector3(300f, 0f, 0f), spatialBlend: 0f, loop: true);
        source.Play();

        var out1 = fx.Render(10);

        Assert.Equal(0.5f, Left(out1, 5), 4);
        Assert.Equal(0.5f, Right(out1, 5), 4);
    }

    [Theory]
    // Distance ahead, min and max distance, spatial blend, expected gain.
    [InlineData(1f, 2f, 400f, 1f, 1f)]
    [InlineData(2f, 2f, 400f, 1f, 1f)]
    [InlineData(4f, 2f, 400f, 1f, 0.5f)]
    [InlineData(8f, 2f, 400f, 1f, 0.25f)]
    [InlineData(800f, 2f, 400f, 1f, 0.005f)]
    [InlineData(4f, 2f, 400f, 0.5f, 0.75f)]
    [InlineData(100f, 50f, 60f, 1f, 50f / 60f)]
    public void A_3D_source_fades_with_distance_between_its_min_and_max(float distance, float min, float max, float blend, float gain)
    {
        var fx = new MixerFixture();
        var source = fx.Source(Constant(0.5f, 1000), new Vector3(0f, 0f, distance), spatialBlend: blend, loop: true);
        source.MinDistance = min;
        source.MaxDistance = max;
        source.Play();

        // Gain is min / distance with the distance held between min and max: 2 / 4 = 0.5, and at
        // 800 the limit of 400 gives 2 / 400 = 0.005. Blend mixes that with the flat gain of 1, so
        // 0.5 at half blend becomes 0.75. A source straight ahead reaches both ears at the full
        // gain.
        var out1 = fx.Render(10);

        Assert.Equal(0.5f * gain, Left(out1, 5), 4);
        Assert.Equal(0.5f * gain, Right(out1, 5), 4);
    }

    [Fact]
    public void Pausing_all_audio_fades_to_silence_and_holds_every_sound_where_it_was()
    {
        var fx = new MixerFixture();
        var source = fx.Source(Constant(0.5f, 1000));
        source.Play();
        fx.Render(500);

        fx.Runtime.Audio.Paused = true;
        // The clip keeps moving while the pause fades it out and stands still only after that, so
        // its position ends up about 500 + FadeFrames.
        var fading = fx.Render(1000);
        // Five times the clip's whole length; a clip still running silently would be finished by
        // now and leave nothing to resume.
        var paused = fx.Render(5000);
        fx.Runtime.Audio.Paused = false;
        var resumed = fx.Render(1000);

        Assert.True(Left(fading, 0) > 0.4f, "the pause fades rather than clicks");
        Assert.InRange(SoundingFrames(fading), AudioMixer.FadeFrames - 2, AudioMixer.FadeFrames);
        Assert.Equal(0, SoundingFrames(paused));
        // 500 played, a fade's worth during the pause, and the rest after it.
        Assert.InRange(SoundingFrames(resumed), 1000 - 500 - AudioMixer.FadeFrames - 1, 1000 - 500 - AudioMixer.FadeFrames + 1);
    }

    [Fact]
    public void Pausing_one_source_holds_it_while_others_play_on()
    {
        var fx = new MixerFixture();
        var held = fx.Source(Ramp(1000, 0.0005f));
        var other = fx.Source(Constant(0.1f, 1000), loop: true);
        held.Play();
        other.Play();
        fx.Render(200);

        // The ramp has reached sample 200 here, which makes its level a direct reading of its
        // position.
        held.Pause();
        var during = fx.Render(300);
        held.UnPause();
        var after = fx.Render(10);

        // By frame 100 the held source must have faded out entirely, leaving only the other one's
        // 0.1.
        Assert.Equal(0.1f, Left(during, 100), 4);
        // The first frame after UnPause reads sample 200 at full level, 0.1 + 0.1 = 0.2. Unlike
        // the pause of all audio above, the fade does not count as time played.
        Assert.Equal(0.1f + 200 * 0.0005f, Left(after, 0), 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_source_destroyed_or_switched_off_falls_silent_and_frees_its_sounds(bool destroy)
    {
        var fx = new MixerFixture();
        var source = fx.Source(Constant(0.5f, 1000), loop: true);
        source.Play();
        source.PlayOneShot(Constant(0.1f, 1000));
        fx.Render(10);

        if (destroy)
        {
            // No host steps this runtime, so the test ends the frame itself after Destroy.
            fx.Runtime.Destroy(source.Owner);
            fx.Runtime.EndFrame();
        }
        else
        {
            source.Owner.SetActive(false);
        }
        var fading = fx.Render(AudioMixer.FadeFrames * 2);
        var after = fx.Render(10);

        // Main clip and one-shot together stood at 0.6, and the first frame after the stop must
        // still be near that.
        Assert.True(Left(fading, 0) > 0.5f, "stops glide out");
        Assert.Equal(0, SoundingFrames(after));
        Assert.Equal(0, fx.Mixer.VoiceCount);
    }

    [Fact]
    public void A_paused_source_switched_off_is_stopped_rather_than_left_holding_a_voice()
    {
        var fx = new MixerFixture();
        var source = fx.Source(Constant(0.5f, 1000), loop: true);
        source.Play();
        fx.Render(10);
        // A paused voice is silent already, so it never reaches an end by playing; switching the
        // owner off has to release it.
        source.Pause();

        source.Owner.SetActive(false);
        fx.Render(AudioMixer.FadeFrames);
        // Switching the owner back on must not bring the old sound back: the source comes up
        // neither paused nor playing until Play is called again.
        source.Owner.SetActive(true);
        var after = fx.Render(10);

        Assert.False(source.IsPaused);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, fx.Mixer.VoiceCount);
        Assert.Equal(0, SoundingFrames(after));
    }

    [Fact]
    public void Playing_again_restarts_the_main_clip_and_lets_the_old_play_fade()
    {
        var fx = new MixerFixture();
        var source = fx.Source(Ramp(1000, 0.0005f));
        source.Play();
        fx.Render(400);

        source.Play();
        // The old play stands near 0.2 when the new one starts at 0. Past FadeFrames only the new
        // one remains, so the level there equals its own position on the ramp.
        var out1 = fx.Render(AudioMixer.FadeFrames + 10);

        Assert.Equal(1, fx.Mixer.VoicesOf(source));
        Assert.Equal((AudioMixer.FadeFrames + 5) * 0.0005f, Left(out1, AudioMixer.FadeFrames + 5), 4);
    }

    [Fact]
    public void When_every_voice_is_busy_the_oldest_one_shot_gives_way_not_the_music()
    {
        var fx = new MixerFixture(capacity: 4);
        var music = fx.Source(Constant(0.1f, 1000), loop: true);
        music.Play();
        // With no main clip the source holds nothing but its one-shot, so its voice count shows
        // directly whether that shot was dropped.
        var first = fx.Source(null);
        first.PlayOneShot(Constant(0.01f, 1000));
        var others = fx.Source(null);
        // Six sounds now want four voices, so two must go: the shot from first, then the earliest
        // of these four. The music is older than all of them and is still kept.
        for (int i = 0; i < 4; i++) others.PlayOneShot(Constant(0.01f, 1000));

        fx.Render(10);

        Assert.Equal(4, fx.Mixer.VoiceCount);
        Assert.Equal(2, fx.Mixer.StolenVoices);
        Assert.Equal(1, fx.Mixer.VoicesOf(music));
        Assert.Equal(0, fx.Mixer.VoicesOf(first));
    }

    [Fact]
    public void A_device_put_in_place_mid_play_takes_over_where_the_clip_is()
    {
        // Built without the fixture so that no device is set while the host runs; the source has
        // to keep its own time for three frames of 0.1 s.
        var runtime = new GameRuntime(new RuntimeOptions { Seed = 1 });
        var host = new HeadlessHost(runtime, 0.1f);
        AudioSource source;
        using (runtime.Building())
        {
            source = runtime.CreateObject("Music").Add<AudioSource>();
            source.Clip = Ramp(1000, 0.0005f);
        }
        source.Play();
        host.RunFrames(3);

        var mixer = new AudioMixer(Rate);
        runtime.Audio.Device = mixer;
        var out1 = new float[20];
        mixer.Render(out1, runtime.Audio);

        // Read after ten frames have been mixed, so taking over a source must not push its
        // reported time past the 0.3 s the host has played.
        Assert.Equal(0.3f, source.Time, 3);
        // 0.3 s at 1000 samples a second is sample 300, or 0.15 on the ramp, and it has to be
        // there in the very first frame.
        Assert.Equal(300 * 0.0005f, out1[0], 3);
    }

    [Fact]
    public void A_crowded_mix_bends_softly_instead_of_clipping()
    {
        var fx = new MixerFixture();
        for (int i = 0; i < 3; i++) fx.Source(Constant(0.8f, 1000), loop: true).Play();

        var loud = fx.Render(10);

        // Three sources at 0.8 add up to 2.4, which must come out squeezed below full scale in
        // both channels.
        Assert.All(loud, s => Assert.InRange(s, 0.9f, 1f));
    }

    [Fact]
    public void Mixing_allocates_nothing()
    {
        var fx = new MixerFixture();
        for (int i = 0; i < 32; i++)
        {
            var s = fx.Source(Constant(0.01f, 5000), new Vector3(i, 0f, 5f), spatialBlend: 1f, loop: i % 2 == 0);
            s.Pitch = 0.5f + i * 0.05f;
            s.Play();
            s.PlayOneShot(Constant(0.01f, 3000));
        }
        var buffer = new float[2048];
        // One block is mixed before measuring so that one-time setup is not counted as a cost of
        // mixing.
        fx.Mixer.Render(buffer, fx.Runtime.Audio);

        Assert.Equal(0, Allocations.LeastOf(3, () =>
        {
            // Twenty blocks of 1024 frames outlast the clips that do not loop, the slowest of
            // which takes 10000 frames, so voices ending are measured as well as voices playing.
            for (int i = 0; i < 20; i++) fx.Mixer.Render(buffer, fx.Runtime.Audio);
        }));
    }
}
