using System.Numerics;
using Savanna.Game.actioncam;
using Savanna.Game.player;
using Savanna.Runtime;
using Savanna.Runtime.Audio;
using Savanna.Runtime.Rendering;
using Savanna.Runtime.UI;
using Savanna.Scenes.Player;
using static Savanna.Scenes.UiKit;

namespace Savanna.Scenes;

/// <summary>What the action camera's builder made, for tests and tools.</summary>
public sealed record ActionCameraKit(
    AS_ActionCamera Camera,
    Camera Lens,
    AudioListener Listener,
    Light SpotLight,
    AS_ActionPreset[] Presets,
    camRAy Aim,
    Image AimMark,
    Text ZoneText,
    Text DistanceText);

/// <summary>
/// The level scene's slow-motion camera and the aim cue: the camera object behind the player's stand
/// with its lens, listener and spot light all off until a shot takes the view, the five presets it hands
/// out at random, and on the player's eye the aim detection with its mark, zone text and distance text
/// at the centre of the screen, which the camera hides while it has the view.
/// </summary>
public static class ActionCameraRig
{
    /// <summary>The presets' order in the camera's list, for a fixed hand-out.</summary>
    public const int FastHit = 0, HitSlow = 1, SlowHit = 2, Slowmotion = 3, BulletFollow = 4;

    /// <summary>Resting field of view of the lens, degrees.</summary>
    public const float LensFieldOfView = 40f;

    public static ActionCameraKit Build(GameRuntime runtime, PlayerRig player, GameAssets assets)
    {
        var view = player.ViewCamera;
        var stand = player.Root;

        var obj = runtime.CreateObject("ActionCamera");
        // At rest it stands a little behind and above the stand, looking out over the animals, so a
        // preset that places it back along its view starts from the shooter's side.
        obj.Position = stand.Position + Vector3.Transform(new Vector3(0f, 2.5f, -3f), stand.Rotation);
        obj.Rotation = stand.Rotation;

        var lens = obj.Add<Camera>();
        lens.Enabled = false;
        lens.Depth = view.Depth + 2f;
        lens.FieldOfView = LensFieldOfView;
        lens.NearClip = 0.05f;
        lens.FarClip = view.FarClip;
        lens.CullingMask = view.CullingMask;
        World.SceneryCulling.Copy(view, lens);

        var listener = obj.Add<AudioListener>();
        listener.Enabled = false;

        var spot = obj.Add<Light>();
        spot.Kind = LightKind.Spot;
        spot.Color = new Color(1f, 0.93f, 0.82f);
        spot.Intensity = 0.35f;
        spot.Range = 35f;
        spot.SpotAngle = 55f;
        spot.Enabled = false;

        // The level's music and ambience slow down with the shots as well.
        obj.Add<SlowMotionPitch>().GameplayMusic = true;

        var presets = BuildPresets(runtime, obj);
        var cam = obj.Add<AS_ActionCamera>();
        cam.ActionPresets = presets;
        cam.RandomIndex = true;
        cam.mm_SetPositionOrView = true;
        cam.SpotLight = spot;
        cam.lookAtPosition = stand.Position + stand.Forward * 60f + new Vector3(0f, 1f, 0f);

        var (mark, zone, distance) = BuildAimWidgets(runtime, assets.Aim);
        cam.Aimtxt = mark.Owner;
        cam.Bodytxt = zone.Owner;
        cam.Distancetxt = distance.Owner;

        var aim = player.Eye.Add<camRAy>();
        aim.simpleAim = mark;
        aim.BodyDetectiontext = zone;
        aim.showDistance = distance;

        return new ActionCameraKit(cam, lens, listener, spot, presets, aim, mark, zone, distance);
    }

    private static AS_ActionPreset[] BuildPresets(GameRuntime runtime, SceneObject camera)
    {
        var group = runtime.CreateObject("Presets", camera);
        return new AS_ActionPreset[]
        {
            runtime.CreateObject("FastHit", group).Add<AP_FastHit>(),
            runtime.CreateObject("HitSlow", group).Add<AP_HitSlowPreset>(),
            runtime.CreateObject("SlowHit", group).Add<AP_SlowHitPreset>(),
            runtime.CreateObject("Slowmotion", group).Add<AP_Slowmotion>(),
            runtime.CreateObject("BulletFollow", group).Add<AP_BulletFollowPreset>(),
        };
    }

    /// <summary>The aim mark at the screen's centre, the zone text to its upper right and the distance to its lower right.</summary>
    private static (Image Mark, Text Zone, Text Distance) BuildAimWidgets(GameRuntime runtime, AimArt art)
    {
        var root = Node(runtime, null, "AimHud");
        root.Add<Widget>().Stretch().BlocksPointer = false;
        runtime.CreateObject("AimCover").Add<AimCover>().AimHud = root;

        var mark = Node(runtime, root, "SimpleAim").Add<Image>();
        mark.BlocksPointer = false;
        mark.Place(Centre, Centre, Vector2.Zero, new Vector2(88f, 88f));
        var shape = mark.Owner.Add<AimMarkShape>();
        shape.Mark = mark;
        shape.Open = art.Open;
        shape.Locked = art.Locked;

        var zone = Label(runtime, root, "BodyDetectionText", "", 22f, Color.White, TextAlign.Left);
        zone.Place(Centre, Centre, new Vector2(58f, 22f), new Vector2(140f, 28f), new Vector2(0f, 0.5f));
        zone.Wrap = false;
        zone.Enabled = false;
        var distance = Label(runtime, root, "DistanceText", "", 20f, Color.White, TextAlign.Left);
        distance.Place(Centre, Centre, new Vector2(58f, -22f), new Vector2(140f, 26f), new Vector2(0f, 0.5f));
        distance.Wrap = false;
        distance.Enabled = false;
        return (mark, zone, distance);
    }
}
