using System.Numerics;

namespace Savanna.Runtime.Animation;

/// <summary>
/// Writes a clip key by key: <c>AnimationClip.Define("Walk", 1f, WrapMode.Loop).Euler("legs/fl", 0f, 20, 0, 0)...Build()</c>.
/// Keys may come in any order; a second key at the same time replaces the first. Keys with a time or
/// value that is not a finite number are left out; negative times count as 0.
/// </summary>
public sealed class AnimationClipBuilder
{
    private sealed class TrackKeys
    {
        public readonly string Path;
        public readonly SortedList<float, Vector3> Position = new();
        public readonly SortedList<float, Quaternion> Rotation = new();
        public readonly SortedList<float, Vector3> Scale = new();

        public TrackKeys(string path) => Path = path;
    }

    private readonly string _name;
    private float _length;
    private WrapMode _wrapMode;
    private readonly List<TrackKeys> _tracks = new();

    internal AnimationClipBuilder(string name, float length, WrapMode wrapMode)
    {
        _name = name ?? "";
        _length = float.IsFinite(length) && length > 0f ? length : 0f;
        _wrapMode = wrapMode;
    }

    /// <summary>Sets the length in seconds; 0 means the time of the last key.</summary>
    public AnimationClipBuilder Length(float seconds)
    {
        _length = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        return this;
    }

    /// <summary>Sets what the clip does past its end.</summary>
    public AnimationClipBuilder Wrap(WrapMode wrapMode)
    {
        _wrapMode = wrapMode;
        return this;
    }

    /// <summary>Keys the local position of the part at <paramref name="path"/> at <paramref name="time"/> seconds.</summary>
    public AnimationClipBuilder Position(string path, float time, Vector3 localPosition)
    {
        if (MathUtil.IsFinite(localPosition) && TryTime(ref time)) Keys(path).Position[time] = localPosition;
        return this;
    }

    /// <summary>Keys the local rotation of the part at <paramref name="path"/> at <paramref name="time"/> seconds.</summary>
    public AnimationClipBuilder Rotation(string path, float time, Quaternion localRotation)
    {
        if (!float.IsFinite(localRotation.X) || !float.IsFinite(localRotation.Y) || !float.IsFinite(localRotation.Z)
            || !float.IsFinite(localRotation.W) || localRotation.LengthSquared() < 1e-12f || !TryTime(ref time))
        {
            return this;
        }
        Keys(path).Rotation[time] = Quaternion.Normalize(localRotation);
        return this;
    }

    /// <summary>Keys the local rotation by Euler angles in degrees (x pitch, y yaw, z roll; see <see cref="Rotations"/>).</summary>
    public AnimationClipBuilder Euler(string path, float time, Vector3 degrees)
        => MathUtil.IsFinite(degrees) ? Rotation(path, time, Rotations.Euler(degrees)) : this;

    /// <summary>Keys the local rotation by Euler angles in degrees.</summary>
    public AnimationClipBuilder Euler(string path, float time, float x, float y, float z) => Euler(path, time, new Vector3(x, y, z));

    /// <summary>Keys the local scale of the part at <paramref name="path"/> at <paramref name="time"/> seconds.</summary>
    public AnimationClipBuilder Scale(string path, float time, Vector3 localScale)
    {
        if (MathUtil.IsFinite(localScale) && TryTime(ref time)) Keys(path).Scale[time] = localScale;
        return this;
    }

    /// <summary>Keys a uniform local scale.</summary>
    public AnimationClipBuilder Scale(string path, float time, float uniform) => Scale(path, time, new Vector3(uniform));

    /// <summary>
    /// Keys a swing of the part's rotation over the whole clip, for walk and breathing cycles:
    /// Euler angles <paramref name="restDegrees"/> + <paramref name="amplitudeDegrees"/> × sin(2π (t / length + <paramref name="phase"/>)),
    /// with <paramref name="keys"/> keys per cycle plus a closing key, so a looping clip runs on without a seam.
    /// Needs the clip's length to be set first.
    /// </summary>
    /// <param name="path">The part, as a path of child names below the clip's root.</param>
    /// <param name="restDegrees">Euler angles the swing centres on.</param>
    /// <param name="amplitudeDegrees">Largest departure from the rest angles, per axis.</param>
    /// <param name="phase">Offset in cycles (0.5 swings the opposite way: the other leg).</param>
    /// <param name="cycles">Whole swings per clip length.</param>
    /// <param name="keys">Keys per cycle, before the closing key.</param>
    public AnimationClipBuilder EulerWave(string path, Vector3 restDegrees, Vector3 amplitudeDegrees, float phase = 0f, int cycles = 1, int keys = 8)
        => Wave(phase, cycles, keys, (t, s) => Euler(path, t, restDegrees + amplitudeDegrees * s));

    /// <summary>
    /// Keys a swing of the part's position over the whole clip: <paramref name="rest"/> + <paramref name="amplitude"/>
    /// × sin(2π (cycles × t / length + <paramref name="phase"/>)), as <see cref="EulerWave"/>. Needs the clip's length.
    /// </summary>
    public AnimationClipBuilder PositionWave(string path, Vector3 rest, Vector3 amplitude, float phase = 0f, int cycles = 1, int keys = 8)
        => Wave(phase, cycles, keys, (t, s) => Position(path, t, rest + amplitude * s));

    /// <summary>Calls <paramref name="key"/> with each key's time and sin(2π (cycles × t / length + phase)) over the whole clip.</summary>
    private AnimationClipBuilder Wave(float phase, int cycles, int keys, Action<float, float> key)
    {
        if (!(_length > 0f)) throw new InvalidOperationException("set the clip's length before keying a wave");
        cycles = Math.Max(cycles, 1);
        int n = Math.Max(keys, 2) * cycles;
        for (int i = 0; i <= n; i++)
        {
            float u = (float)i / n;
            key(u * _length, MathF.Sin(2f * MathF.PI * (u * cycles + phase)));
        }
        return this;
    }

    /// <summary>Makes the clip. The builder may go on to make further, independent clips.</summary>
    public AnimationClip Build()
    {
        float lastKey = 0f;
        var tracks = new List<AnimationTrack>(_tracks.Count);
        foreach (var k in _tracks)
        {
            var pos = MakeVectors(k.Position, ref lastKey);
            var rot = MakeRotations(k.Rotation, ref lastKey);
            var scale = MakeVectors(k.Scale, ref lastKey);
            if (pos is null && rot is null && scale is null) continue;
            tracks.Add(new AnimationTrack(k.Path, pos, rot, scale));
        }
        float length = _length > 0f ? _length : lastKey;
        return new AnimationClip(_name, length, _wrapMode, tracks.ToArray());
    }

    private static VectorCurve? MakeVectors(SortedList<float, Vector3> keys, ref float lastKey)
    {
        if (keys.Count == 0) return null;
        lastKey = MathF.Max(lastKey, keys.Keys[keys.Count - 1]);
        return new VectorCurve(keys.Keys.ToArray(), keys.Values.ToArray());
    }

    private static RotationCurve? MakeRotations(SortedList<float, Quaternion> keys, ref float lastKey)
    {
        if (keys.Count == 0) return null;
        lastKey = MathF.Max(lastKey, keys.Keys[keys.Count - 1]);
        return new RotationCurve(keys.Keys.ToArray(), keys.Values.ToArray());
    }

    private TrackKeys Keys(string path)
    {
        path = NormalisePath(path);
        foreach (var t in _tracks) if (t.Path == path) return t;
        var keys = new TrackKeys(path);
        _tracks.Add(keys);
        return keys;
    }

    private static bool TryTime(ref float time)
    {
        if (!float.IsFinite(time)) return false;
        if (time < 0f) time = 0f;
        return true;
    }

    /// <summary>Drops empty segments, so "body//head/" and "/body/head" both name "body/head".</summary>
    internal static string NormalisePath(string? path)
    {
        if (string.IsNullOrEmpty(path)) return "";
        if (!path.Contains("//", StringComparison.Ordinal) && path[0] != '/' && path[^1] != '/') return path;
        return string.Join('/', path.Split('/', StringSplitOptions.RemoveEmptyEntries));
    }
}
