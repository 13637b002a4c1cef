using System.Numerics;
using Savanna.Runtime;
using Savanna.Runtime.Rendering;
using Savanna.Runtime.UI;

namespace Savanna.Game.actioncam;

/// <summary>
/// Gives the aim mark the shape that goes with the colour aim detection gives it: green (an animal under
/// the mark) shows the locked picture at its size, anything else the open one. The player who cannot
/// tell red from green still sees the mark close in.
/// </summary>
public class AimMarkShape : Behaviour
{
    public Image? Mark;
    public Texture2D? Open;
    public Texture2D? Locked;
    public Vector2 OpenSize = new(88f, 88f);
    public Vector2 LockedSize = new(72f, 72f);

    /// <summary>True while the mark shows the locked shape.</summary>
    public bool IsLocked { get; private set; }

    protected override void Created()
    {
        Mark ??= Owner.Find<Image>();
        Apply(false);
    }

    protected override void LateFrame()
    {
        if (Mark is null) return;
        bool locked = options.CueColours.IsOnTarget(Mark.Color);
        if (locked != IsLocked) Apply(locked);
    }

    private void Apply(bool locked)
    {
        IsLocked = locked;
        if (Mark is null) return;
        Mark.Sprite = locked ? Locked : Open;
        Mark.SizeDelta = locked ? LockedSize : OpenSize;
    }
}
