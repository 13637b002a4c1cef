using System.Numerics;

namespace Savanna.Runtime.Physics;

/// <summary>
/// Two bodies started touching. Handed to <see cref="Behaviour.Contact"/> on the behaviours of each
/// side; "this" side is the receiving behaviour's object.
/// </summary>
public readonly struct ContactInfo
{
    internal ContactInfo(Collider? own, Collider? other, Vector3 point, Vector3 normal, float relativeSpeed)
    {
        Collider = own;
        OtherCollider = other;
        Point = point;
        Normal = normal;
        RelativeSpeed = relativeSpeed;
    }

    /// <summary>This side's collider that touched.</summary>
    public Collider? Collider { get; }

    /// <summary>The other side's collider that touched.</summary>
    public Collider? OtherCollider { get; }

    /// <summary>The other side's scene object (its rigid body's object when it has one).</summary>
    public SceneObject? OtherObject => OtherCollider?.AttachedBody?.Owner ?? OtherCollider?.Owner;

    /// <summary>The other side's rigid body, or null for a static collider or the terrain.</summary>
    public RigidBody? OtherBody => OtherCollider?.AttachedBody;

    /// <summary>A world point of the contact.</summary>
    public Vector3 Point { get; }

    /// <summary>Unit contact normal, pointing from the other side towards this one.</summary>
    public Vector3 Normal { get; }

    /// <summary>Speed of the two sides against each other when they met, metres per second.</summary>
    public float RelativeSpeed { get; }
}
