namespace Savanna.Runtime;

/// <summary>
/// A host's share of the frame: what it shows of the game. <see cref="GameRuntime.RunFrame"/> calls it at
/// fixed points, so a window runs the very frame a headless test runs; a headless host has none.
/// </summary>
public interface IFramePresenter
{
    /// <summary>After step 6: this frame's game state is settled (the desktop's cursor follows the panels here).</summary>
    void Updated() { }

    /// <summary>Step 7, before the GUI pass: draws the world and the widgets.</summary>
    void DrawScene() { }

    /// <summary>Step 7, after the GUI pass: draws its records on top and shows the picture.</summary>
    void Present() { }
}
