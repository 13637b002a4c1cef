using System.Numerics;
using Savanna.Game;
using Savanna.Game.effects;
using Savanna.Game.wildlife;
using Savanna.Runtime;
using Savanna.Runtime.Animation;
using Savanna.Runtime.Audio;
using Savanna.Runtime.Navigation;
using Savanna.Runtime.Physics;
using Savanna.Runtime.Rendering;
using Savanna.Scenes.Levels;

namespace Savanna.Scenes.Animals;

/// <summary>
/// The animal templates of the level scenes, in the spawner's fixed slots (<see cref="AnimalSlots"/>),
/// and a dead-body template for each.
/// </summary>
public sealed class AnimalTemplates
{
    /// <summary>Half the side of the square round the world's origin in which wanderers pick their targets, metres.</summary>
    public const float PatrolDistance = 32f;

    /// <summary>How close a lion comes to the player (and to its waypoints) before it stops, metres.</summary>
    public const float LionStoppingDistance = 2.5f;

    private readonly GameAssets _assets;
    private readonly Lazy<AnimalKind?[]> _kinds = new(MakeKinds, LazyThreadSafetyMode.ExecutionAndPublication);
    private readonly Lazy<Template?[]> _living;
    private readonly Lazy<Template?[]> _dead;

    /// <param name="assets">The game's assets: the animals' sounds and the marks a bullet leaves on them.</param>
    public AnimalTemplates(GameAssets assets)
    {
        _assets = assets;
        _living = new(() => MakeTemplates(dead: false), LazyThreadSafetyMode.ExecutionAndPublication);
        _dead = new(() => MakeTemplates(dead: true), LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>A fresh array of the fifteen slots (slot 13 empty), as the spawner's <c>Animals</c> takes it.</summary>
    public Template?[] All() => (Template?[])_living.Value.Clone();

    /// <summary>The living template of a slot; null for slot 13 and slots outside 0 to 14.</summary>
    public Template? ForSlot(int slot) => slot is >= 0 and < AnimalSlots.SlotCount ? _living.Value[slot] : null;

    /// <summary>The dead-body template of a slot; null where there is no animal.</summary>
    public Template? DeadBodyFor(int slot) => slot is >= 0 and < AnimalSlots.SlotCount ? _dead.Value[slot] : null;

    /// <summary>The name of the animals of a slot ("Zebra"), or "" for an empty slot.</summary>
    public string NameOf(int slot) => Kind(slot)?.Name ?? "";

    internal AnimalKind? Kind(int slot) => slot is >= 0 and < AnimalSlots.SlotCount ? _kinds.Value[slot] : null;

    private static AnimalKind?[] MakeKinds()
    {
        var kinds = new AnimalKind?[AnimalSlots.SlotCount];
        foreach (var k in new[]
        {
            Cats.Lion(), Cats.Lioness(), Wanderers.Zebra(), Wanderers.Antelope(), Wanderers.Wildebeest(), Wanderers.Warthog(),
            Wanderers.Buffalo(), Wanderers.Giraffe(), Wanderers.Rhino(), Wanderers.Elephant(), Cats.BlackManedLion(),
            Cats.YoungLion(), Wanderers.Gazelle(), Cats.Hyena(),
        })
        {
            kinds[k.Slot] = k;
        }
        return kinds;
    }

    private Template?[] MakeTemplates(bool dead)
    {
        var templates = new Template?[AnimalSlots.SlotCount];
        for (int slot = 0; slot < AnimalSlots.SlotCount; slot++)
        {
            var kind = Kind(slot);
            if (kind is null) continue;
            templates[slot] = dead
                ? new Template(kind.Name + " dead body", rt => BuildDead(rt, kind))
                : new Template(kind.Name, rt => BuildLiving(rt, kind));
        }
        return templates;
    }

    // ---- the living animal ----

    private SceneObject BuildLiving(GameRuntime rt, AnimalKind kind)
    {
        var m = kind.Model;
        var root = rt.CreateObject(kind.Name);
        var parts = BuildParts(rt, root, m);
        var outline = root.Add<OutlineHighlight>();

        var anim = root.Add<AnimationPlayer>();
        anim.PlayOnStart = false;
        foreach (var clip in m.Clips) anim.AddClip(clip);

        var receiver = root.Add<DamageManager>();
        receiver.hp = kind.Hp;
        receiver.GiveScore = kind.Score;
        receiver.deadbody = DeadBodyFor(kind.Slot) is { } body ? new[] { body } : Array.Empty<Template>();

        // One array for the animal's zones; each animal has its own, as a designer's field would.
        var sounds = _assets.Sounds.FleshHits.ToArray();
        for (int i = 0; i < m.Parts.Count; i++) AddZone(parts[i], m.Parts[i], receiver, outline, sounds);
        AddShadow(root, parts, m);

        if (kind.IsLion)
        {
            var nav = root.Add<NavAgent>();
            nav.Speed = kind.WalkSpeed;
            nav.Acceleration = 10f;
            nav.AngularSpeed = 300f;
            nav.StoppingDistance = LionStoppingDistance;
            var lion = root.Add<LionAI>();
            lion.CanAttack = kind.CanAttack;
            lion.Staytime = kind.Staytime;
            lion.walkspeed = kind.WalkSpeed;
            lion.runspeed = kind.RunSpeed;
            lion.hit = Cats.Hit;
            lion.idleanim = Cats.Idle;
            lion.attackanim = Cats.Attack;
            lion.walkanim = Cats.Walk;
            lion.Runanim = Cats.Run;
            lion.roar = Cats.Roar;
            var voice = root.Add<AudioSource>();
            voice.SpatialBlend = 1f;
            voice.MinDistance = 8f;
            var bank = _assets.Sounds;
            var says = root.Add<LionVoice>();
            says.Roar = bank.LionRoar;
            says.Snarl = bank.LionSnarl;
            root.Add<Savanna.Game.actioncam.SlowMotionPitch>();
        }
        else
        {
            // The capsule is for walking into things, not for bullets and aiming.
            root.Layer = Layers.IgnoreRaycast;
            var capsule = root.Add<CharacterBody>();
            capsule.Radius = kind.CapsuleRadius;
            capsule.Height = kind.CapsuleHeight;
            capsule.Center = new Vector3(0f, kind.CapsuleHeight * 0.5f, 0f);
            // The terrain is followed without a step; over rocks and neighbours a step costs a move two more sweeps.
            capsule.StepOffset = 0f;
            capsule.SlopeLimit = 50f;
            var wander = root.Add<Enemy>();
            wander.Speed = kind.Speed;
            wander.PatolDistance = PatrolDistance;
            wander.DistanceToGround = kind.CapsuleHeight * 0.5f;
            wander.RunPose = Wanderers.Run;
            wander.IdlePose = Wanderers.Idle;
        }
        return root;
    }

    private void AddZone(SceneObject obj, PartDef part, DamageManager receiver, OutlineHighlight outline, AudioClip[] sounds)
    {
        if (part.Zone == ZoneKind.None || !part.HasBox) return;
        obj.Layer = Layers.HitZone;
        var box = obj.Add<BoxCollider>();
        box.Center = part.BoxCentre;
        box.Size = part.BoxSize;
        AS_BulletHiter zone;
        switch (part.Zone)
        {
            case ZoneKind.Head:
                obj.Tag = Hit_Head.HeadTag;
                zone = With(obj.Add<Hit_Head>(), h => h.damageManage = receiver);
                break;
            case ZoneKind.Arm or ZoneKind.Leg:
                zone = With(obj.Add<Hit_Box>(), h =>
                {
                    h.damageManage = receiver;
                    h.DamageMult = 0.6f;
                });
                break;
            default:
                zone = With(obj.Add<Hit_Body>(), h =>
                {
                    h.damageManage = receiver;
                    h.hig = outline;
                });
                break;
        }
        zone.Suffix = part.Zone switch
        {
            ZoneKind.Head => 1,
            ZoneKind.Arm => 2,
            ZoneKind.Leg => 3,
            ZoneKind.Rear => 4,
            _ => 0,
        };
        zone.ParticleHit = _assets.Impacts.BloodPuff;
        zone.ParticleLifeTime = BloodPuffMotion.DefaultLife + 0.2f;
        zone.DecayFX = _assets.Impacts.BloodMark;
        zone.DecayDuration = 30f;
        zone.Sounds = sounds;
    }

    private static T With<T>(T zone, Action<T> set) where T : AS_BulletHiter
    {
        set(zone);
        return zone;
    }

    // ---- the dead body ----

    private SceneObject BuildDead(GameRuntime rt, AnimalKind kind)
    {
        var m = kind.Model;
        var root = rt.CreateObject(kind.Name + " dead body");
        var parts = BuildParts(rt, root, m);
        for (int i = 0; i < m.Parts.Count; i++)
        {
            var def = m.Parts[i];
            if (!def.HasBox) continue;
            var box = parts[i].Add<BoxCollider>();
            box.Center = def.BoxCentre;
            box.Size = def.BoxSize;
        }
        // One body carries the whole carcass; its parts are welded into its shape.
        var body = parts[IndexOf(m, "body")].Add<RigidBody>();
        body.Mass = kind.DeadMass;
        body.Drag = 0.05f;
        body.AngularDrag = 0.6f;
        root.Add<AS_RagdollReplace>();
        root.Add<RagdollForce>();
        root.Add<DeadBodyFall>().Body = body;
        AddShadow(root, parts, m);
        return root;
    }

    /// <summary>The soft patch under the body that sets the animal on the ground, sized from its body.</summary>
    private void AddShadow(SceneObject root, SceneObject[] parts, AnimalModel m)
    {
        int at = IndexOf(m, "body");
        var def = m.Parts[at];
        // The body zone is the front two thirds of the trunk; the patch reaches past head and tail a little.
        float length = def.BoxSize.Z / 0.65f * 1.35f, width = def.BoxSize.X * 1.9f;
        _assets.Shadows.AddTo(root, parts[at], length, width, def.Position.Y);
    }

    // ---- shared ----

    /// <summary>Makes the model's parts under <paramref name="root"/>, in the model's order, each at its rest pose with its mesh.</summary>
    private static SceneObject[] BuildParts(GameRuntime rt, SceneObject root, AnimalModel m)
    {
        var objects = new SceneObject[m.Parts.Count];
        for (int i = 0; i < m.Parts.Count; i++)
        {
            var def = m.Parts[i];
            var parent = def.Parent is null ? root : objects[IndexOf(m, def.Parent)];
            var obj = rt.CreateObject(def.Name, parent);
            obj.LocalPosition = def.Position;
            obj.LocalRotation = def.Rotation;
            if (def.Mesh is not null)
            {
                var r = obj.Add<MeshRenderer>();
                r.Mesh = def.Mesh;
                r.SharedMaterial = m.Coat;
            }
            objects[i] = obj;
        }
        return objects;
    }

    private static int IndexOf(AnimalModel m, string name)
    {
        var parts = m.Parts;
        for (int i = 0; i < parts.Count; i++)
        {
            if (parts[i].Name == name) return i;
        }
        throw new InvalidOperationException($"{m.Name} has no part '{name}'");
    }
}
