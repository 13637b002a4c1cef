using Savanna.Game.effects;
using Savanna.Runtime;
using Savanna.Runtime.Tween;
using static Savanna.Game.effects.tweensadss;

namespace Savanna.Scenes.Menus;

/// <summary>
/// How the menus move: panels slide in from an edge as they open, dialog cards rise into place from
/// below, and the main panel's buttons follow one after another. Quick on purpose: a player walks these
/// panels often.
/// </summary>
internal static class MenuMotion
{
    /// <summary>Lets a panel slide in from an edge each time it opens.</summary>
    public static UI_SlideIn SlideIn(SceneObject panel, UI_SlideIn.SlideType from)
    {
        var slide = panel.Add<UI_SlideIn>();
        slide.slideType = from;
        slide.smooth = SlideSmooth;
        return slide;
    }

    /// <summary>Lets a dialog's card come in from below each time the dialog opens.</summary>
    public static tweensadss DropIn(SceneObject card) => Tween(card, Tweenbuttons.bringToDown, 0f, CardSeconds);

    /// <summary>Lets an object move in from an offset each time it is shown.</summary>
    public static tweensadss Tween(SceneObject obj, Tweenbuttons from, float delay, float seconds)
    {
        var tween = obj.Add<tweensadss>();
        tween.buttonTween = from;
        tween.delaytime = delay;
        tween.complete_animtime = seconds;
        tween.easetype = Ease.InOutBack;
        return tween;
    }

    /// <summary>
    /// Per-frame share parameter of a panel's slide (each frame closes 28 % of the gap): the slide has all
    /// but arrived after about 0.25 s at 60 frames a second, and still within half a second at 30.
    /// </summary>
    public const float SlideSmooth = 0.35f;

    /// <summary>Seconds a dialog card takes to rise into place.</summary>
    public const float CardSeconds = 0.6f;

    /// <summary>Seconds each of the main panel's buttons takes to move into place, after its delay.</summary>
    public const float ButtonSeconds = 0.35f;
}
