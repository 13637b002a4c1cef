using System.Numerics;
using Savanna.Game.player;
using Savanna.Runtime;
using Savanna.Runtime.Rendering;
using Savanna.Scenes.Guns;

namespace Savanna.Game.Tests.player;

/// <summary>A bullet's stretches of tracer in flight are used again once faded, so a long flight makes no new objects.</summary>
public sealed class TracerPoolTests
{
    private static readonly Template Fading = Projectiles.Tracer(GunCatalog.Get(0));

    private static List<SceneObject> Tracers(BulletFixture f) => f.Runtime.Objects.Where(o => o.Exists && o.Name == "Tracer").ToList();

    private static AS_Bullet SlowBullet(BulletFixture f, Template tracer) => f.Fire(b =>
    {
        b.lineRenderer = tracer;
        b.MuzzleVelocity = 10f;
        b.LifeTime = 100f;
    });

    [Fact]
    public void A_long_flight_makes_no_new_stretches_once_the_first_have_faded()
    {
        var f = new BulletFixture();
        SlowBullet(f, Fading);
        f.Host.RunSeconds(1f);
        var settled = Tracers(f).ToHashSet();

        f.Host.RunSeconds(2f);

        var now = Tracers(f);
        Assert.Subset(settled, now.ToHashSet());
        // The launch stretch is gone; the flight's stretches are those of the last few tenths of a second.
        Assert.InRange(now.Count(o => o.ActiveSelf), 15, 22);
        Assert.All(f.Runtime.Rendering.Lines.Where(l => l.IsActiveAndEnabled), l => Assert.True(l.Color.A <= 0.55f + 1e-5f));
    }

    [Fact]
    public void A_stretch_used_again_lies_on_the_last_step_of_the_flight_and_starts_at_full_colour()
    {
        var f = new BulletFixture();
        var bullet = SlowBullet(f, Fading);
        f.Host.RunSeconds(1f);
        var before = Tracers(f).ToHashSet();

        f.Host.Step();

        var newest = f.Runtime.Rendering.Lines.Where(l => l.IsActiveAndEnabled).MinBy(l => Vector3.Distance(l.End, bullet.Owner.Position))!;
        Assert.Contains(newest.Owner, before);
        Assert.Equal(0.55f, newest.Color.A, 5);
        Assert.Equal(2f, Vector3.Distance(newest.Start, newest.End), 4);
        // It fades from the next frame on, as a fresh stretch does.
        f.Host.Step();
        Assert.True(newest.Color.A < 0.55f);
    }

    [Fact]
    public void Stretches_that_do_not_fade_are_not_kept_but_removed_after_ten_seconds()
    {
        var f = new BulletFixture();
        SlowBullet(f, BulletFixture.TracerTemplate);
        f.Host.RunSeconds(0.5f);
        var early = Tracers(f);
        Assert.True(early.Count > 20);

        f.Host.RunSeconds(9.4f);
        Assert.All(early, o => Assert.True(o.Exists));
        Assert.Equal(0, TracerPool.Of(f.Runtime).Idle);
        f.Host.RunSeconds(0.7f);
        Assert.All(early, o => Assert.False(o.Exists));
        Assert.NotEmpty(Tracers(f));
    }

    [Fact]
    public void A_stretch_hidden_whole_by_the_eye_still_goes_back_to_the_pool()
    {
        var f = new BulletFixture();
        f.Runtime.CreateObject("Eye").Add<Camera>();
        SlowBullet(f, Fading);
        var hidden = f.Runtime.Rendering.Lines.First(l => !l.Enabled);

        f.Host.RunSeconds(0.5f);

        // Either waiting in the pool or shown again as a later stretch: never left behind, hidden for good.
        Assert.True(!hidden.Owner.ActiveSelf || hidden.Enabled);
        Assert.True(hidden.Owner.Exists);
    }
}
