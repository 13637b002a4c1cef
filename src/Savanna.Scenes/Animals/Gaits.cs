using System.Numerics;
using Savanna.Runtime;
using Savanna.Runtime.Animation;

namespace Savanna.Scenes.Animals;

/// <summary>
/// Writes one clip for a model: each keyed part turns away from its rest pose by Euler angles about
/// its own axes, or moves away from its rest position, as functions of the cycle's fraction.
/// </summary>
internal sealed class ClipWriter
{
    private readonly AnimalModel _model;
    private readonly AnimationClipBuilder _builder;
    private readonly float _length;
    private readonly int _keys;
    private readonly HashSet<string> _turned = new(StringComparer.Ordinal);
    private readonly HashSet<string> _moved = new(StringComparer.Ordinal);

    public ClipWriter(AnimalModel model, string name, float length, WrapMode wrap, int keys = 12)
    {
        _model = model;
        _length = length;
        _keys = keys;
        _builder = AnimationClip.Define(name, length, wrap);
    }

    /// <summary>Turns <paramref name="part"/> by <paramref name="euler"/>(u) degrees at every key, u from 0 to 1.</summary>
    public ClipWriter Turn(string part, Func<float, Vector3> euler)
    {
        if (!_model.Has(part)) return this;
        _turned.Add(part);
        var rest = _model[part].Rotation;
        string path = _model.PathOf(part);
        for (int i = 0; i <= _keys; i++)
        {
            float u = (float)i / _keys;
            _builder.Rotation(path, u * _length, Quaternion.Normalize(rest * Rotations.Euler(euler(u))));
        }
        return this;
    }

    /// <summary>Moves <paramref name="part"/> by <paramref name="offset"/>(u) metres in its parent's frame.</summary>
    public ClipWriter Move(string part, Func<float, Vector3> offset)
    {
        if (!_model.Has(part)) return this;
        _moved.Add(part);
        var rest = _model[part].Position;
        string path = _model.PathOf(part);
        for (int i = 0; i <= _keys; i++)
        {
            float u = (float)i / _keys;
            _builder.Position(path, u * _length, rest + offset(u));
        }
        return this;
    }

    /// <summary>Turns <paramref name="part"/> through explicit keys: (seconds, Euler degrees away from rest).</summary>
    public ClipWriter TurnKeys(string part, params (float Time, Vector3 Euler)[] keys)
    {
        if (!_model.Has(part)) return this;
        _turned.Add(part);
        var rest = _model[part].Rotation;
        string path = _model.PathOf(part);
        foreach (var (t, e) in keys) _builder.Rotation(path, t, Quaternion.Normalize(rest * Rotations.Euler(e)));
        return this;
    }

    /// <summary>Moves <paramref name="part"/> through explicit keys: (seconds, metres away from rest).</summary>
    public ClipWriter MoveKeys(string part, params (float Time, Vector3 Offset)[] keys)
    {
        if (!_model.Has(part)) return this;
        _moved.Add(part);
        var rest = _model[part].Position;
        string path = _model.PathOf(part);
        foreach (var (t, o) in keys) _builder.Position(path, t, rest + o);
        return this;
    }

    /// <summary>
    /// Keys every part the clip has not keyed yet at its rest pose, so a clip faded in after another
    /// brings each part home instead of leaving it where the other clip left it.
    /// </summary>
    public ClipWriter HoldRest()
    {
        foreach (var part in _model.Parts)
        {
            string path = _model.PathOf(part.Name);
            if (!_turned.Contains(part.Name))
            {
                _builder.Rotation(path, 0f, part.Rotation).Rotation(path, _length, part.Rotation);
            }
            if (!_moved.Contains(part.Name))
            {
                _builder.Position(path, 0f, part.Position).Position(path, _length, part.Position);
            }
        }
        return this;
    }

    public AnimationClip Build() => HoldRest()._builder.Build();
}

/// <summary>How the four feet take turns.</summary>
internal enum Footfall
{
    /// <summary>Four beats, hind foot then the front foot of the same side.</summary>
    Walk,
    /// <summary>Diagonal pairs together.</summary>
    Trot,
    /// <summary>Hind pair then front pair, each foot just after its partner (the run of hoofed animals).</summary>
    Gallop,
    /// <summary>Both feet of a side together (the giraffe's walk).</summary>
    Pace,
    /// <summary>The cats' gallop: the lead changes side between the hind and the front pair.</summary>
    RotaryGallop,
}

/// <summary>The moving parts of a stride.</summary>
internal sealed record Stride
{
    public Footfall Footfall { get; init; }

    /// <summary>Seconds per full cycle of the four feet.</summary>
    public float Cycle { get; init; } = 1f;

    /// <summary>Forward and back swing of the upper legs, degrees either way.</summary>
    public float Swing { get; init; } = 22f;

    /// <summary>How far the lower legs fold while they come forward, degrees.</summary>
    public float Fold { get; init; } = 35f;

    /// <summary>Up and down of the body, metres.</summary>
    public float Bob { get; init; } = 0.02f;

    /// <summary>Rocking of the body, degrees (the gallops).</summary>
    public float Rock { get; init; }

    /// <summary>Nod of the neck, degrees.</summary>
    public float Nod { get; init; } = 3f;

    /// <summary>Sway of the tail from side to side, degrees.</summary>
    public float TailSway { get; init; } = 8f;

    /// <summary>Lift of the tail while moving, degrees (positive raises it).</summary>
    public float TailLift { get; init; }
}

/// <summary>Clips for walking and running, made from a <see cref="Stride"/>.</summary>
internal static class Gaits
{
    private const float Tau = MathF.PI * 2f;

    private static float Phase(Footfall f, string leg) => (f, leg) switch
    {
        (Footfall.Walk, "bl") => 0f,
        (Footfall.Walk, "fl") => 0.25f,
        (Footfall.Walk, "br") => 0.5f,
        (Footfall.Walk, "fr") => 0.75f,
        (Footfall.Trot, "fl" or "br") => 0f,
        (Footfall.Trot, _) => 0.5f,
        (Footfall.Pace, "fl" or "bl") => 0f,
        (Footfall.Pace, _) => 0.5f,
        (Footfall.Gallop, "bl") => 0f,
        (Footfall.Gallop, "br") => 0.1f,
        (Footfall.Gallop, "fl") => 0.5f,
        (Footfall.Gallop, "fr") => 0.6f,
        (Footfall.RotaryGallop, "bl") => 0f,
        (Footfall.RotaryGallop, "br") => 0.12f,
        (Footfall.RotaryGallop, "fr") => 0.48f,
        (Footfall.RotaryGallop, "fl") => 0.6f,
        _ => 0f,
    };

    /// <summary>A looping gait clip named <paramref name="name"/>.</summary>
    public static AnimationClip Gait(AnimalModel m, string name, Stride s, Action<ClipWriter>? extra = null)
    {
        var w = new ClipWriter(m, name, s.Cycle, WrapMode.Loop, keys: 16);
        bool gallop = s.Footfall is Footfall.Gallop or Footfall.RotaryGallop;
        foreach (var id in Quadruped.LegIds)
        {
            float ph = Phase(s.Footfall, id);
            float fold = Quadruped.IsFront(id) ? s.Fold : -s.Fold;
            w.Turn(Quadruped.Leg(id), u => new Vector3(s.Swing * MathF.Sin(Tau * (u + ph)), 0f, 0f));
            w.Turn(Quadruped.Shin(id), u => new Vector3(fold * MathF.Max(0f, -MathF.Cos(Tau * (u + ph))), 0f, 0f));
        }
        // Two rises a cycle at a walk or trot (one per pair of feet), one in a gallop.
        int bobs = gallop ? 1 : 2;
        w.Move("body", u => new Vector3(0f, s.Bob * MathF.Cos(Tau * bobs * u), 0f));
        if (s.Rock != 0f) w.Turn("body", u => new Vector3(s.Rock * MathF.Sin(Tau * (u + 0.2f)), 0f, 0f));
        w.Turn("neck", u => new Vector3(s.Nod * MathF.Sin(Tau * bobs * u + 0.6f), 0f, 0f));
        w.Turn("tail", u => new Vector3(s.TailLift, s.TailSway * MathF.Sin(Tau * u), 0f));
        extra?.Invoke(w);
        return w.Build();
    }
}
