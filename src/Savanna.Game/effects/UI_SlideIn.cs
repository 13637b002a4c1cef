using System.Numerics;
using Savanna.Runtime;
using Savanna.Runtime.UI;

namespace Savanna.Game.effects;

/// <summary>
/// Slides an interface panel in from one screen edge each time it is shown: it starts one screen size
/// beyond its resting place and closes the same share of the gap every frame.
/// </summary>
public sealed class UI_SlideIn : Behaviour
{
    public enum SlideType
    {
        FromBottom = 0,
        FromTop = 1,
        FromLeft = 2,
        FromRight = 3,
    }

    public SlideType slideType = SlideType.FromBottom;

    private Widget? rectObject;

    /// <summary>The resting place, the slide's target.</summary>
    private Vector2 anchoredPosition;

    /// <summary>The moving position.</summary>
    private Vector2 startingPosition;

    /// <summary>Share parameter of the per-frame smooth step: 0 never moves, 1 arrives at once.</summary>
    public float smooth;

#pragma warning disable CS0169 // kept as the designer's data lists it; nothing reads it
    private Vector2 tempPosition;
#pragma warning restore CS0169

    protected override void Created()
    {
        rectObject = Owner.Find<Widget>();
        if (rectObject is null) return;
        anchoredPosition = rectObject.AnchoredPosition;
        startingPosition = anchoredPosition;
    }

    protected override void SwitchedOn() => OpenWindow();

    protected override void Frame()
    {
        if (rectObject is null) return;
        switch (slideType)
        {
            case SlideType.FromLeft:
            case SlideType.FromRight:
                startingPosition.X = MathUtil.SmoothStep(startingPosition.X, anchoredPosition.X, smooth);
                break;
            case SlideType.FromBottom:
            case SlideType.FromTop:
                startingPosition.Y = MathUtil.SmoothStep(startingPosition.Y, anchoredPosition.Y, smooth);
                break;
        }
        rectObject.AnchoredPosition = startingPosition;
    }

    /// <summary>Puts the panel one screen size off its edge, to slide in from there.</summary>
    public void OpenWindow()
    {
        if (rectObject is null) return;
        var screen = Runtime.Screen;
        switch (slideType)
        {
            case SlideType.FromBottom:
                startingPosition.Y -= screen.Height;
                break;
            case SlideType.FromTop:
                startingPosition.Y += screen.Height;
                break;
            case SlideType.FromLeft:
                startingPosition.X -= screen.Width;
                break;
            case SlideType.FromRight:
                startingPosition.X += screen.Width;
                break;
        }
        rectObject.AnchoredPosition = startingPosition;
    }

    /// <summary>Sends the panel gliding up out of the screen (panels that slide sideways stay).</summary>
    public void CloseWindow()
    {
        anchoredPosition.Y = 1.25f * Runtime.Screen.Height;
    }
}
