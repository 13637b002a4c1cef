using System.Numerics;
using BenchmarkDotNet.Attributes;
using Savanna.Game;
using Savanna.Game.player;
using Savanna.Runtime;
using Savanna.Runtime.Input;

namespace Savanna.Bench;

/// <summary>
/// What the player's controller reads from the input kit in one frame, every named input of a level
/// through the binding table, with a few keys, a pad button and the sticks held. Goal: a small part of a
/// microsecond, no allocation.
/// </summary>
[MemoryDiagnoser]
public class InputBench
{
    private InputKit _input = null!;

    [GlobalSetup]
    public void Setup()
    {
        var host = new HeadlessHost(new RuntimeOptions { Seed = 1, Log = new GameLog(0) });
        GameSession.Begin(host.Runtime);
        var device = new ScriptedInputDevice { LeftStick = new Vector2(0.3f, 0.8f), RightStick = new Vector2(-0.2f, 0.1f), PadConnected = true };
        device.Hold(KeyCode.W);
        device.Hold(KeyCode.LeftShift);
        device.Hold(PadButton.DpadUp);
        host.Runtime.Input.Device = device;
        host.Step();
        _input = host.Runtime.Input;
    }

    [Benchmark(Description = "the level controller's reads of one frame")]
    public float Reads()
    {
        var input = _input;
        float sum = input.GetAxis("Mouse X") + input.GetAxis("Mouse Y") + input.GetAxis("Horizontal") + input.GetAxis("Vertical");
        int held = (input.GetButton("Jump") ? 1 : 0) + (input.GetButton(PlayerControls.HoldBreath) ? 1 : 0) + (input.GetButton("Fire1") ? 1 : 0)
            + (input.GetButtonDown("Fire2") ? 1 : 0) + (input.GetButtonDown(PlayerControls.Reload) ? 1 : 0) + (input.GetButtonDown(PlayerControls.NextGun) ? 1 : 0)
            + (input.GetButtonDown(PlayerControls.ZeroLower) ? 1 : 0) + (input.GetButtonDown(PlayerControls.ZeroHigher) ? 1 : 0)
            + (input.GetButtonDown(PlayerControls.ZeroLeft) ? 1 : 0) + (input.GetButtonDown(PlayerControls.ZeroRight) ? 1 : 0)
            + (input.GetButtonDown(PlayerControls.Pause) ? 1 : 0);
        return sum + held + input.GetSteps(PlayerControls.Zoom);
    }
}
