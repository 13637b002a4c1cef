using System.Diagnostics;
using System.Globalization;
using Savanna.Game;
using Savanna.Runtime;

namespace Savanna.Desktop.Release;

/// <summary>
/// Times the two waits a player sees, in a real window and on the game's own start-up path: from the
/// process's start to the menu's first frame on screen, and from the menu's switch to a level (what
/// its play button does once the loading bar is full) to the level's first frame on screen, then the
/// longest of the level's next frames. Prints one line of figures and quits; the figures are only
/// printed, never compared, so a slow machine fails nothing. <c>bench/startup.sh</c> runs it against
/// each way of starting the game, side by side.
/// </summary>
internal static class StartupTimes
{
    /// <summary>Level frames after the first whose longest is reported.</summary>
    public const int SettleFrames = 60;

    /// <summary>Menu frames drawn before the switch, so the level's figure holds no menu start-up.</summary>
    private const int MenuFrames = 30;

    /// <summary>Times the start of <paramref name="runtime"/>'s game in <paramref name="host"/>'s window, then a level of <paramref name="mode"/>.</summary>
    public static int Run(DesktopHost host, GameRuntime runtime, int mode)
    {
        // The process's own start, so the runtime's start-up and the JIT before Main count too.
        var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
        long started = Stopwatch.GetTimestamp() - (long)(sinceStart.TotalSeconds * Stopwatch.Frequency);
        host.Open();
        runtime.Scenes.LoadNow(SceneCatalog.MenuScene);
        host.Step();
        long menuShown = Stopwatch.GetTimestamp();
        long unixMs = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        for (int i = 0; i < MenuFrames && !host.ShouldStop; i++) host.Step();

        long switched = Stopwatch.GetTimestamp();
        runtime.Scenes.Load(SceneCatalog.LevelScene(mode));
        // The load is applied at the end of the frame that asks for it; the level draws from the next.
        while (!host.ShouldStop && runtime.Scenes.Active?.BuildIndex != SceneCatalog.LevelScene(mode)) host.Step();
        host.Step();
        long levelShown = Stopwatch.GetTimestamp();
        double longest = 0;
        for (int i = 0; i < SettleFrames && !host.ShouldStop; i++)
        {
            long t = Stopwatch.GetTimestamp();
            host.Step();
            longest = Math.Max(longest, Ms(t, Stopwatch.GetTimestamp()));
        }
        if (runtime.Scenes.Active?.BuildIndex != SceneCatalog.LevelScene(mode))
        {
            Console.Error.WriteLine("Savanna: the level did not stay open while it was timed");
            return 1;
        }
        Console.WriteLine(Line(Ms(started, menuShown), Ms(switched, levelShown), longest, unixMs));
        return 0;
    }

    /// <summary>The figures as <c>bench/startup.sh</c> reads them: name=value pairs, milliseconds.</summary>
    public static string Line(double startToMenu, double menuToLevel, double longestLevelFrame, long menuShownUnixMs) =>
        string.Format(CultureInfo.InvariantCulture,
            "start-up times: start-to-menu-ms={0:F0} menu-to-level-ms={1:F0} longest-level-frame-ms={2:F1} menu-shown-unix-ms={3}",
            startToMenu, menuToLevel, longestLevelFrame, menuShownUnixMs);

    private static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;
}
