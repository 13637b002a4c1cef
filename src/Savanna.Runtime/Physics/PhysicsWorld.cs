using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using EngineBody = Jitter2.Dynamics.RigidBody;

namespace Savanna.Runtime.Physics;

/// <summary>
/// The physics of one runtime (<see cref="GameRuntime.Physics"/>): colliders, rigid bodies, character
/// bodies and the terrain, simulated by the Jitter2 engine once per physics step (frame step 3, after
/// the behaviours' physics hooks); ray casts, box queries and character moves search a tree of our own.
/// </summary>
/// <remarks>
/// <para>Colliders without a rigid body are static: they follow their objects. A change of an object's
/// pose is noticed (through <see cref="SceneObject.PoseVersion"/>) at the next physics step or at the
/// first ray cast, box query or character move of a frame or step, or at once through
/// <see cref="SyncTransforms"/>; a character body's own move is seen at once. Joining and leaving the
/// world while the engine steps or contacts are being handed out is queued and done right after.</para>
/// <para>Each static collider (and each character body) also stands in the engine as a static (or
/// kinematic) body, for the contacts of simulated bodies. That engine body is moved only when it
/// matters: before a step, for the colliders whose new or old place lies near a dynamic body that has
/// colliders. A static collider far from every such body (an animal's hit zone that walks with its
/// model, say) costs the engine nothing however often it moves.</para>
/// </remarks>
public sealed partial class PhysicsWorld : IRuntimeSystem
{
    /// <summary>The one layer the runtime gives a meaning: ray casts pass it unless their mask asks for it.</summary>
    public const int IgnoreRaycastLayer = 2;

    /// <summary>Every layer but <see cref="IgnoreRaycastLayer"/>: the mask ray casts use unless told otherwise.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    /// <summary>The mask of all 32 layers.</summary>
    public const int AllLayers = ~0;

    private readonly GameRuntime _runtime;
    private readonly World _world;
    private readonly List<Collider> _colliders = new();
    private readonly List<RigidBody> _bodies = new();
    private readonly List<TerrainCollider> _terrains = new();
    private readonly Dictionary<ulong, ColliderShape> _shapes = new();
    private readonly List<(object Item, bool Join)> _pending = new();
    private readonly ColliderTree _tree = new();

    // The colliders on the layers character bodies pass (an animal's hit zones): many, moving every frame,
    // and wanted only by ray casts and box queries that ask for those layers, so they keep a tree of their own,
    // searched by a few rays a frame, whose leaves may be loose so that parts swinging with a walk are put
    // back seldom.
    private readonly ColliderTree _partsTree = new(PartsMargin);

    private const float PartsMargin = 1f;
    private readonly List<Collider> _nearStatics = new();

    // Objects with colliders here whose pose or shape changed since the last sync.
    private readonly List<SceneObject> _moved = new();
    private int _lockDepth;
    private int _stepCount;
    private int _syncedFrame = -1;
    private int _syncedStep = -1;
    private bool _structureChanged = true;
    private int _dynamicCount;
    private int _bodyMoves;
    private int _staticVersion;

    // Changes of static colliders by their layer, and moves of colliders to other layers.
    private readonly int[] _layerChanges = new int[32];
    private int _relayers;

    // Colliders joined so far: a body standing at rest searches round itself again once one has joined.
    private long _joins;

    internal PhysicsWorld(GameRuntime runtime)
    {
        _runtime = runtime;
        _world = new World();
        _world.AllowDeactivation = true;
        _world.BroadPhaseFilter = new PairFilter(this);
        _beginCollide = OnBeginCollide;
        _endCollide = OnEndCollide;
        InitialiseCasts();
    }

    /// <summary>The engine world; for the runtime's own use.</summary>
    internal World Engine => _world;

    /// <summary>Acceleration of gravity in metres per second squared; (0, −9.81, 0) by default.</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity.ToV();
        set
        {
            if (MathUtil.IsFinite(value)) _world.Gravity = value.ToJ();
        }
    }

    /// <summary>Number of colliders in the world now (zero-size ones included).</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Number of rigid bodies in the world now.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>The world's own tree over its colliders but those on the layers walkers pass; for the runtime's own use and tests.</summary>
    internal ColliderTree Tree => _tree;

    /// <summary>The tree over the colliders on the layers walkers pass (<see cref="CharacterIgnoredLayers"/>).</summary>
    internal ColliderTree PartsTree => _partsTree;

    /// <summary>Physics steps run so far.</summary>
    public int StepCount => _stepCount;

    /// <summary>
    /// Counts changes of the static colliders (joining, leaving, moving, resizing); navigation compares it
    /// to know when its grid is out of date.
    /// </summary>
    public int StaticVersion => _staticVersion;

    /// <summary>
    /// Counts changes of the static colliders on the layers of <paramref name="layerMask"/> (and moves of
    /// any collider to another layer). Unchanged between two looks, nothing on those layers joined, left,
    /// moved or changed shape: a search for the ground need not see the hit zones swinging on animals.
    /// </summary>
    public int StaticVersionOn(int layerMask)
    {
        int sum = _relayers;
        for (int layer = 0; layer < 32; layer++)
        {
            if ((layerMask & (1 << layer)) != 0) sum += _layerChanges[layer];
        }
        return sum;
    }

    /// <summary>
    /// Counts moves of rigid bodies: one for each body a physics step moved, and one for each body whose
    /// object game code moved. Unchanged between two looks, no body has moved in between.
    /// </summary>
    public int BodyMoves => _bodyMoves;

    // ---- the terrain ----

    /// <summary>True when the scene contains a terrain that is in the world.</summary>
    public bool HasTerrain => _terrains.Count > 0;

    /// <summary>The first terrain in the world, or null.</summary>
    public TerrainCollider? Terrain => _terrains.Count > 0 ? _terrains[0] : null;

    /// <summary>The terrains in the world.</summary>
    public IReadOnlyList<TerrainCollider> Terrains => _terrains;

    /// <summary>
    /// The height of the terrain surface under a world point (its x and z), from the first terrain that
    /// covers it; false (and NaN) when no terrain lies under the point.
    /// </summary>
    public bool TryGetTerrainHeight(Vector3 point, out float height)
    {
        for (int i = 0; i < _terrains.Count; i++)
        {
            if (_terrains[i].TryGetHeight(point.X, point.Z, out height)) return true;
        }
        height = float.NaN;
        return false;
    }

    /// <summary>The terrain height under a world point, or NaN when no terrain lies under it.</summary>
    public float TerrainHeight(Vector3 point) => TryGetTerrainHeight(point, out float h) ? h : float.NaN;

    /// <summary>The terrain under a world point, or null.</summary>
    public TerrainCollider? TerrainUnder(Vector3 point)
    {
        for (int i = 0; i < _terrains.Count; i++)
        {
            if (_terrains[i].Contains(point.X, point.Z)) return _terrains[i];
        }
        return null;
    }

    // ---- joining and leaving ----

    internal void Register(Collider collider)
    {
        if (_lockDepth > 0)
        {
            _pending.Add((collider, true));
            return;
        }
        if (collider.Registered) return;
        collider.Registered = true;
        var owner = collider.Owner;
        owner.WorldColliders++;
        owner.SoleCollider = owner.WorldColliders == 1 ? collider : null;
        _joins++;
        collider.WorldIndex = _colliders.Count;
        _colliders.Add(collider);
        collider.RefreshGeometry();
        if (collider is TerrainCollider terrain)
        {
            _terrains.Add(terrain);
            _world.DynamicTree.AddProxy(terrain.Proxy, false);
            terrain.StaticBody = _world.CreateRigidBody();
            terrain.StaticBody.MotionType = MotionType.Static;
            terrain.StaticBody.Tag = terrain;
            terrain.ShapeDirty = false;
        }
        else
        {
            var body = FindBodyFor(collider);
            if (body is not null) AttachToBody(collider, body);
            else BuildStatic(collider);
        }
        collider.RefreshGeometry();
        // Terrains span the level; casts and queries look at them on their own.
        if (collider is not TerrainCollider)
        {
            collider.Tree = TreeFor(collider);
            collider.TreeLeaf = collider.Tree.Add(collider, collider.CachedBounds);
        }
        collider.TreeCenter = collider.CachedBounds.Center;
        collider.SyncedStamp = collider.GeometryStamp;
        if (collider.AttachedBody is null) StaticChanged(collider);
        else _bodyMoves++;
        _structureChanged = true;
    }

    internal void Unregister(Collider collider)
    {
        if (_lockDepth > 0)
        {
            _pending.Add((collider, false));
            return;
        }
        if (!collider.Registered) return;
        collider.Registered = false;
        collider.Owner.WorldColliders--;
        if (collider.Owner.SoleCollider == collider) collider.Owner.SoleCollider = null;
        RemoveAt(_colliders, collider.WorldIndex);
        collider.WorldIndex = -1;
        collider.Tree?.Remove(collider.TreeLeaf);
        collider.Tree = null;
        collider.TreeLeaf = -1;
        collider.EngineStale = false;
        if (collider is TerrainCollider terrain)
        {
            _terrains.Remove(terrain);
            _world.DynamicTree.RemoveProxy(terrain.Proxy);
        }
        else if (collider.AttachedBody is { } body)
        {
            body.Colliders.Remove(collider);
            RemoveShape(collider);
            collider.AttachedBody = null;
            body.MassDirty = true;
        }
        else
        {
            RemoveShape(collider);
        }
        if (collider.StaticBody is not null)
        {
            ForgetBodyPairs(collider.StaticBody);
            _world.Remove(collider.StaticBody);
            collider.StaticBody = null;
        }
        StaticChanged(collider);
        _structureChanged = true;
    }

    internal void Register(RigidBody body)
    {
        if (_lockDepth > 0)
        {
            _pending.Add((body, true));
            return;
        }
        if (body.Engine is not null) return;
        var engine = _world.CreateRigidBody();
        engine.Position = body.Owner.Position.ToJ();
        engine.Orientation = body.Owner.Rotation.ToJ();
        body.InitialiseEngine(engine);
        engine.BeginCollide += _beginCollide;
        engine.EndCollide += _endCollide;
        body.WrittenPoseVersion = body.Owner.PoseVersion;
        body.WorldIndex = _bodies.Count;
        _bodies.Add(body);
        if (!body.IsKinematic) _dynamicCount++;

        // Colliders already in the world below this body become part of it.
        var found = new List<Collider>();
        body.Owner.FindAllInChildren(found);
        foreach (var c in found)
        {
            if (!c.Registered || c is TerrainCollider || c is CharacterBody || c.AttachedBody is not null) continue;
            if (c.Owner.FindInParents<RigidBody>() != body) continue;
            RemoveShape(c);
            if (c.StaticBody is not null)
            {
                ForgetBodyPairs(c.StaticBody);
                _world.Remove(c.StaticBody);
                c.StaticBody = null;
            }
            AttachToBody(c, body);
            StaticChanged(c);
        }
        body.MassDirty = true;
        UpdateMass(body);
        _structureChanged = true;
    }

    internal void Unregister(RigidBody body)
    {
        if (_lockDepth > 0)
        {
            _pending.Add((body, false));
            return;
        }
        var engine = body.Engine;
        if (engine is null) return;
        // Its colliders stay in the world as static colliders until they too are switched off.
        var colliders = body.Colliders.ToArray();
        body.Colliders.Clear();
        foreach (var c in colliders)
        {
            RemoveShape(c);
            c.AttachedBody = null;
        }
        ForgetBodyPairs(engine);
        engine.BeginCollide -= _beginCollide;
        engine.EndCollide -= _endCollide;
        body.ReleaseEngine();
        _world.Remove(engine);
        RemoveAt(_bodies, body.WorldIndex);
        body.WorldIndex = -1;
        if (!body.IsKinematic) _dynamicCount--;
        foreach (var c in colliders)
        {
            if (c.Registered && c.Owner.ActiveInHierarchy)
            {
                var other = FindBodyFor(c);
                if (other is not null) AttachToBody(c, other);
                else BuildStatic(c);
            }
        }
        _structureChanged = true;
    }

    private static RigidBody? FindBodyFor(Collider collider)
    {
        if (collider is CharacterBody) return null;
        var body = collider.Owner.FindInParents<RigidBody>();
        return body is { Engine: not null } ? body : null;
    }

    private void RemoveAt<T>(List<T> list, int index) where T : class
    {
        int last = list.Count - 1;
        if (index < 0 || index > last) return;
        var moved = list[last];
        list[index] = moved;
        list.RemoveAt(last);
        if (index < list.Count)
        {
            switch (moved)
            {
                case Collider c:
                    c.WorldIndex = index;
                    break;
                case RigidBody b:
                    b.WorldIndex = index;
                    break;
            }
        }
    }

    /// <summary>Builds or rebuilds a collider's own static (or, for a character, kinematic) engine body.</summary>
    private void BuildStatic(Collider collider)
    {
        collider.RefreshGeometry();
        RemoveShape(collider);
        collider.ShapeScale = collider.WorldScale;
        collider.ShapeDirty = false;
        var raw = collider.CreateEngineShape();
        if (raw is null)
        {
            if (collider.StaticBody is not null)
            {
                ForgetBodyPairs(collider.StaticBody);
                _world.Remove(collider.StaticBody);
                collider.StaticBody = null;
            }
            return;
        }
        if (collider.StaticBody is null)
        {
            var sb = _world.CreateRigidBody();
            sb.MotionType = collider is CharacterBody ? MotionType.Kinematic : MotionType.Static;
            sb.Tag = collider;
            collider.StaticBody = sb;
        }
        var engine = collider.StaticBody;
        Teleport(engine, collider.WorldPosition.ToJ(), collider.EngineRotation.ToJ());
        collider.EngineStale = false;
        var shape = new ColliderShape(collider, raw, collider.ShapeCenterLocal.ToJ(), collider.ShapeRotationLocal.ToMatrix());
        engine.AddShape(shape, MassInertiaUpdateMode.Preserve);
        collider.Shape = shape;
        _shapes[shape.ShapeId] = shape;
    }

    private void AttachToBody(Collider collider, RigidBody body)
    {
        collider.AttachedBody = body;
        collider.EngineStale = false;
        if (!body.Colliders.Contains(collider)) body.Colliders.Add(collider);
        AddBodyShape(collider, body);
        body.MassDirty = true;
    }

    private void AddBodyShape(Collider collider, RigidBody body)
    {
        collider.RefreshGeometry();
        collider.ShapeScale = collider.WorldScale;
        collider.ShapeDirty = false;
        var raw = collider.CreateEngineShape();
        if (raw is null || body.Engine is null) return;
        var owner = body.Owner;
        var invRot = Quaternion.Conjugate(owner.Rotation);
        var center = collider.WorldPosition + Vector3.Transform(collider.ShapeCenterLocal, collider.WorldRotation);
        var local = Vector3.Transform(center - owner.Position, invRot);
        var rot = Quaternion.Normalize(invRot * collider.WorldRotation * collider.ShapeRotationLocal);
        var shape = new ColliderShape(collider, raw, local.ToJ(), rot.ToMatrix());
        body.Engine.AddShape(shape, MassInertiaUpdateMode.Preserve);
        collider.Shape = shape;
        _shapes[shape.ShapeId] = shape;
    }

    private void RemoveShape(Collider collider)
    {
        var shape = collider.Shape;
        if (shape is null) return;
        collider.Shape = null;
        _shapes.Remove(shape.ShapeId);
        var owner = shape.RigidBody;
        if (owner is not null && owner.IsValid) owner.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
    }

    /// <summary>Rebuilds every shape of a body (after its colliders were resized or moved relative to it).</summary>
    internal void RebuildBody(RigidBody body)
    {
        if (body.Engine is null) return;
        foreach (var c in body.Colliders) RemoveShape(c);
        foreach (var c in body.Colliders) AddBodyShape(c, body);
        body.MassDirty = true;
        UpdateMass(body);
    }

    internal void ShapeChanged(Collider collider)
    {
        _structureChanged = true;
        PoseChanged(collider.Owner);
        if (collider.AttachedBody is null) StaticChanged(collider);
    }

    private static void UpdateMass(RigidBody body)
    {
        if (!body.MassDirty || body.Engine is null) return;
        body.MassDirty = false;
        body.Engine.SetMassInertia(body.Mass);
    }

    private void FlushPending()
    {
        if (_lockDepth > 0 || _pending.Count == 0) return;
        // Ops queued while flushing go round again.
        for (int i = 0; i < _pending.Count; i++)
        {
            var (item, join) = _pending[i];
            switch (item)
            {
                case Collider c when join:
                    if (c.IsActiveAndEnabled) Register(c);
                    break;
                case Collider c:
                    Unregister(c);
                    break;
                case RigidBody b when join:
                    if (b.IsActiveAndEnabled) Register(b);
                    break;
                case RigidBody b:
                    Unregister(b);
                    break;
            }
        }
        _pending.Clear();
    }

    // ---- following the scene ----

    /// <summary>
    /// Brings the world up to date with the scene's transforms now: moved static colliders, bodies whose
    /// objects game code moved, resized colliders. Ray casts, box queries, character moves and steps do
    /// this themselves once per frame and per physics step.
    /// </summary>
    public void SyncTransforms()
    {
        FlushPending();
        if (_followerCount > 0 && (_structureChanged || _dynamicCount > 0)) FlushFollowers();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            var engine = body.Engine!;
            var owner = body.Owner;
            if (owner.PoseVersion != body.WrittenPoseVersion)
            {
                Teleport(engine, owner.Position.ToJ(), owner.Rotation.ToJ());
                body.WrittenPoseVersion = owner.PoseVersion;
                _bodyMoves++;
            }
        }
        var moved = _moved;
        for (int i = 0; i < moved.Count; i++)
        {
            var obj = moved[i];
            obj.PoseQueued = false;
            if (obj.FollowSlot >= 0 && Follow(obj)) continue;
            if (obj.SoleCollider is { } sole)
            {
                if (sole.Registered)
                {
                    Sync(sole);
                    StartFollowing(sole);
                }
                continue;
            }
            var behaviours = obj.BehaviourList;
            for (int k = 0; k < behaviours.Count; k++)
            {
                if (behaviours[k] is Collider { Registered: true } c) Sync(c);
            }
        }
        moved.Clear();
        _syncedFrame = _runtime.Clock.FrameCount;
        _syncedStep = _stepCount;
        _structureChanged = false;
    }

    /// <summary>Brings one collider's geometry, engine shape and tree leaf up to date with its object.</summary>
    private void Sync(Collider c)
    {
        var tree = _world.DynamicTree;
        c.RefreshGeometry();
        if (c.ShapeDirty)
        {
            if (c is TerrainCollider t)
            {
                t.ShapeDirty = false;
                tree.Update(t.Proxy);
                StaticChanged(t);
            }
            else if (c.AttachedBody is { } body)
            {
                RebuildBody(body);
            }
            else
            {
                BuildStatic(c);
                StaticChanged(c);
            }
            FollowInTree(c);
            c.SyncedStamp = c.GeometryStamp;
            return;
        }
        if (c.GeometryStamp == c.SyncedStamp) return;
        c.SyncedStamp = c.GeometryStamp;
        FollowInTree(c);
        if (c.AttachedBody is not null) return;
        if (c is TerrainCollider terrain)
        {
            tree.Update(terrain.Proxy);
            StaticChanged(terrain);
        }
        else if (c.StaticBody is not null)
        {
            c.EngineStale = true;
            if (c is not CharacterBody) StaticChanged(c);
        }
    }

    private void StaticChanged(Collider c)
    {
        _staticVersion++;
        _layerChanges[c.Owner.Layer & 31]++;
    }

    /// <summary>Notes that an object with colliders here moved, or one of its colliders changed shape.</summary>
    internal void PoseChanged(SceneObject obj)
    {
        if (obj.PoseQueued) return;
        obj.PoseQueued = true;
        _moved.Add(obj);
    }

    /// <summary>An object moved to another layer: its colliders' leaves say so, so searches by layer find them.</summary>
    internal void LayerChanged(SceneObject obj)
    {
        _relayers++;
        if (obj.FollowSlot >= 0) FlushFollowers();
        var behaviours = obj.BehaviourList;
        for (int i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is Collider { TreeLeaf: >= 0 } c) Rehome(c);
        }
    }

    /// <summary>The tree a collider belongs in, by its layer.</summary>
    private ColliderTree TreeFor(Collider c) => (CharacterIgnoredLayers & (1 << c.Owner.Layer)) != 0 ? _partsTree : _tree;

    /// <summary>Puts a collider's leaf in the tree its layer now asks for, or tells its tree of the new layer.</summary>
    private void Rehome(Collider c)
    {
        var tree = TreeFor(c);
        if (tree == c.Tree)
        {
            tree.LayerChanged(c.TreeLeaf);
            return;
        }
        c.Tree!.Remove(c.TreeLeaf);
        c.Tree = tree;
        c.TreeLeaf = tree.Add(c, c.CachedBounds);
        c.TreeCenter = c.CachedBounds.Center;
    }

    /// <summary>Tells the tree where a collider's (already refreshed) geometry is now.</summary>
    private void FollowInTree(Collider c)
    {
        if (c.TreeLeaf < 0) return;
        var box = c.CachedBounds;
        var center = box.Center;
        c.Tree!.Move(c.TreeLeaf, box, center - c.TreeCenter);
        c.TreeCenter = center;
    }

    /// <summary>Places an engine body with one re-placement in the engine's tree rather than one per property.</summary>
    private static void Teleport(EngineBody engine, JVector position, JQuaternion orientation)
    {
        engine.Data.Orientation = orientation;
        engine.Position = position;
    }

    // How far round a dynamic body's colliders, beyond its step's travel, static colliders are brought up
    // to date in the engine before a step (the engine's contacts start a little before shapes touch).
    private const float StaticReach = 0.5f;

    /// <summary>
    /// Moves the engine bodies of the static colliders and character bodies that lag their objects and
    /// whose new or old place lies near a dynamic body with colliders, so its contacts this step are
    /// with where they are now. The others can touch nothing this step and may go on lagging.
    /// </summary>
    private void BringStaticsUpToDate(float step)
    {
        var jitterTree = _world.DynamicTree;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (body.IsKinematic || body.Engine is not { } engine) continue;
            var colliders = body.Colliders;
            bool any = false;
            Bounds box = default;
            for (int k = 0; k < colliders.Count; k++)
            {
                var c = colliders[k];
                if (c.Shape is null || c.IsTrigger) continue;
                var b = c.CachedBounds;
                box = any ? box.Encapsulate(b) : b;
                any = true;
            }
            if (!any) continue;
            box = box.Expand(StaticReach + engine.Velocity.ToV().Length() * step * 2f);
            _nearStatics.Clear();
            _tree.Query(box, _nearStatics);
            _partsTree.Query(box, _nearStatics);
            _staleSink.Target = _nearStatics;
            jitterTree.Query(ref _staleSink, new JBoundingBox(box.Min.ToJ(), box.Max.ToJ()));
            _staleSink.Target = null;
            for (int k = 0; k < _nearStatics.Count; k++)
            {
                var c = _nearStatics[k];
                if (!c.EngineStale || c.StaticBody is not { } sb) continue;
                c.EngineStale = false;
                Teleport(sb, c.WorldPosition.ToJ(), c.EngineRotation.ToJ());
            }
        }
        _nearStatics.Clear();
    }

    private StaleSink _staleSink;

    /// <summary>Gathers the lagging static colliders whose engine bodies the engine's tree finds in a box.</summary>
    private struct StaleSink : Jitter2.DataStructures.ISink<IDynamicTreeProxy>
    {
        public List<Collider>? Target;

        public void Add(in IDynamicTreeProxy item)
        {
            if (item is ColliderShape { Collider: { EngineStale: true } c }) Target!.Add(c);
        }
    }

    private void SyncIfStale()
    {
        if (_structureChanged || _syncedFrame != _runtime.Clock.FrameCount || _syncedStep != _stepCount) SyncTransforms();
    }

    // ---- the step ----

    void IRuntimeSystem.PhysicsStep(float step)
    {
        SyncTransforms();
        if (_dynamicCount > 0)
        {
            for (int i = 0; i < _bodies.Count; i++)
            {
                var body = _bodies[i];
                var engine = body.Engine!;
                UpdateMass(body);
                if (body.IsKinematic) continue;
                engine.Damping = (MathUtil.Clamp01(body.Drag * step), MathUtil.Clamp01(body.AngularDrag * step));
                body.StepStartVelocity = engine.Velocity;
                body.StepStartAngularVelocity = engine.AngularVelocity;
                if (body.PendingAcceleration != Vector3.Zero)
                {
                    engine.Velocity += (body.PendingAcceleration * step).ToJ();
                    body.PendingAcceleration = Vector3.Zero;
                    engine.SetActivationState(true);
                }
            }
            BringStaticsUpToDate(step);
            _lockDepth++;
            try
            {
                _world.Step(step, false);
            }
            finally
            {
                _lockDepth--;
            }
            for (int i = 0; i < _bodies.Count; i++)
            {
                var body = _bodies[i];
                var engine = body.Engine!;
                if (body.IsKinematic || !engine.IsActive) continue;
                if (!FiniteMotion(engine))
                {
                    // A push too big for the engine's numbers: the step is undone for this body, once told.
                    Teleport(engine, body.Owner.Position.ToJ(), body.Owner.Rotation.ToJ());
                    engine.Velocity = body.StepStartVelocity;
                    engine.AngularVelocity = body.StepStartAngularVelocity;
                    engine.Force = JVector.Zero;
                    engine.Torque = JVector.Zero;
                    // The engine keeps the change it prepared from the push for the next step too.
                    engine.Data.DeltaVelocity = JVector.Zero;
                    engine.Data.DeltaAngularVelocity = JVector.Zero;
                    body.RefuseStep();
                    continue;
                }
                var w = engine.AngularVelocity.ToV();
                float max = body.MaxAngularVelocity;
                if (max >= 0f && w.LengthSquared() > max * max) engine.AngularVelocity = (w * (max / w.Length())).ToJ();
                body.Owner.SetPositionAndRotation(engine.Position.ToV(), engine.Orientation.ToQ());
                body.WrittenPoseVersion = body.Owner.PoseVersion;
                _bodyMoves++;
            }
            _world.DynamicTree.Update(false, step);
        }
        _stepCount++;
        FlushPending();
        DispatchContacts();
        FlushPending();
    }

    private static bool FiniteMotion(EngineBody engine)
    {
        var q = engine.Orientation;
        return MathUtil.IsFinite(engine.Position.ToV()) && MathUtil.IsFinite(engine.Velocity.ToV()) && MathUtil.IsFinite(engine.AngularVelocity.ToV())
            && float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
    }

    /// <summary>The colliders whose world boxes overlap <paramref name="box"/> (zero-size, disabled and trigger colliders left out); the list is cleared first.</summary>
    public void OverlapBox(Bounds box, List<Collider> results, int layerMask = AllLayers)
    {
        results.Clear();
        SyncIfStale();
        _tree.Query(box, results, ~layerMask);
        _partsTree.Query(box, results, ~layerMask);
        for (int i = 0; i < _terrains.Count; i++) results.Add(_terrains[i]);
        int kept = 0;
        for (int i = 0; i < results.Count; i++)
        {
            var c = results[i];
            if (!c.Registered || c.IsTrigger || c.EmptyGeometry || (layerMask & (1 << c.Owner.Layer)) == 0) continue;
            if (!c.Bounds.Intersects(box)) continue;
            results[kept++] = c;
        }
        results.RemoveRange(kept, results.Count - kept);
    }

    /// <summary>Every collider in the world now, for tools and navigation.</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;
}
