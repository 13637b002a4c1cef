using Savanna.Game.ads;
using Savanna.Game.levelflow;
using Savanna.Game.menus;
using Savanna.Runtime;

namespace Savanna.Game;

/// <summary>
/// The game's few statics (registered managers and singletons) belong to one running game. Beginning a
/// session points them at a fresh runtime and clears what an earlier runtime left behind, so tests that
/// each make their own runtime never see one another's objects.
/// </summary>
public static class GameSession
{
    private static GameRuntime? _runtime;

    /// <summary>The runtime of the running game.</summary>
    public static GameRuntime Runtime => _runtime ?? throw new InvalidOperationException("no game session has begun");

    /// <summary>True once a session has begun.</summary>
    public static bool IsRunning => _runtime is not null;

    /// <summary>Makes <paramref name="runtime"/> the running game and resets every game static.</summary>
    public static void Begin(GameRuntime runtime)
    {
        _runtime = runtime;
        ResetStatics();
        player.PlayerControls.AddTo(runtime.Input.Bindings);
    }

    private static void ResetStatics()
    {
        // Each subsystem's statics are cleared here, in one place.
        GAmeManager.GameInstance = null;
        MenuStatics.Reset();
        AdController.ResetInstance();
        AdFlowState.Reset();
        AdServiceStarter.Reset();
        player.AS_SniperKit.Reset();
        actioncam.AS_ActionCamera.ResetStatics();
    }
}
