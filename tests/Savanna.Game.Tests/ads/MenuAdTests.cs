/*
 * Runs the real menu scene headless with HouseAdNetwork as its ad service. Menu builds that setup
 * and hands back the pieces a test drives. One test clicks through a rewarded unlock and checks
 * that the save, the buttons and the congratulation panel agree on whether the reward was earned.
 * The other shows the menu's panel combinations at several screen sizes and compares rectangles
 * from the UI draw order, using IsAd and Overlap.
 */
using Savanna.Game.levelflow;
using Savanna.Game.menus;
using Savanna.Runtime;
using Savanna.Runtime.Services;
using Savanna.Runtime.UI;
using Savanna.Scenes;
using Savanna.Scenes.Ads;

namespace Savanna.Game.Tests.ads;

/// <summary>The real menu over the house network: its ads on the panels, and the rewarded unlock from the level panel with the card's countdown in simulated real time.</summary>
public sealed class MenuAdTests
{
    /// <summary>
    /// The network has to be in Services.Ads before the menu scene loads, and the two seconds
    /// afterwards give its ads time to arrive; a test that skipped them could find no ad to show.
    /// </summary>
    private static (GameRuntime Runtime, HeadlessHost Host, HouseAdNetwork Network, MyMainMenu Menu) Menu()
    {
        var runtime = GameScenes.CreateGame(TestAssets.Shared, new RuntimeOptions { Seed = 11 });
        var network = new HouseAdNetwork(runtime);
        runtime.Services.Ads = network;
        var host = new HeadlessHost(runtime);
        runtime.Scenes.LoadNow(SceneCatalog.MenuScene);
        host.RunSeconds(2f); // the ads load
        return (runtime, host, network, runtime.FindFirst<MyMainMenu>()!);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Level_two_opens_only_when_the_rewarded_card_has_counted_down(bool watchedToTheEnd)
    {
        var (runtime, host, network, menu) = Menu();
        Assert.Equal(1, _PlayerPref.GetScene1LevelNo(0));
        Assert.Equal(0, _PlayerPref.GetScene1LevelNo(1));

        // Goes to the level panel and waits out the loading bar plus 0.2 s, since the unlock
        // button is active in the hierarchy only once that panel is up.
        menu.btnPress("ModeToLevel");
        host.RunSeconds(LoadingSceneHandler.FillSeconds + 0.2f);
        var unlock = runtime.FindObject("Rewarded 2")!;
        Assert.True(unlock.ActiveInHierarchy);
        Assert.True(unlock.Find<Button>()!.Click());
        host.Step();

        var card = Assert.IsType<NetworkRewardedAd>(network.OnScreen);
        // Game time stands still while the card is up, so the countdown below has to advance on
        // real time.
        Assert.Equal(0f, runtime.Clock.TimeScale);
        var close = ((HouseCard)card.Drawing!).Close!;
        if (watchedToTheEnd)
        {
            // One second before the end the level must still be shut; 1.5 s more lands half a
            // second past the end, so the reward is tested on both sides of its limit.
            host.RunSeconds(network.RewardSeconds - 1f);
            Assert.Equal(0, _PlayerPref.GetScene1LevelNo(1));
            host.RunSeconds(1.5f);
        }
        else
        {
            // Gives up early: the close button works here too, but must bring no reward.
            host.RunSeconds(3f);
        }
        Assert.True(close.Click());
        host.RunSeconds(MyMainMenu.CongratulationOkDelay + 0.2f);

        Assert.Null(network.OnScreen);
        Assert.Equal(1f, runtime.Clock.TimeScale);
        Assert.Equal(watchedToTheEnd ? 1 : 0, _PlayerPref.GetScene1LevelNo(1));
        Assert.Equal(watchedToTheEnd, runtime.Store.GetInt(_PlayerPref.RewardKey) == 1);
        Assert.Equal(!watchedToTheEnd, unlock.ActiveSelf);
        Assert.Equal(watchedToTheEnd, menu.LevelButtons[1]!.Interactable);
        Assert.Equal(watchedToTheEnd, menu.COngPanel!.ActiveSelf);
        Assert.Equal(watchedToTheEnd, menu.COngOk!.ActiveSelf);
        // One reward opens one level: index 2 stays shut in both cases.
        Assert.Equal(0, _PlayerPref.GetScene1LevelNo(2));
        Assert.Equal(0, runtime.Log.ErrorCount);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(960, 540)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void The_banner_and_the_medium_rectangle_cover_no_text_or_control_of_a_panel(int width, int height)
    {
        var (runtime, host, _, m) = Menu();
        runtime.Screen.Resize(width, height);
        var shop = runtime.FindFirst<GunHandler>(includeInactive: true)!;
        // Each entry lists panels that are up together, and whether the medium rectangle is
        // expected beside the banner.
        var screens = new (SceneObject?[] Panels, bool Rectangle)[]
        {
            ([m.Mainpnl, m.InfoPnl], false), ([m.missionselection], false), ([m.ModePnl], false), ([m.Levelpnl, m.NoAdNotice], false),
            ([m.Gunpnl, m.InfoPnl], false), ([m.Gunpnl, m.InfoPnl, shop.Nocashpnl], false), ([m.Loadingimg], true),
            ([m.Mainpnl, m.InfoPnl, m.SettingPnl], true), ([m.Mainpnl, m.InfoPnl, m.exitPanel], true), ([m.Levelpnl, m.COngPanel, m.COngOk], false),
            ([m.Loadingimg, m.adLoadingPanel], true),
        };
        // The union of the listed panels, so each round can switch off whatever the previous one
        // left on.
        var all = screens.SelectMany(s => s.Panels).Distinct().ToArray();
        foreach (var (panels, rectangle) in screens)
        {
            foreach (var p in all) p!.SetActive(panels.Contains(p));
            host.RunSeconds(1f); // the panels and cards come to rest
            var order = runtime.Ui.DrawOrder();
            // The two names form one "or" pattern, so IsAd applies to both.
            var ads = order.Where(w => IsAd(w.Owner) && w.Owner.Name is "House Banner Card" or "House Medium Rectangle").ToList();
            Assert.Contains(ads, w => w.Owner.Name == "House Banner Card");
            Assert.Equal(rectangle, ads.Any(w => w.Owner.Name == "House Medium Rectangle"));
            foreach (var w in order)
            {
                // Only non-empty texts, buttons and sliders must stay uncovered; backgrounds and
                // the ads' own widgets are passed over.
                if (IsAd(w.Owner) || w is not (Text { Content.Length: > 0 } or Button or Slider)) continue;
                foreach (var ad in ads)
                {
                    Assert.False(Overlap(w.CanvasRect, ad.CanvasRect), $"{ad.Owner.Name} covers '{w.Owner.Name}' at {width}x{height}");
                }
            }
        }
    }

    /// <summary>
    /// Climbs the parents, so a text or button inside a house card counts as part of the ad.
    /// </summary>
    private static bool IsAd(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (o.Name.StartsWith("House ", StringComparison.Ordinal)) return true;
        }
        return false;
    }

    /// <summary>
    /// The shared area must exceed half a unit on both axes. Spans 0 to 100 and 99.6 to 150 share
    /// 0.4, which counts as touching, not covering.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X) > 0.5f && MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y) > 0.5f;
}
