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
            banner.CustomBannerID = HouseAdNetwork.UnitId("banner", AdTier.Custom);
            banner.HighBannerID = HouseAdNetwork.UnitId("banner", AdTier.High);
            banner.MediumBannerID = HouseAdNetwork.UnitId("banner", AdTier.Medium);
            banner.LowBannerID = HouseAdNetwork.UnitId("banner", AdTier.Low);

            var merc = obj.Add<MediumBannerViewController>();
            merc.CustomMercBannerID = HouseAdNetwork.UnitId("mrec", AdTier.Custom);
            merc.HighMercBannerID = HouseAdNetwork.UnitId("mrec", AdTier.High);
            merc.MediumMercBannerID = HouseAdNetwork.UnitId("mrec", AdTier.Medium);
            merc.LowMercBannerID = HouseAdNetwork.UnitId("mrec", AdTier.Low);

            var interstitial = obj.Add<InterstitialAdController>();
            interstitial.CustominterstitialID = HouseAdNetwork.UnitId("interstitial", AdTier.Custom);
            interstitial.HighinterstitialID = HouseAdNetwork.UnitId("interstitial", AdTier.High);
            interstitial.MediuminterstitialID = HouseAdNetwork.UnitId("interstitial", AdTier.Medium);
            interstitial.LowinterstitialID = HouseAdNetwork.UnitId("interstitial", AdTier.Low);

            var rewarded = obj.Add<RewardedAdController>();
            rewarded.customRewardedAdId = HouseAdNetwork.UnitId("rewarded", AdTier.Custom);
            rewarded.highRewardedAdId = HouseAdNetwork.UnitId("rewarded", AdTier.High);
            rewarded.mediumRewardedAdId = HouseAdNetwork.UnitId("rewarded", AdTier.Medium);
            rewarded.lowRewardedAdId = HouseAdNetwork.UnitId("rewarded", AdTier.Low);

            ads.bannerView = banner;
            ads.MediumbannerView = merc;
            ads.InterstitialAdController = interstitial;
            ads.rewardedAdController = rewarded;

            runtime.CreateObject("AdServiceStarter").Add<AdServiceStarter>();
        }
    }
}
