using System.Numerics;
using Savanna.Runtime;
using Savanna.Runtime.Rendering;
using Savanna.Runtime.UI;

namespace Savanna.Game.menus;

/// <summary>
/// Keeps the shop's gun models inside the gun view's frame on any window: puts its object at the
/// frame's centre, <see cref="Distance"/> metres in front of the shop camera, sized to the frame's width.
/// The models are one metre long.
/// </summary>
public sealed class GunViewAnchor : Behaviour
{
    public Camera? View;
    public Widget? ViewFrame;
    public float Distance = 3f;

    /// <summary>Share of the frame's width the gun spans.</summary>
    public float Fill = 0.9f;

    protected override void Started() => Place();

    protected override void LateFrame() => Place();

    public void Place()
    {
        if (View is null || ViewFrame is null) return;
        var screen = Runtime.Screen;
        var r = ViewFrame.ScreenRect;
        var centre = new Vector3(r.X + r.Width * 0.5f, screen.Height - (r.Y + r.Height * 0.5f), Distance);
        Owner.Position = View.ScreenToWorldPoint(centre);
        float metresPerPixel = 2f * Distance * MathF.Tan(View.FieldOfView * 0.5f * MathUtil.Deg2Rad) / MathF.Max(1f, screen.Height);
        float size = MathF.Min(r.Width, r.Height * 2f) * metresPerPixel * Fill;
        Owner.LocalScale = new Vector3(size, size, size);
    }
}
