using Savanna.Runtime;
using Savanna.Runtime.UI;

namespace Savanna.Game.options;

/// <summary>
/// The hit marker: a brief mark at the crosshair when the player's shot hits an animal, and a bolder one
/// with the word "KILL" when it kills. It counts real time, so it shows the same through slow motion and
/// the level manager's stop after a kill. Shown only while the player has hit markers on.
/// </summary>
public sealed class HitMarker : Behaviour
{
    private static readonly GameStatic<HitMarker?> Running = new(null);

    /// <summary>The level's hit marker, or null outside a level.</summary>
    public static HitMarker? Instance => Behaviour.Live(Running.Value) ? Running.Value : null;

    /// <summary>Real seconds the hit mark stays.</summary>
    public const float HitSeconds = 0.3f;

    /// <summary>Real seconds the kill mark stays.</summary>
    public const float KillSeconds = 0.75f;

    public Image? HitMark;
    public Image? KillMark;
    public Text? KillWord;

    private double _until = double.NegativeInfinity;
    private double _shownAt;
    private bool _kill;

    /// <summary>What shows now: null nothing, false the hit mark, true the kill mark.</summary>
    public bool? Showing => HitMark is { Enabled: true } ? false : KillMark is { Enabled: true } ? true : null;

    protected override void Created()
    {
        Running.Value = this;
        Hide();
    }

    protected override void Destroyed()
    {
        if (Running.Value == this) Running.Value = null;
    }

    /// <summary>The player's shot hit an animal; <paramref name="killed"/> when the hit killed it.</summary>
    public void Struck(bool killed)
    {
        if (!PlayerOptions.Current.HitMarker) return;
        // A kill mark is not cut short by a later wound from the same volley.
        if (_kill && !killed && Clock.RealTimeExact < _until) return;
        _kill = killed;
        _shownAt = Clock.RealTimeExact;
        _until = _shownAt + (killed ? KillSeconds : HitSeconds);
        Apply(1f);
    }

    protected override void LateFrame()
    {
        double now = Clock.RealTimeExact;
        if (now >= _until || !PlayerOptions.Current.HitMarker)
        {
            if (Showing is not null) Hide();
            return;
        }
        double length = _until - _shownAt;
        // Full for the first half, then fading out.
        float alpha = (float)Math.Clamp((_until - now) / (length * 0.5), 0.0, 1.0);
        Apply(alpha);
    }

    private void Apply(float alpha)
    {
        if (HitMark is not null)
        {
            HitMark.Enabled = !_kill;
            HitMark.Color = CueColours.Hit.WithAlpha(alpha);
        }
        if (KillMark is not null)
        {
            KillMark.Enabled = _kill;
            KillMark.Color = CueColours.Kill.WithAlpha(alpha);
        }
        if (KillWord is not null)
        {
            KillWord.Enabled = _kill;
            KillWord.Content = CueColours.KillText;
            KillWord.Color = CueColours.Kill.WithAlpha(alpha);
        }
    }

    private void Hide()
    {
        if (HitMark is not null) HitMark.Enabled = false;
        if (KillMark is not null) KillMark.Enabled = false;
        if (KillWord is not null) KillWord.Enabled = false;
    }
}
