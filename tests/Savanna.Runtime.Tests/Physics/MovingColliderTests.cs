using System.Numerics;
using Savanna.Runtime.Physics;

namespace Savanna.Runtime.Tests.Physics;

/// <summary>Static colliders and character bodies that move every frame: what rays, bodies and other characters see of them.</summary>
public class MovingColliderTests
{
    private const int HitZoneLayer = 11;

    /// <summary>Runs an animal's model forward and swings its leg, reading the hit zone's box each frame as game code does.</summary>
    private sealed class Runner : Behaviour
    {
        public SceneObject? Leg;
        public BoxCollider? Zone;
        public float Step = 0.25f;

        protected internal override void Frame()
        {
            Owner.Position += new Vector3(0f, 0f, Step);
            Leg!.LocalRotation = Rotations.Euler(30f * MathF.Sin(Clock.FrameCount * 0.7f), 0f, 0f);
            _ = Zone!.Bounds;
        }
    }

    /// <summary>Shoots straight down through the zone's centre and through where it was a frame ago, as a bullet would.</summary>
    private sealed class Shooter : Behaviour
    {
        public BoxCollider? Zone;
        public int Frames, HitsNow, HitsThen, Overlaps;
        public float WorstError;
        private Vector3? _last;
        private readonly List<Collider> _found = new();

        protected internal override void Frame()
        {
            var centre = Vector3.Transform(Zone!.Center, Zone.Owner.Rotation) + Zone.Owner.Position;
            Frames++;
            var physics = Runtime.Physics;
            if (physics.Raycast(centre + Rotations.Up * 5f, -Rotations.Up, out var hit, 10f, 1 << HitZoneLayer) && hit.Collider == Zone)
            {
                HitsNow++;
                WorstError = MathF.Max(WorstError, MathF.Abs(hit.Point.X - centre.X) + MathF.Abs(hit.Point.Z - centre.Z));
            }
            if (_last is { } then && physics.Raycast(then + Rotations.Up * 5f, -Rotations.Up, 10f, 1 << HitZoneLayer)) HitsThen++;
            physics.OverlapBox(new Bounds(centre - new Vector3(0.01f), centre + new Vector3(0.01f)), _found, 1 << HitZoneLayer);
            if (_found.Contains(Zone)) Overlaps++;
            _last = centre;
        }
    }

    [Fact]
    public void A_hit_zone_on_a_running_model_is_hit_where_it_is_by_the_first_cast_after_it_moved()
    {
        var scene = new PhysicsScene();
        var rt = scene.Runtime;
        BoxCollider zone;
        using (rt.Building())
        {
            var animal = rt.CreateObject("animal");
            var leg = rt.CreateObject("leg", animal);
            leg.LocalPosition = new Vector3(0.3f, 0.8f, 0f);
            leg.Layer = HitZoneLayer;
            zone = leg.Add<BoxCollider>();
            zone.Center = new Vector3(0f, -0.3f, 0f);
            zone.Size = new Vector3(0.12f, 0.5f, 0.12f);
            var runner = animal.Add<Runner>();
            runner.Leg = leg;
            runner.Zone = zone;
            // Created after the runner, so its frame hook comes after the move.
            rt.CreateObject("shooter").Add<Shooter>().Zone = zone;
        }
        var shooter = rt.FindFirst<Shooter>()!;

        scene.Host.RunFrames(300);

        // 75 m at 15 m/s: far beyond any slack the world keeps round a moving collider.
        Assert.Equal(300, shooter.Frames);
        Assert.Equal(300, shooter.HitsNow);
        Assert.Equal(300, shooter.Overlaps);
        Assert.Equal(0, shooter.HitsThen);
        Assert.True(shooter.WorstError < 0.07f, $"hit {shooter.WorstError} m off the zone's centre");
    }

    [Fact]
    public void A_static_box_moved_under_a_falling_body_catches_it_where_it_now_is()
    {
        var scene = new PhysicsScene();
        scene.Box(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), name: "floor");
        var ledge = scene.Box(new Vector3(60, 1f, 0), new Vector3(2, 0.2f, 2), name: "ledge");
        var body = scene.Body(new Vector3(0, 4, 0));
        body.Owner.Add<SphereCollider>().Radius = 0.25f;

        scene.Host.RunSeconds(0.3f);
        ledge.Owner.Position = new Vector3(0, 1f, 0);
        scene.Host.RunSeconds(3f);

        // On top of the ledge (1.1 m), not on the floor.
        Assert.InRange(body.Owner.Position.Y, 1.3f, 1.4f);
    }

    [Fact]
    public void A_body_resting_on_a_static_box_falls_when_the_box_is_moved_away()
    {
        var scene = new PhysicsScene();
        scene.Box(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), name: "floor");
        var ledge = scene.Box(new Vector3(0, 1f, 0), new Vector3(2, 0.2f, 2), name: "ledge");
        var body = scene.Body(new Vector3(0, 2, 0));
        body.Owner.Add<BoxCollider>().Size = new Vector3(0.5f);

        scene.Host.RunSeconds(4f);
        Assert.InRange(body.Owner.Position.Y, 1.3f, 1.4f);
        Assert.True(body.IsSleeping);

        ledge.Owner.Position = new Vector3(60, 1f, 0);
        scene.Host.RunSeconds(2f);

        Assert.InRange(body.Owner.Position.Y, 0.2f, 0.3f);
    }

    private static CharacterBody Character(PhysicsScene scene, Vector3 position, string name = "walker")
    {
        var o = scene.Runtime.CreateObject(name);
        o.Position = position;
        var c = o.Add<CharacterBody>();
        c.Radius = 0.4f;
        c.Height = 1.8f;
        c.Center = new Vector3(0, 0.9f, 0);
        return c;
    }

    [Fact]
    public void A_body_dropped_on_a_character_lands_on_it_where_it_walked_to_and_not_where_it_started()
    {
        var scene = new PhysicsScene();
        scene.Box(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), name: "floor");
        var walker = Character(scene, Vector3.Zero);
        for (int i = 0; i < 40; i++)
        {
            walker.Move(new Vector3(0.1f, -0.05f, 0f));
            scene.Host.Step();
        }
        Assert.Equal(4f, walker.Owner.Position.X, 1);

        var onWalker = scene.Body(new Vector3(4f, 3f, 0f));
        onWalker.Owner.Add<SphereCollider>().Radius = 0.2f;
        var heardOnWalker = onWalker.Owner.Add<ContactRecorder>();
        var onStart = scene.Body(new Vector3(0f, 3f, 0f));
        onStart.Owner.Add<SphereCollider>().Radius = 0.2f;
        var heardOnStart = onStart.Owner.Add<ContactRecorder>();
        scene.Host.RunSeconds(1.5f);

        Assert.NotEmpty(heardOnWalker.Contacts);
        Assert.Same(walker, heardOnWalker.Contacts[0].OtherCollider);
        Assert.InRange(heardOnWalker.Contacts[0].Point.Y, 1.7f, 2.1f);
        Assert.NotEmpty(heardOnStart.Contacts);
        Assert.Equal("floor", heardOnStart.Contacts[0].OtherObject!.Name);
    }

    private sealed class ContactRecorder : Behaviour
    {
        public readonly List<ContactInfo> Contacts = new();

        protected internal override void Contact(ContactInfo contact) => Contacts.Add(contact);
    }

    [Fact]
    public void A_character_is_stopped_by_a_wall_moved_into_its_path_and_walks_on_when_it_is_moved_away()
    {
        var scene = new PhysicsScene();
        scene.Box(new Vector3(0, -0.5f, 0), new Vector3(80, 1, 80), name: "floor");
        var wall = scene.Box(new Vector3(30, 1.5f, 3), new Vector3(6, 3, 1), name: "wall");
        var body = Character(scene, Vector3.Zero);

        void Walk(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                body.Move(new Vector3(0f, -0.05f, 0.1f));
                scene.Host.Step();
            }
        }

        Walk(5);
        wall.Owner.Position = new Vector3(0, 1.5f, 3);
        Walk(60);
        // The wall's near face is at z = 2.5.
        Assert.InRange(body.Owner.Position.Z, 2.0f, 2.1f);
        Assert.True((body.Collisions & CollisionSides.Sides) != 0);

        wall.Owner.Position = new Vector3(30, 1.5f, 3);
        Walk(20);
        Assert.True(body.Owner.Position.Z > 3.5f, $"at {body.Owner.Position}");
    }

    /// <summary>Walks its character body along a fixed step each frame.</summary>
    private sealed class Walker : Behaviour
    {
        public Vector3 Step;

        protected internal override void Frame() => Owner.Find<CharacterBody>()!.Move(Step);
    }

    [Fact]
    public void Two_characters_walking_at_each_other_meet_where_each_now_is()
    {
        var scene = new PhysicsScene();
        scene.Box(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), name: "floor");
        var a = Character(scene, new Vector3(0, 0, 0), "a");
        var b = Character(scene, new Vector3(0, 0, 6), "b");
        a.Owner.Add<Walker>().Step = new Vector3(0f, -0.05f, 0.05f);
        b.Owner.Add<Walker>().Step = new Vector3(0f, -0.05f, -0.05f);

        scene.Host.RunFrames(120);

        float za = a.Owner.Position.Z, zb = b.Owner.Position.Z;
        // They meet near the middle, a capsule's width apart, neither having walked through the other.
        Assert.InRange(zb - za, 0.8f, 0.9f);
        Assert.InRange(za, 2.2f, 3.0f);
        Assert.InRange(zb, 3.0f, 3.8f);
    }

    // A walker 0.4 m wide crosses the path of one standing still, set aside by the given offset (and
    // raised by the given height); their capsules are 0.8 m apart when they touch.
    [Theory]
    [InlineData(0f, 0f)]       // head on: stopped short, or slid round
    [InlineData(0.3f, 0f)]     // glancing: slides round its side
    [InlineData(0.79f, 0f)]    // just touching
    [InlineData(0f, 1.2f)]     // standing higher: the rounded ends meet
    [InlineData(1.5f, 0f)]     // clear: walks straight past
    public void A_walker_never_passes_through_one_standing_in_its_way(float offset, float raised)
    {
        var scene = new PhysicsScene();
        var stander = Character(scene, new Vector3(offset, raised, 3f), "stander");
        var walker = Character(scene, Vector3.Zero, "walker");

        float closest = float.MaxValue;
        for (int i = 0; i < 80; i++)
        {
            walker.Move(new Vector3(0f, 0f, 0.1f));
            scene.Host.Step();
            closest = MathF.Min(closest, CapsuleGap(walker, stander));
        }

        // Never inside by more than the skin the bodies keep.
        Assert.True(closest > -0.03f, $"overlapped by {-closest} m");
        if (offset >= 1.5f) Assert.InRange(walker.Owner.Position.X, -1e-4f, 1e-4f);
        if (offset > 0f && offset < 0.8f) Assert.True(walker.Owner.Position.X < 0f, $"slid the wrong way: {walker.Owner.Position}");
    }

    // Two walkers 0.8 m apart when touching, started overlapping: set aside by the offset, one raised by the height.
    [Theory]
    [InlineData(0f, 0f)]       // on one spot
    [InlineData(0.3f, 0f)]
    [InlineData(0.6f, 1.0f)]   // the rounded ends in each other
    public void Walkers_started_inside_each_other_part_a_radius_a_move_at_most(float offset, float raised)
    {
        var scene = new PhysicsScene();
        var still = Character(scene, new Vector3(offset, raised, 0f), "still");
        var mover = Character(scene, Vector3.Zero, "mover");

        var last = mover.Owner.Position;
        for (int i = 0; i < 8; i++)
        {
            mover.Move(Vector3.Zero);
            var now = mover.Owner.Position;
            Assert.True(Vector3.Distance(now, last) <= 0.4f + 1e-4f, $"move {i} jumped {Vector3.Distance(now, last)} m");
            last = now;
            scene.Host.Step();
        }

        Assert.True(CapsuleGap(mover, still) > -1e-3f, $"still {CapsuleGap(mover, still)} m inside");
        // Pushed away from the other, not towards it.
        if (offset > 0f) Assert.True(mover.Owner.Position.X < 0f, $"{mover.Owner.Position}");
    }

    /// <summary>The gap between two upright capsules (negative when they overlap).</summary>
    private static float CapsuleGap(CharacterBody a, CharacterBody b)
    {
        var ca = a.Owner.Position + a.Center;
        var cb = b.Owner.Position + b.Center;
        float half = a.Height * 0.5f - a.Radius + b.Height * 0.5f - b.Radius;
        float dy = MathF.Max(0f, MathF.Abs(ca.Y - cb.Y) - half);
        float dxz = new Vector2(ca.X - cb.X, ca.Z - cb.Z).Length();
        return MathF.Sqrt(dxz * dxz + dy * dy) - a.Radius - b.Radius;
    }

    [Fact]
    public void A_character_that_starts_inside_a_bush_is_pushed_out_a_radius_a_move_and_walls_still_stop_it()
    {
        var scene = new PhysicsScene();
        scene.Box(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), name: "floor");
        // The quickest way out of the bush is 0.8 m to the left; the wall stands inside it.
        scene.Box(new Vector3(0.3f, 4f, 0), new Vector3(1.4f, 8, 6), name: "bush");
        scene.Box(new Vector3(0, 4f, 1.1f), new Vector3(6, 8, 0.2f), name: "wall");
        var body = Character(scene, Vector3.Zero);

        float lastX = 0f;
        for (int i = 0; i < 10; i++)
        {
            body.Move(new Vector3(0f, -0.05f, 0.35f));
            var p = body.Owner.Position;
            Assert.True(lastX - p.X <= 0.4f + 1e-3f, $"move {i} was pushed {lastX - p.X} m");
            // The wall's near face is at z = 1; being still half in the bush does not let the body through.
            Assert.True(p.Z < 1f - 0.4f, $"move {i} reached {p}");
            lastX = p.X;
            scene.Host.Step();
        }

        var end = body.Owner.Position;
        Assert.InRange(end.X, -0.85f, -0.8f);
        Assert.InRange(end.Z, 0.55f, 0.6f);
        Assert.InRange(end.Y, -0.01f, 0.05f);
        Assert.True(body.IsGrounded);
    }

    [Fact]
    public void A_character_walking_over_open_terrain_keeps_to_its_surface()
    {
        var scene = new PhysicsScene();
        var terrain = scene.Terrain(new Vector3(-50, 0, -50), 51, 2f, (x, z) => 1.5f * MathF.Sin(x * 0.1f) * MathF.Cos(z * 0.08f));
        var body = Character(scene, new Vector3(-30, terrain.HeightAt(-30, 5), 5));

        for (int i = 0; i < 400; i++)
        {
            body.Move(new Vector3(0.15f, -0.3f, 0.02f));
            var p = body.Owner.Position;
            Assert.True(body.IsGrounded, $"move {i} at {p} not grounded");
            Assert.InRange(p.Y - terrain.HeightAt(p.X, p.Z), -0.01f, 0.12f);
            scene.Host.Step();
        }
        Assert.InRange(body.Owner.Position.X, 29f, 30.1f);
    }
}
