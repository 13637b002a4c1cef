using Savanna.Runtime.Physics;

namespace Savanna.Runtime;

public sealed partial class GameRuntime
{
    private PhysicsWorld? _physics;

    /// <summary>The physics world: colliders, bodies, the terrain, ray casts. Made on first use.</summary>
    public PhysicsWorld Physics => _physics ??= CreatePhysics();

    private PhysicsWorld CreatePhysics()
    {
        var world = new PhysicsWorld(this);
        AddSystem(world, SystemOrder.Physics);
        return world;
    }
}
