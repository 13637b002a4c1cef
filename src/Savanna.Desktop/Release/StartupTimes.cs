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

    /// <summary>Menu frames the warm-up may take at most before the switch goes ahead anyway.</summary>
    private const int MaxMenuFrames = 6000;

    /// <summary>Frames the switch may take before the timing gives up (a load is applied within one).</summary>
    private const int MaxSwitchFrames = 10;

    /// <summary>What one start took, in milliseconds, and when the menu was on screen (Unix time, ms).</summary>
    public readonly record struct Figures(double StartToMenu, double MenuToLevel, double LongestLevelFrame, long MenuShownUnixMs)
    {
        /// <summary>The figures as <c>bench/startup.sh</c> reads them: name=value pairs, milliseconds.</summary>
        public override string ToString() => string.Format(CultureInfo.InvariantCulture,
            "start-up times: start-to-menu-ms={0:F0} menu-to-level-ms={1:F0} longest-level-frame-ms={2:F1} menu-shown-unix-ms={3}",
            StartToMenu, MenuToLevel, LongestLevelFrame, MenuShownUnixMs);
    }

    /// <summary>Times the start, prints the figures' line and returns the exit code.</summary>
    public static int Run(DesktopHost host, GameRuntime runtime, int mode)
    {
        var figures = Measure(host, runtime, mode, out string? problem);
        if (figures is null)
        {
            Console.Error.WriteLine("Savanna: " + problem);
            return 1;
        }
        Console.WriteLine(figures.Value.ToString());
        return 0;
    }

    /// <summary>
    /// Times the start of <paramref name="runtime"/>'s game in <paramref name="host"/>'s window, then a
    /// level of <paramref name="mode"/>; null, with the <paramref name="problem"/>, when the game never got there.
    /// </summary>
    public static Figures? Measure(DesktopHost host, GameRuntime runtime, int mode, out string? problem)
    {
        problem = null;
        // The process's own start, so the runtime's start-up and the JIT before Main count too.
        var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
        long started = Stopwatch.GetTimestamp() - (long)(sinceStart.TotalSeconds * Stopwatch.Frequency);
        host.Open();
        runtime.Scenes.LoadNow(SceneCatalog.MenuScene);
        host.Step();
        long menuShown = Stopwatch.GetTimestamp();
        long unixMs = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // A player meets the start screen's timed splash before the menu, by when the warm-up is done; the
        // menu waits for it here too (the warm-up never draws during a level, so a level met early pays it all).
        for (int i = 0; (i < MenuFrames || LevelWarmup.Busy) && i < MaxMenuFrames && !host.ShouldStop; i++) host.Step();

        long switched = Stopwatch.GetTimestamp();
        runtime.Scenes.Load(SceneCatalog.LevelScene(mode));
        // The load is applied at the end of the frame that asks for it; the level draws from the next.
        for (int i = 0; i < MaxSwitchFrames && !host.ShouldStop && runtime.Scenes.Active?.BuildIndex != SceneCatalog.LevelScene(mode); i++) host.Step();
        if (runtime.Scenes.Active?.BuildIndex != SceneCatalog.LevelScene(mode))
        {
            problem = "the menu did not switch to the level";
            return null;
        }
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
            problem = host.ShouldStop ? "the window closed while the level was timed" : "the level did not stay open while it was timed";
            return null;
        }
        return new Figures(Ms(started, menuShown), Ms(switched, levelShown), longest, unixMs);
    }

    private static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;
}
