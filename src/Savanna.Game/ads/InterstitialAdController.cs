/*
 * Keeps up to four preloaded full-screen ads, one per tier, each held as a slot with the ad and a
 * flag that says it may be picked. LoadIntrestitial requests an ad for each empty slot through
 * Load, whose callback sets flag and slot and then calls Register. ShowIntrestitial picks a tier
 * by flag and hands it to Show. The opened handler attached by Register empties the slot, clears
 * the flag and calls LoadIntrestitial again, which closes the cycle. The public per-tier methods
 * only pass a fixed tier to the private ones.
 */
using Savanna.Runtime;
using Savanna.Runtime.Services;

namespace Savanna.Game.ads;

/// <summary>
/// Interstitials: the four tiers load side by side and a show request takes the best loaded one. A
/// tier that cannot show stops the request (lower tiers are not tried). When an interstitial opens,
/// its tier is used up and every empty tier loads again.
/// </summary>
public sealed class InterstitialAdController : Behaviour
{
    /// <summary>
    /// UnitId reads these at each load, so a changed id counts from the tier's next request on.
    /// </summary>
    public string CustominterstitialID = "";
    public string HighinterstitialID = "";
    public string MediuminterstitialID = "";
    public string LowinterstitialID = "";

    /// <summary>
    /// Null means the tier holds no ad, which is what makes LoadIntrestitial request one.
    /// </summary>
    private IInterstitialAd? _interstitialAdCustom;
    private IInterstitialAd? _interstitialAdHigh;
    private IInterstitialAd? _interstitialAdMedium;
    private IInterstitialAd? _interstitialAdLow;

    /// <summary>
    /// Set when a load succeeds and cleared when the ad opens; ShowIntrestitial chooses by these,
    /// not by the slots.
    /// </summary>
    public bool showCustominterstitial;
    public bool showHighinterstitial;
    public bool showMediuminterstitial;
    public bool showLowinterstitial;

    /// <summary>Loads every tier whose slot is empty, Custom to Low.</summary>
    public void LoadIntrestitial()
    {
        foreach (var tier in AdTiers.All)
        {
            // A tier that still holds an unused ad is skipped. One whose last load failed is still
            // null, so it gets another try here.
            if (Slot(tier) is null) Load(tier);
        }
    }

    /// <summary>Shows the first tier whose flag is set; when it cannot show, says so and shows nothing.</summary>
    public void ShowIntrestitial()
    {
        // With High and Low flagged, Custom is passed over and High is shown; once it opens,
        // Custom, High and Medium load again while Low keeps its ad.
        foreach (var tier in AdTiers.All)
        {
            if (!Flag(tier)) continue;
            Show(tier);
            return;
        }
    }

    public void LoadCustomInterstitialAd() => Load(AdTier.Custom);

    public void LoadHighInterstitialAd() => Load(AdTier.High);

    public void LoadMediumInterstitialAd() => Load(AdTier.Medium);

    public void LoadLowInterstitialAd() => Load(AdTier.Low);

    public void ShowCustomInterstitialAd() => Show(AdTier.Custom);

    public void ShowHighInterstitialAd() => Show(AdTier.High);

    public void ShowMediumInterstitialAd() => Show(AdTier.Medium);

    public void ShowLowInterstitialAd() => Show(AdTier.Low);

    public void DestroyCustomInterstitialAd() => Destroy(AdTier.Custom);

    public void DestroyHighInterstitialAd() => Destroy(AdTier.High);

    public void DestroyMediumInterstitialAd() => Destroy(AdTier.Medium);

    public void DestroyLowInterstitialAd() => Destroy(AdTier.Low);

    public void RegisterCustomInterstitialAdEventHandlers() => Register(AdTier.Custom);

    public void RegisterHighInterstitialAdEventHandlers() => Register(AdTier.High);

    public void RegisterMediumInterstitialAdEventHandlers() => Register(AdTier.Medium);

    public void RegisterLowInterstitialAdEventHandlers() => Register(AdTier.Low);

    /// <summary>True once the tier has loaded, until its ad is used.</summary>
    public bool IsFlagged(AdTier tier) => Flag(tier);

    /// <summary>The tier's ad, or null.</summary>
    public IInterstitialAd? AdOf(AdTier tier) => Slot(tier);

    private static string Name(AdTier tier) => tier.Word() + "InterstitialAd";

    private void Load(AdTier tier)
    {
        var request = new AdRequest();
        if (tier is AdTier.Medium or AdTier.Low) Log.Info("Loading " + Name(tier) + ".");
        Runtime.Services.Ads.LoadInterstitial(UnitId(tier), request, (ad, error) =>
        {
            // The answer comes through a callback and may arrive after this object is gone;
            // nothing is stored then.
            if (!Exists) return;
            if (error is not null)
            {
                // Slot and flag stay as they were and nothing retries from here; an empty tier
                // waits for the next LoadIntrestitial.
                Log.Error(Name(tier) + " failed to load an ad with error : " + error);
                return;
            }
            if (ad is null)
            {
                Log.Error(tier == AdTier.Custom
                    ? "Unexpected error: CustomInterstitialAd load event fired with null ad and null error."
                    : "Unexpected error: " + Name(tier) + " event fired with null ad and null error.");
                return;
            }
            // Custom and High share one wording, so this log line does not tell them apart; Medium
            // gives "MediumInterstitialAd loaded with response : ...".
            string loaded = tier is AdTier.Custom or AdTier.High ? "Interstitial ad" : Name(tier);
            Log.Info(loaded + " loaded with response : " + ad.GetResponseInfo());
            Flag(tier) = true;
            // The slot must be filled before Register, which takes the ad from it and would
            // otherwise return without attaching handlers.
            Slot(tier) = ad;
            Register(tier);
        });
    }

    private void Show(AdTier tier)
    {
        if (Slot(tier) is not { } ad || !ad.CanShowAd())
        {
            Log.Error(Name(tier) + " is not ready yet.");
            return;
        }
        Log.Info("Showing " + Name(tier) + ".");
        // Slot and flag are not touched here but in the opened handler, so an ad that fails to
        // open keeps both.
        ad.Show();
    }

    private void Destroy(AdTier tier)
    {
        if (Slot(tier) is not { } ad) return;
        ad.Destroy();
        Log.Info(tier is AdTier.Medium or AdTier.Low ? "Destroying interstitial ad." : "Destroying " + Name(tier) + ".");
        // The empty slot lets LoadIntrestitial load this tier again. The flag is not changed here;
        // the opened handler clears it separately.
        Slot(tier) = null;
    }

    private void Register(AdTier tier)
    {
        if (Slot(tier) is not { } ad) return;
        string name = Name(tier);
        // The Custom tier writes only its closed line.
        bool quiet = tier == AdTier.Custom;
        ad.FullScreenContentOpened += () =>
        {
            if (!Exists) return;
            // Destroy has to come before LoadIntrestitial, which skips filled slots and would
            // leave this tier without a new ad. The flag is cleared too, or the next show request
            // could stop at this tier while its slot is empty.
            Destroy(tier);
            Flag(tier) = false;
            LoadIntrestitial();
            if (!quiet) Log.Info(name + " full screen content opened.");
        };
        ad.FullScreenContentClosed += () => Log.Info(name + " full screen content closed.");
        // Custom has its opened and closed handlers by now, because its opening must trigger the
        // reload as well; only the logging handlers below are left out.
        if (quiet) return;
        // The amount is logged in micros, millionths of the currency unit, without conversion.
        ad.Paid += value => Log.Info(name + " paid " + AdTiers.Num(value.ValueMicros) + " " + value.CurrencyCode + ".");
        ad.ImpressionRecorded += () => Log.Info(name + " recorded an impression.");
        ad.Clicked += () => Log.Info(name + " was clicked.");
        ad.FullScreenContentFailed += error => Log.Error(name + " failed to open full screen content with error : " + error);
    }

    private string UnitId(AdTier tier) => tier switch
    {
        AdTier.Custom => CustominterstitialID,
        AdTier.High => HighinterstitialID,
        AdTier.Medium => MediuminterstitialID,
        _ => LowinterstitialID,
    };

    /// <summary>
    /// Returns a reference to the field itself, so that Slot(tier) = ad writes it; Flag works the
    /// same way. Low is reached through the default case.
    /// </summary>
    private ref IInterstitialAd? Slot(AdTier tier)
    {
        switch (tier)
        {
            case AdTier.Custom: return ref _interstitialAdCustom;
            case AdTier.High: return ref _interstitialAdHigh;
            case AdTier.Medium: return ref _interstitialAdMedium;
            default: return ref _interstitialAdLow;
        }
    }

    private ref bool Flag(AdTier tier)
    {
        switch (tier)
        {
            case AdTier.Custom: return ref showCustominterstitial;
            case AdTier.High: return ref showHighinterstitial;
            case AdTier.Medium: return ref showMediuminterstitial;
            default: return ref showLowinterstitial;
        }
    }
}
