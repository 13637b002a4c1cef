using System.Numerics;
using Savanna.Game.actioncam;
using Savanna.Game.player;
using Savanna.Game.wildlife;
using Savanna.Runtime;
using Savanna.Runtime.Physics;
using Savanna.Runtime.Rendering;

namespace Savanna.Game.Tests.player;

/// <summary>A hit zone that records the hits it is handed.</summary>
internal sealed class RecordingZone : AS_BulletHiter
{
    public List<string> Journal = new();

    public string Label = "";

    public override void OnHit(RaycastHit hit, AS_Bullet bullet)
    {
        Journal.Add(Label);
        base.OnHit(hit, bullet);
    }
}

/// <summary>Counts the damage messages that reach its object, and the damage they carry.</summary>
internal sealed class DamageProbe : Behaviour
{
    public readonly List<float> Received = new();

    public void ApplyDamage(float damage) => Received.Add(damage);
}

/// <summary>Counts the hit messages a bullet sends to itself.</summary>
internal sealed class HitProbe : Behaviour
{
    public int Hits;

    public void DoHit() => Hits++;
}

/// <summary>A preset that writes down which of its hooks the bullet called, in order.</summary>
internal sealed class RecordingPreset : AS_ActionPreset
{
    public readonly List<string> Calls = new();

    public override void Shoot(SceneObject bullet) => Calls.Add(nameof(Shoot));

    public override void FirstDetected(AS_Bullet bullet, AS_BulletHiter target, Vector3 point) => Calls.Add(nameof(FirstDetected));

    public override void TargetDetected(AS_Bullet bullet, AS_BulletHiter target, Vector3 point) => Calls.Add(nameof(TargetDetected));

    public override void TargetHited(AS_Bullet bullet, AS_BulletHiter target, Vector3 point) => Calls.Add(nameof(TargetHited));

    public override void OnBulletDestroy() => Calls.Add(nameof(OnBulletDestroy));
}

/// <summary>
/// An empty world without gravity unless asked, for bullets fired from the origin along +Z at targets
/// placed by the test: thin boxes with recording hit zones. Frames last one physics step (0.02 s).
/// </summary>
internal sealed class BulletFixture
{
    public const float Step = 0.02f;

    public readonly GameRuntime Runtime;
    public readonly HeadlessHost Host;
    public RecordingPreset? Preset;
    public readonly List<string> Journal = new();

    public BulletFixture(bool actionCamera = false, Vector3? wind = null)
    {
        Runtime = new GameRuntime(new RuntimeOptions { Seed = 3 });
        GameSession.Begin(Runtime);
        Host = new HeadlessHost(Runtime, Step);
        using (Runtime.Building())
        {
            if (wind is Vector3 w)
            {
                var env = Runtime.CreateObject("Environment");
                env.Add<AS_Environment>().WindSpeed = w;
                env.Add<AS_SniperManager>();
            }
            if (actionCamera)
            {
                var cam = Runtime.CreateObject("ActionCamera");
                Preset = cam.Add<RecordingPreset>();
                cam.Add<AS_ActionCamera>().ActionPresets = new AS_ActionPreset[] { Preset };
            }
        }
    }

    /// <summary>A target box of <paramref name="size"/> at a point, with a recording hit zone (and optionally tagged).</summary>
    public RecordingZone Target(string label, Vector3 at, Vector3? size = null, string? tag = null, SceneObject? parent = null, bool action = true)
    {
        using (Runtime.Building())
        {
            var obj = Runtime.CreateObject(label, parent);
            obj.Position = at;
            if (tag is not null) obj.Tag = tag;
            obj.Add<BoxCollider>().Size = size ?? new Vector3(2f, 2f, 0.4f);
            var zone = obj.Add<RecordingZone>();
            zone.Label = label;
            zone.HasAction = action;
            zone.Journal = Journal;
            obj.Add<DamageProbe>();
            return zone;
        }
    }

    /// <summary>An animal: a root with a damage probe, and zones as children.</summary>
    public SceneObject Animal(string name, Vector3 at)
    {
        using (Runtime.Building())
        {
            var root = Runtime.CreateObject(name);
            root.Position = at;
            root.Add<DamageProbe>();
            return root;
        }
    }

    public static Template BulletTemplate(Action<AS_Bullet>? setup = null, bool gravity = false) => new("Bullet", rt =>
    {
        var obj = rt.CreateObject("Bullet");
        obj.Add<RigidBody>().UseGravity = gravity;
        var bullet = obj.Add<AS_Bullet>();
        obj.Add<HitProbe>();
        setup?.Invoke(bullet);
        return obj;
    });

    /// <summary>Fires a bullet from <paramref name="from"/> along <paramref name="direction"/> (+Z by default) and runs its first frame.</summary>
    public AS_Bullet Fire(Action<AS_Bullet>? setup = null, bool gravity = false, Vector3? from = null, Vector3? direction = null)
    {
        var obj = Runtime.Spawn(BulletTemplate(setup, gravity), from ?? Vector3.Zero, Rotations.LookRotation(direction ?? Vector3.UnitZ));
        Host.Step();
        return obj.Find<AS_Bullet>()!;
    }

    public static Template TracerTemplate { get; } = new("Tracer", rt =>
    {
        var obj = rt.CreateObject("Tracer");
        obj.Add<LineRenderer>();
        return obj;
    });
}
