using Savanna.Runtime.Services;

namespace Savanna.Game.ads;

/// <summary>
/// The single entry point for advertisements and analytics, for the whole run. It owns one controller
/// per format, forwards show and hide requests to them, and once a minute of game time while the
/// machine is online sends a banner or medium rectangle that fell to its two lowest units back to its
/// best unit.
/// </summary>
public class AdController : SingletonManager<AdController>
{
    public BannerViewController? bannerView;
    public MediumBannerViewController? MediumbannerView;
    public InterstitialAdController? InterstitialAdController;
    public RewardedAdController? rewardedAdController;

    /// <summary>Seconds of game time since the last banner refresh.</summary>
    public float timer;

    /// <summary>Seconds between banner refreshes.</summary>
    public float interval = 60f;

    /// <summary>Set by the level's next button so the menu opens on its level panel; the menu clears it.</summary>
    public bool nextBtn;

    protected override void Frame()
    {
        var reach = Runtime.Services.Reachability.Current;
        if (reach is not (InternetReachability.ViaCarrierDataNetwork or InternetReachability.ViaLocalAreaNetwork)) return;
        if (timer >= interval)
        {
            timer = 0f;
            CallEvent();
        }
        else
        {
            timer += Clock.Delta;
        }
    }

    /// <summary>Starts loading every format: the banner's and the medium rectangle's best unit, then the interstitials and the rewarded ads.</summary>
    public void LoadAds()
    {
        if (Live(bannerView)) bannerView!.LoadCustomBannerAd();
        if (Live(MediumbannerView)) MediumbannerView!.LoadMercCustomBannerAd();
        if (Live(InterstitialAdController)) InterstitialAdController!.LoadIntrestitial();
        if (Live(rewardedAdController)) rewardedAdController!.LoadRewardedVideo();
    }

    public void LoadIntestitialAd()
    {
        if (Live(InterstitialAdController)) InterstitialAdController!.LoadIntrestitial();
    }

    public void LoadRewardedAd()
    {
        if (Live(rewardedAdController)) rewardedAdController!.LoadRewardedVideo();
    }

    public void ShowSmallBanner()
    {
        if (Live(bannerView)) bannerView!.ShowSmallBanner();
    }

    public void HideSmallBanner()
    {
        if (Live(bannerView)) bannerView!.HideSmallBanner();
    }

    /// <summary>Shows the medium rectangle's best loaded tier.</summary>
    public void showMediumBanner()
    {
        if (Live(MediumbannerView)) MediumbannerView!.ShowMediumBanner();
    }

    /// <summary>Hides the medium rectangle, if its controller still exists.</summary>
    public void HideMediumBanner()
    {
        if (Live(MediumbannerView)) MediumbannerView!.HideMediumRectBanner();
    }

    /// <summary>Shows an interstitial if one is loaded.</summary>
    public void ShowIntestitialAd()
    {
        if (Live(InterstitialAdController)) InterstitialAdController!.ShowIntrestitial();
    }

    /// <summary>Shows a rewarded ad if one is loaded (else loads); a granted reward runs <see cref="AdFlowState._rewardReceived"/>.</summary>
    public void ShowRewardedAd()
    {
        if (Live(rewardedAdController)) rewardedAdController!.ShowRewardedAd();
    }

    /// <summary>True when a rewarded ad is loaded and a show request would play it.</summary>
    public bool RewardedAdReady => Live(rewardedAdController) && rewardedAdController!.IsReady;

    /// <summary>
    /// The banner refresh: a banner holding a Medium or Low view loses both and starts again at its
    /// best unit (a High view is left alone); a medium rectangle holding one loads its best unit again,
    /// keeping its lower views.
    /// </summary>
    public void CallEvent()
    {
        if (Live(bannerView) && bannerView!.HoldsLowerTierView)
        {
            bannerView.DestroyLowBanner();
            bannerView.DestroyMediumBanner();
            bannerView.LoadCustomBannerAd();
        }
        if (Live(MediumbannerView) && MediumbannerView!.HoldsLowerTierView) MediumbannerView.LoadMercCustomBannerAd();
    }

    /// <summary>Logs an analytics event without parameters; a failure is written to the log, never thrown.</summary>
    public void LogAnalyticsEvent(string msg)
    {
        try
        {
            Runtime.Services.Analytics.LogEvent(msg);
        }
        catch (Exception ex)
        {
            Log.Info(ex.Message);
        }
    }
}
