using Savanna.Game.levelflow;
using Savanna.Runtime;
using Savanna.Runtime.Services;

namespace Savanna.Game.ads;

/// <summary>
/// Starts the ad network client once per run, when its object starts, and loads every format as soon
/// as a mediation adapter reports ready.
/// </summary>
public sealed class AdServiceStarter : Behaviour
{
    private static readonly GameStatic<bool> Initialised = new(false);

    /// <summary>The devices that get test ads: the simulator entry twice and one hardware device.</summary>
    public static readonly string[] TestDeviceIds =
    {
        AdRequestConfiguration.Simulator,
        AdRequestConfiguration.Simulator,
        "6A2F90C3D41E4B7F8C05A9D3E1B27F64",
    };

    /// <summary>True once an adapter of the ad network has reported ready.</summary>
    public static bool IsInitialized => Initialised.Value;

    protected override void Started()
    {
        var ads = Runtime.Services.Ads;
        ads.RaiseAdEventsOnMainThread = true;
        if (Initialised.Value) return;
        ads.PauseAppWhileFullScreen = true;
        ads.RequestConfiguration = new AdRequestConfiguration(TestDeviceIds);
        Log.Info("Initializing the ad network client.");
        ads.Initialize(Initialized);
    }

    private void Initialized(InitializationStatus status)
    {
        foreach (var (className, adapter) in status.AdapterStatusMap)
        {
            switch (adapter.State)
            {
                case AdapterState.NotReady:
                    Log.Info("Adapter: " + className + " not ready.");
                    break;
                case AdapterState.Ready:
                    Initialised.Value = true;
                    AdController.Instance.LoadAds();
                    ApplyConsent(Runtime);
                    Log.Info("Adapter: " + className + " is initialized.");
                    break;
            }
        }
    }

    /// <summary>
    /// Tells the ad network that the player consents and switches analytics on, once the ad client is
    /// ready and only if the player has agreed to the privacy terms; until then neither happens. The
    /// agree button calls it again, so a consent given after the client started still counts.
    /// </summary>
    public static void ApplyConsent(GameRuntime runtime)
    {
        if (!Initialised.Value || runtime.Store.GetInt(_PlayerPref.ConsentKey) != 1) return;
        runtime.Services.Ads.ConsentGranted = true;
        runtime.Services.Analytics.CollectionEnabled = true;
    }
}
