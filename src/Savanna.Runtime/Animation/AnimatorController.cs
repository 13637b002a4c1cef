namespace Savanna.Runtime.Animation;

/// <summary>A state of an <see cref="AnimatorController"/>: a name, the clip it plays, its speed and whether it loops.</summary>
public sealed class AnimatorStateDefinition
{
    internal AnimatorStateDefinition(string name, AnimationClip? clip, float speed, bool loop)
    {
        Name = name;
        Clip = clip;
        Speed = speed;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>The clip the state plays; null for a state that poses nothing and lasts one second.</summary>
    public AnimationClip? Clip { get; }

    /// <summary>Play speed; 1 is the clip's own pace.</summary>
    public float Speed { get; }

    /// <summary>True: the clip starts over at its end. False: it holds its last pose while the state lasts.</summary>
    public bool Loop { get; }

    /// <summary>Seconds one run of the state lasts at speed 1: the clip's length, or 1 without a (timed) clip.</summary>
    public float Length => Clip is { Length: > 0f } c ? c.Length : 1f;
}

/// <summary>
/// A transition of an <see cref="AnimatorController"/>: from a state (or from any state) to a state,
/// when its trigger is set and/or the state's normalised time has reached its exit time, blending
/// over a duration in seconds. A transition with neither condition waits for the end of the state
/// (exit time 1).
/// </summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(string? from, string to, string? trigger, float? exitTime, float duration, bool canTransitionToSelf)
    {
        From = from;
        To = to;
        Trigger = trigger;
        ExitTime = exitTime is null && trigger is null ? 1f : exitTime;
        Duration = duration;
        CanTransitionToSelf = canTransitionToSelf;
    }

    /// <summary>The state it leaves; null for a transition from any state.</summary>
    public string? From { get; }

    public string To { get; }

    /// <summary>The trigger that fires it (and that it consumes), or null.</summary>
    public string? Trigger { get; }

    /// <summary>Normalised time of the current state from which it may fire, or null for any time.</summary>
    public float? ExitTime { get; }

    /// <summary>Blend length in seconds of game time; 0 switches at once.</summary>
    public float Duration { get; }

    /// <summary>For a transition from any state: it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; }
}

/// <summary>
/// The definition of a state-machine animator: named states playing clips, and transitions between
/// them on triggers or exit times. Written in code and shared by every animator that uses it:
/// <code>
/// new AnimatorController("Rifle")
///     .AddState("Idle", idle, loop: true)
///     .AddState("Shoot", shoot)
///     .AddAnyStateTransition("Shoot", trigger: "Shoot", duration: 0.05f)
///     .AddTransition("Shoot", "Idle", exitTime: 0.95f, duration: 0.1f);
/// </code>
/// The first state added is where an animator starts unless <see cref="DefaultState"/> names another.
/// Of the transitions that could fire, those from any state are tried first, then the current state's,
/// each in the order added; the first that holds is taken.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorStateDefinition> _states = new();
    private readonly List<AnimatorTransition> _transitions = new();
    private string? _defaultState;
    private Compiled? _compiled;

    public AnimatorController(string name = "") => Name = name ?? "";

    public string Name { get; }

    /// <summary>Where an animator starts; the first state added when null.</summary>
    public string? DefaultState
    {
        get => _defaultState ?? (_states.Count > 0 ? _states[0].Name : null);
        set
        {
            _defaultState = value;
            _compiled = null;
        }
    }

    public IReadOnlyList<AnimatorStateDefinition> States => _states;

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    /// <summary>Adds a state; a second state of the same name replaces the first.</summary>
    /// <param name="name">The state's name, which transitions and plays refer to.</param>
    /// <param name="clip">The clip the state plays; null for a state that poses nothing and lasts one second.</param>
    /// <param name="speed">Play speed; 1 by default.</param>
    /// <param name="loop">Whether the clip starts over at its end; the clip's own wrap mode decides when null.</param>
    public AnimatorController AddState(string name, AnimationClip? clip, float speed = 1f, bool? loop = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!float.IsFinite(speed)) speed = 1f;
        var def = new AnimatorStateDefinition(name, clip, speed, loop ?? clip?.WrapMode == WrapMode.Loop);
        int at = _states.FindIndex(s => s.Name == name);
        if (at >= 0) _states[at] = def;
        else _states.Add(def);
        _compiled = null;
        return this;
    }

    /// <summary>Adds a transition from state <paramref name="from"/> to state <paramref name="to"/>.</summary>
    /// <param name="from">The state it leaves.</param>
    /// <param name="to">The state it enters.</param>
    /// <param name="trigger">Trigger that fires it, or null.</param>
    /// <param name="exitTime">Normalised time of <paramref name="from"/> from which it may fire, or null.</param>
    /// <param name="duration">Blend length in seconds; 0.1 by default.</param>
    public AnimatorController AddTransition(string from, string to, string? trigger = null, float? exitTime = null, float duration = 0.1f)
    {
        ArgumentNullException.ThrowIfNull(from);
        return Add(from, to, trigger, exitTime, duration, canTransitionToSelf: false);
    }

    /// <summary>Adds a transition from whatever state is current to state <paramref name="to"/>.</summary>
    /// <param name="to">The state it enters.</param>
    /// <param name="trigger">Trigger that fires it, or null.</param>
    /// <param name="exitTime">Normalised time of the current state from which it may fire, or null.</param>
    /// <param name="duration">Blend length in seconds; 0.1 by default.</param>
    /// <param name="canTransitionToSelf">Whether it may restart <paramref name="to"/> while that state is current; true by default.</param>
    public AnimatorController AddAnyStateTransition(string to, string? trigger = null, float? exitTime = null, float duration = 0.1f, bool canTransitionToSelf = true)
        => Add(null, to, trigger, exitTime, duration, canTransitionToSelf);

    private AnimatorController Add(string? from, string to, string? trigger, float? exitTime, float duration, bool canTransitionToSelf)
    {
        ArgumentNullException.ThrowIfNull(to);
        if (exitTime is float e && !float.IsFinite(e)) exitTime = null;
        if (!float.IsFinite(duration) || duration < 0f) duration = 0f;
        _transitions.Add(new AnimatorTransition(from, to, trigger, exitTime, duration, canTransitionToSelf));
        _compiled = null;
        return this;
    }

    /// <summary>The definition in index form, rebuilt after any change; shared by all its animators.</summary>
    internal Compiled Compile() => _compiled ??= new Compiled(this);

    internal readonly struct Link
    {
        public readonly int To;
        public readonly int Trigger;
        public readonly float ExitTime;
        public readonly float Duration;
        public readonly bool CanTransitionToSelf;

        public Link(int to, int trigger, float exitTime, float duration, bool canTransitionToSelf)
        {
            To = to;
            Trigger = trigger;
            ExitTime = exitTime;
            Duration = duration;
            CanTransitionToSelf = canTransitionToSelf;
        }
    }

    internal sealed class Compiled
    {
        public readonly AnimatorStateDefinition[] States;
        public readonly Link[][] From;
        public readonly Link[] Any;
        public readonly string[] Triggers;
        public readonly int DefaultState;
        public readonly List<string> Problems = new();
        private readonly Dictionary<string, int> _stateIndex = new(StringComparer.Ordinal);
        private readonly Dictionary<string, int> _triggerIndex = new(StringComparer.Ordinal);

        public Compiled(AnimatorController c)
        {
            States = c._states.ToArray();
            for (int i = 0; i < States.Length; i++) _stateIndex[States[i].Name] = i;
            var from = new List<Link>[States.Length];
            for (int i = 0; i < from.Length; i++) from[i] = new List<Link>();
            var any = new List<Link>();
            var triggers = new List<string>();
            foreach (var t in c._transitions)
            {
                if (!_stateIndex.TryGetValue(t.To, out int to))
                {
                    Problems.Add($"transition to unknown state '{t.To}' left out");
                    continue;
                }
                int trigger = -1;
                if (t.Trigger is not null && !_triggerIndex.TryGetValue(t.Trigger, out trigger))
                {
                    trigger = triggers.Count;
                    triggers.Add(t.Trigger);
                    _triggerIndex[t.Trigger] = trigger;
                }
                var link = new Link(to, trigger, t.ExitTime ?? float.NaN, t.Duration, t.CanTransitionToSelf);
                if (t.From is null)
                {
                    any.Add(link);
                }
                else if (_stateIndex.TryGetValue(t.From, out int f))
                {
                    from[f].Add(link);
                }
                else
                {
                    Problems.Add($"transition from unknown state '{t.From}' left out");
                }
            }
            From = Array.ConvertAll(from, l => l.ToArray());
            Any = any.ToArray();
            Triggers = triggers.ToArray();
            var start = c._defaultState;
            if (States.Length == 0) DefaultState = -1;
            else if (start is null) DefaultState = 0;
            else if (_stateIndex.TryGetValue(start, out int d)) DefaultState = d;
            else
            {
                Problems.Add($"default state '{start}' is unknown; starting in '{States[0].Name}'");
                DefaultState = 0;
            }
        }

        public int StateIndex(string name) => name is not null && _stateIndex.TryGetValue(name, out int i) ? i : -1;

        public int TriggerIndex(string name) => name is not null && _triggerIndex.TryGetValue(name, out int i) ? i : -1;
    }
}
