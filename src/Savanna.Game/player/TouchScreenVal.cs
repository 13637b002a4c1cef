using System.Numerics;
using Savanna.Runtime;
using Savanna.Runtime.Input;
using Savanna.Runtime.Rendering;

namespace Savanna.Game.player;

/// <summary>Where a touch area is anchored on the screen.</summary>
public enum TouchPosition
{
    Top = 0,
    Middle = 1,
    Bottom = 2,
    TopLeft = 3,
    TopRight = 4,
    MiddleLeft = 5,
    MiddleRight = 6,
    BottomLeft = 7,
    BottomRight = 8,
}

/// <summary>
/// One anchored touch area of the screen: where it lies, and the drag or direction of the fingers in it.
/// Positions are screen pixels in a top-down frame (y grows downwards), converted from the touches'
/// bottom-up frame.
/// </summary>
public sealed class TouchScreenVal
{
    public TouchPosition Position = TouchPosition.Middle;
    public Rect ButtonArea;
    public Rect AreaTouch;
    public Vector2 controllerPositionTemp;
    public Vector2 controllerPositionNext;
    public Texture2D? ImgBG;
    public Texture2D? ImgButton;
    public bool IsPressed;
    public Vector2 buttonPosition;
    public Vector2 buttonPositionInitial;

    private GameRuntime? _runtime;

    /// <summary>An empty area anchored in the middle; <paramref name="runtime"/> gives the screen and the touches.</summary>
    public TouchScreenVal(GameRuntime? runtime = null)
    {
        _runtime = runtime;
        Initial();
    }

    /// <summary>An area of <paramref name="area"/> (offsets from the anchor, width, height, pixels) at an anchor.</summary>
    public TouchScreenVal(Rect area, TouchPosition anchor, GameRuntime? runtime = null)
    {
        _runtime = runtime;
        ButtonArea = area;
        Position = anchor;
        Initial();
    }

    /// <summary>Connects the area to the screen and touches of a running game and lays it out again.</summary>
    public void Bind(GameRuntime runtime)
    {
        _runtime = runtime;
        Initial();
    }

    private int ScreenWidth => _runtime?.Screen.Width ?? Screen.ReferenceWidth;

    private int ScreenHeight => _runtime?.Screen.Height ?? Screen.ReferenceHeight;

    /// <summary>Lays the area out on the screen from its anchor and <see cref="ButtonArea"/>; offsets are always added.</summary>
    public void Initial()
    {
        int w = ScreenWidth, h = ScreenHeight;
        var a = ButtonArea;
        float left = Position switch
        {
            TouchPosition.TopLeft or TouchPosition.MiddleLeft or TouchPosition.BottomLeft => a.X,
            TouchPosition.TopRight or TouchPosition.MiddleRight or TouchPosition.BottomRight => w - a.Width + a.X,
            _ => w / 2 - a.Width / 2f + a.X,
        };
        float top = Position switch
        {
            TouchPosition.Top or TouchPosition.TopLeft or TouchPosition.TopRight => a.Y,
            TouchPosition.Bottom or TouchPosition.BottomLeft or TouchPosition.BottomRight => h - a.Height + a.Y,
            _ => h / 2 - a.Height / 2f + a.Y,
        };
        AreaTouch = new Rect(left, top, a.Width, a.Height);
    }

    /// <summary>
    /// The smoothed per-frame drag of the last moving finger in the area (y downwards); (0, 0) when none
    /// moved. With <paramref name="fixdrag"/> the reference point follows the finger halfway each frame.
    /// </summary>
    public Vector2 OnDragDirection(bool fixdrag)
    {
        buttonPosition = buttonPositionInitial;
        var result = Vector2.Zero;
        var touches = Touches();
        for (int i = 0; i < touches.Count; i++)
        {
            if (Track(touches[i], fixdrag, out var d)) result = d;
        }
        return result;
    }

    /// <summary>The unit direction (y upwards) of the moving fingers in the area, summed; (0, 0) when none moved.</summary>
    public Vector2 OnTouchDirection(bool fixdrag)
    {
        buttonPosition = buttonPositionInitial;
        var sum = Vector2.Zero;
        var touches = Touches();
        for (int i = 0; i < touches.Count; i++)
        {
            if (Track(touches[i], fixdrag, out var d)) sum += new Vector2(d.X, -d.Y);
        }
        float length = sum.Length();
        return length > 0f ? sum / length : Vector2.Zero;
    }

    /// <summary>True while a finger is down inside the area.</summary>
    public bool OnTouchPress()
    {
        var touches = Touches();
        for (int i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            if (Inside(touch, out _)) return true;
        }
        return false;
    }

    /// <summary>True when a finger was lifted inside the area this frame.</summary>
    public bool OnTouchRelease()
    {
        var touches = Touches();
        for (int i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            if (touch.Phase == TouchPhase.Ended && Inside(touch, out _)) return true;
        }
        return false;
    }

    /// <summary>Draws the area's background and its knob in the GUI pass, after letting go of ended touches.</summary>
    public void Draw()
    {
        var touches = Touches();
        for (int i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled) IsPressed = false;
        }
        Initial();
        var gui = _runtime?.Gui;
        if (gui is null) return;
        gui.DrawTexture(AreaTouch, ImgBG);
        if (ImgButton is not null)
        {
            gui.DrawTexture(new Rect(buttonPosition.X - ImgButton.Width * 0.5f, buttonPosition.Y - ImgButton.Height * 0.5f, ImgButton.Width, ImgButton.Height), ImgButton);
        }
    }

    /// <summary>
    /// One finger's bookkeeping for the drag readings: a finger in the area presses it and moves the knob;
    /// a new one sets the reference point, a moving one gives its drag from it (y downwards) and returns true.
    /// </summary>
    private bool Track(in Touch touch, bool fixdrag, out Vector2 drag)
    {
        drag = Vector2.Zero;
        if (!Inside(touch, out var point)) return false;
        bool moved = touch.Phase != TouchPhase.Began;
        if (moved)
        {
            controllerPositionNext = point;
            drag = controllerPositionNext - controllerPositionTemp;
            if (fixdrag) controllerPositionTemp += (controllerPositionNext - controllerPositionTemp) * 0.5f;
        }
        else
        {
            controllerPositionNext = controllerPositionTemp = point;
        }
        buttonPosition = point;
        IsPressed = true;
        return moved;
    }

    private bool Inside(in Touch touch, out Vector2 point)
    {
        point = new Vector2(touch.Position.X, ScreenHeight - touch.Position.Y);
        return AreaTouch.Contains(point);
    }

    private IReadOnlyList<Touch> Touches() => _runtime?.Input.Touches ?? Array.Empty<Touch>();
}
