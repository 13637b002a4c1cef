using Savanna.Game.player;
using Savanna.Runtime.Physics;

namespace Savanna.Game.wildlife;

/// <summary>A plain damaging zone (an animal's legs): damage at its multiple, without the outline.</summary>
public class Hit_Box : AS_BulletHiter
{
    public float DamageMult = 1f;
    public DamageManager? damageManage;

    protected override void Started()
    {
        if (damageManage is null && RootObject is not null) damageManage = FindReceiver();
    }

    public override void OnHit(RaycastHit hit, AS_Bullet bullet)
    {
        Hurt(damageManage, DamageMult, hit, bullet);
        AddAudio(hit.Point);
        base.OnHit(hit, bullet);
    }
}
