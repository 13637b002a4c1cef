using System.Numerics;

namespace Savanna.Runtime.UI;

public enum TextAlign
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}

/// <summary>A line or block of text drawn with the game's scalable font.</summary>
public sealed class Text : Widget
{
    public string Content { get; set; } = "";

    /// <summary>Letter height in reference units.</summary>
    public float FontSize { get; set; } = 24f;

    public Color Color { get; set; } = Color.White;

    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>Draws a soft dark shadow behind the letters, for text over the world.</summary>
    public bool Shadow { get; set; } = true;

    /// <summary>Lines wider than the rectangle break between words; true by default.</summary>
    public bool Wrap { get; set; } = true;

    public Text()
    {
        BlocksPointer = false;
    }
}

/// <summary>How an image fills its rectangle.</summary>
public enum ImageFill
{
    /// <summary>The whole rectangle.</summary>
    Whole,

    /// <summary>From the left edge, over <see cref="Image.FillAmount"/> of the width.</summary>
    Horizontal,

    /// <summary>From the bottom edge, over <see cref="Image.FillAmount"/> of the height.</summary>
    Vertical,
}

/// <summary>A coloured rectangle, optionally showing a picture, optionally filled only in part.</summary>
public sealed class Image : Widget
{
    public Color Color { get; set; } = Color.White;

    public Rendering.Texture2D? Sprite { get; set; }

    public ImageFill Fill { get; set; } = ImageFill.Whole;

    /// <summary>Filled share of the rectangle, 0..1; used when <see cref="Fill"/> is not whole.</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsFinite(value) ? MathUtil.Clamp01(value) : _fill;
    }

    private float _fill = 1f;

    /// <summary>Corner rounding in reference units.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Added onto what lies below instead of covering it (glows and flashes); false by default.</summary>
    public bool Additive { get; set; }
}

/// <summary>A control the player can press: with the pointer, or with the keyboard once it is selected.</summary>
public sealed class Button : Widget
{
    private readonly List<Action> _handlers = new();

    /// <summary>False: the button is drawn dimmed and ignores presses.</summary>
    public bool Interactable { get; set; } = true;

    public Color Color { get; set; } = new(0.2f, 0.2f, 0.22f, 0.92f);
    public Color HoverColor { get; set; } = new(0.3f, 0.3f, 0.33f, 0.95f);
    public Color PressedColor { get; set; } = new(0.14f, 0.14f, 0.15f, 1f);
    public Color DisabledColor { get; set; } = new(0.25f, 0.25f, 0.25f, 0.5f);
    public Color FocusOutline { get; set; } = new(1f, 0.85f, 0.3f, 1f);

    /// <summary>Optional picture drawn over the background.</summary>
    public Rendering.Texture2D? Sprite { get; set; }

    public float CornerRadius { get; set; } = 8f;

    /// <summary>The pointer is over the button.</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>The pointer went down on the button and is still down.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>The button is the selected control.</summary>
    public bool IsFocused => Runtime.Ui.Selected == this;

    /// <summary>Adds a handler run on every click.</summary>
    public void OnClick(Action handler) => _handlers.Add(handler);

    /// <summary>Presses the button as the player would: selects it and runs the handlers, if it is interactable and shown.</summary>
    public bool Click() => Press(showFocus: true);

    /// <summary>A click; the pointer's clicks select without the focus outline.</summary>
    internal bool Press(bool showFocus)
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        Runtime.Ui.Select(this, showFocus);
        foreach (var h in _handlers.ToArray())
        {
            try
            {
                h();
            }
            catch (Exception ex)
            {
                Runtime.Log.Error($"button '{Owner.Name}' failed: {ex.GetType().Name}: {ex.Message}");
            }
        }
        return true;
    }

    /// <summary>The colour the button shows in its current state.</summary>
    public Color CurrentColor => !Interactable ? DisabledColor : IsPressed ? PressedColor : IsHovered ? HoverColor : Color;
}

/// <summary>Which way a slider's value grows along its track.</summary>
public enum SliderDirection
{
    LeftToRight,
    BottomToTop,
}

/// <summary>A handle on a track: a value between <see cref="MinValue"/> and <see cref="MaxValue"/>.</summary>
public sealed class Slider : Widget
{
    private float _value;

    /// <summary>Which way the value grows; left to right by default.</summary>
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public float MinValue { get; set; }

    public float MaxValue { get; set; } = 1f;

    /// <summary>Values snap to whole numbers.</summary>
    public bool WholeNumbers { get; set; }

    public bool Interactable { get; set; } = true;

    public Color TrackColor { get; set; } = new(0.15f, 0.15f, 0.15f, 0.85f);
    public Color FillColor { get; set; } = new(0.85f, 0.65f, 0.25f, 1f);
    public Color HandleColor { get; set; } = new(0.95f, 0.95f, 0.95f, 1f);

    /// <summary>Raised with the new value whenever the value changes through <see cref="Value"/>.</summary>
    public event Action<float>? Changed;

    /// <summary>The value, kept within the range; setting a different value raises <see cref="Changed"/>.</summary>
    public float Value
    {
        get => _value;
        set
        {
            float v = Constrain(value);
            if (v == _value) return;
            _value = v;
            try
            {
                Changed?.Invoke(v);
            }
            catch (Exception ex)
            {
                Runtime.Log.Error($"slider '{Owner.Name}' failed: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }

    /// <summary>The value as a share of the range, 0..1.</summary>
    public float NormalizedValue
    {
        get => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;
        set => Value = MinValue + (MaxValue - MinValue) * MathUtil.Clamp01(value);
    }

    /// <summary>Sets the value without raising <see cref="Changed"/>.</summary>
    public void SetValueWithoutNotify(float value) => _value = Constrain(value);

    /// <summary>The handle is being dragged.</summary>
    public bool IsDragging { get; internal set; }

    /// <summary>Diameter of the handle in reference units: the track's thickness.</summary>
    public float HandleSize
    {
        get
        {
            var r = CanvasRect;
            return MathF.Max(0f, Direction == SliderDirection.LeftToRight ? r.Height : r.Width);
        }
    }

    /// <summary>
    /// The share of the range (0..1) under a canvas point. The handle's centre travels between the
    /// track's ends inset by half the handle, so the handle never leaves the rectangle.
    /// </summary>
    public float NormalizedAt(Vector2 canvasPoint)
    {
        var r = CanvasRect;
        float half = HandleSize * 0.5f;
        return Direction == SliderDirection.LeftToRight
            ? Share(canvasPoint.X, r.X + half, r.XMax - half)
            : Share(canvasPoint.Y, r.Y + half, r.YMax - half);
    }

    /// <summary>Canvas position of the handle's centre for the current value.</summary>
    public Vector2 HandleCentre
    {
        get
        {
            var r = CanvasRect;
            float half = HandleSize * 0.5f, t = NormalizedValue;
            return Direction == SliderDirection.LeftToRight
                ? new Vector2(MathUtil.Lerp(r.X + half, r.XMax - half, t), r.Center.Y)
                : new Vector2(r.Center.X, MathUtil.Lerp(r.Y + half, r.YMax - half, t));
        }
    }

    private static float Share(float v, float start, float end)
        => end - start > 1e-4f ? MathUtil.Clamp01((v - start) / (end - start)) : 0.5f;

    private float Constrain(float v)
    {
        if (!float.IsFinite(v)) return _value;
        v = MathUtil.Clamp(v, MathF.Min(MinValue, MaxValue), MathF.Max(MinValue, MaxValue));
        return WholeNumbers ? MathF.Round(v) : v;
    }
}
