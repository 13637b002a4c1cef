/*
 * Puts a shot recorder and a level tally on one new object and builds a debrief card inside each
 * end panel that has a main card. AddTo reads the manager's GameComplete and gameoverpnl, so it
 * has to run after LevelSceneUi.Build has set them. Card shifts the panel's own card left, lays
 * out the new one beside it and hands its value texts and replay button to a DebriefCard. The
 * tally receives those cards and the recorder, which the replay buttons share.
 */
using Savanna.Game.actioncam;
using Savanna.Game.levelflow;
using Savanna.Runtime;
using Savanna.Runtime.UI;
using static Savanna.Scenes.UiKit;

namespace Savanna.Scenes.HuntersLog;

/// <summary>
/// The hunter's log in a level scene: the tally that counts the level, the recorder that keeps its
/// killing shots, and a debrief card beside the complete and the lost panels' own cards.
/// </summary>
public static class LevelDebrief
{
    /// <summary>Width of the debrief card, reference units.</summary>
    public const float CardWidth = 400f;

    private const float Gap = 20f;

    /// <summary>Adds the log to a level of game mode <paramref name="mode"/> whose panels are built; returns the tally.</summary>
    public static LevelTally AddTo(GameRuntime runtime, GAmeManager manager, int mode)
    {
        using var build = runtime.Building();
        var obj = runtime.CreateObject("Hunter's Log");
        var recorder = obj.Add<ShotRecorder>();
        recorder.Manager = manager;
        recorder.Mode = mode;
        var tally = obj.Add<LevelTally>();
        tally.Manager = manager;
        tally.Mode = mode;
        tally.Recorder = recorder;
        // Ends up with zero to two cards: a panel that is null, or has no matching child with a
        // widget, adds none.
        var cards = new List<DebriefCard>();
        if (Card(runtime, manager.GameComplete, recorder) is { } won) cards.Add(won);
        if (Card(runtime, manager.gameoverpnl, recorder) is { } lost) cards.Add(lost);
        tally.Cards = cards.ToArray();
        return tally;
    }

    private static DebriefCard? Card(GameRuntime runtime, SceneObject? panel, ShotRecorder recorder)
    {
        if (panel is null || panel.FindChild(panel.Name + " Card")?.Find<Widget>() is not { } main) return null;
        // The two cards and the gap are centred as one block. A main card 660 wide gives 1080: its
        // centre moves to -210 (it spans -540 to 120) and the debrief's centre is 340 (140 to
        // 540).
        float width = main.SizeDelta.X + Gap + CardWidth;
        // The panel's card steps left to make room.
        main.AnchoredPosition = V(-width * 0.5f + main.SizeDelta.X * 0.5f, main.AnchoredPosition.Y);
        // The eight rows end 364 below the top and the button reaches 84 above the bottom, so a
        // height of 460 still leaves 12 units between them.
        float height = MathF.Max(main.SizeDelta.Y, 460f);
        var card = Panel(runtime, panel, "Debrief Card", UiKit.Card, 22f);
        card.Place(Centre, Centre, V(width * 0.5f - CardWidth * 0.5f, main.AnchoredPosition.Y), V(CardWidth, height));
        Menus.MenuMotion.DropIn(card.Owner);
        var debrief = card.Owner.Add<DebriefCard>();
        Label(runtime, card.Owner, "Debrief Title", "DEBRIEF", 34f, Gold).Place(Top, Top, V(0f, -22f), V(360f, 44f), Top);

        // Bind stores the row's value text in its field of the debrief, so a new row needs both a
        // caption and a field.
        var rows = new (string Caption, Action<Text> Bind)[]
        {
            ("SHOTS FIRED", t => debrief.Shots = t),
            ("HITS", t => debrief.Hits = t),
            ("ACCURACY", t => debrief.Accuracy = t),
            ("HEAD / BODY", t => debrief.HeadAndBody = t),
            ("WOUNDED, NOT KILLED", t => debrief.Wounded = t),
            ("LONGEST KILL", t => debrief.LongestKill = t),
            ("TIME USED", t => debrief.TimeUsed = t),
            ("COINS EARNED", t => debrief.Coins = t),
        };
        for (int i = 0; i < rows.Length; i++)
        {
            float y = -84f - i * 36f;
            Label(runtime, card.Owner, "Debrief " + rows[i].Caption, rows[i].Caption, 17f, Muted, TextAlign.Left)
                .Place(TopLeft, TopLeft, V(28f, y), V(240f, 28f), TopLeft);
            var value = Label(runtime, card.Owner, "Debrief Value " + rows[i].Caption, "0", 22f, Color.White, TextAlign.Right);
            value.Place(TopRight, TopRight, V(-28f, y), V(100f, 28f), TopRight);
            rows[i].Bind(value);
        }
        var watch = Button(runtime, card.Owner, "Watch The Shot", "WATCH THE SHOT", primary: true, () =>
        {
            // This comes first because LastKeptId is read straight after it to choose the replay.
            recorder.FinishNow();
            ReplayRequest.Watch(runtime, recorder.LastKeptId);
        }, 24f);
        watch.Place(Bottom, Bottom, V(0f, 24f), V(300f, 60f), Bottom);
        watch.Owner.SetActive(false);
        debrief.WatchButton = watch.Owner;
        return debrief;
    }
}
