namespace Savanna.Runtime.Animation;

/// <summary>
/// Plays named clips on its object's model: one at a time or several blended by weight, with
/// cross-fades and a queue. Clips animate the object and its children by path (see
/// <see cref="AnimationTrack.Path"/>). Time runs with the game's scaled frame time after the frame
/// hooks, so the pose stands still at time scale 0 and slows in slow motion; an inactive object's
/// player does not advance.
/// </summary>
/// <remarks>
/// A part's blended pose is the weighted mean of the clips that key it; weights that add up to less
/// than 1 are topped up by the part's rest pose (its pose when the player first bound it). Parts no
/// playing clip keys keep whatever pose they have, so behaviours may move them.
/// </remarks>
public sealed class AnimationPlayer : Behaviour, IAnimated
{
    private readonly List<AnimationState> _states = new();
    private readonly Dictionary<string, AnimationState> _byName = new(StringComparer.Ordinal);

    // The last name looked up by the calls that play, and its state: behaviours ask for the same clip
    // by the same string frame after frame. Forgotten whenever the clips change.
    private string? _lastName;
    private AnimationState? _lastState;
    private readonly Queue<AnimationState> _queue = new();
    private HashSet<string>? _reported;
    private PoseBlender? _blender;
    private AnimationClip? _clip;
    private bool _needsBinding = true;
    private float _defaultFade = 0.3f;

    /// <summary>Length in seconds of a cross-fade that names none; 0.3 by default.</summary>
    public float DefaultFade
    {
        get => _defaultFade;
        set
        {
            if (float.IsFinite(value) && value >= 0f) _defaultFade = value;
        }
    }

    /// <summary>Plays the default clip when the player starts, unless something already plays. True by default.</summary>
    public bool PlayOnStart { get; set; } = true;

    /// <summary>
    /// The default clip, which <see cref="Play()"/> plays: the first clip added unless set. Setting a clip
    /// the player lacks adds it under its name; where the player already has a clip by that name, that
    /// one is what plays. Null plays nothing.
    /// </summary>
    public AnimationClip? Clip
    {
        get => _clip;
        set
        {
            _clip = value;
            if (value is not null && StateOf(value) is null) AddClip(value);
        }
    }

    /// <summary>Every clip the player has, in the order added.</summary>
    public IReadOnlyList<AnimationState> States => _states;

    public int ClipCount => _states.Count;

    /// <summary>The state of the clip named <paramref name="name"/>, or null when the player has none.</summary>
    public AnimationState? this[string name] => name is not null && _byName.TryGetValue(name, out var s) ? s : null;

    public bool HasClip(string name) => this[name] is not null;

    /// <summary>The clip known by <paramref name="name"/>, or null.</summary>
    public AnimationClip? GetClip(string name) => this[name]?.Clip;

    /// <summary>
    /// Adds a clip under its own name or under <paramref name="name"/>. A clip already there by that name
    /// is replaced, keeping how it plays. The first clip added becomes the default clip.
    /// </summary>
    public AnimationState AddClip(AnimationClip clip, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        name ??= clip.Name;
        _lastName = null;
        if (_byName.TryGetValue(name, out var existing))
        {
            existing.SetClip(clip);
        }
        else
        {
            existing = new AnimationState(this, name, clip);
            _states.Add(existing);
            _byName[name] = existing;
        }
        _clip ??= clip;
        _needsBinding = true;
        return existing;
    }

    /// <summary>Takes the clip named <paramref name="name"/> out of the player; false when there is none.</summary>
    public bool RemoveClip(string name)
    {
        _lastName = null;
        if (name is null || !_byName.Remove(name, out var s)) return false;
        _states.Remove(s);
        if (_queue.Count > 0)
        {
            int n = _queue.Count;
            for (int i = 0; i < n; i++)
            {
                var q = _queue.Dequeue();
                if (q != s) _queue.Enqueue(q);
            }
        }
        if (_clip == s.Clip && StateOf(s.Clip) is null) _clip = null;
        return true;
    }

    // ---- playing ----

    /// <summary>Plays the default clip as <see cref="Play(string)"/> does; false when there is none.</summary>
    public bool Play()
    {
        var s = _clip is null ? null : StateOf(_clip);
        if (s is null) return false;
        PlayState(s);
        return true;
    }

    /// <summary>
    /// Plays the clip at full weight and stops every other clip and the queue. A clip that is already
    /// playing carries on from where it is (so calling this every frame keeps it going); a stopped one
    /// starts from its beginning. An unknown name plays nothing, changes nothing, and is logged once.
    /// </summary>
    public bool Play(string name)
    {
        var s = Lookup(name);
        if (s is null) return false;
        PlayState(s);
        return true;
    }

    /// <summary>Cross-fades to the clip over <see cref="DefaultFade"/> seconds, fading the others out.</summary>
    public bool CrossFade(string name) => CrossFade(name, _defaultFade, stopOthers: true);

    /// <summary>
    /// Fades the clip in to full weight over <paramref name="fadeSeconds"/> of game time, starting it from
    /// its beginning if it was stopped. With <paramref name="stopOthers"/> every other clip fades out over
    /// the same time and stops, and the queue is cleared; without, the others play on and blend with it.
    /// Weights move at a constant rate, so calling this every frame still ends the fade on time.
    /// </summary>
    public bool CrossFade(string name, float fadeSeconds, bool stopOthers = true)
    {
        var s = Lookup(name);
        if (s is null) return false;
        if (!float.IsFinite(fadeSeconds) || fadeSeconds <= 0f)
        {
            if (stopOthers)
            {
                PlayState(s);
            }
            else
            {
                StartIfStopped(s, 1f);
                s.Weight = 1f;
            }
            return true;
        }
        float rate = 1f / fadeSeconds;
        StartIfStopped(s, 0f);
        s.TargetWeight = 1f;
        s.StopWhenFaded = false;
        s.FadeRate = s.Weight >= 1f ? 0f : rate;
        if (stopOthers)
        {
            _queue.Clear();
            foreach (var other in _states)
            {
                if (other == s || !other.IsOn) continue;
                other.TargetWeight = 0f;
                other.FadeRate = rate;
                other.StopWhenFaded = true;
            }
        }
        return true;
    }

    /// <summary>
    /// Plays the clip once everything now playing has come to its end; at once when nothing plays.
    /// While a clip waits, a looping clip ends at the end of its current round and a held clip at its
    /// end instead of playing on. Queued clips play in the order queued.
    /// </summary>
    public bool PlayQueued(string name)
    {
        var s = Lookup(name);
        if (s is null) return false;
        if (!IsPlayingAny && _queue.Count == 0) PlayState(s);
        else _queue.Enqueue(s);
        return true;
    }

    /// <summary>Stops every clip and forgets the queue. The model keeps its current pose.</summary>
    public void Stop()
    {
        _queue.Clear();
        foreach (var s in _states) s.Reset();
    }

    /// <summary>Stops one clip; an unknown name is logged once.</summary>
    public void Stop(string name) => Lookup(name)?.Reset();

    /// <summary>Puts every clip back to its start without stopping it.</summary>
    public void Rewind()
    {
        foreach (var s in _states) s.Time = 0f;
    }

    /// <summary>Puts one clip back to its start.</summary>
    public void Rewind(string name)
    {
        var s = Lookup(name);
        if (s is not null) s.Time = 0f;
    }

    /// <summary>True while the clip named <paramref name="name"/> plays (fading out included); false for an unknown name.</summary>
    public bool IsPlaying(string name) => this[name] is { IsOn: true };

    /// <summary>True while any clip plays.</summary>
    public bool IsPlayingAny
    {
        get
        {
            foreach (var s in _states) if (s.IsOn) return true;
            return false;
        }
    }

    /// <summary>Number of clips waiting in the queue.</summary>
    public int QueuedCount => _queue.Count;

    /// <summary>Poses the model now from the clips' current times, without moving time on.</summary>
    public void Sample()
    {
        if (Owner is null) return;
        ApplyPose();
    }

    /// <summary>
    /// Finds the clips' parts again (after the model's children changed); the parts' current poses
    /// become their rest poses.
    /// </summary>
    public void Rebind()
    {
        _blender?.Clear();
        foreach (var s in _states) s.Binding = null;
        _needsBinding = true;
    }

    // ---- frame ----

    protected internal override void Created() => Runtime.Animation.Register(this);

    protected internal override void Started()
    {
        if (PlayOnStart && !IsPlayingAny) Play();
    }

    protected internal override void Destroyed() => Runtime.Animation.Unregister(this);

    void IAnimated.Advance(float dt)
    {
        if (dt != 0f && float.IsFinite(dt)) AdvanceTime(dt);
        ApplyPose();
    }

    private void AdvanceTime(float dt)
    {
        bool waiting = _queue.Count > 0;
        var states = _states;
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (!s.IsOn) continue;
            if (s.Finished)
            {
                s.Reset();
                continue;
            }

            float before = s.Time;
            float now = before + dt * s.Speed;
            s.SetTimeRaw(now);
            float len = s.Length;
            switch (s.WrapMode)
            {
                case WrapMode.Once:
                    if (now >= len || now < 0f) s.Finished = true;
                    break;
                case WrapMode.ClampForever:
                    if (waiting && (now >= len || now < 0f)) s.Finished = true;
                    break;
                case WrapMode.Loop:
                    if (waiting && len > 0f)
                    {
                        float round = MathF.Floor(before / len);
                        if (MathF.Floor(now / len) != round)
                        {
                            s.SetTimeRaw(now > before ? (round + 1f) * len : round * len);
                            s.Finished = true;
                        }
                    }
                    else if (waiting)
                    {
                        s.Finished = true;
                    }
                    break;
            }

            if (s.FadeRate > 0f)
            {
                float w = MathUtil.MoveTowards(s.Weight, s.TargetWeight, s.FadeRate * dt);
                s.SetWeightRaw(w);
                if (w == s.TargetWeight)
                {
                    s.FadeRate = 0f;
                    if (s.StopWhenFaded && w <= 0f) s.Reset();
                }
            }
        }

        if (waiting && !IsPlayingAny)
        {
            while (_queue.Count > 0)
            {
                var next = _queue.Dequeue();
                if (_byName.TryGetValue(next.Name, out var live) && live == next)
                {
                    PlayState(next, keepQueue: true);
                    break;
                }
            }
        }
    }

    private void ApplyPose()
    {
        _blender ??= new PoseBlender(Owner);
        if (_needsBinding)
        {
            foreach (var s in _states) s.Binding ??= _blender.Bind(s.Clip);
            _needsBinding = false;
        }
        _blender.Begin();
        var states = _states;
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (s.IsOn && s.Weight > 0f) _blender.Add(s.Clip, s.Binding!, s.SampleTime(), s.Weight);
        }
        _blender.Apply();
    }

    // ---- helpers ----

    internal void StopState(AnimationState s) => s.Reset();

    private void PlayState(AnimationState s, bool keepQueue = false)
    {
        if (!keepQueue) _queue.Clear();
        foreach (var other in _states)
        {
            if (other != s && other.IsOn) other.Reset();
        }
        StartIfStopped(s, 1f);
        s.Weight = 1f;
    }

    private static void StartIfStopped(AnimationState s, float weight)
    {
        if (s.IsOn) return;
        s.Reset();
        s.IsOn = true;
        s.SetWeightRaw(weight);
    }

    private AnimationState? StateOf(AnimationClip clip)
    {
        foreach (var s in _states) if (ReferenceEquals(s.Clip, clip)) return s;
        return _byName.TryGetValue(clip.Name, out var byName) ? byName : null;
    }

    private AnimationState? Lookup(string name)
    {
        if (name is not null && ReferenceEquals(name, _lastName)) return _lastState;
        if (name is not null && _byName.TryGetValue(name, out var s))
        {
            _lastName = name;
            _lastState = s;
            return s;
        }
        _reported ??= new HashSet<string>(StringComparer.Ordinal);
        if (_reported.Add(name ?? ""))
        {
            Runtime.Log.Error($"AnimationPlayer on '{Owner.Name}': no clip named '{name}'");
        }
        return null;
    }
}
