using System.Numerics;
using Savanna.Game.ads;
using Savanna.Game.levelflow;
using Savanna.Runtime;
using Savanna.Runtime.UI;

namespace Savanna.Game.Tests.levelflow;

/// <summary>
/// The smallest level scene: a manager with 30-level tables (level 0's target is 3, the others 1),
/// a stand per level, three waypoints, the panels, texts and buttons, and a player. It is registered
/// under build index 3 next to an empty "MainMenu" at 1, with an ad coordinator kept across loads.
/// </summary>
internal sealed class LevelFixture
{
    public const int LevelIndex = 3;
    public const int MenuIndex = 1;
    public const int Levels = 30;

    private LevelFixture(GameRuntime runtime)
    {
        Runtime = runtime;
        Host = new HeadlessHost(runtime);
    }

    public GameRuntime Runtime { get; }

    public HeadlessHost Host { get; }

    public AdController Ads { get; private set; } = null!;

    public GAmeManager Manager => GAmeManager.GameInstance!;

    public int ActiveScene => Runtime.Scenes.Active!.BuildIndex;

    /// <summary>The countdown's start and the stored level the fixture scene plays.</summary>
    public static LevelFixture Start(int level = 0, int min = 1, int sec = 0, int waypoints = 3)
    {
        var runtime = new GameRuntime(new RuntimeOptions { Seed = 12345 });
        GameSession.Begin(runtime);
        var fixture = new LevelFixture(runtime);
        runtime.Store.SetInt("CurrentLevel", level);
        runtime.Scenes.Register(MenuIndex, "MainMenu", rt => rt.CreateObject("Menu"));
        runtime.Scenes.Register(LevelIndex, "Fixture Level", rt => Build(rt, min, sec, waypoints));

        var adObject = runtime.CreateObject("Ads");
        fixture.Ads = adObject.Add<AdController>();
        runtime.Scenes.LoadNow(LevelIndex);
        runtime.Scenes.KeepAcrossLoads(adObject);
        return fixture;
    }

    private static void Build(GameRuntime rt, int min, int sec, int waypoints)
    {
        SceneObject Panel(string name, bool shown)
        {
            var o = rt.CreateObject(name);
            o.SetActive(shown);
            return o;
        }

        Text TextOn(SceneObject parent, string name) => rt.CreateObject(name, parent).Add<Text>();

        var player = rt.CreateObject("Player");
        player.Position = new Vector3(-1f, 0f, -1f);
        player.Rotation = Rotations.Euler(0f, 45f, 0f);

        var main = Panel("Mainpnl", true);
        var instruction = Panel("Instructionpnl", true);
        var m = rt.CreateObject("GameManager").Add<GAmeManager>();
        m.Min = min;
        m.Sec = sec;
        m.AnimalCount = Enumerable.Range(0, Levels).Select(i => i == 0 ? 3 : 1).ToArray();
        m.Instructiontexts = Enumerable.Range(0, Levels).Select(i => "Instruction " + i).ToArray();
        m.PlayerPositions = Enumerable.Range(0, Levels).Select(i =>
        {
            var s = rt.CreateObject("Stand " + i);
            s.Position = new Vector3(i * 10f, 2f, 5f);
            s.Rotation = Rotations.Euler(0f, 180f, 0f);
            return s;
        }).ToArray();
        m.RandomMovement = Enumerable.Range(0, waypoints).Select(i => rt.CreateObject("Waypoint " + i)).ToArray();
        m.Player = player;
        m.Mainpnl = main;
        m.Instructionpnl = instruction;
        m.Pausepnl = Panel("Pausepnl", false);
        m.gameoverpnl = Panel("gameoverpnl", false);
        m.GameComplete = Panel("GameComplete", false);
        m.Cross_Btn = Panel("Cross_Btn", false);
        m.OkBtn = rt.CreateObject("OkBtn", instruction);
        m.OkBtn.SetActive(false);
        m.continueBtn = Panel("continueBtn", false);
        m.home = rt.CreateObject("home", main);
        m.InstructionText = TextOn(instruction, "InstructionText");
        m.totalanimaltxt = TextOn(main, "totalanimaltxt");
        m.Killedanimaltxt = TextOn(main, "Killedanimaltxt");
        m.MinT = TextOn(main, "MinT");
        m.SecT = TextOn(main, "SecT");
        m.Reward = rt.CreateObject("Reward").Add<Text>();
        rt.CreateObject("Keys").Add<PauseKey>().Manager = m;
    }

    /// <summary>Runs the first frame (start-up), then presses OK as the player would once it shows.</summary>
    public void PressOkWhenShown()
    {
        Assert.True(Host.RunUntil(() => Manager.OkBtn!.ActiveSelf, maxFrames: 400));
        Manager.ButtonOk();
    }

    /// <summary>Runs frames for so many seconds of game time at the present time scale of 1.</summary>
    public void RunGameSeconds(float seconds) => Host.RunSeconds(seconds);

    /// <summary>What the action camera does after a kill: it brings game time back.</summary>
    public void EaseTimeBack() => Runtime.Clock.TimeScale = 1f;

    /// <summary>Kills until the target of the current level is reached, then lets the completion run.</summary>
    public void CompleteLevel()
    {
        int target = Manager.AnimalCount[Manager.currentLevel];
        for (int i = 0; i < target; i++) Manager.IncreaseEnemyDeadCount();
        EaseTimeBack();
        Host.RunSeconds(1f);
        Assert.True(Manager.GameComplete!.ActiveSelf);
    }

    public string Text(Text? t) => t!.Content;
}
