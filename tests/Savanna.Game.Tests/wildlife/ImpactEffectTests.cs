using System.Numerics;
using Savanna.Game.effects;
using Savanna.Runtime;
using Savanna.Runtime.Physics;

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
            var zone = f.Runtime.CreateObject("body");
            zone.Layer = 11;
            zone.Position = new Vector3(0f, 1f, 1f);
            zone.Add<BoxCollider>().Size = new Vector3(1f, 1f, 2f);
        }
        var way = Vector3.Normalize(Vector3.UnitZ - 0.2f * Rotations.Up);
        var mark = f.Runtime.Spawn(TestAssets.Shared.Impacts.BloodMark, new Vector3(0f, 1f, 0.1f), Rotations.LookRotation(way));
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
        Assert.True(Vector3.Distance(at, hole.Position) < 0.05f);
    }

    [Fact]
    public void A_blood_puff_sprays_out_along_its_forward_axis_and_shrinks_away()
    {
        var f = new WildlifeFixture();
        var puff = f.Runtime.Spawn(TestAssets.Shared.Impacts.BloodPuff, new Vector3(0f, 1f, 0f), Rotations.LookRotation(-Vector3.UnitZ));
        f.Host.RunSeconds(0.2f);

        Assert.All(puff.Children, d =>
        {
            Assert.True(d.Position.Z < -0.05f);
            Assert.InRange(d.LocalScale.X, 0.001f, BloodPuffMotion.StartSize);
        });
        f.Host.RunSeconds(0.5f);
        Assert.All(puff.Children, d => Assert.Equal(0f, d.LocalScale.X));
    }
}
