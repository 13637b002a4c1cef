using System.Numerics;
using Savanna.Game.wildlife;
using Savanna.Runtime;
using Savanna.Runtime.UI;
using static Savanna.Scenes.UiKit;

namespace Savanna.Scenes.Player;

/// <summary>The shot call's widgets: one shadowed line under the top banner, on a layer over the level's panels.</summary>
public static class ShotCallHud
{
    /// <summary>Drawing layer of the call: over the level's panels, under the ads.</summary>
    public const int Layer = 5;

    public static ShotCall Build(GameRuntime runtime, ScoreManager score)
    {
        var root = Node(runtime, null, "ShotCallHud");
        var widget = root.Add<Widget>().Stretch();
        widget.BlocksPointer = false;
        widget.SortOrder = Layer;
        var text = Label(runtime, root, "Shot Call", "", 34f, Gold);
        text.Shadow = true;
        text.Wrap = false;
        text.BlocksPointer = false;
        // Below the banner strip, above where the panels' cards begin.
        text.Place(Top, Top, new Vector2(0f, -70f), new Vector2(640f, 44f), Top);
        var call = root.Add<ShotCall>();
        call.Score = score;
        call.Call = text;
        return call;
    }
}
