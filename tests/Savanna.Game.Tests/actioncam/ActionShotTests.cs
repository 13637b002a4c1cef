/*
 * Plays a scripted shot through the full level scene, once per camera preset, and checks that the
 * player gets everything back afterwards. A helper loads the scene for a preset and gathers the
 * camera, view, listener and guns; the tests then run the host until a condition holds. One test
 * records what happened during the action and compares the state after it, the other pauses in the
 * middle of an action.
 */
using Savanna.Game.actioncam;
using Savanna.Game.levelflow;
using Savanna.Game.player;
using Savanna.Runtime;
using Savanna.Runtime.Audio;
using Savanna.Runtime.Rendering;
using Savanna.Scenes;
using Savanna.Scenes.TestScenes;

namespace Savanna.Game.Tests.actioncam;

/// <summary>The real level scene with one scripted, scoped shot at a zebra, shown by one fixed preset.</summary>
internal sealed class LevelShot
{
    public readonly GameRuntime Runtime;
    public readonly HeadlessHost Host;
    public readonly GAmeManager Manager;
    public readonly AS_ActionCamera Cam;
    public readonly Camera View;
    public readonly AudioListener ViewListener;
    public readonly GunHanddle Guns;

    /// <summary>
    /// The scene has to be loaded before the lookups, since the manager, action camera and player
    /// are taken from it. Scenes for the presets lie in a row, so the preset number is added to the
    /// first index.
    /// </summary>
    public LevelShot(int preset)
    {
        Runtime = GameScenes.CreateGame(TestAssets.Shared, new RuntimeOptions { Seed = 4 });
        TestScenes.Register(Runtime, TestAssets.Shared);
        Host = new HeadlessHost(Runtime);
        Runtime.Scenes.LoadNow(ActionShots.FirstIndex + preset);
        Manager = GAmeManager.GameInstance!;
        Cam = AS_SniperKit.ActionCam!;
        View = Manager.Player!.FindInChildren<Camera>()!;
        ViewListener = View.Owner.Find<AudioListener>()!;
        Guns = Manager.Player.Find<GunHanddle>()!;
    }

    public bool Fired => Runtime.Log.Count("shot fired") > 0;
}

public sealed class ActionShotTests
{
    /// <summary>
    /// The flag says whether the action camera's own lens takes over. FastHit and Slowmotion only
    /// slow the time and leave the player looking through the scope.
    /// </summary>
    [Theory]
    [InlineData(ActionCameraRig.FastHit, false)]
    [InlineData(ActionCameraRig.HitSlow, true)]
    [InlineData(ActionCameraRig.SlowHit, true)]
    [InlineData(ActionCameraRig.Slowmotion, false)]
    [InlineData(ActionCameraRig.BulletFollow, true)]
    public void A_killing_shot_runs_its_action_and_the_player_gets_the_view_the_listener_and_normal_speed_back(int preset, bool takesTheView)
    {
        var s = new LevelShot(preset);
        Assert.True(s.Host.RunUntil(() => s.Fired, maxFrames: 600));
        Assert.True(s.Guns.CurrentGun!.Zooming);
        var aimMark = s.Cam.Aimtxt!;

        bool lensSeen = false, viewOffMeanwhile = false, scopeLeft = false, markHidden = false;
        float slowest = 1f, gunPitch = 1f, musicPitch = 1f;
        var music = Savanna.Game.menus.SoundHandler.SoundInstance!.GamePlaymusic!;
        // The predicate doubles as a probe: it gathers lows and flags while the run goes on,
        // because the moments of interest are gone by the time it returns true.
        bool over = s.Host.RunUntil(() =>
        {
            var lens = s.Cam.MainCamera!;
            lensSeen |= lens.Enabled;
            // These are sampled only while the lens is on, so for a preset that never enables it
            // they stay false and match the expected flag.
            if (lens.Enabled)
            {
                viewOffMeanwhile |= !s.View.Enabled;
                scopeLeft |= !s.Guns.CurrentGun!.Zooming;
                markHidden |= !aimMark.ActiveSelf;
            }
            slowest = MathF.Min(slowest, s.Runtime.Clock.TimeScale);
            gunPitch = MathF.Min(gunPitch, s.Guns.CurrentGun!.audiosource!.Pitch);
            musicPitch = MathF.Min(musicPitch, music.Pitch);
            // A kill alone is not the end: the action, the lens and the slow motion must be over
            // too, or the checks below would read a state still changing.
            return s.Manager.DeadEnemies >= 1 && !s.Cam.InAction && !lens.Enabled && s.Runtime.Clock.TimeScale == 1f && s.Cam.ok == false;
        }, maxFrames: 60 * 40);

        Assert.True(over);
        Assert.Equal(takesTheView, lensSeen);
        Assert.Equal(takesTheView, viewOffMeanwhile);
        Assert.Equal(takesTheView, scopeLeft);
        Assert.Equal(takesTheView, markHidden);
        Assert.True(slowest <= 0.1f);
        Assert.True(gunPitch < 1f);
        // Time fell to 0.1 or less, but the pitch of the music stops at 0.5.
        Assert.Equal(0.5f, musicPitch, 3);

        s.Host.RunFrames(2);
        Assert.Equal(1, s.Manager.DeadEnemies);
        Assert.True(s.Manager.TargetReached);
        Assert.True(s.View.IsActiveAndEnabled);
        Assert.Same(s.ViewListener, s.Runtime.Audio.Listener);
        Assert.Equal(1f, s.Runtime.Clock.TimeScale);
        Assert.Equal(1f, music.Pitch);
        Assert.True(aimMark.ActiveSelf);
        Assert.True(s.Guns.CurrentGun!.Zooming);
        Assert.DoesNotContain(s.Runtime.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void An_action_running_when_the_player_pauses_holds_behind_the_pause_panel_and_ends_after_it()
    {
        var s = new LevelShot(ActionCameraRig.HitSlow);
        Assert.True(s.Host.RunUntil(() => s.Cam.InAction, maxFrames: 600));
        s.Host.RunSeconds(0.5f);
        s.Manager.ButtonPause();

        // The pause must not use up the action. It lasts 2 s: 0.5 s before the pause and 1 s after
        // it leave it running, and 0.7 s more brings the total to 2.2 s and ends it. Five paused
        // seconds would otherwise have finished it.
        s.Host.RunSeconds(5f);
        Assert.True(s.Cam.InAction);
        Assert.True(s.Cam.MainCamera!.Enabled);
        Assert.Equal(0f, s.Runtime.Clock.TimeScale);
        Assert.Equal(1f, Savanna.Game.menus.SoundHandler.SoundInstance!.GamePlaymusic!.Pitch);

        s.Manager.Buttonresume();
        s.Host.RunSeconds(1f);
        Assert.True(s.Cam.InAction);
        s.Host.RunSeconds(0.7f);
        Assert.False(s.Cam.InAction);
        Assert.True(s.View.IsActiveAndEnabled);
        Assert.Same(s.ViewListener, s.Runtime.Audio.Listener);
    }
}
