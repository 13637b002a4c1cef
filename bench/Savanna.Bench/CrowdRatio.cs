using System.Globalization;

namespace Savanna.Bench;

/// <summary>
/// <c>--crowd-ratio SMALL LARGE ROUNDS FRAMES</c>: the crowd bench with SMALL animals (40 when left out)
/// and with LARGE (320) in one process, each game on a thread of its own, taking turns: a round runs
/// FRAMES frames (400) of the small herd, then as many of the large one. Each round prints both frames'
/// processor time on their thread and their ratio, and the end prints the median ratio. On a shared
/// machine the speed of memory swings by half within seconds; frames timed side by side this way meet
/// the same swings, so their ratio holds where two separate launches minutes apart don't agree.
/// </summary>
internal static class CrowdRatio
{
    public static bool TryRun(string[] args)
    {
        int at = Array.IndexOf(args, "--crowd-ratio");
        if (at < 0) return false;
        int small = Arg(args, at + 1, 40), large = Arg(args, at + 2, 320);
        int rounds = Arg(args, at + 3, 12), frames = Arg(args, at + 4, 400);
        using var a = new Turns(small);
        using var b = new Turns(large);
        a.Run(300);
        b.Run(300);
        var ratios = new List<double>();
        for (int round = 0; round < rounds; round++)
        {
            double ta = a.Run(frames) * 1e6 / frames;
            double tb = b.Run(frames) * 1e6 / frames;
            ratios.Add(tb / ta);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"round {round}: crowd{small} {ta:F1} us, crowd{large} {tb:F1} us on the thread, ratio {tb / ta:F2}"));
        }
        ratios.Sort();
        double median = ratios.Count == 0 ? double.NaN
            : ratios.Count % 2 == 1 ? ratios[ratios.Count / 2] : 0.5 * (ratios[ratios.Count / 2 - 1] + ratios[ratios.Count / 2]);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"crowd{large} / crowd{small}: median {median:F2}, lowest {ratios[0]:F2}, highest {ratios[^1]:F2} over {ratios.Count} rounds"));
        return true;
    }

    private static int Arg(string[] args, int at, int fallback) =>
        at < args.Length && int.TryParse(args[at], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : fallback;

    /// <summary>
    /// One crowd bench on its own thread, so its game's session (kept per flow) stays apart from the
    /// other's; it runs frames only when asked, and says how much processor time they took.
    /// </summary>
    private sealed class Turns : IDisposable
    {
        private readonly Thread _thread;
        private readonly SemaphoreSlim _go = new(0);
        private readonly SemaphoreSlim _done = new(0);
        private int _frames;
        private double _seconds;
        private Exception? _failure;

        public Turns(int animals)
        {
            _thread = new Thread(() => Loop(animals)) { IsBackground = true, Name = $"crowd{animals}" };
            _thread.UnsafeStart();
            _done.Wait();
            if (_failure is not null) throw new InvalidOperationException($"crowd{animals} could not be set up", _failure);
        }

        /// <summary>Runs <paramref name="frames"/> frames on the bench's thread; the thread's processor seconds they took.</summary>
        public double Run(int frames)
        {
            _frames = frames;
            _go.Release();
            _done.Wait();
            if (_failure is not null) throw new InvalidOperationException("a crowd frame failed", _failure);
            return _seconds;
        }

        private void Loop(int animals)
        {
            CrowdBench bench;
            try
            {
                bench = new CrowdBench { Animals = animals };
                bench.Setup();
            }
            catch (Exception e)
            {
                _failure = e;
                _done.Release();
                return;
            }
            _done.Release();
            while (true)
            {
                _go.Wait();
                if (_frames < 0) return;
                try
                {
                    double start = CrowdRounds.ThreadSeconds();
                    for (int i = 0; i < _frames; i++) bench.Frame();
                    _seconds = CrowdRounds.ThreadSeconds() - start;
                }
                catch (Exception e)
                {
                    _failure = e;
                }
                _done.Release();
            }
        }

        public void Dispose()
        {
            _frames = -1;
            _go.Release();
            _thread.Join();
            _go.Dispose();
            _done.Dispose();
        }
    }
}
