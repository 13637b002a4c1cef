/*
 * Spawns the impact templates into a small wildlife level, steps the host and looks at where their
 * pieces end up. Blood marks and bullet holes are judged by their first child, which is hidden at
 * spawn and shown once a step has placed it. Puffs are judged by the spread, size and drift of
 * their children over time. A spawned effect's forward axis carries the direction: the bullet's
 * way for marks, the spray's way for puffs.
 */
using System.Numerics;
using Savanna.Game.effects;
using Savanna.Runtime;
using Savanna.Runtime.Physics;
using Savanna.Scenes.Animals;

namespace Savanna.Game.Tests.wildlife;

public sealed class ImpactEffectTests
{
    [Fact]
    public void A_blood_mark_lands_flat_on_the_ground_beyond_the_animal_it_was_made_on()
    {
        var f = new WildlifeFixture();
        // A hit zone in the way, as the animal the bullet went through.
        using (f.Runtime.Building())
        {
            // The box reaches from z 0 to z 2 and from y 0.5 to y 1.5, so the mark spawned at z
            // 0.1 starts inside it. A placement that accepted this zone as ground would leave the
            // mark on the animal.
            var zone = f.Runtime.CreateObject("body");
            zone.Layer = 11;
            zone.Position = new Vector3(0f, 1f, 1f);
            zone.Add<BoxCollider>().Size = new Vector3(1f, 1f, 2f);
        }
        // The way drops 0.2 m for each metre forward, and normalizing keeps that ratio. From a
        // height of 1 m at z 0.1 it reaches the ground at about z 5.1, inside the range checked
        // below.
        var way = Vector3.Normalize(Vector3.UnitZ - 0.2f * Rotations.Up);
        var mark = f.Runtime.Spawn(TestAssets.Shared.Impacts.BloodMark, new Vector3(0f, 1f, 0.1f), Rotations.LookRotation(way));
        // Still hidden straight after the spawn: the search for the ground runs in the step, and
        // showing the mark earlier would leave it hanging in the air.
        Assert.False(mark.Children[0].ActiveSelf);
        f.Host.Step();

        Assert.True(mark.Children[0].ActiveSelf);
        Assert.Equal(0.01f, mark.Position.Y, 3);
        // Where the bullet's way, a little downwards, meets the ground: 1 m down at 5 m on.
        Assert.InRange(mark.Position.Z, 4.5f, 5.5f);
        Assert.True(Vector3.Dot(mark.Up, Rotations.Up) > 0.999f);
    }

    [Fact]
    public void A_hole_in_the_ground_stays_where_the_bullet_struck()
    {
        var f = new WildlifeFixture();
        var at = new Vector3(3f, 0f, 7f);
        var hole = f.Runtime.Spawn(TestAssets.Shared.Impacts.BulletHole, at, Rotations.LookRotation(Vector3.Normalize(new Vector3(0f, -1f, 1f))));
        f.Host.Step();

        Assert.True(hole.Children[0].ActiveSelf);
        // The 5 cm allow a slight offset from the surface but no slide onward along the slanting
        // way.
        Assert.True(Vector3.Distance(at, hole.Position) < 0.05f);
    }

    [Fact]
    public void A_blood_puff_sprays_out_along_its_forward_axis_and_shrinks_away()
    {
        var f = new WildlifeFixture();
        var puff = f.Runtime.Spawn(TestAssets.Shared.Impacts.BloodPuff, new Vector3(0f, 1f, 0f), Rotations.LookRotation(-Vector3.UnitZ));
        f.Host.RunSeconds(0.2f);

        Assert.Equal(ImpactEffects.Droplets + ImpactEffects.MistBalls, puff.Children.Count);
        Assert.All(puff.Children, d =>
        {
            // Forward is -Z here, so a piece that has flown out has a negative Z.
            Assert.True(d.Position.Z < -0.05f);
            float most = d.Name == BloodPuffMotion.MistName ? BloodPuffMotion.MistSize : BloodPuffMotion.StartSize;
            Assert.InRange(d.LocalScale.X, 0.001f, most);
        });
        // Big enough to be read through the scope: the mist is wide by now.
        Assert.Contains(puff.Children, d => d.Name == BloodPuffMotion.MistName && d.LocalScale.X > 0.5f);
        // Together with the first 0.2 s this runs past the puff's whole life. The children stay in
        // the list, shrunk to zero.
        f.Host.RunSeconds(BloodPuffMotion.DefaultLife);
        Assert.All(puff.Children, d => Assert.Equal(0f, d.LocalScale.X));
    }

    [Theory]
    [InlineData("dust", true)]
    [InlineData("blood", false)]
    public void A_dust_puff_rises_off_the_ground_and_a_blood_mist_sinks(string kind, bool rises)
    {
        var f = new WildlifeFixture();
        var template = kind == "dust" ? TestAssets.Shared.Impacts.DustPuff : TestAssets.Shared.Impacts.BloodPuff;
        // Struck from the side: the normal is level, so height comes only from the drift.
        var at = new Vector3(0f, 1f, 0f);
        var puff = f.Runtime.Spawn(template, at, Rotations.LookRotation(-Vector3.UnitZ));
        // Long enough for the slow vertical drift to outweigh the scatter; the heights are
        // averaged for the same reason.
        f.Host.RunSeconds(0.8f);
        var mist = puff.Children.Where(c => c.Name == BloodPuffMotion.MistName).ToList();
        Assert.Equal(ImpactEffects.MistBalls, mist.Count);
        float height = mist.Average(m => m.Position.Y) - at.Y;
        if (rises) Assert.True(height > 0.2f, $"the dust rose {height} m");
        else Assert.True(height < 0f, $"the mist rose {height} m");
    }

    [Fact]
    public void A_bullet_hole_is_a_small_mark_lying_on_the_surface()
    {
        var f = new WildlifeFixture();
        var hole = f.Runtime.Spawn(TestAssets.Shared.Impacts.BulletHole, new Vector3(0f, 0f, 5f), Rotations.LookRotation(Vector3.UnitZ));
        f.Host.Step();
        var mark = hole.Children[0].Find<Savanna.Runtime.Rendering.MeshRenderer>()!;
        var (min, max) = mark.Mesh!.Bounds;
        // Mesh bounds are in the mesh's own units, so the child's scale is needed to get metres.
        var size = (max - min) * hole.Children[0].LocalScale;
        Assert.InRange(size.X, 0.03f, 0.08f);
        Assert.True(size.Y < 0.01f, "the mark stands off the surface");
        // This bound is unscaled, which is enough for a check of its sign.
        Assert.True(min.Y > 0f, "the mark sinks into the surface");
    }
}
