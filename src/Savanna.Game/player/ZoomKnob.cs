using Savanna.Runtime;
using Savanna.Runtime.UI;

namespace Savanna.Game.player;

/// <summary>
/// Makes the zoom slider show the zoom: its range is the current gun's zoom levels and its knob sits at
/// the level in use, whichever way the level was changed (wheel, shoulder buttons or the slider itself).
/// A knob the player moves steps the zoom to the level it was left at.
/// </summary>
public class ZoomKnob : Behaviour
{
    public GunHanddle? gunHanddle;

    private Slider? _slider;

    protected override void Created()
    {
        _slider = Owner.Find<Slider>();
        if (_slider is not null) _slider.Changed += Pick;
    }

    /// <summary>Steps the current gun's zoom, one level at a time, to the level <paramref name="value"/>.</summary>
    public void Pick(float value)
    {
        var guns = gunHanddle;
        var gun = guns?.CurrentGun;
        if (gun is null || !gun.Zooming) return;
        int target = Math.Clamp((int)MathF.Round(value), 0, Math.Max(0, gun.ZoomFOVLists.Length - 1));
        // Each step moves one level; the bound stops a gun that refuses a step from looping.
        for (int i = 0; i < gun.ZoomFOVLists.Length && gun.IndexZoom != target; i++)
        {
            guns!.ZoomAdjust(gun.IndexZoom < target ? 1 : -1);
        }
        Follow();
    }

    protected override void LateFrame()
    {
        if (_slider is null || _slider.IsDragging) return;
        Follow();
    }

    private void Follow()
    {
        var slider = _slider;
        var gun = gunHanddle?.CurrentGun;
        if (slider is null || gun is null) return;
        float top = Math.Max(1, gun.ZoomFOVLists.Length - 1);
        if (slider.MinValue != 0f) slider.MinValue = 0f;
        if (slider.MaxValue != top) slider.MaxValue = top;
        if (slider.Value != gun.IndexZoom) slider.SetValueWithoutNotify(gun.IndexZoom);
    }
}
