/*
 * Checks the gun shop, the loading overlay and the menu's panels on the real menu scene, which
 * MenuFixture loads. Tests act through the handlers' own methods, btnPress with a route name, or
 * simulated keys, then step the host so that time-driven parts catch up. Stored coins and guns are
 * written before the menu loads, while the static AdFlowState flag is changed in mid-run to see
 * when the overlay reads it. The last tests measure rectangles: where panels start and come to
 * rest, and whether texts fit at several window sizes.
 */
using System.Numerics;
using Savanna.Game.ads;
using Savanna.Game.levelflow;
using Savanna.Game.menus;
using Savanna.Runtime.Input;
using Savanna.Runtime.Rendering;
using Savanna.Runtime.UI;
using Savanna.Scenes.Guns;

namespace Savanna.Game.Tests.menus;

public sealed class ShopAndOverlayTests
{
    /// <summary>
    /// Opens the shop on a prepared store. Coins, bought guns and selection are written before
    /// LoadMenu, so the menu starts with them as it would with saved progress. The bought guns are
    /// indices separated by spaces: "3" unlocks gun 3 and an empty string unlocks none. The
    /// selection is not checked against them, so a gun can be selected without being bought.
    /// </summary>
    private static MenuFixture Shop(int coins = 0, string bought = "", int selected = 0)
    {
        var f = new MenuFixture();
        f.Runtime.Store.SetInt(_PlayerPref.TotalCoinsKey, coins);
        foreach (var g in bought.Split(' ', StringSplitOptions.RemoveEmptyEntries)) _PlayerPref.SetUnLockGun(int.Parse(g));
        _PlayerPref.SetSelectedGun(selected);
        f.LoadMenu();
        f.M.btnPress("LevelToGun");
        f.Host.Step();
        return f;
    }

    /// <summary>
    /// Folds the shop's state into one string, such as "buy on 500". If both buttons were shown it
    /// would start with "buyselect", so an exact match also proves that just one is visible. The
    /// on/off part is reported even while the Select object is hidden.
    /// </summary>
    private static string Status(GunHandler s) => $"{(s.Buy!.ActiveSelf ? "buy" : "")}{(s.Select!.ActiveSelf ? "select" : "")} {(s.Slct!.Interactable ? "on" : "off")} {s.Price!.Content}";

    /// <summary>
    /// The last row selects gun 5 without buying it: the price text and the enabled state follow
    /// the selection, while the choice between Buy and Select follows the lock state.
    /// </summary>
    [Theory]
    // bought guns, selected gun, gun shown -> buttons, select enabled, price text
    [InlineData("", 0, 0, "select off Selected")]
    [InlineData("", 0, 1, "buy on 500")]
    [InlineData("", 0, 7, "buy on 10000")]
    [InlineData("3", 0, 3, "select on Unlocked")]
    [InlineData("3", 3, 3, "select off Selected")]
    [InlineData("3", 3, 0, "select on Unlocked")]
    [InlineData("", 5, 5, "buy off Selected")]
    public void The_shop_shows_price_or_state_for_each_gun(string bought, int selected, int shown, string expected)
    {
        var f = Shop(bought: bought, selected: selected);
        // The shop opens at gun 0 whatever gun is selected, so this many presses reach the gun
        // with that index.
        for (int i = 0; i < shown; i++) f.Shop.NextGun();
        Assert.Equal(shown, f.Shop.CurrentGun);
        Assert.Equal(expected, Status(f.Shop));
    }

    [Fact]
    public void Paging_wraps_both_ways_with_exactly_one_model_and_card_shown()
    {
        var f = Shop();
        var seen = new List<int>();
        f.Shop.PreviousGun();
        seen.Add(f.Shop.CurrentGun);
        f.Shop.NextGun();
        seen.Add(f.Shop.CurrentGun);
        // Eight steps are one full round of the eight guns, so paging ends where it began, at gun
        // 0.
        for (int i = 0; i < 8; i++) f.Shop.NextGun();
        seen.Add(f.Shop.CurrentGun);
        Assert.Equal(new[] { 7, 0, 0 }, seen);
        f.Shop.PreviousGun();
        // Collects every index whose model is active; a result of just 7 rules out a model left on
        // from an earlier page. The next line does the same for the attribute cards.
        Assert.Equal(new[] { 7 }, Enumerable.Range(0, 8).Where(i => f.Shop.Guns[i]!.ActiveSelf));
        Assert.Equal(new[] { 7 }, Enumerable.Range(0, 8).Where(i => f.Shop.GunAttributepnl[i]!.ActiveSelf));
    }

    [Fact]
    public void The_menu_builds_the_eight_models_once_and_paging_makes_nothing_new()
    {
        var f = Shop();
        Assert.Equal(GunCatalog.Count, f.Shop.Guns.Length);
        Assert.Equal(GunCatalog.Guns.Select(g => g.Name), f.Shop.Guns.Select(s => s!.Children[0].Name));
        // Counted after the shop has opened, so only objects created by paging could change the
        // number.
        int objects = f.Runtime.Objects.Count;
        // Twenty presses make two full rounds of eight plus four, ending at gun 4, so each model
        // has been shown at least twice.
        for (int i = 0; i < 20; i++)
        {
            f.Shop.NextGun();
            f.Host.Step();
        }
        Assert.Equal(objects, f.Runtime.Objects.Count);
        var shown = f.Shop.Guns[f.Shop.CurrentGun]!;
        // The model is the first child of its slot. Its rotation is compared across a second
        // without input, which shows that the displayed gun turns by itself.
        var before = shown.Children[0].LocalRotation;
        f.Host.RunSeconds(1f);
        Assert.NotEqual(before, shown.Children[0].LocalRotation);
        Assert.All(shown.FindAllInChildren<MeshRenderer>(), r => Assert.Equal(8, r.Owner.Layer));
    }

    [Fact]
    public void Exact_coins_buy_the_gun_and_leave_nothing_and_buying_does_not_select()
    {
        var f = Shop(coins: 1200);
        f.Shop.NextGun();
        f.Shop.NextGun();
        f.Shop.Buybtn();
        // 1200 is the price of gun 2, so the coins reach 0 and the gun is unlocked, while the
        // selection stays at gun 0 until SelectGun is called.
        Assert.Equal((0, 1, 0), (_PlayerPref.GetCoins(), _PlayerPref.GetGunLockState(2), _PlayerPref.GetSelectedGun()));
        Assert.Equal(1200, GunHandler.gunPrice);
        Assert.Equal("0", f.Shop.Coins!.Content);
        Assert.Equal("select on Unlocked", Status(f.Shop));
        f.Shop.SelectGun();
        Assert.Equal("select off Selected", Status(f.Shop));
        Assert.Equal(2, _PlayerPref.GetSelectedGun());
    }

    [Fact]
    public void Too_few_coins_open_the_no_cash_panel_and_change_nothing_stored()
    {
        // One coin short of gun 1's price of 500, the closest case that must be refused.
        var f = Shop(coins: 499);
        f.Shop.NextGun();
        f.Shop.Buybtn();
        Assert.True(f.Shop.Nocashpnl!.ActiveSelf);
        // The model is hidden while the no-cash panel is up, and NoCashOk has to bring it back as
        // well as close the panel.
        Assert.False(f.Shop.gun!.ActiveSelf);
        Assert.Equal((499, 0), (_PlayerPref.GetCoins(), _PlayerPref.GetGunLockState(1)));
        f.Shop.NoCashOk();
        Assert.False(f.Shop.Nocashpnl.ActiveSelf);
        Assert.True(f.Shop.gun.ActiveSelf);
        Assert.Equal("buy on 500", Status(f.Shop));
    }

    [Fact]
    public void The_overlay_fills_in_five_seconds_and_reads_the_ad_flag_only_at_the_full_bar()
    {
        var f = new MenuFixture().LoadMenu();
        var overlay = f.Menu.Overlay;
        f.M.btnPress("LevelToGun"); // flag true
        f.Host.RunSeconds(2.5f);
        Assert.Equal(0.5f, overlay.imgFillAmount!.FillAmount, 2);
        Assert.Equal("50%", overlay.progressText!.Content);

        f.M.adLoadingPanel!.SetActive(true); // on again while on: nothing changes
        // False through almost all of the filling, then true just before the last frame. An
        // overlay that read the flag any earlier would show no interstitial and fail the count
        // below.
        AdFlowState.showFullScreenAd = false;
        // Stops one frame of 1/60 second before the bar is full, so the single step further down
        // is the one that fills it.
        f.Host.RunSeconds(2.5f - 1f / 60f);
        Assert.True(f.M.adLoadingPanel.ActiveSelf);
        AdFlowState.showFullScreenAd = true;
        f.Host.Step();
        Assert.Equal("100%", overlay.progressText.Content);
        Assert.True(f.M.adLoadingPanel.ActiveSelf);
        Assert.Equal(0, f.Ads.Interstitials);
        // The full bar stays visible for one frame; closing the panel and showing the interstitial
        // happen on the frame after it.
        f.Host.Step();
        Assert.False(f.M.adLoadingPanel.ActiveSelf);
        Assert.True(overlay.isPlay);
        Assert.Equal(1, f.Ads.Interstitials);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void An_overlay_switched_off_early_starts_again_from_an_empty_bar(bool flag, int interstitials)
    {
        var f = new MenuFixture().LoadMenu();
        var overlay = f.Menu.Overlay;
        f.M.btnPress("ModeToLevel");
        f.Host.RunSeconds(3f);
        // Switching the panel off must clear the bar, the timer and isPlay together, or the next
        // run would start part-way.
        f.M.adLoadingPanel!.SetActive(false);
        Assert.Equal((0f, 0f, false), (overlay.imgFillAmount!.FillAmount, overlay.timer, overlay.isPlay));
        AdFlowState.showFullScreenAd = flag;
        f.M.adLoadingPanel.SetActive(true);
        // If the first 3 seconds were carried over, the bar would have filled after 2 more; still
        // being on at 4.9 proves a fresh start. The second check comes at 5.1.
        f.Host.RunSeconds(4.9f);
        Assert.True(f.M.adLoadingPanel.ActiveSelf);
        f.Host.RunSeconds(0.2f);
        Assert.False(f.M.adLoadingPanel.ActiveSelf);
        Assert.Equal(interstitials, f.Ads.Interstitials);
    }

    [Theory]
    // how the panels were reached, then what Escape leaves shown
    [InlineData("", "main info exit")]
    [InlineData("Settings", "main info")]
    [InlineData("MainToMode", "main info")]
    [InlineData("ModeToLevel", "info mission")]
    [InlineData("LevelToGun", "level")]
    [InlineData("LevelToGun Exit", "info gun models")]
    public void Escape_goes_back_one_panel_and_on_the_main_panel_asks_to_quit(string route, string shown)
    {
        var f = new MenuFixture().LoadMenu();
        foreach (var name in route.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // The test jumps straight from the main panel, which these two presses do not hide
            // because they normally start from another panel. Left on, it would appear in the list
            // of shown panels.
            if (name == "LevelToGun") f.M.Mainpnl!.SetActive(false);
            if (name == "ModeToLevel") f.M.Mainpnl!.SetActive(false);
            f.M.btnPress(name);
        }
        // Escape is ignored while an overlay runs, so it has to finish first.
        f.PastOverlay();
        f.Tap(KeyCode.Escape);
        f.Host.Step();
        // Going back can start an overlay of its own; it is removed from the list because only the
        // panels matter here.
        Assert.Equal(shown, f.Shown().Replace(" overlay", ""));
    }

    [Fact]
    public void Escape_waits_while_the_overlay_runs_and_the_pads_b_button_goes_back_too()
    {
        var f = new MenuFixture().LoadMenu();
        f.M.btnPress("MainToMode");
        f.Tap(KeyCode.Escape);
        Assert.Equal("mission overlay", f.Shown());
        f.PastOverlay();
        f.Keys.Tap(PadButton.East);
        f.Host.Step();
        // The pad's East button works as Escape does, and the way back to the main panel starts
        // the overlay again.
        Assert.Equal("main info overlay", f.Shown());
    }

    [Fact]
    public void The_keys_walk_a_panel_and_a_panel_that_opens_takes_the_focus_to_its_main_control()
    {
        var f = new MenuFixture().LoadMenu();
        f.Tap(KeyCode.Tab);
        Assert.Equal("Play Button", f.Runtime.Ui.Selected!.Owner.Name);
        Assert.True(f.Runtime.Ui.FocusVisible);
        f.Tap(KeyCode.Return);
        f.PastOverlay();
        f.Host.Step();
        Assert.Equal("Story Missions", f.Runtime.Ui.Selected!.Owner.Name);
        f.Tap(KeyCode.Return);
        f.Tap(KeyCode.RightArrow);
        Assert.Equal("Monster Missions", f.Runtime.Ui.Selected!.Owner.Name);

        f.M.btnPress("Exit");
        f.Host.Step();
        Assert.Equal("No Button", f.Runtime.Ui.Selected!.Owner.Name);
        // Tabbing must stay among the controls of the exit card and not reach the panel behind it.
        for (int i = 0; i < 3; i++)
        {
            f.Tap(KeyCode.Tab);
            Assert.True(f.Runtime.Ui.Selected!.Owner.Parent!.Name == "exitPanel Card", f.Runtime.Ui.Selected.Owner.Name);
        }
        Assert.Equal(1, MyMainMenu.mod);
    }

    [Theory]
    // what opens, the widget that moves in, seconds until it rests (the main panel's last button has a delay)
    [InlineData("MainToMode", "missionselection", 0.4f)]
    [InlineData("ModeToLevel", "Levelpnl", 0.4f)]
    [InlineData("LevelToGun", "Gunpnl", 0.4f)]
    [InlineData("MissionToMain", "Exit Button", 0.65f)]
    [InlineData("Settings", "SettingPnl Card", 0.65f)]
    [InlineData("Exit", "exitPanel Card", 0.65f)]
    public void Panels_and_cards_move_in_from_off_their_place_and_rest_there_quickly(string press, string name, float seconds)
    {
        var f = new MenuFixture().LoadMenu();
        var widget = f.Runtime.FindObject(name)!.Find<Widget>()!;
        f.Host.RunSeconds(1f);
        f.M.Mainpnl!.SetActive(false);
        // Read before the press, because afterwards the rectangle is moving and no longer gives
        // the resting place.
        var rest = widget.CanvasRect;
        // MissionToMain leaves the mission panel, so that panel has to be open first.
        if (press == "MissionToMain") f.M.missionselection!.SetActive(true);

        f.M.btnPress(press);
        f.Host.Step();
        Assert.True(Vector2.Distance(widget.CanvasRect.Center, rest.Center) > 100f, $"{name} starts at its place");
        f.Host.RunSeconds(seconds);
        Assert.True(Vector2.Distance(widget.CanvasRect.Center, rest.Center) < 2f, $"{name} is not at rest after {seconds} s");
    }

    /// <summary>
    /// Three 16:9 windows of different size, then a narrower 4:3 and a much wider one, so both
    /// scaling and changes of shape are covered.
    /// </summary>
    [Theory]
    [InlineData(960, 540)]
    [InlineData(1280, 720)]
    [InlineData(3840, 2160)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void Every_panel_fits_the_window_without_overlapping_text(int width, int height)
    {
        var f = new MenuFixture().LoadMenu();
        f.Runtime.Screen.Resize(width, height);
        var m = f.M;
        // Each inner array lists panels that are visible together; all the others are switched
        // off, so texts of different screens are not compared.
        var screens = new[]
        {
            new[] { m.Mainpnl, m.InfoPnl }, new[] { m.missionselection }, new[] { m.ModePnl }, new[] { m.Levelpnl, m.NoAdNotice },
            new[] { m.Gunpnl, m.InfoPnl }, new[] { m.Loadingimg }, new[] { m.SettingPnl }, new[] { m.exitPanel }, new[] { m.COngPanel, m.COngOk },
            new[] { m.adLoadingPanel }, new[] { f.Shop.Nocashpnl },
        };
        var all = screens.SelectMany(s => s).Distinct().ToArray();
        var canvas = f.Runtime.Ui.CanvasRect;
        foreach (var screen in screens)
        {
            foreach (var p in all) p!.SetActive(screen.Contains(p));
            f.Host.RunSeconds(1f); // the panels and cards come to rest
            var texts = f.Runtime.Ui.DrawOrder().OfType<Text>().Where(t => t.Content.Length > 0).ToList();
            // Without this, a screen that drew no text would pass every check below.
            Assert.NotEmpty(texts);
            foreach (var t in texts)
            {
                var r = t.CanvasRect;
                Assert.True(r.X >= canvas.X - 0.5f && r.XMax <= canvas.XMax + 0.5f && r.Y >= canvas.Y - 0.5f && r.YMax <= canvas.YMax + 0.5f, $"{t.Owner.Name} leaves the window at {width}x{height}");
                // A rough measure of the letters: no line may need more than its rectangle's width.
                float widest = t.Content.Split('\n').Max(l => l.Length) * t.FontSize * 0.56f;
                // Wrapping is allowed as long as the height has room. With 40 characters at size
                // 20 the estimate is 448 wide; in a width of 300 that is 2 lines, which need 46 in
                // height against the rectangle's height plus 12. The lower bound of 1 avoids
                // dividing by a zero width.
                int lines = (int)MathF.Ceiling(widest / MathF.Max(1f, r.Width));
                Assert.True(lines * t.FontSize * 1.15f <= r.Height + t.FontSize * 0.6f, $"'{t.Content}' ({t.Owner.Name}) does not fit its {r.Width}x{r.Height}");
            }
            for (int i = 0; i < texts.Count; i++)
            {
                for (int j = i + 1; j < texts.Count; j++)
                {
                    var a = texts[i].CanvasRect;
                    var b = texts[j].CanvasRect;
                    // The overlap on an axis is the smaller far edge minus the larger near edge:
                    // spans 0-100 and 90-200 give 10, and spans that lie apart give a negative
                    // number. Both axes must exceed 1 to count, so texts that merely touch pass.
                    float ox = MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X), oy = MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y);
                    Assert.False(ox > 1f && oy > 1f, $"'{texts[i].Owner.Name}' overlaps '{texts[j].Owner.Name}' at {width}x{height}");
                }
            }
        }
    }
}
