using System.Numerics;
using Savanna.Runtime;
using Savanna.Runtime.Animation;
using Savanna.Runtime.Audio;
using Savanna.Runtime.Physics;
using Savanna.Runtime.Rendering;

namespace Savanna.Game.player;

/// <summary>
/// One of the player's weapons. It fires bullet objects from its bullet template at the view camera,
/// runs the chambering (bolt), cooldown and reload cycle on the poses of its animation player, zooms
/// the view camera through its field-of-view list, sets the look sensitivity and scope sway of the
/// movement controller, sways its model while the player moves, ejects cases and shows a muzzle flash.
/// </summary>
/// <remarks>
/// <see cref="gunState"/>: 0 ready, 1 cooldown after a bolt-action shot, 2 bolting, 3 reload requested,
/// 4 reloading. Only state 0 takes a shot.
/// </remarks>
public class Gun : Behaviour
{
    public const int Ready = 0;
    public const int Cooldown = 1;
    public const int Bolting = 2;
    public const int ReloadRequested = 3;
    public const int Reloading = 4;

    public bool Active = true;
    public Template? Bullets;
    public SceneObject? ZoomCursor;
    public float LifeTimeBullet = 5f;
    public Template? Shell;
    public SceneObject? ShellSpawn;
    public SceneObject? MuzzlePoint;
    public Template? MuzzleFX;
    public Camera? NormalCamera;
    public float FireRate = 0.2f;
    public float KickPower = 10f;
    public float[] ZoomFOVLists = Array.Empty<float>();
    public int IndexZoom;
    public Vector2 Offset;
    public float CooldownTime = 0.8f;
    public float BoltTime = 0.35f;
    public Texture2D? CrosshairImg;
    public Texture2D? CrosshairZoom;
    public bool HideGunWhileZooming = true;
    public AudioClip? SoundGunFire;
    public AudioClip? SoundBoltEnd;
    public AudioClip? SoundBoltStart;
    public AudioClip? SoundReloadStart;
    public AudioClip? SoundReloadEnd;
    public float MouseSensitive = 1f;
    public bool Zooming;
    public bool SemiAuto;
    public bool InfinityAmmo = true;
    public int BulletNum = 1;
    public int Spread;
    public int Clip = 30;
    public int ClipSize = 30;
    public int AmmoIn = 1;
    public int AmmoPack = 90;
    public int AmmoPackMax = 90;
    public float MouseSensitiveZoom = 0.5f;
    public bool boltout;
    public float timefire;
    public int gunState;
    public AudioSource? audiosource;
    public float fovTemp;
    public float cooldowntime;
    public Quaternion rotationTemp = Quaternion.Identity;
    public Vector3 positionTemp;
    public string IdlePose = "Idle";
    public string ShootPose = "Shoot";
    public string ReloadPose = "Reload";
    public string BoltPose = "Bolt";
    public FPSController? FPSmotor;
    public AnimationPlayer? AnimationObject;

    /// <summary>How far below its rest position a newly selected gun starts, so it slides up into view.</summary>
    private static readonly Vector3 Lowered = new(0f, 1f, 0f);

    protected override void Created()
    {
        rotationTemp = Owner.LocalRotation;
        positionTemp = Owner.LocalPosition;
        Owner.LocalPosition = positionTemp - Lowered;
        audiosource = Owner.Find<AudioSource>();
        FPSmotor = Owner.Root.FindInChildren<FPSController>();
        Zooming = false;
        if (NormalCamera is not null) fovTemp = NormalCamera.FieldOfView;
        if (AmmoIn >= 2) AmmoIn = 1;
    }

    protected override void Started()
    {
        AnimationObject ??= Owner.Find<AnimationPlayer>();
    }

    protected override void Frame() => UpdateGun();

    protected override void PhysicsStep() => UpdateFixedGun();

    // ---- the virtual operations, in slot order ----

    /// <summary>Sways the model with the player's movement and the view's turning; every physics step.</summary>
    public virtual void UpdateFixedGun()
    {
        if (FPSmotor is null || !Active) return;
        float speed = FPSmotor.motor?.Velocity.Length() ?? 0f;
        float s = MathUtil.Clamp(0.5f * speed, 0f, 10f);
        float f, a;
        if (s > 2f)
        {
            f = 1.4f;
            a = 0.2f;
        }
        else if (s >= 1f)
        {
            f = 1f;
            a = 0.1f;
        }
        else
        {
            f = 0f;
            a = 0.05f;
        }
        float t = Clock.GameTime;
        float step = Clock.PhysicsStep;
        var target = positionTemp + new Vector3(a * 0.2f * MathF.Sin(5f * f * t), a * 0.3f * MathF.Cos(10f * f * t), 0f);
        Owner.LocalPosition = MathUtil.Lerp(Owner.LocalPosition, target, MathUtil.Clamp01(4f * step));

        var rest = Rotations.ToEuler(rotationTemp) + new Vector3(FPSmotor.rotationDif.X, FPSmotor.rotationDif.Y, 7f * FPSmotor.direction.X);
        Owner.LocalRotation = MathUtil.Nlerp(Owner.LocalRotation, Rotations.Euler(rest), 3f * step);
    }

    /// <summary>The per-frame step: gun view, state machine, sensitivity, field of view, sound pitch.</summary>
    public virtual void UpdateGun()
    {
        HideGunStep();
        var player = AnimationObject;
        if (player is null || !Active) return;

        switch (gunState)
        {
            case Ready:
                if (ReadyToBolt())
                {
                    player.Clip = player.GetClip(BoltPose);
                    player.CrossFade(BoltPose, 0.5f, stopOthers: true);
                    BeginBolt();
                }
                break;
            case Cooldown:
                CooldownStep();
                break;
            case Bolting:
            {
                player.Play();
                float t = player[BoltPose]?.NormalizedTime ?? 0f;
                BoltEjectStep(t);
                if (t > 0.9f)
                {
                    player.CrossFade(IdlePose);
                    EndBolt();
                }
                break;
            }
            case ReloadRequested:
                if (player.HasClip(ReloadPose) && (AmmoPack > 0 || InfinityAmmo))
                {
                    player.Clip = player.GetClip(ReloadPose);
                    player.CrossFade(ReloadPose, 0.5f, stopOthers: true);
                    BeginReload();
                }
                else
                {
                    gunState = Ready;
                }
                break;
            case Reloading:
            {
                var reload = player[ReloadPose];
                if (reload is null)
                {
                    gunState = Ready;
                    break;
                }
                if (player.Clip?.Name != reload.Clip.Name)
                {
                    player.Clip = reload.Clip;
                    player.CrossFade(ReloadPose, 0.5f, stopOthers: true);
                }
                if (reload.NormalizedTime > 0.8f && EndReload()) player.CrossFade(IdlePose);
                break;
            }
        }

        ViewSteps(NormalCamera);
    }

    /// <summary>One zoom level in (<paramref name="plus"/> ≥ 1) or out (otherwise), within the list; only while selected.</summary>
    public virtual void ZoomDelta(int plus)
    {
        if (!Active) return;
        if (plus >= 1)
        {
            if (IndexZoom < ZoomFOVLists.Length - 1) IndexZoom++;
        }
        else if (IndexZoom > 0)
        {
            IndexZoom--;
        }
    }

    /// <summary>In the ready state only: throws away the clip and the chambered cartridge and asks for a reload.</summary>
    public virtual void Reload()
    {
        if (gunState != Ready) return;
        Clip = 0;
        AmmoIn = 0;
        gunState = ReloadRequested;
    }

    /// <summary>Scope view on or off; the zoom level stays.</summary>
    public virtual void Zoom() => Zooming = !Zooming;

    /// <summary>Steps through the zoom levels and back to the unzoomed view after the last.</summary>
    public virtual void ZoomToggle()
    {
        Zooming = true;
        if (IndexZoom < ZoomFOVLists.Length - 1)
        {
            IndexZoom++;
        }
        else
        {
            Zooming = false;
            IndexZoom = 0;
        }
    }

    /// <summary>Zeroing: moves the aim offset, in thousandths of the shot direction.</summary>
    public virtual void OffsetAdjust(Vector2 adj) => Offset += adj;

    /// <summary>The firing pose.</summary>
    public virtual void ShootAnimation()
    {
        if (AnimationObject is null) return;
        AnimationObject.Stop();
        AnimationObject.Play(ShootPose);
    }

    /// <summary>Fires when the gun is selected, the fire rate allows and it is ready; an empty chamber only asks for a reload.</summary>
    public virtual void Shoot()
    {
        if (!Active) return;
        if (!(timefire + FireRate < Clock.GameTime)) return;
        if (gunState != Ready) return;

        if (AmmoIn >= 1)
        {
            if (FPSmotor is not null) FPSmotor.stunY = KickPower;
            PlayOnce(SoundGunFire);
            for (int i = 0; i < BulletNum; i++)
            {
                if (Bullets is null) continue;
                FireOne(Bullets);
            }
            boltout = false;
            ShootAnimation();
            timefire = cooldowntime = Clock.GameTime;
            if (SemiAuto)
            {
                if (Shell is not null && ShellSpawn is not null) EjectShell();
                if (Clip >= 1)
                {
                    Clip -= 1;
                    AmmoIn = 1;
                }
                else
                {
                    gunState = ReloadRequested;
                }
            }
            else
            {
                gunState = Cooldown;
                AmmoIn -= 1;
            }
        }

        if (Clip <= 0) gunState = ReloadRequested;
    }

    // ---- selection ----

    /// <summary>Selects or deselects this gun: shows or hides it (and a deselected gun's scope mark), leaves the scope, lowers the model and restores the view's field of view.</summary>
    public void SetActive(bool active)
    {
        Active = active;
        Owner.SetActive(active);
        // A hidden gun draws no more GUI passes, so its scope mark would stay up if it left zoomed.
        if (!active) ZoomCursor?.SetActive(false);
        IndexZoom = 0;
        Zooming = false;
        Owner.LocalPosition = positionTemp - Lowered;
        if (NormalCamera is not null) NormalCamera.FieldOfView = RestFieldOfView;
    }

    /// <summary>
    /// The unscoped field of view: the view's own, widened by as much as the player's field of view is
    /// past the level's 60 degrees.
    /// </summary>
    public float RestFieldOfView => fovTemp + options.PlayerOptions.Current.FieldOfView - options.PlayerOptions.DefaultFieldOfView;

    // ---- the crosshair ----

    protected override void Gui()
    {
        if (!Active || NormalCamera is null || !NormalCamera.IsActiveAndEnabled) return;
        // Never over a panel and its buttons; the scope's mark goes with the crosshair.
        if (Runtime.Ui.WantsPointer)
        {
            ZoomCursor?.SetActive(false);
            return;
        }
        if (Zooming)
        {
            ZoomCursor?.SetActive(true);
        }
        else if (CrosshairImg is not null)
        {
            var gui = Runtime.Gui;
            var screen = Runtime.Screen;
            gui.Color = new Color(1f, 1f, 1f, 0.8f);
            gui.DrawTexture(new Rect(screen.Width * 0.5f - CrosshairImg.Width * 0.5f, screen.Height * 0.5f - CrosshairImg.Height * 0.5f,
                CrosshairImg.Width, CrosshairImg.Height), CrosshairImg);
            gui.Color = Color.White;
            ZoomCursor?.SetActive(false);
        }
    }

    // ---- steps shared with the animator variant ----

    private void FireOne(Template template)
    {
        var camera = NormalCamera;
        var screen = Runtime.Screen;
        Vector3 start = camera?.ScreenToWorldPoint(new Vector3(screen.Width / 2, screen.Height / 2, 0f)) ?? Owner.Position;
        var camObject = camera?.Owner ?? Owner;
        var bullet = Spawn(template, start, camObject.Rotation);
        var random = Runtime.Random;
        int rx = random.Range(-Spread, Spread);
        int ry = random.Range(-Spread, Spread);
        int rz = random.Range(-Spread, Spread);
        bullet.SetForward(camObject.Forward + new Vector3(Offset.X + rx, Offset.Y + ry, rz) * 0.001f);
        levelflow.HuntEvents.Fired(this, bullet);
        Destroy(bullet, LifeTimeBullet);
        if (MuzzleFX is not null && MuzzlePoint is not null)
        {
            var fx = Spawn(MuzzleFX, MuzzlePoint.Position, MuzzlePoint.Rotation, MuzzlePoint);
            Destroy(fx, 3f);
        }
    }

    /// <summary>Throws a spent case out of the ejection port, to its right, spinning.</summary>
    protected void EjectShell()
    {
        if (Shell is null || ShellSpawn is null) return;
        var shell = Spawn(Shell, ShellSpawn.Position, ShellSpawn.Rotation);
        var body = shell.Find<RigidBody>();
        if (body is not null)
        {
            body.AddForce(ShellSpawn.Right * 2f);
            body.AddTorque(Rotations.ToEuler(Runtime.Random.RotationUniform) * 10f);
        }
        Destroy(shell, 5f);
    }

    protected void HideGunStep()
    {
        if (HideGunWhileZooming && FPSmotor is not null && NormalCamera is not null && NormalCamera.IsActiveAndEnabled) FPSmotor.HideGun(!Zooming);
    }

    protected void CooldownStep()
    {
        if (Clock.GameTime >= cooldowntime + CooldownTime) gunState = Ready;
    }

    /// <summary>The view's tilt and kick when the bolt opens while zoomed.</summary>
    protected void BoltStartKick()
    {
        if (FPSmotor is null || !Zooming) return;
        FPSmotor.localCameraRotationOffset = new Vector3(0f, 0f, 20f);
        FPSmotor.stunY = 0.2f;
    }

    /// <summary>The ready state's check: true when the chamber is empty and the clip has a cartridge to bolt in; an empty clip asks for a reload.</summary>
    protected bool ReadyToBolt()
    {
        if (AmmoIn > 0) return false;
        if (Clip >= 1) return true;
        gunState = ReloadRequested;
        return false;
    }

    /// <summary>The bolt cycle begins, its pose already started: the view's kick, the sound, a cartridge taken from the clip.</summary>
    protected void BeginBolt()
    {
        gunState = Bolting;
        BoltStartKick();
        PlayOnce(SoundBoltStart);
        Clip -= 1;
    }

    /// <summary>The bolt has closed on a cartridge.</summary>
    protected void EndBolt()
    {
        AmmoIn = 1;
        gunState = Ready;
        PlayOnce(SoundBoltEnd);
    }

    /// <summary>The reload begins, its pose already started: out of the scope, and the sound.</summary>
    protected void BeginReload()
    {
        Zooming = false;
        gunState = Reloading;
        PlayOnce(SoundReloadStart);
    }

    /// <summary>The reload pose is done: refills, and when the clip has a cartridge plays the closing sound and returns true, for the pose to go back to rest.</summary>
    protected bool EndReload()
    {
        gunState = Ready;
        Refill();
        if (Clip < 1) return false;
        PlayOnce(SoundReloadEnd);
        return true;
    }

    /// <summary>The steps after the state step: sensitivity, field of view of <paramref name="camera"/>, sound pitch.</summary>
    protected void ViewSteps(Camera? camera)
    {
        SensitivityStep();
        FieldOfViewStep(camera);
        PitchStep();
    }

    /// <summary>Ejects the case once the bolt pose has passed <see cref="BoltTime"/>.</summary>
    protected void BoltEjectStep(float normalizedTime)
    {
        if (!(normalizedTime > BoltTime) || Shell is null || ShellSpawn is null || boltout) return;
        EjectShell();
        boltout = true;
        if (FPSmotor is not null && Zooming)
        {
            FPSmotor.localCameraRotationOffset = new Vector3(0f, 0f, -5f);
            FPSmotor.stunY = 0.1f;
        }
    }

    /// <summary>Fills the clip from the reserve, or for free with infinite ammunition.</summary>
    protected void Refill()
    {
        if (InfinityAmmo)
        {
            Clip = ClipSize;
        }
        else if (AmmoPack >= ClipSize)
        {
            AmmoPack -= ClipSize;
            Clip = ClipSize;
        }
        else
        {
            Clip = AmmoPack;
            AmmoPack = 0;
        }
    }

    protected void SensitivityStep()
    {
        if (FPSmotor is null) return;
        // The player's factors on the gun's own sensitivities, 1 as designed.
        var player = options.PlayerOptions.Current;
        if (Zooming)
        {
            FPSmotor.sensitivityXMult = MouseSensitiveZoom * player.ScopedSensitivity;
            FPSmotor.sensitivityYMult = MouseSensitiveZoom * player.ScopedSensitivity;
            FPSmotor.Noise = true;
        }
        else
        {
            FPSmotor.sensitivityXMult = MouseSensitive * player.LookSensitivity;
            FPSmotor.sensitivityYMult = MouseSensitive * player.LookSensitivity;
            FPSmotor.Noise = false;
        }
    }

    /// <summary>Closes a tenth of the gap to the zoom level's field of view (or back to the rest one) per frame.</summary>
    protected void FieldOfViewStep(Camera? camera)
    {
        if (camera is null) return;
        float f = camera.FieldOfView;
        if (Zooming)
        {
            if (ZoomFOVLists.Length == 0) return;
            float target = ZoomFOVLists[MathUtil.Clamp(IndexZoom, 0, ZoomFOVLists.Length - 1)];
            MouseSensitiveZoom = MouseSensitive * 0.16f / 10f * target;
            camera.FieldOfView = f + (target - f) / 10f;
        }
        else
        {
            camera.FieldOfView = f + (RestFieldOfView - f) / 10f;
        }
    }

    /// <summary>Slow motion lowers the gun's sounds, never below half pitch.</summary>
    protected void PitchStep()
    {
        if (audiosource is null) return;
        float scale = Clock.TimeScale;
        audiosource.Pitch = scale < 0.5f ? 0.5f : scale;
    }

    protected void PlayOnce(AudioClip? clip)
    {
        if (clip is not null && audiosource is not null) audiosource.PlayOneShot(clip);
    }
}
