using System.Numerics;
using System.Text;
using Savanna.Game;
using Savanna.Runtime;
using Savanna.Runtime.Rendering;
using Savanna.Runtime.UI;

namespace Savanna.Scenes;

/// <summary>
/// The game's widget style and the few builders the scenes use: dark translucent rounded cards, gold
/// titles, big amber buttons for the main choice and dark ones for the others. Positions are in the
/// 1280 × 720 reference layout, y up.
/// </summary>
internal static class UiKit
{
    public static readonly Color Card = new(0.05f, 0.06f, 0.07f, 0.86f);
    public static readonly Color HudCard = new(0.04f, 0.05f, 0.06f, 0.62f);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.45f);
    public static readonly Color Gold = new(1f, 0.80f, 0.38f);
    public static readonly Color Muted = new(0.78f, 0.75f, 0.68f);
    public static readonly Color Danger = new(0.96f, 0.44f, 0.32f);
    public static readonly Color Ink = new(0.12f, 0.08f, 0.03f);

    public static Vector2 V(float x, float y) => new(x, y);

    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);

    /// <summary>An object on the interface layer.</summary>
    public static SceneObject Node(GameRuntime runtime, SceneObject? parent, string name)
    {
        var obj = runtime.CreateObject(name, parent);
        obj.Layer = Layers.Interface;
        return obj;
    }

    /// <summary>
    /// A screen of widgets over an empty sky: sets the sky's colours (the fog matching the horizon), adds
    /// a camera tilted up at the sky so its gradient shows behind the widgets, and returns the canvas.
    /// </summary>
    public static SceneObject SkyCanvas(GameRuntime runtime, Color skyTop, Color skyHorizon)
    {
        var environment = runtime.Rendering.Environment;
        environment.SkyTop = skyTop;
        environment.SkyHorizon = skyHorizon;
        environment.FogColor = skyHorizon;
        var backdrop = runtime.CreateObject("Backdrop Camera");
        backdrop.Rotation = Rotations.Euler(-12f, 0f, 0f);
        backdrop.Add<Camera>();
        return Node(runtime, null, "Canvas");
    }

    /// <summary>An invisible rectangle that holds other widgets and lets the pointer through.</summary>
    public static Widget Group(GameRuntime runtime, SceneObject parent, string name)
    {
        var w = Node(runtime, parent, name).Add<Widget>();
        w.BlocksPointer = false;
        return w;
    }

    /// <summary>A coloured, rounded rectangle.</summary>
    public static Image Panel(GameRuntime runtime, SceneObject parent, string name, Color colour, float radius = 18f)
    {
        var image = Node(runtime, parent, name).Add<Image>();
        image.Color = colour;
        image.CornerRadius = radius;
        return image;
    }

    /// <summary>A full-screen dim layer with a centred card on it; the layer is the panel that is shown and hidden.</summary>
    public static (SceneObject Panel, SceneObject Card) Modal(GameRuntime runtime, SceneObject parent, string name, float width, float height)
    {
        var dim = Panel(runtime, parent, name, Dim, 0f);
        dim.Stretch();
        dim.Modal = true;
        var card = Panel(runtime, dim.Owner, name + " Card", Card, 22f);
        card.Place(Centre, Centre, Vector2.Zero, V(width, height));
        return (dim.Owner, card.Owner);
    }

    public static Text Label(GameRuntime runtime, SceneObject parent, string name, string content, float size, Color colour, TextAlign align = TextAlign.Center)
    {
        var text = Node(runtime, parent, name).Add<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = colour;
        text.Align = align;
        return text;
    }

    /// <summary>A button with its label; <paramref name="primary"/> gives the bright main-choice style.</summary>
    public static Button Button(GameRuntime runtime, SceneObject parent, string name, string label, bool primary, Action onClick, float fontSize = 28f)
    {
        var button = Node(runtime, parent, name).Add<Button>();
        if (primary)
        {
            button.Color = new Color(0.93f, 0.60f, 0.16f, 1f);
            button.HoverColor = new Color(1f, 0.70f, 0.27f, 1f);
            button.PressedColor = new Color(0.76f, 0.47f, 0.11f, 1f);
        }
        else
        {
            button.Color = new Color(0.20f, 0.21f, 0.23f, 0.96f);
            button.HoverColor = new Color(0.30f, 0.31f, 0.34f, 0.98f);
            button.PressedColor = new Color(0.13f, 0.14f, 0.15f, 1f);
        }
        button.CornerRadius = 14f;
        button.OnClick(onClick);
        var text = Label(runtime, button.Owner, name + " Label", label, fontSize, primary ? Ink : Color.White);
        text.Shadow = !primary;
        text.Stretch();
        return button;
    }

    /// <summary>Breaks a text into lines of at most <paramref name="width"/> characters, at spaces.</summary>
    public static string Wrap(string text, int width)
    {
        var sb = new StringBuilder(text.Length + 8);
        int line = 0;
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (line > 0 && line + 1 + word.Length > width)
            {
                sb.Append('\n');
                line = 0;
            }
            else if (line > 0)
            {
                sb.Append(' ');
                line++;
            }
            sb.Append(word);
            line += word.Length;
        }
        return sb.ToString();
    }
}
