using System.Numerics;
using BenchmarkDotNet.Attributes;
using Savanna.Runtime;
using Savanna.Runtime.Tween;

namespace Savanna.Bench;

/// <summary>
/// The tween engine's cost per frame: 200 objects always on the move, over every ease curve, half in
/// local and half in world coordinates, a quarter in real time, a few ending and starting again each
/// frame from their completion call. Goal: no allocation per frame.
/// </summary>
[MemoryDiagnoser]
public class TweenBench
{
    private sealed class Shuttle : Behaviour
    {
        public int Index;
        private bool _out;

        public void Go()
        {
            _out = !_out;
            var target = _out ? new Vector3(Index, 3f, 10f) : new Vector3(Index, 0f, 0f);
            Runtime.Tweens.MoveTo(Owner, target, time: 0.5f + Index % 7 * 0.1f, delay: Index % 3 * 0.05f, isLocal: Index % 2 == 0,
                ignoreTimeScale: Index % 4 == 0, easeType: (Ease)(Index % 31), onComplete: nameof(Go));
        }
    }

    private HeadlessHost _host = null!;

    [Params(200)]
    public int Moves { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new RuntimeOptions { Seed = 1, Log = new GameLog(0) });
        var rt = _host.Runtime;
        rt.Clock.TimeScale = 0.5f;
        for (int i = 0; i < Moves; i++)
        {
            var s = rt.CreateObject("shuttle" + i).Add<Shuttle>();
            s.Index = i;
            s.Go();
        }
        // Every list grows to its size and every completion is looked up once.
        _host.RunFrames(600);
    }

    [Benchmark(Description = "one frame: 200 objects moving along ease curves, some ending and starting again")]
    public void Frame() => _host.Step();
}
