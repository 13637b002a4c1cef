using Savanna.Runtime;

namespace Savanna.Game.wildlife;

/// <summary>Marks the root of a dead body's hierarchy.</summary>
public class AS_RagdollReplace : Behaviour
{
    public SceneObject? LootAtObject;

    protected override void Started()
    {
        if (LootAtObject is null) LootAtObject = Owner.Root;
    }
}
