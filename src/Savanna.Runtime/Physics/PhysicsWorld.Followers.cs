using System.Numerics;

namespace Savanna.Runtime.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// What the per-frame sync needs of a box that rides on a moving part (an animal's hit zone on a bone):
    /// where it sits on its object and the slack box its tree leaf has. An animated herd moves thousands
    /// of them a frame, and nearly every move stays inside the leaf's slack; reading this small record
    /// instead of the collider object (several cache lines each, spread over the heap) keeps that pass in
    /// a few contiguous lines per zone. The collider's own geometry is then brought up to date only when
    /// something asks for it (its pose version tells it when), or when its leaf must be put back.
    /// </summary>
    private struct Follower
    {
        public SceneObject Owner;
        public BoxCollider Collider;
        public Vector3 FatMin, FatMax;
        public Vector3 LocalCenter, Half, Scale;

        // The box's centre at the last sync: a put-back leaf reaches ahead by one frame's move, as when
        // the collider itself was synced every frame.
        public Vector3 LastCenter;
        public uint PoseVersion;
        public int Layer;

        // Moved since the collider's own geometry and engine body were last brought up to date.
        public bool Lagging;
    }

    private Follower[] _followers = new Follower[64];
    private int _followerCount;

    // For the benches' probe: how often the records were dropped (each drop syncs the lagging colliders
    // themselves and starts the records again as they move).
    internal long FollowerFlushes;

    /// <summary>How many colliders the sync follows from their small records now (for tests and probes).</summary>
    internal int FollowerCount => _followerCount;

    /// <summary>
    /// Follows one moved object's collider from its record: true when that was enough; false when the
    /// record no longer fits the collider (it has been dropped), so the caller syncs the collider itself.
    /// </summary>
    private bool Follow(SceneObject obj)
    {
        ref var f = ref _followers[obj.FollowSlot];
        if (!ReferenceEquals(f.Collider, obj.SoleCollider))
        {
            FlushFollowers();
            return false;
        }
        if (obj.PoseVersion == f.PoseVersion) return true;
        obj.GetWorldPose(out var position, out var rotation, out var scale);
        if (scale != f.Scale)
        {
            FlushFollowers();
            return false;
        }
        f.PoseVersion = obj.PoseVersion;
        f.Lagging = true;
        // As the collider's own sync would: a static collider moved.
        _staticVersion++;
        _layerChanges[f.Layer]++;
        var box = BoxCollider.WorldBox(position, rotation, f.LocalCenter, f.Half, out var center);
        if (box.Min.X >= f.FatMin.X && box.Min.Y >= f.FatMin.Y && box.Min.Z >= f.FatMin.Z &&
            box.Max.X <= f.FatMax.X && box.Max.Y <= f.FatMax.Y && box.Max.Z <= f.FatMax.Z)
        {
            f.LastCenter = center;
            return true;
        }
        // Out of its leaf's slack: the collider itself is brought up to date and its leaf put back.
        var c = f.Collider;
        c.TreeCenter = f.LastCenter;
        c.RefreshGeometry();
        c.SyncedStamp = c.GeometryStamp;
        FollowInTree(c);
        c.EngineStale = true;
        ref readonly var node = ref c.Tree!.Nodes[c.TreeLeaf];
        f.FatMin = node.Min;
        f.FatMax = node.Max;
        f.LastCenter = c.TreeCenter;
        f.Lagging = false;
        return true;
    }

    /// <summary>Starts following a collider just synced from a record, when it is a box riding on a part.</summary>
    private void StartFollowing(Collider c)
    {
        if (_dynamicCount > 0 || c is not BoxCollider box || !c.Registered || c.AttachedBody is not null || c.StaticBody is null) return;
        var owner = c.Owner;
        if (owner.FollowSlot >= 0 || !ReferenceEquals(owner.SoleCollider, c) || c.Tree != _partsTree || c.TreeLeaf < 0) return;
        if (c.ShapeDirty || c.GeometryStamp != c.SyncedStamp || c.GeometryPoseVersion != owner.PoseVersion) return;
        if (_followerCount == _followers.Length) Array.Resize(ref _followers, _followerCount * 2);
        ref readonly var node = ref _partsTree.Nodes[c.TreeLeaf];
        _followers[_followerCount] = new Follower
        {
            Owner = owner,
            Collider = box,
            FatMin = node.Min,
            FatMax = node.Max,
            LocalCenter = box.ShapeCenterLocal,
            Half = box.WorldHalf,
            Scale = c.WorldScale,
            LastCenter = c.TreeCenter,
            PoseVersion = owner.PoseVersion,
            Layer = owner.Layer & 31,
        };
        owner.FollowSlot = _followerCount++;
    }

    /// <summary>
    /// Brings every followed collider up to date by itself again and forgets the records: when colliders
    /// come or go, change shape or layer, or a simulated body is about (its contacts need the engine's
    /// static bodies where the zones are).
    /// </summary>
    private void FlushFollowers()
    {
        int n = _followerCount;
        if (n > 0) FollowerFlushes++;
        _followerCount = 0;
        var followers = _followers;
        for (int i = 0; i < n; i++)
        {
            ref var f = ref followers[i];
            f.Owner.FollowSlot = -1;
            var c = f.Collider;
            if (f.Lagging && c.Registered)
            {
                c.TreeCenter = f.LastCenter;
                Sync(c);
            }
            f = default;
        }
    }
}
