/*
 * Holds the animal templates to their contract: which kind sits in which slot, what a spawned
 * animal is made of, and what a deadly head shot turns it into. The theories run once for each
 * entry of Slots, each in a fresh WildlifeFixture with an animal spawned 10 m out. The death tests
 * call Hit_Head.OnHit directly instead of flying a bullet, then step the host once, because the
 * dead body exists only after that step. They then set the time scale to 1 before they watch the
 * body fall.
 */
using System.Numerics;
using Savanna.Game.wildlife;
using Savanna.Runtime;
using Savanna.Runtime.Animation;
using Savanna.Runtime.Navigation;
using Savanna.Runtime.Physics;
using Savanna.Runtime.Rendering;

namespace Savanna.Game.Tests.wildlife;

public sealed class AnimalTemplateTests
{
    /// <summary>
    /// Slot 13 is left out because the table holds null there, and every theory spawns its slot's
    /// template.
    /// </summary>
    public static TheoryData<int> Slots => new() { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 14 };

    /// <summary>
    /// The 13 part names each kind must have. A kind may add parts of its own, up to 30 in all.
    /// </summary>
    private static readonly string[] Shared = { "body", "rear", "neck", "head", "tail", "leg_fl", "leg_fr", "leg_bl", "leg_br", "shin_fl", "shin_fr", "shin_bl", "shin_br" };

    [Fact]
    public void The_fifteen_slots_hold_the_fixed_kinds_with_slot_13_empty()
    {
        var all = TestAssets.Shared.Animals.All();
        Assert.Equal(15, all.Length);
        Assert.Null(all[13]);
        // The index is the slot number, so the empty string at index 13 is the name of the empty
        // slot.
        string[] names = { "Lion", "Lioness", "Zebra", "Antelope", "Wildebeest", "Warthog", "Buffalo", "Giraffe", "Rhino", "Elephant", "Black-maned lion", "Young lion", "Gazelle", "", "Hyena" };
        Assert.Equal(names, Enumerable.Range(0, 15).Select(TestAssets.Shared.Animals.NameOf));
        // A fresh array each time: a scene may change its own.
        all[0] = null;
        Assert.NotNull(TestAssets.Shared.Animals.All()[0]);
    }

    [Theory]
    [MemberData(nameof(Slots))]
    public void Every_kind_is_a_light_named_model_with_its_zones_behaviour_clips_and_a_dead_body_of_the_same_parts(int slot)
    {
        var f = new WildlifeFixture(waypoints: new[] { ("A", new Vector3(-20f, 0f, 10f)), ("B", new Vector3(20f, 0f, 10f)) });
        var animal = f.Runtime.Spawn(TestAssets.Shared.Animals.ForSlot(slot)!, new Vector3(0f, 0f, 10f));
        f.Host.RunFrames(3);

        // The root is skipped, as its name is no part name. Part names must be unique because
        // zones and poses are looked up by name below and in the death tests.
        var names = animal.SelfAndDescendants().Skip(1).Select(o => o.Name).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
        // Assert.Subset takes the superset first: the animal's names must contain all the shared
        // ones.
        Assert.Subset(names.ToHashSet(), Shared.ToHashSet());
        Assert.InRange(names.Count, 13, 30);
        var renderers = animal.FindAllInChildren<MeshRenderer>();
        int triangles = renderers.Sum(r => r.Mesh!.TriangleCount);
        Assert.InRange(triangles, 150, 1000);

        var receiver = animal.Find<DamageManager>()!;
        var outline = animal.Find<OutlineHighlight>();
        Assert.NotNull(outline);
        Assert.False(receiver.IsPlayer);
        Assert.Single(receiver.deadbody);

        var head = animal.FindDescendant("head")!;
        Assert.Equal("Head", head.Tag);
        // A multiple of 3 means a bullet worth a third of the hit points already kills through the
        // head.
        Assert.Equal(3f, head.Find<Hit_Head>()!.DamageMult);
        var zones = animal.FindAllInChildren<AS_BulletHiter>();
        Assert.All(zones, z =>
        {
            Assert.Equal(11, z.Owner.Layer);
            Assert.NotNull(z.Owner.Find<Collider>());
            Assert.Same(animal, z.RootObject);
            Assert.NotNull(z.ParticleHit);
            Assert.NotNull(z.DecayFX);
            Assert.NotEmpty(z.Sounds);
        });
        // Same instead of not-null: the zones must point at the outline and receiver of this
        // spawned animal.
        Assert.All(animal.FindAllInChildren<Hit_Body>(), b => Assert.Same(outline, b.hig));
        Assert.All(animal.FindAllInChildren<Hit_Body>(), b => Assert.Same(receiver, b.damageManage));
        var suffixes = zones.Select(z => (z.Owner.Name, z.Suffix)).ToDictionary(x => x.Name, x => x.Suffix);
        Assert.Equal((0, 1, 2, 3, 4), (suffixes["body"], suffixes["head"], suffixes["leg_fl"], suffixes["leg_br"], suffixes["rear"]));

        var anim = animal.Find<AnimationPlayer>()!;
        // Whether a LionAI is present decides the rest: such a kind walks with a NavAgent, the
        // others wander with Enemy and a CharacterBody.
        var lion = animal.Find<LionAI>();
        if (lion is not null)
        {
            Assert.NotNull(animal.Find<NavAgent>());
            foreach (var clip in new[] { lion.walkanim, lion.Runanim, lion.roar, lion.hit, lion.attackanim, lion.idleanim }) Assert.True(anim.HasClip(clip), clip);
            Assert.True(lion.runspeed > lion.walkspeed);
            Assert.True(lion.Staytime > 0f);
            var voice = animal.Find<LionVoice>()!;
            Assert.NotNull(voice.Roar);
            Assert.NotNull(voice.Snarl);
        }
        else
        {
            var wander = animal.Find<Enemy>()!;
            Assert.NotNull(animal.Find<CharacterBody>());
            Assert.True(anim.HasClip(wander.RunPose) && anim.HasClip(wander.IdlePose));
            Assert.Equal(2, animal.Layer);
        }
        Assert.True(anim.IsPlayingAny);

        // Spawned straight from the template, without a kill, to compare its make-up alone. The
        // names must match in order as well.
        var dead = f.Runtime.Spawn(receiver.deadbody[0], animal.Position);
        var deadNames = dead.SelfAndDescendants().Skip(1).Select(o => o.Name).ToList();
        Assert.Equal(names, deadNames);
        Assert.NotNull(dead.FindDescendant("body")!.Find<RigidBody>());
        Assert.NotNull(dead.Find<AS_RagdollReplace>());
        Assert.NotNull(dead.Find<RagdollForce>());
        Assert.Empty(dead.FindAllInChildren<AS_BulletHiter>());
        Assert.Equal(0, f.Runtime.Log.ErrorCount);
    }

    [Theory]
    [MemberData(nameof(Slots))]
    public void A_head_shot_kills_an_animal_into_a_dead_body_in_its_pose_that_falls_over(int slot)
    {
        var f = new WildlifeFixture(waypoints: new[] { ("A", new Vector3(-20f, 0f, 10f)), ("B", new Vector3(20f, 0f, 10f)) });
        var animal = f.Runtime.Spawn(TestAssets.Shared.Animals.ForSlot(slot)!, new Vector3(0f, 0f, 10f));
        f.Host.RunSeconds(1f);
        var head = animal.FindDescendant("head")!.Find<Hit_Head>()!;
        var receiver = animal.Find<DamageManager>()!;
        var at = head.Owner.Position;
        // Taken before the shot, since the dead body must appear in the pose the animal had when
        // it was struck.
        var poses = animal.SelfAndDescendants().Select(o => (o.Name, o.Position)).ToList();
        float standing = animal.FindDescendant("body")!.Position.Y;

        // The damage equals the hit points left and the head triples it, so the shot kills with
        // room to spare: 100 hit points would end at -200.
        var bullet = f.Bullet(receiver.hp, at - new Vector3(0f, 0f, 100f), Vector3.UnitZ, force: 2000);
        head.OnHit(WildlifeFixture.HitOn(head, at, -Vector3.UnitZ), bullet);
        f.Host.Step();

        Assert.False(animal.ActiveSelf);
        Assert.Equal(1, f.Manager.DeadEnemies);
        var dead = receiver.DeadBody!;
        foreach (var (name, position) in poses.Skip(1))
        {
            Assert.True(Vector3.Distance(position, dead.FindDescendant(name)!.Position) < 0.02f, name);
        }
        // The impact particle stuck to the living head has moved over to the dead one.
        Assert.NotNull(dead.FindDescendant("head")!.FindChild(AS_BulletHiter.StickyParticleName));

        // A kill stops time, so normal speed is set by hand; otherwise the body would not fall
        // while the test waits.
        f.Runtime.Clock.TimeScale = 1f;
        var body = dead.FindDescendant("body")!;
        // The cosine of the body's tilt: 1 upright, 0 on its side, -1 on its back. From 1 it must
        // drop below 0.7, a lean of more than about 46 degrees.
        float upright = Vector3.Dot(body.Up, Rotations.Up);
        f.Host.RunSeconds(4f);
        Assert.True(Vector3.Dot(body.Up, Rotations.Up) < upright - 0.3f, "the body still stands");
        Assert.InRange(body.Position.Y, 0f, standing);
        Assert.False(animal.Exists);
        Assert.Equal(0, f.Runtime.Log.ErrorCount);
    }

    [Theory]
    [MemberData(nameof(Slots))]
    public void A_dead_body_comes_to_rest_on_its_side_not_on_its_back(int slot)
    {
        var f = new WildlifeFixture(waypoints: new[] { ("A", new Vector3(-20f, 0f, 10f)), ("B", new Vector3(20f, 0f, 10f)) });
        var animal = f.Runtime.Spawn(TestAssets.Shared.Animals.ForSlot(slot)!, new Vector3(0f, 0f, 10f));
        f.Host.RunSeconds(1f);
        var head = animal.FindDescendant("head")!.Find<Hit_Head>()!;
        var receiver = animal.Find<DamageManager>()!;
        var at = head.Owner.Position;
        head.OnHit(WildlifeFixture.HitOn(head, at, -Vector3.UnitZ), f.Bullet(receiver.hp, at - new Vector3(0f, 0f, 100f), Vector3.UnitZ, force: 2000));
        f.Host.Step();
        f.Runtime.Clock.TimeScale = 1f;
        var body = receiver.DeadBody!.FindDescendant("body")!;

        // Starts at the highest value a cosine can have, so the first sample replaces it.
        float lowest = 1f;
        for (int i = 0; i < 8; i++)
        {
            f.Host.RunSeconds(1f);
            lowest = MathF.Min(lowest, Vector3.Dot(body.Up, Rotations.Up));
        }
        float resting = Vector3.Dot(body.Up, Rotations.Up);
        // Within 0.6 of zero the body's up axis lies between about 53 and 127 degrees from
        // vertical, which counts as on its side.
        Assert.True(MathF.Abs(resting) < 0.6f, $"the body rests with its back {resting:0.00} up, not on its side");
        Assert.True(lowest > -0.6f, $"the body rolled onto its back ({lowest:0.00}) on the way");
    }
}
