using Savanna.Game.levelflow;
using Savanna.Runtime;
using Savanna.Runtime.UI;
using static Savanna.Scenes.UiKit;

namespace Savanna.Scenes;

/// <summary>
/// The panels of a level scene, wired to its level manager: the instruction with OK, the playing HUD
/// (kills against the target, the countdown, pause), the pause panel, the level-lost panel and the
/// level-complete panel with its reward, and the cover that clears the HUD off the end cards. Sets the manager's panel, text and button fields.
/// </summary>
internal static class LevelSceneUi
{
    /// <summary>Characters per line of the instruction text.</summary>
    public const int InstructionLineLength = 46;

    /// <summary>The briefing card's size in reference units.</summary>
    public static readonly System.Numerics.Vector2 BriefingSize = new(640f, 360f);

    public static void Build(GameRuntime runtime, GAmeManager manager, string modeTitle)
    {
        var canvas = Node(runtime, null, "Canvas");

        BuildHud(runtime, canvas, manager);
        BuildInstruction(runtime, canvas, manager, modeTitle);
        BuildPause(runtime, canvas, manager);
        BuildLost(runtime, canvas, manager);
        BuildComplete(runtime, canvas, manager);

        // The end cards with the debrief beside them reach under the HUD's corners and the round buttons,
        // and over the gun in the hand, whose dark shape read through the cards' glass.
        var cover = runtime.CreateObject("End Card Cover").Add<EndCardCover>();
        cover.Manager = manager;
        cover.Hud = new[] { manager.Mainpnl, runtime.FindObject(Player.PlayerHudBuilder.RootName), runtime.FindObject(Player.PlayerEquipment.GunCameraName) };
    }

    private static void BuildHud(GameRuntime runtime, SceneObject canvas, GAmeManager m)
    {
        var hud = Group(runtime, canvas, "Mainpnl");
        hud.Stretch();
        m.Mainpnl = hud.Owner;

        var kills = Panel(runtime, hud.Owner, "Kills Card", HudCard, 16f);
        kills.Place(TopLeft, TopLeft, V(24f, -24f), V(250f, 112f), TopLeft);
        Label(runtime, kills.Owner, "Kills Caption", "KILLS", 18f, Muted, TextAlign.Left)
            .Place(TopLeft, TopLeft, V(20f, -12f), V(210f, 24f), TopLeft);
        m.Killedanimaltxt = Label(runtime, kills.Owner, "Killedanimaltxt", "0", 50f, Color.White, TextAlign.Right);
        m.Killedanimaltxt.Place(BottomLeft, BottomLeft, V(16f, 12f), V(100f, 60f), BottomLeft);
        Label(runtime, kills.Owner, "Kills Slash", "/", 36f, Muted)
            .Place(BottomLeft, BottomLeft, V(116f, 14f), V(30f, 52f), BottomLeft);
        m.totalanimaltxt = Label(runtime, kills.Owner, "totalanimaltxt", "0", 36f, Gold, TextAlign.Left);
        m.totalanimaltxt.Place(BottomLeft, BottomLeft, V(146f, 14f), V(90f, 52f), BottomLeft);

        var timer = Panel(runtime, hud.Owner, "Timer Card", HudCard, 16f);
        // Down the left edge under the kills and the score line: the top middle holds the banner and the
        // top of the scope's circle, and the left column stays outside the circle.
        timer.Place(TopLeft, TopLeft, V(24f, -188f), V(250f, 100f), TopLeft);
        Label(runtime, timer.Owner, "Timer Caption", "TIME LEFT", 16f, Muted)
            .Place(Top, Top, V(0f, -8f), V(230f, 22f), Top);
        m.MinT = Label(runtime, timer.Owner, "MinT", Dec(m.Min), 44f, Color.White);
        m.MinT.Place(Bottom, Bottom, V(-58f, 24f), V(100f, 50f), Bottom);
        Label(runtime, timer.Owner, "Min Caption", "MIN", 14f, Muted).Place(Bottom, Bottom, V(-58f, 6f), V(100f, 18f), Bottom);
        m.SecT = Label(runtime, timer.Owner, "SecT", Dec(m.Sec), 44f, Color.White);
        m.SecT.Place(Bottom, Bottom, V(58f, 24f), V(100f, 50f), Bottom);
        Label(runtime, timer.Owner, "Sec Caption", "SEC", 14f, Muted).Place(Bottom, Bottom, V(58f, 6f), V(100f, 18f), Bottom);

        var pause = Button(runtime, hud.Owner, "Pause Button", "II", primary: false, m.ButtonPause, 40f);
        pause.Place(TopRight, TopRight, V(-24f, -24f), V(96f, 96f), TopRight);
        // Clickable while aiming, without taking the cursor away from mouse look.
        pause.IsHudControl = true;
        Label(runtime, pause.Owner, "Pause Key Caption", "ESC", 14f, Muted)
            .Place(Bottom, Bottom, V(0f, -6f), V(96f, 20f), Top);
        // Completion hides the pause control.
        m.home = pause.Owner;
    }

    private static void BuildInstruction(GameRuntime runtime, SceneObject canvas, GAmeManager m, string modeTitle)
    {
        // Narrow and low enough to leave the score line above it and the round buttons beside it in view.
        var (panel, card) = Modal(runtime, canvas, "Instructionpnl", BriefingSize.X, BriefingSize.Y);
        m.Instructionpnl = panel;
        Label(runtime, card, "Instruction Title", "MISSION BRIEFING", 38f, Gold).Place(Top, Top, V(0f, -24f), V(600f, 48f), Top);
        Label(runtime, card, "Instruction Mode", modeTitle, 20f, Muted).Place(Top, Top, V(0f, -74f), V(600f, 28f), Top);
        Panel(runtime, card, "Instruction Rule", Gold.WithAlpha(0.45f), 1f).Place(Top, Top, V(0f, -110f), V(540f, 2f), Top);
        // Wider than its lines of text need: the font's widths do not scale exactly with the window.
        m.InstructionText = Label(runtime, card, "InstructionText", "", 25f, Color.White);
        m.InstructionText.Place(Centre, Centre, V(0f, 6f), V(624f, 140f));
        // Sits where the OK button appears, which covers it once shown.
        Label(runtime, card, "Instruction Wait", "Get ready...", 22f, Muted).Place(Bottom, Bottom, V(0f, 26f), V(260f, 68f), Bottom);
        var ok = Button(runtime, card, "OkBtn", "OK", primary: true, m.ButtonOk, 32f);
        ok.Place(Bottom, Bottom, V(0f, 26f), V(260f, 68f), Bottom);
        ok.Owner.SetActive(false);
        m.OkBtn = ok.Owner;
    }

    private static void BuildPause(GameRuntime runtime, SceneObject canvas, GAmeManager m)
    {
        var (panel, card) = Modal(runtime, canvas, "Pausepnl", 540f, 480f);
        m.Pausepnl = panel;
        Label(runtime, card, "Pause Title", "PAUSED", 50f, Gold).Place(Top, Top, V(0f, -34f), V(480f, 60f), Top);
        Label(runtime, card, "Pause Subtitle", "The hunt is on hold.", 22f, Muted).Place(Top, Top, V(0f, -98f), V(480f, 30f), Top);
        // Room below for the options button that the options screen adds under these.
        Button(runtime, card, "Resume Button", "RESUME", primary: true, m.Buttonresume, 32f).Place(Centre, Centre, V(0f, 60f), V(340f, 76f));
        Button(runtime, card, "Pause Controls Button", "CONTROLS", primary: false, () => ControlsOf(m)?.ShowCard(), 24f).Place(Centre, Centre, V(0f, -14f), V(340f, 52f));
        Button(runtime, card, "Pause Menu Button", "MAIN MENU", primary: false, m.ButtonMain, 26f).Place(Centre, Centre, V(0f, -88f), V(340f, 64f));
        Label(runtime, card, "Pause Hint", "Press Esc to resume", 18f, Muted).Place(Bottom, Bottom, V(0f, 22f), V(480f, 24f), Bottom);
        panel.SetActive(false);
    }

    private static void BuildLost(GameRuntime runtime, SceneObject canvas, GAmeManager m)
    {
        var (panel, card) = Modal(runtime, canvas, "gameoverpnl", 580f, 420f);
        m.gameoverpnl = panel;
        Label(runtime, card, "Lost Title", "LEVEL FAILED", 48f, Danger).Place(Top, Top, V(0f, -36f), V(520f, 60f), Top);
        Label(runtime, card, "Lost Subtitle", "The herd got away this time.", 22f, Muted).Place(Top, Top, V(0f, -100f), V(520f, 30f), Top);
        Button(runtime, card, "Retry Button", "RETRY", primary: true, m.ButtonRetry, 32f).Place(Centre, Centre, V(0f, -8f), V(340f, 76f));
        Button(runtime, card, "Lost Menu Button", "MAIN MENU", primary: false, m.ButtonMain, 26f).Place(Centre, Centre, V(0f, -100f), V(340f, 64f));
        Menus.MenuMotion.DropIn(card);
        panel.SetActive(false);
    }

    private static void BuildComplete(GameRuntime runtime, SceneObject canvas, GAmeManager m)
    {
        var (panel, card) = Modal(runtime, canvas, "GameComplete", 660f, 480f);
        m.GameComplete = panel;
        Label(runtime, card, "Complete Title", "LEVEL COMPLETE", 48f, Gold).Place(Top, Top, V(0f, -36f), V(600f, 60f), Top);
        Label(runtime, card, "Complete Subtitle", "A clean hunt. The next level is open.", 22f, Muted).Place(Top, Top, V(0f, -100f), V(600f, 30f), Top);
        var reward = Panel(runtime, card, "Reward Card", new Color(1f, 0.8f, 0.38f, 0.10f), 16f);
        reward.Place(Centre, Centre, V(0f, 28f), V(320f, 120f));
        Label(runtime, reward.Owner, "Reward Caption", "REWARD", 18f, Muted).Place(Top, Top, V(0f, -10f), V(300f, 24f), Top);
        m.Reward = Label(runtime, reward.Owner, "Reward", "0", 56f, Gold);
        m.Reward.Place(Centre, Centre, V(0f, -4f), V(300f, 62f));
        Label(runtime, reward.Owner, "Reward Unit", "COINS", 16f, Muted).Place(Bottom, Bottom, V(0f, 8f), V(300f, 20f), Bottom);

        Button(runtime, card, "Complete Menu Button", "MAIN MENU", primary: false, m.ButtonMain, 24f).Place(Bottom, Bottom, V(-200f, 36f), V(184f, 66f), Bottom);
        Button(runtime, card, "Complete Retry Button", "RETRY", primary: false, m.ButtonRetry, 24f).Place(Bottom, Bottom, V(0f, 36f), V(184f, 66f), Bottom);
        var next = Button(runtime, card, "Next Button", "NEXT", primary: true, m.ButtonNext, 30f);
        next.Place(Bottom, Bottom, V(200f, 36f), V(184f, 66f), Bottom);
        // Completion shows it.
        next.Owner.SetActive(false);
        m.continueBtn = next.Owner;

        // A look at the field: the panel steps aside and a button brings it back.
        Button back = null!;
        back = Button(runtime, canvas, "Cross_Btn", "BACK TO RESULTS", primary: true, () =>
        {
            back.Owner.SetActive(false);
            m.cross();
        }, 26f);
        back.Place(Bottom, Bottom, V(0f, 40f), V(340f, 68f), Bottom);
        back.Owner.SetActive(false);
        m.Cross_Btn = back.Owner;
        Button(runtime, card, "View Field Button", "VIEW", primary: false, () =>
        {
            panel.SetActive(false);
            m.waitcross();
        }, 18f).Place(TopRight, TopRight, V(-16f, -16f), V(92f, 40f), TopRight);

        Menus.MenuMotion.DropIn(card);
        panel.SetActive(false);
    }

    /// <summary>The controls card of the manager's scene.</summary>
    private static ControlsCard? ControlsOf(GAmeManager m) => m.Runtime.FindAll<ControlsCard>(includeInactive: true).FirstOrDefault();

    private static string Dec(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
