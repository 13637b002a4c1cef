using System.Numerics;
using Savanna.Game.actioncam;
using Savanna.Game.wildlife;
using Savanna.Runtime;
using Savanna.Runtime.Audio;
using Savanna.Runtime.Physics;
using Savanna.Runtime.Rendering;

namespace Savanna.Game.Tests.actioncam;

/// <summary>
/// The cameras an action takes over: the player's eye with its listener, the gun view drawn over it, an
/// interface camera on layer 5, and the action camera at (0, 2, −3) with its lens, listener and spot
/// light all off, resting. Flat ground at height 0 unless asked otherwise; frames last 1/60 s. The
/// camera has rested for more than its first action length, so its resting state is applied.
/// </summary>
internal sealed class ActionCameraFixture
{
    public readonly GameRuntime Runtime;
    public readonly HeadlessHost Host;
    public readonly Camera Eye;
    public readonly AudioListener EyeListener;
    public readonly Camera GunView;
    public readonly Camera Interface;
    public readonly AS_ActionCamera Cam;
    public readonly Camera Lens;
    public readonly AudioListener Listener;
    public readonly Light Spot;

    public static readonly Vector3 RestPosition = new(0f, 2f, -3f);

    public ActionCameraFixture(bool ground = true, bool setPositionOrView = true, params AS_ActionPreset[] presets)
    {
        Runtime = new GameRuntime(new RuntimeOptions { Seed = 11 });
        GameSession.Begin(Runtime);
        Host = new HeadlessHost(Runtime);
        using (Runtime.Building())
        {
            if (ground)
            {
                var terrain = Runtime.CreateObject("Ground");
                terrain.Position = new Vector3(-100f, 0f, -100f);
                terrain.Add<TerrainCollider>().SetHeights(new float[51, 51], 4f);
            }

            var eye = Runtime.CreateObject("Eye");
            eye.Position = new Vector3(0f, 1.6f, 0f);
            Eye = eye.Add<Camera>();
            EyeListener = eye.Add<AudioListener>();
            GunView = Runtime.CreateObject("GunView", eye).Add<Camera>();
            GunView.Clear = CameraClear.DepthOnly;
            var ui = Runtime.CreateObject("InterfaceCamera");
            ui.Layer = Layers.Interface;
            Interface = ui.Add<Camera>();

            var obj = Runtime.CreateObject("ActionCamera");
            obj.Position = RestPosition;
            Lens = obj.Add<Camera>();
            Lens.Enabled = false;
            Lens.FieldOfView = 40f;
            Listener = obj.Add<AudioListener>();
            Listener.Enabled = false;
            Spot = obj.Add<Light>();
            Spot.Kind = LightKind.Spot;
            Spot.Enabled = false;
            Cam = obj.Add<AS_ActionCamera>();
            Cam.SpotLight = Spot;
            Cam.mm_SetPositionOrView = setPositionOrView;
            Cam.lookAtPosition = new Vector3(0f, 1f, 60f);
            var holder = Runtime.CreateObject("Presets");
            foreach (var p in presets) holder.Attach(p);
            Cam.ActionPresets = presets;
        }
        Host.RunSeconds(2.2f);
    }

    public float Now => Runtime.Clock.RealTime;

    /// <summary>The cameras drawn now, by name.</summary>
    public string[] Drawn() => Runtime.Rendering.Cameras.Where(c => c.IsActiveAndEnabled).Select(c => c.Owner.Name).ToArray();

    /// <summary>A bullet object at a pose, without a body or behaviour of its own: what the presets read of it.</summary>
    public SceneObject BulletAt(Vector3 position, Vector3 forward)
    {
        var obj = Runtime.CreateObject("Bullet");
        obj.Position = position;
        obj.SetForward(forward);
        return obj;
    }

    /// <summary>A target animal's body zone: a 1 m box on layer 11 with a hit zone, under a root object.</summary>
    public AS_BulletHiter Zone(Vector3 at)
    {
        using (Runtime.Building())
        {
            var root = Runtime.CreateObject("Animal");
            root.Position = at;
            var part = Runtime.CreateObject("body", root);
            part.Layer = 11;
            part.Add<BoxCollider>().Size = Vector3.One;
            return part.Add<Hit_Body>();
        }
    }

    /// <summary>A wall: a box of the default layer without a hit zone.</summary>
    public SceneObject Wall(Vector3 at, Vector3 size, SceneObject? parent = null)
    {
        using (Runtime.Building())
        {
            var wall = Runtime.CreateObject("Wall", parent);
            wall.Position = at;
            wall.Add<BoxCollider>().Size = size;
            return wall;
        }
    }
}
