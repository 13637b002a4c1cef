/*
 * Runs the main menu headless over kept kills and logged hunts, then reads its lifetime page,
 * trophies page and range card as a player would see them. The Menu helper fills the replay shelf
 * and the hunt log before it loads the menu scene, and returns the fixture together with the log
 * menu. The tests open a page through that menu or by a button click and compare texts, panel
 * states and layout. AssertTidy is the shared layout check; it works from an estimated letter
 * width, so a page passes or fails by arithmetic and not by drawn pixels.
 */
using Savanna.Game.actioncam;
using Savanna.Game.levelflow;
using Savanna.Game.menus;
using Savanna.Game.Tests.menus;
using Savanna.Runtime.UI;

namespace Savanna.Game.Tests.hunterslog;

public class HuntersLogPagesTests
{
    /// <summary>
    /// Distances fall by 37 with each save while the guns go round in eights, so a gun's first shot
    /// stays its longest. Eighteen saves therefore leave 18 trophies: the ten latest (ids 9 to 18)
    /// and the first shot of the eight guns (ids 1 to 8).
    /// </summary>
    private static (MenuFixture Menu, HuntersLogMenu Log) Menu(int replays)
    {
        var f = new MenuFixture();
        var shelf = ReplayShelf.For(f.Runtime);
        var r = new ShotReplay { Animal = "Blue Wildebeest", Count = 1 };
        for (int i = 0; i < replays; i++)
        {
            r.Gun = i % 8;
            r.Mode = i % 3;
            r.Level = 29 - i % 30;
            r.Distance = 1000f - 37f * i;
            r.Date = 1_766_620_800 + i * 86_400L;
            Assert.True(shelf.Save(r));
        }
        // Mode 2 gets figures with many digits and the other modes get none, which gives the tests
        // both wide cells and empty ones.
        HuntLog.Add(f.Runtime.Store, f.Runtime.Log, 2, new LevelFigures { Shots = 12345, Hits = 9999, HeadHits = 4321, BodyHits = 5678, Wounded = 321, Kills = 999, LongestKill = 1234.6f, LongestKillGun = 7, Seconds = 99_999f, Coins = 123_456, Ended = true, Completed = true });
        f.LoadMenu();
        return (f, f.Runtime.FindFirst<HuntersLogMenu>()!);
    }

    /// <summary>Every text on screen lies inside the window, fits its rectangle and overlaps no other text.</summary>
    private static void AssertTidy(MenuFixture f, string page)
    {
        f.Host.RunSeconds(1f);
        var canvas = f.Runtime.Ui.CanvasRect;
        // Empty texts are left out because they show nothing; the check below then guards against
        // passing on a page that drew no text.
        var texts = f.Runtime.Ui.DrawOrder().OfType<Text>().Where(t => t.Content.Length > 0).ToList();
        Assert.NotEmpty(texts);
        foreach (var t in texts)
        {
            var r = t.CanvasRect;
            Assert.True(r.X >= canvas.X - 0.5f && r.XMax <= canvas.XMax + 0.5f && r.Y >= canvas.Y - 0.5f && r.YMax <= canvas.YMax + 0.5f, $"{t.Owner.Name} leaves the window on {page}");
            // Estimates the width at 0.56 of the font size per letter, taking the longest line
            // between hard breaks. Thirty letters at size 20 come to 336 units; in a rectangle 200
            // wide that wraps to 2 lines, which need 46 units of height, so a height of 34 passes
            // with the slack of 0.6 of the font size.
            float widest = t.Content.Split('\n').Max(l => l.Length) * t.FontSize * 0.56f;
            int lines = (int)MathF.Ceiling(widest / MathF.Max(1f, r.Width));
            Assert.True(lines * t.FontSize * 1.15f <= r.Height + t.FontSize * 0.6f, $"'{t.Content}' ({t.Owner.Name}) does not fit its {r.Width}x{r.Height} on {page}");
        }
        for (int i = 0; i < texts.Count; i++)
        {
            for (int j = i + 1; j < texts.Count; j++)
            {
                var a = texts[i].CanvasRect;
                var b = texts[j].CanvasRect;
                // A gap on an axis makes that value negative. Two texts clash when they share more
                // than one unit both across and down, so neighbours that touch at an edge pass.
                float ox = MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X), oy = MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y);
                Assert.False(ox > 1f && oy > 1f, $"'{texts[i].Owner.Name}' overlaps '{texts[j].Owner.Name}' on {page}");
            }
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(960, 540)]
    [InlineData(2560, 1080)]
    public void The_lifetime_page_the_trophies_page_and_the_range_card_are_tidy_when_full(int width, int height)
    {
        var (f, log) = Menu(replays: 18);
        f.Runtime.Screen.Resize(width, height);
        // The info panel would otherwise add its own texts to those being measured.
        f.M.InfoPnl!.SetActive(false);

        log.OpenLifetime();
        Assert.False(f.M.Mainpnl!.ActiveSelf);
        AssertTidy(f, "the lifetime page");
        log.OpenTrophies();
        Assert.False(log.LifetimePage!.ActiveSelf);
        AssertTidy(f, "the trophies page");
        log.Back();
        Assert.True(f.M.Mainpnl.ActiveSelf);

        // The panels are switched by hand here, because the range card is opened from the gun
        // panel and Back has just returned to the main one.
        f.M.Mainpnl.SetActive(false);
        f.M.Gunpnl!.SetActive(true);
        f.Runtime.FindObject("Range Open")!.Find<Button>()!.Click();
        AssertTidy(f, "the range card");
    }

    [Fact]
    public void The_lifetime_page_shows_the_sums_per_mode_and_over_all()
    {
        var (_, log) = Menu(replays: 0);
        log.OpenLifetime();
        // Cells is one flat array, row after row, with a column per mode and a last one for the
        // totals. Column 3 is the total here and must equal column 2, the mode that was hunted.
        int columns = SceneCatalog.ModeCount + 1;
        string Cell(string row, int column) => log.Cells[Array.IndexOf(HuntersLogMenu.Rows, row) * columns + column]!.Content;
        Assert.Equal("12345", Cell("SHOTS FIRED", 3));
        Assert.Equal("12345", Cell("SHOTS FIRED", 2));
        Assert.Equal("0", Cell("SHOTS FIRED", 0));
        // 9999 hits of 12345 shots are 80.996 percent, shown as 81.
        Assert.Equal("81%", Cell("ACCURACY", 3));
        Assert.Equal("4321 / 5678", Cell("HEAD / BODY", 3));
        Assert.Equal("1235 M", Cell("LONGEST KILL", 3));
        Assert.Equal("-", Cell("LONGEST KILL", 0));
        // 99999 seconds are 1666 whole minutes (99960 seconds) and 39 seconds; minutes are not
        // carried over into hours.
        Assert.Equal("1666:39", Cell("TIME HUNTED", 3));
        Assert.Equal("1235 M", log.GunLines[7]!.Content);
        Assert.Equal("-", log.GunLines[0]!.Content);
    }

    [Fact]
    public void The_trophies_list_the_latest_and_each_guns_longest_and_watch_loads_the_replay()
    {
        var (f, log) = Menu(replays: 12);
        log.OpenTrophies();
        Assert.Equal(12, log.Trophies.Count);
        Assert.False(log.NoTrophies!.Owner.ActiveSelf);
        // The ten latest first, newest at the top, then the gun bests that are older.
        Assert.Equal(Enumerable.Range(3, 10).Reverse(), log.Trophies.Take(10).Select(e => e.Id));
        // Sorted before comparing, so the test does not fix which of the two older bests is listed
        // first.
        Assert.Equal(new[] { 1, 2 }, log.Trophies.Skip(10).Select(e => e.Id).Order());
        // The newest is the twelfth save, i = 11: level index 29 - 11 = 18 and mode index 2 are
        // shown counted from one, the distance is 1000 - 37 * 11 = 593, and the date is eleven
        // days after the first. Its gun, index 3, shot farther at i = 3 (889), so this line is not
        // marked as a best.
        string top = log.TrophyTexts[0]!.Content;
        Assert.Contains("LEVEL 19 (MODE 3)", top);
        Assert.Contains("BLUE WILDEBEEST", top);
        Assert.Contains("593 M", top);
        Assert.Contains("THORNBACK", top);
        Assert.Contains("2026-01-05", top);
        Assert.DoesNotContain("BEST OF GUN", top);
        Assert.EndsWith("BEST OF GUN", log.TrophyTexts[11]!.Content);
        Assert.True(log.TrophyButtons[11]!.ActiveSelf);
        Assert.False(log.TrophyButtons[12]!.ActiveSelf);

        log.Watch(0);
        f.Host.Step();
        Assert.Equal(ReplayRequest.Scene, f.Runtime.Scenes.Active!.BuildIndex);
        Assert.Equal(log.TrophyIds[0], ReplayRequest.Id);

        // Back from the replay, the menu opens on the Trophies page.
        f.Runtime.FindObject("Replay Back")!.Find<Button>()!.Click();
        f.Host.Step();
        f.Host.Step();
        // Looked up afresh, since log and f.M were taken from the menu before the scene changed.
        var again = f.Runtime.FindFirst<HuntersLogMenu>()!;
        Assert.True(again.TrophiesPage!.ActiveSelf);
        Assert.False(f.Runtime.FindFirst<MyMainMenu>()!.Mainpnl!.ActiveSelf);
    }

    [Fact]
    public void Escape_leaves_a_page_for_the_main_panel_and_asks_nothing()
    {
        var (f, log) = Menu(replays: 0);
        log.OpenLifetime();
        f.Tap(Runtime.Input.KeyCode.Escape);
        f.Host.Step();
        Assert.True(f.M.Mainpnl!.ActiveSelf);
        Assert.False(log.LifetimePage!.ActiveSelf);
        Assert.False(f.M.exitPanel!.ActiveSelf, "one Escape does not also ask to quit");
    }

    [Fact]
    public void With_nothing_kept_the_trophies_page_says_so()
    {
        var (_, log) = Menu(replays: 0);
        log.OpenTrophies();
        Assert.True(log.NoTrophies!.Owner.ActiveSelf);
        // The menu has a fixed set of trophy buttons, so unused ones must be switched off and not
        // merely left blank.
        Assert.All(log.TrophyButtons, b => Assert.False(b!.ActiveSelf));
    }

    [Fact]
    public void The_range_card_fills_in_the_wind_of_the_mode_picked()
    {
        var (f, _) = Menu(replays: 0);
        f.M.m = 2;
        f.M.Mainpnl!.SetActive(false);
        f.M.Gunpnl!.SetActive(true);
        // The view is inactive until its button is clicked, so the search has to include inactive
        // objects.
        var view = f.Runtime.FindFirst<RangeCardView>(includeInactive: true)!;
        f.Runtime.FindObject("Range Open")!.Find<Button>()!.Click();
        f.Host.Step();
        Assert.True(view.Owner.ActiveInHierarchy);
        Assert.Equal(5, view.Lines.Length);
        Assert.Contains("MODE 3", view.Caption!.Content);
        Assert.Contains("3.2", view.Caption.Content);
        Assert.Equal("200 M", view.Cells[10]!.Content);
        Assert.EndsWith(" R", view.Cells[12]!.Content);
        Assert.StartsWith("0 L", view.Cells[14]!.Content);
    }
}
