namespace Savanna.Runtime.Services;

/// <summary>The kinds of ad a unit serves.</summary>
public enum AdFormat
{
    Banner,
    Interstitial,
    Rewarded,
}

/// <summary>How a network answers one load: an ad (with its response information), an error, or, as a fault, neither.</summary>
public readonly record struct AdFill(ResponseInfo? Response, AdError? Error, float LatencySeconds)
{
    public static AdFill Served(ResponseInfo response, float latency) => new(response, null, latency);

    public static AdFill Failed(AdError error, float latency) => new(null, error, latency);

    /// <summary>The fault of a load that completes with neither an ad nor an error.</summary>
    public static AdFill Nothing(float latency) => new(null, null, latency);
}

/// <summary>
/// What our ad networks share: events queued on the runtime's real-time clock and delivered in step 1
/// of a later frame (never inside the call that caused them), banner views and full-screen ads with
/// their state, impressions, and holding the game's time and sounds while a full-screen ad is on screen.
/// A derived network decides how each load is answered and how its ads are drawn.
/// </summary>
public abstract class AdNetworkBase : IAdNetwork, IRuntimeSystem
{
    private struct Pending
    {
        public double Due;
        public long Seq;
        public Action Run;
    }

    private readonly List<Pending> _queue = new();
    private readonly List<NetworkBannerView> _views = new();
    private long _nextSeq;
    private int _responses;
    private bool _holding;
    private float _heldTimeScale;
    private bool _heldAudioPaused;

    protected AdNetworkBase(GameRuntime runtime)
    {
        Runtime = runtime;
        runtime.AddSystem(this, SystemOrder.Services);
    }

    protected GameRuntime Runtime { get; }

    public bool RaiseAdEventsOnMainThread { get; set; }

    public bool PauseAppWhileFullScreen { get; set; }

    public AdRequestConfiguration RequestConfiguration { get; set; } = AdRequestConfiguration.Default;

    public bool ConsentGranted { get; set; }

    /// <summary>Real seconds before initialisation reports.</summary>
    public float InitializationLatency { get; set; } = 0.25f;

    /// <summary>The full-screen ad on screen now, or null.</summary>
    public NetworkFullScreenAd? OnScreen { get; private set; }

    /// <summary>Loads asked for so far (banner views and full-screen ads).</summary>
    public long LoadRequests { get; private set; }

    /// <summary>Events and callbacks delivered so far.</summary>
    public long EventsDelivered { get; private set; }

    /// <summary>The most events delivered in any one frame.</summary>
    public int MostEventsInAFrame { get; private set; }

    /// <summary>Events waiting for their time.</summary>
    public int PendingEvents => _queue.Count;

    /// <summary>Banner views created and not yet destroyed.</summary>
    public int LiveBannerViews => _views.Count;

    /// <summary>The live banner views, in creation order.</summary>
    public IReadOnlyList<NetworkBannerView> BannerViews => _views;

    // ---- what a network decides ----

    /// <summary>The adapters initialisation reports.</summary>
    protected abstract IReadOnlyDictionary<string, AdapterStatus> Adapters();

    /// <summary>How a load of this unit is answered.</summary>
    protected abstract AdFill Fill(string adUnitId, AdFormat format);

    /// <summary>Called whenever a view's ad, visibility or existence changed, for drawing it.</summary>
    protected virtual void BannerChanged(NetworkBannerView view) { }

    /// <summary>Called when a full-screen ad goes on screen and when it leaves it, for drawing it.</summary>
    protected virtual void FullScreenChanged(NetworkFullScreenAd ad) { }

    /// <summary>What an impression of an ad from this unit pays.</summary>
    protected virtual AdValue ValueOf(ResponseInfo response) => new(0, "USD");

    /// <summary>What a rewarded ad grants.</summary>
    protected virtual Reward RewardOf(ResponseInfo response) => new(1, "Reward");

    /// <summary>Whether the network would put this ad on screen now, beside the ad's own state.</summary>
    protected virtual bool Showable(NetworkFullScreenAd ad) => true;

    /// <summary>Once per frame, after the events: animate what is on screen.</summary>
    protected virtual void Tick(float realDelta) { }

    // ---- the client ----

    public void Initialize(Action<InitializationStatus> onComplete)
    {
        var status = new InitializationStatus(Adapters());
        Post(() => onComplete(status), InitializationLatency);
    }

    public IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position)
    {
        var view = new NetworkBannerView(this, adUnitId, size, position);
        _views.Add(view);
        BannerChanged(view);
        return view;
    }

    public void LoadInterstitial(string adUnitId, AdRequest request, Action<IInterstitialAd?, AdError?> onLoaded)
        => LoadFullScreen(adUnitId, AdFormat.Interstitial, r => new NetworkInterstitialAd(this, r), onLoaded);

    public void LoadRewarded(string adUnitId, AdRequest request, Action<IRewardedAd?, AdError?> onLoaded)
        => LoadFullScreen(adUnitId, AdFormat.Rewarded, r => new NetworkRewardedAd(this, r), onLoaded);

    private void LoadFullScreen<T>(string adUnitId, AdFormat format, Func<ResponseInfo, T> make, Action<T?, AdError?> onLoaded)
        where T : class
    {
        LoadRequests++;
        var fill = Fill(adUnitId, format);
        Post(() =>
        {
            if (fill.Error is { } error) onLoaded(null, error);
            else if (fill.Response is { } response) onLoaded(make(response), null);
            else onLoaded(null, null);
        }, fill.LatencySeconds);
    }

    public virtual AdSize AnchoredAdaptiveBannerSize(float width)
    {
        bool landscape = Runtime.Screen.Width >= Runtime.Screen.Height;
        float height = landscape ? Math.Clamp(width / 20f, 32f, 56f) : Math.Clamp(width * 0.15f, 50f, 90f);
        return new AdSize(width, MathF.Round(height));
    }

    /// <summary>A fresh response identifier.</summary>
    protected string NextResponseId() => "R" + (++_responses).ToString("D6", System.Globalization.CultureInfo.InvariantCulture);

    // ---- events ----

    /// <summary>Runs an action in step 1 of a frame once <paramref name="delaySeconds"/> of real time have passed, never sooner than the next frame.</summary>
    protected internal void Post(Action action, float delaySeconds)
    {
        if (!float.IsFinite(delaySeconds) || delaySeconds < 0f) delaySeconds = 0f;
        _queue.Add(new Pending { Due = Runtime.Clock.RealTimeExact + delaySeconds, Seq = _nextSeq++, Run = action });
    }

    void IRuntimeSystem.BeginFrame()
    {
        int delivered = 0;
        if (_queue.Count > 0)
        {
            double now = Runtime.Clock.RealTimeExact;
            long limit = _nextSeq;
            while (true)
            {
                int best = -1;
                for (int i = 0; i < _queue.Count; i++)
                {
                    var p = _queue[i];
                    if (p.Seq >= limit || p.Due > now) continue;
                    if (best < 0 || p.Due < _queue[best].Due || (p.Due == _queue[best].Due && p.Seq < _queue[best].Seq)) best = i;
                }
                if (best < 0) break;
                var run = _queue[best].Run;
                _queue.RemoveAt(best);
                delivered++;
                try
                {
                    run();
                }
                catch (Exception ex)
                {
                    Runtime.Log.Error($"an ad event handler failed: {ex.GetType().Name}: {ex.Message}");
                }
            }
        }
        EventsDelivered += delivered;
        if (delivered > MostEventsInAFrame) MostEventsInAFrame = delivered;
        Tick(Runtime.Clock.UnscaledDelta);
    }

    void IRuntimeSystem.EndFrame()
    {
        // A visible view that holds an ad has been drawn this frame: that is its impression.
        for (int i = 0; i < _views.Count; i++)
        {
            var v = _views[i];
            if (v.IsVisible && v.Response is not null && !v.Impressed) v.RecordImpression();
        }
        if (_holding) Hold();
    }

    // ---- full-screen presentation ----

    internal void BeginFullScreen(NetworkFullScreenAd ad)
    {
        OnScreen = ad;
        Runtime.Gui.Covered = true;
        if (PauseAppWhileFullScreen && !_holding)
        {
            _holding = true;
            _heldTimeScale = Runtime.Clock.TimeScale;
            _heldAudioPaused = Runtime.Audio.Paused;
            Hold();
        }
        FullScreenChanged(ad);
    }

    internal void EndFullScreen(NetworkFullScreenAd ad)
    {
        if (OnScreen != ad) return;
        OnScreen = null;
        Runtime.Gui.Covered = false;
        if (_holding)
        {
            Hold();
            _holding = false;
            Runtime.Clock.TimeScale = _heldTimeScale;
            Runtime.Audio.Paused = _heldAudioPaused;
        }
        FullScreenChanged(ad);
    }

    /// <summary>
    /// Keeps time and sound stopped under the ad. What the game sets meanwhile is what it gets back
    /// when the ad closes (a resume pressed underneath, the action camera easing time back).
    /// </summary>
    private void Hold()
    {
        var clock = Runtime.Clock;
        if (clock.TimeScale != 0f)
        {
            _heldTimeScale = clock.TimeScale;
            clock.TimeScale = 0f;
        }
        var audio = Runtime.Audio;
        if (!audio.Paused)
        {
            _heldAudioPaused = false;
            audio.Paused = true;
        }
    }

    internal void Forget(NetworkBannerView view) => _views.Remove(view);

    internal void LoadInto(NetworkBannerView view, long token)
    {
        LoadRequests++;
        var fill = Fill(view.AdUnitId, AdFormat.Banner);
        Post(() =>
        {
            if (view.IsDestroyed || view.LoadToken != token) return;
            if (fill.Error is { } error)
            {
                view.RaiseLoadFailed(error);
            }
            else if (fill.Response is { } response)
            {
                view.Fill(response);
                BannerChanged(view);
                view.RaiseLoaded();
            }
            // A banner load with neither an ad nor an error tells the view nothing.
        }, fill.LatencySeconds);
    }

    internal void Changed(NetworkBannerView view) => BannerChanged(view);

    internal AdValue Value(ResponseInfo r) => ValueOf(r);

    internal bool MayShow(NetworkFullScreenAd ad) => Showable(ad);

    internal Reward RewardFor(ResponseInfo r) => RewardOf(r);
}

/// <summary>A banner view of one of our networks.</summary>
public sealed class NetworkBannerView : IBannerView
{
    private readonly AdNetworkBase _network;

    internal NetworkBannerView(AdNetworkBase network, string adUnitId, AdSize size, AdPosition position)
    {
        _network = network;
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
    }

    public event Action? Loaded;
    public event Action<AdError>? LoadFailed;
    public event Action<AdValue>? Paid;
    public event Action? ImpressionRecorded;
    public event Action? Clicked;
    public event Action? FullScreenContentOpened;
    public event Action? FullScreenContentClosed;

    public string AdUnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }
    public bool IsVisible { get; private set; } = true;
    public bool IsDestroyed { get; private set; }

    /// <summary>The ad the view holds, or null before its first load.</summary>
    public ResponseInfo? Response { get; private set; }

    /// <summary>The view's ad has been seen.</summary>
    public bool Impressed { get; private set; }

    /// <summary>Whatever the network draws for this view (its widgets); the network's own business.</summary>
    public object? Drawing { get; set; }

    internal long LoadToken { get; private set; }

    public void LoadAd(AdRequest request)
    {
        if (IsDestroyed) return;
        _network.LoadInto(this, ++LoadToken);
    }

    public void Show()
    {
        if (IsDestroyed || IsVisible) return;
        IsVisible = true;
        _network.Changed(this);
    }

    public void Hide()
    {
        if (IsDestroyed || !IsVisible) return;
        IsVisible = false;
        _network.Changed(this);
    }

    public ResponseInfo? GetResponseInfo() => Response;

    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        IsVisible = false;
        _network.Forget(this);
        _network.Changed(this);
    }

    /// <summary>The player clicked the ad.</summary>
    public void Click()
    {
        if (IsDestroyed || Response is null) return;
        _network.Post(() => Raise(Clicked), 0f);
    }

    /// <summary>The view's ad opened content over the whole screen (after a click), and when it closes again.</summary>
    public void ReportFullScreen(bool opened)
    {
        if (IsDestroyed) return;
        _network.Post(() => Raise(opened ? FullScreenContentOpened : FullScreenContentClosed), 0f);
    }

    internal void Fill(ResponseInfo response)
    {
        Response = response;
        Impressed = false;
    }

    internal void RaiseLoaded() => Loaded?.Invoke();

    internal void RaiseLoadFailed(AdError error) => LoadFailed?.Invoke(error);

    internal void RecordImpression()
    {
        Impressed = true;
        var value = _network.Value(Response!);
        _network.Post(() => Raise(ImpressionRecorded), 0f);
        _network.Post(() =>
        {
            if (!IsDestroyed) Paid?.Invoke(value);
        }, 0f);
    }

    private void Raise(Action? e)
    {
        if (!IsDestroyed) e?.Invoke();
    }
}

/// <summary>
/// A full-screen ad of one of our networks. Destroying it while it is on screen releases it, but the
/// player still sees it until they close it, and its on-screen events (closed among them) still come.
/// </summary>
public abstract class NetworkFullScreenAd : IFullScreenAd
{
    private protected readonly AdNetworkBase Network;

    private protected NetworkFullScreenAd(AdNetworkBase network, ResponseInfo response)
    {
        Network = network;
        Response = response;
    }

    public event Action<AdValue>? Paid;
    public event Action? ImpressionRecorded;
    public event Action? Clicked;
    public event Action? FullScreenContentOpened;
    public event Action? FullScreenContentClosed;
    public event Action<AdError>? FullScreenContentFailed;

    public ResponseInfo Response { get; }

    public bool IsDestroyed { get; private set; }

    /// <summary>On screen now.</summary>
    public bool IsShowing { get; private set; }

    /// <summary>Times the ad went on screen.</summary>
    public int TimesShown { get; private set; }

    /// <summary>Whatever the network draws for this ad while it is on screen.</summary>
    public object? Drawing { get; set; }

    public ResponseInfo? GetResponseInfo() => Response;

    public abstract bool CanShowAd();

    public void Destroy() => IsDestroyed = true;

    /// <summary>The player clicked the ad.</summary>
    public void Click()
    {
        if (!IsShowing) return;
        Network.Post(() => Clicked?.Invoke(), 0f);
    }

    /// <summary>The player closed the ad.</summary>
    public void Close()
    {
        if (!IsShowing) return;
        IsShowing = false;
        Closing();
        Network.EndFullScreen(this);
        Network.Post(() => FullScreenContentClosed?.Invoke(), 0f);
    }

    /// <summary>Just before the ad leaves the screen.</summary>
    private protected virtual void Closing() { }

    private protected void Present()
    {
        if (IsDestroyed || IsShowing || !CanShowAd() || Network.OnScreen is not null)
        {
            var error = new AdError(1, Network.OnScreen is not null ? "Another full-screen ad is on screen." : "The ad is not ready to be shown.", "savanna.ads");
            Network.Post(() => FullScreenContentFailed?.Invoke(error), 0f);
            return;
        }
        IsShowing = true;
        TimesShown++;
        Network.BeginFullScreen(this);
        var value = Network.Value(Response);
        Network.Post(() => FullScreenContentOpened?.Invoke(), 0f);
        Network.Post(() => ImpressionRecorded?.Invoke(), 0f);
        Network.Post(() => Paid?.Invoke(value), 0f);
    }
}

public sealed class NetworkInterstitialAd : NetworkFullScreenAd, IInterstitialAd
{
    internal NetworkInterstitialAd(AdNetworkBase network, ResponseInfo response) : base(network, response)
    {
    }

    /// <summary>Shows once: an interstitial that has been on screen is used up.</summary>
    public override bool CanShowAd() => !IsDestroyed && TimesShown == 0 && Network.MayShow(this);

    public void Show() => Present();
}

/// <summary>
/// A rewarded ad: shown until its reward is earned. One closed before that can be shown again, so a
/// player who changed their mind is not left without a rewarded ad for the rest of the run.
/// </summary>
public sealed class NetworkRewardedAd : NetworkFullScreenAd, IRewardedAd
{
    private Action<Reward>? _onReward;

    internal NetworkRewardedAd(AdNetworkBase network, ResponseInfo response) : base(network, response)
    {
    }

    /// <summary>The reward has been granted.</summary>
    public bool Rewarded { get; private set; }

    public override bool CanShowAd() => !IsDestroyed && !Rewarded && !IsShowing && Network.MayShow(this);

    public void Show(Action<Reward> onReward)
    {
        _onReward = onReward;
        Present();
    }

    /// <summary>The player has watched the ad through: the reward is granted, once.</summary>
    public void GrantReward()
    {
        if (!IsShowing || Rewarded) return;
        Rewarded = true;
        var reward = Network.RewardFor(Response);
        var callback = _onReward;
        Network.Post(() => callback?.Invoke(reward), 0f);
    }

    private protected override void Closing()
    {
        if (!Rewarded) _onReward = null;
    }
}
