using Savanna.Runtime.Tween;

namespace Savanna.Runtime;

public sealed partial class GameRuntime
{
    /// <summary>The moves of objects along ease curves, stepped after the frame hooks.</summary>
    public TweenSystem Tweens => _tweens ??= CreateTweens();

    private TweenSystem? _tweens;

    private TweenSystem CreateTweens()
    {
        var tweens = new TweenSystem(this);
        AddSystem(tweens, SystemOrder.Tweens);
        return tweens;
    }
}
