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
                    Runtime.Services.Ads.ConsentGranted = true;
                    Runtime.Services.Analytics.CollectionEnabled = true;
                    Log.Info("Adapter: " + className + " is initialized.");
                    break;
            }
        }
    }
}
