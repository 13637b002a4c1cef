using Savanna.Runtime;
using Savanna.Runtime.Services;
using Savanna.Scenes.Ads;

namespace Savanna.Desktop;

/// <summary>The desktop's platform services for ads, analytics and reachability.</summary>
internal static class DesktopServices
{
    /// <summary>Plugs in the house ad network, the analytics file in <paramref name="dataDir"/> and the interface probe.</summary>
    public static void InstallAds(GameRuntime runtime, string dataDir)
    {
        runtime.Services.Ads = new HouseAdNetwork(runtime);
        runtime.Services.Analytics = new FileAnalytics(Path.Combine(dataDir, FileAnalytics.FileName));
        runtime.Services.Reachability = new InterfaceReachability();
    }
}
