using BenchmarkDotNet.Attributes;
using Savanna.Runtime;

namespace Savanna.Bench;

/// <summary>
/// The runtime's own cost per frame: 1 000 behaviours with a trivial frame step, 100 pending scheduled
/// calls and 50 running routines. Goal: no allocation per frame, well under 100 ns per behaviour.
/// </summary>
[MemoryDiagnoser]
public class RuntimeFrameBench
{
    private sealed class Spinner : Behaviour
    {
        public float Angle;

        protected internal override void Frame() => Angle += Clock.Delta;

        public void NeverDue() => Angle = -1f;

        public IEnumerator<Wait> Ticks()
        {
            while (true)
            {
                Angle += 1f;
                yield return Angle % 2f < 1f ? Wait.NextFrame : Wait.Seconds(0.01f);
            }
        }
    }

    private HeadlessHost _host = null!;

    [Params(1000)]
    public int Behaviours { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new RuntimeOptions { Seed = 1, Log = new GameLog(0) });
        var rt = _host.Runtime;
        for (int i = 0; i < Behaviours; i++)
        {
            var s = rt.CreateObject("spinner" + i).Add<Spinner>();
            if (i < 100) s.CallLater(nameof(Spinner.NeverDue), 1e9f);
            if (i < 50) s.StartRoutine(nameof(Spinner.Ticks));
        }
        _host.RunFrames(10);
    }

    [Benchmark(Description = "one frame: 1000 behaviours, 100 pending calls, 50 routines")]
    public void Frame() => _host.Step();
}
