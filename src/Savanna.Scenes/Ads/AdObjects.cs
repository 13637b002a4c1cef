using Savanna.Game.ads;
using Savanna.Runtime;

namespace Savanna.Scenes.Ads;

/// <summary>
/// The designer's ad objects for a scene: the coordinator with its four controllers and their sixteen
/// house units, and the starter that brings up the ad network. Every scene carries them, so the game
/// has its ads whichever scene it starts in; the coordinator made first stays for the run and a later
/// scene's copy removes itself, and the network starts once per run.
/// </summary>
public static class AdObjects
{
    public static void AddTo(GameRuntime runtime)
    {
        using (runtime.Building())
        {
            var obj = runtime.CreateObject("AdController");
            var ads = obj.Add<AdController>();

            var banner = obj.Add<BannerViewController>();
            (banner.CustomBannerID, banner.HighBannerID, banner.MediumBannerID, banner.LowBannerID) = Units("banner");

            var merc = obj.Add<MediumBannerViewController>();
            (merc.CustomMercBannerID, merc.HighMercBannerID, merc.MediumMercBannerID, merc.LowMercBannerID) = Units("mrec");

            var interstitial = obj.Add<InterstitialAdController>();
            (interstitial.CustominterstitialID, interstitial.HighinterstitialID, interstitial.MediuminterstitialID, interstitial.LowinterstitialID) = Units("interstitial");

            var rewarded = obj.Add<RewardedAdController>();
            (rewarded.customRewardedAdId, rewarded.highRewardedAdId, rewarded.mediumRewardedAdId, rewarded.lowRewardedAdId) = Units("rewarded");

            ads.bannerView = banner;
            ads.MediumbannerView = merc;
            ads.InterstitialAdController = interstitial;
            ads.rewardedAdController = rewarded;

            runtime.CreateObject("AdServiceStarter").Add<AdServiceStarter>();
        }
    }

    /// <summary>A format's four house units, Custom to Low.</summary>
    private static (string Custom, string High, string Medium, string Low) Units(string format) =>
        (HouseAdNetwork.UnitId(format, AdTier.Custom), HouseAdNetwork.UnitId(format, AdTier.High),
         HouseAdNetwork.UnitId(format, AdTier.Medium), HouseAdNetwork.UnitId(format, AdTier.Low));
}
