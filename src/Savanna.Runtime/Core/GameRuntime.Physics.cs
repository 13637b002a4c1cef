using Savanna.Runtime.Physics;

namespace Savanna.Runtime;

public sealed partial class GameRuntime
{
    private PhysicsWorld? _physics;

    /// <summary>The physics world: colliders, bodies, the terrain, ray casts. Made on first use.</summary>
    public PhysicsWorld Physics => _physics ??= CreatePhysics();

    /// <summary>An object moved to another layer: the physics' searches must look for its colliders there.</summary>
    internal void LayerChanged(SceneObject obj) => _physics?.LayerChanged(obj);

    private PhysicsWorld CreatePhysics()
    {
        var world = new PhysicsWorld(this);
        AddSystem(world, SystemOrder.Physics);
        return world;
    }
}
