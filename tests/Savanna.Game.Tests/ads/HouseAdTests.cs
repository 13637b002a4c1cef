/*
 * Runs the real ad objects over the house network and checks that full-screen cards take over the
 * game and hand it back. Start builds a menu-like scene with a level panel, music and the ad
 * objects, then runs two seconds so that ads are ready before a test acts. The rewarded path goes
 * from the panel's click through the coordinator to a card, and returns through AdFlowState's
 * reward callback, which opens the level. Tests press the card's own close button and let the host
 * run before checking clock, sound and interface.
 */
using Savanna.Game.ads;
using Savanna.Game.levelflow;
using Savanna.Runtime;
using Savanna.Runtime.Audio;
using Savanna.Runtime.Services;
using Savanna.Runtime.UI;
using Savanna.Scenes.Ads;

namespace Savanna.Game.Tests.ads;

/// <summary>The level panel's rewarded unlock as the menu does it: the level before must be open; the reward opens the level and hides the button.</summary>
internal sealed class RewardedUnlockPanel : Behaviour
{
    public SceneObject? RewardedbuttonName;
    public Text? Caption;
    private int _lockNo;

    /// <summary>
    /// Needs the level before to be open: for 5, level 4 must read 1, otherwise the click does
    /// nothing. The callback is added before the show request so that it is in place whenever the
    /// reward arrives. With no ad ready the caption changes, but the request is still made.
    /// </summary>
    public void RewardedBtnClicked(int no)
    {
        if (_PlayerPref.GetScene1LevelNo(no - 1) != 1) return;
        _lockNo = no;
        AdFlowState._rewardReceived += RewardedAfterReward;
        if (!AdController.Instance.RewardedAdReady) Caption!.Content = "No ad available";
        AdController.Instance.ShowRewardedAd();
    }

    /// <summary>
    /// Unsubscribes first, so that a later reward does not run it again, then opens the level
    /// remembered at the click.
    /// </summary>
    public void RewardedAfterReward()
    {
        AdFlowState._rewardReceived -= RewardedAfterReward;
        _PlayerPref.SetScene1LevelNo(_lockNo);
        RewardedbuttonName?.SetActive(false);
        Runtime.Store.SetInt("Reward", 1);
    }
}

public sealed class HouseAdTests
{
    /// <summary>
    /// Panel and Music are assigned inside the scene builder, so they stay null until LoadNow has
    /// run it.
    /// </summary>
    private sealed class Game
    {
        public GameRuntime Runtime = null!;
        public HeadlessHost Host = null!;
        public HouseAdNetwork Network = null!;
        public RewardedUnlockPanel Panel = null!;
        public AudioSource Music = null!;
    }

    /// <summary>A menu-like scene with the real ad objects over the house network, started and loaded.</summary>
    private static Game Start()
    {
        var g = new Game { Runtime = new GameRuntime(new RuntimeOptions { Seed = 3 }) };
        GameSession.Begin(g.Runtime);
        g.Host = new HeadlessHost(g.Runtime);
        g.Network = new HouseAdNetwork(g.Runtime);
        // Set before the scene is loaded, so that the ad objects find this network when they
        // start.
        g.Runtime.Services.Ads = g.Network;
        g.Runtime.Scenes.Register(1, "MainMenu", rt =>
        {
            var panel = rt.CreateObject("Levelpnl");
            g.Panel = panel.Add<RewardedUnlockPanel>();
            g.Panel.RewardedbuttonName = rt.CreateObject("Rewarded Button 5", panel);
            g.Panel.Caption = rt.CreateObject("Caption", panel).Add<Text>();
            g.Music = rt.CreateObject("Music").Add<AudioSource>();
            g.Music.Clip = new AudioClip("music", new float[48_000], 48_000);
            g.Music.Loop = true;
            AdObjects.AddTo(rt);
        });
        g.Runtime.Scenes.LoadNow(1);
        g.Music.Play();
        _PlayerPref.SetScene1LevelNo(0);
        // Opens levels 1 to 4 and leaves 5 closed, so a click on 5 passes the panel's check and
        // still has something to unlock.
        for (int i = 1; i <= 4; i++) _PlayerPref.SetScene1LevelNo(i);
        g.Host.RunSeconds(2f);
        return g;
    }

    [Fact]
    public void A_rewarded_unlock_from_the_level_panel_opens_the_level_only_after_the_countdown()
    {
        var g = Start();
        Assert.True(AdController.Instance.RewardedAdReady);

        g.Panel.RewardedBtnClicked(5);
        g.Host.Step();
        var card = g.Network.OnScreen;
        Assert.IsType<NetworkRewardedAd>(card);
        Assert.Equal("Custom", card.Response.Tier);
        Assert.Equal(0f, g.Runtime.Clock.TimeScale);
        Assert.True(g.Runtime.Audio.Paused);
        var close = ((HouseCard)card.Drawing!).Close!;
        Assert.Same(close, g.Runtime.Ui.Selected);

        // Stops one second short of the countdown, when the level must still be closed; the 1.5 s
        // run below ends half a second past it. The countdown advances while TimeScale is 0, so it
        // does not follow game time.
        g.Host.RunSeconds(g.Network.RewardSeconds - 1f);
        Assert.Equal(0, _PlayerPref.GetScene1LevelNo(5));
        // The game asks for time again underneath: it is held, and given back on closing.
        g.Runtime.Clock.TimeScale = 1f;
        g.Host.RunSeconds(1.5f);
        Assert.Equal(1, _PlayerPref.GetScene1LevelNo(5));
        Assert.Equal(1, g.Runtime.Store.GetInt("Reward"));
        Assert.False(g.Panel.RewardedbuttonName!.ActiveSelf);
        Assert.Equal("Reward earned!", ((HouseCard)card.Drawing!).Countdown!.Content);
        // Earning the reward does not end the hold: time stays stopped until the card is closed.
        Assert.Equal(0f, g.Runtime.Clock.TimeScale);

        Assert.True(close.Click());
        g.Host.Step();
        Assert.Null(g.Network.OnScreen);
        Assert.Equal(1f, g.Runtime.Clock.TimeScale);
        Assert.False(g.Runtime.Audio.Paused);
        Assert.DoesNotContain(g.Runtime.Ui.Widgets, w => w.Owner.Name == "House Rewarded" && w.Owner.Exists);
        Assert.Contains("CustomRewardedAd full screen content closed.", g.Runtime.Log.Lines);
        g.Host.RunSeconds(2f);
        Assert.True(AdController.Instance.RewardedAdReady); // reloaded a second after the reward
        Assert.Equal(0, g.Runtime.Log.ErrorCount);
    }

    [Fact]
    public void A_rewarded_card_skipped_early_grants_nothing_and_can_be_watched_again()
    {
        var g = Start();
        g.Panel.RewardedBtnClicked(5);
        g.Host.RunSeconds(3f);

        ((HouseCard)g.Network.OnScreen!.Drawing!).Close!.Click();
        // Runs a full countdown's length on top of the three seconds already watched. Had closing
        // not stopped the countdown, the reward would arrive during this run.
        g.Host.RunSeconds(g.Network.RewardSeconds);

        Assert.Equal(0, _PlayerPref.GetScene1LevelNo(5));
        Assert.True(g.Panel.RewardedbuttonName!.ActiveSelf);
        Assert.Equal(1f, g.Runtime.Clock.TimeScale);
        Assert.False(g.Runtime.Audio.Paused);
        Assert.True(AdController.Instance.RewardedAdReady);
    }

    [Fact]
    public void With_no_ad_loaded_the_button_says_so_and_the_flow_goes_on()
    {
        var g = Start();
        // A show request with no tier flagged asks every tier to load again; the long latency
        // keeps any such load from arriving during the test.
        g.Network.FullScreenLatency = 1000f;
        // Use up every rewarded tier's ad so none is ready.
        var rewarded = AdController.Instance.rewardedAdController!;
        rewarded.DestroyCustomRewardedAd();
        rewarded.DestroyHighRewardedAd();
        rewarded.DestroyMediumRewardedAd();
        rewarded.DestroyLowRewardedAd();
        rewarded.showCustomRewardedAd = rewarded.showHighRewardedAd = rewarded.showMediumRewardedAd = rewarded.showLowRewardedAd = false;

        g.Panel.RewardedBtnClicked(5);
        g.Host.Step();

        Assert.Equal("No ad available", g.Panel.Caption!.Content);
        Assert.Null(g.Network.OnScreen);
        Assert.Equal(1f, g.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void An_interstitial_covers_the_banner_takes_the_keys_and_closes_from_its_button()
    {
        var g = Start();
        // First throws when no banner widget is drawn, so the banner has to be up before the card
        // can be said to cover it.
        var banner = g.Runtime.Ui.DrawOrder().First(w => w.Owner.Name == "House Banner");
        Assert.NotNull(banner);
        var below = g.Runtime.CreateObject("Later Panel").Add<Button>();

        AdController.Instance.ShowIntestitialAd();
        g.Host.Step();
        var order = g.Runtime.Ui.DrawOrder();
        // Finds the card's lowest widget; a higher index is drawn later and so lies on top. A
        // missing card gives -1, which fails the comparisons below.
        int dim = order.ToList().FindIndex(w => w.Owner.Name == "House Interstitial");
        Assert.True(dim > order.ToList().IndexOf(below), "the card lies over panels made after it");
        Assert.True(dim > order.ToList().FindIndex(w => w.Owner.Name == "House Banner"));
        var close = ((HouseCard)g.Network.OnScreen!.Drawing!).Close!;
        Assert.Same(close, g.Runtime.Ui.Selected);
        // The game's own immediate draws (the crosshair) stay under the card.
        g.Runtime.Gui.DrawTexture(new Savanna.Runtime.Rect(0f, 0f, 8f, 8f), new Savanna.Runtime.Rendering.Texture2D("dot", 2, 2));
        Assert.Empty(g.Runtime.Gui.Draws);

        close.Click();
        g.Host.Step();
        Assert.Null(g.Network.OnScreen);
        Assert.False(g.Runtime.Gui.Covered);
        Assert.Contains("CustomInterstitialAd full screen content closed.", g.Runtime.Log.Lines);
        // The show used up Custom alone, so High is still there for the next request.
        Assert.True(AdController.Instance.InterstitialAdController!.IsFlagged(AdTier.High));
    }

    /// <summary>
    /// The last column holds the tier when the load succeeds and the error message when it fails.
    /// "savanna-house/rewarded/top" has an unknown tier and, since the test requests it as an
    /// interstitial, another format as well: the unknown identifier must be the error reported.
    /// </summary>
    public static TheoryData<string, AdFormat, string?> Units => new()
    {
        { "savanna-house/interstitial/high", AdFormat.Interstitial, "High" },
        { "savanna-house/mrec/low", AdFormat.Banner, "Low" },
        { "savanna-house/banner/custom", AdFormat.Interstitial, "The ad unit serves another format." },
        { "savanna-house/rewarded/top", AdFormat.Rewarded, "No ad unit with this identifier." },
        { "other-network/interstitial/custom", AdFormat.Interstitial, "No ad unit with this identifier." },
    };

    [Theory]
    [MemberData(nameof(Units))]
    public void House_units_serve_their_own_format_and_name_their_tier(string unit, AdFormat format, string? tierOrError)
    {
        var g = Start();
        string? got = null;
        if (format == AdFormat.Banner)
        {
            var view = g.Network.CreateBannerView(unit, AdSize.MediumRectangle, AdPosition.BottomLeft);
            view.Loaded += () => got = view.GetResponseInfo()!.Tier;
            view.LoadFailed += e => got = e.Message;
            view.LoadAd(new AdRequest());
        }
        else
        {
            g.Network.LoadInterstitial(unit, new AdRequest(), (ad, error) => got = error?.Message ?? ad!.GetResponseInfo()!.Tier);
        }
        g.Host.RunSeconds(1f);
        Assert.Equal(tierOrError, got);
    }
}
