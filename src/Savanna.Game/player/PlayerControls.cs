using Savanna.Runtime.Input;

namespace Savanna.Game.player;

/// <summary>
/// The player's named inputs beside the kit's standard ones ("Mouse X", "Mouse Y", "Horizontal",
/// "Vertical", "Jump", "Fire1", "Fire2"), with the desktop's default bindings: together they are the
/// controls of a level, keyboard and mouse beside the gamepad. The input controllers read only these
/// names, so changing a binding in the table changes the control.
/// </summary>
public static class PlayerControls
{
    /// <summary>
    /// Adds the player's inputs to a table with their default bindings. A name the table has already keeps
    /// its bindings, so a session begun again on the same runtime keeps what the player changed.
    /// </summary>
    public static void AddTo(InputBindings table)
    {
        if (!table.Contains(Zoom))
        {
            table.AddAxis(Zoom, false, InputBinding.Axis(DeviceAxis.Wheel), InputBinding.Pad(PadButton.RightShoulder), InputBinding.Pad(PadButton.LeftShoulder, -1f));
        }
        Button(table, HoldBreath, InputBinding.Key(KeyCode.LeftShift), InputBinding.Pad(PadButton.LeftStick));
        Button(table, Reload, InputBinding.Key(KeyCode.R), InputBinding.Pad(PadButton.West));
        Button(table, NextGun, InputBinding.Key(KeyCode.Q), InputBinding.Pad(PadButton.North));
        Button(table, ZeroLower, InputBinding.Key(KeyCode.Z), InputBinding.Pad(PadButton.DpadDown));
        Button(table, ZeroHigher, InputBinding.Key(KeyCode.X), InputBinding.Pad(PadButton.DpadUp));
        Button(table, ZeroLeft, InputBinding.Key(KeyCode.C), InputBinding.Pad(PadButton.DpadLeft));
        Button(table, ZeroRight, InputBinding.Key(KeyCode.V), InputBinding.Pad(PadButton.DpadRight));
        Button(table, Pause, InputBinding.Key(KeyCode.Escape), InputBinding.Pad(PadButton.Start));
    }

    private static void Button(InputBindings table, string name, params InputBinding[] defaults)
    {
        if (!table.Contains(name)) table.AddButton(name, defaults);
    }

    /// <summary>Zoom level steps while scoped, positive in: a wheel notch or a shoulder press is one level.</summary>
    public const string Zoom = "Zoom";

    /// <summary>Held: holds the breath (steadies the scope) and boosts.</summary>
    public const string HoldBreath = "Hold Breath";

    public const string Reload = "Reload";

    /// <summary>The next of the guns the player owns.</summary>
    public const string NextGun = "Next Gun";

    /// <summary>Zeroing: one thousandth lower.</summary>
    public const string ZeroLower = "Zero Lower";

    /// <summary>Zeroing: one thousandth higher.</summary>
    public const string ZeroHigher = "Zero Higher";

    /// <summary>Zeroing: one thousandth to the left.</summary>
    public const string ZeroLeft = "Zero Left";

    /// <summary>Zeroing: one thousandth to the right.</summary>
    public const string ZeroRight = "Zero Right";

    /// <summary>Pauses a running level and resumes a paused one.</summary>
    public const string Pause = "Pause";
}
