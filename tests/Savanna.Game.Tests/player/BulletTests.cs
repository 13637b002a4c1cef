/*
 * Fires bullets in BulletFixture's empty world and checks what they hit, in what order, and what
 * they report. Fire spawns the bullet at the origin along +Z and already runs one frame, so the
 * launch ray has been cast by the time it returns; later frames cast flight rays. Recording zones
 * write their labels to the fixture's shared Journal, damage probes collect the damage, and the
 * preset lists the action camera hooks. Gravity acts on a bullet only when Fire is asked for it.
 */
using System.Numerics;
using Savanna.Runtime;
using Savanna.Runtime.Physics;
using Savanna.Runtime.Rendering;

namespace Savanna.Game.Tests.player;

public sealed class BulletTests
{
    [Fact]
    public void A_collider_tagged_Player_is_passed_through_and_the_target_behind_it_is_hit()
    {
        var f = new BulletFixture();
        var player = f.Target("player", new Vector3(0f, 0f, 40f), tag: "Player");
        var target = f.Target("target", new Vector3(0f, 0f, 60f));

        var bullet = f.Fire();
        f.Host.RunSeconds(0.2f);

        Assert.Equal(new[] { "target" }, f.Journal);
        Assert.Empty(player.Owner.Find<DamageProbe>()!.Received);
        Assert.Equal(new[] { 10f }, target.Owner.Find<DamageProbe>()!.Received);
        // A hit count of 1 shows that the player's collider is not counted either, so passing
        // through it uses up nothing.
        Assert.Equal((1, true, true), (bullet.hitcount, bullet.hited, bullet.destroyed));
        Assert.Equal(1, bullet.Owner.Find<HitProbe>()!.Hits);
    }

    [Theory]
    [InlineData("behind")]
    [InlineData("aside")]
    [InlineData("ahead")]
    public void Only_hits_within_sixty_degrees_of_the_launch_direction_count(string where)
    {
        var f = new BulletFixture();
        if (where == "behind")
        {
            // The first flight ray reaches two metres back from the muzzle.
            f.Target(where, new Vector3(0f, 0f, -1f));
            // With no speed the bullet stays at the muzzle, and only the part of its ray that
            // reaches backwards can meet the box.
            f.Fire(b => b.MuzzleVelocity = 0f);
            f.Host.RunFrames(3);
            Assert.Empty(f.Journal);
            return;
        }
        // Launched along +Z, the bullet is turned 70° (or 40°) aside at the muzzle and crosses a box there.
        float angle = where == "aside" ? 70f : 40f;
        var dir = Vector3.Transform(Vector3.UnitZ, Rotations.Euler(0f, angle, 0f));
        f.Target(where, dir * 60f, new Vector3(6f, 6f, 6f));
        // Fire has already recorded +Z as the launch direction. Moving the bullet back to the
        // muzzle and replacing its velocity changes the flight but not that reference, so 40
        // degrees counts as a hit and 70 does not. The short launch ray leaves the box to the
        // flight rays.
        var bullet = f.Fire(b => b.FirstRaylength = 2f);
        bullet.Owner.Position = Vector3.Zero;
        bullet.rigidBodyComp!.Velocity = dir * 800f;
        f.Host.RunSeconds(0.3f);
        Assert.Equal(where == "ahead" ? new[] { where } : Array.Empty<string>(), f.Journal);
    }

    [Fact]
    public void A_ray_through_two_zones_of_one_animal_damages_both_nearest_first_even_when_the_first_hit_spends_it()
    {
        var f = new BulletFixture();
        var animal = f.Animal("zebra", new Vector3(0f, 0f, 60f));
        // Placed far first, so the order of creation is not the order of distance.
        f.Target("head", new Vector3(0f, 0f, 61f), parent: animal);
        f.Target("body", new Vector3(0f, 0f, 60f), parent: animal);

        // The zones are a metre apart, so one ray crosses both. The first hit spends the bullet,
        // but the remaining hits of that ray are still handled, and both lots of 25 reach the
        // animal's root.
        var bullet = f.Fire(b => b.Damage = 25);
        f.Host.RunSeconds(0.2f);

        Assert.Equal(new[] { "body", "head" }, f.Journal);
        Assert.Equal(new[] { 25f, 25f }, animal.Find<DamageProbe>()!.Received);
        Assert.Equal((2, true), (bullet.hitcount, bullet.destroyed));
        Assert.Equal(2, bullet.Owner.Find<HitProbe>()!.Hits);
    }

    [Fact]
    public void A_collider_is_hit_only_once_however_many_rays_cross_it()
    {
        var f = new BulletFixture();
        // The box runs from 30 to 130 metres, longer than the stretch flown in one step, so
        // several rays cross it. The bullet must remember what it has hit and fly on.
        f.Target("long", new Vector3(0f, 0f, 80f), new Vector3(2f, 2f, 100f));
        var bullet = f.Fire(b => b.DestroyWhenHit = false);
        f.Host.RunSeconds(0.5f);
        Assert.Equal(new[] { "long" }, f.Journal);
        Assert.Equal((1, false), (bullet.hitcount, bullet.destroyed));
    }

    /// <summary>
    /// -1 matches no box, so the bullet goes on until its tenth hit although twelve boxes stand in
    /// line. With 3, the fourth box is tagged and ends the flight at four hits.
    /// </summary>
    [Theory]
    [InlineData(-1, 10)]
    [InlineData(3, 4)]
    public void A_bullet_that_passes_through_is_spent_by_its_tenth_hit_or_by_a_Finish_collider(int finishAt, int hits)
    {
        var f = new BulletFixture();
        for (int i = 0; i < 12; i++)
        {
            // One box per stretch flown in a step, so each ray meets at most one.
            f.Target("box " + i, new Vector3(0f, 0f, 30f + 25f * i), tag: i == finishAt ? "Finish" : null);
        }
        var bullet = f.Fire(b => b.DestroyWhenHit = false);
        f.Host.RunSeconds(1f);

        Assert.Equal(hits, f.Journal.Count);
        Assert.Equal(Enumerable.Range(0, hits).Select(i => "box " + i), f.Journal);
        Assert.True(bullet.destroyed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hit_at_launch_skips_the_detection_and_is_not_reported_as_an_action_hit(bool gravity)
    {
        var f = new BulletFixture(actionCamera: true);
        f.Runtime.Physics.Gravity = new Vector3(0f, -9.81f, 0f);
        // Twelve metres lies within the 20-metre launch ray, so the hit comes before any detection
        // could run, with gravity or without.
        f.Target("near", new Vector3(0f, 0f, 12f));

        var bullet = f.Fire(gravity: gravity);
        f.Host.RunSeconds(0.2f);

        Assert.True(bullet.firsthited);
        Assert.Null(bullet.targetLocked);
        Assert.Equal(new[] { "Shoot", "OnBulletDestroy" }, f.Preset!.Calls);
        Assert.Equal(new[] { "near" }, f.Journal);
    }

    [Theory]
    [InlineData(false, "Shoot FirstDetected TargetDetected TargetHited OnBulletDestroy")]
    [InlineData(true, "Shoot FirstDetected TargetDetected TargetHited OnBulletDestroy")]
    public void A_far_action_target_is_detected_at_launch_then_ahead_then_hit(bool gravity, string calls)
    {
        var f = new BulletFixture(actionCamera: true);
        f.Runtime.Physics.Gravity = new Vector3(0f, -9.81f, 0f);
        var zone = f.Target("far", new Vector3(0f, 0f, 300f), new Vector3(3f, 3f, 0.5f));

        var bullet = f.Fire(gravity: gravity);
        // Only a falling bullet is checked for a lock, right after launch; both rows must still
        // give the same sequence of hooks.
        if (gravity) Assert.Same(zone.Owner, bullet.targetLocked);
        f.Host.RunSeconds(0.6f);

        Assert.Equal(calls, string.Join(" ", f.Preset!.Calls));
        Assert.Equal(new[] { "far" }, f.Journal);
        Assert.True(bullet.targetdetected);
    }

    [Fact]
    public void A_target_that_allows_no_action_is_hit_but_never_reported()
    {
        var f = new BulletFixture(actionCamera: true);
        // The zone still takes the hit, as the journal shows, but the detection and hit hooks stay
        // silent; the preset hears only of the shot and of the bullet's end.
        f.Target("plain", new Vector3(0f, 0f, 200f), action: false);
        f.Fire();
        f.Host.RunSeconds(0.4f);
        Assert.Equal(new[] { "Shoot", "OnBulletDestroy" }, f.Preset!.Calls);
        Assert.Equal(new[] { "plain" }, f.Journal);
    }

    [Fact]
    public void A_stationary_bullet_still_casts_a_two_metre_hit_ray_every_step()
    {
        var f = new BulletFixture();
        // Each ray leaves one line when a tracer is set, so the lines drawn stand for the rays
        // cast.
        f.Fire(b =>
        {
            b.MuzzleVelocity = 0f;
            b.lineRenderer = BulletFixture.TracerTemplate;
        });
        f.Host.RunFrames(5);
        var lengths = f.Runtime.Rendering.Lines.Select(l => MathF.Round(Vector3.Distance(l.Start, l.End), 4)).ToList();
        // One launch ray of 20 metres, then one of 2 metres per physics step (the first frame had one too).
        Assert.Equal(20f, lengths[0]);
        Assert.Equal(7, lengths.Count);
        Assert.All(lengths.Skip(1), l => Assert.Equal(2f, l));
    }

    [Fact]
    public void The_wind_adds_its_speed_for_every_second_of_flight()
    {
        var f = new BulletFixture(wind: new Vector3(1f, 0f, 0f));
        var bullet = f.Fire();
        Assert.Equal(new Vector3(1f, 0f, 0f), bullet.WindSpeed);
        var start = bullet.rigidBodyComp!.Velocity;
        // 50 frames of 0.02 seconds make one second, so a wind of 1 must add 1 to the sideways
        // velocity. The start is read after Fire's first frame, whose share is therefore left out.
        f.Host.RunFrames(50);
        var gained = bullet.rigidBodyComp.Velocity - start;
        Assert.Equal(1f, gained.X, 2);
        Assert.Equal(0f, gained.Y, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_wind_bends_the_predicted_path_of_a_falling_bullet_the_same_way(bool windy)
    {
        var f = new BulletFixture(wind: windy ? new Vector3(40f, 0f, 0f) : Vector3.Zero);
        f.Runtime.Physics.Gravity = new Vector3(0f, -9.81f, 0f);
        // About half a second of flight: 40 m/s² of wind carries the path 5 metres aside.
        var zone = f.Target("aside", new Vector3(5f, -1.2f, 400f), new Vector3(3f, 6f, 1f));

        var bullet = f.Fire(gravity: true);

        // The lock is read straight after Fire, so it can come only from the path predicted at
        // launch, not from flying there.
        Assert.Equal(windy, bullet.targetLocked == zone.Owner);
    }

    [Fact]
    public void A_locked_bullet_homes_in_on_the_predicted_point()
    {
        var f = new BulletFixture();
        f.Runtime.Physics.Gravity = new Vector3(0f, -9.81f, 0f);
        var zone = f.Target("mark", new Vector3(0f, -1f, 350f), new Vector3(1f, 1f, 1f));
        var bullet = f.Fire(gravity: true);
        Assert.Same(zone.Owner, bullet.targetLocked);
        f.Host.RunSeconds(0.7f);
        Assert.Equal(new[] { "mark" }, f.Journal);
        // The lock is let go once the target has been hit.
        Assert.Null(bullet.targetLocked);
    }

    [Fact]
    public void The_hit_body_is_pushed_along_the_bullet()
    {
        var f = new BulletFixture();
        var zone = f.Target("crate", new Vector3(0f, 0f, 50f));
        // The body is added without gravity, so forward speed can come only from the bullet.
        var body = zone.Owner.Add<RigidBody>();
        body.UseGravity = false;
        f.Fire();
        f.Host.RunSeconds(0.2f);
        Assert.True(body.Velocity.Z > 0f, $"{body.Velocity}");
    }

    [Fact]
    public void Each_stretch_of_tracer_fades_and_is_gone_soon_after()
    {
        var f = new BulletFixture();
        // The fixture's own tracer is a bare line renderer; fading needs the tracer built for a
        // real gun.
        var tracer = Savanna.Scenes.Guns.Projectiles.Tracer(Savanna.Scenes.Guns.GunCatalog.Get(0));
        var bullet = f.Fire(b => b.lineRenderer = tracer);
        var first = f.Runtime.Rendering.Lines[0];
        float alpha = first.Color.A;
        f.Host.Step();
        Assert.True(first.Color.A < alpha);
        int live = f.Runtime.Rendering.Lines.Count;

        // A second of flight adds a stretch per step, far more than the 20 allowed on top of the
        // earlier count, so the limit holds only if old stretches are removed.
        f.Host.RunSeconds(1f);
        Assert.False(first.Exists);
        // Only the stretches of the last few tenths of a second are left.
        Assert.InRange(f.Runtime.Rendering.Lines.Count, 1, live + 20);
        // The bullet is still flying, so the lines went because they faded and not because their
        // bullet was destroyed.
        Assert.True(bullet.Exists);
    }

    [Fact]
    public void Tracers_leave_out_the_metres_round_the_shooters_eye()
    {
        var f = new BulletFixture();
        // The camera stands at the origin, which is also where Fire launches from, so distance
        // from the eye equals distance flown.
        f.Runtime.CreateObject("Eye").Add<Camera>();
        var tracer = Savanna.Scenes.Guns.Projectiles.Tracer(Savanna.Scenes.Guns.GunCatalog.Get(0));
        f.Fire(b => b.lineRenderer = tracer);

        var lines = f.Runtime.Rendering.Lines;
        // The launch stretch runs from the eye: it starts four metres out.
        Assert.Equal(new Vector3(0f, 0f, 4f), lines[0].Start);
        Assert.Equal(new Vector3(0f, 0f, 20f), lines[0].End);
        // The first stretch in flight reaches back through the eye: nothing of it is left to draw.
        Assert.False(lines[1].Enabled);
        f.Host.Step();
        Assert.True(lines[^1].Enabled);
        // The small allowance covers float rounding at exactly four metres.
        Assert.True(Vector3.Distance(lines[^1].Start, Vector3.Zero) >= 4f - 1e-4f);
    }
}
