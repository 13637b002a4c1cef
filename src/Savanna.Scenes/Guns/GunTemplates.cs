using System.Numerics;
using Savanna.Game;
using Savanna.Game.player;
using Savanna.Runtime;
using Savanna.Runtime.Audio;

namespace Savanna.Scenes.Guns;

/// <summary>
/// The eight guns as the player carries them: each template makes the gun's object (named after the
/// gun) with its model, its own audio source, its poses on an animation player or an animator, and the
/// gun behaviour set from the catalogue: bullets, cases, muzzle flash, sounds, crosshair and stats.
/// The view camera and the scope's centre mark are the player's, set when the gun joins the player.
/// </summary>
public sealed class GunTemplates
{
    /// <summary>Where a gun rests relative to the view camera: low and to the right.</summary>
    public static readonly Vector3 HoldPosition = new(0.2f, -0.26f, 0.55f);

    /// <summary>How a gun rests relative to the view camera: its muzzle turned a little in, towards the crosshair.</summary>
    public static readonly Quaternion HoldRotation = Rotations.Euler(-1.5f, -3.5f, 0f);

    private readonly GameAssets _assets;

    /// <param name="assets">The game's assets: the guns' models, poses, projectiles, sounds and crosshair.</param>
    public GunTemplates(GameAssets assets) => _assets = assets;

    /// <summary>The template of gun <paramref name="index"/> (0 to 7) of the catalogue.</summary>
    public Template For(int index)
    {
        var design = GunCatalog.Get(index);
        int number = GunCatalog.Guns.Count > index && index >= 0 ? index : 0;
        var projectiles = _assets.Projectiles;
        var bullet = projectiles.Bullet(design);
        var shell = projectiles.Shell();
        var flash = projectiles.MuzzleFlash(design);
        return new Template(design.Name, rt => Build(rt, design, number, bullet, shell, flash));
    }

    private SceneObject Build(GameRuntime runtime, GunDesign design, int number, Template bullet, Template shell, Template flash)
    {
        var sounds = _assets.Sounds;
        var obj = runtime.CreateObject(design.Name);
        obj.Layer = Layers.Gun;
        obj.LocalPosition = HoldPosition;
        obj.LocalRotation = HoldRotation;
        var parts = _assets.GunModels.Build(runtime, design, obj);

        var source = obj.Add<AudioSource>();
        source.SpatialBlend = 0f;

        Gun gun;
        if (design.UsesAnimator)
        {
            _assets.GunPoses.AddAnimator(obj, design);
            gun = obj.Add<GunMecanim>();
        }
        else
        {
            _assets.GunPoses.AddPlayer(obj, design);
            gun = obj.Add<Gun>();
        }

        gun.Bullets = bullet;
        gun.LifeTimeBullet = 5f;
        gun.Shell = shell;
        gun.ShellSpawn = parts.ShellSpawn;
        gun.MuzzlePoint = parts.Muzzle;
        gun.MuzzleFX = flash;
        gun.FireRate = design.FireRate;
        gun.KickPower = design.KickPower;
        gun.ZoomFOVLists = (float[])design.ZoomFOVLists.Clone();
        gun.CooldownTime = design.CooldownTime;
        gun.BoltTime = 0.35f;
        gun.CrosshairImg = _assets.Scope.Crosshair;
        gun.HideGunWhileZooming = true;
        gun.SoundGunFire = sounds.GunShot(number);
        gun.SoundBoltStart = sounds.BoltOpen;
        gun.SoundBoltEnd = sounds.BoltClose;
        gun.SoundReloadStart = sounds.ReloadStart;
        gun.SoundReloadEnd = sounds.ReloadEnd;
        gun.MouseSensitive = 1f;
        gun.SemiAuto = design.SemiAuto;
        gun.InfinityAmmo = true;
        gun.BulletNum = 1;
        gun.Spread = design.Spread;
        gun.ClipSize = design.ClipSize;
        gun.Clip = design.ClipSize;
        gun.AmmoIn = 1;
        gun.AmmoPack = design.ClipSize * 6;
        gun.AmmoPackMax = design.ClipSize * 6;
        return obj;
    }
}
