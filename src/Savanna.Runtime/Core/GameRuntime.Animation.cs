using Savanna.Runtime.Animation;

namespace Savanna.Runtime;

public sealed partial class GameRuntime
{
    /// <summary>The animation players and animators, stepped after the frame hooks.</summary>
    public AnimationSystem Animation => _animation ??= CreateAnimation();

    private AnimationSystem? _animation;

    private AnimationSystem CreateAnimation()
    {
        var animation = new AnimationSystem(this);
        AddSystem(animation, SystemOrder.Animation);
        return animation;
    }
}
