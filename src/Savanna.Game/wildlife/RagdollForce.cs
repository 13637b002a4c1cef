using System.Numerics;
using Savanna.Runtime;
using Savanna.Runtime.Physics;

namespace Savanna.Game.wildlife;

/// <summary>Gives the rigid bodies of a dead body a starting velocity.</summary>
public class RagdollForce : Behaviour
{
    public Vector3 startingVelocity;

    // Set when the copy is made rather than on its first frame: the pose copy pushes the struck part
    // right after the copy is made, and setting the velocity a frame later would wipe that push out.
    protected override void Created()
    {
        var bodies = Owner.FindAllInChildren<RigidBody>(includeInactive: true);
        foreach (var body in bodies) body.Velocity = startingVelocity;
    }
}
