/*
 * Puts rigid bodies through a small physics scene and checks what pushes, gravity, drag, contacts,
 * teleports and bad values do to them. Each scene test builds its own PhysicsScene, adds bodies
 * and colliders, advances time through Host.Step, RunFrames or RunSeconds, and then reads
 * velocity, position, contacts or the log. Tests that need elapsed time take it from the physics
 * step count and the clock's step, not from the frame count. ContactRecorder is the listener that
 * the contact tests hang on objects, so they can count how often a touch was reported.
 */
using System.Numerics;
using Savanna.Runtime.Physics;

namespace Savanna.Runtime.Tests.Physics;

public class RigidBodyTests
{
    /// <summary>
    /// An impulse is divided by the mass, so 10 on 4 kg gives 2.5 m/s, while VelocityChange ignores
    /// the mass and gives the full 10.
    /// </summary>
    [Theory]
    [InlineData(1f, ForceMode.Impulse, 10f)]
    [InlineData(4f, ForceMode.Impulse, 2.5f)]
    [InlineData(4f, ForceMode.VelocityChange, 10f)]
    public void An_instant_push_changes_the_velocity_by_impulse_over_mass(float mass, ForceMode mode, float expected)
    {
        var scene = new PhysicsScene();
        var body = scene.Body(Vector3.Zero, mass, useGravity: false);
        scene.Host.Step();

        body.AddForce(new Vector3(10, 0, 0), mode);
        // Read before any step has run: the velocity must change inside AddForce itself. The
        // second check, a step later, shows that the push is not applied again.
        Assert.Equal(expected, body.Velocity.X, 4);
        scene.Host.Step();
        Assert.Equal(expected, body.Velocity.X, 4);
    }

    /// <summary>
    /// Force is divided by the mass (10 / 2 = 5 m/s per second) and Acceleration is not. With a
    /// step of 0.02 s the first case ends at 5 × 0.02 = 0.1 m/s.
    /// </summary>
    [Theory]
    [InlineData(2f, ForceMode.Force, 5f)] // a over one step = F / m × step
    [InlineData(2f, ForceMode.Acceleration, 10f)]
    public void A_continuous_force_acts_over_one_physics_step(float mass, ForceMode mode, float perSecond)
    {
        var scene = new PhysicsScene();
        var body = scene.Body(Vector3.Zero, mass, useGravity: false);
        scene.Host.Step();
        int steps = scene.Physics.StepCount;

        body.AddForce(new Vector3(0, 0, 10), mode);
        scene.Host.Step();

        // Proves that the host step really ran the physics. If it ran more than one step, the next
        // check still expects a single step's worth, because the force is spent after one.
        Assert.True(scene.Physics.StepCount > steps);
        Assert.Equal(perSecond * scene.Runtime.Clock.PhysicsStep, body.Velocity.Z, 4);
    }

    [Fact]
    public void A_body_without_colliders_flies_a_ballistic_arc_and_writes_its_pose_back()
    {
        var scene = new PhysicsScene();
        var body = scene.Body(new Vector3(0, 100, 0));
        body.Velocity = new Vector3(0, 0, 790f);
        var g = scene.Physics.Gravity;
        Assert.Equal(new Vector3(0, -9.81f, 0), g);

        scene.Host.RunFrames(60);
        // Frames and physics steps need not match one to one, so the flight time is built from the
        // steps that ran, not from the 60 frames.
        int n = scene.Physics.StepCount;
        float step = scene.Runtime.Clock.PhysicsStep;
        float t = n * step;

        var p = body.Owner.Position;
        Assert.Equal(0f, p.X, 3);
        // Zero decimals, since at 790 m/s the distance is hundreds of metres and float rounding
        // adds up over the steps.
        Assert.Equal(790f * t, p.Z, 0);
        // Stepped integration lands within one step's fall of the exact parabola.
        float exactY = 100f + 0.5f * g.Y * t * t;
        // Stepping misses the parabola by about half of |g| × step × t. After 1 s of 0.02 s steps
        // that is some 0.1 m, against an allowance of 0.196 m.
        Assert.True(MathF.Abs(p.Y - exactY) <= MathF.Abs(g.Y) * step * t, $"y {p.Y} vs {exactY}");
        // The speed may be off by one step of gravity; the extra 1% leaves room for rounding.
        Assert.True(MathF.Abs(body.Velocity.Y - g.Y * t) <= MathF.Abs(g.Y) * step * 1.01f, $"vy {body.Velocity.Y}");
        Assert.Equal(790f, body.Velocity.Z, 2);
    }

    [Fact]
    public void Without_gravity_a_body_keeps_its_velocity_and_drag_slows_it()
    {
        var scene = new PhysicsScene();
        var free = scene.Body(Vector3.Zero, useGravity: false);
        var dragged = scene.Body(new Vector3(10, 0, 0), useGravity: false);
        dragged.Drag = 1f;
        free.Velocity = dragged.Velocity = new Vector3(0, 0, 5);

        scene.Host.RunSeconds(1f);

        Assert.Equal(5f, free.Velocity.Z, 4);
        Assert.Equal(0f, free.Owner.Position.Y, 4);
        // 0.98^50 is about 0.364, which leaves 1.82 m/s. The range is wide enough for a few steps
        // more or fewer in the second.
        Assert.InRange(dragged.Velocity.Z, 1.5f, 2.2f); // (1 − 0.02)^50 × 5
    }

    [Fact]
    public void A_body_lands_on_a_static_box_and_both_sides_hear_the_contact()
    {
        var scene = new PhysicsScene();
        // Centred at -0.5 with a height of 1, the box has its top at y = 0, so a sphere of radius
        // 0.25 must come to rest with its centre at 0.25.
        var floor = scene.Box(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), name: "floor");
        var floorEar = floor.Owner.Add<ContactRecorder>();
        var body = scene.Body(new Vector3(0, 2, 0));
        body.Owner.Add<SphereCollider>().Radius = 0.25f;
        var ear = body.Owner.Add<ContactRecorder>();

        scene.Host.RunSeconds(3f);

        Assert.Equal(0.25f, body.Owner.Position.Y, 1);
        // The sphere goes on lying there for the rest of the three seconds, so a single entry
        // means a contact is reported when it begins and not again on each step.
        Assert.Single(ear.Contacts);
        var c = ear.Contacts[0];
        Assert.Same(floor, c.OtherCollider);
        Assert.Same(floor.Owner, c.OtherObject);
        // The normal given to the body points up, away from the floor and towards the body that
        // hears it.
        Assert.True(c.Normal.Y > 0.9f, $"normal {c.Normal}");
        // The sphere falls 2 - 0.25 = 1.75 m before touching, which gives √(2 × 9.81 × 1.75),
        // about 5.9 m/s.
        Assert.InRange(c.RelativeSpeed, 3f, 8f);
        Assert.Single(floorEar.Contacts);
        Assert.Same(body.Owner, floorEar.Contacts[0].OtherObject);
        Assert.Same(body, floorEar.Contacts[0].OtherBody);
    }

    [Fact]
    public void Colliders_below_a_body_form_its_shape_and_hits_name_the_body()
    {
        var scene = new PhysicsScene();
        var body = scene.Body(new Vector3(0, 0, 5), useGravity: false);
        // The body's own object has no collider. The box sits on a child 2 m to the side, in the
        // world at (2, 0, 5), straight ahead of the ray cast below.
        var part = scene.Runtime.CreateObject("part", body.Owner);
        part.LocalPosition = new Vector3(2, 0, 0);
        var box = part.Add<BoxCollider>();
        scene.Host.Step();

        Assert.Same(body, box.AttachedBody);
        Assert.Contains(box, body.AttachedColliders);
        Assert.True(scene.Physics.Raycast(new Vector3(2, 0, 0), Vector3.UnitZ, out var hit));
        Assert.Same(body, hit.Body);
        // A hit tells the two apart: Object is the child that carries the collider, BodyOrObject
        // the object that owns the body.
        Assert.Same(part, hit.Object);
        Assert.Same(body.Owner, hit.BodyOrObject);

        // The body carries its part along.
        body.Velocity = new Vector3(0, 3, 0);
        scene.Host.RunSeconds(1f);
        Assert.Equal(3f, part.Position.Y, 1);
        Assert.True(scene.Physics.Raycast(new Vector3(2, part.Position.Y, 0), Vector3.UnitZ, out hit));
        Assert.Same(box, hit.Collider);
    }

    [Fact]
    public void Game_code_moving_a_body_teleports_it()
    {
        var scene = new PhysicsScene();
        var body = scene.Body(Vector3.Zero, useGravity: false);
        scene.Host.Step();
        body.Owner.Position = new Vector3(3, 4, 5);
        // The step is the point of the test: if the simulation wrote back the pose it held before,
        // the object would return to the origin.
        scene.Host.Step();
        Assert.Equal(new Vector3(3, 4, 5), body.Owner.Position);
    }

    /// <summary>
    /// Pairs the name of a bad input with the exact log line expected. The switch in the test turns
    /// the name into a call, and a name without a case falls through to the torque, so a new row
    /// needs its own case.
    /// </summary>
    public static TheoryData<string, string> BadInputs => new()
    {
        // what game code does, five times over: the one line the log gets
        { "mass NaN", "rigid body 'body' refused mass NaN; kept 0.001" },
        { "mass -1", "rigid body 'body' refused mass -1; kept 0.001" },
        { "impulse to infinity", "rigid body 'body' refused a velocity that is not finite (Infinity, 0, 0); kept moving as before" },
        { "force to infinity", "rigid body 'body' refused a push (3E+38, 0, 0) that would make its velocity infinite; kept moving as before" },
        { "velocity NaN", "rigid body 'body' refused a velocity that is not finite (NaN, 0, 0); kept moving as before" },
        { "torque too big for the engine", "rigid body 'body' refused a physics step that made its motion infinite (too big a push or turn for the engine); kept moving as before" },
    };

    [Theory]
    [MemberData(nameof(BadInputs))]
    public void Bad_physics_input_is_refused_with_one_line_and_the_body_keeps_moving(string input, string line)
    {
        var scene = new PhysicsScene();
        // The tiny mass makes the pushes overflow: 3e38 / 0.001 is 3e41, past the float limit of
        // about 3.4e38. At a mass of 1 the same impulse would stay finite.
        var body = scene.Body(Vector3.Zero, mass: 0.001f, useGravity: false);
        body.Owner.Add<BoxCollider>();
        body.Velocity = new Vector3(1, 0, 0);
        scene.Host.Step();
        for (int i = 0; i < 5; i++)
        {
            switch (input)
            {
                case "mass NaN": body.Mass = float.NaN; break;
                case "mass -1": body.Mass = -1f; break;
                case "impulse to infinity": body.AddForce(new Vector3(3e38f, 0, 0), ForceMode.Impulse); break;
                case "force to infinity": body.AddForce(new Vector3(3e38f, 0, 0)); break;
                case "velocity NaN": body.Velocity = new Vector3(float.NaN, 0, 0); break;
                default: body.AddTorque(new Vector3(0, 3e38f, 0)); break;
            }
            // Stepping inside the loop matters for the torque, which is refused during the physics
            // step and not in the call that adds it.
            scene.Host.Step();
        }
        // Taken after the last bad input, so the distance measured is one clean second at 1 m/s.
        var x = body.Owner.Position.X;
        scene.Host.RunSeconds(1f);

        // Five refusals must leave one entry in the whole log, so repeats are silent and nothing
        // else may be logged either.
        Assert.Equal(line, Assert.Single(scene.Runtime.Log.Entries).Text);
        Assert.Equal(0.001f, body.Mass);
        Assert.Equal(new Vector3(1, 0, 0), body.Velocity);
        // It goes on at its speed (an undone step may cost one step's travel).
        Assert.InRange(body.Owner.Position.X, x + 0.95f, x + 1.02f);
    }

    /// <summary>
    /// Values outside 0 to 100 move to the nearer end, infinity included. NaN has no nearer end and
    /// would slip through a plain clamp, so it becomes normal speed, 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(100f, 100f)]
    [InlineData(1e6f, 100f)]
    [InlineData(float.PositiveInfinity, 100f)]
    [InlineData(-3f, 0f)]
    [InlineData(float.NaN, 1f)]
    public void The_time_scale_stays_between_frozen_and_a_hundred_times(float asked, float kept)
    {
        var clock = new Clock { TimeScale = asked };
        Assert.Equal(kept, clock.TimeScale);
    }

    [Fact]
    public void Destroyed_bodies_forget_their_contacts_and_the_ones_left_keep_theirs()
    {
        var scene = new PhysicsScene();
        var floor = scene.Box(new Vector3(0, -0.5f, 0), new Vector3(60, 1, 4), name: "floor");
        var floorEar = floor.Owner.Add<ContactRecorder>();
        var boxes = new List<RigidBody>();
        for (int i = 0; i < 20; i++)
        {
            // 0.99 m apart: each box touches the floor and its neighbours.
            var body = scene.Body(new Vector3(i * 0.99f - 10f, 0.5f, 0));
            body.Owner.Add<BoxCollider>();
            boxes.Add(body);
        }
        scene.Host.RunFrames(3);
        // Twenty boxes on the floor plus the nineteen joints between neighbours in the row. The
        // floor's own recorder hears just its twenty.
        Assert.Equal(20 + 19, scene.Physics.TouchingPairCount);
        Assert.Equal(20, floorEar.Contacts.Count);

        // Every other box goes: the survivors touch the floor only.
        for (int i = 0; i < boxes.Count; i += 2) scene.Runtime.Destroy(boxes[i].Owner);
        // One step is enough for the pairs of destroyed boxes to go. The ten odd-numbered boxes
        // left stand 1.98 m apart and no longer touch each other.
        scene.Host.Step();
        Assert.Equal(10, scene.Physics.TouchingPairCount);

        scene.Host.RunSeconds(1f);
        Assert.Equal(10, scene.Physics.TouchingPairCount);
        // TouchingPairCount is the present state, the recorder a history. It stays at 20 because
        // the survivors' contacts go on and are not reported as new ones.
        Assert.Equal(20, floorEar.Contacts.Count);

        // A new box on a freed place is a new contact.
        var newcomer = scene.Body(new Vector3(-10f, 0.5f, 0));
        newcomer.Owner.Add<BoxCollider>();
        scene.Host.RunFrames(3);
        Assert.Equal(21, floorEar.Contacts.Count);
        Assert.Equal(12, scene.Physics.TouchingPairCount); // the floor and the survivor beside it

        // Half of these boxes were destroyed earlier, so the loop also relies on Destroy accepting
        // an object a second time.
        foreach (var body in boxes) scene.Runtime.Destroy(body.Owner);
        scene.Runtime.Destroy(newcomer.Owner);
        scene.Host.Step();
        Assert.Equal(0, scene.Physics.TouchingPairCount);
    }

    /// <summary>
    /// Keeps each call as it comes, without dropping repeats, so that a contact reported twice
    /// shows up in the count.
    /// </summary>
    private sealed class ContactRecorder : Behaviour
    {
        public readonly List<ContactInfo> Contacts = new();

        protected internal override void Contact(ContactInfo contact) => Contacts.Add(contact);
    }
}
