/*
 * Checks how the banner and medium-rectangle controllers fall from one ad tier to the next when a
 * unit fails, and when they show or hide what loaded. Typically a test scripts which units fail,
 * starts a load at the Custom tier and runs the headless host, because results arrive only as
 * simulated time passes. It then compares the views with the log, whose exact wording is pinned
 * too. The banner shows itself on loading, while the rectangle waits for a panel or the
 * coordinator to ask for it.
 */
using Savanna.Game.ads;
using static Savanna.Game.ads.AdTier;

namespace Savanna.Game.Tests.ads;

public sealed class BannerWaterfallTests
{
    [Theory]
    [InlineData(new[] { Custom }, Custom)]
    [InlineData(new[] { Medium, Low }, Medium)]
    [InlineData(new[] { Low }, Low)]
    public void A_banner_falls_down_the_tiers_until_one_loads_and_shows_it_at_once(AdTier[] serving, AdTier shown)
    {
        var f = AdFixture.Start().Serving("banner", serving);
        f.Banner.LoadCustomBannerAd();
        f.Host.RunSeconds(2f);

        var view = f.Banner.ViewOf(shown)!;
        Assert.True(f.Banner.IsFlagged(shown));
        Assert.True(view.IsVisible);
        Assert.Contains("Showing " + shown.Word() + " Banner view.", f.Lines);
        Assert.Contains(f.Lines, l => l.StartsWith(shown.Word() + " Banner view loaded an ad with response : ", StringComparison.Ordinal));
        // The enum value equals the number of tiers above, each of which fails once: with Medium
        // and Low served, Custom and High fail, so Medium, whose value is 2, expects two errors.
        Assert.Equal((int)shown, f.Errors.Count);
        Assert.All(AdTiers.All.Where(t => t != shown), t => Assert.False(f.Banner.IsFlagged(t)));
    }

    [Fact]
    public void A_banner_whose_units_all_fail_keeps_cycling_Custom_High_Medium_Low()
    {
        var f = AdFixture.Start();
        f.Network.FailEverything = "No fill.";
        f.Banner.LoadCustomBannerAd();
        f.Host.RunSeconds(1f); // 0.1 s a load: ten loads

        // Keeps the tier word in front of " Banner" in each error. An error line without that text
        // makes the slice throw, so an unrelated error also fails the test.
        var failed = f.Errors.Select(l => l[..l.IndexOf(" Banner", StringComparison.Ordinal)]).ToList();
        Assert.True(failed.Count >= 8);
        for (int i = 0; i < failed.Count; i++) Assert.Equal(AdTiers.All[i % 4].Word(), failed[i]);
        // Custom keeps its one view; each lower tier makes a new view after destroying its old one.
        Assert.Equal(1, f.Lines.Count(l => l == "Custom Banner view created."));
        Assert.Equal(4, f.Network.LiveBannerViews);
        Assert.Contains("Destroying High Banner view.", f.Lines);
        // The Low tier loads without a loading line.
        Assert.DoesNotContain("Loading Low Banner ad.", f.Lines);
        // Each Medium failure makes one new Low view, so the two counts must match wherever in the
        // cycle the run ended.
        Assert.Equal(f.Lines.Count(l => l == "Low Banner view created."), f.Errors.Count(l => l.StartsWith("Medium", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_medium_rectangle_stays_hidden_until_a_panel_shows_it_and_then_the_other_tiers_go()
    {
        var f = AdFixture.Start().Serving("mrec", High, Medium);
        f.Merc.LoadMercCustomBannerAd();
        f.Host.RunSeconds(1f);
        var high = f.Merc.ViewOf(High)!;
        Assert.True(f.Merc.IsFlagged(High));
        Assert.False(high.IsVisible);
        Assert.Contains("Hiding High Merc Banner view.", f.Lines);
        Assert.NotNull(f.Merc.ViewOf(Custom));
        // The refresh brings Custom back, it fails again and High loads again: still hidden.
        Assert.DoesNotContain(f.Lines, l => l.Contains("impression", StringComparison.Ordinal));

        var panel = f.Runtime.CreateObject("Panel");
        // The panel is inactive before ShowAds is added, so whatever it does on being enabled
        // comes after the line count is taken.
        panel.SetActive(false);
        panel.Add<ShowAds>();
        int from = f.Lines.Count;
        panel.SetActive(true);

        // Medium is served too but never loaded, because High succeeded first, so no line destroys
        // it.
        Assert.Equal(new[] { "Destroying Custom Merc Banner view.", "Showing High Merc Banner view." }, f.LinesAfter(from));
        Assert.Null(f.Merc.ViewOf(Custom));
        Assert.True(high.IsVisible);
        f.Host.Step();
        f.Host.Step();
        Assert.Contains("High Merc Banner view recorded an impression.", f.Lines);

        from = f.Lines.Count;
        panel.SetActive(false);
        Assert.Equal(new[] { "Hiding High Merc Banner view." }, f.LinesAfter(from));
        Assert.False(high.IsVisible);
    }

    /// <summary>
    /// The expected texts are spelled out because the wording varies by tier: Custom's loading line
    /// has no "Merc", and Medium's hiding line puts the two words in the other order.
    /// </summary>
    [Theory]
    [InlineData(Custom, "Loading Custom Banner ad.", "Showing Custom Banner view.", "Hiding Custom Merc Banner view.")]
    [InlineData(Medium, "Loading Medium Merc Banner ad.", "Showing Medium Merc Banner view.", "Hiding Merc Medium Banner view.")]
    [InlineData(Low, "Loading Low Merc Banner ad.", "Showing Low Merc Banner view.", "Hiding Low Merc Banner view.")]
    public void The_medium_rectangle_writes_its_own_lines_per_tier(AdTier tier, string loading, string showing, string hiding)
    {
        var f = AdFixture.Start().Serving("mrec", tier);
        f.Merc.LoadMercCustomBannerAd();
        f.Host.RunSeconds(1f);
        f.Ads.showMediumBanner();
        f.Ads.HideMediumBanner();

        Assert.Contains(loading, f.Lines);
        Assert.Contains(showing, f.Lines);
        Assert.Equal(2, f.Lines.Count(l => l == hiding)); // on load, and on the hide request
    }

    [Fact]
    public void Hiding_the_medium_rectangle_does_nothing_once_its_controller_is_gone()
    {
        var f = AdFixture.Start();
        f.Merc.LoadMercCustomBannerAd();
        f.Settle();
        f.Runtime.Destroy(f.Merc);
        f.Host.Step();
        // Counted after the step, so lines written by the teardown are not taken for output of the
        // hide call.
        int from = f.Lines.Count;

        f.Ads.HideMediumBanner();

        Assert.Empty(f.LinesAfter(from));
        Assert.Empty(f.Errors);
    }
}
