using Savanna.Runtime;

namespace Savanna.Game.ads;

/// <summary>
/// The single entry point for advertisements. For now it only answers the calls the level makes and
/// keeps the next-level flag; loading and showing ads come with the ad subsystem.
/// </summary>
public class AdController : Behaviour
{
    private static AdController? _instance;

    /// <summary>The live coordinator of the run, or null while none exists.</summary>
    public static AdController? Instance => Live(_instance) ? _instance : null;

    /// <summary>Set by the level's next button so the menu opens on its level panel; the menu clears it.</summary>
    public bool nextBtn;

    protected override void Created()
    {
        if (!Live(_instance)) _instance = this;
    }

    /// <summary>Shows an interstitial if one is loaded.</summary>
    public void ShowIntestitialAd()
    {
    }

    /// <summary>Shows a rewarded ad if one is loaded; a granted reward runs <see cref="AdFlowState._rewardReceived"/>.</summary>
    public void ShowRewardedAd()
    {
    }

    /// <summary>True when a rewarded ad is loaded and a show request would play it.</summary>
    public bool RewardedAdReady => false;

    /// <summary>Shows the medium rectangle.</summary>
    public void showMediumBanner()
    {
    }

    /// <summary>Hides the medium rectangle.</summary>
    public void HideMediumBanner()
    {
    }

    /// <summary>Logs an analytics event without parameters; a failure is logged, never thrown.</summary>
    public void LogAnalyticsEvent(string msg)
    {
    }

    /// <summary>Forgets the registered coordinator; a fresh game session starts without one.</summary>
    internal static void ResetInstance() => _instance = null;
}
