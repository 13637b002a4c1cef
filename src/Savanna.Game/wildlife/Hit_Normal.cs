using Savanna.Game.player;
using Savanna.Runtime.Physics;

namespace Savanna.Game.wildlife;

/// <summary>A surface that only answers a hit with sound and effects: ground, rocks, trunks.</summary>
public class Hit_Normal : AS_BulletHiter
{
    public override void OnHit(RaycastHit hit, AS_Bullet bullet)
    {
        AddAudio(hit.Point);
        base.OnHit(hit, bullet);
    }
}
