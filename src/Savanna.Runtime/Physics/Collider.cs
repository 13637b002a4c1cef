using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Savanna.Runtime.Physics;

/// <summary>
/// A solid shape on a scene object, for ray casts and collisions. It follows its object's transform
/// (position, rotation and scale), unless the object or an ancestor carries a <see cref="RigidBody"/>:
/// then it is part of that body, which moves the object. The collider's tag and layer are its
/// object's. Disabled colliders and colliders of inactive objects are out of the world. A collider
/// whose size is zero is legal: it is never hit and never touches anything.
/// </summary>
public abstract class Collider : Behaviour
{
    private uint _poseVersion;
    private bool _geometryDirty = true;
    private Bounds _bounds;

    // Set while the collider is in the physics world.
    internal bool Registered;
    internal ColliderShape? Shape;
    internal Jitter2.Dynamics.RigidBody? StaticBody;
    internal bool ShapeDirty = true;
    internal Vector3 ShapeScale;
    internal int WorldIndex = -1;

    // The world's own trees: the one holding this collider, its leaf there, and the centre of its box when
    // the tree last heard of it.
    internal ColliderTree? Tree;
    internal int TreeLeaf = -1;
    internal Vector3 TreeCenter;

    // Counts recomputations of the cached geometry; the world compares it with SyncedStamp to notice a
    // move, whoever refreshed the geometry first.
    internal uint GeometryStamp;
    internal uint SyncedStamp;

    // The engine's static body still stands where the collider was: it is brought up to date only when a
    // simulated body comes near (see PhysicsWorld.BringStaticsUpToDate).
    internal bool EngineStale;

    /// <summary>World pose the geometry below was computed from.</summary>
    internal Vector3 WorldPosition;
    internal Quaternion WorldRotation = Quaternion.Identity;
    internal Vector3 WorldScale = Vector3.One;

    /// <summary>
    /// A trigger only marks a volume: rigid bodies and character bodies pass through it and ray casts
    /// ignore it. False by default.
    /// </summary>
    public bool IsTrigger;

    /// <summary>The rigid body this collider belongs to (on its object or an ancestor), or null for a static collider.</summary>
    public RigidBody? AttachedBody { get; internal set; }

    /// <summary>The world-space box around the collider; empty (a point at the object) for a zero-size collider.</summary>
    public Bounds Bounds
    {
        get
        {
            RefreshGeometry();
            return _bounds;
        }
    }

    /// <summary>True when the collider has no size at all and so can never be hit.</summary>
    public bool IsEmpty
    {
        get
        {
            RefreshGeometry();
            return EmptyGeometry;
        }
    }

    /// <summary>True when the collider takes part in ray casts and collisions now.</summary>
    public bool InWorld => Registered && !EmptyGeometry;

    /// <summary>Set by the subclass's geometry update.</summary>
    internal bool EmptyGeometry;

    /// <summary>The physics world of this collider's runtime.</summary>
    protected PhysicsWorld World => Runtime.Physics;

    protected internal override void SwitchedOn() => World.Register(this);

    protected internal override void SwitchedOff() => World.Unregister(this);

    /// <summary>Call after a size or placement field changed: the shape is rebuilt before the next cast or step.</summary>
    /// <summary>Sets a shape's position or size; a value that is not finite, or no change, is ignored.</summary>
    private protected void SetShape(ref Vector3 field, Vector3 value)
    {
        if (!MathUtil.IsFinite(value) || value == field) return;
        field = value;
        MarkShapeChanged();
    }

    /// <summary>Sets a shape's length, never below zero; a value that is not finite, or no change, is ignored.</summary>
    private protected void SetShape(ref float field, float value)
    {
        if (!float.IsFinite(value)) return;
        value = MathF.Max(0f, value);
        if (value == field) return;
        field = value;
        MarkShapeChanged();
    }

    protected void MarkShapeChanged()
    {
        _geometryDirty = true;
        ShapeDirty = true;
        if (Registered) World.ShapeChanged(this);
    }

    /// <summary>Brings the cached world geometry up to date with the object's transform; true when it changed.</summary>
    internal bool RefreshGeometry()
    {
        var owner = Owner;
        if (owner is null) return false;
        if (!_geometryDirty && owner.PoseVersion == _poseVersion) return false;
        _poseVersion = owner.PoseVersion;
        _geometryDirty = false;
        owner.GetWorldPose(out WorldPosition, out WorldRotation, out var scale);
        if (scale != WorldScale) ShapeDirty = true;
        WorldScale = scale;
        _bounds = UpdateGeometry();
        GeometryStamp++;
        return true;
    }

    /// <summary>The object's pose version the cached geometry was computed from.</summary>
    internal uint GeometryPoseVersion => _poseVersion;

    /// <summary>The world box as last computed, without looking at the object again.</summary>
    internal Bounds CachedBounds => _bounds;

    /// <summary>Recomputes the subclass's world geometry from <see cref="WorldPosition"/>, rotation and scale; returns the world box.</summary>
    internal abstract Bounds UpdateGeometry();

    /// <summary>
    /// The exact ray test in world space against the cached geometry. <paramref name="direction"/> is a
    /// unit vector; a ray whose origin is inside the shape does not hit it.
    /// </summary>
    internal abstract bool RayTest(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal);

    /// <summary>The engine's shape for this collider at its current scale, centred on <see cref="ShapeCenterLocal"/>; null when empty.</summary>
    internal abstract RigidBodyShape? CreateEngineShape();

    /// <summary>Where the engine shape sits in the collider object's frame (scaled metres).</summary>
    internal abstract Vector3 ShapeCenterLocal { get; }

    /// <summary>The rotation of the collider's own engine body (a static collider's).</summary>
    internal virtual Quaternion EngineRotation => WorldRotation;

    /// <summary>How the engine shape is turned in the collider object's frame.</summary>
    internal virtual Quaternion ShapeRotationLocal => Quaternion.Identity;

    /// <summary>Distance in metres from a world point to the collider's surface (0 inside); the world box's by default.</summary>
    internal virtual float DistanceTo(Vector3 point)
    {
        var b = Bounds;
        return Vector3.Distance(point, Vector3.Clamp(point, b.Min, b.Max));
    }

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}

/// <summary>The engine's shape of one collider, remembering which collider it stands for.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider collider, RigidBodyShape shape, Jitter2.LinearMath.JVector translation, Jitter2.LinearMath.JMatrix rotation)
        : base(shape, translation, rotation)
    {
        Collider = collider;
    }

    public Collider Collider { get; }
}
