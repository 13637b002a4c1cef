using BenchmarkDotNet.Attributes;
using Savanna.Game.actioncam;
using Savanna.Game.levelflow;
using Savanna.Game.player;
using Savanna.Game.wildlife;

namespace Savanna.Bench;

/// <summary>
/// The level frame of <see cref="LevelFrameBench"/> (40 animals, 20 bullets in flight, no tracers) with
/// the shot recorder idle, against the same frame while it records a shot: one of the bullets, the
/// player's view, the action camera and an animal with every part of its model, sampled thirty times a
/// second. A recording that fills its buffers is begun again at once, so the whole run records.
/// Goal: recording adds little to the level frame and allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class RecordingFrameBench
{
    private readonly LevelFrameBench _level = new() { Bullets = 20, Tracers = false };
    private ShotRecorder _recorder = null!;
    private Gun _gun = null!;
    private DamageManager _animal = null!;
    private bool _recording;

    [GlobalSetup(Target = nameof(Idle))]
    public void SetupIdle() => Setup(recording: false);

    [GlobalSetup(Target = nameof(Recording))]
    public void SetupRecording() => Setup(recording: true);

    internal void Setup(bool recording)
    {
        _level.Setup();
        var runtime = _level.Host.Runtime;
        _recorder = runtime.FindFirst<ShotRecorder>()!;
        _gun = GAmeManager.GameInstance!.Player!.Find<GunHanddle>()!.CurrentGun!;
        _animal = runtime.FindAll<DamageManager>().First(d => !d.IsPlayer);
        _recording = recording;
        for (int i = 0; i < 600; i++) Frame();
    }

    /// <summary>One level frame, the recording begun again whenever it has filled up.</summary>
    internal void Frame()
    {
        if (_recording && !_recorder.IsRecording) _recorder.Begin(_gun, _level.InFlight[0].Owner, _animal);
        _level.Frame();
    }

    [Benchmark(Baseline = true, Description = "level frame, shot recorder idle")]
    public void Idle() => Frame();

    [Benchmark(Description = "level frame, a shot being recorded")]
    public void Recording() => Frame();
}
