using Savanna.Runtime;
using Savanna.Runtime.UI;

namespace Savanna.Game.player;

/// <summary>
/// Makes the zoom slider a rocker: pushed towards one end it steps the zoom once, and when let go it
/// springs back to its rest value without reporting a change.
/// </summary>
public class ZoomRocker : Behaviour
{
    public float Rest;

    private Slider? _slider;

    protected override void Created() => _slider = Owner.Find<Slider>();

    protected override void LateFrame()
    {
        if (_slider is null || _slider.IsDragging || _slider.Value == Rest) return;
        _slider.SetValueWithoutNotify(Rest);
    }
}
