using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Savanna.Runtime.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, turned and scaled with its object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;
    private Vector3 _worldCenter;
    private Vector3 _half;

    /// <summary>Centre in the object's local space, metres; zero by default.</summary>
    public Vector3 Center
    {
        get => _center;
        set => SetShape(ref _center, value);
    }

    /// <summary>Full size along the object's local axes, metres before scaling; one by default. A zero side makes an empty collider.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            if (!MathUtil.IsFinite(value) || value == _size) return;
            _size = Vector3.Abs(value);
            MarkShapeChanged();
        }
    }

    internal override Vector3 ShapeCenterLocal => _center * WorldScale;

    private Vector3 ScaledSize => Vector3.Abs(_size * WorldScale);

    internal override Bounds UpdateGeometry()
    {
        _half = ScaledSize * 0.5f;
        EmptyGeometry = !(_half.X > 0f && _half.Y > 0f && _half.Z > 0f);
        return WorldBox(WorldPosition, WorldRotation, _center * WorldScale, _half, out _worldCenter);
    }

    /// <summary>The half sides in world metres, as last computed.</summary>
    internal Vector3 WorldHalf => _half;

    /// <summary>
    /// The world box of a box with half sides <paramref name="half"/> whose centre sits at
    /// <paramref name="localCenter"/> (scaled) on an object at <paramref name="position"/>, turned by
    /// <paramref name="rotation"/>; the world centre comes out too.
    /// </summary>
    internal static Bounds WorldBox(Vector3 position, Quaternion rotation, Vector3 localCenter, Vector3 half, out Vector3 center)
    {
        center = position + Vector3.Transform(localCenter, rotation);
        // World box of a turned box: each world axis gathers the absolute projections of the half sides.
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        var ext = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        return new Bounds(center - ext, center + ext);
    }

    internal override bool RayTest(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        var inv = Quaternion.Conjugate(WorldRotation);
        var o = Vector3.Transform(origin - _worldCenter, inv);
        var d = Vector3.Transform(direction, inv);
        if (ShapeRay.Box(o, d, _half, out distance, out var localNormal) && distance <= maxDistance)
        {
            normal = Vector3.Transform(localNormal, WorldRotation);
            return true;
        }
        normal = default;
        return false;
    }

    internal override float DistanceTo(Vector3 point)
    {
        RefreshGeometry();
        var local = Vector3.Transform(point - _worldCenter, Quaternion.Conjugate(WorldRotation));
        return Vector3.Distance(local, Vector3.Clamp(local, -_half, _half));
    }

    internal override RigidBodyShape? CreateEngineShape()
    {
        var s = ScaledSize;
        return s.X > 0f && s.Y > 0f && s.Z > 0f ? new BoxShape(s.ToJ()) : null;
    }
}
