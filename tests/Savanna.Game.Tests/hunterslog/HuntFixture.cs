using System.Numerics;
using Savanna.Game.actioncam;
using Savanna.Game.levelflow;
using Savanna.Game.player;
using Savanna.Game.wildlife;
using Savanna.Runtime;
using Savanna.Runtime.Physics;
using Savanna.Runtime.Rendering;
using Savanna.Runtime.Storage;
using Savanna.Runtime.UI;
using Savanna.Scenes.Guns;

namespace Savanna.Game.Tests.hunterslog;

/// <summary>A calendar that always tells the same day.</summary>
internal sealed class FixedCalendar(long seconds) : Runtime.Services.ICalendar
{
    public long UnixSeconds() => seconds;
}

/// <summary>
/// A level of one game mode with the hunter's log in it: the player's eye at the origin looking along +Z
/// with the first gun (no scatter), a level manager whose target is one kill, and two zebras (a body
/// box and a head box each, 100 hit points, a still dead body) at 60 m and 80 m. No action camera, so
/// the test stands in for it and brings game time back after a kill. The store is a file when a folder
/// is given, so a second fixture on the same folder is the game started again.
/// </summary>
internal sealed class HuntFixture
{
    public static readonly Vector3 EyeAt = new(0f, 1.6f, 0f);
    public static readonly Vector3 NearZebra = new(0f, 0f, 60f);
    public static readonly Vector3 FarZebra = new(6f, 0f, 80f);
    public static readonly Vector3 BodyOffset = new(0f, 1.1f, 0f);
    public static readonly Vector3 HeadOffset = new(0f, 1.7f, 1.3f);

    public readonly GameRuntime Runtime;
    public readonly HeadlessHost Host;
    public readonly int Mode;
    public GAmeManager Manager = null!;
    public LevelTally Tally = null!;
    public ShotRecorder Recorder = null!;
    public DebriefCard Card = null!;
    public Gun Gun = null!;
    public SceneObject Eye = null!;
    public DamageManager Near = null!;
    public DamageManager Far = null!;

    public HuntFixture(string? folder = null, int mode = 0, int level = 0)
    {
        var log = new GameLog();
        var store = folder is null ? KeyValueStore.InMemory(log) : KeyValueStore.Open(DataFolder.ProgressFile(folder), log);
        Runtime = new GameRuntime(new RuntimeOptions { Seed = 4, Log = log, Store = store });
        Runtime.Services.Calendar = new FixedCalendar(1_766_620_800); // 2025-12-25
        GameSession.Begin(Runtime);
        Host = new HeadlessHost(Runtime, 1f / 60f);
        Mode = mode;
        store.SetInt(_PlayerPref.CurrentLevelKey, level);
        Runtime.Scenes.Register(SceneCatalog.MenuScene, SceneCatalog.MenuSceneName, rt => rt.CreateObject("Menu"));
        Runtime.Scenes.Register(SceneCatalog.LevelScene(mode), SceneCatalog.LevelSceneName(mode), Build);
        Runtime.Scenes.LoadNow(SceneCatalog.LevelScene(mode));
        Host.Step();
    }

    public GameLog Log => Runtime.Log;

    private void Build(GameRuntime rt)
    {
        using var build = rt.Building();
        var player = rt.CreateObject("Player");
        player.Tag = "Player";
        Eye = rt.CreateObject("FPSCamera", player);
        Eye.Position = EyeAt;
        var camera = Eye.Add<Camera>();
        Gun = rt.CreateObject("Gun", Eye).Add<Gun>();
        Gun.NormalCamera = camera;
        Gun.Bullets = TestAssets.Shared.Projectiles.Bullet(GunCatalog.Get(0));
        Gun.Spread = 0;
        var handler = player.Add<GunHanddle>();
        handler.Guns = new[] { Gun };

        Manager = rt.CreateObject("GameManager").Add<GAmeManager>();
        Manager.Min = 5;
        Manager.AnimalCount = Enumerable.Repeat(1, 30).ToArray();
        Manager.Instructiontexts = Enumerable.Repeat("Hunt", 30).ToArray();
        Manager.PlayerPositions = Enumerable.Range(0, 30).Select(_ => rt.CreateObject("Stand")).ToArray();
        Manager.Player = player;

        Near = Zebra(rt, NearZebra);
        Far = Zebra(rt, FarZebra);

        var logObject = rt.CreateObject("Hunter's Log");
        Recorder = logObject.Add<ShotRecorder>();
        Recorder.Manager = Manager;
        Tally = logObject.Add<LevelTally>();
        Tally.Manager = Manager;
        Tally.Recorder = Recorder;
        Card = rt.CreateObject("Debrief").Add<DebriefCard>();
        Text T(string name) => rt.CreateObject(name, Card.Owner).Add<Text>();
        Card.Shots = T("Shots");
        Card.Hits = T("Hits");
        Card.Accuracy = T("Accuracy");
        Card.HeadAndBody = T("HeadAndBody");
        Card.Wounded = T("Wounded");
        Card.LongestKill = T("Longest");
        Card.TimeUsed = T("Time");
        Card.Coins = T("Coins");
        Card.WatchButton = rt.CreateObject("Watch", Card.Owner);
        Card.WatchButton.SetActive(false);
        Tally.Cards = new[] { Card };
    }

    private static readonly Template DeadZebra = new("Zebra dead body", rt =>
    {
        var root = rt.CreateObject("Zebra dead body");
        var body = rt.CreateObject("body", root);
        body.LocalPosition = BodyOffset;
        var head = rt.CreateObject("head", body);
        head.LocalPosition = HeadOffset - BodyOffset;
        return root;
    });

    private static DamageManager Zebra(GameRuntime rt, Vector3 at)
    {
        var root = rt.CreateObject("Zebra");
        root.Position = at;
        var receiver = root.Add<DamageManager>();
        receiver.deadbody = new[] { DeadZebra };
        var body = rt.CreateObject("body", root);
        body.LocalPosition = BodyOffset;
        body.Layer = Layers.HitZone;
        body.Add<BoxCollider>().Size = new Vector3(1f, 1f, 2f);
        var bodyZone = body.Add<Hit_Body>();
        bodyZone.damageManage = receiver;
        bodyZone.HasAction = false;
        var head = rt.CreateObject("head", body);
        head.LocalPosition = HeadOffset - BodyOffset;
        head.Tag = Hit_Head.HeadTag;
        head.Layer = Layers.HitZone;
        head.Add<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        var headZone = head.Add<Hit_Head>();
        headZone.damageManage = receiver;
        headZone.HasAction = false;
        return receiver;
    }

    /// <summary>The player closes the instruction: the countdown (and the level's clock) starts.</summary>
    public void Begin()
    {
        Manager.ButtonOk();
        Host.Step();
    }

    /// <summary>Fires one bullet at a world point (the gun ready again however it was left).</summary>
    public SceneObject FireAt(Vector3 point)
    {
        Eye.Rotation = Rotations.LookRotation(point - EyeAt);
        Gun.gunState = 0;
        Gun.AmmoIn = 1;
        Gun.timefire = -1000f;
        Gun.Shoot();
        var bullet = Runtime.FindAll<AS_Bullet>().Last().Owner;
        return bullet;
    }

    /// <summary>Runs frames; after a kill the game clock stands still until someone brings it back, as the action camera does in a level.</summary>
    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.Step();
            if (Runtime.Clock.TimeScale == 0f) Runtime.Clock.TimeScale = 1f;
        }
    }

    /// <summary>Two hits and a miss: the far zebra's body (wounded), the sky, the near zebra's head (the kill that ends the level).</summary>
    public void PlayScriptedLevel()
    {
        Begin();
        Run(60);
        FireAt(FarZebra + BodyOffset);
        Run(30);
        FireAt(EyeAt + new Vector3(0f, 50f, 100f));
        Run(30);
        FireAt(NearZebra + HeadOffset);
        Run(120);
    }
}
