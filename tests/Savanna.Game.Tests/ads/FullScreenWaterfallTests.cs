/*
 * Checks how interstitial and rewarded ads load, which tier a show request picks, and how a used
 * ad is replaced. The tiers are requested side by side, each with its own slot and flag, and a
 * show takes the best flagged one in the order Custom, High, Medium, Low. Tests script the
 * network, load, and let the host run so results arrive; most then show through the coordinator
 * and drive the ad on screen with Close or GrantReward. An interstitial's tier reloads as the ad
 * opens, a rewarded one a second after its reward.
 */
using Savanna.Game.ads;
using static Savanna.Game.ads.AdTier;

namespace Savanna.Game.Tests.ads;

public sealed class FullScreenWaterfallTests
{
    /// <summary>
    /// Each row gives the tiers the network serves and the tier a show must pick. Serving Custom
    /// and Low must give Custom; an empty list fails every unit, and null then means no ad on
    /// screen. Both formats use these rows.
    /// </summary>
    public static TheoryData<AdTier[], AdTier?> Loaded => new()
    {
        { new[] { Low }, Low },
        { new[] { Custom, Low }, Custom },
        { new[] { High, Medium }, High },
        { new[] { Medium, Low }, Medium },
        { Array.Empty<AdTier>(), null },
    };

    [Theory]
    [MemberData(nameof(Loaded))]
    public void An_interstitial_show_takes_the_best_loaded_tier(AdTier[] serving, AdTier? shown)
    {
        var f = AdFixture.Start().Serving("interstitial", serving);
        f.Interstitial.LoadIntrestitial();
        f.Settle();
        // Total of requests before the show. Compared again in the empty case, it proves that an
        // interstitial request with nothing flagged starts no new load.
        int loads = AdTiers.All.Sum(t => f.Network.LoadsOf(AdFixture.Id("interstitial", t)));

        f.Ads.ShowIntestitialAd();
        f.Settle();

        if (shown is AdTier t)
        {
            Assert.Equal(AdFixture.Id("interstitial", t), f.TierOnScreen);
            Assert.Contains("Showing " + t.Word() + "InterstitialAd.", f.Lines);
        }
        else
        {
            // Nothing flagged: nothing shows and nothing loads.
            Assert.Null(f.TierOnScreen);
            Assert.Equal(loads, AdTiers.All.Sum(x => f.Network.LoadsOf(AdFixture.Id("interstitial", x))));
        }
    }

    public static TheoryData<AdTier[], AdTier?> RewardedLoaded => Loaded;

    [Theory]
    [MemberData(nameof(RewardedLoaded))]
    public void A_rewarded_show_takes_the_best_loaded_tier_and_with_none_loads_every_tier(AdTier[] serving, AdTier? shown)
    {
        var f = AdFixture.Start().Serving("rewarded", serving);
        f.Rewarded.LoadRewardedVideo();
        f.Settle();

        f.Ads.ShowRewardedAd();
        f.Settle();

        if (shown is AdTier t)
        {
            Assert.Equal(AdFixture.Id("rewarded", t), f.TierOnScreen);
            Assert.True(f.Network.RewardedOnScreen is not null);
        }
        else
        {
            Assert.Null(f.TierOnScreen);
            // Two loads per unit: one from LoadRewardedVideo and one from the show request that
            // found nothing flagged.
            Assert.All(AdTiers.All, x => Assert.Equal(2, f.Network.LoadsOf(AdFixture.Id("rewarded", x))));
        }
    }

    [Theory]
    [InlineData("interstitial", "CustomInterstitialAd is not ready yet.")]
    [InlineData("rewarded", "VustomRewardedAd is not ready yet.")]
    public void A_best_tier_that_cannot_show_stops_the_request_without_trying_lower_tiers(string format, string line)
    {
        var f = AdFixture.Start();
        f.Interstitial.LoadIntrestitial();
        f.Rewarded.LoadRewardedVideo();
        f.Settle();
        // The refusal is set after loading, so Custom is flagged and chosen but cannot open. High,
        // Medium and Low are loaded too, which makes the empty screen below proof that no lower
        // tier was tried.
        f.Network.RefuseToShow(AdFixture.Id(format, Custom));

        if (format == "interstitial") f.Ads.ShowIntestitialAd();
        else f.Ads.ShowRewardedAd();
        f.Settle();

        Assert.Contains(line, f.Errors);
        Assert.Null(f.Network.OnScreen);
        // Constrains the rewarded row alone: after the refusal the coordinator must no longer
        // report a rewarded ad ready. In the interstitial row the second operand is false, so the
        // assertion holds either way.
        Assert.False(f.Ads.RewardedAdReady && format == "rewarded");
    }

    [Theory]
    [InlineData(Custom, "Destroying CustomInterstitialAd.", null)]
    [InlineData(High, "Destroying HighInterstitialAd.", "HighInterstitialAd full screen content opened.")]
    [InlineData(Medium, "Destroying interstitial ad.", "MediumInterstitialAd full screen content opened.")]
    public void An_interstitial_that_opens_is_used_up_and_its_tier_reloads_while_it_is_on_screen(AdTier tier, string destroyed, string? opened)
    {
        var f = AdFixture.Start().Serving("interstitial", tier);
        f.Interstitial.LoadIntrestitial();
        f.Settle();
        string id = AdFixture.Id("interstitial", tier);
        Assert.Equal(1, f.Network.LoadsOf(id));
        int from = f.Lines.Count;

        f.Ads.ShowIntestitialAd();
        // One step delivers the opened event but is too short for the reload to arrive, so the
        // flag and slot are still empty when checked below.
        f.Host.Step(); // the opened event

        var lines = f.LinesAfter(from);
        Assert.Equal(new[] { "Showing " + tier.Word() + "InterstitialAd.", destroyed }, lines.Take(2));
        if (opened is null)
        {
            Assert.DoesNotContain(lines, l => l.EndsWith("opened.", StringComparison.Ordinal));
        }
        else
        {
            // Destroyed, reloaded, then the opened line.
            int at = lines.IndexOf(opened);
            // Indexes 0 and 1 are the showing and destroying lines, so the opened line must come
            // later. The check also rejects the -1 that IndexOf gives when the line is missing.
            Assert.True(at > 1);
            if (tier == Medium) Assert.Contains("Loading MediumInterstitialAd.", lines.Take(at));
        }
        Assert.False(f.Interstitial.IsFlagged(tier));
        Assert.Null(f.Interstitial.AdOf(tier));
        Assert.Equal(2, f.Network.LoadsOf(id));
        // The controller has let go of the ad, yet it stays on screen until closed: emptying the
        // slot does not take down the ad being watched.
        Assert.NotNull(f.Network.OnScreen);

        f.Network.OnScreen!.Close();
        f.Settle();
        Assert.Contains(tier.Word() + "InterstitialAd full screen content closed.", f.Lines);
        Assert.True(f.Interstitial.IsFlagged(tier)); // the reload has arrived
    }

    [Fact]
    public void Tiers_load_side_by_side_and_a_late_best_tier_takes_over_once_it_arrives()
    {
        var f = AdFixture.Start();
        // Custom needs 2 s while the other tiers arrive within the first 0.5 s, so the first show
        // takes High. The later 2 s run brings the total past 2.5 s, by which time Custom is
        // loaded and wins.
        f.Network.Delay(AdFixture.Id("interstitial", Custom), 2f);
        f.Interstitial.LoadIntrestitial();
        f.Host.RunSeconds(0.5f);
        Assert.False(f.Interstitial.IsFlagged(Custom));
        Assert.True(f.Interstitial.IsFlagged(Low));

        f.Ads.ShowIntestitialAd();
        f.Host.Step();
        Assert.Equal(AdFixture.Id("interstitial", High), f.TierOnScreen);
        f.Network.OnScreen!.Close();
        f.Host.RunSeconds(2f);

        Assert.True(f.Interstitial.IsFlagged(Custom));
        f.Ads.ShowIntestitialAd();
        f.Host.Step();
        Assert.Equal(AdFixture.Id("interstitial", Custom), f.TierOnScreen);
    }

    [Fact]
    public void A_reward_runs_the_callbacks_before_the_ad_is_destroyed_and_the_reload_waits_a_second()
    {
        var f = AdFixture.Start().Serving("rewarded", High);
        f.Rewarded.LoadRewardedVideo();
        f.Settle();
        var seen = new List<string>();
        // Reads the slot and flag from inside the callback, so "first True True" shows that the ad
        // was still held when the reward was reported.
        AdFlowState._rewardReceived += () => seen.Add("first " + (f.Rewarded.AdOf(High) is not null) + " " + f.Rewarded.IsFlagged(High));
        AdFlowState._rewardReceived += () => seen.Add("second");
        string id = AdFixture.Id("rewarded", High);
        int loads = f.Network.LoadsOf(id);

        f.Ads.ShowRewardedAd();
        f.Settle();
        int from = f.Lines.Count;
        f.Network.RewardedOnScreen!.GrantReward();
        f.Host.Step();

        Assert.Equal(new[] { "first True True", "second" }, seen);
        Assert.Equal(new[] { "Destroying HighRewardedAd.", "HighRewardedAd granted a reward: 10 coins" }, f.LinesAfter(from));
        Assert.Equal(new[] { "high_rewarded_ad_shown" }, f.Analytics.Events.Where(e => e.EndsWith("shown", StringComparison.OrdinalIgnoreCase)));
        Assert.False(f.Rewarded.IsFlagged(High));

        // After 0.9 s there must be no reload and after 0.9 + 0.2 = 1.1 s there must be one, which
        // brackets the one-second wait.
        f.Host.RunSeconds(0.9f);
        Assert.Equal(loads, f.Network.LoadsOf(id));
        f.Host.RunSeconds(0.2f);
        Assert.Equal(loads + 1, f.Network.LoadsOf(id));
    }

    [Fact]
    public void A_rewarded_ad_closed_before_its_reward_keeps_its_slot_and_flag_and_grants_nothing()
    {
        var f = AdFixture.Start();
        f.Rewarded.LoadRewardedVideo();
        f.Settle();
        int rewards = 0;
        AdFlowState._rewardReceived += () => rewards++;

        f.Ads.ShowRewardedAd();
        f.Settle();
        var ad = f.Network.RewardedOnScreen!;
        ad.Close();
        // The grant comes after the close on purpose: a closed ad must ignore it, so the counter
        // stays at 0.
        ad.GrantReward();
        f.Settle();

        Assert.Equal(0, rewards);
        Assert.True(f.Rewarded.IsFlagged(Custom));
        Assert.Same(ad, f.Rewarded.AdOf(Custom));
        Assert.Contains("CustomRewardedAd full screen content closed.", f.Lines);
        // Our networks let the player try the same ad again.
        Assert.True(f.Ads.RewardedAdReady);
    }

    /// <summary>
    /// The bool picks the kind of failure: true makes the network report an error, false makes it
    /// return neither ad nor error. Event names are given in full because casing and wording differ
    /// by tier; with an error they end in the network's own message, "No fill.".
    /// </summary>
    public static TheoryData<AdTier, bool, string, string> LoadFailures => new()
    {
        { Custom, true, "CustomRewardedAd failed to load an ad with error : Code: 3, Message: No fill., Domain: scripted", "Custom_rewarded_Failed_with_error_No fill." },
        { High, true, "HighRewardedAd failed to load an ad with error : Code: 3, Message: No fill., Domain: scripted", "high_rewarded_Failed_with_error_No fill." },
        { Medium, false, "Unexpected error: MediumRewardedAd load event fired with null ad and null error.", "medium_rewarded_Failed_with_error_null" },
        { Low, false, "Unexpected error: LowRewardedAd load event fired with null ad and null error.", "low_rewarded_Failed_with_error_null" },
        { Custom, false, "Unexpected error: CustomRewardedAd load event fired with null ad and null error.", "customrewarded_ad_is_null_or_null_error" },
    };

    [Theory]
    [MemberData(nameof(LoadFailures))]
    public void A_failed_rewarded_load_logs_its_analytics_event_then_its_error_line(AdTier tier, bool error, string line, string analyticsEvent)
    {
        var f = AdFixture.Start();
        string id = AdFixture.Id("rewarded", tier);
        if (error) f.Network.Fail(id);
        else f.Network.ReturnNothing(id);

        f.Rewarded.LoadRewardedVideo();
        f.Settle();

        // The whole list is compared because the other three tiers load normally and must log no
        // event.
        Assert.Equal(new[] { analyticsEvent }, f.Analytics.Events);
        Assert.Contains(line, f.Errors);
        Assert.False(f.Rewarded.IsFlagged(tier));
        Assert.Null(f.Rewarded.AdOf(tier));
    }

    public static TheoryData<AdTier, bool, string> InterstitialFailures => new()
    {
        { Custom, false, "Unexpected error: CustomInterstitialAd load event fired with null ad and null error." },
        { High, false, "Unexpected error: HighInterstitialAd event fired with null ad and null error." },
        { Low, false, "Unexpected error: LowInterstitialAd event fired with null ad and null error." },
        { Medium, true, "MediumInterstitialAd failed to load an ad with error : Code: 3, Message: No fill., Domain: scripted" },
    };

    [Theory]
    [MemberData(nameof(InterstitialFailures))]
    public void A_failed_interstitial_load_logs_its_line_and_is_not_retried(AdTier tier, bool error, string line)
    {
        var f = AdFixture.Start();
        string id = AdFixture.Id("interstitial", tier);
        if (error) f.Network.Fail(id);
        else f.Network.ReturnNothing(id);

        f.Interstitial.LoadIntrestitial();
        // Three seconds is far longer than a load takes here, so a retry would show up as a second
        // request.
        f.Host.RunSeconds(3f);

        Assert.Equal(new[] { line }, f.Errors);
        Assert.Equal(1, f.Network.LoadsOf(id));
        Assert.Empty(f.Analytics.Events);
    }

    [Fact]
    public void Loaded_lines_name_the_response_and_only_the_lower_interstitial_tiers_announce_their_loads()
    {
        var f = AdFixture.Start();
        f.Interstitial.LoadIntrestitial();
        // No step has run since the load call, so these lines are written at request time, and
        // Custom and High are requested silently.
        Assert.Equal(new[] { "Loading MediumInterstitialAd.", "Loading LowInterstitialAd." }, f.Lines);
        f.Settle();

        // Drops the two loading lines, then keeps the text before " : ". Custom and High share one
        // wording, so the unit name in the rest of the line is what tells them apart.
        var loaded = f.Lines.Skip(2).Select(l => l[..l.IndexOf(" : ", StringComparison.Ordinal)]).ToList();
        Assert.Equal(new[] { "Interstitial ad loaded with response", "Interstitial ad loaded with response", "MediumInterstitialAd loaded with response", "LowInterstitialAd loaded with response" }, loaded);
        Assert.Contains(f.Lines, l => l.Contains("AdUnit: interstitial-high", StringComparison.Ordinal));
    }
}
