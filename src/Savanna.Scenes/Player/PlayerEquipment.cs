using System.Numerics;
using Savanna.Game;
using Savanna.Game.player;
using Savanna.Game.wildlife;
using Savanna.Runtime;
using Savanna.Runtime.Audio;
using Savanna.Runtime.Physics;
using Savanna.Runtime.Rendering;
using Savanna.Scenes.Guns;

namespace Savanna.Scenes.Player;

/// <summary>What equipping the player object made, for tests and for the builders after it.</summary>
public sealed record PlayerKit(
    SceneObject Root,
    Camera ViewCamera,
    Camera GunView,
    FPSController Controller,
    FirstPersonMotor Motor,
    CharacterBody Body,
    FPSInputController Input,
    GunHanddle Guns,
    Gun[] GunList,
    DamageManager Damage,
    PlayerHud Hud);

/// <summary>
/// Makes the level's player object playable: the character body and motor, the movement and input
/// controllers, the gun-view camera drawing only the gun layer over the world, the gun handler with the
/// eight guns of the catalogue under the view camera, the player's damage receiver, and the widgets of
/// aiming (scope overlay, zoom rocker, the action buttons and the gun card).
/// </summary>
public static class PlayerEquipment
{
    /// <summary>Name of the object of the camera that draws the gun in the hand.</summary>
    public const string GunCameraName = "GunCamera";

    /// <summary>Degrees of turn per input unit; the input kit gives 0.1 unit per pixel of mouse movement.</summary>
    public const float LookSensitivity = 1.5f;

    /// <summary>
    /// The movement controller holds a standing camera this far above its rest, so the rest is set this
    /// much lower to keep the eye where the level put it.
    /// </summary>
    public const float StandingBob = StandingEye.StandingLift;

    /// <summary>Equips <paramref name="root"/>, whose child camera <paramref name="view"/> is the player's eye.</summary>
    public static PlayerKit Equip(GameRuntime runtime, SceneObject root, Camera view, GameAssets assets)
    {
        // The behaviours find one another when they are created, so they are created together.
        using var build = runtime.Building();
        var eye = view.Owner;
        eye.LocalPosition -= new Vector3(0f, StandingBob, 0f);
        view.CullingMask &= Layers.WorldCulling;

        // The player aims with the mouse: the desktop locks the cursor for looking while no panel wants it.
        runtime.Input.MouseLook = true;

        // The player's own capsule stays out of every ray: the aim ray, the bullets, the cameras' wall tests.
        root.Layer = Layers.IgnoreRaycast;
        var body = root.Add<CharacterBody>();
        body.Radius = 0.35f;
        body.Height = 1.8f;
        body.Center = new Vector3(0f, 0.9f, 0f);

        // The input controller's frame step comes first, so look and move act in the frame they are read.
        var input = root.Add<FPSInputController>();
        var controller = root.Add<FPSController>();
        root.Add<StandingEye>();
        var motor = root.Add<FirstPersonMotor>();
        var guns = root.Add<GunHanddle>();
        var damage = root.Add<DamageManager>();
        damage.IsPlayer = true;
        damage.deadbody = Array.Empty<Template>();

        var gunCamObject = runtime.CreateObject(GunCameraName, eye);
        var gunView = gunCamObject.Add<Camera>();
        gunView.Clear = CameraClear.DepthOnly;
        gunView.CullingMask = Layers.GunCulling;
        gunView.NearClip = 0.01f;
        gunView.FarClip = 5f;
        gunView.Depth = view.Depth + 1f;
        gunView.FieldOfView = 60f;

        controller.FPSCamera = view;
        controller.GunView = gunView;
        controller.sensitivityX = LookSensitivity;
        controller.sensitivityY = LookSensitivity;
        motor.MaxForwardSpeed = 4f;
        motor.MaxSidewaysSpeed = 3.5f;
        motor.MaxBackwardsSpeed = 3f;

        var pivot = runtime.CreateObject("Guns", eye);
        pivot.Layer = Layers.Gun;
        var gunList = new Gun[GunCatalog.Count];
        for (int i = 0; i < gunList.Length; i++)
        {
            var gunObject = runtime.Spawn(assets.Guns.For(i), pivot.TransformPoint(GunTemplates.HoldPosition), pivot.Rotation * GunTemplates.HoldRotation, pivot);
            gunList[i] = gunObject.Find<Gun>()!;
        }

        guns.FPScamera = view;
        guns.FreeGuns = GunCatalog.Guns.Select(g => g.Price == 0).ToArray();
        var zoomSound = root.Add<AudioSource>();
        zoomSound.Clip = assets.Sounds.ScopeZoom;
        zoomSound.SpatialBlend = 0f;
        zoomSound.Volume = 0.7f;
        guns.zoomsound = zoomSound;

        var hud = PlayerHudBuilder.Build(runtime, guns, gunList.Select(g => g.Owner.Name).ToArray(), assets.Scope);
        input.slider = hud.ZoomSlider;
        input.ZoomScope = hud.ZoomScope;
        for (int i = 0; i < gunList.Length; i++) gunList[i].ZoomCursor = hud.ZoomCursors[i];
        PlayerHudBuilder.AddMuzzleGlare(runtime, hud, guns, gunView, assets.Flash);

        return new PlayerKit(root, view, gunView, controller, motor, body, input, guns, gunList, damage, hud);
    }
}
