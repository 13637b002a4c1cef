using Savanna.Runtime;
using Savanna.Runtime.Input;

namespace Savanna.Desktop.Input;

/// <summary>
/// The desktop habit for the cursor: while a level is played it is locked (and hidden) for mouse look;
/// it is released whenever a panel wants the pointer, and when the player presses Escape, until they
/// click into the game again. If the game itself sets the cursor during a scene, the game is in charge
/// until the next scene load.
/// </summary>
internal sealed class CursorPolicy
{
    private readonly GameRuntime _runtime;
    private readonly Func<int, bool> _isPlayScene;
    private int _sceneLoads = -1;
    private int _ownRequests = -1;
    private bool _wantedPanel;

    /// <param name="isPlayScene">Which build indices are played with mouse look.</param>
    public CursorPolicy(GameRuntime runtime, Func<int, bool> isPlayScene)
    {
        _runtime = runtime;
        _isPlayScene = isPlayScene;
    }

    /// <summary>The player let go of the cursor with Escape.</summary>
    public bool ReleasedByPlayer { get; private set; }

    /// <summary>The game set the cursor itself in this scene; the policy keeps out of it.</summary>
    public bool GameInCharge { get; private set; }

    /// <summary>Call once a frame after the runtime's update, so this frame's panels count.</summary>
    public void Update(bool windowFocused)
    {
        var input = _runtime.Input;
        if (_sceneLoads != _runtime.Scenes.LoadCount)
        {
            _sceneLoads = _runtime.Scenes.LoadCount;
            ReleasedByPlayer = false;
            GameInCharge = false;
            _ownRequests = input.CursorRequests;
        }
        if (input.CursorRequests != _ownRequests) GameInCharge = true;
        if (GameInCharge) return;

        var ui = _runtime.Ui;
        bool panel = ui.WantsPointer;
        if (panel && !_wantedPanel) ReleasedByPlayer = false; // a panel that comes and goes hands the mouse back
        _wantedPanel = panel;

        if (input.CursorLocked && input.GetKeyDown(KeyCode.Escape)) ReleasedByPlayer = true;
        else if (!input.CursorLocked && ReleasedByPlayer && !panel && input.GetMouseButtonDown(MouseButton.Left)
                 && ui.ControlAt(ui.PointerToCanvas(input.MousePosition)) is null)
        {
            ReleasedByPlayer = false;
        }

        var scene = _runtime.Scenes.Active;
        bool lockNow = scene is not null && _isPlayScene(scene.BuildIndex) && !panel && !ReleasedByPlayer && windowFocused;
        if (input.CursorLocked != lockNow || input.CursorVisible == lockNow)
        {
            input.CursorLocked = lockNow;
            input.CursorVisible = !lockNow;
        }
        _ownRequests = input.CursorRequests;
    }
}
