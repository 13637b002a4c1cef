using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Savanna.Runtime.Physics;

/// <summary>The local axis a capsule's length runs along.</summary>
public enum CapsuleAxis
{
    X = 0,
    Y = 1,
    Z = 2,
}

/// <summary>
/// A capsule around <see cref="Center"/>: a cylinder of <see cref="Radius"/> capped by half balls, whose
/// whole length (caps included) is <see cref="Height"/>, along <see cref="Axis"/>. The length scales with
/// the object's scale on that axis, the radius with the larger of the other two.
/// </summary>
public class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleAxis _axis = CapsuleAxis.Y;
    private Vector3 _a, _b;
    private float _worldRadius;
    private float _halfSegment;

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

    /// <summary>Whole length in metres, caps included, before scaling; 2 by default. Below twice the radius it is a ball.</summary>
    public float Height
    {
        get => _height;
        set => SetShape(ref _height, value);
    }

    /// <summary>The local axis of the length; Y (upright) by default.</summary>
    public CapsuleAxis Axis
    {
        get => _axis;
        set
        {
            if (value == _axis || value is < CapsuleAxis.X or > CapsuleAxis.Z) return;
            _axis = value;
            MarkShapeChanged();
        }
    }

    /// <summary>The end points of the capsule's inner segment, world space (valid after a geometry refresh).</summary>
    internal Vector3 SegmentA => _a;

    internal Vector3 SegmentB => _b;

    internal float WorldRadius => _worldRadius;

    internal float HalfSegment => _halfSegment;

    internal override Vector3 ShapeCenterLocal => _center * WorldScale;

    // The engine's capsule runs along its Y axis.
    internal override Quaternion ShapeRotationLocal => _axis switch
    {
        CapsuleAxis.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        CapsuleAxis.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    private void ScaledDims(out float radius, out float halfSegment)
    {
        var s = Vector3.Abs(WorldScale);
        float axisScale = _axis switch { CapsuleAxis.X => s.X, CapsuleAxis.Z => s.Z, _ => s.Y };
        float radiusScale = _axis switch { CapsuleAxis.X => MathF.Max(s.Y, s.Z), CapsuleAxis.Z => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
        radius = _radius * radiusScale;
        halfSegment = MathF.Max(0f, _height * axisScale * 0.5f - radius);
    }

    internal override Bounds UpdateGeometry()
    {
        ScaledDims(out _worldRadius, out _halfSegment);
        var c = WorldPosition + Vector3.Transform(_center * WorldScale, WorldRotation);
        var localAxis = _axis switch { CapsuleAxis.X => Vector3.UnitX, CapsuleAxis.Z => Vector3.UnitZ, _ => Rotations.Up };
        var axis = Vector3.Transform(localAxis, WorldRotation);
        _a = c - axis * _halfSegment;
        _b = c + axis * _halfSegment;
        EmptyGeometry = !(_worldRadius > 0f);
        var r = new Vector3(_worldRadius);
        return new Bounds(Vector3.Min(_a, _b) - r, Vector3.Max(_a, _b) + r);
    }

    internal override bool RayTest(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        if (ShapeRay.Capsule(origin, direction, _a, _b, _worldRadius, out distance, out normal) && distance <= maxDistance) return true;
        normal = default;
        return false;
    }

    internal override float DistanceTo(Vector3 point)
    {
        RefreshGeometry();
        var ab = _b - _a;
        float len2 = ab.LengthSquared();
        float t = len2 > 0f ? MathUtil.Clamp01(Vector3.Dot(point - _a, ab) / len2) : 0f;
        return MathF.Max(0f, Vector3.Distance(point, _a + ab * t) - _worldRadius);
    }

    internal override RigidBodyShape? CreateEngineShape()
    {
        ScaledDims(out float radius, out float halfSegment);
        if (!(radius > 0f)) return null;
        return halfSegment > 0f ? new CapsuleShape(radius, 2f * halfSegment) : new SphereShape(radius);
    }
}
