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

    private LineRenderer? _line;
    private Color _start;
    private float _age;

    protected override void Started()
    {
        _line = Owner.Find<LineRenderer>();
        if (_line is not null) _start = _line.Color;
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
