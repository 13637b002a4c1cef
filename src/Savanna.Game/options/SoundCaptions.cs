using System.Numerics;
using Savanna.Runtime;
using Savanna.Runtime.UI;

namespace Savanna.Game.options;

/// <summary>Where a caption stands: on the edge the sound came from, or at the bottom for the shot's result.</summary>
public enum CaptionEdge
{
    Left,
    Right,
    Top,
    Bottom,
    Shot,
}

/// <summary>
/// Captions of the sounds that matter, for a player who can't hear them: a lion's roar or snarl on the
/// screen's edge it came from (left, right, ahead at the top, behind at the bottom), and the shot's hit or
/// miss above the bottom edge. Each stays <see cref="Seconds"/> of real time and fades at the end; shown
/// only while the player has captions on.
/// </summary>
public sealed class SoundCaptions : Behaviour
{
    private static readonly GameStatic<SoundCaptions?> Running = new(null);

    /// <summary>The level's captions, or null outside a level.</summary>
    public static SoundCaptions? Instance => Behaviour.Live(Running.Value) ? Running.Value : null;

    /// <summary>Real seconds a caption stays.</summary>
    public const float Seconds = 3f;

    /// <summary>The last real seconds, over which it fades.</summary>
    public const float FadeSeconds = 0.6f;

    /// <summary>Real seconds a caption holds against a weaker one.</summary>
    public const float WeakSeconds = 0.5f;

    /// <summary>The view that "left" and "right" are relative to (the player's eye).</summary>
    public SceneObject? View;

    /// <summary>One text per edge, in the order of <see cref="CaptionEdge"/>.</summary>
    public Text?[] Texts = new Text?[5];

    private readonly double[] _shownAt = { double.NegativeInfinity, double.NegativeInfinity, double.NegativeInfinity, double.NegativeInfinity, double.NegativeInfinity };

    protected override void Created() => Running.Value = this;

    protected override void Destroyed()
    {
        if (Running.Value == this) Running.Value = null;
    }

    /// <summary>The edge a sound at <paramref name="position"/> comes from, seen from <paramref name="view"/>.</summary>
    public static CaptionEdge EdgeOf(SceneObject view, Vector3 position)
    {
        var d = position - view.Position;
        float right = Vector3.Dot(d, view.Right), ahead = Vector3.Dot(d, view.Forward);
        if (right * right + ahead * ahead < 1e-6f) return CaptionEdge.Top;
        float angle = MathF.Atan2(right, ahead) * (180f / MathF.PI);
        if (MathF.Abs(angle) <= 45f) return CaptionEdge.Top;
        if (MathF.Abs(angle) >= 135f) return CaptionEdge.Bottom;
        return angle < 0f ? CaptionEdge.Left : CaptionEdge.Right;
    }

    /// <summary>The caption of a sound heard from the given <paramref name="edge"/>: "← LION ROARS (LEFT)" and so on.</summary>
    public static string Directed(string what, CaptionEdge edge) => edge switch
    {
        CaptionEdge.Left => "\u2190 " + what + " (LEFT)",
        CaptionEdge.Right => what + " (RIGHT) \u2192",
        CaptionEdge.Bottom => "\u2193 " + what + " (BEHIND) \u2193",
        _ => "\u2191 " + what + " (AHEAD) \u2191",
    };

    /// <summary>A sound of <paramref name="what"/> at a place in the world.</summary>
    public void Heard(string what, Vector3 position)
    {
        var edge = View is { Exists: true } view ? EdgeOf(view, position) : CaptionEdge.Top;
        Show(edge, Directed(what, edge));
    }

    /// <summary>
    /// Shows a caption on an edge, replacing the one there; a <paramref name="weak"/> one (a miss) does not
    /// replace a caption shown in the last <see cref="WeakSeconds"/>, so a volley that hits reads as a hit.
    /// </summary>
    public void Show(CaptionEdge edge, string text, bool weak = false)
    {
        if (!PlayerOptions.Current.Captions) return;
        int i = (int)edge;
        if (i >= Texts.Length || Texts[i] is not { } label) return;
        if (weak && label.Enabled && Clock.RealTimeExact - _shownAt[i] < WeakSeconds) return;
        label.Content = text;
        label.Color = label.Color.WithAlpha(1f);
        label.Enabled = true;
        _shownAt[i] = Clock.RealTimeExact;
    }

    /// <summary>The caption on an edge now, or null.</summary>
    public string? Showing(CaptionEdge edge)
    {
        int i = (int)edge;
        return i < Texts.Length && Texts[i] is { Enabled: true } t ? t.Content : null;
    }

    protected override void Frame()
    {
        bool on = PlayerOptions.Current.Captions;
        double now = Clock.RealTimeExact;
        for (int i = 0; i < Texts.Length; i++)
        {
            if (Texts[i] is not { } label || !label.Enabled) continue;
            double age = now - _shownAt[i];
            if (!on || age >= Seconds)
            {
                label.Enabled = false;
                continue;
            }
            float fade = (float)Math.Clamp((Seconds - age) / FadeSeconds, 0.0, 1.0);
            label.Color = label.Color.WithAlpha(fade);
        }
    }
}
