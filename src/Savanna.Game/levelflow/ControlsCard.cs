using System.Text;
using Savanna.Game.player;
using Savanna.Runtime;
using Savanna.Runtime.Input;
using Savanna.Runtime.UI;

namespace Savanna.Game.levelflow;

/// <summary>
/// A short card of the controls that matter in play (fire, scope, zoom, breath, reload, zeroing, pause),
/// written from the binding table as it stands, so a changed binding shows. It comes up by itself over the
/// first level's briefing until the player has dismissed it once, and the pause panel's button brings it
/// back. While it is up the pause key rests: Escape closes the card and does not resume the game from under it.
/// </summary>
public class ControlsCard : Behaviour
{
    /// <summary>Store key: 1 once the player has dismissed the card.</summary>
    public const string SeenKey = "ControlsCardSeen";

    /// <summary>The card's panel, shown and hidden.</summary>
    public SceneObject? Card;

    /// <summary>The text that lists the inputs, one a line.</summary>
    public Text? Lines;

    /// <summary>The text that names what each line's input does; may be null, and the lines then name it themselves.</summary>
    public Text? Actions;

    /// <summary>The pause key, rested while the card is up.</summary>
    public PauseKey? Keys;

    /// <summary>The level whose briefing shows the card on a first start (0-based).</summary>
    public int FirstLevel;

    /// <summary>Whether the card comes up by itself on a first start; showcases of the level turn it off.</summary>
    public bool ShowOnFirstStart = true;

    /// <summary>The card's button that dismisses it; selected when it shows, so Enter or Space closes it.</summary>
    public Button? GotIt;

    protected override void Started()
    {
        Card?.SetActive(false);
        int level = Runtime.Store.GetInt(_PlayerPref.CurrentLevelKey);
        if (ShowOnFirstStart && level == FirstLevel && Runtime.Store.GetInt(SeenKey) == 0) ShowCard();
    }

    /// <summary>Shows the card with the controls as they are bound now.</summary>
    public void ShowCard()
    {
        string all = Describe(Runtime.Input.Bindings);
        if (Actions is null)
        {
            if (Lines is not null) Lines.Content = all;
        }
        else
        {
            var rows = all.Split('\n');
            Actions.Content = string.Join('\n', rows.Select(r => r[..r.IndexOf(Separator, StringComparison.Ordinal)]));
            if (Lines is not null) Lines.Content = string.Join('\n', rows.Select(r => r[(r.IndexOf(Separator, StringComparison.Ordinal) + Separator.Length)..]));
        }
        Card?.SetActive(true);
        if (Keys is not null) Keys.Enabled = false;
        if (GotIt is not null) Runtime.Ui.Select(GotIt);
    }

    /// <summary>Hides the card and remembers that the player has seen it.</summary>
    public void ButtonGotIt()
    {
        Card?.SetActive(false);
        Runtime.Store.SetInt(SeenKey, 1);
    }

    // The pause input closes the card, as it closes the other panels.
    protected override void Frame()
    {
        if (IsShown && Runtime.Input.GetButtonDown(PlayerControls.Pause)) ButtonGotIt();
    }

    // After every frame's pause key has run, so the press that closed the card does not also resume the game.
    protected override void LateFrame()
    {
        if (Keys is not null && !Keys.Enabled && !IsShown) Keys.Enabled = true;
    }

    /// <summary>Whether the card is on screen.</summary>
    public bool IsShown => SceneObject.Live(Card) && Card!.ActiveInHierarchy;

    /// <summary>What stands between a line's action and its input.</summary>
    public const string Separator = ":  ";

    private static readonly (string Action, string[] Inputs)[] Rows =
    {
        ("Fire", new[] { "Fire1" }),
        ("Scope in / out", new[] { "Fire2" }),
        ("Zoom, while scoped", new[] { PlayerControls.Zoom }),
        ("Hold the breath", new[] { PlayerControls.HoldBreath }),
        ("Reload", new[] { PlayerControls.Reload }),
        ("Zeroing: lower / higher", new[] { PlayerControls.ZeroLower, PlayerControls.ZeroHigher }),
        ("Zeroing: left / right", new[] { PlayerControls.ZeroLeft, PlayerControls.ZeroRight }),
        ("Pause", new[] { PlayerControls.Pause }),
    };

    /// <summary>One line per control: what it does, then the keyboard or mouse input bound to it.</summary>
    public static string Describe(InputBindings bindings)
    {
        var sb = new StringBuilder();
        foreach (var (action, inputs) in Rows)
        {
            if (sb.Length > 0) sb.Append('\n');
            sb.Append(action).Append(Separator);
            for (int i = 0; i < inputs.Length; i++)
            {
                if (i > 0) sb.Append(" / ");
                sb.Append(FirstDesktopInput(bindings.Find(inputs[i])));
            }
        }
        return sb.ToString();
    }

    private static string FirstDesktopInput(InputAction? action)
    {
        if (action is null) return "-";
        foreach (var b in action.Bindings)
        {
            string? name = Name(b);
            if (name is not null) return name;
        }
        return "-";
    }

    /// <summary>The player's name for a keyboard or mouse input; null for a pad's.</summary>
    public static string? Name(InputBinding b) => b.Source switch
    {
        InputSource.Key => KeyName((KeyCode)b.Code),
        InputSource.MouseButton => (MouseButton)b.Code switch
        {
            MouseButton.Left => "Left button",
            MouseButton.Right => "Right button",
            _ => "Middle button",
        },
        InputSource.Axis when (DeviceAxis)b.Code == DeviceAxis.Wheel => "Mouse wheel",
        _ => null,
    };

    private static string KeyName(KeyCode key) => key switch
    {
        KeyCode.LeftShift => "Left Shift, held",
        KeyCode.RightShift => "Right Shift, held",
        KeyCode.Escape => "Esc",
        KeyCode.Return => "Enter",
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((int)(key - KeyCode.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => key.ToString(),
    };
}
