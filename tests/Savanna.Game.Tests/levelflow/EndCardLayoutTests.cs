/*
 * Checks that when a level ends, the playing HUD gets out of the way of the result cards and their
 * buttons can be clicked. The nested Level class starts a level headless, and its Finish method
 * brings it to a win, a loss or the look at the field that follows a win, returning the object
 * that is then on show. Cards picks the widgets to protect from that object, and the tests compare
 * them with what the UI draws and with what it finds under a click. The second test follows the
 * HUD through pause, resume and the way back to the results.
 */
using Savanna.Game.levelflow;
using Savanna.Runtime;
using Savanna.Runtime.UI;
using Savanna.Scenes;

namespace Savanna.Game.Tests.levelflow;

public class EndCardLayoutTests
{
    /// <summary>
    /// FieldView is not a separate ending: it is reached from the won panel by its button, so
    /// Finish goes through the win first.
    /// </summary>
    public enum End { Won, Lost, FieldView }

    private sealed class Level
    {
        public readonly GameRuntime Runtime = GameScenes.CreateGame(TestAssets.Shared, new RuntimeOptions { Seed = 5 });
        public readonly HeadlessHost Host;
        public readonly GAmeManager Manager;

        public Level(int width, int height, int mode = 0)
        {
            Host = new HeadlessHost(Runtime);
            Runtime.Screen.Resize(width, height);
            Runtime.Scenes.LoadNow(SceneCatalog.LevelScene(mode));
            // Read already: the first start's card of the controls is not what is measured.
            foreach (var card in Runtime.FindAll<ControlsCard>(includeInactive: true)) card.ShowOnFirstStart = false;
            Host.Step();
            Manager = GAmeManager.GameInstance!;
            Manager.ButtonOk();
            Host.Step();
        }

        /// <summary>Ends the level and returns the object whose cards are up.</summary>
        public SceneObject Finish(End end)
        {
            if (end == End.Lost)
            {
                Manager.GameOver();
                Host.RunSeconds(2f);
                return Manager.gameoverpnl!;
            }
            Manager.IncreaseEnemyDeadCount();
            // Set after the win, so that the two seconds that follow run at normal speed.
            Runtime.Clock.TimeScale = 1f;
            Host.RunSeconds(2f);
            if (end == End.Won) return Manager.GameComplete!;
            // The way goes through the panel's own card, so a renamed card or button fails here
            // with a null reference.
            Manager.GameComplete!.FindChild("GameComplete Card")!.FindChild("View Field Button")!.Find<Button>()!.Click();
            Host.Step();
            return Manager.Cross_Btn!;
        }

        public IReadOnlyList<Widget> Drawn() => Runtime.Ui.DrawOrder();
    }

    /// <summary>
    /// An object counts as being under itself, so the shown panel's own widget is not taken for a
    /// part of the HUD.
    /// </summary>
    private static bool IsUnder(SceneObject obj, SceneObject top)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (o == top) return true;
        }
        return false;
    }

    /// <summary>
    /// Rectangles must share more than half a unit on both axes, so cards and HUD widgets that
    /// merely touch do not count. Two that share 10 across but 0.3 down do not overlap.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) =>
        MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X) > 0.5f && MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y) > 0.5f;

    /// <summary>The cards of an end panel (its own and the debrief beside it), or the field view's button.</summary>
    private static List<Widget> Cards(SceneObject shown) => shown.Find<Button>() is { } alone
        ? new List<Widget> { alone }
        : shown.Children.Where(c => c.ActiveSelf && c.Name.EndsWith(" Card", StringComparison.Ordinal)).Select(c => c.Find<Widget>()!).ToList();

    [Theory]
    [InlineData(End.Won, 1280, 720)]
    [InlineData(End.Lost, 1280, 720)]
    [InlineData(End.FieldView, 1280, 720)]
    [InlineData(End.Won, 1920, 1080)]
    [InlineData(End.Lost, 1920, 1080)]
    [InlineData(End.Won, 960, 720)]
    [InlineData(End.Lost, 2560, 1080)]
    public void Nothing_of_the_hud_is_drawn_over_the_end_cards_and_their_buttons_take_clicks(End end, int width, int height)
    {
        var level = new Level(width, height);
        var shown = level.Finish(end);
        Assert.True(shown.ActiveInHierarchy);
        var cards = Cards(shown);
        Assert.NotEmpty(cards);
        var canvas = level.Runtime.Ui.CanvasRect;

        foreach (var w in level.Drawn())
        {
            // Widgets of the shown panel are allowed to lie on its cards; the rest of the draw
            // list is tested against them.
            if (IsUnder(w.Owner, shown)) continue;
            var r = w.CanvasRect;
            // Whole-screen layers (the overlay roots, a dialog's shade) are not the HUD's widgets.
            if (r.Width >= canvas.Width - 1f && r.Height >= canvas.Height - 1f) continue;
            foreach (var card in cards) Assert.False(Overlap(r, card.CanvasRect), $"'{w.Owner.Name}' is drawn over '{card.Owner.Name}'");
        }

        // A button on the shown object itself is the field view's single one. Otherwise the
        // buttons are gathered from the cards, leaving out those that are not active and enabled,
        // since they could not take a click.
        var buttons = shown.Find<Button>() is { } only ? new[] { only } : cards.SelectMany(c => c.Owner.FindAllInChildren<Button>()).Where(b => b.IsActiveAndEnabled).ToArray();
        Assert.NotEmpty(buttons);
        // Asks the UI which control a click at the button's centre would reach. Getting the same
        // button back shows that nothing invisible lies on top and catches the click, which the
        // overlap check alone could miss.
        foreach (var b in buttons) Assert.Same(b, level.Runtime.Ui.ControlAt(b.CanvasRect.Center));
        // None of the playing controls is left to take a click.
        Assert.DoesNotContain(level.Drawn(), w => w is Button { IsHudControl: true });
    }

    [Fact]
    public void The_hud_comes_back_with_the_results_and_the_pause_keeps_hiding_and_showing_it_as_before()
    {
        var level = new Level(1280, 720);
        var m = level.Manager;
        var fire = level.Runtime.FindObject("Fire Button")!;
        // Pause and resume come first, while the level is still running, to show that hiding the
        // HUD at the end has not changed how the pause hides it and brings it back.
        m.ButtonPause();
        level.Host.Step();
        Assert.False(m.Mainpnl!.ActiveSelf);
        m.Buttonresume();
        level.Host.Step();
        Assert.True(m.Mainpnl.ActiveSelf);
        Assert.True(fire.ActiveInHierarchy);

        // The look at the field and back to the results: the HUD stays away all the while.
        var cross = level.Finish(End.FieldView);
        // Judged in the hierarchy and not by the button's own flag, because the button is hidden
        // when a parent is switched off.
        Assert.False(fire.ActiveInHierarchy);
        cross.Find<Button>()!.Click();
        level.Host.Step();
        Assert.True(m.GameComplete!.ActiveInHierarchy);
        Assert.False(fire.ActiveInHierarchy);
        // Closing the field view must bring back the results alone; the HUD's panel stays off
        // because the level is over.
        Assert.False(m.Mainpnl.ActiveInHierarchy);
    }
}
