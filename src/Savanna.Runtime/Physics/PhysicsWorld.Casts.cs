using System.Numerics;
using System.Runtime.CompilerServices;

namespace Savanna.Runtime.Physics;

public sealed partial class PhysicsWorld
{
    private int[] _stack = new int[128];
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    private void InitialiseCasts()
    {
    }

    /// <summary>
    /// Casts a ray and reports the nearest collider it meets within <paramref name="maxDistance"/> metres
    /// on the layers of <paramref name="layerMask"/> (by default every layer but <see cref="IgnoreRaycastLayer"/>).
    /// </summary>
    /// <remarks>
    /// The direction need not be unit length. A ray whose origin lies inside a collider does not hit that
    /// collider (it finds what lies beyond); a ray that only touches a surface hits it. Triggers, disabled
    /// colliders, colliders of inactive objects and zero-size colliders are never hit. The terrain is hit
    /// only from above. Bad input (a non-finite origin, a zero or non-finite direction, a negative or NaN
    /// length) hits nothing and writes one error line per kind of fault for the life of the world.
    /// </remarks>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hit = default;
        if (!CheckRay(origin, ref direction, maxDistance)) return false;
        SyncIfStale();
        return CastNearest(origin, direction, maxDistance, layerMask, ref hit);
    }

    /// <summary>As <see cref="Raycast(Vector3, Vector3, out RaycastHit, float, int)"/>, telling only whether anything was hit.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => Raycast(origin, direction, out _, maxDistance, layerMask);

    /// <summary>
    /// Casts a ray and puts one hit for every collider it crosses within <paramref name="maxDistance"/>
    /// into <paramref name="results"/> (cleared first), in no particular order: callers sort by
    /// <see cref="RaycastHit.Distance"/> when order matters. Returns the number of hits. Which colliders
    /// count is as for <see cref="Raycast(Vector3, Vector3, out RaycastHit, float, int)"/>. Nothing is
    /// allocated once the list has grown to fit.
    /// </summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, List<RaycastHit> results)
    {
        results.Clear();
        if (!CheckRay(origin, ref direction, maxDistance)) return 0;
        SyncIfStale();
        CastAll(origin, direction, maxDistance, layerMask, results);
        return results.Count;
    }

    /// <summary>As <see cref="RaycastAll(Vector3, Vector3, float, int, List{RaycastHit})"/> on the default layers.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, List<RaycastHit> results)
        => RaycastAll(origin, direction, maxDistance, DefaultRaycastLayers, results);

    private bool CheckRay(Vector3 origin, ref Vector3 direction, float maxDistance)
    {
        if (!MathUtil.IsFinite(origin))
        {
            ReportOnce("ray cast from a point that is not a number; nothing hit");
            return false;
        }
        float len = direction.Length();
        if (!float.IsFinite(len) || len < 1e-12f)
        {
            ReportOnce("ray cast with a zero or non-finite direction; nothing hit");
            return false;
        }
        if (float.IsNaN(maxDistance) || maxDistance < 0f)
        {
            ReportOnce("ray cast with a negative or NaN length; nothing hit");
            return false;
        }
        direction /= len;
        return true;
    }

    private void ReportOnce(string line)
    {
        if (_reported.Add(line)) _runtime.Log.Error(line);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Collider? Candidate(Collider? c, int layerMask)
    {
        if (c is null || c.IsTrigger || !c.Registered || c.EmptyGeometry) return null;
        if ((layerMask & (1 << c.Owner.Layer)) == 0) return null;
        // A zone the sync follows from its record has its geometry brought up to date only when asked.
        if (c.Owner.FollowSlot >= 0) c.RefreshGeometry();
        return c;
    }

    /// <summary>
    /// Prepares a ray for box tests: its inverse direction, and its origin as seen from a box's low and high
    /// faces.
    /// </summary>
    /// <remarks>
    /// Along an axis the ray runs parallel to, a huge finite inverse puts the slab's entry and exit beyond
    /// any reach (or, when the ray lies within the slab, on either side of it), so the box test needs no
    /// branch; the origin is moved a hair off each face there, so a ray lying on a face still counts.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void PrepareRay(Vector3 origin, Vector3 direction, out Vector3 fromLow, out Vector3 fromHigh, out Vector3 inverse)
    {
        inverse = Vector3.One / direction;
        fromLow = origin;
        fromHigh = origin;
        var along = Vector3.Abs(direction);
        if (along.X >= ParallelBelow && along.Y >= ParallelBelow && along.Z >= ParallelBelow) return;
        inverse = new Vector3(Inverse1(direction.X), Inverse1(direction.Y), Inverse1(direction.Z));
        // Large enough to survive rounding at the coordinate's size.
        var hair = new Vector3(Hair(direction.X, origin.X), Hair(direction.Y, origin.Y), Hair(direction.Z, origin.Z));
        fromLow = origin + hair;
        fromHigh = origin - hair;
    }

    private const float ParallelBelow = 1e-12f;

    private static float Inverse1(float d) => MathF.Abs(d) < ParallelBelow ? 1e30f : 1f / d;

    private static float Hair(float d, float o) => MathF.Abs(d) < ParallelBelow ? 1e-5f * (1f + MathF.Abs(o)) : 0f;

    // The box test's reach: finite, so a parallel axis's huge entry counts as beyond it.
    private const float MaxBoxReach = 1e20f;

    /// <summary>Slab test of a tree node's box: true when the ray meets it within [0, maxT] (touching counts).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool HitsBox(in ColliderTree.Node box, Vector3 fromLow, Vector3 fromHigh, Vector3 inverse, float maxT)
    {
        var t1 = (box.Min - fromLow) * inverse;
        var t2 = (box.Max - fromHigh) * inverse;
        var near = Vector3.Min(t1, t2);
        var far = Vector3.Max(t1, t2);
        float enter = MathF.Max(MathF.Max(near.X, near.Y), MathF.Max(near.Z, 0f));
        float exit = MathF.Min(MathF.Min(far.X, far.Y), MathF.Min(far.Z, MathF.Min(maxT, MaxBoxReach)));
        return enter <= exit;
    }

    // Kept out of the walks' loops, which it would otherwise slow.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private int[] GrowStack()
    {
        Array.Resize(ref _stack, _stack.Length * 2);
        return _stack;
    }

    private bool CastNearest(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, ref RaycastHit hit)
    {
        float best = maxDistance;
        Collider? bestCollider = null;
        Vector3 bestNormal = default;
        for (int i = 0; i < _terrains.Count; i++)
        {
            var c = Candidate(_terrains[i], layerMask);
            if (c is not null && c.RayTest(origin, direction, best, out float t, out var n) && (bestCollider is null || t < best))
            {
                best = t;
                bestCollider = c;
                bestNormal = n;
            }
        }
        PrepareRay(origin, direction, out var fromLow, out var fromHigh, out var inverse);
        NearestIn(_tree, origin, direction, fromLow, fromHigh, inverse, layerMask, ref best, ref bestCollider, ref bestNormal);
        NearestIn(_partsTree, origin, direction, fromLow, fromHigh, inverse, layerMask, ref best, ref bestCollider, ref bestNormal);
        if (bestCollider is null) return false;
        hit.Collider = bestCollider;
        hit.Distance = best;
        hit.Point = origin + direction * best;
        hit.Normal = bestNormal;
        return true;
    }

    private void CastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, List<RaycastHit> results)
    {
        for (int i = 0; i < _terrains.Count; i++)
        {
            var c = Candidate(_terrains[i], layerMask);
            if (c is not null && c.RayTest(origin, direction, maxDistance, out float t, out var n))
            {
                results.Add(new RaycastHit { Collider = c, Distance = t, Point = origin + direction * t, Normal = n });
            }
        }
        PrepareRay(origin, direction, out var fromLow, out var fromHigh, out var inverse);
        AllIn(_tree, origin, direction, fromLow, fromHigh, inverse, maxDistance, layerMask, results);
        AllIn(_partsTree, origin, direction, fromLow, fromHigh, inverse, maxDistance, layerMask, results);
    }

    /// <summary>The nearest hit in one tree nearer than <paramref name="best"/>, if any, written over the best so far.</summary>
    private void NearestIn(ColliderTree tree, Vector3 origin, Vector3 direction, Vector3 fromLow, Vector3 fromHigh, Vector3 inverse, int layerMask,
        ref float best, ref Collider? bestCollider, ref Vector3 bestNormal)
    {
        int root = tree.Root;
        if (root == ColliderTree.Null || (tree.Nodes[root].Layers & layerMask) == 0) return;
        var nodes = tree.Nodes;
        var stack = _stack;
        int top = 0;
        stack[top++] = root;
        while (top > 0)
        {
            ref readonly var node = ref nodes[stack[--top]];
            if ((node.Layers & layerMask) == 0 || !HitsBox(node, fromLow, fromHigh, inverse, best)) continue;
            if (node.IsLeaf)
            {
                var c = Candidate(node.Collider, layerMask);
                if (c is not null && c.RayTest(origin, direction, best, out float t, out var n) && (bestCollider is null || t < best))
                {
                    best = t;
                    bestCollider = c;
                    bestNormal = n;
                }
                continue;
            }
            if (top + 2 > stack.Length) stack = GrowStack();
            stack[top++] = node.Left;
            stack[top++] = node.Right;
        }
    }

    /// <summary>Adds a hit for every collider of one tree the ray crosses.</summary>
    private void AllIn(ColliderTree tree, Vector3 origin, Vector3 direction, Vector3 fromLow, Vector3 fromHigh, Vector3 inverse, float maxDistance, int layerMask,
        List<RaycastHit> results)
    {
        int root = tree.Root;
        if (root == ColliderTree.Null || (tree.Nodes[root].Layers & layerMask) == 0) return;
        var nodes = tree.Nodes;
        var stack = _stack;
        int top = 0;
        stack[top++] = root;
        while (top > 0)
        {
            ref readonly var node = ref nodes[stack[--top]];
            if ((node.Layers & layerMask) == 0 || !HitsBox(node, fromLow, fromHigh, inverse, maxDistance)) continue;
            if (node.IsLeaf)
            {
                var c = Candidate(node.Collider, layerMask);
                if (c is not null && c.RayTest(origin, direction, maxDistance, out float t, out var n))
                {
                    results.Add(new RaycastHit { Collider = c, Distance = t, Point = origin + direction * t, Normal = n });
                }
                continue;
            }
            if (top + 2 > stack.Length) stack = GrowStack();
            stack[top++] = node.Left;
            stack[top++] = node.Right;
        }
    }

    /// <summary>
    /// The baseline the tree is measured against: the same ray test against every collider in turn.
    /// Kept for the benchmarks and for tests that check the tree finds what a full scan finds.
    /// </summary>
    internal int RaycastAllByScan(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, List<RaycastHit> results)
    {
        results.Clear();
        if (!CheckRay(origin, ref direction, maxDistance)) return 0;
        SyncIfStale();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.IsTrigger || c.EmptyGeometry || (layerMask & (1 << c.Owner.Layer)) == 0) continue;
            if (c.Owner.FollowSlot >= 0) c.RefreshGeometry();
            if (c.RayTest(origin, direction, maxDistance, out float t, out var n))
            {
                results.Add(new RaycastHit { Collider = c, Distance = t, Point = origin + direction * t, Normal = n });
            }
        }
        return results.Count;
    }

    /// <summary>The nearest hit by testing every collider in turn; see <see cref="RaycastAllByScan"/>.</summary>
    internal bool RaycastByScan(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        if (!CheckRay(origin, ref direction, maxDistance)) return false;
        SyncIfStale();
        float best = maxDistance;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.IsTrigger || c.EmptyGeometry || (layerMask & (1 << c.Owner.Layer)) == 0) continue;
            if (c.Owner.FollowSlot >= 0) c.RefreshGeometry();
            if (c.RayTest(origin, direction, best, out float t, out var n) && (hit.Collider is null || t < best))
            {
                best = t;
                hit = new RaycastHit { Collider = c, Distance = t, Point = origin + direction * t, Normal = n };
            }
        }
        return hit.Collider is not null;
    }
}
