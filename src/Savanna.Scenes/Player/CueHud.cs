using System.Numerics;
using Savanna.Game.options;
using Savanna.Runtime;
using Savanna.Runtime.UI;
using static Savanna.Scenes.UiKit;

namespace Savanna.Scenes.Player;

/// <summary>The level's cue widgets, for tests.</summary>
public sealed record CueHudKit(SoundCaptions Captions, HitMarker Marker);

/// <summary>
/// The cues that do not rest on sound or colour alone: the captions at the screen's edges and the hit
/// marker at the crosshair. Both stay hidden until the player turns them on in the options.
/// </summary>
public static class CueHud
{
    public static CueHudKit Build(GameRuntime runtime, SceneObject view, AimArt art)
    {
        var root = Node(runtime, null, "CueHud");
        root.Add<Widget>().Stretch().BlocksPointer = false;

        var texts = new Text?[5];
        texts[(int)CaptionEdge.Left] = Caption(runtime, root, "Caption Left", TextAlign.Left, V(0f, 0.5f), V(28f, 40f), V(0f, 0.5f));
        texts[(int)CaptionEdge.Right] = Caption(runtime, root, "Caption Right", TextAlign.Right, V(1f, 0.5f), V(-28f, 40f), V(1f, 0.5f));
        // Below the countdown's card, which hangs from the top banner.
        texts[(int)CaptionEdge.Top] = Caption(runtime, root, "Caption Top", TextAlign.Center, Top, V(0f, -196f), Top);
        texts[(int)CaptionEdge.Bottom] = Caption(runtime, root, "Caption Bottom", TextAlign.Center, Bottom, V(0f, 150f), Bottom);
        texts[(int)CaptionEdge.Shot] = Caption(runtime, root, "Caption Shot", TextAlign.Center, Bottom, V(0f, 196f), Bottom);
        var captions = root.Add<SoundCaptions>();
        captions.View = view;
        captions.Texts = texts;

        var hit = Mark(runtime, root, "Hit Mark", art.HitMark, 64f);
        var kill = Mark(runtime, root, "Kill Mark", art.KillMark, 96f);
        var word = Label(runtime, root, "Kill Word", "", 24f, Color.White);
        word.Place(Centre, Centre, V(0f, -64f), V(240f, 32f));
        word.Wrap = false;
        word.Enabled = false;
        var marker = root.Add<HitMarker>();
        marker.HitMark = hit;
        marker.KillMark = kill;
        marker.KillWord = word;
        return new CueHudKit(captions, marker);
    }

    private static Text Caption(GameRuntime runtime, SceneObject root, string name, TextAlign align, Vector2 anchor, Vector2 position, Vector2 pivot)
    {
        var text = Label(runtime, root, name, "", 26f, Gold, align);
        text.Place(anchor, anchor, position, V(520f, 36f), pivot);
        text.Wrap = false;
        text.Enabled = false;
        return text;
    }

    private static Image Mark(GameRuntime runtime, SceneObject root, string name, Runtime.Rendering.Texture2D picture, float side)
    {
        var image = Node(runtime, root, name).Add<Image>();
        image.Sprite = picture;
        image.BlocksPointer = false;
        image.Place(Centre, Centre, Vector2.Zero, V(side, side));
        image.Enabled = false;
        return image;
    }
}
