using Savanna.Game.ads;

namespace Savanna.Game.menus;

/// <summary>What the menus ask of the ad coordinator.</summary>
public interface IMenuAds
{
    void ShowIntestitialAd();

    void ShowRewardedAd();

    /// <summary>True when a rewarded ad is loaded and a show would play it.</summary>
    bool RewardedAdReady { get; }

    void LogAnalyticsEvent(string msg);
}

/// <summary>
/// The menus' way to the ad coordinator: the live coordinator of the run by default (nothing happens
/// while there is none); tests put a recorder in its place.
/// </summary>
public static class MenuAds
{
    private static readonly GameStatic<IMenuAds> Route = new(new ToCoordinator());

    public static IMenuAds Calls
    {
        get => Route.Value;
        set => Route.Value = value;
    }

    private sealed class ToCoordinator : IMenuAds
    {
        public void ShowIntestitialAd() => AdController.Instance?.ShowIntestitialAd();

        public void ShowRewardedAd() => AdController.Instance?.ShowRewardedAd();

        public bool RewardedAdReady => AdController.Instance?.RewardedAdReady ?? false;

        public void LogAnalyticsEvent(string msg) => AdController.Instance?.LogAnalyticsEvent(msg);
    }
}
