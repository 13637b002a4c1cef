namespace Savanna.Runtime;

/// <summary>
/// Where each of the runtime's systems takes its steps of the frame, among the others. Systems are made
/// on first use, but their place is this list's, never the order a scene happened to touch them in.
/// </summary>
internal enum SystemOrder
{
    /// <summary>The platform's events (the ad network's) come first, so what the interface asks of it this frame is answered in a later one.</summary>
    Services,

    /// <summary>Devices are polled into the input kit before anything reads it.</summary>
    Input,

    /// <summary>The interface reads this frame's pointer and keys.</summary>
    Interface,

    /// <summary>The physics world moves after the behaviours' physics hooks.</summary>
    Physics,

    /// <summary>Animation poses the models after the frame hooks have chosen their clips.</summary>
    Animation,

    /// <summary>Agents walk their paths.</summary>
    Navigation,

    /// <summary>Eased moves of objects.</summary>
    Tweens,

    /// <summary>Sounds follow their sources once the late hooks have placed them.</summary>
    Audio,
}

public sealed partial class GameRuntime
{
    /// <summary>One of the points of the frame where every system takes a step, and its name for the journal.</summary>
    private sealed record SystemStep(string Name, Action<IRuntimeSystem, float> Take);

    private static readonly SystemStep BeginStep = new("begin", static (s, _) => s.BeginFrame());
    private static readonly SystemStep PhysicsStepOfSystems = new("physics", static (s, step) => s.PhysicsStep(step));
    private static readonly SystemStep AfterFrameStep = new("after frame", static (s, _) => s.AfterFrame());
    private static readonly SystemStep LateStep = new("late", static (s, _) => s.LateFrame());
    private static readonly SystemStep EndStep = new("end", static (s, _) => s.EndFrame());

    private readonly List<(IRuntimeSystem System, SystemOrder Order)> _systemList = new();
    private IRuntimeSystem[] _systems = [];

    /// <summary>Told of each system step as it runs ("begin", "physics", "after frame", "late", "end"); for the frame-order test.</summary>
    internal Action<IRuntimeSystem, string>? SystemJournal { get; set; }

    /// <summary>The systems in the order the frame steps them.</summary>
    internal IReadOnlyList<IRuntimeSystem> Systems => _systems;

    /// <summary>Adds a system to the frame at its declared place; systems of one place keep the order they were added in.</summary>
    internal void AddSystem(IRuntimeSystem system, SystemOrder order)
    {
        int at = _systemList.Count;
        while (at > 0 && _systemList[at - 1].Order > order) at--;
        _systemList.Insert(at, (system, order));
        var systems = new IRuntimeSystem[_systemList.Count];
        for (int i = 0; i < systems.Length; i++) systems[i] = _systemList[i].System;
        // A system made while a step runs joins from the next step on.
        _systems = systems;
    }

    private void RunSystems(SystemStep step, float physicsStep = 0f)
    {
        var systems = _systems;
        var journal = SystemJournal;
        for (int i = 0; i < systems.Length; i++)
        {
            step.Take(systems[i], physicsStep);
            journal?.Invoke(systems[i], step.Name);
        }
    }
}
