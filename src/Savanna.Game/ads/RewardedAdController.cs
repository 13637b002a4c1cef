using Savanna.Runtime;
using Savanna.Runtime.Services;

namespace Savanna.Game.ads;

/// <summary>
/// Rewarded ads: the four tiers load side by side and a show request takes the best loaded one; with
/// none loaded it loads again instead. An earned reward runs the shared reward callbacks first, then
/// the used ad is destroyed and the tiers load again a second later. Load failures and rewards are
/// also analytics events, named per tier.
/// </summary>
public sealed class RewardedAdController : Behaviour
{
    public string customRewardedAdId = "";
    public string highRewardedAdId = "";
    public string mediumRewardedAdId = "";
    public string lowRewardedAdId = "";

    private IRewardedAd? _CustomRewardedAd;
    private IRewardedAd? _HighRewardedAd;
    private IRewardedAd? _MediumRewardedAd;
    private IRewardedAd? _LowRewardedAd;

    public bool showCustomRewardedAd;
    public bool showHighRewardedAd;
    public bool showMediumRewardedAd;
    public bool showLowRewardedAd;

    /// <summary>Seconds of game time between an earned reward and the next load.</summary>
    public const float ReloadDelay = 1f;

    /// <summary>The analytics event of a tier's failed load (the network's message follows), of a load with neither ad nor error, and of an earned reward.</summary>
    public static (string LoadError, string Nothing, string Shown) AnalyticsEvents(AdTier tier) => tier switch
    {
        AdTier.Custom => ("Custom_rewarded_Failed_with_error_", "customrewarded_ad_is_null_or_null_error", "Custom_RewardedShown"),
        AdTier.High => ("high_rewarded_Failed_with_error_", "high_rewarded_Failed_with_error_null", "high_rewarded_ad_shown"),
        AdTier.Medium => ("medium_rewarded_Failed_with_error_", "medium_rewarded_Failed_with_error_null", "medium_rewarded_Shown"),
        _ => ("low_rewarded_Failed_with_error_", "low_rewarded_Failed_with_error_null", "low_rewarded_Shown"),
    };

    /// <summary>Loads every tier whose slot is empty, Custom to Low.</summary>
    public void LoadRewardedVideo()
    {
        foreach (var tier in AdTiers.All)
        {
            if (Slot(tier) is null) Load(tier);
        }
    }

    /// <summary>Shows the first tier whose flag is set; with no flag set, loads again instead.</summary>
    public void ShowRewardedAd()
    {
        foreach (var tier in AdTiers.All)
        {
            if (!Flag(tier)) continue;
            Show(tier);
            return;
        }
        LoadRewardedVideo();
    }

    /// <summary>True when a show request would put a rewarded ad on screen now.</summary>
    public bool IsReady
    {
        get
        {
            foreach (var tier in AdTiers.All)
            {
                if (Flag(tier)) return Slot(tier) is { } ad && ad.CanShowAd();
            }
            return false;
        }
    }

    /// <summary>Loads again <see cref="ReloadDelay"/> seconds from now.</summary>
    public void DOLoadRewarded() => CallLater(nameof(LoadRewardedVideo), ReloadDelay);

    public void LoadCustomRewardedAd() => Load(AdTier.Custom);

    public void LoadHighRewardedAd() => Load(AdTier.High);

    public void LoadMediumRewardedAd() => Load(AdTier.Medium);

    public void LoadLowRewardedAd() => Load(AdTier.Low);

    public void ShowCustomRewardedAd() => Show(AdTier.Custom);

    public void ShowHighRewardedAd() => Show(AdTier.High);

    public void ShowMediumRewardedAdAd() => Show(AdTier.Medium);

    public void ShowLowRewardedAd() => Show(AdTier.Low);

    public void DestroyCustomRewardedAd() => Destroy(AdTier.Custom);

    public void DestroyHighRewardedAd() => Destroy(AdTier.High);

    public void DestroyMediumRewardedAd() => Destroy(AdTier.Medium);

    public void DestroyLowRewardedAd() => Destroy(AdTier.Low);

    public void RegisterCustomRewardedAdEventHandlers() => Register(AdTier.Custom);

    public void RegisterHighRewardedAdEventHandlers() => Register(AdTier.High);

    public void RegisterMediumRewardedAdEventHandlers() => Register(AdTier.Medium);

    public void RegisterLowRewardedAdEventHandlers() => Register(AdTier.Low);

    /// <summary>True once the tier has loaded, until its reward is earned.</summary>
    public bool IsFlagged(AdTier tier) => Flag(tier);

    /// <summary>The tier's ad, or null.</summary>
    public IRewardedAd? AdOf(AdTier tier) => Slot(tier);

    private static string Name(AdTier tier) => tier.Word() + "RewardedAd";

    private static string NotReadyLine(AdTier tier) => tier switch
    {
        AdTier.Custom => "VustomRewardedAd is not ready yet.",
        AdTier.Medium => "MediumRewardedAd ad is not ready yet.",
        _ => Name(tier) + " is not ready yet.",
    };

    private static void Analytics(string name) => AdController.Instance.LogAnalyticsEvent(name);

    private void Load(AdTier tier)
    {
        Log.Info("Loading " + Name(tier) + ".");
        var request = new AdRequest();
        Runtime.Services.Ads.LoadRewarded(UnitId(tier), request, (ad, error) =>
        {
            if (!Exists) return;
            var events = AnalyticsEvents(tier);
            if (error is not null)
            {
                Analytics(events.LoadError + error.Message);
                Log.Error(Name(tier) + " failed to load an ad with error : " + error);
                return;
            }
            if (ad is null)
            {
                Analytics(events.Nothing);
                Log.Error("Unexpected error: " + Name(tier) + " load event fired with null ad and null error.");
                return;
            }
            Log.Info(Name(tier) + " loaded with response : " + ad.GetResponseInfo());
            Flag(tier) = true;
            Slot(tier) = ad;
            Register(tier);
        });
    }

    private void Show(AdTier tier)
    {
        if (Slot(tier) is not { } ad || !ad.CanShowAd())
        {
            Log.Error(NotReadyLine(tier));
            return;
        }
        Log.Info("Showing " + Name(tier) + ".");
        ad.Show(reward =>
        {
            if (!Exists) return;
            AdFlowState._rewardReceived?.Invoke();
            Destroy(tier);
            Flag(tier) = false;
            DOLoadRewarded();
            Analytics(AnalyticsEvents(tier).Shown);
            Log.Info(Name(tier) + " granted a reward: " + AdTiers.Num(reward.Amount) + " " + reward.Type);
        });
    }

    private void Destroy(AdTier tier)
    {
        if (Slot(tier) is not { } ad) return;
        ad.Destroy();
        Log.Info("Destroying " + Name(tier) + ".");
        Slot(tier) = null;
    }

    // These only log: nothing here reloads, so an ad closed before its reward keeps its slot and flag.
    private void Register(AdTier tier)
    {
        if (Slot(tier) is not { } ad) return;
        string name = Name(tier);
        ad.Paid += value => Log.Info(name + " paid " + AdTiers.Num(value.ValueMicros) + " " + value.CurrencyCode + ".");
        ad.ImpressionRecorded += () => Log.Info(name + " recorded an impression.");
        ad.Clicked += () => Log.Info(name + " was clicked.");
        ad.FullScreenContentOpened += () => Log.Info(name + " full screen content opened.");
        ad.FullScreenContentClosed += () => Log.Info(name + " full screen content closed.");
        ad.FullScreenContentFailed += error => Log.Error(name + " failed to open full screen content with error : " + error);
    }

    private string UnitId(AdTier tier) => tier switch
    {
        AdTier.Custom => customRewardedAdId,
        AdTier.High => highRewardedAdId,
        AdTier.Medium => mediumRewardedAdId,
        _ => lowRewardedAdId,
    };

    private ref IRewardedAd? Slot(AdTier tier)
    {
        switch (tier)
        {
            case AdTier.Custom: return ref _CustomRewardedAd;
            case AdTier.High: return ref _HighRewardedAd;
            case AdTier.Medium: return ref _MediumRewardedAd;
            default: return ref _LowRewardedAd;
        }
    }

    private ref bool Flag(AdTier tier)
    {
        switch (tier)
        {
            case AdTier.Custom: return ref showCustomRewardedAd;
            case AdTier.High: return ref showHighRewardedAd;
            case AdTier.Medium: return ref showMediumRewardedAd;
            default: return ref showLowRewardedAd;
        }
    }
}
