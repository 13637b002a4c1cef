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
    private bool _placedThisFrame;

    /// <summary>The pool a faded stretch goes back to, with the template it came from; none removes it.</summary>
    internal TracerPool? Pool { get; set; }

    internal Template? Template { get; set; }

    protected override void Started()
    {
        _line = Owner.Find<LineRenderer>();
        if (_line is null) return;
        _start = _line.Color;
        KeepClearOfEyes();
    }

    /// <summary>Starts the fade again for a stretch taken back out of the pool, once its line is placed.</summary>
    internal void Restart()
    {
        if (_line is null) return;
        _age = 0f;
        // Placed during the physics step: it starts fading next frame, as a fresh stretch would.
        _placedThisFrame = true;
        _line.Color = _start;
        _line.Enabled = true;
        KeepClearOfEyes();
    }

    private void KeepClearOfEyes()
    {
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
        // A pooled stretch hidden whole by an eye still ages, or it would never go back to the pool.
        if (_line is null || (!_line.Enabled && Pool is null)) return;
        if (_placedThisFrame)
        {
            _placedThisFrame = false;
            return;
        }
        _age += Clock.Delta;
        float left = FadeTime > 0f ? 1f - _age / FadeTime : 0f;
        if (left <= 0f)
        {
            _line.Enabled = false;
            if (Pool is not null && Live(Pool)) Pool.Retire(this);
            else Destroy(Owner);
            return;
        }
        if (_line.Enabled) _line.Color = _start.WithAlpha(_start.A * left);
    }
}
