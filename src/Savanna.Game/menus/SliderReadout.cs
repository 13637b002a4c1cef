/*
 * Polls the slider each frame and rewrites the label only when its value differs from the last one
 * shown.
 */
using Savanna.Runtime;
using Savanna.Runtime.UI;

namespace Savanna.Game.menus;

/// <summary>Shows a slider's value as a whole percentage.</summary>
public sealed class SliderReadout : Behaviour
{
    public Slider? Slider;
    public Text? Readout;
    /// <summary>
    /// NaN compares unequal to everything, so the first frame with both references set fills the
    /// label.
    /// </summary>
    private float _shown = float.NaN;

    protected override void Frame()
    {
        if (Slider is null || Readout is null || Slider.NormalizedValue == _shown) return;
        _shown = Slider.NormalizedValue;
        Readout.Content = MathF.Round(_shown * 100f).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
    }
}
