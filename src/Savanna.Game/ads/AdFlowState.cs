namespace Savanna.Game.ads;

/// <summary>The reward callback: an operation without arguments or result.</summary>
public delegate void RewardReceived();

/// <summary>The small shared state of the ad flow, one record for the whole run.</summary>
public static class AdFlowState
{
    private static readonly GameStatic<bool> FullScreenAdWanted = new(false);
    private static readonly GameStatic<RewardReceived?> RewardSubscribers = new(null);

    /// <summary>When true, the ad-loading overlay asks for an interstitial once its bar is full.</summary>
    public static bool showFullScreenAd
    {
        get => FullScreenAdWanted.Value;
        set => FullScreenAdWanted.Value = value;
    }

    /// <summary>Subscribers to the next earned reward, run in order of subscription.</summary>
    public static RewardReceived? _rewardReceived
    {
        get => RewardSubscribers.Value;
        set => RewardSubscribers.Value = value;
    }
}
