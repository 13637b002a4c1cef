namespace Savanna.Game.wildlife;

/// <summary>A head zone: three times the bullet's damage by default. Its collider carries the tag "Head".</summary>
public class Hit_Head : DamageZone
{
    /// <summary>The tag that tells aim detection a head from a body.</summary>
    public const string HeadTag = "Head";

    public Hit_Head() => DamageMult = 3f;
}
