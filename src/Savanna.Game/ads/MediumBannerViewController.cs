/*
 * Supplies what sets the medium rectangle apart from the top banner: its fields, size, position,
 * log wording and what happens after a load. Loading, showing, hiding and destroying run in
 * TieredBannerController, which reaches this class's fields through UnitId, View and Flag.
 * AdController starts the Custom load and forwards the panels' requests to ShowMediumBanner and
 * HideMediumRectBanner.
 */
using Savanna.Runtime.Services;

namespace Savanna.Game.ads;

/// <summary>
/// The medium rectangle at the bottom left. A tier that loads stays hidden until a panel asks for it;
/// then the best loaded tier is shown and the other tiers' views are destroyed.
/// </summary>
public sealed class MediumBannerViewController : TieredBannerController
{
    public string CustomMercBannerID = "";
    public string HighMercBannerID = "";
    public string MediumMercBannerID = "";
    public string LowMercBannerID = "";

    private IBannerView? _customMercBannerView;
    private IBannerView? _highMercBannerView;
    private IBannerView? _mediumMercBannerView;
    private IBannerView? _lowMercBannerView;

    /// <summary>
    /// ShowMediumBanner picks its winner by these flags through FirstFlagged, not by looking at the
    /// views.
    /// </summary>
    public bool showCustomMerc;
    public bool showHighMerc;
    public bool showMediumMerc;
    public bool showLowMerc;

    /// <summary>
    /// AdController calls this for the first load and again from its refresh when a lower tier's
    /// view is held.
    /// </summary>
    public void LoadMercCustomBannerAd() => Load(AdTier.Custom);

    public void LoadHighMercBannerAd() => Load(AdTier.High);

    public void LoadMediumMercBannerAd() => Load(AdTier.Medium);

    public void LoadLowMercBannerAd() => Load(AdTier.Low);

    public void ShowCustomMercBannerAd() => Show(AdTier.Custom);

    public void ShowHighMercBannerAd() => Show(AdTier.High);

    public void ShowMediumMercBannerAd() => Show(AdTier.Medium);

    public void ShowLowMercBannerAd() => Show(AdTier.Low);

    public void HideCUstomMercBannerAd() => Hide(AdTier.Custom);

    public void HideHighMercBannerAd() => Hide(AdTier.High);

    public void HideMediumMercBannerAd() => Hide(AdTier.Medium);

    public void HideLowMercBannerAd() => Hide(AdTier.Low);

    public void DestroyCustomMercBanner() => Destroy(AdTier.Custom);

    public void DestroyHighMercBanner() => Destroy(AdTier.High);

    public void DestroyMediumMercBanner() => Destroy(AdTier.Medium);

    public void DestroyLowMercBanner() => Destroy(AdTier.Low);

    public void ListenToCustomMercBannerAdEvents() => Listen(AdTier.Custom);

    public void ListenToHighMercBannerAdEvents() => Listen(AdTier.High);

    public void ListenToMediumMercBannerAdEvents() => Listen(AdTier.Medium);

    public void ListenToLowMercBannerAdEvents() => Listen(AdTier.Low);

    /// <summary>The first flagged tier wins: the other tiers' views are destroyed and its view is shown. Nothing when no tier is flagged.</summary>
    public void ShowMediumBanner()
    {
        // Without a flagged tier it returns before the loop, so no view is destroyed.
        if (FirstFlagged() is not AdTier winner) return;
        foreach (var tier in AdTiers.All)
        {
            // With Medium and Low flagged, Medium wins; Custom, High and Low are destroyed, and
            // only then is Medium shown.
            if (tier != winner) Destroy(tier);
        }
        Show(winner);
    }

    /// <summary>Hides every view there is, Custom to Low.</summary>
    public void HideMediumRectBanner() => HideAll();

    /// <summary>
    /// The top banner calls Show at this point. Hiding matters because a refresh can finish loading
    /// while no panel wants the rectangle.
    /// </summary>
    private protected override void Loaded(AdTier tier) => Hide(tier);

    /// <summary>
    /// A fixed size, so unlike the top banner it does not depend on the canvas width.
    /// </summary>
    private protected override AdSize ViewSize() => AdSize.MediumRectangle;

    private protected override AdPosition ViewPosition => AdPosition.BottomLeft;

    private protected override string ViewName(AdTier tier) => tier.Word() + " Merc Banner view";

    /// <summary>
    /// The Custom line lacks "Merc" and reads exactly like the top banner's, as does the Custom
    /// showing line below; the log alone does not tell the two formats apart there.
    /// </summary>
    private protected override string LoadingLine(AdTier tier) => tier == AdTier.Custom ? "Loading Custom Banner ad." : "Loading " + tier.Word() + " Merc Banner ad.";

    private protected override string ShowingLine(AdTier tier) => tier == AdTier.Custom ? "Showing Custom Banner view." : "Showing " + tier.Word() + " Merc Banner view.";

    /// <summary>
    /// Medium swaps the word order: "Hiding Merc Medium Banner view." against "Hiding Low Merc
    /// Banner view." Take care when searching the log.
    /// </summary>
    private protected override string HidingLine(AdTier tier) => tier == AdTier.Medium ? "Hiding Merc Medium Banner view." : "Hiding " + tier.Word() + " Merc Banner view.";

    /// <summary>
    /// The fields are passed in tier order, Custom to Low, here and in the two members below;
    /// swapping two would tie a tier to another tier's id, view or flag.
    /// </summary>
    private protected override string UnitId(AdTier tier) => Slot(tier, ref CustomMercBannerID, ref HighMercBannerID, ref MediumMercBannerID, ref LowMercBannerID);

    /// <summary>
    /// Returned by reference, so the base class can replace or clear the view in this class's
    /// private field.
    /// </summary>
    private protected override ref IBannerView? View(AdTier tier) => ref Slot(tier, ref _customMercBannerView, ref _highMercBannerView, ref _mediumMercBannerView, ref _lowMercBannerView);

    private protected override ref bool Flag(AdTier tier) => ref Slot(tier, ref showCustomMerc, ref showHighMerc, ref showMediumMerc, ref showLowMerc);
}
