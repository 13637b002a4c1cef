namespace Savanna.Runtime.Services;

/// <summary>
/// The ad network client with mediation: initialisation, banner views, and interstitial and rewarded
/// ads with their events. Events and completion callbacks are raised on the main thread, inside a
/// frame step, and never from within the call that caused them, so a handler that loads again cannot
/// recurse into the network.
/// </summary>
public interface IAdNetwork
{
    /// <summary>Ask for every ad event on the main thread. Our networks raise them there whatever this says.</summary>
    bool RaiseAdEventsOnMainThread { get; set; }

    /// <summary>While a full-screen ad is on screen the game's time and sounds stand still (where the platform offers it).</summary>
    bool PauseAppWhileFullScreen { get; set; }

    /// <summary>The request configuration, test devices included.</summary>
    AdRequestConfiguration RequestConfiguration { get; set; }

    /// <summary>The user agreed to personalised ads; the mediation adapters are told.</summary>
    bool ConsentGranted { get; set; }

    /// <summary>Starts the client; the callback receives every mediation adapter's status.</summary>
    void Initialize(Action<InitializationStatus> onComplete);

    /// <summary>A banner view for an ad unit, of a size and at a place on the screen; empty until it loads.</summary>
    IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position);

    /// <summary>Loads an interstitial; the callback receives the ad, or an error, or (a fault of the network) neither.</summary>
    void LoadInterstitial(string adUnitId, AdRequest request, Action<IInterstitialAd?, AdError?> onLoaded);

    /// <summary>Loads a rewarded ad; the callback receives the ad, or an error, or (a fault of the network) neither.</summary>
    void LoadRewarded(string adUnitId, AdRequest request, Action<IRewardedAd?, AdError?> onLoaded);

    /// <summary>The anchored adaptive banner size for a width in interface units, in the current screen orientation.</summary>
    AdSize AnchoredAdaptiveBannerSize(float width);
}

/// <summary>The request configuration: the devices that get test ads.</summary>
public sealed record AdRequestConfiguration(IReadOnlyList<string> TestDeviceIds)
{
    /// <summary>The entry that stands for any simulator or emulator.</summary>
    public const string Simulator = "SIMULATOR";

    public static readonly AdRequestConfiguration Default = new(Array.Empty<string>());
}

/// <summary>The network's default request: no keywords, no extras. The game sends nothing else.</summary>
public sealed class AdRequest
{
}

/// <summary>The readiness of one mediation adapter after initialisation.</summary>
public enum AdapterState
{
    NotReady,
    Ready,
}

/// <summary>One adapter's status: its state, what it says, and how long it took to start.</summary>
public readonly record struct AdapterStatus(AdapterState State, string Description, int LatencyMillis);

/// <summary>What initialisation reports: adapter class name to status.</summary>
public sealed class InitializationStatus
{
    public InitializationStatus(IReadOnlyDictionary<string, AdapterStatus> adapters) => AdapterStatusMap = adapters;

    public IReadOnlyDictionary<string, AdapterStatus> AdapterStatusMap { get; }
}

/// <summary>A size in interface units (the 1280 × 720 reference layout).</summary>
public readonly record struct AdSize(float Width, float Height)
{
    /// <summary>The medium rectangle, 300 × 250.</summary>
    public static readonly AdSize MediumRectangle = new(300f, 250f);
}

/// <summary>Where a banner view sits on the screen.</summary>
public enum AdPosition
{
    Top,
    Bottom,
    TopLeft,
    TopRight,
    BottomLeft,
    BottomRight,
    Center,
}

/// <summary>A failure reported by the network: a code, a message and the domain that raised it.</summary>
public sealed record AdError(int Code, string Message, string Domain)
{
    /// <summary>The error's text, as the log writes it.</summary>
    public override string ToString() => $"Code: {Code}, Message: {Message}, Domain: {Domain}";
}

/// <summary>Which network and ad unit served an ad, and which tier of the unit's waterfall it was.</summary>
public sealed record ResponseInfo(string ResponseId, string AdUnitId, string AdapterClassName, string Tier)
{
    public override string ToString() => $"{{ ResponseId: {ResponseId}, AdUnit: {AdUnitId}, Adapter: {AdapterClassName}, Tier: {Tier} }}";
}

/// <summary>What an impression earned: a value in millionths of the currency unit, and the currency's code.</summary>
public readonly record struct AdValue(long ValueMicros, string CurrencyCode);

/// <summary>The reward a rewarded ad grants: an amount of a kind.</summary>
public readonly record struct Reward(double Amount, string Type);

/// <summary>The events every ad object raises.</summary>
public interface IAdEvents
{
    event Action<AdValue>? Paid;
    event Action? ImpressionRecorded;
    event Action? Clicked;
    event Action? FullScreenContentOpened;
    event Action? FullScreenContentClosed;

    /// <summary>Which network and unit served the loaded ad; null before a load.</summary>
    ResponseInfo? GetResponseInfo();

    /// <summary>Releases the ad at the network; it raises nothing afterwards (a full-screen ad on screen stays until closed).</summary>
    void Destroy();
}

/// <summary>A banner view: loads ads into itself and shows them at its place.</summary>
public interface IBannerView : IAdEvents
{
    event Action? Loaded;
    event Action<AdError>? LoadFailed;

    string AdUnitId { get; }
    AdSize Size { get; }
    AdPosition Position { get; }

    /// <summary>True while the view is not hidden (it draws only once it holds an ad).</summary>
    bool IsVisible { get; }

    /// <summary>Loads an ad into the view; a newer request replaces one still on its way.</summary>
    void LoadAd(AdRequest request);

    void Show();

    void Hide();
}

/// <summary>A full-screen ad.</summary>
public interface IFullScreenAd : IAdEvents
{
    event Action<AdError>? FullScreenContentFailed;

    /// <summary>True when a show would put the ad on screen now.</summary>
    bool CanShowAd();
}

public interface IInterstitialAd : IFullScreenAd
{
    void Show();
}

public interface IRewardedAd : IFullScreenAd
{
    /// <summary>Shows the ad; <paramref name="onReward"/> runs once the player has earned the reward.</summary>
    void Show(Action<Reward> onReward);
}

/// <summary>The do-nothing network: initialisation reports no adapter, so nothing is ever loaded.</summary>
public sealed class NoAdNetwork : IAdNetwork
{
    public bool RaiseAdEventsOnMainThread { get; set; }

    public bool PauseAppWhileFullScreen { get; set; }

    public AdRequestConfiguration RequestConfiguration { get; set; } = AdRequestConfiguration.Default;

    public bool ConsentGranted { get; set; }

    public void Initialize(Action<InitializationStatus> onComplete)
    {
    }

    public IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position) => new EmptyBannerView(adUnitId, size, position);

    public void LoadInterstitial(string adUnitId, AdRequest request, Action<IInterstitialAd?, AdError?> onLoaded)
    {
    }

    public void LoadRewarded(string adUnitId, AdRequest request, Action<IRewardedAd?, AdError?> onLoaded)
    {
    }

    public AdSize AnchoredAdaptiveBannerSize(float width) => new(width, 50f);

    private sealed class EmptyBannerView(string adUnitId, AdSize size, AdPosition position) : IBannerView
    {
#pragma warning disable CS0067 // an empty view never raises its events
        public event Action? Loaded;
        public event Action<AdError>? LoadFailed;
        public event Action<AdValue>? Paid;
        public event Action? ImpressionRecorded;
        public event Action? Clicked;
        public event Action? FullScreenContentOpened;
        public event Action? FullScreenContentClosed;
#pragma warning restore CS0067

        public string AdUnitId => adUnitId;
        public AdSize Size => size;
        public AdPosition Position => position;
        public bool IsVisible { get; private set; } = true;

        public void LoadAd(AdRequest request)
        {
        }

        public void Show() => IsVisible = true;

        public void Hide() => IsVisible = false;

        public ResponseInfo? GetResponseInfo() => null;

        public void Destroy()
        {
        }
    }
}

public sealed partial class PlatformServices
{
    /// <summary>The ad network client; the do-nothing network unless the host plugs one in.</summary>
    public IAdNetwork Ads { get; set; } = new NoAdNetwork();
}
