using System.Diagnostics;
using System.Numerics;
using Savanna.Game.wildlife;

namespace Savanna.Bench;

internal static class CrowdProbe
{
    public static bool TryRun(string[] args)
    {
        int at = Array.IndexOf(args, "--crowd-probe");
        if (at < 0) return false;
        int animals = int.Parse(args[at + 1]);
        int rounds = int.Parse(args[at + 2]);
        int frames = int.Parse(args[at + 3]);
        var bench = new CrowdBench { Animals = animals };
        bench.Setup();
        var runtime = bench.Host.Runtime;
        var physics = runtime.Physics;
        var enemies = runtime.FindAll<Enemy>();
        for (int round = 0; round < rounds; round++)
        {
            physics.Counts = default;
            physics.Tree.Visits = 0;
            physics.Tree.Reinserts = 0;
            physics.PartsTree.Reinserts = 0;
            var watch = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) bench.Frame();
            watch.Stop();
            var c = physics.Counts;
            double m = Math.Max(1, c.Moves);
            float minFv = 0f, sumFv = 0f;
            int falling = 0, airborne = 0, slow = 0;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            int touching = 0, crowded = 0, stuckSides = 0, stuckTouch = 0;
            foreach (var e in enemies)
            {
                int near = 0;
                var cb = e.characterController!;
                foreach (var o in enemies)
                {
                    if (o == e) continue;
                    var ob = o.characterController!;
                    var d = o.Owner.Position - e.Owner.Position;
                    d.Y = 0;
                    if (d.Length() < cb.Radius + ob.Radius + 0.1f) near++;
                }
                if (near > 0) touching++;
                if (near >= 3) crowded++;
                var v0 = cb.Velocity;
                if (e.state == Enemy.RunState && new Vector2(v0.X, v0.Z).Length() < 0.3f * e.Speed)
                {
                    if ((cb.Collisions & Savanna.Runtime.Physics.CollisionSides.Sides) != 0) stuckSides++;
                    if (near > 0) stuckTouch++;
                }
                minFv = MathF.Min(minFv, e.fallvelocity);
                sumFv += e.fallvelocity;
                if (e.fallvelocity < -0.5f) falling++;
                if (!e.isGrounded) airborne++;
                var v = e.characterController!.Velocity;
                if (e.state == Enemy.RunState && new Vector2(v.X, v.Z).Length() < 0.3f * e.Speed) slow++;
                min = Vector3.Min(min, e.Owner.Position);
                max = Vector3.Max(max, e.Owner.Position);
            }
            Console.WriteLine($"round {round}: {watch.Elapsed.TotalMilliseconds * 1000.0 / frames:F0} us/frame | reinserts per frame {physics.Tree.Reinserts / (double)frames:F1} + parts {physics.PartsTree.Reinserts / (double)frames:F1}, leaves {physics.Tree.Count} + {physics.PartsTree.Count} | per move: visits {physics.Tree.Visits / m:F1} reach {c.Reach / m:F2} found {c.Found / m:F1} kept {c.Kept / m:F1} sweeps {c.Sweeps / m:F2} tests {c.Tests / m:F2} pushes {c.Pushes / m:F2} regathers {c.Regathers / m:F3} | fv mean {sumFv / enemies.Count:F1} min {minFv:F1} falling {falling} airborne {airborne} runners-stuck {slow} (sides {stuckSides}, touching {stuckTouch}) touching {touching} crowded {crowded} | spread {min.X:F0}..{max.X:F0} x {min.Z:F0}..{max.Z:F0}");
        }
        return true;
    }
}
