/*
 * Plays real game scenes headlessly, from loaded level to final panel. Marksman stands in for a
 * person: each call of Act reads the game's state and sets the scripted device's input for the
 * coming frame, so the level is won through the same controls a player uses. It looks up the view
 * and gun controllers when constructed, so the scene must be loaded first. The other test kills
 * the player outright and checks which camera still draws behind the lost panel.
 */
using System.Numerics;
using Savanna.Game.levelflow;
using Savanna.Game.player;
using Savanna.Game.wildlife;
using Savanna.Runtime;
using Savanna.Runtime.Input;
using Savanna.Runtime.Physics;
using Savanna.Runtime.Rendering;
using Savanna.Runtime.UI;
using Savanna.Scenes;

namespace Savanna.Game.Tests.player;

/// <summary>
/// A marksman at the keyboard and mouse: finds the nearest living animal, turns the view onto its body
/// with the mouse, leading it by the bullet's flight time, holds the breath, and fires once the scoped
/// view rests on the mark and the gun is ready.
/// </summary>
internal sealed class Marksman
{
    private readonly GameRuntime _runtime;
    private readonly ScriptedInputDevice _device;
    private readonly FPSController _look;
    private readonly GunHanddle _guns;
    /// <summary>
    /// Root position of each animal when it was last the nearest, from which its velocity is worked
    /// out.
    /// </summary>
    private readonly Dictionary<SceneObject, Vector3> _lastSeen = new();

    public Marksman(GameRuntime runtime, ScriptedInputDevice device)
    {
        _runtime = runtime;
        _device = device;
        _look = runtime.FindFirst<FPSController>()!;
        _guns = runtime.FindFirst<GunHanddle>()!;
    }

    /// <summary>
    /// Counts the trigger pulls sent to the device, not the bullets seen in the world.
    /// </summary>
    public int Shots { get; private set; }

    /// <summary>Plans this frame's input; call before each frame.</summary>
    public void Act()
    {
        var gun = _guns.CurrentGun;
        if (gun is null) return;
        // The scope comes first: nothing is aimed or fired in a frame that still has to raise it.
        if (!gun.Zooming)
        {
            _device.Tap(MouseButton.Right);
            return;
        }
        _device.Hold(KeyCode.LeftShift);

        var mark = NearestBody(out var velocity);
        if (mark is null) return;
        var eye = _look.FPSCamera!.Owner;
        // The first gun's bullet leaves at about 640 m/s.
        float flight = Vector3.Distance(eye.Position, mark.Value) / 640f;
        // At 64 m the flight takes 0.1 s, so an animal running at 10 m/s is led by 1 m.
        var aim = mark.Value + velocity * flight;

        // The view's yaw and pitch, relative to the player's rest, that would look at the aim point.
        var local = Vector3.Transform(MathUtil.SafeNormalize(aim - eye.Position), Quaternion.Inverse(_look.originalRotation));
        // With +Z straight ahead, yaw is positive to the right and pitch positive upwards; a local
        // direction of (1, 0, 1) gives a yaw of 45 degrees and a pitch of 0.
        float yaw = MathF.Atan2(local.X, local.Z) * MathUtil.Rad2Deg;
        float pitch = MathF.Atan2(local.Y, new Vector2(local.X, local.Z).Length()) * MathUtil.Rad2Deg;
        // Degrees turned per pixel of mouse travel, so dividing an angle by it yields pixels: 10
        // degrees at 0.05 per pixel needs 200.
        float perPixelX = _runtime.Input.MouseSensitivity * _look.sensitivityX * _look.sensitivityXMult;
        float perPixelY = _runtime.Input.MouseSensitivity * _look.sensitivityY * _look.sensitivityYMult;
        // Measured from the look targets, not from the smoothed view that trails them; using the
        // view would send the same correction again while it catches up, and overshoot.
        _device.MoveMouse(new Vector2((yaw - _look.rotationXtemp) / perPixelX, (pitch - _look.rotationYtemp) / perPixelY));

        float off = Vector3.Dot(eye.Forward, MathUtil.SafeNormalize(aim - eye.Position));
        // The view itself must be within 0.15 degrees, about 26 cm at 100 m, and the last shot's
        // kick must have nearly faded.
        bool steady = off > MathF.Cos(0.15f * MathUtil.Deg2Rad) && MathF.Abs(_look.stunY) < 0.05f;
        // The last condition mirrors the gun's own wait between shots, so clicks it would ignore
        // are not sent or counted.
        if (steady && gun.gunState == Gun.Ready && gun.AmmoIn > 0 && gun.timefire + gun.FireRate < _runtime.Clock.GameTime)
        {
            _device.Tap(MouseButton.Left);
            Shots++;
        }
    }

    /// <summary>
    /// Returns the centre of the closest living animal's body box, or null with zero velocity when
    /// there is none. The velocity comes from the animal's root object, not from the box.
    /// </summary>
    private Vector3? NearestBody(out Vector3 velocity)
    {
        velocity = Vector3.Zero;
        var eye = _look.FPSCamera!.Owner.Position;
        Vector3? best = null;
        float bestDistance = float.MaxValue;
        SceneObject? bestRoot = null;
        foreach (var zone in _runtime.FindAll<Hit_Body>())
        {
            var receiver = zone.damageManage;
            // Skips zones without a damage receiver, the player's own, and animals that are dead
            // or inactive.
            if (receiver is null || receiver.IsPlayer || receiver.hp < 1 || !receiver.Owner.ActiveInHierarchy) continue;
            var box = zone.Owner.Find<BoxCollider>();
            if (box is null) continue;
            var centre = box.Bounds.Center;
            float d = Vector3.Distance(eye, centre);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = centre;
                bestRoot = receiver.Owner;
            }
        }
        if (bestRoot is null) return null;
        var now = bestRoot.Position;
        // A first sighting or a frame of zero length leaves the velocity at zero. Otherwise a move
        // of 0.1 m in 1/60 s gives 6 m/s.
        if (_lastSeen.TryGetValue(bestRoot, out var before) && _runtime.Clock.Delta > 0f) velocity = (now - before) / _runtime.Clock.Delta;
        _lastSeen[bestRoot] = now;
        return best;
    }
}

public sealed class LevelPlayTests
{
    [Fact]
    public void Level_one_of_the_day_savanna_is_won_through_the_scope_with_mouse_and_keys()
    {
        var runtime = GameScenes.CreateGame(TestAssets.Shared, new RuntimeOptions { Seed = 22 });
        var host = new HeadlessHost(runtime);
        var device = new ScriptedInputDevice();
        runtime.Input.Device = device;
        runtime.Scenes.LoadNow(SceneCatalog.LevelScene(0));

        // The OK button is clickable only after its delay, hence the small margin on top.
        host.RunSeconds(GAmeManager.OkButtonDelay + 0.2f);
        var manager = GAmeManager.GameInstance!;
        Assert.True(runtime.FindObject("OkBtn")!.Find<Button>()!.Click());
        // A new player's first level shows the controls card; the marksman reads it and dismisses it.
        Assert.True(runtime.FindObject("Controls OK")!.Find<Button>()!.Click());
        var marksman = new Marksman(runtime, device);
        var scope = runtime.FindObject("ZoomScope")!;
        bool sawScope = false;

        // The condition also does the playing: it is evaluated between frames, so Act plans the
        // input for each one. It ends on a win or a loss, which is why the result is told apart
        // further down.
        bool won = host.RunUntil(() =>
        {
            marksman.Act();
            // Accumulated over the run, since the scope need not be up in the last frame.
            sawScope |= scope.ActiveSelf;
            return manager.GameComplete!.ActiveSelf || manager.isGameOver;
        }, maxFrames: 60 * 120);

        Assert.True(won, $"the level was not over after two minutes and {marksman.Shots} shots");
        Assert.False(manager.isGameOver);
        Assert.True(manager.GameComplete!.ActiveSelf);
        Assert.True(manager.DeadEnemies >= manager.AnimalCount[0]);
        Assert.True(sawScope);
        Assert.InRange(marksman.Shots, 1, 12);
        // An exact match: the new player starts without coins, and the reward must be paid once.
        Assert.Equal(GAmeManager.RewardFor(0), _PlayerPref.GetCoins());
        Assert.Equal(1, _PlayerPref.GetScene1LevelNo(1));
        Assert.DoesNotContain(runtime.Log.Entries, e => e.Level == LogLevel.Error);
    }
}

public sealed class PlayerDeathViewTests
{
    [Fact]
    public void After_a_lion_kills_the_player_the_lost_panel_stands_over_the_last_view_not_over_black()
    {
        var runtime = GameScenes.CreateGame(TestAssets.Shared, new RuntimeOptions { Seed = 3 });
        var host = new HeadlessHost(runtime);
        runtime.Scenes.LoadNow(SceneCatalog.LevelScene(0));
        host.RunSeconds(1f);
        var manager = GAmeManager.GameInstance!;
        var view = manager.Player!.FindInChildren<Camera>()!;
        // Taken while the player's camera is still on, as the place the replacement view has to
        // match.
        var eye = view.Owner.Position;

        manager.Player.Find<DamageManager>()!.ApplyDamage(100, Vector3.Zero, manager.Player, 6f);
        host.RunFrames(3);

        Assert.True(manager.isGameOver);
        Assert.True(manager.gameoverpnl!.ActiveSelf);
        Assert.False(view.IsActiveAndEnabled);
        // Only cameras that clear to the sky fill the background, so there must be exactly one:
        // none would leave black, and two would draw over each other.
        var drawn = runtime.Rendering.Cameras.Where(c => c.IsActiveAndEnabled && c.Clear == CameraClear.Sky).ToList();
        var stand = Assert.Single(drawn);
        Assert.Equal("LastView", stand.Owner.Name);
        Assert.True(Vector3.Distance(eye, stand.Owner.Position) < 0.5f);
    }
}
