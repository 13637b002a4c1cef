using System.Numerics;
using Savanna.Game;
using Savanna.Game.player;
using Savanna.Runtime;
using Savanna.Runtime.Rendering;

namespace Savanna.Scenes.Guns;

/// <summary>One line of a range card.</summary>
/// <param name="Distance">Metres downrange.</param>
/// <param name="Drop">Metres the bullet has fallen below the line of aim.</param>
/// <param name="Drift">Metres the wind has carried it to the right (negative: left).</param>
/// <param name="Time">Seconds of flight.</param>
/// <param name="ClicksUp">Zeroing clicks up (negative: down) that put the shot on the point of aim.</param>
/// <param name="ClicksRight">Zeroing clicks right (negative: left) that do the same.</param>
public sealed record RangeRow(float Distance, float Drop, float Drift, float Time, int ClicksUp, int ClicksRight);

/// <summary>A gun's range card in one wind: a row for each of <see cref="BallisticRange.Distances"/>.</summary>
public sealed record RangeCard(int Gun, float Crosswind, RangeRow[] Rows);

/// <summary>
/// A headless range: a world with nothing in it but the wind, where a gun is fired through its own
/// shot (the gun's firing and the bullet's flight, physics steps at sixty frames a second, as in a
/// level) along +Z, the shooter's right being +X. The range cards of the gun shop come from here,
/// worked out once per gun and wind and kept for the run.
/// </summary>
public sealed class BallisticRange
{
    /// <summary>The distances of a range card, metres.</summary>
    public static readonly float[] Distances = { 50f, 100f, 200f, 300f, 400f };

    /// <summary>The length of a frame on the range, seconds.</summary>
    public const float FrameDelta = 1f / 60f;

    /// <summary>The height of the muzzle over the range's origin; nothing on the range is below it.</summary>
    public static readonly Vector3 Muzzle = new(0f, 1.6f, 0f);

    /// <summary>What one zeroing click turns the shot by: a thousandth added to the aim, as the guns take it.</summary>
    public const float ClickPerMetre = 0.001f;

    private static readonly Dictionary<(int, float), RangeCard> Cards = new();
    private static readonly object CardsLock = new();

    private readonly Projectiles _projectiles;

    /// <param name="projectiles">The game's bullet templates.</param>
    public BallisticRange(Projectiles projectiles) => _projectiles = projectiles;

    /// <summary>Where a bullet crossed each distance: its position and the seconds it took.</summary>
    public sealed record Flight(Vector3[] Points, float[] Times);

    /// <summary>The card of gun <paramref name="gun"/> with a wind of <paramref name="crosswind"/> m/s² blowing to the right; made once, then kept.</summary>
    public RangeCard CardFor(int gun, float crosswind)
    {
        lock (CardsLock)
        {
            if (Cards.TryGetValue((gun, crosswind), out var kept)) return kept;
        }
        var card = Compute(gun, crosswind);
        lock (CardsLock) Cards[(gun, crosswind)] = card;
        return card;
    }

    /// <summary>True when the card of this gun and wind has been worked out already.</summary>
    public static bool IsKept(int gun, float crosswind)
    {
        lock (CardsLock) return Cards.ContainsKey((gun, crosswind));
    }

    private RangeCard Compute(int gun, float crosswind)
    {
        var design = GunCatalog.Get(gun);
        var rows = new RangeRow[Distances.Length];
        var plain = Fly(design, crosswind, Vector2.Zero);
        for (int i = 0; i < Distances.Length; i++)
        {
            float d = Distances[i];
            var p = plain.Points[i];
            float drop = Muzzle.Y - p.Y, drift = p.X - Muzzle.X;
            // A first guess from the angle a click turns the shot by, then the range says which is best.
            int up = (int)MathF.Round(drop / (d * ClickPerMetre));
            int right = (int)MathF.Round(-drift / (d * ClickPerMetre));
            (up, right) = Best(design, crosswind, i, up, right);
            rows[i] = new RangeRow(d, drop, drift, plain.Times[i], up, right);
        }
        return new RangeCard(gun, crosswind, rows);
    }

    private (int Up, int Right) Best(GunDesign design, float crosswind, int row, int up, int right)
    {
        float Miss(int u, int r)
        {
            var p = Fly(design, crosswind, new Vector2(r, u)).Points[row];
            return new Vector2(p.X - Muzzle.X, p.Y - Muzzle.Y).Length();
        }
        if (up == 0 && right == 0) return (0, 0);
        float best = Miss(up, right);
        foreach (int du in new[] { -1, 1 })
        {
            float m = Miss(up + du, right);
            if (m < best)
            {
                best = m;
                up += du;
                break;
            }
        }
        foreach (int dr in new[] { -1, 1 })
        {
            float m = Miss(up, right + dr);
            if (m < best)
            {
                best = m;
                right += dr;
                break;
            }
        }
        return (up, right);
    }

    /// <summary>
    /// Fires <paramref name="design"/> once on an empty range with its zeroing at <paramref name="clicks"/>
    /// (right, up) and tells where the bullet crossed each of <see cref="Distances"/>. The range is a game
    /// of its own: nothing of the running game's sees it.
    /// </summary>
    public Flight Fly(GunDesign design, float crosswind, Vector2 clicks)
    {
        Flight? flight = null;
        // A session begun inside this call ends with it: the caller's game keeps its own statics.
        var context = ExecutionContext.Capture();
        if (context is null) flight = FlyInSession(design, crosswind, clicks);
        else ExecutionContext.Run(context, _ => flight = FlyInSession(design, crosswind, clicks), null);
        return flight!;
    }

    private Flight FlyInSession(GunDesign design, float crosswind, Vector2 clicks)
    {
        var runtime = new GameRuntime(new RuntimeOptions { Seed = 1 });
        GameSession.Begin(runtime);
        var host = new HeadlessHost(runtime, FrameDelta);
        Gun gun;
        using (runtime.Building())
        {
            var env = runtime.CreateObject("Environment");
            env.Add<AS_Environment>().WindSpeed = new Vector3(crosswind, 0f, 0f);
            env.Add<AS_SniperManager>();
            var eye = runtime.CreateObject("Range Eye");
            eye.Position = Muzzle;
            eye.Rotation = Rotations.LookRotation(Rotations.Forward);
            var camera = eye.Add<Camera>();
            gun = runtime.CreateObject("Range Gun", eye).Add<Gun>();
            gun.NormalCamera = camera;
            gun.Bullets = _projectiles.Bullet(design);
            gun.Spread = 0;
            gun.Offset = clicks;
            gun.timefire = -1000f;
        }
        host.Step();
        gun.Shoot();
        var bullet = runtime.FindFirst<AS_Bullet>();
        var points = new Vector3[Distances.Length];
        var times = new float[Distances.Length];
        if (bullet is null) return new Flight(points, times);
        var obj = bullet.Owner;
        var last = obj.Position;
        double lastTime = runtime.Clock.PhysicsTime;
        double start = lastTime;
        int next = 0;
        float far = Distances[^1];
        for (int frame = 0; frame < 60 * 10 && next < Distances.Length && obj.Exists; frame++)
        {
            host.Step();
            if (!obj.Exists) break;
            var now = obj.Position;
            double nowTime = runtime.Clock.PhysicsTime;
            while (next < Distances.Length && now.Z >= Distances[next] && now.Z > last.Z)
            {
                float k = (Distances[next] - last.Z) / (now.Z - last.Z);
                points[next] = Vector3.Lerp(last, now, k);
                times[next] = (float)(lastTime + (nowTime - lastTime) * k - start);
                next++;
            }
            if (now != last)
            {
                last = now;
                lastTime = nowTime;
            }
            if (now.Z > far) break;
        }
        return new Flight(points, times);
    }
}
