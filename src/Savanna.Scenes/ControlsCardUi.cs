using Savanna.Game.levelflow;
using Savanna.Runtime;
using Savanna.Runtime.UI;
using static Savanna.Scenes.UiKit;

namespace Savanna.Scenes;

/// <summary>The controls card of a level scene: a modal card over the briefing and the pause panel.</summary>
internal static class ControlsCardUi
{
    /// <summary>Drawing layer of the card: over the level's panels, under the ads.</summary>
    public const int Layer = 10;

    public static ControlsCard Build(GameRuntime runtime, SceneObject canvas, PauseKey keys)
    {
        // Opaque and larger than the briefing card, which it covers on a first start.
        var (panel, card) = Modal(runtime, canvas, "ControlsCard", 660f, 420f);
        panel.Find<Widget>()!.SortOrder = Layer;
        card.Find<Image>()!.Color = Card.WithAlpha(1f);
        // Not on the panel: a behaviour on a hidden object never starts.
        var controls = Node(runtime, canvas, "Controls").Add<ControlsCard>();
        controls.Card = panel;
        controls.Keys = keys;
        Label(runtime, card, "Controls Title", "CONTROLS", 36f, Gold).Place(Top, Top, V(0f, -24f), V(540f, 46f), Top);
        var actions = Label(runtime, card, "Controls Actions", "", 21f, Muted, TextAlign.Left);
        actions.Place(TopLeft, TopLeft, V(56f, -84f), V(300f, 250f), TopLeft);
        actions.Wrap = false;
        controls.Actions = actions;
        var lines = Label(runtime, card, "Controls Lines", "", 21f, Color.White, TextAlign.Left);
        lines.Place(TopLeft, TopLeft, V(356f, -84f), V(280f, 250f), TopLeft);
        lines.Wrap = false;
        controls.Lines = lines;
        var ok = Button(runtime, card, "Controls OK", "GOT IT", primary: true, controls.ButtonGotIt, 28f);
        ok.Place(Bottom, Bottom, V(0f, 24f), V(240f, 62f), Bottom);
        controls.GotIt = ok;
        panel.SetActive(false);
        return controls;
    }
}
