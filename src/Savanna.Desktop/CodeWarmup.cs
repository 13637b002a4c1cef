using System.Reflection;
using System.Runtime.CompilerServices;
using Savanna.Game;
using Savanna.Runtime;
using Savanna.Runtime.Rendering;
using Savanna.Scenes;

namespace Savanna.Desktop;

/// <summary>
/// Readies the game's code ahead of its first use, on a background thread from start-up on: compiles
/// every method of the game's assemblies, then builds a level in a runtime of its own, runs its first
/// frames and makes its draw list, and lets it go. The first level a player opens would otherwise spend
/// half a second in the switch compiling its builders and making its animals' models and pictures.
/// </summary>
/// <remarks>
/// The level's runtime is the warm-up's alone; the game's statics belong to the flow that began their
/// session, so the warm-up's task has its own, and the assets are made to be shared by any thread.
/// </remarks>
internal static class CodeWarmup
{
    private static Task? _running;

    /// <summary>The assemblies compiled: the runtime, the behaviours and the scene builders.</summary>
    private static readonly Assembly[] Assemblies =
    {
        typeof(Savanna.Runtime.GameRuntime).Assembly,
        typeof(Savanna.Game.Layers).Assembly,
        typeof(Savanna.Scenes.GameScenes).Assembly,
    };

    /// <summary>Starts the warm-up, once per process; the task ends when the code is compiled and the level built.</summary>
    public static Task Start(GameAssets assets) => _running ??= Task.Run(() =>
    {
        CompileAll();
        BuildALevel(assets);
    });

    /// <summary>A level of the first mode, built, run for a few frames and its scenery merged, in a runtime nobody else sees.</summary>
    private static void BuildALevel(GameAssets assets)
    {
        var runtime = GameScenes.CreateGame(assets, new RuntimeOptions { Seed = 1, Log = new GameLog(0) });
        runtime.Scenes.LoadNow(SceneCatalog.LevelScene(0));
        for (int i = 0; i < 3; i++) runtime.RunFrame(1f / 60f);
        new DrawListBuilder().Build(runtime.Rendering, 1280, 720);
        runtime.Scenes.LoadNow(SceneCatalog.MenuScene);
    }

    /// <summary>Methods compiled by the last run, for the bench.</summary>
    public static int Compiled { get; private set; }

    private static void CompileAll()
    {
        int compiled = 0;
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var assembly in Assemblies)
        {
            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException ex)
            {
                types = ex.Types.Where(t => t is not null).ToArray()!;
            }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
                {
                    if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null) continue;
                    try
                    {
                        RuntimeHelpers.PrepareMethod(method.MethodHandle);
                        compiled++;
                    }
                    catch (Exception ex) when (ex is ArgumentException or NotSupportedException or InvalidOperationException or BadImageFormatException or TypeLoadException)
                    {
                        // Something the compiler cannot take ahead of a call (a method of an open type); it compiles when first called.
                    }
                }
            }
        }
        Compiled = compiled;
    }
}
