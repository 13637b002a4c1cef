using Savanna.Game.player;
using Savanna.Runtime.Physics;
using Savanna.Runtime.Rendering;

namespace Savanna.Game.wildlife;

/// <summary>A body zone: damage at its multiple, and the outline that aim detection lights on the animal.</summary>
public class Hit_Body : AS_BulletHiter
{
    public float DamageMult = 1f;
    public DamageManager? damageManage;
    public OutlineHighlight? hig;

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
