using System.Numerics;

namespace Savanna.Runtime.UI;

/// <summary>
/// The user interface as a whole: the canvas that scales the 1280 × 720 reference layout to the screen,
/// the selected control, and pointer and keyboard handling of buttons and sliders.
/// </summary>
public sealed class UiSystem
{
    private readonly GameRuntime _runtime;

    internal UiSystem(GameRuntime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>Reference units to screen pixels: the layout keeps its proportions and fits the screen.</summary>
    public float Scale => MathF.Min(_runtime.Screen.Width / (float)Screen.ReferenceWidth, _runtime.Screen.Height / (float)Screen.ReferenceHeight);

    /// <summary>The whole screen in reference units (origin bottom left); wider than 1280 on a wide window.</summary>
    public Rect CanvasRect => new(0, 0, _runtime.Screen.Width / Scale, _runtime.Screen.Height / Scale);

    /// <summary>A canvas rectangle (origin bottom left) in screen pixels (origin top left).</summary>
    public Rect CanvasToScreen(Rect r)
    {
        float s = Scale;
        return new Rect(r.X * s, _runtime.Screen.Height - (r.Y + r.Height) * s, r.Width * s, r.Height * s);
    }

    /// <summary>A screen pixel (origin top left) as a canvas point (origin bottom left).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => new(screen.X / Scale, (_runtime.Screen.Height - screen.Y) / Scale);

    /// <summary>The currently selected control, or null.</summary>
    public Widget? Selected { get; private set; }

    public void Select(Widget? widget) => Selected = widget;
}
