using System.Numerics;
using System.Runtime.CompilerServices;

namespace Savanna.Runtime;

/// <summary>
/// An object of a scene: a name, a tag, a layer, an active flag, a place in the hierarchy, a transform
/// and the behaviours it carries. See <see cref="Rotations"/> for the axis convention.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    internal readonly List<Behaviour> BehaviourList = new();
    private string _tag = "Untagged";
    private int _layer;

    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    private bool _worldDirty = true;
    private bool _nonFiniteLogged;
    private Vector3 _position;
    private Quaternion _rotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;

    internal SceneObject(GameRuntime runtime, string name, Scene? scene)
    {
        Runtime = runtime;
        Name = name;
        Scene = scene;
        Id = runtime.NextObjectId();
    }

    /// <summary>The runtime that owns this object.</summary>
    public GameRuntime Runtime { get; }

    /// <summary>A number unique within the runtime, in creation order.</summary>
    public long Id { get; }

    public string Name { get; set; }

    /// <summary>The object's tag; "Untagged" unless set.</summary>
    public string Tag
    {
        get => _tag;
        set => _tag = value ?? "Untagged";
    }

    /// <summary>The object's layer, 0 to 31. Other values are refused with an error line.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31)
            {
                Runtime.Log.Error($"layer {value} for '{Name}' is outside 0..31; kept {_layer}");
                return;
            }
            if (value == _layer) return;
            _layer = value;
            Runtime.LayerChanged(this);
        }
    }

    /// <summary>The scene the object belongs to; null once it is kept across scene loads.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>False once the object has been destroyed (or its scene unloaded).</summary>
    public bool Exists { get; internal set; } = true;

    /// <summary>True while a destruction is pending for the end of this frame.</summary>
    public bool IsBeingDestroyed { get; internal set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf { get; private set; } = true;

    /// <summary>Active and every ancestor active: only then do its behaviours run.</summary>
    public bool ActiveInHierarchy { get; private set; } = true;

    /// <summary>
    /// Changes whenever the world pose may have changed; consumers compare it to notice moves. Read the
    /// pose whenever you record the version: only then does a later move change it again.
    /// </summary>
    public uint PoseVersion { get; private set; }

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => _children;

    public IReadOnlyList<Behaviour> Behaviours => BehaviourList;

    /// <summary>The top object of this object's hierarchy.</summary>
    public SceneObject Root
    {
        get
        {
            var o = this;
            while (o.Parent is not null) o = o.Parent;
            return o;
        }
    }

    /// <summary>True for a live object; false for null or a destroyed one.</summary>
    public static bool Live(SceneObject? obj) => obj is { Exists: true };

    public override string ToString() => Exists ? Name : Name + " (destroyed)";

    // ---- activation ----

    /// <summary>Shows or hides the object and, with it, its children.</summary>
    public void SetActive(bool active)
    {
        if (!Exists || ActiveSelf == active) return;
        ActiveSelf = active;
        Runtime.RefreshActivation(this);
    }

    internal bool ComputeActiveInHierarchy() => ActiveSelf && (Parent is null || Parent.ActiveInHierarchy);

    internal void SetActiveInHierarchy(bool value) => ActiveInHierarchy = value;

    // ---- hierarchy ----

    /// <summary>
    /// Moves the object under another (or to the top level). With <paramref name="keepWorldPose"/> its
    /// world position and rotation stay as they were; otherwise its local values stay.
    /// </summary>
    public void SetParent(SceneObject? parent, bool keepWorldPose = true)
    {
        if (!Exists || parent == Parent) return;
        if (parent is not null)
        {
            if (!parent.Exists || parent.Runtime != Runtime) return;
            for (var p = parent; p is not null; p = p.Parent)
            {
                if (p == this)
                {
                    Runtime.Log.Error($"'{Name}' cannot become a child of its own descendant '{parent.Name}'");
                    return;
                }
            }
        }

        Vector3 worldPos = Position;
        Quaternion worldRot = Rotation;
        Vector3 worldScale = LossyScale;

        Parent?._children.Remove(this);
        Parent = parent;
        if (parent is not null)
        {
            parent._children.Add(this);
            SetSceneRecursive(parent.Scene);
        }

        if (keepWorldPose)
        {
            SetWorldPoseRaw(worldPos, worldRot);
            if (parent is not null)
            {
                var ps = parent.LossyScale;
                _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            }
            else
            {
                _localScale = worldScale;
            }
        }
        MarkWorldDirty();
        Runtime.RefreshActivation(this);
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var c in _children) c.SetSceneRecursive(scene);
    }

    /// <summary>The direct child with this name, or null.</summary>
    public SceneObject? FindChild(string name)
    {
        foreach (var c in _children) if (c.Exists && c.Name == name) return c;
        return null;
    }

    /// <summary>The first descendant (depth first) with this name, or null.</summary>
    public SceneObject? FindDescendant(string name)
    {
        foreach (var c in _children)
        {
            if (!c.Exists) continue;
            if (c.Name == name) return c;
            var d = c.FindDescendant(name);
            if (d is not null) return d;
        }
        return null;
    }

    /// <summary>This object and all its descendants, depth first.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in _children.ToArray())
        {
            foreach (var d in c.SelfAndDescendants()) yield return d;
        }
    }

    // ---- behaviours ----

    /// <summary>Adds a behaviour of type T. Its creation hook runs now, or when the surrounding build ends.</summary>
    public T Add<T>() where T : Behaviour, new()
    {
        var b = new T();
        Attach(b);
        return b;
    }

    /// <summary>Adds an already constructed behaviour.</summary>
    public T Attach<T>(T behaviour) where T : Behaviour
    {
        if (behaviour.Owner is not null) throw new InvalidOperationException("a behaviour belongs to one object only");
        behaviour.Owner = this;
        BehaviourList.Add(behaviour);
        Runtime.RegisterBehaviour(behaviour);
        return behaviour;
    }

    /// <summary>The first live behaviour of type T on this object, or null.</summary>
    public T? Find<T>() where T : class
    {
        foreach (var b in BehaviourList)
        {
            if (!b.IsDestroyed && b is T t) return t;
        }
        return null;
    }

    /// <summary>Adds every live behaviour of type T on this object to <paramref name="results"/>.</summary>
    public void FindAll<T>(List<T> results) where T : class
    {
        foreach (var b in BehaviourList)
        {
            if (!b.IsDestroyed && b is T t) results.Add(t);
        }
    }

    /// <summary>
    /// The first behaviour of type T on this object or its descendants, depth first. Objects that are
    /// not active in the hierarchy are skipped unless <paramref name="includeInactive"/>.
    /// </summary>
    public T? FindInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!Exists || (!includeInactive && !ActiveInHierarchy)) return null;
        var own = Find<T>();
        if (own is not null) return own;
        foreach (var c in _children)
        {
            var found = c.FindInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Adds every behaviour of type T on this object and its descendants, depth first.</summary>
    public void FindAllInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!Exists || (!includeInactive && !ActiveInHierarchy)) return;
        FindAll(results);
        foreach (var c in _children) c.FindAllInChildren(results, includeInactive);
    }

    /// <summary>Every behaviour of type T on this object and its descendants, depth first.</summary>
    public List<T> FindAllInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindAllInChildren(list, includeInactive);
        return list;
    }

    /// <summary>The first behaviour of type T on this object or its ancestors, nearest first.</summary>
    public T? FindInParents<T>() where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            var t = o.Find<T>();
            if (t is not null) return t;
        }
        return null;
    }

    // ---- transform ----

    /// <summary>Position relative to the parent. Non-finite values are refused (the first one with an error line).</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (!MathUtil.IsFinite(value))
            {
                RefuseNonFinite("local position", value);
                return;
            }
            _localPosition = value;
            MarkWorldDirty();
        }
    }

    /// <summary>Rotation relative to the parent. Non-finite values are refused (the first one with an error line).</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            if (!IsFinite(value))
            {
                RefuseNonFinite("local rotation", value);
                return;
            }
            _localRotation = NormalizeOrIdentity(value);
            MarkWorldDirty();
        }
    }

    /// <summary>Scale relative to the parent. Non-finite values are refused (the first one with an error line).</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (!MathUtil.IsFinite(value))
            {
                RefuseNonFinite("local scale", value);
                return;
            }
            _localScale = value;
            MarkWorldDirty();
        }
    }

    /// <summary>World position. Non-finite values are refused (the first one with an error line).</summary>
    public Vector3 Position
    {
        get
        {
            UpdateWorld();
            return _position;
        }
        set
        {
            if (!MathUtil.IsFinite(value))
            {
                RefuseNonFinite("position", value);
                return;
            }
            if (Parent is null)
            {
                _localPosition = value;
            }
            else
            {
                _localPosition = Parent.InverseTransformPoint(value);
            }
            MarkWorldDirty();
        }
    }

    /// <summary>World rotation. Non-finite values are refused (the first one with an error line).</summary>
    public Quaternion Rotation
    {
        get
        {
            UpdateWorld();
            return _rotation;
        }
        set
        {
            if (!IsFinite(value))
            {
                RefuseNonFinite("rotation", value);
                return;
            }
            value = NormalizeOrIdentity(value);
            _localRotation = Parent is null ? value : NormalizeOrIdentity(Quaternion.Inverse(Parent.Rotation) * value);
            MarkWorldDirty();
        }
    }

    /// <summary>Approximate world scale (the product of the local scales up the hierarchy).</summary>
    public Vector3 LossyScale
    {
        get
        {
            UpdateWorld();
            return _lossyScale;
        }
    }

    /// <summary>World Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    /// <summary>Local Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    /// <summary>The object's forward axis (+Z) in world space.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>The object's right axis (+X) in world space.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>The object's up axis (+Y) in world space.</summary>
    public Vector3 Up => Vector3.Transform(Rotations.Up, Rotation);

    /// <summary>Turns the object's forward axis along a world direction; a zero direction changes nothing.</summary>
    public void SetForward(Vector3 direction)
    {
        if (!MathUtil.IsFinite(direction))
        {
            RefuseNonFinite("forward direction", direction);
            return;
        }
        if (MathUtil.SafeNormalize(direction) == Vector3.Zero) return;
        Rotation = Rotations.LookRotation(direction, Rotations.Up);
    }

    /// <summary>Sets world position and rotation together.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Turns the object so its forward axis points at a world point, its up axis towards <paramref name="worldUp"/> (world up by default).</summary>
    public void LookAt(Vector3 target, Vector3? worldUp = null)
    {
        if (!MathUtil.IsFinite(target))
        {
            RefuseNonFinite("look-at target", target);
            return;
        }
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f || !MathUtil.IsFinite(dir)) return;
        Rotation = Rotations.LookRotation(dir, worldUp ?? Rotations.Up);
    }

    /// <summary>Rotates by Euler angles in degrees, about the object's own axes or the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, bool localAxes = true)
    {
        var q = Rotations.Euler(eulerDegrees);
        if (localAxes) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    /// <summary>Rotates by an angle in degrees about an axis, given in the object's own axes or the world's.</summary>
    public void Rotate(Vector3 axis, float degrees, bool localAxes = true)
    {
        var q = Rotations.AngleAxis(degrees, axis);
        if (localAxes) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    /// <summary>Moves by a displacement in world space.</summary>
    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>A point in this object's local space turned into world space (scale, rotation, position).</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        UpdateWorld();
        return _position + Vector3.Transform(local * _lossyScale, _rotation);
    }

    /// <summary>A world point turned into this object's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        UpdateWorld();
        var v = Vector3.Transform(world - _position, Quaternion.Inverse(_rotation));
        return new Vector3(Div(v.X, _lossyScale.X), Div(v.Y, _lossyScale.Y), Div(v.Z, _lossyScale.Z));
    }

    /// <summary>A direction in local space turned into world space (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>A world direction turned into local space (rotation only).</summary>
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Local-to-world matrix (row-vector convention: world = local × matrix).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            UpdateWorld();
            return Matrix4x4.CreateScale(_lossyScale) * Matrix4x4.CreateFromQuaternion(_rotation) * Matrix4x4.CreateTranslation(_position);
        }
    }

    /// <summary>World position, rotation and scale together, brought up to date once.</summary>
    internal void GetWorldPose(out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        UpdateWorld();
        position = _position;
        rotation = _rotation;
        scale = _lossyScale;
    }

    /// <summary>
    /// Sets the whole local pose at once, as an animation's blend gives it: finite, the rotation already
    /// of unit length, so it is taken as it is and the object and its children are marked moved once.
    /// </summary>
    internal void SetLocalPoseRaw(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        _localPosition = position;
        _localRotation = rotation;
        _localScale = scale;
        MarkWorldDirty();
    }

    private void SetWorldPoseRaw(Vector3 worldPos, Quaternion worldRot)
    {
        if (Parent is null)
        {
            _localPosition = worldPos;
            _localRotation = worldRot;
        }
        else
        {
            _localPosition = Parent.InverseTransformPoint(worldPos);
            _localRotation = NormalizeOrIdentity(Quaternion.Inverse(Parent.Rotation) * worldRot);
        }
    }

    private void UpdateWorld()
    {
        if (!_worldDirty) return;
        if (Parent is null)
        {
            _position = _localPosition;
            _rotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            Parent.UpdateWorld();
            _rotation = NormalizeOrIdentity(Parent._rotation * _localRotation);
            _position = Parent._position + Vector3.Transform(_localPosition * Parent._lossyScale, Parent._rotation);
            _lossyScale = Parent._lossyScale * _localScale;
        }
        _worldDirty = false;
    }

    private void MarkWorldDirty()
    {
        PoseVersion++;
        if (WorldColliders > 0) Runtime.Physics.PoseChanged(this);
        // A dirty object's descendants are dirty too (reading a pose cleans the object and its
        // ancestors only), so the walk can stop here.
        if (_worldDirty) return;
        _worldDirty = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkWorldDirty();
    }

    // A non-finite value would spread through the pose of every child, so it is refused. One bad value
    // tends to come every frame: the object's first is logged, the rest are dropped quietly.
    // Kept out of line so the setters stay small enough to inline where poses are written every frame.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void RefuseNonFinite<T>(string what, T value)
    {
        if (_nonFiniteLogged) return;
        _nonFiniteLogged = true;
        Runtime.Log.Error($"{what} {value} for '{Name}' is not finite and is refused (later ones for it go unlogged)");
    }

    private static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    private static Quaternion NormalizeOrIdentity(Quaternion q)
    {
        float len = q.Length();
        return len < 1e-12f ? Quaternion.Identity : Quaternion.Multiply(q, 1f / len);
    }

    internal void DetachForDestroy()
    {
        Parent?._children.Remove(this);
        Parent = null;
    }

    internal List<SceneObject> ChildList => _children;

    // How many of this object's colliders are in the physics world, and whether the world has this
    // object on its list of moved ones: a move tells the world, which then looks again at the moved
    // objects' colliders only, not at every collider it holds.
    internal int WorldColliders;
    internal bool PoseQueued;

    // The object's one collider in the world, while it has just one (most have): the world goes to it
    // without looking through the object's behaviours.
    internal Physics.Collider? SoleCollider;

    // Where the physics world keeps the small record it follows that collider by, or −1 (see
    // PhysicsWorld.Follow).
    internal int FollowSlot = -1;
}
