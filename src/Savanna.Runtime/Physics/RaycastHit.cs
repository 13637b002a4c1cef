using System.Numerics;

namespace Savanna.Runtime.Physics;

/// <summary>What a ray cast found: where, the surface normal there, how far along the ray, and what.</summary>
public struct RaycastHit
{
    /// <summary>World point where the ray met the surface.</summary>
    public Vector3 Point;

    /// <summary>Unit surface normal at <see cref="Point"/>, facing the ray's origin side.</summary>
    public Vector3 Normal;

    /// <summary>Distance in metres from the ray's origin to <see cref="Point"/>.</summary>
    public float Distance;

    /// <summary>The collider that was hit; null for an empty result.</summary>
    public Collider? Collider;

    /// <summary>The scene object carrying the hit collider.</summary>
    public readonly SceneObject? Object => Collider?.Owner;

    /// <summary>The rigid body the hit collider belongs to, or null for a static collider.</summary>
    public readonly RigidBody? Body => Collider?.AttachedBody;

    /// <summary>The object a hit moves: the rigid body's object when there is one, else the collider's.</summary>
    public readonly SceneObject? BodyOrObject => Collider?.AttachedBody?.Owner ?? Collider?.Owner;

    public override readonly string ToString() => Collider is null
        ? "no hit"
        : $"{Collider.Owner.Name} at {Point} (distance {Distance:0.###}, normal {Normal})";
}
