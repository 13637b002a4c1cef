using System.Numerics;
using Savanna.Game.player;
using Savanna.Runtime.Physics;

namespace Savanna.Game.wildlife;

/// <summary>
/// The damaging zones' common steps (<see cref="Hit_Body"/>, <see cref="Hit_Head"/>, <see cref="Hit_Box"/>):
/// a hit hurts the damage receiver at the zone's multiple, then plays the hit's sound and effects.
/// </summary>
public abstract class DamageZone : AS_BulletHiter
{
    public float DamageMult = 1f;
    public DamageManager? damageManage;

    protected override void Started()
    {
        if (damageManage is null && RootObject is { Exists: true } root) damageManage = root.FindInChildren<DamageManager>();
    }

    public override void OnHit(RaycastHit hit, AS_Bullet bullet)
    {
        Hurt(hit, bullet);
        AddAudio(hit.Point);
        base.OnHit(hit, bullet);
    }

    /// <summary>
    /// Hands the bullet's damage, times <see cref="DamageMult"/> and cut to a whole number, to the
    /// receiver, with the bullet's push and this zone's kind.
    /// </summary>
    private void Hurt(RaycastHit hit, AS_Bullet bullet)
    {
        float distance = Vector3.Distance(bullet.pointShoot, hit.Point);
        var receiver = damageManage;
        if (!Live(receiver)) return;
        int damage = (int)(DamageMult * bullet.Damage);
        var velocity = bullet.Owner.Forward * bullet.HitForce;
        bool alive = receiver!.hp >= 1;
        bool killed = receiver.ApplyDamage(damage, velocity, Owner, distance, Suffix);
        if (alive && !receiver.IsPlayer) options.ShotCues.Struck(bullet, killed);
    }
}
