/*
 * Checks that the debrief card shown beside the win or loss panel stays inside the window, holds
 * its texts and does not cover the panel's own. The test plays the first level headless to a real
 * end, waits until the tally has finished, and then measures the texts drawn under that panel.
 * InDebrief and IsUnder walk up the parent chain to sort those texts by where they belong.
 */
using Savanna.Game.levelflow;
using Savanna.Runtime;
using Savanna.Runtime.UI;
using Savanna.Scenes;

namespace Savanna.Game.Tests.hunterslog;

public class LevelDebriefLayoutTests
{
    [Theory]
    [InlineData(true, 1280, 720)]
    [InlineData(false, 1280, 720)]
    [InlineData(true, 960, 540)]
    [InlineData(false, 2560, 1080)]
    public void The_debrief_sits_beside_the_panels_own_card_without_overlapping_text(bool won, int width, int height)
    {
        var runtime = GameScenes.CreateGame(TestAssets.Shared, new RuntimeOptions { Seed = 5 });
        var host = new HeadlessHost(runtime);
        runtime.Screen.Resize(width, height);
        runtime.Scenes.LoadNow(SceneCatalog.LevelScene(0));
        host.Step();
        var manager = GAmeManager.GameInstance!;
        manager.ButtonOk();
        host.Step();
        SceneObject panel;
        if (won)
        {
            // One kill is enough to win this level. The time scale is then set to 1, so the
            // seconds run next pass at normal speed whatever the win did to the clock.
            manager.IncreaseEnemyDeadCount();
            runtime.Clock.TimeScale = 1f;
            host.RunSeconds(1f);
            panel = manager.GameComplete!;
        }
        else
        {
            manager.GameOver();
            host.RunSeconds(1f);
            panel = manager.gameoverpnl!;
        }
        host.RunSeconds(1f);
        Assert.True(panel.ActiveInHierarchy);
        var tally = runtime.FindFirst<LevelTally>()!;
        // Texts are measured once the tally is finished, because a count still running would show
        // shorter numbers than the final ones.
        Assert.True(tally.Finished);

        var canvas = runtime.Ui.CanvasRect;
        var texts = runtime.Ui.DrawOrder().OfType<Text>().Where(t => t.Content.Length > 0 && IsUnder(t.Owner, panel)).ToList();
        // Proves that the filter really caught the debrief; without it, a missing card would pass
        // the checks below.
        Assert.Contains(texts, t => t.Owner.Name == "Debrief Title");
        foreach (var t in texts)
        {
            var r = t.CanvasRect;
            Assert.True(r.X >= canvas.X - 0.5f && r.XMax <= canvas.XMax + 0.5f && r.Y >= canvas.Y - 0.5f && r.YMax <= canvas.YMax + 0.5f, $"{t.Owner.Name} leaves the window");
            float widest = t.Content.Split('\n').Max(l => l.Length) * t.FontSize * 0.56f;
            // The height needed is the estimated number of wrapped lines times 1.15 of the font
            // size. Twenty letters at size 30 are about 336 units wide; in a width of 300 they
            // take 2 lines, or 69 units, so the rectangle must be at least 51 high after the slack
            // of 18.
            Assert.True(MathF.Ceiling(widest / MathF.Max(1f, r.Width)) * t.FontSize * 1.15f <= r.Height + t.FontSize * 0.6f, $"'{t.Content}' does not fit");
        }
        for (int i = 0; i < texts.Count; i++)
        {
            for (int j = i + 1; j < texts.Count; j++)
            {
                // The panel's own card is the level's; the debrief's texts are measured against everything.
                if (!InDebrief(texts[i].Owner) && !InDebrief(texts[j].Owner)) continue;
                var a = texts[i].CanvasRect;
                var b = texts[j].CanvasRect;
                float ox = MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X), oy = MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y);
                Assert.False(ox > 1f && oy > 1f, $"'{texts[i].Owner.Name}' overlaps '{texts[j].Owner.Name}'");
            }
        }
    }

    /// <summary>
    /// Starts with the object itself and climbs to the root, so the card and whatever is nested in
    /// it at any depth count as the debrief.
    /// </summary>
    private static bool InDebrief(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (o.Name == "Debrief Card") return true;
        }
        return false;
    }

    private static bool IsUnder(SceneObject obj, SceneObject panel)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (o == panel) return true;
        }
        return false;
    }
}
