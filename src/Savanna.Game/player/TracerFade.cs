using System.Numerics;
using Savanna.Runtime;
using Savanna.Runtime.Rendering;

namespace Savanna.Game.player;

/// <summary>
/// Fades a bullet's tracer line out over <see cref="FadeTime"/> seconds of game time, then removes it:
/// a bullet leaves one stretch of tracer per physics step, so faded ones must not pile up.
/// </summary>
public class TracerFade : Behaviour
{
    public float FadeTime = 0.4f;

    /// <summary>Metres round an active camera that a stretch leaves out: so near the eye, a line would fill the view.</summary>
    public float NearEyeGap = 4f;

    private LineRenderer? _line;
    private Color _start;
    private float _age;

    protected override void Started()
    {
        _line = Owner.Find<LineRenderer>();
        if (_line is null) return;
        _start = _line.Color;
        var cameras = Runtime.Rendering.Cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            if (cameras[i].IsActiveAndEnabled) KeepClearOf(cameras[i].Owner.Position);
        }
    }

    /// <summary>Leaves out the part of the line within <see cref="NearEyeGap"/> of an eye, keeping what lies beyond it.</summary>
    private void KeepClearOf(Vector3 eye)
    {
        var line = _line!;
        var a = line.Start;
        var along = line.End - a;
        float length = along.Length();
        if (!line.Enabled || length <= 0f) return;
        var dir = along / length;
        float closest = Vector3.Dot(eye - a, dir);
        float miss = Vector3.Distance(a + dir * closest, eye);
        if (miss >= NearEyeGap) return;
        float half = MathF.Sqrt(NearEyeGap * NearEyeGap - miss * miss);
        float from = closest - half, to = closest + half;
        if (to <= 0f || from >= length) return;
        if (to < length) line.Start = a + dir * MathF.Max(0f, to);
        else if (from > 0f) line.End = a + dir * from;
        else line.Enabled = false;
    }

    protected override void Frame()
    {
        if (_line is null || !_line.Enabled) return;
        _age += Clock.Delta;
        float left = FadeTime > 0f ? 1f - _age / FadeTime : 0f;
        if (left <= 0f)
        {
            _line.Enabled = false;
            Destroy(Owner);
            return;
        }
        _line.Color = _start.WithAlpha(_start.A * left);
    }
}
