using Savanna.Runtime;
using Savanna.Runtime.UI;
using static Savanna.Scenes.UiKit;

namespace Savanna.Scenes;

/// <summary>
/// The start scene for now: the game's title on a dark screen, then the menu after a moment. The
/// privacy consent and the splash pictures replace it.
/// </summary>
public static class StartScene
{
    /// <summary>Real seconds the title stays before the menu loads.</summary>
    public const float TitleSeconds = 1.5f;

    public static void Build(GameRuntime runtime)
    {
        var canvas = SkyCanvas(runtime, new Color(0.05f, 0.05f, 0.06f), new Color(0.30f, 0.18f, 0.09f));
        Label(runtime, canvas, "Title", "SAVANNA", 96f, Gold).Place(Centre, Centre, V(0f, 40f), V(900f, 110f));
        Label(runtime, canvas, "Subtitle", "A hunting game", 28f, Muted).Place(Centre, Centre, V(0f, -40f), V(900f, 40f));
        var timer = canvas.Add<StartSceneTimer>();
        timer.Seconds = TitleSeconds;
    }
}

/// <summary>Loads the menu after the title has been shown, in real time, whatever the time scale.</summary>
public sealed class StartSceneTimer : Behaviour
{
    public float Seconds = StartScene.TitleSeconds;

    protected override void Started() => StartRoutine(nameof(ShowTitle));

    public IEnumerator<Wait> ShowTitle()
    {
        yield return Wait.RealSeconds(Seconds);
        Runtime.Scenes.Load(SceneCatalog.MenuScene);
    }
}
