using Savanna.Desktop.Services;
using Savanna.Runtime;
using Savanna.Runtime.Services;
using Savanna.Scenes.Ads;

namespace Savanna.Desktop;

/// <summary>The desktop's platform services: web pages, ads, analytics and reachability.</summary>
internal static class DesktopServices
{
    /// <summary>Plugs in the web-page opener, the house ad network, the analytics file in <paramref name="dataDir"/> and the interface probe.</summary>
    public static void Install(GameRuntime runtime, string dataDir)
    {
        runtime.Services.WebPages = new DesktopWebPages();
        runtime.Services.Ads = new HouseAdNetwork(runtime);
        runtime.Services.Analytics = new FileAnalytics(Path.Combine(dataDir, FileAnalytics.FileName));
        runtime.Services.Reachability = new InterfaceReachability();
        runtime.Services.ProgressMeantForDisk = true;
        runtime.Services.Calendar = new SystemCalendar();
    }
}
