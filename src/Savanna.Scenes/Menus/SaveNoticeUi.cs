using Savanna.Game.menus;
using Savanna.Runtime;
using Savanna.Runtime.UI;
using static Savanna.Scenes.UiKit;

namespace Savanna.Scenes.Menus;

/// <summary>The menu's notice that progress can't be saved: a strip under the top bar, over the panels, with its OK.</summary>
internal static class SaveNoticeUi
{
    /// <summary>Drawing layer of the notice: over the menu's panels, under the ads.</summary>
    public const int Layer = 20;

    public static SaveNotice Build(GameRuntime runtime, SceneObject canvas)
    {
        var strip = Panel(runtime, canvas, "SaveNotice", new Color(0.32f, 0.08f, 0.05f, 0.94f), 14f);
        strip.SortOrder = Layer;
        // Under the top bar, over the title picture: the buttons below stay in reach.
        strip.Place(Top, Top, V(0f, -72f), V(900f, 84f), Top);
        var text = Label(runtime, strip.Owner, "SaveNotice Text", SaveNotice.Message, 19f, Color.White, TextAlign.Left);
        text.Place(BottomLeft, BottomLeft, V(22f, 10f), V(720f, 64f), BottomLeft);
        // Not on the strip: a behaviour on a hidden object never starts.
        var notice = Node(runtime, canvas, "SaveNoticeKeeper").Add<SaveNotice>();
        notice.Notice = strip.Owner;
        Button(runtime, strip.Owner, "SaveNotice OK", "OK", primary: true, notice.ButtonOk, 24f)
            .Place(new System.Numerics.Vector2(1f, 0.5f), new System.Numerics.Vector2(1f, 0.5f), V(-18f, 0f), V(110f, 54f), new System.Numerics.Vector2(1f, 0.5f));
        strip.Owner.SetActive(false);
        return notice;
    }
}
