/*
 * Checks the rules of a single gun, and of the handler that switches between guns, on a small
 * fixture player. A test passes field values through the setup callback, waits for Settled, then
 * calls gun or handler methods directly and either reads the state at once or runs frames until a
 * state is reached. Ammunition sits in three places: AmmoIn is the chamber, Clip the magazine and
 * AmmoPack the reserve. A bolt action goes from Ready through Cooldown and Bolting back to Ready,
 * and a manual reload goes through ReloadRequested, Reloading and Bolting. Many checks compare
 * state, chamber and clip together, because a round must leave one place as it enters the next.
 */
using System.Numerics;
using Savanna.Game.levelflow;
using Savanna.Game.player;
using Savanna.Runtime;
using Savanna.Runtime.Audio;

namespace Savanna.Game.Tests.player;

public sealed class GunTests
{
    /// <summary>
    /// Every copy is an object named Flash, so the flashes of a shot can be counted by name among
    /// the muzzle point's children.
    /// </summary>
    private static readonly Template Flash = new("Flash", rt => rt.CreateObject("Flash"));

    /// <summary>
    /// A self-loader is used because it chambers at once, which leaves the fire rate as the only
    /// thing that can refuse the next shot.
    /// </summary>
    [Fact]
    public void The_fire_rate_lets_a_shot_through_only_strictly_after_it_has_passed()
    {
        var f = PlayerFixture.Build(setup: (g, _) => { g.SemiAuto = true; g.FireRate = 0.25f; }).Settled();
        var gun = f.Current;
        gun.Shoot();
        Assert.Single(f.Shots());
        float fired = gun.timefire;

        // This step and the fifteen below make sixteen frames, which add up to exactly 0.25
        // seconds, so a frame lasts 1/64 of a second. That fraction has an exact float value,
        // which lets the test land precisely on the limit and tell a strict comparison from one
        // that admits equality.
        f.Host.Step();
        gun.Shoot();
        Assert.Single(f.Shots());

        // Exactly one fire-rate later the shot is still refused.
        f.Host.RunFrames(15);
        Assert.Equal(fired + 0.25f, f.Runtime.Clock.GameTime);
        gun.Shoot();
        Assert.Single(f.Shots());

        f.Host.Step();
        gun.Shoot();
        Assert.Equal(2, f.Shots().Count);
    }

    /// <summary>
    /// BulletNum multiplies the bullets and the flashes but not the cost: the chamber goes from 1
    /// to 0 and the clip is untouched, since a bolt action takes its next round only when the bolt
    /// is worked. The scatter is random, so the test asks only that the three directions are not
    /// all the same.
    /// </summary>
    [Fact]
    public void Three_bullets_per_shot_scatter_each_with_a_flash_but_one_sound_and_one_cartridge()
    {
        var f = PlayerFixture.Build(setup: (g, _) =>
        {
            g.BulletNum = 3;
            g.Spread = 20;
            g.MuzzleFX = Flash;
            g.SoundGunFire = new AudioClip("bang", new float[10]);
        }).Settled();
        var gun = f.Current;
        int clip = gun.Clip;

        gun.Shoot();

        var shots = f.Shots();
        Assert.Equal(3, shots.Count);
        Assert.Equal(3, gun.MuzzlePoint!.Children.Count(c => c.Name == "Flash"));
        Assert.True(shots.Select(s => s.Forward).Distinct().Count() > 1, "the bullets did not scatter");
        Assert.Equal(1, gun.audiosource!.OneShotCount);
        Assert.Equal(0, gun.AmmoIn);
        Assert.Equal(clip, gun.Clip);
    }

    /// <summary>
    /// The zeroing is counted in thousandths and added along the world's axes, not the view's: (3,
    /// -2) adds (0.003, -0.002, 0) to the forward vector before it is normalised. Turning the
    /// player by 37 degrees and tilting the eye by 12 is what makes this visible, as the two sets
    /// of axes coincide when the player looks straight ahead. The bullets also start at the camera
    /// and not at the muzzle.
    /// </summary>
    [Fact]
    public void Without_spread_every_bullet_flies_along_the_view_plus_the_zeroing()
    {
        var f = PlayerFixture.Build(setup: (g, _) => { g.BulletNum = 2; g.Offset = new Vector2(3f, -2f); }).Settled();
        f.Player.Rotation = Rotations.Euler(0f, 37f, 0f);
        f.View.Owner.LocalRotation = Rotations.Euler(-12f, 0f, 0f);
        var forward = f.View.Owner.Forward;

        f.Current.Shoot();

        var expected = Vector3.Normalize(forward + new Vector3(3f, -2f, 0f) * 0.001f);
        foreach (var shot in f.Shots())
        {
            Assert.True(Vector3.Distance(expected, shot.Forward) < 1e-5f, $"{shot.Forward} is not {expected}");
            Assert.Equal(f.View.Owner.Position, shot.Position);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_bolt_action_shot_cools_down_then_works_the_bolt_ejecting_the_case_and_chambering_from_the_clip(bool animator)
    {
        var f = PlayerFixture.Build(animator: animator, setup: (g, _) =>
        {
            g.Clip = 5;
            g.CooldownTime = 0.5f;
            g.Shell = PlayerFixture.ShellMarker;
            g.SoundGunFire = new AudioClip("bang", new float[10]);
            g.SoundBoltStart = new AudioClip("bolt open", new float[10]);
            g.SoundBoltEnd = new AudioClip("bolt shut", new float[10]);
        }).Settled();
        var gun = f.Current;

        gun.Shoot();
        Assert.Equal((Gun.Cooldown, 0, 5), (gun.gunState, gun.AmmoIn, gun.Clip));

        // Just short of the 0.5 second cooldown, so the gun must still be waiting.
        f.Host.RunSeconds(0.45f);
        Assert.Equal(Gun.Cooldown, gun.gunState);

        f.RunUntil(() => gun.gunState == Gun.Bolting);
        // As the bolt starts, the round has already left the clip but is not yet in the chamber,
        // so 0 and 4 are both right. Code that reads the ammunition in mid-cycle sees one round
        // fewer than the gun will have when Ready.
        Assert.Equal((0, 4), (gun.AmmoIn, gun.Clip));
        Assert.Equal(0, f.Count("Case"));

        f.RunUntil(() => gun.gunState == Gun.Ready);
        Assert.Equal((1, 4), (gun.AmmoIn, gun.Clip));
        Assert.Equal(1, f.Count("Case"));
        // One sound each for the shot, the bolt opening and the bolt closing.
        Assert.Equal(3, gun.audiosource!.OneShotCount);
    }

    /// <summary>
    /// Starts with one round in the chamber and one in the clip. The shot empties the chamber, the
    /// clip's round replaces it in the same call, and the clip is left at 0, which raises the
    /// reload request without passing through Cooldown.
    /// </summary>
    [Fact]
    public void A_self_loader_chambers_at_once_and_asks_for_a_reload_when_the_clip_runs_dry()
    {
        var f = PlayerFixture.Build(setup: (g, _) =>
        {
            g.SemiAuto = true;
            g.FireRate = 0.1f;
            g.Clip = 1;
            g.ClipSize = 4;
            g.Shell = PlayerFixture.ShellMarker;
        }).Settled();
        var gun = f.Current;

        // The last cartridge of the clip goes into the chamber; the empty clip asks for a reload.
        gun.Shoot();
        Assert.Equal((Gun.ReloadRequested, 1, 0), (gun.gunState, gun.AmmoIn, gun.Clip));
        Assert.Equal(1, f.Count("Case"));

        f.RunUntil(() => gun.gunState == Gun.Reloading);
        // The clip keeps all 4 rounds because the chamber was already full; a bolt cycle would
        // have taken one and left 3.
        f.RunUntil(() => gun.gunState == Gun.Ready);
        Assert.Equal((1, 4), (gun.AmmoIn, gun.Clip));

        // The chamber was never empty: the gun fires again without working the action.
        f.Host.RunSeconds(0.2f);
        gun.Shoot();
        Assert.Equal((Gun.Ready, 1, 3), (gun.gunState, gun.AmmoIn, gun.Clip));
    }

    /// <summary>
    /// Rounds thrown away do not go back to the reserve. With 90 in reserve and a clip of 10, the
    /// reload takes 10 and leaves 80, then the bolt moves one round to the chamber and leaves 9 in
    /// the clip. With only 4 in reserve, the clip gets 4 and ends at 3, and the reserve at 0.
    /// Infinite ammunition fills the clip in the same way but leaves the reserve at 90.
    /// </summary>
    [Theory]
    [InlineData(false, true, 90, 9, 90)]
    [InlineData(false, false, 90, 9, 80)]
    [InlineData(false, false, 4, 3, 0)]
    [InlineData(true, false, 90, 9, 80)]
    public void A_manual_reload_throws_away_the_clip_refills_it_and_one_bolt_cycle_chambers_a_cartridge(bool animator, bool infinite, int reserve, int clipAfter, int reserveAfter)
    {
        var f = PlayerFixture.Build(animator: animator, setup: (g, _) =>
        {
            g.ClipSize = 10;
            g.Clip = 10;
            g.InfinityAmmo = infinite;
            g.AmmoPack = reserve;
        }).Settled();
        var gun = f.Current;

        gun.Reload();
        Assert.Equal((Gun.ReloadRequested, 0, 0), (gun.gunState, gun.Clip, gun.AmmoIn));

        f.RunUntil(() => gun.gunState == Gun.Reloading);
        f.RunUntil(() => gun.gunState == Gun.Bolting);
        f.RunUntil(() => gun.gunState == Gun.Ready);
        Assert.Equal((clipAfter, 1, reserveAfter), (gun.Clip, gun.AmmoIn, gun.AmmoPack));
    }

    /// <summary>
    /// A reload empties the clip as soon as it is accepted, so a clip still at 10 shows that the
    /// call during Cooldown was ignored outright and not queued.
    /// </summary>
    [Fact]
    public void A_reload_is_taken_only_in_the_ready_state()
    {
        var f = PlayerFixture.Build(setup: (g, _) => g.Clip = 10).Settled();
        var gun = f.Current;
        gun.Shoot();
        gun.Reload();
        Assert.Equal((Gun.Cooldown, 10), (gun.gunState, gun.Clip));
    }

    /// <summary>
    /// UpdateGun is called directly, so each call makes one decision and no frame runs in between.
    /// The empty gun asks for a reload, finds no reserve and drops back to Ready, then asks again,
    /// which keeps it from being stuck in Reloading with nothing to load.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_no_reserve_and_an_empty_gun_the_reload_request_falls_back_to_ready_and_comes_again(bool animator)
    {
        var f = PlayerFixture.Build(animator: animator, setup: (g, _) =>
        {
            g.InfinityAmmo = false;
            g.AmmoPack = 0;
            g.Clip = 0;
            g.AmmoIn = 0;
        }).Settled();
        var gun = f.Current;
        var states = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            gun.UpdateGun();
            states.Add(gun.gunState);
        }
        Assert.Equal(new[] { Gun.ReloadRequested, Gun.Ready, Gun.ReloadRequested, Gun.Ready }, states);

        // A pull of the trigger on the empty chamber fires nothing and asks for the reload too.
        gun.Shoot();
        Assert.Empty(f.Shots());
        Assert.Equal(Gun.ReloadRequested, gun.gunState);
    }

    /// <summary>
    /// The toggle moves to the next level as it enters the scope, so from index 0 the first press
    /// lands on level 1. With three levels, the press after level 2 leaves the scope and sets the
    /// index back to 0.
    /// </summary>
    [Fact]
    public void The_zoom_toggle_steps_through_the_levels_skipping_the_first_and_then_leaves_the_scope()
    {
        var f = PlayerFixture.Build().Settled();
        var gun = f.Current;
        var seen = new List<(bool, int)>();
        for (int i = 0; i < 3; i++)
        {
            gun.ZoomToggle();
            seen.Add((gun.Zooming, gun.IndexZoom));
        }
        Assert.Equal(new[] { (true, 1), (true, 2), (false, 0) }, seen);
    }

    /// <summary>
    /// Only the sign of the step counts, and the result is held between 0 and 2: from 0, a step of
    /// 7 gives 1, and from 2, a step of -3 gives 1. Zero counts as a step down, so level 1 with 0
    /// goes to level 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(0, 0, 0)]
    [InlineData(0, -1, 0)]
    [InlineData(2, -3, 1)]
    [InlineData(1, 1, 2)]
    [InlineData(2, 1, 2)]
    [InlineData(0, 7, 1)]
    public void A_zoom_step_moves_one_level_within_the_list(int from, int plus, int expected)
    {
        var f = PlayerFixture.Build().Settled();
        var gun = f.Current;
        gun.IndexZoom = from;
        gun.ZoomDelta(plus);
        Assert.Equal(expected, gun.IndexZoom);

        // A deselected gun's level does not move.
        var other = f.Guns[1];
        other.ZoomDelta(1);
        Assert.Equal(0, other.IndexZoom);
    }

    /// <summary>
    /// From 60 towards the level's 20 the gap is 40, and a tenth of it brings the first frame to
    /// 56. The zoomed sensitivity works out as 0.8 * 0.16 / 10 * 20 = 0.256, but in that first
    /// frame the controller still holds the earlier value of 0.5, and it takes the new one on the
    /// next step.
    /// </summary>
    [Fact]
    public void Zooming_closes_a_tenth_of_the_gap_per_frame_and_the_zoomed_sensitivity_follows_a_frame_later()
    {
        var f = PlayerFixture.Build(setup: (g, _) => g.MouseSensitive = 0.8f).Settled();
        var gun = f.Current;
        Assert.Equal(60f, f.View.FieldOfView);
        Assert.Equal((0.8f, false), (f.Controller.sensitivityXMult, f.Controller.Noise));

        gun.IndexZoom = 1;
        gun.Zoom();
        f.Host.Step();
        Assert.Equal(56f, f.View.FieldOfView, 4);
        Assert.Equal(0.8f * 0.16f / 10f * 20f, gun.MouseSensitiveZoom, 5);
        Assert.Equal((0.5f, true), (f.Controller.sensitivityXMult, f.Controller.Noise));
        Assert.False(f.GunView.Enabled);

        f.Host.Step();
        Assert.Equal(gun.MouseSensitiveZoom, f.Controller.sensitivityYMult);

        // The same call switches the zoom off again. The view then eases back to 60 a little each
        // frame, so it is compared after a full second and to one decimal.
        gun.Zoom();
        f.Host.RunSeconds(1f);
        Assert.Equal(60f, f.View.FieldOfView, 1);
        Assert.Equal((0.8f, false), (f.Controller.sensitivityXMult, f.Controller.Noise));
        Assert.True(f.GunView.Enabled);
    }

    /// <summary>
    /// Leaving a gun by switching does not ease the view back: the field of view is 60 as soon as
    /// SwitchGun returns, with no frame run. The old gun also loses its zoom level, so picking it
    /// up again starts from level 0.
    /// </summary>
    [Fact]
    public void Selecting_a_gun_while_zoomed_restores_the_view_and_the_new_gun_starts_unzoomed()
    {
        var f = PlayerFixture.Build().Settled();
        var first = f.Current;
        first.IndexZoom = 2;
        first.Zoom();
        f.Host.RunFrames(10);
        Assert.True(f.View.FieldOfView < 40f);

        f.Handle.SwitchGun(1);

        Assert.Equal(60f, f.View.FieldOfView);
        Assert.Equal((false, 0), (first.Zooming, first.IndexZoom));
        Assert.Same(f.Guns[1], f.Current);
        Assert.Equal((false, 0), (f.Current.Zooming, f.Current.IndexZoom));
        Assert.False(first.Owner.ActiveSelf);
    }

    [Fact]
    public void A_gun_put_away_while_zoomed_takes_its_scope_mark_with_it()
    {
        var f = PlayerFixture.Build().Settled();
        // The lambda both gives a gun its mark and returns it for the array. ToArray is needed
        // because Select is lazy: without it no mark would exist until the sequence was read, and
        // every reading would create new ones.
        var marks = f.Guns.Select((g, i) => g.ZoomCursor = f.Runtime.CreateObject("Mark " + i)).ToArray();
        f.Current.Zoom();
        f.Host.Step();
        Assert.True(marks[0].ActiveSelf);

        f.Handle.SwitchGun(1);
        f.Host.Step();
        Assert.All(marks, m => Assert.False(m.ActiveSelf));
    }

    /// <summary>
    /// The guns are put away before the index is checked, so a bad index leaves the player
    /// empty-handed. GunIndex and CurrentGun still name gun 1, which means that CurrentGun may be a
    /// gun that is not active.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(-1)]
    public void Switching_to_a_gun_out_of_range_deselects_every_gun_and_keeps_the_selection(int index)
    {
        var f = PlayerFixture.Build().Settled();
        f.Handle.SwitchGun(1);

        f.Handle.SwitchGun(index);

        Assert.All(f.Guns, g => Assert.False(g.Active || g.Owner.ActiveSelf));
        Assert.Equal(1, f.Handle.GunIndex);
        Assert.Same(f.Guns[1], f.Handle.CurrentGun);
    }

    [Theory]
    // bought guns, selected gun, free guns -> the guns the next-gun key steps through from gun 0
    [InlineData("", 0, "", "0")]
    [InlineData("3", 0, "", "3 0")]
    [InlineData("2 5", 0, "", "2 5 0")]
    [InlineData("", 4, "", "4 0")]
    [InlineData("1", 6, "7", "1 6 7 0")]
    public void The_next_gun_key_steps_only_through_guns_the_player_owns(string bought, int selected, string free, string expected)
    {
        // A gun counts as owned if it is bought, is the stored selection or is marked free, and
        // gun 0 is open to everyone. In the last row 1 is bought, 6 selected and 7 free, so the
        // key visits 1, 6 and 7 and then wraps round to 0.
        var f = PlayerFixture.Build(guns: 8).Settled();
        foreach (var g in Numbers(bought)) _PlayerPref.SetUnLockGun(g);
        _PlayerPref.SetSelectedGun(selected);
        f.Handle.FreeGuns = new bool[8];
        foreach (var g in Numbers(free)) f.Handle.FreeGuns[g] = true;
        f.Handle.SwitchGun(0);

        var seen = new List<int>();
        foreach (var _ in Numbers(expected))
        {
            f.Handle.SwitchGun();
            seen.Add(f.Handle.GunIndex);
        }

        Assert.Equal(Numbers(expected), seen);
        Assert.Equal(1, f.Guns.Count(g => g.Owner.ActiveSelf));
        // Gun 7 is usable in the last row only because it is free, and stepping onto it must not
        // record it as bought.
        Assert.Equal(0, _PlayerPref.GetGunLockState(7));
    }

    /// <summary>
    /// Dropping empty entries turns a blank list into no numbers at all; otherwise int.Parse would
    /// be handed an empty piece and throw.
    /// </summary>
    private static int[] Numbers(string list) => list.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToArray();

    /// <summary>
    /// Both forms are tried, the one that names a gun and the one that steps to the next. The
    /// refusal comes before anything is put away, so gun 0 stays in hand, unlike a switch to an
    /// index out of range.
    /// </summary>
    [Fact]
    public void Switching_is_refused_while_the_view_camera_is_off()
    {
        var f = PlayerFixture.Build().Settled();
        f.View.Enabled = false;
        f.Handle.SwitchGun(2);
        f.Handle.SwitchGun();
        Assert.Same(f.Guns[0], f.Current);
        Assert.True(f.Guns[0].Owner.ActiveSelf);
    }

    [Fact]
    public void A_newly_selected_gun_slides_up_from_below_and_rests_just_above_its_place_while_the_player_stands()
    {
        var f = PlayerFixture.Build().Settled();
        f.Handle.SwitchGun(1);
        var gun = f.Current;
        // Checked before any frame has run: the gun starts one unit below its place, and the slide
        // happens over the frames that follow.
        Assert.Equal(gun.positionTemp - Rotations.Up, gun.Owner.LocalPosition);

        f.Host.RunSeconds(3f);

        var rest = gun.positionTemp + new Vector3(0f, 0.015f, 0f);
        Assert.True(Vector3.Distance(rest, gun.Owner.LocalPosition) < 1e-3f, $"{gun.Owner.LocalPosition} is not near {rest}");
    }

    /// <summary>
    /// The pitch follows the time scale down to a floor of 0.5, so 0.7 stays 0.7 while 0.2 is
    /// raised to 0.5. It is set during a frame, hence the step after the time scale changes.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.5f)]
    [InlineData(0.7f, 0.7f)]
    [InlineData(1f, 1f)]
    public void Slow_motion_lowers_the_gun_sounds_but_never_below_half_pitch(float timeScale, float pitch)
    {
        var f = PlayerFixture.Build().Settled();
        f.Runtime.Clock.TimeScale = timeScale;
        f.Host.Step();
        Assert.Equal(pitch, f.Current.audiosource!.Pitch, 5);
    }

    [Fact]
    public void The_crosshair_is_drawn_at_the_centre_unless_zoomed_when_the_scope_mark_shows()
    {
        var f = PlayerFixture.Build(setup: (g, i) =>
        {
            g.CrosshairImg = TestAssets.Shared.Scope.Crosshair;
        }).Settled();
        var gun = f.Current;
        var mark = f.Runtime.CreateObject("Mark");
        gun.ZoomCursor = mark;

        f.Host.Step();
        var draw = Assert.Single(f.Runtime.Gui.Draws);
        // The image is 64 square and centred on (640, 360), the middle of a 1280 by 720 screen, so
        // its corner lies 32 back on both axes, at (608, 328).
        Assert.Equal(new Rect(640f - 32f, 360f - 32f, 64f, 64f), draw.ScreenRect);
        Assert.Equal(0.8f, draw.Tint.A);
        Assert.False(mark.ActiveSelf);

        gun.Zoom();
        f.Host.Step();
        Assert.Empty(f.Runtime.Gui.Draws);
        Assert.True(mark.ActiveSelf);
    }
}
