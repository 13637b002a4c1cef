using Savanna.Game.player;
using Savanna.Runtime.Physics;

namespace Savanna.Game.wildlife;

/// <summary>A head zone: three times the bullet's damage by default. Its collider carries the tag "Head".</summary>
public class Hit_Head : AS_BulletHiter
{
    public float DamageMult = 3f;
    public DamageManager? damageManage;

    /// <summary>The tag that tells aim detection a head from a body.</summary>
    public const string HeadTag = "Head";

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
