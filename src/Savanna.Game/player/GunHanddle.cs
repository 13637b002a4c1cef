using System.Numerics;
using Savanna.Game.levelflow;
using Savanna.Runtime;
using Savanna.Runtime.Audio;
using Savanna.Runtime.Rendering;

namespace Savanna.Game.player;

/// <summary>
/// The player's set of guns: hands each the view camera, selects one by index or cycles to the next,
/// and forwards the player's commands to the selected gun. Switching is refused while another camera
/// has the view.
/// </summary>
public class GunHanddle : Behaviour
{
    public Camera? FPScamera;
    public Gun[] Guns = Array.Empty<Gun>();
    public int GunIndex;
    public Gun? CurrentGun;
    public AudioSource? zoomsound;

    protected override void Started()
    {
        if (Guns.Length == 0)
        {
            var found = new List<Gun>();
            Owner.FindAllInChildren(found);
            Guns = found.ToArray();
        }
        foreach (var gun in Guns)
        {
            if (FPScamera is null) continue;
            gun.NormalCamera = FPScamera;
            gun.fovTemp = FPScamera.FieldOfView;
        }
        SwitchGun(0);
    }

    /// <summary>Selects the gun at <paramref name="index"/>; out of range leaves every gun deselected and the selection as it was.</summary>
    public void SwitchGun(int index)
    {
        // The action camera has the view: the player cannot change guns under it.
        if (FPScamera is not null && !FPScamera.IsActiveAndEnabled) return;
        foreach (var gun in Guns) gun.SetActive(false);
        if (Guns.Length == 0) return;
        if (index < 0 || index >= Guns.Length) return;
        GunIndex = index;
        CurrentGun = Guns[index].Owner.Find<Gun>();
        CurrentGun?.SetActive(true);
    }

    /// <summary>Which guns cost nothing in the shop, by index; the player always carries those.</summary>
    public bool[] FreeGuns = Array.Empty<bool>();

    /// <summary>
    /// True when the player may carry gun <paramref name="index"/> into play: gun 0, a free gun, a gun
    /// the store records as bought, or the selected one. Guns never bought stay in the shop.
    /// </summary>
    public bool Carries(int index)
        => index == 0
        || (index < FreeGuns.Length && index >= 0 && FreeGuns[index])
        || _PlayerPref.GetGunLockState(index) == 1
        || _PlayerPref.GetSelectedGun() == index;

    /// <summary>Selects the next gun the player carries, wrapping to the first.</summary>
    public void SwitchGun()
    {
        for (int step = 1; step <= Guns.Length; step++)
        {
            int next = (GunIndex + step) % Guns.Length;
            if (!Carries(next)) continue;
            SwitchGun(next);
            return;
        }
    }

    public void Shoot() => CurrentGun?.Shoot();

    public void Zoom()
    {
        if (CurrentGun is null) return;
        CurrentGun.Zoom();
        zoomsound?.Play();
        Log.Info("Zoom Started");
    }

    public void ZoomToggle() => CurrentGun?.ZoomToggle();

    public void ZoomAdjust(int delta)
    {
        CurrentGun?.ZoomDelta(delta);
        Log.Info("Changed");
    }

    public void OffsetAdjust(Vector2 delta) => CurrentGun?.OffsetAdjust(delta);

    public void Reload() => CurrentGun?.Reload();

    /// <summary>Breath target of the selected gun's movement controller: 1 breathing, 0 holding the breath.</summary>
    public void HoldBreath(int noiseMult)
    {
        // A gun without a movement controller has no breath to hold.
        if (CurrentGun?.FPSmotor is { } motor) motor.breathHolderValtarget = noiseMult;
    }
}
