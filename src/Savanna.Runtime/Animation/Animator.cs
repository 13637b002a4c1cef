namespace Savanna.Runtime.Animation;

/// <summary>What an <see cref="Animator"/> reports about a state: its name and how far it has played.</summary>
public readonly struct AnimatorStateInfo
{
    private readonly string? _name;

    public AnimatorStateInfo(string name, float normalizedTime, float length, float speed, bool loop)
    {
        _name = name;
        NormalizedTime = normalizedTime;
        Length = length;
        Speed = speed;
        Loop = loop;
    }

    /// <summary>The state's name; "" when there is no state (no controller, or no next state).</summary>
    public string Name => _name ?? "";

    /// <summary>Time in the state divided by its length: 1 at the end of the first run, growing on past it.</summary>
    public float NormalizedTime { get; }

    /// <summary>Seconds one run of the state lasts at speed 1.</summary>
    public float Length { get; }

    public float Speed { get; }

    public bool Loop { get; }

    /// <summary>Whether this is the state named <paramref name="name"/>.</summary>
    public bool IsName(string name) => string.Equals(Name, name, StringComparison.Ordinal);

    public override string ToString() => $"{Name} {NormalizedTime:0.###}";
}

/// <summary>
/// A state-machine animator (one layer): plays the states of its <see cref="Controller"/>, moving
/// between them on triggers and exit times. Time runs with the game's scaled frame time after the
/// frame hooks, so it stands still at time scale 0; an inactive object's animator does not advance.
/// </summary>
/// <remarks>
/// Each frame, time moves on first, then (unless a transition is blending) the first transition that
/// holds starts; a trigger stays set until a transition consumes it or it is reset. While a
/// transition blends, the state it leaves is the current state and no other transition starts; when
/// the blend ends, the state it leads to becomes current. A trigger, state or transition the
/// controller does not know is logged once per animator and otherwise ignored.
/// </remarks>
public sealed class Animator : Behaviour, IAnimated
{
    private AnimatorController? _controller;
    private AnimatorController.Compiled? _compiled;
    private PoseBlender? _blender;
    private int[]?[] _bindings = Array.Empty<int[]?>();
    private bool[] _triggers = Array.Empty<bool>();
    private bool _needsBinding = true;
    private HashSet<string>? _reported;
    private int _current = -1;
    private float _currentTime;
    private int _next = -1;
    private float _nextTime;
    private float _blendElapsed;
    private float _blendDuration;
    private float _speed = 1f;

    /// <summary>The state machine it plays; setting it starts again in its default state with no trigger set.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _compiled = null;
            _current = -1;
            _next = -1;
            _triggers = Array.Empty<bool>();
        }
    }

    /// <summary>Speed of the whole machine; 1 by default, 0 holds it.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            if (float.IsFinite(value)) _speed = value;
        }
    }

    /// <summary>The current state of <paramref name="layer"/> (only layer 0 exists).</summary>
    public AnimatorStateInfo GetCurrentState(int layer = 0)
    {
        if (layer != 0 || !EnsureCompiled()) return default;
        return Info(_current, _currentTime);
    }

    /// <summary>The state a blending transition leads to; a state named "" when none blends.</summary>
    public AnimatorStateInfo GetNextState(int layer = 0)
    {
        if (layer != 0 || !EnsureCompiled() || _next < 0) return default;
        return Info(_next, _nextTime);
    }

    /// <summary>True while a transition blends.</summary>
    public bool IsInTransition(int layer = 0) => layer == 0 && EnsureCompiled() && _next >= 0;

    public bool HasState(string name) => EnsureCompiled() && _compiled!.StateIndex(name) >= 0;

    /// <summary>Sets a trigger; it stays set until a transition that needs it fires, or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name)
    {
        int t = TriggerLookup(name);
        if (t >= 0) _triggers[t] = true;
    }

    /// <summary>Clears a trigger.</summary>
    public void ResetTrigger(string name)
    {
        int t = TriggerLookup(name);
        if (t >= 0) _triggers[t] = false;
    }

    /// <summary>True while the trigger is set.</summary>
    public bool IsTriggerSet(string name)
    {
        if (!EnsureCompiled()) return false;
        int t = _compiled!.TriggerIndex(name);
        return t >= 0 && _triggers[t];
    }

    /// <summary>Jumps to a state at once, ending any blend, at a normalised time (0, its start, by default).</summary>
    public bool Play(string stateName, float normalizedTime = 0f)
    {
        int s = StateLookup(stateName);
        if (s < 0) return false;
        _current = s;
        _currentTime = float.IsFinite(normalizedTime) ? normalizedTime * _compiled!.States[s].Length : 0f;
        _next = -1;
        return true;
    }

    /// <summary>Blends from the current state into another over <paramref name="seconds"/>, as a transition would.</summary>
    public bool CrossFade(string stateName, float seconds)
    {
        int s = StateLookup(stateName);
        if (s < 0) return false;
        if (_next >= 0)
        {
            // A blend under way is cut short: its target becomes the state blended from.
            _current = _next;
            _currentTime = _nextTime;
            _next = -1;
        }
        Begin(s, float.IsFinite(seconds) ? seconds : 0f);
        return true;
    }

    /// <summary>Finds the clips' parts again; their current poses become their rest poses.</summary>
    public void Rebind()
    {
        _blender?.Clear();
        Array.Clear(_bindings);
        _needsBinding = true;
    }

    // ---- frame ----

    protected internal override void Created()
    {
        Runtime.Animation.Register(this);
        EnsureCompiled();
    }

    protected internal override void Destroyed() => Runtime.Animation.Unregister(this);

    void IAnimated.Advance(float dt)
    {
        if (!EnsureCompiled()) return;
        var states = _compiled!.States;
        if (dt != 0f && float.IsFinite(dt))
        {
            float step = dt * _speed;
            _currentTime += step * states[_current].Speed;
            if (_next >= 0)
            {
                _nextTime += step * states[_next].Speed;
                _blendElapsed += MathF.Abs(step);
                if (_blendElapsed >= _blendDuration)
                {
                    _current = _next;
                    _currentTime = _nextTime;
                    _next = -1;
                }
            }
            if (_next < 0) TryTransitions();
        }
        ApplyPose();
    }

    private void TryTransitions()
    {
        var c = _compiled!;
        float nt = _currentTime / c.States[_current].Length;
        foreach (var link in c.Any)
        {
            if ((link.To != _current || link.CanTransitionToSelf) && Holds(link, nt))
            {
                Take(link);
                return;
            }
        }
        foreach (var link in c.From[_current])
        {
            if (Holds(link, nt))
            {
                Take(link);
                return;
            }
        }
    }

    private bool Holds(in AnimatorController.Link link, float nt)
        => (link.Trigger < 0 || _triggers[link.Trigger]) && (float.IsNaN(link.ExitTime) || nt >= link.ExitTime);

    private void Take(in AnimatorController.Link link)
    {
        if (link.Trigger >= 0) _triggers[link.Trigger] = false;
        Begin(link.To, link.Duration);
    }

    private void Begin(int to, float duration)
    {
        if (duration <= 0f)
        {
            _current = to;
            _currentTime = 0f;
            _next = -1;
            return;
        }
        _next = to;
        _nextTime = 0f;
        _blendElapsed = 0f;
        _blendDuration = duration;
    }

    private void ApplyPose()
    {
        var states = _compiled!.States;
        _blender ??= new PoseBlender(Owner);
        if (_needsBinding)
        {
            for (int i = 0; i < states.Length; i++)
            {
                if (states[i].Clip is { } clip) _bindings[i] ??= _blender.Bind(clip);
            }
            _needsBinding = false;
        }
        _blender.Begin();
        if (_next >= 0)
        {
            float p = MathUtil.Clamp01(_blendElapsed / _blendDuration);
            AddState(_current, _currentTime, 1f - p);
            AddState(_next, _nextTime, p);
        }
        else
        {
            AddState(_current, _currentTime, 1f);
        }
        _blender.Apply();
    }

    private void AddState(int index, float time, float weight)
    {
        var def = _compiled!.States[index];
        if (def.Clip is not { } clip || _bindings[index] is not { } binding) return;
        _blender!.Add(clip, binding, clip.LocalTime(time, def.Loop ? WrapMode.Loop : WrapMode.ClampForever), weight);
    }

    // ---- helpers ----

    private AnimatorStateInfo Info(int index, float time)
    {
        var def = _compiled!.States[index];
        return new AnimatorStateInfo(def.Name, time / def.Length, def.Length, def.Speed, def.Loop);
    }

    /// <summary>Brings the compiled controller up to date; false when there is no state to be in.</summary>
    private bool EnsureCompiled()
    {
        var compiled = _controller?.Compile();
        if (compiled != _compiled)
        {
            Adopt(compiled);
        }
        return _compiled is not null && _current >= 0;
    }

    private void Adopt(AnimatorController.Compiled? compiled)
    {
        var old = _compiled;
        string? currentName = old is not null && _current >= 0 ? old.States[_current].Name : null;
        var oldTriggers = _triggers;

        // The parts and their rest poses belong to the model, not the controller: they are kept.
        _compiled = compiled;
        _next = -1;
        _needsBinding = true;
        if (compiled is null)
        {
            _current = -1;
            _bindings = Array.Empty<int[]?>();
            _triggers = Array.Empty<bool>();
            return;
        }

        _bindings = new int[]?[compiled.States.Length];
        _triggers = new bool[compiled.Triggers.Length];
        if (old is not null)
        {
            // The same controller changed under us: keep the state and the triggers that still exist.
            for (int i = 0; i < old.Triggers.Length && i < oldTriggers.Length; i++)
            {
                int t = compiled.TriggerIndex(old.Triggers[i]);
                if (t >= 0) _triggers[t] = oldTriggers[i];
            }
        }
        int keep = currentName is null ? -1 : compiled.StateIndex(currentName);
        if (keep >= 0)
        {
            _current = keep;
        }
        else
        {
            _current = compiled.DefaultState;
            _currentTime = 0f;
        }
        foreach (var problem in compiled.Problems) Report("controller '" + _controller!.Name + "': " + problem);
    }

    private int StateLookup(string name)
    {
        if (!EnsureCompiled()) return -1;
        int s = _compiled!.StateIndex(name);
        if (s < 0) Report($"no state named '{name}'");
        return s;
    }

    private int TriggerLookup(string name)
    {
        if (!EnsureCompiled()) return -1;
        int t = _compiled!.TriggerIndex(name);
        if (t < 0) Report($"no trigger named '{name}'");
        return t;
    }

    private void Report(string what)
    {
        _reported ??= new HashSet<string>(StringComparer.Ordinal);
        if (_reported.Add(what)) Runtime.Log.Error($"Animator on '{Owner.Name}': {what}");
    }
}
