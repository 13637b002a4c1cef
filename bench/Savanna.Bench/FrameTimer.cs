using System.Diagnostics;

namespace Savanna.Bench;

/// <summary>
/// <c>--time-frames herd|pride|fire|level|tracers|crowd40..crowd320|action|recording|navigation|prediction|rays|tweens|drawlist [FRAMES]</c>: runs one of the benches'
/// scenes for FRAMES frames (3000 by default; for the ray benches a frame is one prediction or a thousand
/// casts) outside BenchmarkDotNet and prints the mean time and the bytes allocated per
/// frame. Quick to run, and a steady process to attach a sampling profiler to.
/// </summary>
internal static class FrameTimer
{
    public static bool TryRun(string[] args)
    {
        int at = Array.IndexOf(args, "--time-frames");
        if (at < 0) return false;
        string which = at + 1 < args.Length ? args[at + 1] : "herd";
        int frames = at + 2 < args.Length && int.TryParse(args[at + 2], out int n) ? n : 3000;
        Action frame;
        switch (which)
        {
            case "herd":
            {
                var bench = new WildlifeBench();
                bench.Setup();
                frame = bench.Herd;
                break;
            }
            case "pride":
            {
                var bench = new WildlifeBench();
                bench.Setup();
                frame = bench.Pride;
                break;
            }
            case "fire":
            {
                var bench = new WildlifeBench();
                bench.Setup();
                frame = bench.HerdUnderFire;
                break;
            }
            case "prediction":
            {
                var bench = new PredictionBench();
                bench.Setup();
                frame = () => bench.Prediction();
                break;
            }
            case "rays":
            {
                // A thousand nearest casts through the 1 000-collider scene of the ray-cast bench.
                var bench = new RaycastBench { Colliders = 1_000 };
                bench.Setup();
                frame = () =>
                {
                    for (int i = 0; i < 1000; i++) bench.Nearest();
                };
                break;
            }
            case "action":
            {
                // The level frame with the action camera riding behind a bullet.
                var bench = new LevelFrameBench { Bullets = 20, Tracers = false };
                bench.Setup();
                ActionFrameBench.StartRide(bench);
                frame = bench.Frame;
                break;
            }
            case "recording":
            {
                // The level frame while the shot recorder records a bullet and an animal.
                var bench = new RecordingFrameBench();
                bench.Setup(recording: true);
                frame = bench.Frame;
                break;
            }
            case "level":
            {
                var bench = new LevelFrameBench { Bullets = 20, Tracers = false };
                bench.Setup();
                frame = bench.Frame;
                break;
            }
            case "tracers":
            {
                // The level frame with every bullet leaving its stretches of tracer.
                var bench = new LevelFrameBench { Bullets = 20, Tracers = true };
                bench.Setup();
                frame = bench.Frame;
                break;
            }
            case "crowd40":
            case "crowd80":
            case "crowd160":
            case "crowd320":
            {
                var bench = new CrowdBench { Animals = int.Parse(which["crowd".Length..], System.Globalization.CultureInfo.InvariantCulture) };
                bench.Setup();
                frame = bench.Frame;
                break;
            }
            case "navigation":
            {
                var bench = new NavigationBench();
                bench.Setup();
                frame = bench.Frame;
                break;
            }
            case "tweens":
            {
                var bench = new TweenBench { Moves = 200 };
                bench.Setup();
                frame = bench.Frame;
                break;
            }
            case "drawlist":
            {
                var bench = new DrawListBench { Scene = "level" };
                bench.Setup();
                frame = () => bench.Build();
                break;
            }
            default:
                Console.Error.WriteLine($"unknown scene '{which}': herd, pride, fire, level, tracers, crowd40 to crowd320, action, recording, navigation, prediction, rays, tweens or drawlist");
                return true;
        }
        for (int i = 0; i < 300; i++) frame();
        for (int round = 0; round < 3; round++)
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) frame();
            watch.Stop();
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            Console.WriteLine($"{which}: {watch.Elapsed.TotalMilliseconds * 1000.0 / frames:F1} us/frame, {(double)bytes / frames:F1} B/frame over {frames} frames");
        }
        return true;
    }
}
