namespace Savanna.Runtime.Animation;

/// <summary>
/// One clip of an <see cref="AnimationPlayer"/> under its name, and how it is playing: its time, speed,
/// blend weight and whether it plays at all. Got from the player's indexer.
/// </summary>
public sealed class AnimationState
{
    private float _time;
    private float _speed = 1f;
    private float _weight = 1f;

    internal AnimationState(AnimationPlayer player, string name, AnimationClip clip)
    {
        Player = player;
        Name = name;
        Clip = clip;
        WrapMode = clip.WrapMode;
    }

    internal AnimationPlayer Player { get; }

    /// <summary>The name the player knows the clip by (the clip's own unless added under another).</summary>
    public string Name { get; }

    public AnimationClip Clip { get; private set; }

    /// <summary>Play position in seconds from the clip's start. It is not wrapped: a looping clip's time keeps growing.</summary>
    public float Time
    {
        get => _time;
        set
        {
            if (!float.IsFinite(value)) return;
            _time = value;
            Finished = false;
        }
    }

    /// <summary>
    /// <see cref="Time"/> / <see cref="Length"/>: 0 at the start, 1 at the end of the first run. It goes
    /// on growing past 1 for a looping or held clip, and for a once clip in the frame after it reaches
    /// its end, before it stops. A clip of length 0 reads 1 once it has played.
    /// </summary>
    public float NormalizedTime
    {
        get
        {
            float len = Clip.Length;
            return len > 0f ? _time / len : _time > 0f || Finished ? 1f : 0f;
        }
        set
        {
            if (float.IsFinite(value)) Time = value * Clip.Length;
        }
    }

    /// <summary>The clip's length in seconds.</summary>
    public float Length => Clip.Length;

    /// <summary>
    /// Play speed; 1 is the clip's own pace, 2 twice as fast, negative backwards (a once clip then ends
    /// when its time passes 0). Not a finite number leaves it unchanged.
    /// </summary>
    public float Speed
    {
        get => _speed;
        set
        {
            if (float.IsFinite(value)) _speed = value;
        }
    }

    /// <summary>Blend weight, 0..1; a cross-fade moves it. Setting it ends any fade of this clip.</summary>
    public float Weight
    {
        get => _weight;
        set
        {
            if (!float.IsFinite(value)) return;
            _weight = MathUtil.Clamp01(value);
            TargetWeight = _weight;
            FadeRate = 0f;
            StopWhenFaded = false;
        }
    }

    /// <summary>True while the clip plays (fading out included). Setting false stops it; true starts it where it is.</summary>
    public bool Enabled
    {
        get => IsOn;
        set
        {
            if (value == IsOn) return;
            if (value)
            {
                IsOn = true;
                Finished = false;
            }
            else
            {
                Player.StopState(this);
            }
        }
    }

    /// <summary>What this clip does past its end in this player; the clip's own mode to begin with.</summary>
    public WrapMode WrapMode { get; set; }

    internal bool IsOn;
    internal bool Finished;
    internal float TargetWeight = 1f;
    internal float FadeRate;
    internal bool StopWhenFaded;
    internal int[]? Binding;

    internal void SetClip(AnimationClip clip)
    {
        Clip = clip;
        WrapMode = clip.WrapMode;
        Binding = null;
    }

    internal void SetWeightRaw(float weight) => _weight = weight;

    internal void SetTimeRaw(float time) => _time = time;

    /// <summary>Back to a stopped clip's resting values: time 0, full weight, no fade.</summary>
    internal void Reset()
    {
        IsOn = false;
        Finished = false;
        _time = 0f;
        _weight = 1f;
        TargetWeight = 1f;
        FadeRate = 0f;
        StopWhenFaded = false;
    }

    /// <summary>Where in the clip this frame's pose is taken from.</summary>
    internal float SampleTime()
    {
        float len = Clip.Length;
        if (Finished && WrapMode == WrapMode.Loop) return _time < 0f ? 0f : len;
        return Clip.LocalTime(_time, WrapMode);
    }

    public override string ToString() => $"{Name} t={_time:0.###} w={_weight:0.###}{(IsOn ? " playing" : "")}";
}
