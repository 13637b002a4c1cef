using Savanna.Runtime;
using Savanna.Runtime.Input;

namespace Savanna.Desktop.Input;

/// <summary>
/// The desktop habit for the cursor: while a scene played with mouse look runs (the scene or its player
/// declares it through <see cref="InputKit.MouseLook"/>), the cursor is locked and hidden; it is released
/// whenever a panel wants the pointer, and when the player presses Escape, until they click into the game
/// again. If the game itself sets the cursor during a scene, the game is in charge until the next scene.
/// </summary>
internal sealed class CursorPolicy
{
    private readonly GameRuntime _runtime;
    private bool _wantedPanel;

    public CursorPolicy(GameRuntime runtime)
    {
        _runtime = runtime;
        runtime.Scenes.Loaded += _ => ReleasedByPlayer = false;
    }

    /// <summary>The player let go of the cursor with Escape.</summary>
    public bool ReleasedByPlayer { get; private set; }

    /// <summary>The game set the cursor itself in this scene; the policy keeps out of it.</summary>
    public bool GameInCharge => _runtime.Input.CursorSetByGame;

    /// <summary>Call once a frame after the runtime's update, so this frame's panels count.</summary>
    public void Update(bool windowFocused)
    {
        var input = _runtime.Input;
        if (input.CursorSetByGame) return;

        var ui = _runtime.Ui;
        bool panel = ui.WantsPointer;
        // A panel that comes or goes hands the mouse back: closing the pause panel gives aiming back at once.
        if (panel != _wantedPanel) ReleasedByPlayer = false;
        _wantedPanel = panel;

        // An Escape that opened a panel (the pause) is the panel's, not a release of the mouse.
        if (input.CursorLocked && !panel && input.GetKeyDown(KeyCode.Escape)) ReleasedByPlayer = true;
        else if (!input.CursorLocked && ReleasedByPlayer && !panel && input.GetMouseButtonDown(MouseButton.Left)
                 && ui.ControlAt(ui.PointerToCanvas(input.MousePosition)) is null)
        {
            ReleasedByPlayer = false;
        }

        bool lockNow = input.MouseLook && !panel && !ReleasedByPlayer && windowFocused;
        if (input.CursorLocked != lockNow || input.CursorVisible == lockNow) input.HoldCursorForLook(lockNow);
    }
}
