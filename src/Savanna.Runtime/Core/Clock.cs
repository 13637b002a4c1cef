namespace Savanna.Runtime;

/// <summary>
/// The one clock of a runtime. Game time runs at <see cref="TimeScale"/>; real time does not.
/// Inside a physics step, <see cref="GameTime"/> and <see cref="Delta"/> report the physics clock.
/// </summary>
public sealed class Clock
{
    private float _timeScale = 1f;
    private float _physicsStep = DefaultPhysicsStep;
    private float _maxDelta = 1f / 3f;
    private double _gameTime;
    private double _physicsTime;
    private double _realTime;
    private float _delta;
    private float _unscaledDelta;

    /// <summary>The physics step length a runtime starts with, in seconds.</summary>
    public const float DefaultPhysicsStep = 0.02f;

    /// <summary>The most physics steps one frame may run; the rest of a long frame is dropped.</summary>
    public const int MaxPhysicsStepsPerFrame = 20;

    /// <summary>The fastest game time may run against real time; a larger scale is taken as this.</summary>
    public const float MaxTimeScale = 100f;

    /// <summary>
    /// Scale of game time against real time; 1 by default, 0 freezes game time. Clamped to 0 to
    /// <see cref="MaxTimeScale"/>, since a frame at a huge scale would drop nearly all of its physics
    /// steps; values that are not numbers are ignored.
    /// </summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!float.IsNaN(value)) _timeScale = Math.Clamp(value, 0f, MaxTimeScale);
        }
    }

    /// <summary>Seconds of game time since the runtime started (the physics clock inside a physics step).</summary>
    public float GameTime => (float)(InPhysicsStep ? _physicsTime : _gameTime);

    /// <summary>Game time in double precision, for schedulers.</summary>
    public double GameTimeExact => InPhysicsStep ? _physicsTime : _gameTime;

    /// <summary>Seconds of game time simulated by physics steps so far.</summary>
    public float PhysicsTime => (float)_physicsTime;

    /// <summary>Seconds of real time since the runtime started, unaffected by the time scale.</summary>
    public float RealTime => (float)_realTime;

    /// <summary>Real time in double precision.</summary>
    public double RealTimeExact => _realTime;

    /// <summary>Game-time length of this frame in seconds (the physics step inside a physics step).</summary>
    public float Delta => InPhysicsStep ? _physicsStep : _delta;

    /// <summary>Real length of this frame in seconds, clamped to <see cref="MaxDelta"/>.</summary>
    public float UnscaledDelta => _unscaledDelta;

    /// <summary>Length of one physics step in game seconds; 0.02 by default. Behaviours may change it.</summary>
    public float PhysicsStep
    {
        get => _physicsStep;
        set
        {
            if (float.IsFinite(value) && value > 0f) _physicsStep = MathF.Max(value, 1e-5f);
        }
    }

    /// <summary>The longest real frame the clock accepts, in seconds; longer frames count as this long.</summary>
    public float MaxDelta
    {
        get => _maxDelta;
        set
        {
            if (float.IsFinite(value) && value > 0f) _maxDelta = value;
        }
    }

    /// <summary>Frames begun since the runtime started; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Frames per second the host should pace to; 0 or less means as fast as it can.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>True while physics steps are running.</summary>
    public bool InPhysicsStep { get; internal set; }

    internal double PhysicsAccumulator;

    internal void BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f) realDelta = 0f;
        _unscaledDelta = MathF.Min(realDelta, _maxDelta);
        _delta = _unscaledDelta * _timeScale;
        _realTime += _unscaledDelta;
        _gameTime += _delta;
        PhysicsAccumulator += _delta;
        FrameCount++;
    }

    internal void AdvancePhysics() => _physicsTime += _physicsStep;
}
