using System.Globalization;
using System.Numerics;
using Savanna.Game.levelflow;
using Savanna.Game.player;
using Savanna.Game.wildlife;
using Savanna.Runtime;
using Savanna.Runtime.Physics;

namespace Savanna.Scenes.TestScenes;

/// <summary>
/// The first level of a game mode played by a scripted marksman with the starting rifle, to look at what
/// a shot shows: it first fires from the hip into the ground a few metres beside the nearest animal (a
/// miss: the muzzle's glow, then dust), then, scoped in at the top zoom, at its body until it falls
/// (the scope's flare, blood, then the kill). Every
/// frame counts as a sixtieth of a second, so with a seed a frame number is always the same moment; each
/// shot is logged with its frame.
/// </summary>
public static class ScriptedHunt
{
    public const int FirstIndex = 140;

    private static readonly string[] Keys = { "huntday", "huntdusk", "hunthighland" };

    public static void Register(GameRuntime runtime, GameAssets assets)
    {
        for (int mode = 0; mode < Keys.Length; mode++)
        {
            int m = mode;
            runtime.Scenes.Register(FirstIndex + m, "Hunt" + m, rt => Build(rt, assets, m));
        }
    }

    /// <summary>The build index for "huntday", "huntdusk" or "hunthighland"; −1 otherwise.</summary>
    public static int IndexOf(string name)
    {
        int i = Array.IndexOf(Keys, name);
        return i < 0 ? -1 : FirstIndex + i;
    }

    public static SceneObject Build(GameRuntime runtime, GameAssets assets, int mode)
    {
        runtime.Clock.MaxDelta = 1f / 60f;
        runtime.Store.SetInt(_PlayerPref.CurrentLevelKey, 0);
        var world = LevelScene.Build(runtime, mode, assets);
        runtime.Input.MouseLook = false;
        foreach (var card in runtime.FindAll<ControlsCard>(includeInactive: true)) card.ShowOnFirstStart = false;
        // The shots are watched through the player's own scope.
        var cam = world.Manager.zoomcam!;
        cam.RandomIndex = false;
        cam.PresetIndex = 0;
        return runtime.CreateObject("Hunt Director").Add<HuntDirector>().Owner;
    }
}

/// <summary>The marksman of <see cref="ScriptedHunt"/>.</summary>
public sealed class HuntDirector : Behaviour
{
    /// <summary>Real seconds between shots, so each shot's marks can be seen before the next.</summary>
    public float Gap = 2.5f;

    /// <summary>How far beside the animal the first shot strikes the ground, metres.</summary>
    public float MissBy = 4f;

    private float _started = -1f;
    private float _lastShot = float.NegativeInfinity;
    private int _shots;
    private int _frame;
    private SceneObject? _target;

    protected override void Frame()
    {
        _frame++;
        var level = GAmeManager.GameInstance;
        if (!Live(level) || !SceneObject.Live(level!.Player)) return;
        float now = Clock.RealTime;
        if (_started < 0f)
        {
            _started = now;
            level.ButtonOk();
        }
        var player = level.Player!;
        var guns = player.Find<GunHanddle>();
        var look = player.Find<FPSController>();
        var gun = guns?.CurrentGun;
        if (guns is null || gun is null || look?.FPSCamera is null) return;
        if (!SceneObject.Live(_target) || !_target!.ActiveInHierarchy) _target = Nearest(look.FPSCamera.Owner.Position);
        if (_target is null) return;

        var body = _target.FindInChildren<Hit_Body>()?.Owner.Find<BoxCollider>();
        if (body is null) return;
        var eye = look.FPSCamera.Owner.Position;
        var aim = body.Bounds.Center;
        if (_shots == 0)
        {
            // Beside the animal, on the ground.
            var side = Vector3.Normalize(Vector3.Cross(Rotations.Up, aim - eye));
            var at = aim + side * MissBy;
            at.Y = Runtime.Physics.Raycast(at + Rotations.Up * 20f, -Rotations.Up, out var ground, 60f, Game.Layers.Surfaces) ? ground.Point.Y : at.Y - 1f;
            aim = at;
        }
        var local = Vector3.Transform(MathUtil.SafeNormalize(aim - eye), Quaternion.Inverse(look.originalRotation));
        look.rotationX = look.rotationXtemp = MathF.Atan2(local.X, local.Z) * MathUtil.Rad2Deg;
        look.rotationY = look.rotationYtemp = MathF.Atan2(local.Y, new Vector2(local.X, local.Z).Length()) * MathUtil.Rad2Deg;
        look.Noise = false;

        float t = now - _started;
        if (_shots > 0 && now > _lastShot + 0.6f && !gun.Zooming) guns.Zoom();
        if (gun.Zooming && gun.IndexZoom < gun.ZoomFOVLists.Length - 1) guns.ZoomAdjust(1);
        if (t > 2.5f && now >= _lastShot + Gap && gun.gunState == Gun.Ready && gun.AmmoIn > 0 && !level.isGameOver && !(level.GameComplete?.ActiveInHierarchy ?? false) && Clock.TimeScale > 0.9f)
        {
            guns.Shoot();
            _lastShot = now;
            _shots++;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "hunt shot {0} ({1}) at frame {2}, {3:0} m", _shots, _shots == 1 ? "miss" : "body", _frame, Vector3.Distance(eye, body.Bounds.Center)));
        }
    }

    private SceneObject? Nearest(Vector3 from)
    {
        SceneObject? best = null;
        float bestDistance = float.MaxValue;
        foreach (var animal in Runtime.FindAll<DamageManager>())
        {
            if (animal.IsPlayer || !animal.Owner.ActiveInHierarchy || animal.hp < 1) continue;
            float d = Vector3.Distance(from, animal.Owner.Position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = animal.Owner;
            }
        }
        return best;
    }
}
