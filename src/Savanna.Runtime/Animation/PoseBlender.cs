using System.Numerics;

namespace Savanna.Runtime.Animation;

/// <summary>
/// The parts of one animated model and the weighted sum of this frame's clip samples on each. A part
/// is found once, when a clip that names it is first bound; its local pose at that moment is its rest
/// pose, which fills in whatever weight the playing clips leave below 1.
/// </summary>
internal sealed class PoseBlender
{
    private struct Part
    {
        public SceneObject Target;
        public Vector3 RestPosition;
        public Quaternion RestRotation;
        public Vector3 RestScale;
        public Vector3 Position;
        public Quaternion Rotation;
        public Vector3 Scale;
        public float PositionWeight;
        public float RotationWeight;
        public float ScaleWeight;
    }

    private static readonly int[] NoBinding = Array.Empty<int>();

    private readonly SceneObject _root;
    private readonly Dictionary<string, int> _byPath = new(StringComparer.Ordinal);
    private readonly Dictionary<SceneObject, int> _byObject = new(ReferenceEqualityComparer.Instance);
    private Part[] _parts = new Part[8];
    private int _count;

    public PoseBlender(SceneObject root) => _root = root;

    public int PartCount => _count;

    /// <summary>Forgets every part; the next bindings take the current pose as rest.</summary>
    public void Clear()
    {
        _byPath.Clear();
        _byObject.Clear();
        Array.Clear(_parts, 0, _count);
        _count = 0;
    }

    /// <summary>The part index of each of the clip's tracks, −1 where the model lacks the part.</summary>
    public int[] Bind(AnimationClip clip)
    {
        var tracks = clip.TrackArray;
        if (tracks.Length == 0) return NoBinding;
        var binding = new int[tracks.Length];
        for (int i = 0; i < tracks.Length; i++) binding[i] = PartOf(tracks[i].Path);
        return binding;
    }

    private int PartOf(string path)
    {
        if (_byPath.TryGetValue(path, out int index)) return index;
        var target = Resolve(path);
        index = -1;
        if (target is not null && !_byObject.TryGetValue(target, out index))
        {
            if (_count == _parts.Length) Array.Resize(ref _parts, _count * 2);
            index = _count++;
            _parts[index] = new Part
            {
                Target = target,
                RestPosition = target.LocalPosition,
                RestRotation = target.LocalRotation,
                RestScale = target.LocalScale,
            };
            _byObject[target] = index;
        }
        _byPath[path] = index;
        return index;
    }

    private SceneObject? Resolve(string path)
    {
        if (path.Length == 0) return _root;
        var o = _root;
        foreach (var name in path.Split('/'))
        {
            o = o.FindChild(name);
            if (o is null) return null;
        }
        return o;
    }

    /// <summary>Starts a frame's blend: no part has any contribution.</summary>
    public void Begin()
    {
        var parts = _parts;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref parts[i];
            p.PositionWeight = p.RotationWeight = p.ScaleWeight = 0f;
            p.Position = p.Scale = Vector3.Zero;
            p.Rotation = default;
        }
    }

    /// <summary>Adds the clip's pose at <paramref name="localTime"/> seconds into the clip, with a weight.</summary>
    public void Add(AnimationClip clip, int[] binding, float localTime, float weight)
    {
        if (!(weight > 0f)) return;
        var tracks = clip.TrackArray;
        var parts = _parts;
        int n = Math.Min(tracks.Length, binding.Length);
        for (int i = 0; i < n; i++)
        {
            int index = binding[i];
            if (index < 0) continue;
            ref var p = ref parts[index];
            var track = tracks[i];
            if (track.Position is { } pos)
            {
                p.Position += pos.Evaluate(localTime) * weight;
                p.PositionWeight += weight;
            }
            if (track.Rotation is { } rot)
            {
                var q = rot.Evaluate(localTime);
                // q and −q are the same rotation: add each on the side of what is summed so far.
                if (Quaternion.Dot(q, p.Rotation) < 0f) q = -q;
                p.Rotation += q * weight;
                p.RotationWeight += weight;
            }
            if (track.Scale is { } scale)
            {
                p.Scale += scale.Evaluate(localTime) * weight;
                p.ScaleWeight += weight;
            }
        }
    }

    /// <summary>Writes the blended pose into every part something played on; other parts keep theirs.</summary>
    public void Apply()
    {
        var parts = _parts;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref parts[i];
            var target = p.Target;
            if (!target.Exists) continue;
            var position = target.LocalPosition;
            var rotation = target.LocalRotation;
            var scale = target.LocalScale;
            bool changed = false;
            if (p.PositionWeight > 0f)
            {
                var v = p.PositionWeight >= 1f ? p.Position / p.PositionWeight : p.Position + p.RestPosition * (1f - p.PositionWeight);
                if (v != position)
                {
                    position = v;
                    changed = true;
                }
            }
            if (p.RotationWeight > 0f)
            {
                var q = p.Rotation;
                if (p.RotationWeight < 1f)
                {
                    var rest = Quaternion.Dot(q, p.RestRotation) < 0f ? -p.RestRotation : p.RestRotation;
                    q += rest * (1f - p.RotationWeight);
                }
                float len = q.Length();
                if (len > 1e-6f)
                {
                    q = Quaternion.Multiply(q, 1f / len);
                    if (!Same(q, rotation))
                    {
                        rotation = q;
                        changed = true;
                    }
                }
            }
            if (p.ScaleWeight > 0f)
            {
                var v = p.ScaleWeight >= 1f ? p.Scale / p.ScaleWeight : p.Scale + p.RestScale * (1f - p.ScaleWeight);
                if (v != scale)
                {
                    scale = v;
                    changed = true;
                }
            }
            if (!changed) continue;
            if (MathUtil.IsFinite(position) && MathUtil.IsFinite(scale) && float.IsFinite(rotation.X + rotation.Y + rotation.Z + rotation.W))
            {
                // One write and one mark for the part, not one per channel.
                target.SetLocalPoseRaw(position, rotation, scale);
            }
            else
            {
                // Let the transform refuse and report what is not a number.
                target.LocalPosition = position;
                target.LocalRotation = rotation;
                target.LocalScale = scale;
            }
        }
    }

    // The transform normalises what it is given, so an unchanged pose can come back a bit off.
    private static bool Same(Quaternion a, Quaternion b)
        => MathF.Abs(a.X - b.X) <= 1e-7f && MathF.Abs(a.Y - b.Y) <= 1e-7f && MathF.Abs(a.Z - b.Z) <= 1e-7f && MathF.Abs(a.W - b.W) <= 1e-7f;
}
