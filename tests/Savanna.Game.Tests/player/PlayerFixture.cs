using System.Numerics;
using Savanna.Game.player;
using Savanna.Runtime;
using Savanna.Runtime.Animation;
using Savanna.Runtime.Audio;
using Savanna.Runtime.Input;
using Savanna.Runtime.Physics;
using Savanna.Runtime.Rendering;
using Savanna.Scenes.Guns;

namespace Savanna.Game.Tests.player;

/// <summary>Marks the objects a fixture gun fires, so tests can count and inspect them.</summary>
internal sealed class ShotMarker : Behaviour
{
}

/// <summary>An input device the test drives: held keys and buttons, taps of keys and pad buttons for one frame, mouse movement and touches for the next frame.</summary>
internal sealed class TestInput : IInputDevice
{
    public readonly HashSet<KeyCode> Held = new();
    public bool Fire1;

    /// <summary>The right button held down, frame after frame.</summary>
    public bool Fire2Held;
    public Vector2 MouseMove;
    public float Scroll;
    public readonly List<Touch> NextTouches = new();
    private readonly HashSet<KeyCode> _taps = new();
    private readonly HashSet<KeyCode> _down = new();
    private readonly HashSet<PadButton> _padTaps = new();
    private readonly HashSet<PadButton> _padDown = new();
    private bool _fire2Tap;

    public void Tap(KeyCode key) => _taps.Add(key);

    public void Tap(PadButton button) => _padTaps.Add(button);

    public void TapFire2() => _fire2Tap = true;

    public void Poll(InputState state)
    {
        foreach (var k in _down) state.SetKey(k, false);
        _down.Clear();
        foreach (var k in Held) _down.Add(k);
        foreach (var k in _taps) _down.Add(k);
        _taps.Clear();
        foreach (var k in _down) state.SetKey(k, true);
        foreach (var b in _padDown) state.SetPadButton(b, false);
        _padDown.Clear();
        _padDown.UnionWith(_padTaps);
        _padTaps.Clear();
        foreach (var b in _padDown) state.SetPadButton(b, true);
        state.SetMouseButton(MouseButton.Left, Fire1);
        state.SetMouseButton(MouseButton.Right, _fire2Tap || Fire2Held);
        _fire2Tap = false;
        state.MouseDelta = MouseMove;
        MouseMove = Vector2.Zero;
        state.Scroll = Scroll;
        Scroll = 0f;
        state.SetTouches(NextTouches);
        NextTouches.Clear();
    }
}

/// <summary>
/// A player standing on flat ground: character body and motor, movement and input controllers, a view
/// camera with a gun-view camera, and a gun handler with fixture guns. The guns' poses are short clips of
/// known length (bolt 0.5 s, reload 1 s), and they fire a marker template unless told otherwise.
/// Frames last 1/64 s, an exact binary fraction, so game times compare exactly.
/// </summary>
internal sealed class PlayerFixture
{
    public const float Frame = 1f / 64f;
    public const float BoltLength = 0.5f;
    public const float ReloadLength = 1f;

    public readonly GameRuntime Runtime;
    public readonly HeadlessHost Host;
    public readonly TestInput Device = new();
    public SceneObject Player = null!;
    public FPSController Controller = null!;
    public FirstPersonMotor Motor = null!;
    public FPSInputController Input = null!;
    public GunHanddle Handle = null!;
    public Camera View = null!;
    public Camera GunView = null!;
    public Gun[] Guns = null!;

    public static readonly Template Marker = new("Marker", rt =>
    {
        var o = rt.CreateObject("Shot");
        o.Add<ShotMarker>();
        return o;
    });

    public static readonly Template ShellMarker = new("Shell Marker", rt =>
    {
        var o = rt.CreateObject("Case");
        o.Add<RigidBody>().UseGravity = false;
        return o;
    });

    private PlayerFixture(int seed)
    {
        Runtime = new GameRuntime(new RuntimeOptions { Seed = seed });
        GameSession.Begin(Runtime);
        Host = new HeadlessHost(Runtime, Frame);
        Runtime.Input.Device = Device;
    }

    /// <summary>Builds the player with <paramref name="guns"/> guns, each set up by <paramref name="setup"/> (gun, index) before creation.</summary>
    public static PlayerFixture Build(int guns = 3, bool animator = false, Action<Gun, int>? setup = null, bool input = true, int seed = 1)
    {
        var f = new PlayerFixture(seed);
        var rt = f.Runtime;
        using (rt.Building())
        {
            var ground = rt.CreateObject("Ground");
            ground.Position = new Vector3(0f, -0.5f, 0f);
            ground.Add<BoxCollider>().Size = new Vector3(200f, 1f, 200f);

            var player = rt.CreateObject("Player");
            player.Tag = "Player";
            var body = player.Add<CharacterBody>();
            body.Radius = 0.35f;
            body.Height = 1.8f;
            body.Center = new Vector3(0f, 0.9f, 0f);
            if (input) f.Input = player.Add<FPSInputController>();
            f.Controller = player.Add<FPSController>();
            f.Motor = player.Add<FirstPersonMotor>();
            f.Handle = player.Add<GunHanddle>();

            var eye = rt.CreateObject("Eye", player);
            eye.LocalPosition = new Vector3(0f, 1.4f, 0f);
            f.View = eye.Add<Camera>();
            var gunCam = rt.CreateObject("GunCamera", eye);
            f.GunView = gunCam.Add<Camera>();
            f.Controller.FPSCamera = f.View;
            f.Controller.GunView = f.GunView;
            f.Handle.FPScamera = f.View;

            f.Guns = new Gun[guns];
            for (int i = 0; i < guns; i++)
            {
                var g = rt.CreateObject("Gun " + i, eye);
                g.LocalPosition = new Vector3(0.15f, -0.15f, 0.3f);
                rt.CreateObject("model", g);
                var muzzle = rt.CreateObject("Muzzle", g);
                muzzle.LocalPosition = new Vector3(0f, 0f, 0.8f);
                var port = rt.CreateObject("Port", g);
                g.Add<AudioSource>();
                Gun gun;
                var clips = Clips();
                if (animator)
                {
                    g.Add<Animator>().Controller = GunPoses.Controller("fixture", clips[0], clips[1], clips[2], clips[3]);
                    gun = g.Add<GunMecanim>();
                }
                else
                {
                    var player2 = g.Add<AnimationPlayer>();
                    foreach (var c in clips) player2.AddClip(c);
                    gun = g.Add<Gun>();
                }
                gun.Bullets = Marker;
                gun.MuzzlePoint = muzzle;
                gun.ShellSpawn = port;
                gun.ZoomFOVLists = new[] { 40f, 20f, 10f };
                setup?.Invoke(gun, i);
                f.Guns[i] = gun;
            }
            f.Player = player;
        }
        return f;
    }

    /// <summary>Idle, shoot, reload and bolt clips on the fixture gun's "model".</summary>
    public static AnimationClip[] Clips() => new[]
    {
        AnimationClip.Define("Idle", 1f, WrapMode.Loop).Position("model", 0f, Vector3.Zero).Position("model", 1f, Vector3.Zero).Build(),
        AnimationClip.Define("Shoot", 0.125f, WrapMode.Once).Position("model", 0f, Vector3.Zero).Position("model", 0.125f, Vector3.Zero).Build(),
        AnimationClip.Define("Reload", ReloadLength, WrapMode.ClampForever).Position("model", 0f, Vector3.Zero).Position("model", ReloadLength, Vector3.Zero).Build(),
        AnimationClip.Define("Bolt", BoltLength, WrapMode.ClampForever).Position("model", 0f, Vector3.Zero).Position("model", BoltLength, Vector3.Zero).Build(),
    };

    /// <summary>Runs past the start and the input controller's gun selection, so gun 0 is selected and may fire.</summary>
    public PlayerFixture Settled()
    {
        Host.RunSeconds(0.5f);
        return this;
    }

    public Gun Current => Handle.CurrentGun!;

    public List<SceneObject> Shots() => Runtime.Objects.Where(o => o.Exists && !o.IsBeingDestroyed && o.Find<ShotMarker>() is not null).ToList();

    public int Count(string name) => Runtime.Objects.Count(o => o.Exists && o.Name == name);

    /// <summary>Runs frames until the condition holds; fails after <paramref name="seconds"/>.</summary>
    public void RunUntil(Func<bool> condition, float seconds = 5f)
        => Assert.True(Host.RunUntil(condition, (int)(seconds / Frame)), "the condition did not come true in time");
}
