using BenchmarkDotNet.Attributes;
using Savanna.Game.player;

namespace Savanna.Bench;

/// <summary>
/// The level frame of <see cref="LevelFrameBench"/> (40 animals, 20 bullets in flight, no tracers) at
/// rest, against the same frame with an action running: the action camera has taken the view and
/// rides behind one of the bullets as the follow preset does, with its wall test every physics step.
/// The ride runs at normal speed so both frames step physics equally often; slow motion only makes a
/// frame cheaper. Goal: the action adds little to the level frame and allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class ActionFrameBench
{
    private readonly LevelFrameBench _level = new() { Bullets = 20, Tracers = false };

    [GlobalSetup(Target = nameof(Resting))]
    public void SetupResting() => _level.Setup();

    [GlobalSetup(Target = nameof(Following))]
    public void SetupFollowing()
    {
        _level.Setup();
        StartRide(_level);
        for (int i = 0; i < 600; i++) _level.Frame();
    }

    /// <summary>Takes the view and follows the first bullet for as long as the bench runs.</summary>
    internal static void StartRide(LevelFrameBench level)
    {
        var cam = AS_SniperKit.ActionCam!;
        var bullet = level.InFlight[0].Owner;
        cam.ObjectLookAt = bullet;
        cam.Follow = true;
        cam.ActionBullet(float.MaxValue);
        cam.LengthMult = 1e-10f;
        cam.CameraOffset = bullet.Right - bullet.Forward;
        cam.SetPosition(bullet.Position + cam.CameraOffset, false);
    }

    [Benchmark(Baseline = true, Description = "level frame, action camera resting")]
    public void Resting() => _level.Frame();

    [Benchmark(Description = "level frame, action camera riding with a bullet")]
    public void Following() => _level.Frame();
}
