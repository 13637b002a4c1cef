/*
 * Drives a fully equipped player through a headless host and checks that the guns, scope overlay,
 * HUD buttons and muzzle effects work together. Equipped assembles a runtime, ground, player and
 * kit, and returns the input device that stands in for the player's hands. A test sets that device
 * or clicks a HUD button, lets the host run frames, then reads the outcome from the kit, the GUI
 * draws, the scene's objects or a damage probe. The waits matter: a gun must have come to rest
 * before it is fired, reloaded or inspected. The catalogue test alone needs no scene and reads the
 * gun designs directly.
 */
using System.Numerics;
using Savanna.Game.levelflow;
using Savanna.Game.player;
using Savanna.Runtime;
using Savanna.Runtime.Physics;
using Savanna.Runtime.Rendering;
using Savanna.Runtime.UI;
using Savanna.Scenes.Guns;
using Savanna.Scenes.Player;

namespace Savanna.Game.Tests.player;

/// <summary>The real player equipment and the eight real guns, on flat ground with a target ahead.</summary>
public sealed class EquipmentTests
{
    /// <summary>
    /// Returns before a single frame has run, so a caller can still resize the screen, add objects
    /// or store a gun choice ahead of the first step. The seed is a parameter so that tests can run
    /// on different random sequences.
    /// </summary>
    private static (GameRuntime Runtime, HeadlessHost Host, PlayerKit Kit, TestInput Device) Equipped(int seed = 5)
    {
        var runtime = new GameRuntime(new RuntimeOptions { Seed = seed });
        GameSession.Begin(runtime);
        var host = new HeadlessHost(runtime);
        var device = new TestInput();
        runtime.Input.Device = device;
        PlayerKit kit;
        using (runtime.Building())
        {
            var ground = runtime.CreateObject("Ground");
            // The box is 1 high and centred at -0.5, which puts its upper face exactly at y = 0,
            // and the eye added below sits 1.7 above the player's root.
            ground.Position = new Vector3(0f, -0.5f, 0f);
            ground.Add<BoxCollider>().Size = new Vector3(600f, 1f, 600f);
            var root = runtime.CreateObject("Player");
            root.Tag = "Player";
            var eye = runtime.CreateObject("FPSCamera", root);
            eye.LocalPosition = new Vector3(0f, 1.7f, 0f);
            var view = eye.Add<Camera>();
            eye.Add<Savanna.Runtime.Audio.AudioListener>();
            kit = PlayerEquipment.Equip(runtime, root, view, TestAssets.Shared);
            LevelWind.Build(runtime, 0);
        }
        return (runtime, host, kit, device);
    }

    /// <summary>
    /// Two cameras share the picture: the gun camera's mask holds the single Gun layer bit, while
    /// the view camera must leave that layer out, or the gun would be drawn twice. The gun camera
    /// clears depth only, which keeps the world already drawn behind it and stops nearby walls from
    /// cutting into the gun.
    /// </summary>
    [Fact]
    public void The_player_carries_the_eight_guns_under_the_view_with_the_gun_camera_drawing_them_alone()
    {
        var (runtime, host, kit, _) = Equipped();
        host.RunSeconds(0.5f);

        Assert.Equal(GunCatalog.Guns.Select(g => g.Name), kit.Guns.Guns.Select(g => g.Owner.Name));
        Assert.Same(kit.GunList[0], kit.Guns.CurrentGun);
        Assert.Equal(1, kit.GunList.Count(g => g.Owner.ActiveSelf));
        Assert.All(kit.GunList, g => Assert.Equal(Layers.Gun, g.Owner.Layer));
        Assert.Equal(2, kit.GunList.Count(g => g is GunMecanim));
        Assert.Equal(1u << Layers.Gun, kit.GunView.CullingMask);
        Assert.False(kit.ViewCamera.DrawsLayer(Layers.Gun));
        Assert.Equal(CameraClear.DepthOnly, kit.GunView.Clear);
        Assert.All(kit.GunList, g => Assert.Same(kit.ViewCamera, g.NormalCamera));
        Assert.Equal(kit.Hud.ZoomCursors, kit.GunList.Select(g => g.ZoomCursor));
        Assert.True(kit.Damage.IsPlayer);
        Assert.Same(AS_SniperKit.Environment, runtime.FindFirst<AS_Environment>());
        Assert.Equal(0, runtime.Log.ErrorCount);
    }

    // The screen's size; the scope's lens is a square of the screen's height in its middle.
    [Theory]
    [InlineData(1280, 720, 280, 720)]
    [InlineData(1920, 1080, 420, 1080)]
    public void Through_the_scope_the_world_is_drawn_only_in_the_lens(int width, int height, int left, int side)
    {
        // The expected left edge is half of what the width has over the height: (1280 - 720) / 2 =
        // 280 and (1920 - 1080) / 2 = 420. The window must be whole before scoping and whole again
        // afterwards, so that a lens-sized window cannot linger once the scope is closed.
        var (runtime, host, kit, device) = Equipped();
        runtime.Screen.Resize(width, height);
        var builder = new DrawListBuilder();
        host.RunSeconds(0.5f);
        Assert.True(builder.Build(runtime.Rendering, width, height).Window.IsWhole(width, height));

        device.TapFire2();
        host.RunSeconds(1f);
        Assert.True(kit.Hud.ZoomScope.ActiveSelf);
        Assert.Equal(new ScreenWindow(left, 0, side, side, ScopeArt.ClearRadius), builder.Build(runtime.Rendering, width, height).Window);

        kit.Hud.Scope.Click();
        host.RunSeconds(0.5f);
        Assert.True(builder.Build(runtime.Rendering, width, height).Window.IsWhole(width, height));
    }

    /// <summary>
    /// Guards the order of the catalogue: the last gun must have the highest damage, and must beat
    /// the first in muzzle velocity and in magnification, where a smaller field of view means a
    /// stronger zoom. Adding or reordering guns means updating the price list here too.
    /// </summary>
    [Fact]
    public void Prices_and_stats_rise_through_the_catalogue()
    {
        var guns = GunCatalog.Guns;
        Assert.Equal(new[] { 0, 500, 1200, 2000, 3500, 5000, 7500, 10000 }, GunCatalog.Prices());
        Assert.Equal(guns.Select(g => g.Damage).Max(), guns[^1].Damage);
        Assert.True(guns[^1].ZoomFOVLists.Min() < guns[0].ZoomFOVLists.Min());
        Assert.True(guns[^1].MuzzleVelocity > guns[0].MuzzleVelocity);
        Assert.Equal(2, guns.Count(g => g.UsesAnimator));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    public void Each_gun_hits_a_target_ahead_and_runs_through_its_clip_reload_and_chambering(int index)
    {
        // Each gun gets its own seed, 10 to 17, so the eight runs do not share one random
        // sequence.
        var (runtime, host, kit, device) = Equipped(seed: 10 + index);
        // A wall wide enough to catch every shot, however far the kicks have raised the aim.
        var target = runtime.CreateObject("Target");
        target.Position = new Vector3(0f, 1.4f, 120f);
        target.Add<BoxCollider>().Size = new Vector3(300f, 300f, 1f);
        var probe = target.Add<DamageProbe>();
        // The choice is stored before the first frame, and the run that follows brings that gun up
        // as the current one; the name check below proves that the right design is under test.
        runtime.Store.SetInt("SelectedGun", index);
        host.RunSeconds(1.2f);
        var gun = kit.Guns.CurrentGun!;
        var design = GunCatalog.Get(index);
        Assert.Equal(design.Name, gun.Owner.Name);

        // The trigger is down for one frame only, so exactly one bullet leaves. The tracer is
        // looked for straight after, while the bullet is still in flight, and the half second that
        // follows gives it time to cross the 120 units to the wall.
        device.Fire1 = true;
        host.Step();
        device.Fire1 = false;
        host.Step();
        Assert.Contains(runtime.Objects, o => o.Exists && o.Name == "Tracer");
        host.RunSeconds(0.5f);
        Assert.Equal(design.Damage, Assert.Single(probe.Received));

        // Hold the trigger through the clip: the gun reloads and is ready with a full clip again.
        device.Fire1 = true;
        // The step limit keeps a gun that never reaches Reloading from hanging the test. The probe
        // is not reset, so the hit from the single shot above counts towards the total checked at
        // the end.
        bool reloaded = host.RunUntil(() => gun.gunState == Gun.Reloading, 60 * 30);
        device.Fire1 = false;
        Assert.True(reloaded, "the gun never reloaded");
        Assert.True(host.RunUntil(() => gun.gunState == Gun.Ready && gun.AmmoIn == 1, 60 * 10));
        // Either of two values is right here. A bolt action chambers its next round out of the
        // refilled clip, leaving ClipSize - 1, while a self-loader kept a round in the chamber and
        // still has the full ClipSize.
        Assert.True(gun.Clip >= design.ClipSize - 1);
        // A bolt action fires the chambered round and the clip; a self-loader asks for the reload as the
        // clip runs dry, with its last round still chambered.
        Assert.Equal(design.SemiAuto ? design.ClipSize : design.ClipSize + 1, probe.Received.Count);
        Assert.Equal(0, runtime.Log.ErrorCount);
    }

    [Fact]
    public void Scoping_in_shows_the_overlay_and_the_guns_own_mark_narrows_the_view_and_hides_the_gun()
    {
        var (runtime, host, kit, device) = Equipped();
        host.RunSeconds(0.5f);
        Assert.False(kit.Hud.ZoomScope.ActiveSelf);
        Assert.NotEmpty(runtime.Gui.Draws);

        // One tap enters the scope at level 0. The zoom closes only a fraction of the remaining
        // gap in a frame, so the field of view nears its target without quite landing on it, which
        // is why it is compared below to the nearest whole degree.
        device.TapFire2();
        host.RunSeconds(1f);
        var gun = kit.Guns.CurrentGun!;
        Assert.True(gun.Zooming);
        Assert.True(kit.Hud.ZoomScope.ActiveSelf && kit.Hud.ZoomSlider.Owner.ActiveSelf);
        Assert.True(gun.ZoomCursor!.ActiveSelf);
        Assert.False(kit.GunView.Enabled);
        Assert.Equal(gun.ZoomFOVLists[0], kit.ViewCamera.FieldOfView, 0);
        Assert.Empty(runtime.Gui.Draws);

        // The knob moved to the top level zooms in, and stays there.
        kit.Hud.ZoomSlider.Value = 1f;
        host.Step();
        Assert.Equal(1, gun.IndexZoom);
        // The knob must keep the value it was given: if the gun wrote an older level back to the
        // slider, the zoom would spring back.
        Assert.Equal(1f, kit.Hud.ZoomSlider.Value);
        Assert.Contains("ZOOM 2/2", kit.Hud.Readout.Scope!.Content, StringComparison.Ordinal);

        // The wheel zooms back out, and the knob follows it.
        device.Scroll = -1f;
        // Two steps, so that the knob has a frame in which to follow the level. A second reading
        // of the wheel would do no harm, because the level is already at 0 and cannot go lower.
        host.Step();
        host.Step();
        Assert.Equal(0, gun.IndexZoom);
        Assert.Equal(0f, kit.Hud.ZoomSlider.Value);

        kit.Hud.Scope.Click();
        host.RunSeconds(0.5f);
        Assert.False(kit.Hud.ZoomScope.ActiveSelf || gun.ZoomCursor.ActiveSelf);
        Assert.True(kit.GunView.Enabled);
    }

    [Fact]
    public void No_crosshair_or_scope_mark_is_drawn_while_a_panel_is_up()
    {
        var (runtime, host, kit, device) = Equipped();
        host.RunSeconds(0.5f);
        Assert.NotEmpty(runtime.Gui.Draws);

        // A stretched modal image is what makes this object count as a panel.
        var panel = runtime.CreateObject("Instructionpnl");
        var dim = panel.Add<Image>();
        dim.Stretch();
        dim.Modal = true;
        host.Step();
        Assert.Empty(runtime.Gui.Draws);

        // Scoped before the panel came up: the scope's own mark goes too, and comes back with the view.
        panel.SetActive(false);
        device.TapFire2();
        host.RunSeconds(0.5f);
        var gun = kit.Guns.CurrentGun!;
        Assert.True(gun.ZoomCursor!.ActiveSelf);
        // Only the mark is hidden, not the zoom itself: it returns below once the panel is gone,
        // with no second tap on the device.
        panel.SetActive(true);
        host.Step();
        Assert.False(gun.ZoomCursor.ActiveSelf);
        panel.SetActive(false);
        host.Step();
        Assert.True(gun.ZoomCursor.ActiveSelf);
    }

    /// <summary>
    /// Unscoped, the glow beside the gun must show and the flare stay hidden; scoped, the other way
    /// round. The name in the row picks which image is expected on, and the remaining one is then
    /// expected off.
    /// </summary>
    [Theory]
    [InlineData(false, "Muzzle Glow")]
    [InlineData(true, PlayerHudBuilder.ScopeFlareName)]
    public void A_shot_shows_a_brief_soft_flash_beside_the_gun_and_a_flare_in_the_scope(bool scoped, string shown)
    {
        var (runtime, host, kit, device) = Equipped();
        host.RunSeconds(1.2f);
        if (scoped)
        {
            device.TapFire2();
            host.RunSeconds(0.5f);
        }
        var glow = runtime.FindObject("Muzzle Glow")!.Find<Image>()!;
        var flare = runtime.FindObject(PlayerHudBuilder.ScopeFlareName)!.Find<Image>()!;
        Assert.False(glow.Owner.ActiveSelf || flare.Owner.ActiveSelf);

        kit.Hud.Fire.Click();
        host.Step();
        var on = shown == glow.Owner.Name ? glow : flare;
        var off = on == glow ? flare : glow;
        Assert.True(on.Owner.ActiveSelf, shown + " did not show");
        Assert.False(off.Owner.ActiveSelf);
        Assert.True(on.Additive);
        float first = on.Color.A;
        Assert.True(first > 0.3f);

        // It fades with the flash's light and is gone within a few frames.
        host.Step();
        // Either outcome passes, since a flash may already be over by its second frame; what fails
        // is one that stays on without dimming.
        Assert.True(!on.Owner.ActiveSelf || on.Color.A < first);
        host.RunSeconds(0.15f);
        Assert.False(on.Owner.ActiveSelf);
    }

    /// <summary>
    /// A click acts at once, so the gun's state is read with no step in between.
    /// </summary>
    [Fact]
    public void The_buttons_fire_reload_and_change_guns()
    {
        var (runtime, host, kit, _) = Equipped();
        host.RunSeconds(1.2f);
        var first = kit.Guns.CurrentGun!;

        kit.Hud.Fire.Click();
        Assert.Equal(Gun.Cooldown, first.gunState);
        // A reload is taken only in the Ready state, so the cooldown and the bolt cycle must
        // finish before the button is clicked.
        host.RunSeconds(3f);
        kit.Hud.Reload.Click();
        Assert.Equal(Gun.ReloadRequested, first.gunState);
        // Without this unlock the next-gun button would find no other owned gun and come back to
        // gun 0.
        _PlayerPref.SetUnLockGun(1);
        kit.Hud.NextGun.Click();
        Assert.Same(kit.GunList[1], kit.Guns.CurrentGun);
        // The readout picks up the new gun's name during a frame, not at the click.
        host.Step();
        Assert.Equal("BRUSHLINE", kit.Hud.Readout.GunName!.Content);
        Assert.Equal(0, runtime.Log.ErrorCount);
    }
}
