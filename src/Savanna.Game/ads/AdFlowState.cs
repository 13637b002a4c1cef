namespace Savanna.Game.ads;

/// <summary>The reward callback: an operation without arguments or result.</summary>
public delegate void RewardReceived();

/// <summary>The small shared state of the ad flow, one record for the whole run.</summary>
public static class AdFlowState
{
    /// <summary>When true, the ad-loading overlay asks for an interstitial once its bar is full.</summary>
    public static bool showFullScreenAd;

    /// <summary>Subscribers to the next earned reward, run in order of subscription.</summary>
    public static RewardReceived? _rewardReceived;

    internal static void Reset()
    {
        showFullScreenAd = false;
        _rewardReceived = null;
    }
}
