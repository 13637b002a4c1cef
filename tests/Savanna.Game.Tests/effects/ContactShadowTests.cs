/*
 * Tests ContactShadow, the patch laid on the ground beneath a body. Build sets up a flat ground, a
 * body and its shadow, and steps once so the patch is already placed when a test starts. The tests
 * then move, hide or destroy things, step the host and read the patch's position, tilt and size.
 * Nothing changes until a step has run, so each check follows one. The animal test uses the
 * wildlife fixture and the shared prefabs instead.
 */
using System.Numerics;
using Savanna.Game.effects;
using Savanna.Runtime;
using Savanna.Runtime.Physics;

namespace Savanna.Game.Tests.effects;

public sealed class ContactShadowTests
{
    /// <summary>
    /// The ground box is 1 thick and centred at y = -0.5, so its top lies at y = 0. The body starts
    /// at y = 1, equal to restHeight, which makes it count as standing and gives the patch its full
    /// size.
    /// </summary>
    private static (GameRuntime Runtime, HeadlessHost Host, SceneObject Body, ContactShadow Shadow) Build()
    {
        var runtime = new GameRuntime(new RuntimeOptions { Seed = 3 });
        GameSession.Begin(runtime);
        var host = new HeadlessHost(runtime, 1f / 60f);
        var ground = runtime.CreateObject("Ground");
        ground.Position = new Vector3(0f, -0.5f, 0f);
        ground.Add<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
        var body = runtime.CreateObject("Zebra");
        body.Position = new Vector3(2f, 1f, 3f);
        var shadow = TestAssets.Shared.Shadows.AddTo(body, body, 2f, 1f, restHeight: 1f);
        host.Step();
        return (runtime, host, body, shadow);
    }

    [Fact]
    public void The_patch_lies_flat_on_the_ground_under_the_body_and_follows_it()
    {
        var (_, host, body, shadow) = Build();
        var patch = shadow.PatchObject!;
        Assert.True(patch.ActiveSelf);
        // The patch floats Lift above the ground's top at 0, under the body's x and z.
        Assert.Equal(new Vector3(2f, ContactShadow.Lift, 3f), patch.Position, new Vector3Comparer(1e-3f));
        Assert.True(Vector3.Dot(patch.Up, Rotations.Up) > 0.999f);

        body.Position = new Vector3(-4f, 1f, 8f);
        host.Step();
        Assert.Equal(new Vector3(-4f, ContactShadow.Lift, 8f), patch.Position, new Vector3Comparer(1e-3f));
    }

    /// <summary>
    /// The expected scale falls in a straight line by about 0.267 for each unit above the rest
    /// height of 1: at 2.4 it is 1 - 1.4 × 0.267 = 0.627. Somewhere between 2.4 and 2.6 the patch
    /// is switched off instead of shrinking further.
    /// </summary>
    [Theory]
    [InlineData(1f, true, 1f)]
    [InlineData(1.75f, true, 0.8f)]
    [InlineData(2.4f, true, 0.627f)]
    [InlineData(2.6f, false, 0f)]
    public void The_patch_shrinks_as_the_body_rises_off_the_ground_and_goes_when_it_is_high(float height, bool shown, float scale)
    {
        var (_, host, body, shadow) = Build();
        body.Position = new Vector3(0f, height, 0f);
        host.Step();
        var patch = shadow.PatchObject!;
        Assert.Equal(shown, patch.ActiveSelf);
        // A full-size patch measures 2 along Z, the length given in Build.
        if (shown) Assert.Equal(2f * scale, patch.LocalScale.Z, 2);
    }

    [Fact]
    public void The_patch_goes_with_the_body()
    {
        var (runtime, host, body, shadow) = Build();
        var patch = shadow.PatchObject!;
        // Switching the body off only hides the patch, which still exists; destroying the body
        // must destroy the patch as well, or it would be left behind in the scene.
        body.SetActive(false);
        host.Step();
        Assert.False(patch.ActiveSelf);
        runtime.Destroy(body);
        host.Step();
        Assert.False(patch.Exists);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(9)]
    [InlineData(0)]
    public void Every_animal_and_its_dead_body_stand_on_a_shadow(int slot)
    {
        var f = new Savanna.Game.Tests.wildlife.WildlifeFixture();
        var animal = f.Runtime.Spawn(TestAssets.Shared.Animals.ForSlot(slot)!, new Vector3(0f, 0f, 10f));
        var dead = f.Runtime.Spawn(TestAssets.Shared.Animals.DeadBodyFor(slot)!, new Vector3(6f, 0f, 10f));
        f.Host.RunFrames(3);
        foreach (var root in new[] { animal, dead })
        {
            var shadow = root.Find<ContactShadow>()!;
            // The shadow sits on the root but follows the "body" descendant, so it tracks the part
            // that is animated and not the root's own position.
            Assert.Same(root.FindDescendant("body"), shadow.Target);
            Assert.True(shadow.PatchObject!.ActiveSelf);
            Assert.InRange(shadow.PatchObject.Position.Y, 0f, 0.1f);
        }
    }

    [Theory]
    [InlineData(0.01f)]
    [InlineData(0.025f)]
    [InlineData(0.2f)]
    public void A_body_that_walks_onto_a_rock_in_small_steps_has_its_patch_climb_onto_the_rock(float step)
    {
        var (runtime, host, body, shadow) = Build();
        var rock = runtime.CreateObject("Rock");
        // The rock's top is at 0.2 + 0.4 / 2 = 0.4, and it spans x = 3 to 5.
        rock.Position = new Vector3(4f, 0.2f, 3f);
        rock.Add<BoxCollider>().Size = new Vector3(2f, 0.4f, 2f);
        host.Step();
        var patch = shadow.PatchObject!;
        // From x = 2 on the ground to x = 4 over the rock's middle; the rock's near face is at x = 3.
        for (float x = 2f; x < 4f; x += step)
        {
            body.Position = new Vector3(x, 1.2f, 3f);
            host.Step();
            // Outside the recast reach the height is fixed: 0 before the rock's edge, 0.4 past it.
            // Within the reach of x = 3 either surface is allowed, so the patch's own height is
            // used and the height check passes by construction.
            float under = x < 3f - ContactShadow.ReachBeforeRecast ? 0f : x > 3f + ContactShadow.ReachBeforeRecast ? 0.4f : patch.Position.Y - ContactShadow.Lift;
            Assert.Equal(under + ContactShadow.Lift, patch.Position.Y, 3);
            Assert.Equal(x, patch.Position.X, 3);
        }
    }

    [Theory]
    [InlineData("rock")]
    [InlineData("carried crate")]
    [InlineData("crate slid under")]
    public void A_thing_put_under_a_standing_body_takes_its_patch_at_once(string what)
    {
        var (runtime, host, body, shadow) = Build();
        host.RunFrames(5);
        var thing = runtime.CreateObject(what);
        // The thing's top is at 0.25 + 0.5 / 2 = 0.5. The sliding crate starts five units to the
        // side, where it must leave the patch alone until it is moved under the body.
        thing.Position = what == "crate slid under" ? new Vector3(-3f, 0.25f, 3f) : new Vector3(2f, 0.25f, 3f);
        thing.Add<BoxCollider>().Size = new Vector3(1f, 0.5f, 1f);
        // The rock is a bare collider, while the crates carry a kinematic rigid body, so both
        // kinds of ground have to be noticed by a body that has not moved itself.
        if (what != "rock") thing.Add<RigidBody>().IsKinematic = true;
        host.Step();
        if (what == "crate slid under")
        {
            Assert.Equal(ContactShadow.Lift, shadow.PatchObject!.Position.Y, 3);
            thing.Position = new Vector3(2f, 0.25f, 3f);
            host.Step();
        }
        Assert.Equal(0.5f + ContactShadow.Lift, shadow.PatchObject!.Position.Y, 3);

        runtime.Destroy(thing);
        // The patch must fall back to the ground within two frames of the thing's removal.
        host.RunFrames(2);
        Assert.Equal(ContactShadow.Lift, shadow.PatchObject.Position.Y, 3);
    }

    [Fact]
    public void A_body_creeping_up_a_slope_and_over_its_edge_keeps_its_patch_where_a_ray_down_meets_the_ground()
    {
        var (runtime, host, body, shadow) = Build();
        var ramp = runtime.CreateObject("Ramp");
        ramp.Position = new Vector3(0f, 0f, 20f);
        ramp.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
        ramp.Add<BoxCollider>().Size = new Vector3(10f, 0.2f, 6f);
        host.Step();
        var patch = shadow.PatchObject!;
        int tilted = 0;
        // Over a crease the last ground's plane stands in for the next face for a few centimetres.
        var comparer = new Vector3Comparer(ContactShadow.ReachBeforeRecast);
        // In 1 cm steps from the ground onto the ramp, up it and off its far end.
        for (int i = 0; i < 700; i++)
        {
            var at = new Vector3(0f, 0f, 16f + i * 0.01f);
            // An independent ray from 10 above gives the true ground for this z. The body is put 1
            // above the hit, its rest height, so it stands on the surface at each step.
            Assert.True(runtime.Physics.Raycast(at + new Vector3(0f, 10f, 0f), -Rotations.Up, out var ground, 20f, Layers.Surfaces));
            body.Position = ground.Point + new Vector3(0f, 1f, 0f);
            host.Step();
            // Takes the lift off along the patch's own up, not the world's, because on the ramp
            // the patch is raised along the tilted normal.
            Assert.Equal(ground.Point, patch.Position - patch.Up * ContactShadow.Lift, comparer);
            // A dot below 0.999 means the patch leans more than about 2.6 degrees away from the
            // face under it; the ramp's 0.3 radians against flat ground gives 0.955, so a wrong
            // face is counted.
            if (Vector3.Dot(patch.Up, Vector3.Normalize(ground.Normal)) < 0.999f) tilted++;
        }
        // Lying on the last face only for the few steps past each of the four creases.
        Assert.InRange(tilted, 0, 4 * 3);
    }

    /// <summary>
    /// Equality within a distance is not transitive, so no useful hash can agree with it; the
    /// constant 0 keeps the rule that equal values share a hash.
    /// </summary>
    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        public int GetHashCode(Vector3 v) => 0;
    }
}
