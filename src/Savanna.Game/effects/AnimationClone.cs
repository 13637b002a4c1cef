using Savanna.Runtime;
using Savanna.Runtime.Animation;

namespace Savanna.Game.effects;

/// <summary>Makes its animation player mirror another one: the same default clip, playing while the other plays.</summary>
public sealed class AnimationClone : Behaviour
{
    public AnimationPlayer? Source;

    protected override void Started()
    {
        var own = Owner.Find<AnimationPlayer>();
        if (own is not null && Live(Source)) own.Clip = Source!.Clip;
    }

    protected override void Frame()
    {
        var own = Owner.Find<AnimationPlayer>();
        if (own is null || !Live(Source)) return;
        own.Clip = Source!.Clip;
        if (Source.IsPlayingAny) own.Play();
    }
}
