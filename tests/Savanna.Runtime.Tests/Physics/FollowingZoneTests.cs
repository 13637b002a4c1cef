using System.Numerics;
using Savanna.Runtime.Physics;

namespace Savanna.Runtime.Tests.Physics;

/// <summary>
/// A zone on the walkers' passed layers that hangs below moving parts (an animal's leg on its body): its
/// leaf in the parts tree is loose and stays put while the zone swings inside it, yet rays meet the zone
/// exactly where it is now; and the world learns of every move made above it, however many come
/// between two looks.
/// </summary>
public class FollowingZoneTests
{
    private const int Parts = 11;

    private static (PhysicsScene Scene, SceneObject Body, SceneObject Leg, BoxCollider Zone) Build()
    {
        var scene = new PhysicsScene();
        scene.Physics.CharacterIgnoredLayers = 1 << Parts;
        var body = scene.Runtime.CreateObject("Body");
        body.Position = new Vector3(0f, 1f, 0f);
        var leg = scene.Runtime.CreateObject("Leg", body);
        var zoneObject = scene.Runtime.CreateObject("Zone", leg);
        zoneObject.Layer = Parts;
        var zone = zoneObject.Add<BoxCollider>();
        zone.Size = new Vector3(0.4f, 0.4f, 0.4f);
        scene.Host.Step();
        // A first small move: a new leaf is tight, so this puts it back with its slack.
        leg.LocalPosition = new Vector3(0.05f, 0f, 0f);
        scene.Host.Step();
        return (scene, body, leg, zone);
    }

    public static TheoryData<float, bool> Grazes => new()
    {
        // Where the ray passes (x), and whether it meets the zone, which now spans x 0.05 to 0.45.
        { 0.44f, true },
        { 0.06f, true },
        { 0.25f, true },
        { 0f, false },    // where the zone's edge was before the last move
        { 0.5f, false },  // just past its real box, well inside the loose one
        { 1.2f, false },
    };

    [Theory]
    [MemberData(nameof(Grazes))]
    public void A_zone_moved_within_its_loose_box_stays_in_its_leaf_and_is_met_exactly(float x, bool hit)
    {
        var (scene, _, leg, zone) = Build();
        long putBack = scene.Physics.PartsTree.Reinserts;
        leg.LocalPosition = new Vector3(0.25f, 0f, 0f);
        scene.Host.Step();

        bool met = scene.Physics.Raycast(new Vector3(x, 1.15f, -10f), Vector3.UnitZ, out var ray, 20f, 1 << Parts);
        Assert.Equal(hit, met);
        if (hit)
        {
            Assert.Same(zone, ray.Collider);
            Assert.Equal(9.8f, ray.Distance, 3);
        }
        Assert.Equal(putBack, scene.Physics.PartsTree.Reinserts);
        scene.Physics.PartsTree.Validate();
    }

    public static TheoryData<string> MovesAbove => new()
    {
        "body twice",
        "leg then body",
        "body then leg",
        "zone off, leg moved, zone on",
    };

    [Theory]
    [MemberData(nameof(MovesAbove))]
    public void A_zone_is_met_where_the_moves_above_it_leave_it(string moves)
    {
        var (scene, body, leg, zone) = Build();
        var expected = new Vector3(5.05f, 1f, 0f);
        switch (moves)
        {
            case "body twice":
                // The second move finds the zone already out of date and goes no deeper.
                body.Position = new Vector3(2f, 1f, 0f);
                body.Position = new Vector3(5f, 1f, 0f);
                break;
            case "leg then body":
                leg.LocalPosition = new Vector3(1.05f, 0f, 0f);
                body.Position = new Vector3(4f, 1f, 0f);
                break;
            case "body then leg":
                body.Position = new Vector3(4f, 1f, 0f);
                leg.LocalPosition = new Vector3(1.05f, 0f, 0f);
                break;
            default:
                zone.Enabled = false;
                scene.Host.Step();
                leg.LocalPosition = new Vector3(5.05f, 0f, 0f);
                scene.Host.Step();
                zone.Enabled = true;
                break;
        }
        scene.Host.Step();

        Assert.True(scene.Physics.Raycast(new Vector3(expected.X, expected.Y, -10f), Vector3.UnitZ, out var ray, 20f, 1 << Parts));
        Assert.Same(zone, ray.Collider);
        Assert.False(scene.Physics.Raycast(new Vector3(0.05f, 1f, -10f), Vector3.UnitZ, out _, 20f, 1 << Parts));
        var found = new List<Collider>();
        scene.Physics.OverlapBox(new Bounds(expected - new Vector3(0.1f), expected + new Vector3(0.1f)), found, 1 << Parts);
        Assert.Equal(new Collider[] { zone }, found);
        scene.Physics.PartsTree.Validate();
    }

    public static TheoryData<string, bool, bool> Changes => new()
    {
        // What changes, and whether the zones' layer and the other layers count it.
        { "zone swings", true, false },
        { "rock joins", false, true },
        { "rock moves", false, true },
        { "zone changes layer", true, true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Static_changes_are_counted_by_the_layers_they_happen_on(string change, bool onZones, bool onGround)
    {
        var (scene, _, leg, zone) = Build();
        var rock = scene.Box(new Vector3(0f, 0f, 6f), Vector3.One, 0, "rock");
        scene.Host.Step();
        const int ground = ~(1 << Parts);
        int zones = scene.Physics.StaticVersionOn(1 << Parts), others = scene.Physics.StaticVersionOn(ground);
        switch (change)
        {
            case "zone swings":
                leg.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.4f);
                break;
            case "rock joins":
                scene.Box(new Vector3(3f, 0f, 6f), Vector3.One, 0, "second rock");
                break;
            case "rock moves":
                rock.Owner.Position = new Vector3(0f, 0f, 8f);
                break;
            default:
                zone.Owner.Layer = 0;
                break;
        }
        scene.Host.Step();
        scene.Physics.SyncTransforms();
        Assert.Equal(onZones, scene.Physics.StaticVersionOn(1 << Parts) != zones);
        Assert.Equal(onGround, scene.Physics.StaticVersionOn(ground) != others);
    }

    /// <summary>Swings the leg to and fro for a while, ending at <paramref name="x"/>: long enough for the world to follow the zone from its own record.</summary>
    private static void Swing(PhysicsScene scene, SceneObject leg, float x)
    {
        for (int i = 0; i < 12; i++)
        {
            leg.LocalPosition = new Vector3(0.05f + 0.02f * (i % 4), 0f, 0f);
            scene.Host.Step();
        }
        leg.LocalPosition = new Vector3(x, 0f, 0f);
        scene.Host.Step();
    }

    public static TheoryData<string> ChangesAfterSwinging => new()
    {
        "zone resized",
        "leg scaled",
        "second collider on the zone",
        "zone to another layer and back",
        "leg far away and back",
    };

    [Theory]
    [MemberData(nameof(ChangesAfterSwinging))]
    public void A_swinging_zone_that_changes_is_met_as_it_is_now(string change)
    {
        var (scene, body, leg, zone) = Build();
        Swing(scene, leg, 0.25f);
        Assert.True(scene.Physics.FollowerCount > 0);
        Collider expected = zone;
        switch (change)
        {
            case "zone resized":
                zone.Size = new Vector3(1.2f, 0.4f, 0.4f);
                break;
            case "leg scaled":
                leg.LocalScale = new Vector3(3f, 1f, 1f);
                break;
            case "second collider on the zone":
                // Its box is the one the rays below meet: it reaches out to x 0.85 where the box stops at 0.45.
                var sphere = zone.Owner.Add<SphereCollider>();
                sphere.Radius = 0.6f;
                expected = sphere;
                break;
            case "zone to another layer and back":
                zone.Owner.Layer = 0;
                scene.Host.Step();
                zone.Owner.Layer = Parts;
                zone.Size = new Vector3(1.2f, 0.4f, 0.4f);
                break;
            default:
                body.Position = new Vector3(30f, 1f, 0f);
                scene.Host.Step();
                leg.LocalPosition = new Vector3(0.1f, 0f, 0f);
                scene.Host.Step();
                body.Position = new Vector3(0f, 1f, 0f);
                leg.LocalPosition = new Vector3(0.25f, 0f, 0f);
                zone.Size = new Vector3(1.2f, 0.4f, 0.4f);
                break;
        }
        scene.Host.Step();
        Swing(scene, leg, 0.25f);

        // The zone (or the sphere) now spans x −0.35 to 0.85 round the leg at 0.25.
        Assert.True(scene.Physics.Raycast(new Vector3(0.8f, 1f, -10f), Vector3.UnitZ, out var ray, 20f, 1 << Parts), "near the far edge");
        Assert.Same(expected, ray.Collider);
        Assert.True(scene.Physics.Raycast(new Vector3(-0.3f, 1f, -10f), Vector3.UnitZ, out ray, 20f, 1 << Parts), "near the near edge");
        Assert.Same(expected, ray.Collider);
        Assert.False(scene.Physics.Raycast(new Vector3(0.9f, 1f, -10f), Vector3.UnitZ, out _, 20f, 1 << Parts), "just past the far edge");
        var found = new List<Collider>();
        scene.Physics.OverlapBox(new Bounds(new Vector3(0.75f, 0.95f, -0.05f), new Vector3(0.8f, 1.05f, 0.05f)), found, 1 << Parts);
        Assert.Contains(expected, found);
        scene.Physics.PartsTree.Validate();
    }

    [Theory]
    [InlineData(0.25f)] // within the zone's loose leaf
    [InlineData(2.5f)]  // far out of it
    public void A_ball_falling_on_a_swinging_zone_lands_where_the_zone_is_now(float x)
    {
        var (scene, _, leg, zone) = Build();
        // The ball falls for about a second: the zone swings and moves under it meanwhile.
        var ball = scene.Body(new Vector3(x, 6f, 0f));
        var round = ball.Owner.Add<SphereCollider>();
        round.Radius = 0.1f;
        scene.Host.Step();
        Swing(scene, leg, x);
        scene.Host.RunFrames(150);

        // The zone's top is at 1.2 m: the ball rests on it, wherever the zone's leaf was last put.
        Assert.InRange(ball.Owner.Position.Y, 1.25f, 1.35f);
        Assert.InRange(ball.Owner.Position.X, x - 0.2f, x + 0.2f);
        Assert.Same(zone, scene.Physics.Raycast(new Vector3(x, 3f, 0.1f), new Vector3(0f, -1f, 0f), out var hit, 5f, 1 << Parts) ? hit.Collider : null);
    }
}
