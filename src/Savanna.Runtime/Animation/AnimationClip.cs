using System.Numerics;

namespace Savanna.Runtime.Animation;

/// <summary>
/// The keys of one part of a model: the part is named by its path of child names below the animated
/// root ("body/neck/head"; "" is the root itself). Each of its local position, rotation and scale may
/// be keyed or left alone.
/// </summary>
public sealed class AnimationTrack
{
    internal AnimationTrack(string path, VectorCurve? position, RotationCurve? rotation, VectorCurve? scale)
    {
        Path = path;
        Position = position;
        Rotation = rotation;
        Scale = scale;
    }

    /// <summary>Child names from the animated root, separated by '/'; "" for the root.</summary>
    public string Path { get; }

    /// <summary>Local position keys, or null when the clip leaves the position alone.</summary>
    public VectorCurve? Position { get; }

    /// <summary>Local rotation keys, or null when the clip leaves the rotation alone.</summary>
    public RotationCurve? Rotation { get; }

    /// <summary>Local scale keys, or null when the clip leaves the scale alone.</summary>
    public VectorCurve? Scale { get; }
}

/// <summary>
/// A named piece of motion: keyed tracks over a length in seconds and what happens past its end.
/// Clips are written in code with <see cref="Define"/> and do not change once built, so one clip can
/// serve every model that has the parts it names.
/// </summary>
public sealed class AnimationClip
{
    private readonly AnimationTrack[] _tracks;

    internal AnimationClip(string name, float length, WrapMode wrapMode, AnimationTrack[] tracks)
    {
        Name = name;
        Length = length;
        WrapMode = wrapMode;
        _tracks = tracks;
    }

    /// <summary>Starts writing a clip. A length of 0 takes the time of the last key.</summary>
    /// <param name="name">The clip's name, which players know it by.</param>
    /// <param name="length">Length in seconds; 0 (the default) means the time of the last key.</param>
    /// <param name="wrapMode">What the clip does past its end; <see cref="WrapMode.Once"/> by default.</param>
    public static AnimationClipBuilder Define(string name, float length = 0f, WrapMode wrapMode = WrapMode.Once)
        => new(name, length, wrapMode);

    public string Name { get; }

    /// <summary>Length in seconds (0 for a clip whose keys all sit at time 0: a still pose).</summary>
    public float Length { get; }

    /// <summary>What a player does with the clip past its end, unless the player's state says otherwise.</summary>
    public WrapMode WrapMode { get; }

    /// <summary>The clip's tracks, one per animated part.</summary>
    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    internal AnimationTrack[] TrackArray => _tracks;

    /// <summary>
    /// Time within the clip, in seconds, at which a play position of <paramref name="time"/> samples:
    /// wrapped into the length for <see cref="WrapMode.Loop"/>, held between 0 and the length otherwise.
    /// </summary>
    public float LocalTime(float time, WrapMode wrapMode)
    {
        float len = Length;
        if (!(len > 0f)) return 0f;
        if (wrapMode == WrapMode.Loop)
        {
            float r = time % len;
            return r < 0f ? r + len : r;
        }
        return time < 0f ? 0f : time > len ? len : time;
    }

    /// <summary>Finds the track of a part, or null.</summary>
    public AnimationTrack? FindTrack(string path)
    {
        foreach (var t in _tracks) if (t.Path == path) return t;
        return null;
    }

    /// <summary>
    /// The local pose that this clip alone gives the part at <paramref name="path"/> at play position
    /// <paramref name="time"/> (wrapped by the clip's own mode); the given defaults stand in for what the
    /// clip does not key. For tools and tests; players sample through their cached bindings.
    /// </summary>
    public (Vector3 Position, Quaternion Rotation, Vector3 Scale) Sample(string path, float time, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var track = FindTrack(path);
        if (track is null) return (position, rotation, scale);
        float t = LocalTime(time, WrapMode);
        return (
            track.Position?.Evaluate(t) ?? position,
            track.Rotation?.Evaluate(t) ?? rotation,
            track.Scale?.Evaluate(t) ?? scale);
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {WrapMode})";
}
