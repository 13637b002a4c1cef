/*
 * Measures the synthesized clips of the sound bank as plain sample arrays: length, level, loop
 * seams, endings and the share of low frequencies. Most tests read the shared bank from
 * TestAssets, so they must not change its samples. Clips is the table that drives the per-clip
 * test, and a second test compares it with the bank so that no clip goes unmeasured. The last two
 * tests build further banks, showing that one seed repeats every sample and another changes the
 * noisy sounds.
 */
using Savanna.Runtime;
using Savanna.Runtime.Audio;
using Savanna.Runtime.Audio.Synthesis;
using Savanna.Scenes.Sounds;

namespace Savanna.Game.Tests.Sounds;

public class SoundBankTests
{
    private static SoundBank Bank => TestAssets.Shared.Sounds;

    // Every clip of the bank with its intended length in seconds.
    public static TheoryData<string, float> Clips => new()
    {
        { "LightShot", 0.9f }, { "CarbineShot", 1.2f }, { "RifleShot", 1.6f }, { "SemiAutoShot", 1.3f },
        { "HuntingRifleShot", 1.8f }, { "BattleRifleShot", 1.7f }, { "HeavyRifleShot", 2.2f }, { "MagnumShot", 2.6f },
        { "BoltOpen", 0.4f }, { "BoltClose", 0.42f }, { "ReloadStart", 0.55f }, { "ReloadEnd", 0.5f }, { "ScopeZoom", 0.15f },
        { "ShellClink1", 0.45f }, { "ShellClink2", 0.45f }, { "ShellClink3", 0.45f },
        { "FleshHit1", 0.35f }, { "FleshHit2", 0.35f }, { "FleshHit3", 0.35f }, { "GroundHit", 0.5f },
        { "LionRoar", 3.6f }, { "LionSnarl", 1.4f },
        { "Footstep1", 0.3f }, { "Footstep2", 0.3f }, { "Footstep3", 0.3f }, { "Gallop", 0.8f }, { "PlayerDeath", 1.8f },
        { "ButtonClick", 0.06f }, { "LevelComplete", 2.4f }, { "LevelFailed", 2.6f },
        { "MenuMusic", 24f }, { "GameplayMusic", 30f },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_clip_is_audible_clean_within_full_scale_and_of_its_length(string name, float seconds)
    {
        var clip = Bank.Find(name);

        Assert.NotNull(clip);
        // The tolerance allows for whole samples: 0.15 s at 22050 Hz would be 3307.5 samples,
        // which no clip can have exactly.
        Assert.Equal(seconds, clip.Length, 0.001f);
        Assert.Contains(clip.SampleRate, new[] { 22050, 44100 });
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s)));
        // The floor of 0.3 catches a clip that is too quiet, and the ceiling of 1 one that would
        // clip. RMS below adds what a peak cannot show, as a single loud sample would pass here.
        Assert.InRange(Mix.Peak(clip.Samples), 0.3f, 1f);
        Assert.True(Mix.Rms(clip.Samples) > 0.02f, $"{name} is nearly silent: RMS {Mix.Rms(clip.Samples)}");
    }

    [Fact]
    public void The_table_above_names_every_clip_of_the_bank()
    {
        var named = Clips.Select(row => (string)row[0]).ToHashSet();

        // Sorting makes the order irrelevant. The bank's names are not reduced to a set, so two
        // clips of the same name fail as well as a missing one.
        Assert.Equal(named.Order(), Bank.All.Select(c => c.Name).Order());
    }

    [Theory]
    [InlineData("MenuMusic", true)]
    [InlineData("GameplayMusic", true)]
    [InlineData("Gallop", false)]
    public void Loops_run_from_their_end_into_their_start_without_a_seam_or_a_gap(string name, bool continuous)
    {
        var s = Bank.Find(name)!.Samples;
        // A fiftieth of the clip is 0.48 s of the 24 s menu music and 0.6 s of the 30 s gameplay
        // music.
        int window = s.Length / 50;

        // The step across the join is an ordinary one, as between any two neighbouring samples.
        Assert.True(Loops.SeamRatio(s) < 3f, $"seam ratio {Loops.SeamRatio(s)}");
        // And neither side of the join of the music is faded down: it goes on at its level through it.
        // (A gallop's stride ends in the pause before the next hoof falls.)
        if (!continuous) return;
        // Each side of the join needs more than a fifth of the whole clip's RMS; a fade at either
        // end would pass the seam check above but fail here.
        float end = Mix.Rms(s.AsSpan(s.Length - window)), start = Mix.Rms(s.AsSpan(0, window));
        float whole = Mix.Rms(s);
        Assert.True(end > 0.2f * whole && start > 0.2f * whole, $"start {start} end {end} whole {whole}");
    }

    [Fact]
    public void Effects_fade_out_at_their_end_so_a_cut_never_clicks()
    {
        // The three looping clips are left out because they have to run on into their start
        // instead of ending in silence.
        foreach (var clip in Bank.All.Where(c => c.Name is not ("MenuMusic" or "GameplayMusic" or "Gallop")))
        {
            Assert.True(MathF.Abs(clip.Samples[^1]) < 1e-4f, $"{clip.Name} ends on {clip.Samples[^1]}");
        }
    }

    /// <summary>
    /// Gives the share of a clip's energy that passes a low-pass filter at hz, from 0 to about 1.
    /// Energy goes with the square of RMS, so a filtered RMS of half the original is a share of
    /// 0.25.
    /// </summary>
    private static float LowShare(AudioClip clip, float hz)
    {
        // The filter writes in place, and the samples belong to the bank that other tests share,
        // so it works on a copy.
        var low = (float[])clip.Samples.Clone();
        var filter = BiquadFilter.LowPass(hz, clip.SampleRate);
        filter.Process(low);
        float all = Mix.Rms(clip.Samples);
        return Mix.Rms(low) * Mix.Rms(low) / (all * all);
    }

    [Fact]
    public void The_roar_is_a_deep_sound_and_the_brass_and_clicks_are_bright()
    {
        Assert.True(LowShare(Bank.LionRoar, 500f) > 0.6f, $"roar below 500 Hz: {LowShare(Bank.LionRoar, 500f)}");
        Assert.True(LowShare(Bank.LionSnarl, 1000f) > 0.6f);
        foreach (var clink in Bank.ShellClinks) Assert.True(LowShare(clink, 1500f) < 0.05f, clink.Name);
        Assert.True(LowShare(Bank.ScopeZoom, 1500f) < 0.1f);
        Assert.True(Bank.ButtonClick.Length < 0.1f);
    }

    [Fact]
    public void Heavier_guns_boom_lower_and_ring_longer()
    {
        var shots = Bank.GunShots;

        Assert.Equal(8, shots.Count);
        Assert.Equal(8, shots.Distinct().Count());
        // The margin is absolute: if the light shot had 0.3 of its energy below 200 Hz, the magnum
        // would need more than 0.5.
        Assert.True(LowShare(Bank.MagnumShot, 200f) > LowShare(Bank.LightShot, 200f) + 0.2f);
        Assert.True(Bank.MagnumShot.Length > Bank.RifleShot.Length && Bank.RifleShot.Length > Bank.LightShot.Length);
        Assert.Same(Bank.LightShot, Bank.GunShot(0));
        Assert.Same(Bank.MagnumShot, Bank.GunShot(7));
        // Gun numbers wrap around the eight shots, so 9 gives the same clip as 1.
        Assert.Same(Bank.GunShot(1), Bank.GunShot(9));
    }

    [Fact]
    public void The_bank_is_made_once_and_shared_and_a_seed_always_makes_the_same_sounds()
    {
        // Two runtimes built from one set of assets hear the same clips.
        var first = TestAssets.Shared.Sounds;
        var second = TestAssets.Shared.Sounds;
        // Two separate runtimes get their sound objects from the same bank, and both must play the
        // very same clip object.
        var menus = new[] { new GameRuntime(), new GameRuntime() }.Select(rt => Savanna.Scenes.Menus.SoundObject.AddTo(rt, TestAssets.Shared.Sounds)).ToArray();
        Assert.Same(menus[0].MainMusic!.Clip, menus[1].MainMusic!.Clip);
        Assert.Same(first.MenuMusic, menus[0].MainMusic!.Clip);
        var rebuilt = SoundBank.Build(SoundBank.DefaultSeed);

        Assert.Same(first, second);
        Assert.NotSame(first, rebuilt);
        // The rebuilt bank is a different object, so this compares the content sample by sample.
        foreach (var clip in first.All) Assert.Equal(clip.Samples, rebuilt.Find(clip.Name)!.Samples);
    }

    [Fact]
    public void Another_seed_varies_the_noisy_sounds()
    {
        var other = SoundBank.Build(SoundBank.DefaultSeed + 1);

        Assert.NotEqual(Bank.RifleShot.Samples, other.RifleShot.Samples);
        Assert.NotEqual(Bank.GameplayMusic.Samples, other.GameplayMusic.Samples);
        // The seed changes the noise but not the length of the shot.
        Assert.Equal(Bank.RifleShot.Samples.Length, other.RifleShot.Samples.Length);
    }
}
