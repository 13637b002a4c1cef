using System.Diagnostics;
using System.Globalization;

namespace Savanna.Bench;

/// <summary>
/// <c>--crowd-rounds ANIMALS ROUNDS FRAMES</c>: the crowd bench's level frame over many rounds of FRAMES
/// frames, each round's mean wall time and the main thread's own processor time per frame, so a frame
/// that grows as the herd lives on shows as a rising column, and time lost to other processes on a busy
/// machine shows as the gap between the two.
/// </summary>
internal static class CrowdRounds
{
    public static bool TryRun(string[] args)
    {
        if (Open(args, "--crowd-rounds") is not ({ } bench, var rounds, var frames)) return false;
        int animals = bench.Animals;
        for (int i = 0; i < 300; i++) bench.Frame();
        for (int round = 0; round < rounds; round++)
        {
            double cpu = ThreadSeconds();
            var watch = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) bench.Frame();
            watch.Stop();
            cpu = ThreadSeconds() - cpu;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"crowd{animals} round {round}: {watch.Elapsed.TotalMilliseconds * 1000.0 / frames:F1} us/frame wall, {cpu * 1e6 / frames:F1} us/frame on the thread"));
        }
        return true;
    }

    /// <summary>
    /// The crowd bench set up as <c>FLAG ANIMALS ROUNDS FRAMES</c> asks (320 animals, 10 rounds of 4000
    /// frames when left out), with the rounds and frames; null without the flag.
    /// </summary>
    internal static (CrowdBench Bench, int Rounds, int Frames)? Open(string[] args, string flag)
    {
        int at = Array.IndexOf(args, flag);
        if (at < 0) return null;
        var bench = new CrowdBench { Animals = Arg(args, at + 1, 320) };
        bench.Setup();
        return (bench, Arg(args, at + 2, 10), Arg(args, at + 3, 4000));
    }

    private static int Arg(string[] args, int at, int fallback) =>
        at < args.Length && int.TryParse(args[at], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : fallback;

    // The processor time this thread has used, seconds, from the kernel's scheduler figures; NaN where
    // they cannot be read.
    internal static double ThreadSeconds()
    {
        try
        {
            var text = File.ReadAllText("/proc/thread-self/schedstat");
            int end = text.IndexOf(' ', StringComparison.Ordinal);
            return long.TryParse(end > 0 ? text[..end] : text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long ns) ? ns * 1e-9 : double.NaN;
        }
        catch (IOException)
        {
            return double.NaN;
        }
        catch (UnauthorizedAccessException)
        {
            return double.NaN;
        }
    }
}
