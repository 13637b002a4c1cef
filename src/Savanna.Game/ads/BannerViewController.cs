using Savanna.Runtime.Services;

namespace Savanna.Game.ads;

/// <summary>
/// The banner across the top of the screen, at the full width. A tier that loads shows itself at once
/// and stays on screen; the coordinator's one-minute refresh sends a banner that fell to its Medium or
/// Low unit back to Custom.
/// </summary>
public sealed class BannerViewController : TieredBannerController
{
    public string CustomBannerID = "";
    public string HighBannerID = "";
    public string MediumBannerID = "";
    public string LowBannerID = "";

    private IBannerView? _customBannerView;
    private IBannerView? _highBannerView;
    private IBannerView? _mediumBannerView;
    private IBannerView? _lowBannerView;

    public bool showCustomBanner;
    public bool showHighBanner;
    public bool showMediumBanner;
    public bool showLowBanner;

    public void LoadCustomBannerAd() => Load(AdTier.Custom);

    public void LoadHighBannerAd() => Load(AdTier.High);

    public void LoadMediumBannerAd() => Load(AdTier.Medium);

    public void LoadLowBannerAd() => Load(AdTier.Low);

    public void ShowCustomBannerAd() => Show(AdTier.Custom);

    public void ShowHighBannerAd() => Show(AdTier.High);

    public void ShowMediumBannerAd() => Show(AdTier.Medium);

    public void ShowLowBannerAd() => Show(AdTier.Low);

    public void HideCUstomBannerAd() => Hide(AdTier.Custom);

    public void HideHighBannerAd() => Hide(AdTier.High);

    public void HideMediumBannerAd() => Hide(AdTier.Medium);

    public void HideLowBannerAd() => Hide(AdTier.Low);

    public void DestroyCustomBanner() => Destroy(AdTier.Custom);

    public void DestroyHighBanner() => Destroy(AdTier.High);

    public void DestroyMediumBanner() => Destroy(AdTier.Medium);

    public void DestroyLowBanner() => Destroy(AdTier.Low);

    public void ListenToCustomBannerAdEvents() => Listen(AdTier.Custom);

    public void ListenToHighBannerAdEvents() => Listen(AdTier.High);

    public void ListenToMediumBannerAdEvents() => Listen(AdTier.Medium);

    public void ListenToLowBannerAdEvents() => Listen(AdTier.Low);

    /// <summary>Shows the view of the first tier whose flag is set; nothing when none is.</summary>
    public void ShowSmallBanner()
    {
        if (FirstFlagged() is AdTier tier) Show(tier);
    }

    /// <summary>Hides every view there is, Custom to Low.</summary>
    public void HideSmallBanner() => HideAll();

    private protected override void Loaded(AdTier tier) => Show(tier);

    private protected override AdSize ViewSize() => Runtime.Services.Ads.AnchoredAdaptiveBannerSize(Runtime.Ui.CanvasRect.Width);

    private protected override AdPosition ViewPosition => AdPosition.Top;

    private protected override string ViewName(AdTier tier) => tier.Word() + " Banner view";

    // The Low tier writes no loading line.
    private protected override string LoadingLine(AdTier tier) => tier == AdTier.Low ? "" : "Loading " + tier.Word() + " Banner ad.";

    private protected override string ShowingLine(AdTier tier) => "Showing " + tier.Word() + " Banner view.";

    private protected override string HidingLine(AdTier tier) => "Hiding " + tier.Word() + " Banner view.";

    private protected override string UnitId(AdTier tier) => Slot(tier, ref CustomBannerID, ref HighBannerID, ref MediumBannerID, ref LowBannerID);

    private protected override ref IBannerView? View(AdTier tier) => ref Slot(tier, ref _customBannerView, ref _highBannerView, ref _mediumBannerView, ref _lowBannerView);

    private protected override ref bool Flag(AdTier tier) => ref Slot(tier, ref showCustomBanner, ref showHighBanner, ref showMediumBanner, ref showLowBanner);
}
