/*
 * Turns the command line into one run of the program and its exit code. Requests that need no
 * game, such as usage, version, icon or render bench, return before the data folder is resolved.
 * Otherwise the log comes first, because the stores and the runtime are handed it, and the host
 * then runs the chosen scene or the start-up timing. Rejected options and unknown scenes give 2.
 */
using Raylib_cs;
using Savanna.Desktop.Audio;
using Savanna.Desktop.Release;
using Savanna.Runtime;
using Savanna.Runtime.Storage;
using Savanna.Scenes;
using Savanna.Scenes.TestScenes;

namespace Savanna.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        DesktopOptions options;
        try
        {
            options = DesktopOptions.Parse(args);
        }
        catch (OptionsException ex)
        {
            Console.Error.WriteLine("Savanna: " + ex.Message);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine(GameVersion.Line);
            return 0;
        }
        if (options.WriteIcon is string iconPath) return WindowIcon.Write(iconPath) ? 0 : 1;
        // The pattern matches only a non-null result, so no problem means falling through.
        if (StartChecks.Problem(options, DisplayCheck.Problem) is var (code, message))
        {
            Console.Error.WriteLine("Savanna: " + message);
            return code;
        }
        if (options.Bench) return RenderBench.Run(options);

        string dataDir = DataFolder.Resolve(options.DataDir);
        var log = new GameLog(capacity: 0);
        // Disposed after the host and the sound, as usings unwind in reverse, so lines logged
        // while those close can still reach the file.
        using var logFile = LogFile.Attach(log, DataFolder.LogFile(dataDir));
        var store = KeyValueStore.Open(DataFolder.ProgressFile(dataDir), log);
        var settings = KeyValueStore.Open(DataFolder.SettingsFile(dataDir), log);
        // The sounds, pictures and models, made once for the whole run.
        var assets = new GameAssets();
        // Not awaited: levels are built in the background while start-up goes on.
        LevelWarmup.Start(assets);
        var runtime = GameScenes.CreateGame(assets, new RuntimeOptions { Seed = options.Seed, Log = log, Store = store, Settings = settings });
        DesktopServices.Install(runtime, dataDir);
        int scene = options.Scene;
        if (options.TestScene is string name)
        {
            // Registration must precede the IsRegistered check below, which the test scene's index
            // also has to pass.
            TestScenes.Register(runtime, assets);
            scene = TestScenes.IndexOf(name);
            if (scene < 0)
            {
                Console.Error.WriteLine($"Savanna: there is no test scene '{name}' (try: test, bench)");
                return 2;
            }
        }
        if (!runtime.Scenes.IsRegistered(scene))
        {
            Console.Error.WriteLine($"Savanna: there is no scene with build index {scene}");
            return 2;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        using var sound = RaylibAudio.Install(runtime);
        using var host = new DesktopHost(runtime, options);
        try
        {
            // Timing loads the menu and then mode 0's level itself, so the scene chosen above is
            // checked but not run.
            if (options.TimeStart) return StartupTimes.Run(host, runtime, mode: 0);
            return host.Run(scene);
        }
        catch (InvalidOperationException ex)
        {
            Console.Error.WriteLine("Savanna: " + ex.Message);
            return 1;
        }
    }
}
