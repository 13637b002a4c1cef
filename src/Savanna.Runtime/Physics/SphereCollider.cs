using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Savanna.Runtime.Physics;

/// <summary>A ball around <see cref="Center"/> with <see cref="Radius"/>, scaled by the object's largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private Vector3 _worldCenter;
    private float _worldRadius;

    /// <summary>Centre in the object's local space, metres; zero by default.</summary>
    public Vector3 Center
    {
        get => _center;
        set => SetShape(ref _center, value);
    }

    /// <summary>Radius in metres before scaling; 0.5 by default. Zero makes an empty collider.</summary>
    public float Radius
    {
        get => _radius;
        set => SetShape(ref _radius, value);
    }

    internal override Vector3 ShapeCenterLocal => _center * WorldScale;

    internal override Bounds UpdateGeometry()
    {
        _worldCenter = WorldPosition + Vector3.Transform(_center * WorldScale, WorldRotation);
        _worldRadius = _radius * MaxAbs(WorldScale);
        EmptyGeometry = !(_worldRadius > 0f);
        return new Bounds(_worldCenter - new Vector3(_worldRadius), _worldCenter + new Vector3(_worldRadius));
    }

    internal override bool RayTest(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        if (ShapeRay.Sphere(origin, direction, _worldCenter, _worldRadius, out distance) && distance <= maxDistance)
        {
            normal = Vector3.Normalize(origin + direction * distance - _worldCenter);
            return true;
        }
        normal = default;
        return false;
    }

    internal override float DistanceTo(Vector3 point)
    {
        RefreshGeometry();
        return MathF.Max(0f, Vector3.Distance(point, _worldCenter) - _worldRadius);
    }

    internal override RigidBodyShape? CreateEngineShape() => _radius * MaxAbs(WorldScale) > 0f ? new SphereShape(_radius * MaxAbs(WorldScale)) : null;
}
