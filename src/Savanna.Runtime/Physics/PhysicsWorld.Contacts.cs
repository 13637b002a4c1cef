/*
 * Turns the engine's collision callbacks into contact calls on behaviours, and makes the terrain's
 * contacts triangle by triangle. While the world steps, the broad phase asks PairFilter about
 * overlapping pairs, and the begin and end handlers keep a touch count per pair of bodies, queuing
 * an event when that count rises from zero. DispatchContacts runs after the step, finds the
 * colliders and objects behind each event and delivers it to both sides. ForgetBodyPairs must run
 * when a body leaves, or its pairs would stay counted as touching.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using EngineBody = Jitter2.Dynamics.RigidBody;

namespace Savanna.Runtime.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// One delegate serves every rigid body: Register subscribes it and Unregister takes the same
    /// one off.
    /// </summary>
    private readonly Action<Arbiter> _beginCollide;
    private readonly Action<Arbiter> _endCollide;
    private readonly List<ContactEvent> _contactEvents = new();
    private readonly HashSet<(ulong, ulong)> _seenThisStep = new();
    /// <summary>
    /// Begins counted per body pair, lower id first; an entry exists only while its count is at
    /// least 1.
    /// </summary>
    private readonly Dictionary<(ulong, ulong), int> _touching = new();
    // Who touches whom, by engine body id, so a body that leaves forgets its own pairs only.
    private readonly Dictionary<ulong, HashSet<ulong>> _partners = new();
    /// <summary>
    /// Sets in the pool must be empty, since AddPartner uses them as they come.
    /// </summary>
    private readonly Stack<HashSet<ulong>> _partnerSetPool = new();
    private readonly List<Behaviour> _receivers = new();

    // Terrain triangles have no engine shape; their contact keys live above every shape id.
    private const ulong TerrainKeyBase = 1UL << 62;

    private struct ContactEvent
    {
        public EngineBody Body1, Body2;
        /// <summary>
        /// Shape ids, or a triangle key on the terrain's side; ColliderOf resolves them at
        /// dispatch.
        /// </summary>
        public ulong Key1, Key2;
        public Vector3 Point, Normal;
        public float Speed;
    }

    /// <summary>Pairs of engine bodies touching now; for tests.</summary>
    internal int TouchingPairCount => _touching.Count;

    /// <summary>
    /// Ordering the ids gives both directions one key: bodies 7 and 3 make (3, 7) either way round.
    /// </summary>
    private static (ulong, ulong) PairKey(EngineBody a, EngineBody b)
        => a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);

    private void OnBeginCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        var key = (data.Key.Key1, data.Key.Key2);
        // Both rigid bodies of a pair carry this handler, so one arbiter can arrive twice in a
        // step; only the first counts.
        if (!_seenThisStep.Add(key)) return;
        var b1 = arbiter.Body1;
        var b2 = arbiter.Body2;
        var pair = PairKey(b1, b2);
        _touching.TryGetValue(pair, out int count);
        _touching[pair] = count + 1;
        // The bodies already touch through other shapes or triangles, so the count grows but no
        // second event is queued.
        if (count > 0) return;
        AddPartner(pair.Item1, pair.Item2);
        AddPartner(pair.Item2, pair.Item1);
        var n = data.Contact0.Normal.ToV();
        var point = (b1.Position + data.Contact0.RelativePosition1).ToV();
        // Without a usable contact point or normal, the midpoint and the direction between the
        // body centres stand in.
        if (!MathUtil.IsFinite(point) || n == Vector3.Zero)
        {
            point = (b1.Position.ToV() + b2.Position.ToV()) * 0.5f;
            n = MathUtil.SafeNormalize(b2.Position.ToV() - b1.Position.ToV());
        }
        // Speed compares the bodies' linear velocities only, so spin adds nothing to it.
        _contactEvents.Add(new ContactEvent
        {
            Body1 = b1,
            Body2 = b2,
            Key1 = data.Key.Key1,
            Key2 = data.Key.Key2,
            Point = point,
            Normal = MathUtil.SafeNormalize(n),
            Speed = (b1.Velocity - b2.Velocity).ToV().Length(),
        });
    }

    private void OnEndCollide(Arbiter arbiter)
    {
        var pair = PairKey(arbiter.Body1, arbiter.Body2);
        // A pair already forgotten may still report its end; there is nothing left to count down.
        if (!_touching.TryGetValue(pair, out int count)) return;
        if (count > 1)
        {
            _touching[pair] = count - 1;
            return;
        }
        _touching.Remove(pair);
        RemovePartner(pair.Item1, pair.Item2);
        RemovePartner(pair.Item2, pair.Item1);
    }

    private void AddPartner(ulong body, ulong partner)
    {
        if (!_partners.TryGetValue(body, out var set))
        {
            set = _partnerSetPool.Count > 0 ? _partnerSetPool.Pop() : new HashSet<ulong>();
            _partners[body] = set;
        }
        set.Add(partner);
    }

    private void RemovePartner(ulong body, ulong partner)
    {
        // Goes on only when the last partner has just been removed, so the set is empty when it is
        // pooled.
        if (!_partners.TryGetValue(body, out var set) || !set.Remove(partner) || set.Count > 0) return;
        _partners.Remove(body);
        _partnerSetPool.Push(set);
    }

    /// <summary>Forgets every pair a leaving body is part of; costs its own pairs, not every pair in the world.</summary>
    private void ForgetBodyPairs(EngineBody body)
    {
        ulong id = body.RigidBodyId;
        // Taking the body's own set out first leaves it unchanged during the loop, as
        // RemovePartner edits only the partners' sets.
        if (!_partners.Remove(id, out var set)) return;
        foreach (ulong other in set)
        {
            _touching.Remove(id < other ? (id, other) : (other, id));
            RemovePartner(other, id);
        }
        set.Clear();
        _partnerSetPool.Push(set);
    }

    /// <summary>
    /// Terrain keys, and shapes removed since the contact, are not in the table. The body's tag
    /// then decides; a rigid body falls back to its first collider, which need not be the one that
    /// touched.
    /// </summary>
    private Collider? ColliderOf(EngineBody body, ulong key)
    {
        if (_shapes.TryGetValue(key, out var shape)) return shape.Collider;
        return body.Tag switch
        {
            TerrainCollider t => t,
            Collider c => c,
            RigidBody rb when rb.Colliders.Count > 0 => rb.Colliders[0],
            _ => null,
        };
    }

    private static SceneObject? ObjectOf(EngineBody body, Collider? collider) => body.Tag switch
    {
        RigidBody rb => rb.Owner,
        Collider c => c.Owner,
        _ => collider?.Owner,
    };

    private void DispatchContacts()
    {
        // Cleared even when no event is queued, because keys of pairs that were already touching
        // are recorded too.
        _seenThisStep.Clear();
        if (_contactEvents.Count == 0) return;
        // While this is raised, colliders and bodies that handlers switch on or off are queued;
        // PhysicsStep flushes them after the dispatch.
        _lockDepth++;
        try
        {
            for (int i = 0; i < _contactEvents.Count; i++)
            {
                var e = _contactEvents[i];
                var c1 = ColliderOf(e.Body1, e.Key1);
                var c2 = ColliderOf(e.Body2, e.Key2);
                // The engine's normal points from body 1 towards body 2.
                Deliver(ObjectOf(e.Body1, c1), c1, new ContactInfo(c1, c2, e.Point, -e.Normal, e.Speed));
                // Each side gets the normal pointing towards itself: for a ball (body 2) on a
                // floor (body 1), the ball gets (0, 1, 0) and the floor (0, -1, 0).
                Deliver(ObjectOf(e.Body2, c2), c2, new ContactInfo(c2, c1, e.Point, e.Normal, e.Speed));
            }
        }
        finally
        {
            _contactEvents.Clear();
            _lockDepth--;
        }
    }

    private void Deliver(SceneObject? obj, Collider? collider, ContactInfo info)
    {
        // An earlier handler in the same dispatch may have destroyed the object.
        if (obj is null || !obj.Exists) return;
        DeliverTo(obj, info);
        // A collider on a child object tells that child as well, after the body's own object.
        if (collider is not null && collider.Owner != obj && collider.Owner.Exists) DeliverTo(collider.Owner, info);
    }

    private void DeliverTo(SceneObject obj, ContactInfo info)
    {
        // Receivers are gathered before any is called, so a handler that adds or removes
        // behaviours cannot disturb the loop.
        _receivers.Clear();
        var behaviours = obj.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (b.TypeInfo.HasContact && b.IsActiveAndEnabled && b.IsStarted) _receivers.Add(b);
        }
        foreach (var b in _receivers)
        {
            try
            {
                b.Contact(info);
            }
            catch (Exception ex)
            {
                _runtime.ReportFailure(b, "contact", ex);
            }
        }
    }

    /// <summary>
    /// Decides which overlapping pairs the engine tests: triggers and zero-size shapes never touch; pairs
    /// with the terrain are turned into contacts here, since the terrain is no engine shape.
    /// </summary>
    private sealed class PairFilter : IBroadPhaseFilter
    {
        private readonly PhysicsWorld _physics;

        public PairFilter(PhysicsWorld physics) => _physics = physics;

        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
        {
            // CollideTerrain registers its contacts itself and returns false, so the engine does
            // not test the pair again.
            if (a is TerrainProxy ta) return _physics.CollideTerrain(ta.Terrain, b);
            if (b is TerrainProxy tb) return _physics.CollideTerrain(tb.Terrain, a);
            if (a is ColliderShape sa && sa.Collider.IsTrigger) return false;
            if (b is ColliderShape sb && sb.Collider.IsTrigger) return false;
            return true;
        }
    }

    /// <summary>Corner of a terrain triangle as the engine's support function sees it.</summary>
    private readonly struct TriangleSupport : ISupportMappable
    {
        private readonly JVector _a, _b, _c;

        public TriangleSupport(Vector3 a, Vector3 b, Vector3 c)
        {
            _a = a.ToJ();
            _b = b.ToJ();
            _c = c.ToJ();
        }

        public void SupportMap(in JVector direction, out JVector result)
        {
            float da = JVector.Dot(_a, direction), db = JVector.Dot(_b, direction), dc = JVector.Dot(_c, direction);
            // Picks the corner farthest along the direction; a tie goes to the earlier one, so
            // dots of 2, 5 and 5 give _b.
            result = da >= db ? (da >= dc ? _a : _c) : (db >= dc ? _b : _c);
        }

        public void GetCenter(out JVector point) => point = (_a + _b + _c) * (1f / 3f);
    }

    // Contacts closer than this are made before the shapes meet, so resting bodies stay calm.
    private const float SpeculativeMargin = 0.05f;

    private bool CollideTerrain(TerrainCollider terrain, IDynamicTreeProxy other)
    {
        if (other is not ColliderShape shape || shape.Collider.IsTrigger) return false;
        var body = shape.RigidBody;
        // Only dynamic bodies collide with the terrain here; kinematic ones, such as character
        // bodies, are passed over.
        if (body is null || body.MotionType != MotionType.Dynamic) return false;
        var terrainBody = terrain.StaticBody;
        if (terrainBody is null) return false;
        var box = shape.WorldBoundingBox;
        var origin = terrain.Origin;
        float cs = terrain.CellSize;
        int nx = terrain.SamplesX, nz = terrain.SamplesZ;
        // nx samples make nx - 1 cells, so the last index is nx - 2. With origin 0, cell size 2
        // and nx 5, a box from 3.5 to 6.1 covers cells 1 to 3. Fewer than 2 samples would make
        // Math.Clamp throw.
        int x0 = Math.Clamp((int)MathF.Floor((box.Min.X - origin.X) / cs), 0, nx - 2);
        int x1 = Math.Clamp((int)MathF.Floor((box.Max.X - origin.X) / cs), 0, nx - 2);
        int z0 = Math.Clamp((int)MathF.Floor((box.Min.Z - origin.Z) / cs), 0, nz - 2);
        int z1 = Math.Clamp((int)MathF.Floor((box.Max.Z - origin.Z) / cs), 0, nz - 2);
        var orientation = body.Orientation;
        var position = body.Position;
        var identity = JQuaternion.Identity;
        var zero = JVector.Zero;
        for (int ix = x0; ix <= x1; ix++)
        {
            for (int iz = z0; iz <= z1; iz++)
            {
                terrain.CellTriangles(ix, iz, out var a, out var b, out var c, out var d);
                for (int half = 0; half < 2; half++)
                {
                    // The two triangles of a cell share the diagonal from a to c.
                    var tri = half == 0 ? new TriangleSupport(a, d, c) : new TriangleSupport(a, c, b);
                    if (!NarrowPhase.Collision(tri, shape, identity, orientation, zero, position,
                            out JVector pA, out JVector pB, out JVector normal, out float penetration)) continue;
                    // Negative penetration is a gap: at -0.03 the contact is kept, at -0.08 it is
                    // skipped.
                    if (penetration < -SpeculativeMargin) continue;
                    // The terrain only pushes upwards: a body below a triangle is not thrown through it.
                    var faceUp = half == 0 ? Vector3.Cross(d - a, c - a) : Vector3.Cross(c - a, b - a);
                    var n = normal.ToV();
                    // Only the sign matters, so faceUp need not be normalised.
                    if (Vector3.Dot(n, faceUp) < 0f) continue;
                    // Each triangle keeps the same key from step to step: with nz 5, cell (2, 3)
                    // is number 13, giving 26 for its first half and 27 for its second, plus the
                    // base bit.
                    ulong triangleKey = TerrainKeyBase | ((ulong)(uint)(ix * nz + iz) << 1) | (uint)half;
                    _world.RegisterContact(triangleKey, shape.ShapeId, terrainBody, body, pA, pB, normal);
                }
            }
        }
        return false;
    }
}
