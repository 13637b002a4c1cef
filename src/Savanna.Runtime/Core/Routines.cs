/*
 * Keeps a list of running iterators and moves each one forward when the clock reaches the time or
 * frame its last wait named. Starting a routine takes its first step at once, inside the caller;
 * after that the runtime's RunDue call steps it once per frame at most. Stopping only sets a flag,
 * which the counts and RunDue respect, and RunDue drops flagged entries after its loop.
 */
namespace Savanna.Runtime;

/// <summary>
/// Resumable routines: iterators of <see cref="Wait"/> that run a step at start and then one step each
/// time their wait is over, in step 5 of the frame after the scheduled calls. A routine ends when its
/// iterator ends, when it is stopped, when its object becomes inactive or when its behaviour is destroyed.
/// </summary>
public sealed class Routines
{
    private sealed class Routine
    {
        public required Behaviour Owner;
        public required IEnumerator<Wait> Steps;
        public string? Name;
        /// <summary>
        /// Decides which resume field counts: ResumeAt for the two timed kinds, each on its own
        /// clock, and ResumeFrame for the rest.
        /// </summary>
        public Wait.WaitKind Kind;
        public double ResumeAt;
        public int ResumeFrame;
        public bool Stopped;
    }

    private readonly GameRuntime _runtime;
    private readonly List<Routine> _running = new();

    internal Routines(GameRuntime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>Number of routines still running.</summary>
    public int RunningCount
    {
        get
        {
            int n = 0;
            foreach (var r in _running) if (!r.Stopped) n++;
            return n;
        }
    }

    /// <summary>How many routines of this behaviour are running, optionally only those started under a name.</summary>
    public int CountOf(Behaviour owner, string? name = null)
    {
        int n = 0;
        foreach (var r in _running)
        {
            if (!r.Stopped && r.Owner == owner && (name is null || r.Name == name)) n++;
        }
        return n;
    }

    internal void Start(Behaviour owner, string name)
    {
        var factory = owner.TypeInfo.Routine(name);
        if (factory is null)
        {
            _runtime.Log.Error($"{owner.TypeInfo.Name} has no routine '{name}' to start");
            return;
        }
        // Invoke logs a factory that throws and leaves this null, so nothing is started.
        IEnumerator<Wait>? steps = null;
        _runtime.Invoke(owner, b => steps = factory(b), "routine", name);
        if (steps is not null) Start(owner, steps, name);
    }

    internal void Start(Behaviour owner, IEnumerator<Wait> steps, string? name)
    {
        if (owner.IsDestroyed) return;
        // RunDue doesn't test activity, so an inactive owner has to be turned away here.
        if (!owner.Owner.ActiveInHierarchy)
        {
            _runtime.Log.Error($"routine {name ?? "(unnamed)"} of {owner} not started: its object is inactive");
            return;
        }
        var r = new Routine { Owner = owner, Steps = steps, Name = name };
        // Listed before its first step, so that step can already count or stop its own routine.
        _running.Add(r);
        Step(r);
    }

    internal void Stop(Behaviour owner, string? name)
    {
        foreach (var r in _running)
        {
            // Removing here would shift the indexes of a RunDue loop whose routine called this.
            if (r.Owner == owner && (name is null || r.Name == name)) r.Stopped = true;
        }
    }

    internal void RunDue()
    {
        var clock = _runtime.Clock;
        // Routines started during the loop have already taken their first step, so they lie beyond
        // this count and wait for a later frame.
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _running[i];
            if (r.Stopped) continue;
            if (r.Owner.IsDestroyed)
            {
                r.Stopped = true;
                continue;
            }
            bool ready = r.Kind switch
            {
                Wait.WaitKind.GameSeconds => clock.GameTimeExact >= r.ResumeAt,
                Wait.WaitKind.RealSeconds => clock.RealTimeExact >= r.ResumeAt,
                _ => clock.FrameCount >= r.ResumeFrame,
            };
            if (ready) Step(r);
        }
        _running.RemoveAll(static r => r.Stopped);
    }

    private void Step(Routine r)
    {
        // Stays false when MoveNext throws, so a failed routine ends like a finished one.
        bool more = false;
        try
        {
            more = r.Steps.MoveNext();
        }
        catch (Exception ex)
        {
            _runtime.ReportFailure(r.Owner, "routine " + (r.Name ?? "(unnamed)"), ex);
        }
        if (!more)
        {
            r.Stopped = true;
            return;
        }
        var wait = r.Steps.Current;
        var clock = _runtime.Clock;
        r.Kind = wait.Kind;
        switch (wait.Kind)
        {
            case Wait.WaitKind.GameSeconds:
                // Counted from the current time, not the previous due time: a 0.5 s wait set at
                // 2.0 is due at 2.5; resumed at 2.51, the next such wait is due at 3.01.
                r.ResumeAt = clock.GameTimeExact + Math.Max(0f, wait.Duration);
                break;
            case Wait.WaitKind.RealSeconds:
                r.ResumeAt = clock.RealTimeExact + Math.Max(0f, wait.Duration);
                break;
            default:
                r.ResumeFrame = clock.FrameCount + 1;
                break;
        }
    }

    /// <summary>
    /// The null name matches named and unnamed routines alike.
    /// </summary>
    internal void StopAllOf(Behaviour owner) => Stop(owner, null);
}
