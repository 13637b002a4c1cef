using System.Numerics;
using Savanna.Game.levelflow;
using Savanna.Game.player;
using Savanna.Game.wildlife;
using Savanna.Runtime;
using Savanna.Runtime.Physics;
using Savanna.Scenes.Levels;

namespace Savanna.Scenes.TestScenes;

/// <summary>
/// One scripted shot in the first level of the day savanna, shown by one fixed preset of the action
/// camera: a zebra stands side on some way in front of the stand, the player scopes in with the
/// heaviest gun and fires at its body two and a half seconds after the start. Every frame counts as a sixtieth of a
/// second however long it takes to draw, so a frame number is always the same moment of the shot.
/// </summary>
public static class ActionShots
{
    public const int FirstIndex = 130;

    private static readonly string[] Keys = { "shotfast", "shothitslow", "shotslowhit", "shotslowmotion", "shotfollow" };

    public static void Register(GameRuntime runtime, GameAssets assets)
    {
        for (int preset = 0; preset < Keys.Length; preset++)
        {
            int p = preset;
            runtime.Scenes.Register(FirstIndex + p, "ActionShot" + p, rt => Build(rt, assets, p));
        }
    }

    /// <summary>The build index for "shotfast", "shothitslow", "shotslowhit", "shotslowmotion" or "shotfollow"; −1 otherwise.</summary>
    public static int IndexOf(string name)
    {
        int i = Array.IndexOf(Keys, name);
        return i < 0 ? -1 : FirstIndex + i;
    }

    /// <summary>The level scene with its action camera held to one preset, a still zebra and the shot's director.</summary>
    public static SceneObject Build(GameRuntime runtime, GameAssets assets, int preset, float distance = 70f)
    {
        runtime.Clock.MaxDelta = 1f / 60f;
        runtime.Store.SetInt(_PlayerPref.CurrentLevelKey, 0);
        var world = LevelScene.Build(runtime, 0, assets);
        // The director aims; the pointer stays free for whoever watches.
        runtime.Input.MouseLook = false;
        foreach (var card in runtime.FindAll<ControlsCard>(includeInactive: true)) card.ShowOnFirstStart = false;
        var cam = world.Manager.zoomcam!;
        cam.RandomIndex = false;
        cam.PresetIndex = preset;

        var stand = world.Player.Root;
        var ahead = stand.Forward;
        ahead.Y = 0f;
        ahead = MathUtil.SafeNormalize(ahead);
        var at = stand.Position + ahead * distance;
        at.Y = world.Terrain.HeightAt(at.X, at.Z);
        var zebra = runtime.Spawn(assets.Animals.ForSlot(AnimalSlots.Zebra)!, at, Rotations.LookRotation(Vector3.Cross(Rotations.Up, ahead)));
        zebra.Name = "Target Zebra";

        var director = runtime.CreateObject("Shot Director").Add<ShotDirector>();
        director.Target = zebra;
        return director.Owner;
    }
}

/// <summary>Plays the marksman of <see cref="ActionShots"/>: holds the target still, aims at its body, scopes in and fires once.</summary>
public sealed class ShotDirector : Behaviour
{
    public SceneObject? Target;

    /// <summary>The gun, from the shop's list: the heaviest, a falling round that kills with one body hit.</summary>
    public int GunIndex = 7;

    /// <summary>Real seconds after the start at which the shot is fired.</summary>
    public float FireAt = 2.5f;

    private bool _fired;
    private float _started = -1f;

    protected override void Frame()
    {
        var level = GAmeManager.GameInstance;
        if (!Live(level) || !SceneObject.Live(Target) || !SceneObject.Live(level!.Player)) return;
        float now = Clock.RealTime;
        if (_started < 0f)
        {
            _started = now;
            level.ButtonOk();
        }
        float t = now - _started;
        var player = level.Player!;
        var guns = player.Find<GunHanddle>();
        var look = player.Find<FPSController>();
        if (guns is null || look?.FPSCamera is null) return;

        // Standing still makes the side-on shot the same every time.
        var wander = Target!.Find<Enemy>();
        if (wander is { Enabled: true } && t > 0.1f) wander.Enabled = false;
        if (t > 0.3f && guns.GunIndex != GunIndex) guns.SwitchGun(GunIndex);
        if (_fired) return;

        var body = Target.FindInChildren<Hit_Body>()?.Owner.Find<BoxCollider>();
        if (body is null) return;
        var eye = look.FPSCamera.Owner.Position;
        var local = Vector3.Transform(MathUtil.SafeNormalize(body.Bounds.Center - eye), Quaternion.Inverse(look.originalRotation));
        float yaw = MathF.Atan2(local.X, local.Z) * MathUtil.Rad2Deg;
        float pitch = MathF.Atan2(local.Y, new Vector2(local.X, local.Z).Length()) * MathUtil.Rad2Deg;
        look.rotationX = look.rotationXtemp = yaw;
        look.rotationY = look.rotationYtemp = pitch;
        look.Noise = false;

        var gun = guns.CurrentGun;
        if (gun is null) return;
        if (t > 1.5f && !gun.Zooming) guns.Zoom();
        if (t >= FireAt && gun.gunState == Gun.Ready && gun.AmmoIn > 0)
        {
            guns.Shoot();
            _fired = true;
            Log.Info("shot fired");
        }
    }
}
