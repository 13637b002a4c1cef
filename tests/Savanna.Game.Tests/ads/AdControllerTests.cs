/*
 * Tests the coordinator that owns the ad formats: its one-minute refresh, its single instance
 * across scenes, its analytics logging, and the starter that brings the ad network up. A scripted
 * network decides which tier fills a request, so a test can settle a format on a chosen tier and
 * then count loads or compare log lines. Tiers run from Custom, the best, through High and Medium
 * to Low. The last tests follow the player's consent and a small button helper.
 */
using Savanna.Game.ads;
using Savanna.Game.levelflow;
using Savanna.Game.menus;
using Savanna.Runtime;
using Savanna.Runtime.Services;
using static Savanna.Game.ads.AdTier;

namespace Savanna.Game.Tests.ads;

public sealed class AdControllerTests
{
    /// <summary>A banner served by <paramref name="tier"/> and a medium rectangle served by the same tier.</summary>
    private static AdFixture ServedBy(AdTier tier)
    {
        var f = AdFixture.Start().Serving("banner", tier).Serving("mrec", tier);
        // The second of running time lets the answers of the network arrive. The check after it
        // stops a test early if the wanted tier did not end up serving the banner.
        f.Ads.LoadAds();
        f.Host.RunSeconds(1f);
        Assert.True(f.Banner.IsFlagged(tier));
        return f;
    }

    [Theory]
    [InlineData(Custom, false)]
    [InlineData(High, false)]
    [InlineData(Medium, true)]
    [InlineData(Low, true)]
    public void Each_minute_online_a_format_on_its_two_lowest_units_tries_its_best_unit_again(AdTier tier, bool refreshed)
    {
        var f = ServedBy(tier);
        var bannerView = f.Banner.ViewOf(tier);
        var lowerMerc = f.Merc.ViewOf(tier);
        // The best unit was already tried on the way down to the served tier, so the counts are
        // taken here and only growth is compared later.
        int customLoads = f.Network.LoadsOf(AdFixture.Id("banner", Custom));
        int mercLoads = f.Network.LoadsOf(AdFixture.Id("mrec", Custom));

        // Just over the one-minute interval. A format on Custom or High is left in peace: same
        // views, nothing destroyed.
        f.Host.RunSeconds(61f);

        Assert.Equal(refreshed, f.Network.LoadsOf(AdFixture.Id("banner", Custom)) > customLoads);
        Assert.Equal(refreshed, f.Network.LoadsOf(AdFixture.Id("mrec", Custom)) > mercLoads);
        if (!refreshed)
        {
            Assert.Same(bannerView, f.Banner.ViewOf(tier));
            Assert.Same(lowerMerc, f.Merc.ViewOf(tier));
            Assert.DoesNotContain(f.Lines, l => l.StartsWith("Destroying", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// With Medium serving there is no Low view, so one line is written; with Low serving both
    /// views go, the lowest first. The load line is expected twice because both formats go back to
    /// their Custom unit.
    /// </summary>
    [Theory]
    [InlineData(Medium, new[] { "Destroying Medium Banner view." })]
    [InlineData(Low, new[] { "Destroying Low Banner view.", "Destroying Medium Banner view." })]
    public void The_refresh_destroys_the_banners_lower_views_but_keeps_the_medium_rectangles(AdTier tier, string[] destroyed)
    {
        var f = ServedBy(tier);
        var merc = f.Merc.ViewOf(tier);
        int from = f.Lines.Count;

        // Calls the refresh directly instead of waiting for the timer, so the lines after the mark
        // come from it alone.
        f.Ads.CallEvent();

        var lines = f.LinesAfter(from);
        Assert.Equal(destroyed.Concat(new[] { "Loading Custom Banner ad.", "Loading Custom Banner ad." }), lines);
        Assert.Null(f.Banner.ViewOf(Medium));
        Assert.Null(f.Banner.ViewOf(Low));
        Assert.Same(merc, f.Merc.ViewOf(tier));
    }

    [Fact]
    public void Offline_the_refresh_timer_stands_still_and_online_it_resumes_where_it_stood()
    {
        var f = ServedBy(Low);
        f.Host.RunSeconds(30f);
        float stood = f.Ads.timer;
        Assert.InRange(stood, 29f, 31f);

        f.Reach.Current = InternetReachability.NotReachable;
        f.Host.RunSeconds(120f);
        Assert.Equal(stood, f.Ads.timer);
        int loads = f.Network.LoadsOf(AdFixture.Id("banner", Custom));

        f.Reach.Current = InternetReachability.ViaCarrierDataNetwork;
        // The timer stood near 30 s. Twenty more bring it to about 50, still short of the minute,
        // and the next twelve take it past 60. Had the 120 s offline counted, the reload would
        // have come at once.
        f.Host.RunSeconds(20f);
        Assert.Equal(loads, f.Network.LoadsOf(AdFixture.Id("banner", Custom)));
        f.Host.RunSeconds(12f);
        Assert.True(f.Network.LoadsOf(AdFixture.Id("banner", Custom)) > loads);
    }

    [Fact]
    public void The_refresh_timer_counts_game_time_so_it_stands_still_while_time_is_stopped()
    {
        var f = ServedBy(Low);
        float timer = f.Ads.timer;
        f.Runtime.Clock.TimeScale = 0f;
        // Ninety real seconds would be enough for a refresh, but at time scale 0 no game time
        // passes and the one load from the start remains the only one.
        f.Host.RunSeconds(90f);
        Assert.Equal(timer, f.Ads.timer);
        Assert.Equal(1, f.Network.LoadsOf(AdFixture.Id("banner", Custom)));
    }

    [Fact]
    public void A_second_coordinator_removes_itself_and_the_first_keeps_its_timer_and_ads()
    {
        var f = ServedBy(High);
        f.Host.RunSeconds(10f);
        float timer = f.Ads.timer;
        // The next scene brings a coordinator of its own, which is how a duplicate arises when the
        // first one survives the load.
        f.Runtime.Scenes.Register(1, "Next", rt => AdFixture.AddCoordinator(rt));

        f.Runtime.Scenes.LoadNow(1);
        // Frames for the duplicate to remove itself. Afterwards one banner controller is left as
        // well, so its format controllers went with it.
        f.Host.RunFrames(2);

        Assert.Single(f.Runtime.FindAll<AdController>());
        Assert.Same(f.Ads, AdController.Instance);
        Assert.True(f.Ads.Exists);
        Assert.True(f.Ads.timer >= timer);
        Assert.True(f.Banner.IsFlagged(High));
        Assert.Single(f.Runtime.FindAll<BannerViewController>());
    }

    [Fact]
    public void Asking_for_the_coordinator_before_there_is_one_makes_one_that_outlives_scene_loads()
    {
        var runtime = new GameRuntime();
        GameSession.Begin(runtime);
        runtime.Scenes.Register(0, "A", rt => rt.CreateObject("a"));
        runtime.Scenes.Register(1, "B", rt => rt.CreateObject("b"));
        runtime.Scenes.LoadNow(0);

        // Reading the property is what creates the coordinator here; neither scene contains one.
        var made = AdController.Instance;
        runtime.Scenes.LoadNow(1);

        Assert.True(made.Exists);
        Assert.Same(made, AdController.Instance);
        // A bare coordinator has no controllers: its requests do nothing and fail nothing.
        made.ShowIntestitialAd();
        made.ShowRewardedAd();
        made.HideMediumBanner();
        Assert.False(made.RewardedAdReady);
        Assert.Equal(0, runtime.Log.ErrorCount);
    }

    /// <summary>
    /// The rules are checked in order and the first one broken is reported: the 42-character name
    /// also holds spaces and a full stop, but the log names its length.
    /// </summary>
    [Theory]
    [InlineData("Play", null)]
    [InlineData("LevelNo_3", null)]
    [InlineData("", "Analytics event name '' is empty.")]
    [InlineData("3rd_level", "Analytics event name '3rd_level' does not start with a letter.")]
    [InlineData("Custom_rewarded_Failed_with_error_No fill.", "Analytics event name 'Custom_rewarded_Failed_with_error_No fill.' is longer than 40 characters.")]
    [InlineData("mode two", "Analytics event name 'mode two' holds characters other than letters, digits and underscores.")]
    public void An_event_the_analytics_client_rejects_is_written_to_the_log_and_the_caller_goes_on(string name, string? line)
    {
        var f = AdFixture.Start();
        // Makes the client reject bad names by throwing. The suffix "(Parameter 'name')" in the
        // expected line is what .NET adds to an ArgumentException message, so the coordinator
        // writes the exception's own text.
        f.Analytics.Strict = true;

        f.Ads.LogAnalyticsEvent(name);

        if (line is null)
        {
            Assert.Equal(new[] { name }, f.Analytics.Events);
            Assert.Empty(f.Lines);
        }
        else
        {
            Assert.Empty(f.Analytics.Events);
            Assert.Equal(new[] { line + " (Parameter 'name')" }, f.Lines);
        }
    }

    [Fact]
    public void The_starter_configures_the_client_and_loads_every_format_once_per_ready_adapter()
    {
        var f = AdFixture.Start();
        // Consent is stored before the starter exists, so it has to be picked up from the store
        // during start-up.
        f.Runtime.Store.SetInt(_PlayerPref.ConsentKey, 1);
        // An adapter that is not ready gets a log line but no loads. With one ready adapter beside
        // it, each unit checked below is requested once.
        f.Network.AdapterMap["Savanna.Ads.SleepyAdapter"] = new AdapterStatus(AdapterState.NotReady, "Asleep", 0);
        var starter = f.Runtime.CreateObject("Starter").Add<AdServiceStarter>();
        f.Host.Step();

        Assert.True(f.Network.RaiseAdEventsOnMainThread);
        Assert.True(f.Network.PauseAppWhileFullScreen);
        Assert.Equal(new[] { "SIMULATOR", "SIMULATOR" }, f.Network.RequestConfiguration.TestDeviceIds.Take(2));
        Assert.Equal(3, f.Network.RequestConfiguration.TestDeviceIds.Count);
        // Starting takes time: after one step the client is configured but not yet initialized,
        // and only settling completes it.
        Assert.False(AdServiceStarter.IsInitialized);
        f.Settle();

        Assert.True(AdServiceStarter.IsInitialized);
        Assert.True(f.Network.ConsentGranted);
        Assert.Contains("Adapter: Savanna.Ads.SleepyAdapter not ready.", f.Lines);
        Assert.Contains("Adapter: Savanna.Ads.ScriptedAdapter is initialized.", f.Lines);
        Assert.Equal(1, f.Network.LoadsOf(AdFixture.Id("banner", Custom)));
        Assert.Equal(1, f.Network.LoadsOf(AdFixture.Id("mrec", Custom)));
        // Interstitial and rewarded ads ask all tiers at once, unlike the banner, which works its
        // way down from Custom.
        Assert.All(AdTiers.All, t => Assert.Equal(1, f.Network.LoadsOf(AdFixture.Id("interstitial", t))));
        Assert.All(AdTiers.All, t => Assert.Equal(1, f.Network.LoadsOf(AdFixture.Id("rewarded", t))));

        // A starter in a later scene finds the client started.
        f.Runtime.CreateObject("Starter 2").Add<AdServiceStarter>();
        f.Host.RunSeconds(1f);
        Assert.Equal(1, f.Lines.Count(l => l == "Initializing the ad network client."));
        Assert.Equal(1, f.Network.LoadsOf(AdFixture.Id("banner", Custom)));
        Assert.True(starter.Exists);
    }

    [Fact]
    public void Consent_reaches_the_network_and_analytics_only_once_the_player_has_agreed()
    {
        var f = AdFixture.Start();
        // Switched off beforehand, so that finding it on at the end proves that the button did it.
        f.Analytics.CollectionEnabled = false;
        f.Runtime.CreateObject("Starter").Add<AdServiceStarter>();
        f.Settle();
        Assert.True(AdServiceStarter.IsInitialized);
        // The client starts without consent; only the flags handed to the network and analytics
        // wait for the player's answer.
        Assert.False(f.Network.ConsentGranted);
        Assert.False(f.Analytics.CollectionEnabled);

        // The agree button of the start screen stores the answer and hands it on.
        var start = f.Runtime.CreateObject("Start").Add<StartImagecontroller>();
        start.On_AgreeButton();
        Assert.True(f.Network.ConsentGranted);
        Assert.True(f.Analytics.CollectionEnabled);
    }

    [Fact]
    public void ShowFullAds_switches_its_button_on_when_its_panel_opens()
    {
        var f = AdFixture.Start();
        var panel = f.Runtime.CreateObject("Panel");
        // The panel is inactive when the component is added, so activating it is the event under
        // test.
        panel.SetActive(false);
        var button = f.Runtime.CreateObject("Button");
        button.SetActive(false);
        panel.Add<ShowFullAds>().btn = button;

        panel.SetActive(true);

        Assert.True(button.ActiveSelf);
    }
}
