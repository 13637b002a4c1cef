using Savanna.Runtime.Animation;
using Savanna.Runtime.Rendering;

namespace Savanna.Game.player;

/// <summary>
/// A gun whose poses run on a state-machine animator with the triggers "Shoot", "Bolt" and "Reload"
/// instead of named clips; its states are named by the pose fields. Everything else is as <see cref="Gun"/>.
/// </summary>
public class GunMecanim : Gun
{
    public Animator? animator;

    protected override void Started()
    {
        base.Started();
        animator ??= Owner.Find<Animator>();
    }

    public override void UpdateGun()
    {
        HideGunStep();
        if (animator is null || !Active) return;
        var state = animator.GetCurrentState(0);

        switch (gunState)
        {
            case Ready:
                if (ReadyToBolt())
                {
                    animator.SetTrigger("Bolt");
                    BeginBolt();
                }
                break;
            case Cooldown:
                CooldownStep();
                break;
            case Bolting:
                if (!state.IsName(BoltPose)) break;
                BoltEjectStep(state.NormalizedTime);
                if (state.NormalizedTime > 0.9f) EndBolt();
                break;
            case ReloadRequested:
                if (AmmoPack > 0 || InfinityAmmo)
                {
                    animator.SetTrigger("Reload");
                    BeginReload();
                }
                else
                {
                    gunState = Ready;
                }
                break;
            case Reloading:
                animator.SetTrigger("Reload");
                if (state.IsName(ReloadPose) && state.NormalizedTime > 0.8f && EndReload()) animator.ResetTrigger("Reload");
                break;
        }

        ViewSteps(NormalCamera?.Owner.Find<Camera>());
    }

    public override void ShootAnimation()
    {
        animator?.SetTrigger("Shoot");
    }
}
