using System.Numerics;
using Savanna.Game.player;
using Savanna.Game.wildlife;
using Savanna.Runtime;
using Savanna.Runtime.Physics;
using Savanna.Runtime.Rendering;
using Savanna.Scenes.Guns;

namespace Savanna.Game.Tests.player;

/// <summary>A board that remembers where the first bullet struck it.</summary>
internal sealed class BoardZone : AS_BulletHiter
{
    public Vector3? Impact;

    public override void OnHit(RaycastHit hit, AS_Bullet bullet)
    {
        Impact ??= hit.Point;
        base.OnHit(hit, bullet);
    }
}

public class RangeCardTests
{
    private const float Crosswind = 2.5f;

    private static readonly BallisticRange Range = new(TestAssets.Shared.Projectiles);

    /// <summary>
    /// Fires the gun's own shot at a board <paramref name="distance"/> metres out, aimed at the point in
    /// front of the muzzle, and returns where it struck relative to that point (right, up).
    /// </summary>
    private static Vector2 ShootBoard(int gun, float distance, Vector2 clicks)
    {
        var runtime = new GameRuntime(new RuntimeOptions { Seed = 9 });
        GameSession.Begin(runtime);
        var host = new HeadlessHost(runtime, 1f / 60f);
        Gun shooter;
        BoardZone board;
        var muzzle = new Vector3(0f, 1.6f, 0f);
        using (runtime.Building())
        {
            var env = runtime.CreateObject("Environment");
            env.Add<AS_Environment>().WindSpeed = new Vector3(Crosswind, 0f, 0f);
            env.Add<AS_SniperManager>();
            var target = runtime.CreateObject("Board");
            target.Position = muzzle + new Vector3(0f, 0f, distance);
            target.Add<BoxCollider>().Size = new Vector3(40f, 40f, 0.05f);
            board = target.Add<BoardZone>();
            // A board is no animal: a falling bullet must not steer at it as it would at an action target.
            board.HasAction = false;
            var eye = runtime.CreateObject("Eye");
            eye.Position = muzzle;
            var camera = eye.Add<Camera>();
            shooter = runtime.CreateObject("Gun", eye).Add<Gun>();
            shooter.NormalCamera = camera;
            shooter.Bullets = TestAssets.Shared.Projectiles.Bullet(GunCatalog.Get(gun));
            shooter.Spread = 0;
            shooter.Offset = clicks;
        }
        host.RunFrames(90);
        shooter.Shoot();
        Assert.True(host.RunUntil(() => board.Impact is not null, 600), "the bullet never reached the board");
        var hit = board.Impact!.Value - muzzle;
        return new Vector2(hit.X, hit.Y);
    }

    public static TheoryData<int> EveryGun()
    {
        var data = new TheoryData<int>();
        for (int g = 0; g < GunCatalog.Count; g++) data.Add(g);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryGun))]
    public void The_card_says_where_a_shot_strikes_a_board_200_m_away(int gun)
    {
        var row = Range.CardFor(gun, Crosswind).Rows.Single(r => r.Distance == 200f);
        var impact = ShootBoard(gun, 200f, Vector2.Zero);
        Assert.InRange(impact.X - row.Drift, -0.02f, 0.02f);
        Assert.InRange(-impact.Y - row.Drop, -0.02f, 0.02f);
        Assert.True(row.Drift > 0.05f, "the wind carries every bullet to the right at 200 m");
        Assert.Equal(GunCatalog.Get(gun).Gravity, row.Drop > 0.05f);
    }

    [Theory]
    [MemberData(nameof(EveryGun))]
    public void The_cards_clicks_put_the_shot_on_the_point_of_aim(int gun)
    {
        var row = Range.CardFor(gun, Crosswind).Rows.Single(r => r.Distance == 200f);
        var plain = ShootBoard(gun, 200f, Vector2.Zero);
        var zeroed = ShootBoard(gun, 200f, new Vector2(row.ClicksRight, row.ClicksUp));
        // A click moves the shot 20 cm at 200 m: zeroed, it lands within about half a click.
        Assert.InRange(zeroed.X, -0.12f, 0.12f);
        Assert.InRange(zeroed.Y, -0.12f, 0.12f);
        Assert.True(zeroed.Length() <= plain.Length() + 1e-4f);
    }

    [Fact]
    public void The_card_grows_with_distance_and_is_made_once()
    {
        var card = Range.CardFor(6, Crosswind);
        Assert.Equal(BallisticRange.Distances, card.Rows.Select(r => r.Distance));
        for (int i = 1; i < card.Rows.Length; i++)
        {
            Assert.True(card.Rows[i].Time > card.Rows[i - 1].Time);
            Assert.True(card.Rows[i].Drop > card.Rows[i - 1].Drop);
            Assert.True(card.Rows[i].Drift > card.Rows[i - 1].Drift);
        }
        // The launch speed is the muzzle velocity (a sixtieth-second frame times 62): 200 m in about 200/930 s.
        Assert.InRange(card.Rows[2].Time, 200f / 930f - 0.01f, 200f / 930f + 0.02f);
        Assert.Same(card, Range.CardFor(6, Crosswind));
        Assert.True(BallisticRange.IsKept(6, Crosswind));
    }

    [Fact]
    public void Working_out_a_card_leaves_the_running_games_statics_alone()
    {
        var runtime = new GameRuntime(new RuntimeOptions { Seed = 2 });
        GameSession.Begin(runtime);
        Range.Fly(GunCatalog.Get(0), 1f, Vector2.Zero);
        Assert.Same(runtime, GameSession.Runtime);
    }
}
