/*
 * Follows a hit from a zone's OnHit to the DamageManager on the animal's root, and on to the kill,
 * the score and the dead body. Animal builds a small target and Shoot strikes its zone directly,
 * with no bullet in flight. Hit points and the record of the hit change at once, but the death is
 * carried out in a following frame, so the tests run frames between the shot and the checks on it.
 * A kill also stops the clock, so a test that then waits for a timed removal first sets the time
 * scale back to 1. The last tests cover the sound, particle and mark an impact leaves.
 */
using System.Numerics;
using Savanna.Game.actioncam;
using Savanna.Game.player;
using Savanna.Game.wildlife;
using Savanna.Runtime;
using Savanna.Runtime.Physics;

namespace Savanna.Game.Tests.wildlife;

public sealed class DamageTests
{
    /// <summary>An animal of 100 hit points: a receiver on the root, a counter of "OnHit", and one zone of the given kind on a child.</summary>
    private static (DamageManager Receiver, AS_BulletHiter Zone, HitCounter Hits) Animal(WildlifeFixture f, string zoneKind, float? mult = null, Template[]? deadbody = null)
    {
        using (f.Runtime.Building())
        {
            var root = f.Runtime.CreateObject("Gazelle");
            root.Position = new Vector3(0f, 0f, 20f);
            var receiver = root.Add<DamageManager>();
            // Empty by default, which is the case of an animal that vanishes without leaving a
            // body.
            receiver.deadbody = deadbody ?? Array.Empty<Template>();
            var hits = root.Add<HitCounter>();
            var part = f.Runtime.CreateObject(zoneKind, root);
            part.LocalPosition = new Vector3(0f, 1f, 0f);
            part.Layer = 11;
            part.Add<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.8f);
            // The kind also names the part. Any name other than head, leg or normal gives a
            // Hit_Body.
            AS_BulletHiter zone = zoneKind switch
            {
                "head" => part.Add<Hit_Head>(),
                "leg" => part.Add<Hit_Box>(),
                "normal" => part.Add<Hit_Normal>(),
                _ => part.Add<Hit_Body>(),
            };
            // Without a multiple the zone keeps its own default. Hit_Normal has no case here, so a
            // multiple given with it changes nothing.
            if (mult is float m)
            {
                if (zone is Hit_Body b) b.DamageMult = m;
                if (zone is Hit_Head h) h.DamageMult = m;
                if (zone is Hit_Box x) x.DamageMult = m;
            }
            return (receiver, zone, hits);
        }
    }

    /// <summary>
    /// Strikes the zone at its own position with a bullet fired from 120 m in front of it, the
    /// normal facing back at the shooter. The zone's suffix is overwritten on each call, with 0
    /// unless one is given.
    /// </summary>
    private static void Shoot(WildlifeFixture f, AS_BulletHiter zone, int damage, int suffix = 0)
    {
        zone.Suffix = suffix;
        var at = zone.Owner.Position;
        var from = at + new Vector3(0f, 0f, -120f);
        zone.OnHit(WildlifeFixture.HitOn(zone, at, -Vector3.UnitZ), f.Bullet(damage, from, Vector3.UnitZ));
    }

    /// <summary>
    /// With 100 hit points, the head's default multiple of 3 turns 40 into 120 and leaves -20. A
    /// body multiple of 1.5 turns 25 into 37.5, cut to 37, and leaves 63. A normal zone takes
    /// nothing off. The killing hit sends no "OnHit", so its count stays 0.
    /// </summary>
    [Theory]
    [InlineData("head", null, 40, -20, 0, true)]
    [InlineData("body", null, 40, 60, 1, false)]
    [InlineData("body", 1.5f, 25, 63, 1, false)]
    [InlineData("leg", null, 40, 60, 1, false)]
    [InlineData("normal", null, 40, 100, 0, false)]
    public void A_zone_hurts_its_receiver_by_its_multiple_of_the_bullet_cut_to_a_whole_number(string kind, float? mult, int damage, int hpLeft, int onHits, bool dies)
    {
        var f = new WildlifeFixture();
        var (receiver, zone, hits) = Animal(f, kind, mult);
        f.Host.RunFrames(2);

        Shoot(f, zone, damage, suffix: 1);
        Assert.Equal(hpLeft, receiver.hp);
        Assert.Equal(onHits, hits.Count);
        // A normal zone never passes the hit on, so its receiver has no record to compare.
        if (kind != "normal")
        {
            Assert.Same(zone.Owner, receiver.hitobject);
            Assert.Equal(120f, receiver.distancedamage, 3);
            Assert.Equal(1, receiver.deadsuffix);
            Assert.Equal(new Vector3(0f, 0f, 3000f), receiver.hitvelocity);
        }
        // The hit's sound, whatever the zone.
        Assert.NotNull(f.Runtime.FindObject(AS_BulletHiter.SoundObjectName));

        // The death follows in a frame after the hit, so the root's active state is read only now.
        f.Host.RunFrames(3);
        Assert.Equal(dies, !receiver.Owner.ActiveSelf);
        Assert.Equal(dies ? 1 : 0, f.Manager.DeadEnemies);
    }

    [Fact]
    public void A_hit_on_a_dead_receiver_returns_true_and_changes_nothing()
    {
        var f = new WildlifeFixture();
        var (receiver, zone, hits) = Animal(f, "body");
        f.Host.RunFrames(1);
        // This hit kills: 100 - 150 leaves -50. The values recorded here are the ones that must
        // last.
        Assert.True(receiver.ApplyDamage(150, new Vector3(1f, 0f, 0f), zone.Owner, 80f, 1));
        var other = f.Runtime.CreateObject("Other");

        // Each argument differs from those of the killing hit, so anything overwritten would show
        // below. Had the two hits counted, the hit points would be -70.
        Assert.True(receiver.ApplyDamage(10, new Vector3(0f, 5f, 0f), other, 10f, 3));
        Assert.True(receiver.ApplyDamage(10, Vector3.Zero, other, 6f));
        Assert.Equal(-50, receiver.hp);
        Assert.Same(zone.Owner, receiver.hitobject);
        Assert.Equal((80f, 1, new Vector3(1f, 0f, 0f)), (receiver.distancedamage, receiver.deadsuffix, receiver.hitvelocity));
        Assert.Equal(0, f.Runtime.Log.Count(DamageManager.StrikeLogLine));
        Assert.Equal(0, hits.Count);

        f.Host.RunFrames(5);
        // Several frames pass with the receiver dead, and the kill is still counted just once.
        Assert.Equal(1, f.Manager.DeadEnemies);
    }

    [Fact]
    public void The_players_death_loses_the_level_without_a_kill_or_a_score()
    {
        var f = new WildlifeFixture();
        var score = f.Runtime.CreateObject("Score").Add<ScoreManager>();
        f.Host.RunFrames(1);

        Assert.True(f.PlayerReceiver.ApplyDamage(100, Vector3.Zero, f.Player, 6f));
        Assert.Equal(1, f.Runtime.Log.Count(DamageManager.StrikeLogLine));
        // The damage alone does not end the level; the frame that follows does.
        Assert.False(f.Manager.isGameOver);
        f.Host.RunFrames(1);

        Assert.True(f.Manager.isGameOver);
        Assert.Equal(0, f.Manager.DeadEnemies);
        Assert.Equal(0, score.Score);
        Assert.False(f.Player.ActiveSelf);
    }

    [Fact]
    public void An_animal_without_a_dead_body_vanishes_and_still_counts_once()
    {
        var f = new WildlifeFixture();
        var (receiver, zone, _) = Animal(f, "head");
        var score = f.Runtime.CreateObject("Score").Add<ScoreManager>();
        f.Host.RunFrames(1);
        Shoot(f, zone, 50, suffix: 1);
        // Counted after the shot, so objects made by the impact are included. The count must fall
        // below this later, once the animal is removed with nothing put in its place.
        int objects = f.Runtime.Objects.Count;

        f.Host.RunFrames(1);
        // A killed animal is first switched off and only removed later, so its receiver can still
        // be read here.
        Assert.False(receiver.Owner.ActiveSelf);
        Assert.Equal(1, f.Manager.DeadEnemies);
        Assert.Null(receiver.DeadBody);
        Assert.Equal(10 * 13, score.Score);
        Assert.Equal("Head shot", score.hitType);

        // Time stands still after a kill until the action camera eases it back.
        f.Runtime.Clock.TimeScale = 1f;
        f.Host.RunSeconds(1.2f);
        Assert.False(receiver.Owner.Exists);
        Assert.Equal(1, f.Manager.DeadEnemies);
        Assert.True(f.Runtime.Objects.Count < objects);
    }

    [Fact]
    public void The_dead_body_takes_the_living_pose_carries_the_stuck_particles_and_its_struck_part_flies_off()
    {
        var f = new WildlifeFixture();
        // A camera on the scene that the dead body's struck part should catch.
        var cam = f.Runtime.CreateObject("ActionCamera").Add<AS_ActionCamera>();
        // The camera has registered itself on being added. Without this the look-at check at the
        // end would have nothing to test.
        Assert.Same(cam, AS_SniperKit.ActionCam);

        // No part of the dead template is given a pose, so any pose found on it later must come
        // from the living animal. The rigid body ignores gravity, which leaves the impulse as the
        // only source of its speed.
        var dead = new Template("Dead", rt =>
        {
            var root = rt.CreateObject("Dead");
            var body = rt.CreateObject("body", root);
            var neck = rt.CreateObject("neck", body);
            var head = rt.CreateObject("head", neck);
            head.Add<SphereCollider>().Radius = 0.2f;
            var rb = head.Add<RigidBody>();
            rb.Mass = 2f;
            rb.UseGravity = false;
            rt.CreateObject("leg", body);
            // The living animal has no part of this name, so there is no pose to take for it.
            rt.CreateObject("spare", root);
            return root;
        });

        SceneObject root, body, neck, head, leg;
        Hit_Head zone;
        using (f.Runtime.Building())
        {
            root = f.Runtime.CreateObject("Animal");
            root.Position = new Vector3(2f, 0f, 15f);
            // The root and the parts down to the head are turned, so an error in a parent's
            // rotation would shift its children and show in the comparison.
            root.Rotation = Rotations.Euler(0f, 40f, 0f);
            var receiver = root.Add<DamageManager>();
            receiver.deadbody = new[] { dead };
            body = f.Runtime.CreateObject("body", root);
            body.LocalPosition = new Vector3(0f, 1f, 0f);
            body.LocalRotation = Rotations.Euler(-10f, 0f, 5f);
            neck = f.Runtime.CreateObject("neck", body);
            neck.LocalPosition = new Vector3(0f, 0.2f, 0.7f);
            neck.LocalRotation = Rotations.Euler(-40f, 0f, 0f);
            head = f.Runtime.CreateObject("head", neck);
            head.LocalPosition = new Vector3(0f, 0f, 0.5f);
            head.LocalRotation = Rotations.Euler(30f, 20f, 0f);
            head.Layer = 11;
            head.Add<BoxCollider>().Size = new Vector3(0.3f);
            zone = head.Add<Hit_Head>();
            leg = f.Runtime.CreateObject("leg", body);
            leg.LocalPosition = new Vector3(0.2f, -0.3f, 0.5f);
            leg.LocalRotation = Rotations.Euler(25f, 0f, 0f);
            // The reverse case: a living part with no counterpart in the dead body, which must be
            // passed over. It is left out of the poses compared below.
            f.Runtime.CreateObject("tail", body);
        }
        zone.ParticleHit = new Template("Puff", rt => rt.CreateObject("Puff"));
        var bodyZone = body.Add<Hit_Body>();
        bodyZone.ParticleHit = zone.ParticleHit;
        f.Host.RunFrames(2);
        var living = new[] { body, neck, head, leg }.Select(o => (o.Name, o.Position, o.Rotation)).ToArray();

        // The order matters. The body shot takes 10 and leaves the animal alive with a particle on
        // its body; the head shot then takes 150 and kills at -60. Both particles must be carried
        // over.
        Shoot(f, bodyZone, 10);
        Shoot(f, zone, 50, suffix: 1);
        Assert.NotNull(head.FindChild(AS_BulletHiter.StickyParticleName));
        Assert.NotNull(body.FindChild(AS_BulletHiter.StickyParticleName));
        f.Host.RunFrames(1);

        // The root is switched off by now but still exists, so its receiver can hand over the dead
        // body.
        var receiverNow = root.Find<DamageManager>()!;
        var deadRoot = receiverNow.DeadBody!;
        Assert.Equal(root.Position, deadRoot.Position);
        Assert.True(Rotations.Angle(root.Rotation, deadRoot.Rotation) < 0.01f);
        foreach (var (name, position, rotation) in living)
        {
            var part = deadRoot.FindDescendant(name)!;
            Assert.True(Vector3.Distance(position, part.Position) < 1e-3f, name);
            Assert.True(Rotations.Angle(rotation, part.Rotation) < 0.05f, name);
        }

        var deadHead = deadRoot.FindDescendant("head")!;
        var deadBody = deadRoot.FindDescendant("body")!;
        Assert.NotNull(deadHead.FindChild(AS_BulletHiter.StickyParticleName));
        Assert.NotNull(deadBody.FindChild(AS_BulletHiter.StickyParticleName));
        // The particle was moved, not copied: the living head no longer has it.
        Assert.Null(head.FindChild(AS_BulletHiter.StickyParticleName));
        // The camera gets the part struck by the killing shot, not the body that was hit first.
        Assert.Same(deadHead, cam.ObjectLookAt);
        // An impulse of the bullet's forward × its force on a 2 kg part.
        Assert.Equal(new Vector3(0f, 0f, 1500f), deadHead.Find<RigidBody>()!.Velocity);
        // Just body and spare: the living tail was not added.
        Assert.Equal(2, deadRoot.Children.Count);
    }

    [Fact]
    public void Without_an_action_camera_the_look_at_is_skipped()
    {
        var f = new WildlifeFixture();
        // The head here has no rigid body either, so the death must also get by without a part to
        // push, and log no error.
        var dead = new Template("Dead", rt =>
        {
            var r = rt.CreateObject("Dead");
            rt.CreateObject("head", r);
            return r;
        });
        var (receiver, zone, _) = Animal(f, "head", deadbody: new[] { dead });
        f.Host.RunFrames(1);
        Shoot(f, zone, 100, suffix: 1);
        f.Host.RunFrames(1);

        Assert.Null(AS_SniperKit.ActionCam);
        Assert.NotNull(receiver.DeadBody);
        Assert.Equal(0, f.Runtime.Log.ErrorCount);
    }

    [Fact]
    public void A_hit_sound_starts_at_the_time_scale_with_a_floor_of_a_half_and_then_follows_it()
    {
        var f = new WildlifeFixture();
        var (_, zone, _) = Animal(f, "normal");
        var clip = new Savanna.Runtime.Audio.AudioClip("thud", new float[4410]);
        // With a single clip it is certain which one is played.
        zone.Sounds = new[] { clip };
        f.Host.RunFrames(1);
        // Below the floor of a half, so the two rules give different pitches: 0.5 at the start,
        // then 0.2 one step later.
        f.Runtime.Clock.TimeScale = 0.2f;
        zone.AddAudio(new Vector3(1f, 2f, 3f));

        var obj = f.Runtime.FindObject(AS_BulletHiter.SoundObjectName)!;
        Assert.Equal(new Vector3(1f, 2f, 3f), obj.Position);
        f.Host.Step();
        var sound = obj.Find<AS_SoundOnHit>()!;
        Assert.Equal(0.5f, sound.audiosource!.Pitch);
        Assert.Equal(1f, sound.audiosource.SpatialBlend);
        Assert.Same(clip, sound.audiosource.Clip);
        f.Host.Step();
        Assert.Equal(0.2f, sound.audiosource.Pitch, 4);

        // Normal speed again before the wait, by the end of which the sound object has removed
        // itself.
        f.Runtime.Clock.TimeScale = 1f;
        f.Host.RunSeconds(3.1f);
        Assert.False(obj.Exists);
    }

    [Fact]
    public void The_impact_particle_faces_the_normal_and_sticks_the_mark_faces_the_bullets_way()
    {
        var f = new WildlifeFixture();
        var (_, zone, _) = Animal(f, "body");
        zone.ParticleHit = new Template("Puff", rt => rt.CreateObject("Puff"));
        zone.DecayFX = new Template("Mark", rt => rt.CreateObject("Mark"));
        zone.ParticleLifeTime = 0.5f;
        f.Host.RunFrames(1);
        // Off the zone's centre, so a particle placed at the part's origin instead of the hit
        // point would be noticed.
        var at = zone.Owner.Position + new Vector3(0f, 0.1f, -0.4f);
        // Tilted upwards, so that facing the normal can be told from facing straight back along
        // the bullet's path.
        var normal = Vector3.Normalize(new Vector3(0f, 0.2f, -1f));
        var bullet = f.Bullet(20, at - new Vector3(0f, 0f, 50f), Vector3.UnitZ);
        zone.OnHit(WildlifeFixture.HitOn(zone, at, normal), bullet);

        var fx = zone.Owner.FindChild(AS_BulletHiter.StickyParticleName)!;
        Assert.True(Vector3.Distance(at, fx.Position) < 1e-4f);
        Assert.True(Vector3.Dot(fx.Forward, normal) > 0.9999f);
        var mark = f.Runtime.FindObject("Mark")!;
        Assert.Null(mark.Parent);
        // The expected direction is the normal reversed: (0, 0.2, -1) becomes (0, -0.2, 1) before
        // scaling to length 1. The limit of 0.9999 allows an error of less than one degree.
        Assert.True(Vector3.Dot(mark.Forward, Vector3.Normalize(Vector3.UnitZ - 0.2f * Rotations.Up)) > 0.9999f);

        // Just past the particle's lifetime of 0.5 s. The mark is not bound to that time and
        // stays.
        f.Host.RunSeconds(0.6f);
        Assert.False(fx.Exists);
        Assert.True(mark.Exists);
    }
}
