namespace Savanna.Game.wildlife;

/// <summary>A plain damaging zone (an animal's legs): damage at its multiple, without the outline.</summary>
public class Hit_Box : DamageZone
{
}
