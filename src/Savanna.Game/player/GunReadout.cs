/*
 * Polls the selected gun in every `LateFrame` and compares its values with private copies of what
 * was last written. A changed gun rewrites the name at once and spoils the copies, so the ammo and
 * scope checks further down the same call rewrite their texts too. With no gun selected, the texts
 * keep their last content.
 */
using System.Globalization;
using Savanna.Runtime;
using Savanna.Runtime.UI;

namespace Savanna.Game.player;

/// <summary>
/// The gun card of the HUD: the selected gun's name, the cartridges in the clip and chamber, the zoom
/// level while scoped and the zeroing. Texts are rewritten only when what they show changes.
/// </summary>
public class GunReadout : Behaviour
{
    public GunHanddle? gunHanddle;
    public Text? GunName;
    public Text? Ammo;
    public Text? Scope;

    private Gun? _gun;
    /// <summary>
    /// `int.MinValue` marks "nothing written yet".
    /// </summary>
    private int _clip = int.MinValue, _chamber = int.MinValue, _state = int.MinValue;
    private int _zoom = int.MinValue, _offsetX = int.MinValue, _offsetY = int.MinValue;
    private bool _zooming;

    protected override void LateFrame()
    {
        var gun = gunHanddle?.CurrentGun;
        if (gun is null) return;
        if (gun != _gun)
        {
            _gun = gun;
            if (GunName is not null) GunName.Content = gun.Owner.Name.ToUpperInvariant();
            // One spoiled value per text is enough: `zoom` is never `int.MinValue`, so the scope
            // line is rewritten without resetting the offsets.
            _clip = _chamber = _state = _zoom = int.MinValue;
        }
        // A requested reload already counts, so the text changes before the reload begins.
        bool reloading = gun.gunState is Gun.ReloadRequested or Gun.Reloading;
        int state = reloading ? 1 : 0;
        if (Ammo is not null && (gun.Clip != _clip || gun.AmmoIn != _chamber || state != _state))
        {
            _clip = gun.Clip;
            _chamber = gun.AmmoIn;
            _state = state;
            // Magazine, then the chambered round: "4+1 / 5".
            Ammo.Content = reloading ? "RELOADING" : Dec(gun.Clip) + (gun.AmmoIn > 0 ? "+1" : "") + " / " + Dec(gun.ClipSize);
        }
        int zoom = gun.Zooming ? gun.IndexZoom : -1;
        // Rounded before comparing, so a move from 1.2 to 1.4 rewrites nothing.
        int ox = (int)MathF.Round(gun.Offset.X), oy = (int)MathF.Round(gun.Offset.Y);
        if (Scope is not null && (zoom != _zoom || ox != _offsetX || oy != _offsetY || gun.Zooming != _zooming))
        {
            _zoom = zoom;
            _offsetX = ox;
            _offsetY = oy;
            _zooming = gun.Zooming;
            // `IndexZoom` counts from zero: index 0 of 3 levels reads "ZOOM 1/3".
            string level = gun.Zooming && gun.ZoomFOVLists.Length > 0
                ? "ZOOM " + Dec(gun.IndexZoom + 1) + "/" + Dec(gun.ZoomFOVLists.Length)
                : "SCOPE OFF";
            Scope.Content = level + "   ZERO " + Signed(ox) + " " + Signed(oy);
        }
    }

    private static string Dec(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Negative numbers bring their own minus; zero stays unsigned.
    /// </summary>
    private static string Signed(int v) => v > 0 ? "+" + Dec(v) : Dec(v);
}
