using Savanna.Runtime;

namespace Savanna.Game.player;

/// <summary>The bright speck that shows a bullet in flight; it goes out once the bullet is spent.</summary>
public class BulletGlint : Behaviour
{
    public SceneObject? Glint;

    private AS_Bullet? _bullet;

    protected override void Created() => _bullet = Owner.Find<AS_Bullet>();

    protected override void LateFrame()
    {
        if (_bullet is { destroyed: true } && Glint is { ActiveSelf: true }) Glint.SetActive(false);
    }
}
