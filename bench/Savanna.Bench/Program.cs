using BenchmarkDotNet.Running;

namespace Savanna.Bench;

/// <summary>Runs the benchmarks named on the command line, e.g. <c>--filter *Frame*</c>; see README.</summary>
public static class Program
{
    public static void Main(string[] args)
    {
        if (SoundExport.TryRun(args) || FrameTimer.TryRun(args) || CrowdProbe.TryRun(args) || CrowdRounds.TryRun(args) || CrowdRatio.TryRun(args) || Soak.TryRun(args)) return;
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
