using System.Numerics;
using Savanna.Runtime;
using Savanna.Runtime.Tween;

namespace Savanna.Game.effects;

/// <summary>
/// Each time its object is shown, puts it off to one side of where it stands and moves it back there
/// with a tween in real time; when hidden, puts it back at once.
/// </summary>
#pragma warning disable CS8981 // the name is the game's own, all lower case
public sealed class tweensadss : Behaviour
#pragma warning restore CS8981
{
    public enum Tweenbuttons
    {
        inGameEndScroller = 0,
        slideToLeftSide = 1,
        slideToRightSide = 2,
        bringToTop = 3,
        bringToDown = 4,
    }

    public Tweenbuttons buttonTween = Tweenbuttons.inGameEndScroller;

    /// <summary>Length of the entry offset, in local units.</summary>
    public float startpos_anim = 1000f;

    public Ease easetype = Ease.InOutBack;

    /// <summary>Seconds before the move begins.</summary>
    public float delaytime;

    /// <summary>Not read: the move always runs in real time.</summary>
    public bool ignoretimescale = true;

    /// <summary>Seconds the move takes.</summary>
    public float complete_animtime = 1f;

    /// <summary>Hide the object when the move completes.</summary>
    public bool canDisableOnComplete;

    /// <summary>Show <see cref="ChildObjs"/> on completion and hide them when the object is hidden.</summary>
    public bool onchild_obj;

    public SceneObject?[] ChildObjs = [];

    private Vector3 startPos;

    protected override void SwitchedOn()
    {
        startPos = Owner.LocalPosition;
        Vector3 shift;
        switch (buttonTween)
        {
            case Tweenbuttons.inGameEndScroller:
                shift = Vector3.Zero;
                break;
            case Tweenbuttons.slideToLeftSide:
                shift = new Vector3(-startpos_anim, 0f, 0f);
                break;
            case Tweenbuttons.slideToRightSide:
                shift = new Vector3(startpos_anim, 0f, 0f);
                break;
            case Tweenbuttons.bringToTop:
                shift = new Vector3(0f, startpos_anim, 0f);
                break;
            case Tweenbuttons.bringToDown:
                shift = new Vector3(0f, -startpos_anim, 0f);
                break;
            default:
                return;
        }
        // Along the object's own axes.
        Owner.LocalPosition += Vector3.Transform(shift, Owner.LocalRotation);
        Runtime.Tweens.MoveTo(Owner, startPos, time: complete_animtime, delay: delaytime, isLocal: true,
            ignoreTimeScale: true, easeType: easetype, onComplete: nameof(tweenComplete));
    }

    protected override void SwitchedOff()
    {
        Owner.LocalPosition = startPos;
        if (onchild_obj) SetAll(ChildObjs, false);
    }

    /// <summary>The move's completion call.</summary>
    public void tweenComplete()
    {
        if (onchild_obj && ChildObjs.Length > 0) SetAll(ChildObjs, true);
        if (canDisableOnComplete)
        {
            Owner.LocalPosition = startPos;
            Owner.SetActive(false);
        }
    }

    /// <summary>Puts the object back and hides it; for scene bindings such as buttons.</summary>
    public void lateDisable()
    {
        Owner.LocalPosition = startPos;
        Owner.SetActive(false);
    }

    private static void SetAll(SceneObject?[] objects, bool active)
    {
        foreach (var o in objects)
        {
            if (SceneObject.Live(o)) o!.SetActive(active);
        }
    }
}
