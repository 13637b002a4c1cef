using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Savanna.Runtime.Physics;

/// <summary>Which sides of a character body touched something during its last move.</summary>
[Flags]
public enum CollisionSides
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

/// <summary>
/// An upright capsule that game code moves with <see cref="Move"/>: it stops at colliders and the terrain,
/// slides along walls, climbs steps up to <see cref="StepOffset"/> and slopes up to <see cref="SlopeLimit"/>,
/// and reports whether it stands on the ground. It is also a collider: rays hit it and rigid bodies
/// bounce off it. It adds no gravity of its own; its movers do. Rotation of its object does not tip the
/// capsule; <see cref="Center"/> is an offset in the object's unrotated, scaled frame.
/// </summary>
/// <remarks>
/// The capsule ignores triggers, colliders on its own object and below it, and colliders of dynamic rigid
/// bodies (it pushes those through contacts instead). A move that starts inside a solid collider first
/// pushes the capsule out, by at most its radius per move, so bodies that start out overlapping part over
/// a few moves; what it still overlaps does not stop it, and what lies beyond does. A move only looks at
/// the colliders near its own path, so a move with nothing near costs little more than the terrain's
/// height.
/// </remarks>
public sealed class CharacterBody : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private Vector3 _a, _b;
    private float _worldRadius, _halfSegment;

    /// <summary>Centre of the capsule relative to the object, metres; zero by default.</summary>
    public Vector3 Center
    {
        get => _center;
        set => SetShape(ref _center, value);
    }

    /// <summary>Radius in metres; 0.5 by default.</summary>
    public float Radius
    {
        get => _radius;
        set => SetShape(ref _radius, value);
    }

    /// <summary>Whole height in metres, caps included; 2 by default.</summary>
    public float Height
    {
        get => _height;
        set => SetShape(ref _height, value);
    }

    /// <summary>Steepest ground, in degrees from level, that counts as floor; steeper faces are walls. 45 by default.</summary>
    public float SlopeLimit { get; set; } = 45f;

    /// <summary>Highest step in metres the body climbs without jumping; 0.3 by default.</summary>
    public float StepOffset { get; set; } = 0.3f;

    /// <summary>Gap in metres kept between the capsule and what it touches; 0.02 by default.</summary>
    public float SkinWidth { get; set; } = 0.02f;

    /// <summary>True when the last move ended on walkable ground.</summary>
    public bool IsGrounded { get; internal set; }

    /// <summary>What the last move touched.</summary>
    public CollisionSides Collisions { get; internal set; }

    /// <summary>The last move's actual displacement divided by that frame's game-time length, metres per second.</summary>
    public Vector3 Velocity { get; internal set; }

    // Where the last move left the capsule's centre, whether that move found it clear of every obstacle,
    // and how many colliders had joined the world by then.
    internal Vector3 RestCentre = new(float.NaN);
    internal bool ClearAtRest;
    internal long RestJoins;

    /// <summary>Normal of the ground under the body after the last move (up when airborne).</summary>
    public Vector3 GroundNormal { get; internal set; } = Rotations.Up;

    /// <summary>
    /// Moves the body by a world displacement in metres with collision, sliding and stepping; updates
    /// <see cref="IsGrounded"/>, <see cref="Collisions"/> and <see cref="Velocity"/>. Returns what it touched.
    /// A non-finite displacement is ignored.
    /// </summary>
    public CollisionSides Move(Vector3 displacement) => World.MoveCharacter(this, displacement);

    internal Vector3 CenterOffset => _center * Vector3.Abs(WorldScale);

    internal float WorldRadius => _worldRadius;

    internal float HalfSegment => _halfSegment;

    /// <summary>The bottom and top of the capsule's segment in the world, as last computed.</summary>
    internal Vector3 SegmentBottom => _a;

    internal Vector3 SegmentTop => _b;

    internal override Vector3 ShapeCenterLocal => _center * Vector3.Abs(WorldScale);

    // The capsule stays upright whatever its object's rotation.
    internal override Quaternion EngineRotation => Quaternion.Identity;

    private void Dims(out float radius, out float halfSegment)
    {
        var s = Vector3.Abs(WorldScale);
        radius = _radius * MathF.Max(s.X, s.Z);
        halfSegment = MathF.Max(0f, _height * s.Y * 0.5f - radius);
    }

    internal override Bounds UpdateGeometry()
    {
        Dims(out _worldRadius, out _halfSegment);
        var c = WorldPosition + CenterOffset;
        _a = c - Rotations.Up * _halfSegment;
        _b = c + Rotations.Up * _halfSegment;
        EmptyGeometry = !(_worldRadius > 0f);
        var r = new Vector3(_worldRadius);
        return new Bounds(_a - r, _b + r);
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
        Dims(out float radius, out float halfSegment);
        if (!(radius > 0f)) return null;
        return halfSegment > 0f ? new CapsuleShape(radius, 2f * halfSegment) : new SphereShape(radius);
    }
}
