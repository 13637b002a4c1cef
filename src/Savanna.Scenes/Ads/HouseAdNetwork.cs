using Savanna.Game.ads;
using Savanna.Runtime;
using Savanna.Runtime.Services;
using Savanna.Runtime.UI;

namespace Savanna.Scenes.Ads;

/// <summary>
/// The game's own ad network: it works offline and serves house cards with the game's news, drawn as
/// interface widgets over everything else. Its units are named "savanna-house/FORMAT/TIER" (formats
/// banner, mrec, interstitial, rewarded; tiers custom, high, medium, low); any other name fails to
/// load. Loads answer after a short latency in real time, so they go on while the game's time stands
/// still. A rewarded card grants its reward when its countdown has run out, never when skipped.
/// </summary>
public sealed class HouseAdNetwork : AdNetworkBase
{
    public const string UnitPrefix = "savanna-house/";
    public const string AdapterClassName = "Savanna.Ads.HouseAdapter";
    public const string Domain = "savanna.house";

    /// <summary>Drawing layer of the banner cards, over every scene's panels.</summary>
    public const int BannerLayer = 100;

    /// <summary>Drawing layer of the full-screen cards, over the banners.</summary>
    public const int FullScreenLayer = 200;

    private readonly HouseAdNews _news;
    private Widget? _selectedBefore;

    public HouseAdNetwork(GameRuntime runtime, HouseAdNews? news = null) : base(runtime)
    {
        _news = news ?? new HouseAdNews();
        _news.Follow(runtime.Scenes);
    }

    /// <summary>Real seconds a banner or medium rectangle takes to load.</summary>
    public float BannerLatency { get; set; } = 0.4f;

    /// <summary>Real seconds an interstitial or rewarded card takes to load.</summary>
    public float FullScreenLatency { get; set; } = 0.8f;

    /// <summary>Real seconds a rewarded card must stay on screen before it grants its reward.</summary>
    public float RewardSeconds { get; set; } = 10f;

    /// <summary>The identifier of a house unit: format banner, mrec, interstitial or rewarded.</summary>
    public static string UnitId(string format, AdTier tier) => UnitPrefix + format + "/" + tier.Word().ToLowerInvariant();

    protected override IReadOnlyDictionary<string, AdapterStatus> Adapters() => new Dictionary<string, AdapterStatus>
    {
        [AdapterClassName] = new AdapterStatus(AdapterState.Ready, "Serving house cards.", 0),
    };

    protected override AdFill Fill(string adUnitId, AdFormat format)
    {
        float latency = format == AdFormat.Banner ? BannerLatency : FullScreenLatency;
        string[] parts = adUnitId.StartsWith(UnitPrefix, StringComparison.Ordinal) ? adUnitId[UnitPrefix.Length..].Split('/') : Array.Empty<string>();
        AdTier? tier = parts.Length == 2 ? TierOf(parts[1]) : null;
        if (tier is null) return AdFill.Failed(new AdError(1, "No ad unit with this identifier.", Domain), latency);
        bool fits = format switch
        {
            AdFormat.Banner => parts[0] is "banner" or "mrec",
            AdFormat.Interstitial => parts[0] == "interstitial",
            _ => parts[0] == "rewarded",
        };
        if (!fits) return AdFill.Failed(new AdError(2, "The ad unit serves another format.", Domain), latency);
        return AdFill.Served(new ResponseInfo(NextResponseId(), adUnitId, AdapterClassName, tier.Value.Word()), latency);
    }

    private static AdTier? TierOf(string word)
    {
        foreach (var t in AdTiers.All)
        {
            if (string.Equals(t.Word(), word, StringComparison.OrdinalIgnoreCase)) return t;
        }
        return null;
    }

    /// <summary>What an impression is worth to the house: a nominal value per tier.</summary>
    protected override AdValue ValueOf(ResponseInfo response) => new(response.Tier switch
    {
        "Custom" => 2500,
        "High" => 1800,
        "Medium" => 900,
        _ => 400,
    }, "USD");

    protected override Reward RewardOf(ResponseInfo response) => new(1, "Unlock");

    // ---- drawing ----

    protected override void BannerChanged(NetworkBannerView view)
    {
        var card = view.Drawing as HouseCard;
        if (view.IsDestroyed)
        {
            card?.Remove();
            view.Drawing = null;
            return;
        }
        if (!view.IsVisible || view.Response is null)
        {
            card?.Show(false);
            return;
        }
        if (card is null)
        {
            card = view.Size == AdSize.MediumRectangle
                ? HouseCards.MediumRectangle(Runtime, view)
                : HouseCards.Banner(Runtime, view);
            view.Drawing = card;
        }
        // Fresh news each time the card comes on screen or holds a new ad.
        if (!card.IsShown || card.Response != view.Response) card.Fill(_news.Next(), view.Response);
        card.Show(true);
    }

    protected override void FullScreenChanged(NetworkFullScreenAd ad)
    {
        if (ad.IsShowing)
        {
            _selectedBefore = Runtime.Ui.Selected;
            var card = HouseCards.FullScreen(Runtime, ad, ad is NetworkRewardedAd ? RewardSeconds : 0f);
            card.Fill(_news.Next(), ad.Response);
            ad.Drawing = card;
            Runtime.Ui.Select(card.Close);
            return;
        }
        (ad.Drawing as HouseCard)?.Remove();
        ad.Drawing = null;
        Runtime.Ui.Select(Behaviour.Live(_selectedBefore) ? _selectedBefore : null);
        _selectedBefore = null;
    }

    protected override void Tick(float realDelta)
    {
        if (OnScreen is not NetworkRewardedAd { Rewarded: false } rewarded || rewarded.Drawing is not HouseCard card) return;
        card.Remaining -= realDelta;
        if (card.Remaining <= 0f)
        {
            rewarded.GrantReward();
            card.RewardEarned();
        }
        else
        {
            card.ShowCountdown(RewardSeconds);
        }
    }
}
