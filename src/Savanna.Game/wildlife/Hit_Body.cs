using Savanna.Runtime.Rendering;

namespace Savanna.Game.wildlife;

/// <summary>A body zone: damage at its multiple, and the outline that aim detection lights on the animal.</summary>
public class Hit_Body : DamageZone
{
    public OutlineHighlight? hig;
}
