using System.Globalization;

namespace Savanna.Runtime.Services;

/// <summary>
/// An ad network for tests, told what to do per ad unit: fail its loads, answer with neither an ad nor
/// an error, serve ads that refuse to show, or answer late. Every other unit serves an ad after
/// <see cref="Latency"/> real seconds. Full-screen ads stay on screen until the test closes them or
/// grants their reward.
/// </summary>
public sealed class ScriptedAdNetwork : AdNetworkBase
{
    private readonly Dictionary<string, string> _failing = new();
    private readonly HashSet<string> _empty = new();
    private readonly HashSet<string> _refusing = new();
    private readonly Dictionary<string, float> _delays = new();
    private readonly Dictionary<string, int> _loads = new();

    public ScriptedAdNetwork(GameRuntime runtime) : base(runtime)
    {
    }

    /// <summary>Real seconds a load takes unless a unit is delayed.</summary>
    public float Latency { get; set; } = 0.1f;

    /// <summary>When set, every load fails with this message.</summary>
    public string? FailEverything { get; set; }

    /// <summary>What initialisation reports; one ready adapter unless changed.</summary>
    public Dictionary<string, AdapterStatus> AdapterMap { get; } = new()
    {
        ["Savanna.Ads.ScriptedAdapter"] = new AdapterStatus(AdapterState.Ready, "Ready", 0),
    };

    /// <summary>Every load of this unit fails with <paramref name="message"/>.</summary>
    public ScriptedAdNetwork Fail(string adUnitId, string message = "No fill.")
    {
        _failing[adUnitId] = message;
        return this;
    }

    /// <summary>Every load of this unit completes with neither an ad nor an error.</summary>
    public ScriptedAdNetwork ReturnNothing(string adUnitId)
    {
        _empty.Add(adUnitId);
        return this;
    }

    /// <summary>Full-screen ads of this unit load, but say they cannot be shown.</summary>
    public ScriptedAdNetwork RefuseToShow(string adUnitId)
    {
        _refusing.Add(adUnitId);
        return this;
    }

    /// <summary>Loads of this unit take <paramref name="seconds"/> of real time.</summary>
    public ScriptedAdNetwork Delay(string adUnitId, float seconds)
    {
        _delays[adUnitId] = seconds;
        return this;
    }

    /// <summary>Lets a unit serve again.</summary>
    public ScriptedAdNetwork Heal(string adUnitId)
    {
        _failing.Remove(adUnitId);
        _empty.Remove(adUnitId);
        _refusing.Remove(adUnitId);
        return this;
    }

    /// <summary>How many loads this unit has been asked for.</summary>
    public int LoadsOf(string adUnitId) => _loads.TryGetValue(adUnitId, out int n) ? n : 0;

    /// <summary>The rewarded ad on screen, or null.</summary>
    public NetworkRewardedAd? RewardedOnScreen => OnScreen as NetworkRewardedAd;

    protected override IReadOnlyDictionary<string, AdapterStatus> Adapters() => new Dictionary<string, AdapterStatus>(AdapterMap);

    protected override AdFill Fill(string adUnitId, AdFormat format)
    {
        _loads[adUnitId] = LoadsOf(adUnitId) + 1;
        float latency = _delays.TryGetValue(adUnitId, out float d) ? d : Latency;
        if (FailEverything is { } all) return AdFill.Failed(new AdError(2, all, "scripted"), latency);
        if (_failing.TryGetValue(adUnitId, out var message)) return AdFill.Failed(new AdError(3, message, "scripted"), latency);
        if (_empty.Contains(adUnitId)) return AdFill.Nothing(latency);
        return AdFill.Served(new ResponseInfo(NextResponseId(), adUnitId, "ScriptedAdapter", format.ToString().ToLower(CultureInfo.InvariantCulture)), latency);
    }

    protected override bool Showable(NetworkFullScreenAd ad) => !_refusing.Contains(ad.Response.AdUnitId);

    protected override AdValue ValueOf(ResponseInfo response) => new(1000, "USD");

    protected override Reward RewardOf(ResponseInfo response) => new(10, "coins");
}
