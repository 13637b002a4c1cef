using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Savanna.Game.wildlife;
using Savanna.Runtime.Physics;

namespace Savanna.Bench;

/// <summary>
/// <c>--crowd-probe ANIMALS ROUNDS FRAMES</c>: the crowd bench's level frame round after round, with what
/// the animals' moves did in each round (per move: tree nodes opened, how far it looked, colliders found
/// and met, sweeps, exact tests and of them those against shapes other than walkers, push-outs) and how the herd stands at its end (fall speeds kept, runners
/// that barely move, animals touching others). It tells a frame that grows with time from one that is
/// merely slow, and which of the moves' steps grows.
/// </summary>
internal static class CrowdProbe
{
    public static bool TryRun(string[] args)
    {
        if (CrowdRounds.Open(args, "--crowd-probe") is not ({ } bench, var rounds, var frames)) return false;
        var runtime = bench.Host.Runtime;
        var physics = runtime.Physics;
        var wanderers = runtime.FindAll<Enemy>();
        for (int round = 0; round < rounds; round++)
        {
            physics.Counts = default;
            physics.Tree.Visits = 0;
            physics.Tree.Reinserts = 0;
            physics.PartsTree.Reinserts = 0;
            physics.FollowerFlushes = 0;
            var watch = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) bench.Frame();
            watch.Stop();
            var c = physics.Counts;
            double m = Math.Max(1, c.Moves);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"round {round}: {watch.Elapsed.TotalMilliseconds * 1000.0 / frames:F0} us/frame | zones followed from records {physics.FollowerCount} (records dropped {physics.FollowerFlushes} times) | put back per frame {physics.Tree.Reinserts / (double)frames:F1} + parts {physics.PartsTree.Reinserts / (double)frames:F1} | per move: nodes {physics.Tree.Visits / m:F1} reach {c.Reach / m:F2} m found {c.Found / m:F1} met {c.Kept / m:F1} sweeps {c.Sweeps / m:F2} tests {c.Tests / m:F2} (shapes {c.ShapeTests / m:F2}) pushes {c.Pushes / m:F2} at rest {c.Resting / m:F2} | {Herd(wanderers)}"));
        }
        return true;
    }

    private static string Herd(List<Enemy> wanderers)
    {
        float slowest = 0f;
        int falling = 0, stuck = 0, touching = 0, crowded = 0;
        foreach (var e in wanderers)
        {
            var body = e.characterController!;
            slowest = MathF.Min(slowest, e.fallvelocity);
            if (e.fallvelocity < -0.5f) falling++;
            int near = 0;
            foreach (var o in wanderers)
            {
                if (o == e) continue;
                var d = o.Owner.Position - e.Owner.Position;
                if (new Vector2(d.X, d.Z).Length() < body.Radius + o.characterController!.Radius + 0.1f) near++;
            }
            if (near > 0) touching++;
            if (near >= 3) crowded++;
            var v = body.Velocity;
            if (e.state == Enemy.RunState && new Vector2(v.X, v.Z).Length() < 0.3f * e.Speed && (body.Collisions & CollisionSides.Sides) != 0) stuck++;
        }
        return string.Create(CultureInfo.InvariantCulture,
            $"{wanderers.Count} wanderers: {falling} keep a fall speed (fastest {slowest:F0}), {stuck} runners held up, {touching} touch another, {crowded} touch three or more");
    }
}
