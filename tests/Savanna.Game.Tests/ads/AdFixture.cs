using Savanna.Game.ads;
using Savanna.Runtime;
using Savanna.Runtime.Services;

namespace Savanna.Game.Tests.ads;

/// <summary>Records analytics events; names are checked as the real client checks them only when asked.</summary>
internal sealed class RecordingAnalytics : IAnalytics
{
    public List<string> Events { get; } = new();

    public bool Strict { get; set; }

    public bool CollectionEnabled { get; set; } = true;

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        if (Strict) AnalyticsNames.Check(name, parameters);
        Events.Add(name);
    }
}

/// <summary>
/// A coordinator with its four controllers on one object kept across loads, over a scripted network
/// (units named "FORMAT-TIER": banner-custom, mrec-low, interstitial-high, rewarded-medium...), online,
/// with recorded analytics. Nothing loads until a test asks.
/// </summary>
internal sealed class AdFixture
{
    private AdFixture(GameRuntime runtime)
    {
        Runtime = runtime;
        Host = new HeadlessHost(runtime);
        Network = new ScriptedAdNetwork(runtime);
        runtime.Services.Ads = Network;
        runtime.Services.Analytics = Analytics;
        runtime.Services.Reachability = Reach;
    }

    public GameRuntime Runtime { get; }
    public HeadlessHost Host { get; }
    public ScriptedAdNetwork Network { get; }
    public RecordingAnalytics Analytics { get; } = new();
    public FixedReachability Reach { get; } = new(InternetReachability.ViaLocalAreaNetwork);
    public AdController Ads { get; private set; } = null!;
    public BannerViewController Banner => Ads.bannerView!;
    public MediumBannerViewController Merc => Ads.MediumbannerView!;
    public InterstitialAdController Interstitial => Ads.InterstitialAdController!;
    public RewardedAdController Rewarded => Ads.rewardedAdController!;

    public static string Id(string format, AdTier tier) => format + "-" + tier.Word().ToLowerInvariant();

    public static AdFixture Start(GameLog? log = null)
    {
        var runtime = new GameRuntime(new RuntimeOptions { Seed = 7, Log = log });
        GameSession.Begin(runtime);
        var f = new AdFixture(runtime);
        runtime.Scenes.Register(0, "Empty", rt => rt.CreateObject("Scenery"));
        runtime.Scenes.LoadNow(0);
        f.Ads = AddCoordinator(runtime);
        return f;
    }

    /// <summary>A coordinator object with four controllers wired as a scene would carry it.</summary>
    public static AdController AddCoordinator(GameRuntime runtime)
    {
        using (runtime.Building())
        {
            var obj = runtime.CreateObject("AdController");
            var ads = obj.Add<AdController>();
            var b = obj.Add<BannerViewController>();
            (b.CustomBannerID, b.HighBannerID, b.MediumBannerID, b.LowBannerID) = (Id("banner", AdTier.Custom), Id("banner", AdTier.High), Id("banner", AdTier.Medium), Id("banner", AdTier.Low));
            var m = obj.Add<MediumBannerViewController>();
            (m.CustomMercBannerID, m.HighMercBannerID, m.MediumMercBannerID, m.LowMercBannerID) = (Id("mrec", AdTier.Custom), Id("mrec", AdTier.High), Id("mrec", AdTier.Medium), Id("mrec", AdTier.Low));
            var i = obj.Add<InterstitialAdController>();
            (i.CustominterstitialID, i.HighinterstitialID, i.MediuminterstitialID, i.LowinterstitialID) = (Id("interstitial", AdTier.Custom), Id("interstitial", AdTier.High), Id("interstitial", AdTier.Medium), Id("interstitial", AdTier.Low));
            var r = obj.Add<RewardedAdController>();
            (r.customRewardedAdId, r.highRewardedAdId, r.mediumRewardedAdId, r.lowRewardedAdId) = (Id("rewarded", AdTier.Custom), Id("rewarded", AdTier.High), Id("rewarded", AdTier.Medium), Id("rewarded", AdTier.Low));
            (ads.bannerView, ads.MediumbannerView, ads.InterstitialAdController, ads.rewardedAdController) = (b, m, i, r);
            return ads;
        }
    }

    /// <summary>Every unit of a format fails except the tiers named.</summary>
    public AdFixture Serving(string format, params AdTier[] tiers)
    {
        foreach (var t in AdTiers.All)
        {
            if (!tiers.Contains(t)) Network.Fail(Id(format, t));
        }
        return this;
    }

    /// <summary>Runs long enough for every pending load and event to arrive.</summary>
    public void Settle() => Host.RunSeconds(0.5f);

    public List<string> Lines => Runtime.Log.Lines.ToList();

    public List<string> Errors => Runtime.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text).ToList();

    /// <summary>The lines written since <paramref name="from"/> lines.</summary>
    public List<string> LinesAfter(int from) => Lines.Skip(from).ToList();

    public string? TierOnScreen => Network.OnScreen?.Response.AdUnitId;
}
