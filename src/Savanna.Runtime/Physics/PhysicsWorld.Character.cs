using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Savanna.Runtime.Physics;

public sealed partial class PhysicsWorld
{
    private CharacterBody? _mover;

    /// <summary>Counts of what character moves did (moves, gatherings, colliders found and met, sweeps, exact tests (of them against shapes other than walkers), push-outs, gatherings again for a fall, moves at rest without a search), for the benches' probes.</summary>
    internal struct MoveCounts
    {
        public long Moves, Gathers, Found, Kept, Sweeps, Tests, ShapeTests, Pushes, Regathers, Resting;
        public double Reach;
    }

    internal MoveCounts Counts;

    // What a character's move may meet, gathered once per move from the tree round its whole path.
    private readonly List<Collider> _obstacles = new();

    // Slack in metres round a move's path when its obstacles are gathered.
    private const float ObstacleMargin = 0.05f;

    /// <summary>
    /// Layers whose colliders a character body's move passes through (a layer mask; none by default):
    /// parts that ride on bodies already kept apart by their own capsules, so they need not be met too.
    /// </summary>
    public int CharacterIgnoredLayers
    {
        get => _characterIgnoredLayers;
        set
        {
            if (value == _characterIgnoredLayers) return;
            _characterIgnoredLayers = value;
            FlushFollowers();
            for (int i = 0; i < _colliders.Count; i++)
            {
                if (_colliders[i].TreeLeaf >= 0) Rehome(_colliders[i]);
            }
        }
    }

    private int _characterIgnoredLayers;

    /// <summary>True when a character body stops at <paramref name="c"/>: a solid collider with an engine shape, not its own, nor on a layer walkers pass.</summary>
    private bool Blocks(Collider c, CharacterBody mover)
    {
        if (c == mover || c.IsTrigger || !c.Registered || c.EmptyGeometry || c.Shape is null) return false;
        if ((CharacterIgnoredLayers & (1 << c.Owner.Layer)) != 0) return false;
        if (c.AttachedBody is { IsKinematic: false }) return false;
        var self = mover.Owner;
        for (var o = c.Owner; o is not null; o = o.Parent)
        {
            if (o == self) return false;
        }
        return true;
    }

    /// <summary>
    /// Fills the obstacle list with what a capsule at <paramref name="pos"/> could meet within
    /// <paramref name="reach"/> metres, each with its geometry brought up to date.
    /// </summary>
    private void GatherObstacles(CharacterBody body, Vector3 pos, float reach)
    {
        _obstacles.Clear();
        float r = body.WorldRadius, h = body.HalfSegment;
        var ext = new Vector3(r + reach, r + h + reach, r + reach);
        var box = new Bounds(pos - ext, pos + ext);
        _tree.Query(box, _obstacles, CharacterIgnoredLayers);
        Counts.Gathers++;
        Counts.Found += _obstacles.Count;
        int kept = 0;
        for (int i = 0; i < _obstacles.Count; i++)
        {
            var c = _obstacles[i];
            if (!Blocks(c, body)) continue;
            // One that moved since the last sync is met where it is now.
            c.RefreshGeometry();
            if (!c.CachedBounds.Intersects(box)) continue;
            _obstacles[kept++] = c;
        }
        _obstacles.RemoveRange(kept, _obstacles.Count - kept);
        Counts.Kept += kept;
    }

    /// <summary>Where a collider's engine shape stands now: on its own pose, or on its body's object's.</summary>
    private static void ShapePose(Collider c, out JVector position, out JQuaternion orientation)
    {
        if (c.AttachedBody is { } body)
        {
            position = body.Owner.Position.ToJ();
            orientation = body.Owner.Rotation.ToJ();
        }
        else
        {
            position = c.WorldPosition.ToJ();
            orientation = c.EngineRotation.ToJ();
        }
    }

    internal CollisionSides MoveCharacter(CharacterBody body, Vector3 displacement)
    {
        if (!MathUtil.IsFinite(displacement))
        {
            ReportOnce("character move by a displacement that is not a number; ignored");
            return body.Collisions;
        }
        SyncIfStale();
        body.RefreshGeometry();
        var owner = body.Owner;
        var offset = body.CenterOffset;
        var start = owner.Position + offset;
        var pos = start;
        float cosSlope = MathF.Cos(MathUtil.Clamp(body.SlopeLimit, 0f, 90f) * MathUtil.Deg2Rad);
        var sides = CollisionSides.None;
        bool grounded = false;
        var groundNormal = Rotations.Up;
        bool wasGrounded = body.IsGrounded;

        var horizontal = new Vector3(displacement.X, 0f, displacement.Z);
        float up = MathF.Max(displacement.Y, 0f);
        float down = MathF.Max(-displacement.Y, 0f);
        float step = wasGrounded && horizontal.LengthSquared() > 1e-12f && up <= 0f ? MathF.Max(0f, body.StepOffset) : 0f;
        float across = horizontal.Length();

        // No phase carries the capsule further than its own length (sliding only shortens what is left),
        // so the phases' lengths, with the ground probe, bound where it can go. A fall is bounded by the
        // terrain too: whatever lies below it the capsule cannot reach, so a fast fall (a body that keeps
        // its last fall speed on the ground) looks no wider round itself than a walk does.
        float skinWidth = MathF.Max(body.SkinWidth, 1e-4f);
        float slack = 4f * skinWidth + 0.01f + ObstacleMargin;
        float landing = 4f * skinWidth + 0.01f;
        // Downhill the ground after a sideways move may lie lower by as much as the move (slopes up to 45 degrees).
        float startClearance = Clearance(body, start);
        float fall = MathF.Min(down + step, MathF.Max(0f, startClearance) + across + landing);
        float reach = up + step + across + fall + slack;
        // Standing still on the terrain where its last move left it, clear of everything, with no collider
        // joined since: nothing can have come into it (movers stop at it, and part from it on their own),
        // so it stands without a search round itself; about half a grazing herd stands so at any time.
        bool resting = across == 0f && up + step <= 0f && startClearance <= skinWidth
            && body.ClearAtRest && body.RestCentre == start && body.RestJoins == _joins;

        _mover = body;
        Counts.Moves++;
        Counts.Reach += reach;
        try
        {
            var gatheredAt = pos;
            bool clear = true;
            if (!resting)
            {
                GatherObstacles(body, pos, reach);
                var before = pos;
                pos = Depenetrate(body, pos);
                if (pos != before)
                {
                    clear = false;
                    GatherObstacles(body, pos, reach);
                    gatheredAt = pos;
                }
            }
            else
            {
                _obstacles.Clear();
                Counts.Resting++;
            }
            body.ClearAtRest = clear;

            // Up (with the step's lift), across, then down (dropping the lift again).
            if (up + step > 0f)
            {
                float wanted = up + step;
                var moved = Slide(body, ref pos, Rotations.Up * wanted, cosSlope, Phase.Up, ref sides, ref grounded, ref groundNormal);
                // A ceiling cut the lift short: only drop what was lifted.
                step = MathF.Min(step, MathF.Max(0f, moved.Y));
            }
            if (horizontal.LengthSquared() > 0f)
            {
                var from = pos;
                Slide(body, ref pos, horizontal, cosSlope, Phase.Across, ref sides, ref grounded, ref groundNormal);
                TerrainAcross(body, from, ref pos, cosSlope, ref sides);
            }
            float clearance = down + step > 0f ? Clearance(body, pos) : 0f;
            // A body standing on the terrain has nothing between it and the ground: the terrain holds it
            // below, and the crowd round it need not be swept again.
            if (down + step > 0f && clearance > skinWidth)
            {
                float drop = MathF.Min(down + step, clearance + landing);
                // Downhill the terrain may have fallen away further than the gathering allowed for.
                if (Vector3.Distance(pos, gatheredAt) + drop + slack > reach)
                {
                    GatherObstacles(body, pos, drop + slack);
                    Counts.Regathers++;
                }
                Slide(body, ref pos, -Rotations.Up * drop, cosSlope, Phase.Down, ref sides, ref grounded, ref groundNormal);
            }
            TerrainBelow(body, ref pos, cosSlope, displacement.Y <= 0f, ref sides, ref grounded, ref groundNormal);

            // Standing still on the ground: a short probe keeps the ground contact without moving.
            if (!grounded && displacement.Y <= 0f)
            {
                float probe = MathF.Max(body.SkinWidth * 2f, 0.01f);
                if (Sweep(body, pos, -Rotations.Up, probe + body.SkinWidth, out _, out var n) && n.Y >= cosSlope)
                {
                    grounded = true;
                    groundNormal = n;
                }
            }
        }
        finally
        {
            _mover = null;
            _obstacles.Clear();
        }

        // A body that did not move is not written back: that would mark its whole model moved.
        if (pos != start) owner.Position = pos - offset;
        body.RestCentre = pos;
        body.RestJoins = _joins;
        body.RefreshGeometry();
        // The movers after it this frame meet it where it now is.
        FollowInTree(body);
        body.IsGrounded = grounded;
        body.GroundNormal = grounded ? groundNormal : Rotations.Up;
        body.Collisions = sides;
        float dt = _runtime.Clock.Delta;
        body.Velocity = dt > 0f ? (pos - start) / dt : Vector3.Zero;
        return sides;
    }

    /// <summary>
    /// How far the bottom of a capsule centred at <paramref name="centre"/> lies above the lowest place the
    /// terrain lets it stand (negative when below it); infinite where no terrain lies under it.
    /// </summary>
    private float Clearance(CharacterBody body, Vector3 centre)
    {
        var bottom = centre - Rotations.Up * body.HalfSegment;
        var terrain = TerrainUnder(bottom);
        if (terrain is null) return float.PositiveInfinity;
        var n = terrain.NormalAt(bottom.X, bottom.Z);
        return bottom.Y - (terrain.HeightAt(bottom.X, bottom.Z) + body.WorldRadius / MathF.Max(n.Y, 0.05f));
    }

    private enum Phase
    {
        Up,
        Across,
        Down,
    }

    /// <summary>Moves the capsule along <paramref name="delta"/>, sliding along what it meets; returns the displacement made.</summary>
    private Vector3 Slide(CharacterBody body, ref Vector3 pos, Vector3 delta, float cosSlope, Phase phase,
        ref CollisionSides sides, ref bool grounded, ref Vector3 groundNormal)
    {
        var start = pos;
        var remaining = delta;
        float skin = MathF.Max(body.SkinWidth, 1e-4f);
        for (int iteration = 0; iteration < 4; iteration++)
        {
            float len = remaining.Length();
            if (len < 1e-6f) break;
            var dir = remaining / len;
            if (!Sweep(body, pos, dir, len + skin, out float hitDistance, out var normal, out var contact))
            {
                pos += remaining;
                break;
            }
            float travel = MathF.Max(0f, hitDistance - skin);
            pos += dir * travel;
            if (phase == Phase.Down && normal.Y > 0f && normal.Y < cosSlope && IsWalkableEdge(contact, pos, cosSlope))
            {
                // The rounded bottom met the edge of a walkable top (a step): that is ground.
                normal = Rotations.Up;
            }
            if (normal.Y >= cosSlope)
            {
                sides |= CollisionSides.Below;
                if (phase == Phase.Down)
                {
                    grounded = true;
                    groundNormal = normal;
                    break;
                }
            }
            else if (normal.Y < -0.7f)
            {
                sides |= CollisionSides.Above;
            }
            else
            {
                sides |= CollisionSides.Sides;
            }
            remaining = dir * (len - travel);
            if (phase == Phase.Across && normal.Y < cosSlope)
            {
                // A wall or a too-steep face: slide along it without climbing it.
                var flat = MathUtil.SafeNormalize(new Vector3(normal.X, 0f, normal.Z));
                remaining -= flat * Vector3.Dot(remaining, flat);
                remaining.Y = 0f;
            }
            else if (phase == Phase.Down && normal.Y < cosSlope)
            {
                // Landing on a steep face: slide down along it.
                remaining -= normal * Vector3.Dot(remaining, normal);
                if (remaining.Y > 0f) remaining.Y = 0f;
            }
            else
            {
                remaining -= normal * Vector3.Dot(remaining, normal);
            }
        }
        return pos - start;
    }

    private bool Sweep(CharacterBody body, Vector3 pos, Vector3 dir, float distance, out float hitDistance, out Vector3 normal)
        => Sweep(body, pos, dir, distance, out hitDistance, out normal, out _);

    /// <summary>True when a short ray down just past the contact point, away from the capsule, finds a walkable surface.</summary>
    private bool IsWalkableEdge(Vector3 contact, Vector3 capsuleCenter, float cosSlope)
    {
        var inward = MathUtil.SafeNormalize(new Vector3(contact.X - capsuleCenter.X, 0f, contact.Z - capsuleCenter.Z));
        var from = contact + inward * 0.02f + Rotations.Up * 0.05f;
        var mover = _mover;
        bool hit = CastNearestFiltered(from, -Rotations.Up, 0.1f, mover, out var normal);
        return hit && normal.Y >= cosSlope;
    }

    private bool CastNearestFiltered(Vector3 origin, Vector3 direction, float maxDistance, CharacterBody? self, out Vector3 normal)
    {
        normal = default;
        var hit = default(RaycastHit);
        // What walkers pass through is no ground to them either.
        if (!CastNearest(origin, direction, maxDistance, AllLayers & ~CharacterIgnoredLayers, ref hit)) return false;
        if (hit.Collider == self) return false;
        normal = hit.Normal;
        return true;
    }

    /// <summary>
    /// Sweeps the body's capsule from <paramref name="pos"/> through the move's obstacles; the distance to
    /// the first thing in the way. Obstacles the capsule already overlaps are left to the push-out: they
    /// must not pin the body, nor hide what lies beyond them.
    /// </summary>
    private bool Sweep(CharacterBody body, Vector3 pos, Vector3 dir, float distance, out float hitDistance, out Vector3 normal, out Vector3 contact)
    {
        hitDistance = 0f;
        normal = default;
        contact = default;
        float radius = body.WorldRadius;
        Counts.Sweeps++;
        if (!(radius > 0f) || _obstacles.Count == 0) return false;
        float h = body.HalfSegment;
        var capsule = new SupportPrimitives.Capsule(radius, h);
        var ext = new Vector3(radius, radius + h, radius);
        var end = pos + dir * distance;
        var swept = new Bounds(Vector3.Min(pos, end) - ext, Vector3.Max(pos, end) + ext);
        var position = pos.ToJ();
        var sweep = dir.ToJ();
        var identity = JQuaternion.Identity;
        var zero = JVector.Zero;
        float best = distance;
        bool found = false;
        JVector bestNormal = default, bestPoint = default;
        for (int i = 0; i < _obstacles.Count; i++)
        {
            var c = _obstacles[i];
            if (!c.CachedBounds.Intersects(swept)) continue;
            Counts.Tests++;
            if (c is CharacterBody other)
            {
                // Two upright capsules: the mover's centre meets the other's capsule grown by the mover's
                // radius and half segment, a ray test worked out exactly; crowds meet mostly each other.
                var up = Rotations.Up * h;
                if (!ShapeRay.Capsule(pos, dir, other.SegmentBottom - up, other.SegmentTop + up, radius + other.WorldRadius, out float t, out var outward)) continue;
                if (!(t > 0f) || t > best) continue;
                best = t;
                bestNormal = outward.ToJ();
                bestPoint = (pos + dir * t - outward * radius).ToJ();
                found = true;
                continue;
            }
            Counts.ShapeTests++;
            ShapePose(c, out var shapePosition, out var shapeOrientation);
            if (!NarrowPhase.Sweep(capsule, c.Shape!, identity, shapeOrientation, position, shapePosition, sweep, zero,
                    out _, out JVector pointB, out JVector n, out float lambda)) continue;
            if (!(lambda > 0f) || lambda > best) continue;
            best = lambda;
            bestNormal = n;
            bestPoint = pointB;
            found = true;
        }
        if (!found) return false;
        var nv = bestNormal.ToV();
        if (Vector3.Dot(nv, dir) > 0f) nv = -nv;
        normal = MathUtil.SafeNormalize(nv);
        if (normal == Vector3.Zero) normal = -dir;
        hitDistance = best;
        contact = bestPoint.ToV();
        return true;
    }

    /// <summary>
    /// Pushes the capsule out of the solid colliders it overlaps, by at most its radius in one move: bodies
    /// that start out overlapping (two animals spawned on one point) part over a few moves instead of one
    /// of them jumping metres in a frame.
    /// </summary>
    private Vector3 Depenetrate(CharacterBody body, Vector3 pos)
    {
        float r = body.WorldRadius, h = body.HalfSegment;
        if (!(r > 0f) || _obstacles.Count == 0) return pos;
        var capsule = new SupportPrimitives.Capsule(r, h);
        var ext = new Vector3(r, r + h, r);
        var start = pos;
        for (int pass = 0; pass < 3; pass++)
        {
            var box = new Bounds(pos - ext, pos + ext);
            bool pushed = false;
            for (int i = 0; i < _obstacles.Count; i++)
            {
                var c = _obstacles[i];
                if (!c.CachedBounds.Intersects(box)) continue;
                Vector3 towards;
                float penetration;
                if (c is CharacterBody other)
                {
                    // Two upright capsules, worked out exactly: a crowd presses on mostly each other.
                    if (!UprightOverlap(pos, r, h, other, out towards, out penetration)) continue;
                }
                else
                {
                    ShapePose(c, out var shapePosition, out var shapeOrientation);
                    if (!NarrowPhase.MprEpa(capsule, c.Shape!, JQuaternion.Identity, shapeOrientation, pos.ToJ(), shapePosition,
                            out _, out _, out JVector normal, out penetration, 0.01f)) continue;
                    towards = normal.ToV();
                }
                if (!(penetration > 0f)) continue;
                Counts.Pushes++;
                // The normal runs from the capsule towards the shape.
                pos -= towards * (penetration + body.SkinWidth);
                var pushedBy = pos - start;
                if (pushedBy.LengthSquared() > r * r) return start + pushedBy * (r / pushedBy.Length());
                box = new Bounds(pos - ext, pos + ext);
                pushed = true;
            }
            if (!pushed) break;
        }
        return pos;
    }

    /// <summary>
    /// How far an upright capsule at <paramref name="centre"/> overlaps another walking capsule, and the unit
    /// direction from it towards the other; false when they do not overlap.
    /// </summary>
    private static bool UprightOverlap(Vector3 centre, float radius, float halfSegment, CharacterBody other, out Vector3 towards, out float depth)
    {
        towards = default;
        depth = 0f;
        var bottom = other.SegmentBottom;
        float otherCentreY = (bottom.Y + other.SegmentTop.Y) * 0.5f;
        float reach = radius + other.WorldRadius;
        float dy = otherCentreY - centre.Y;
        float gapY = MathF.Max(0f, MathF.Abs(dy) - halfSegment - other.HalfSegment);
        var across = new Vector3(bottom.X - centre.X, 0f, bottom.Z - centre.Z);
        var between = across + new Vector3(0f, MathF.Sign(dy) * gapY, 0f);
        float distance = between.Length();
        if (distance >= reach) return false;
        depth = reach - distance;
        // On one axis there is no side to prefer: part them along x.
        towards = distance > 1e-6f ? between / distance : Vector3.UnitX;
        return true;
    }

    /// <summary>Keeps a sideways move off terrain that is too steep to walk up.</summary>
    private void TerrainAcross(CharacterBody body, Vector3 before, ref Vector3 pos, float cosSlope, ref CollisionSides sides)
    {
        var bottom = pos - Rotations.Up * body.HalfSegment;
        var terrain = TerrainUnder(bottom);
        if (terrain is null) return;
        var n = terrain.NormalAt(bottom.X, bottom.Z);
        if (n.Y >= cosSlope) return;
        float minY = terrain.HeightAt(bottom.X, bottom.Z) + body.WorldRadius / MathF.Max(n.Y, 0.05f);
        if (bottom.Y > minY + body.SkinWidth) return;
        var moved = pos - before;
        var downhill = MathUtil.SafeNormalize(new Vector3(n.X, 0f, n.Z));
        float into = Vector3.Dot(moved, downhill);
        if (into < 0f)
        {
            pos -= downhill * into;
            sides |= CollisionSides.Sides;
        }
    }

    /// <summary>Keeps the capsule's bottom on or above the terrain; notes ground contact.</summary>
    private void TerrainBelow(CharacterBody body, ref Vector3 pos, float cosSlope, bool downwards,
        ref CollisionSides sides, ref bool grounded, ref Vector3 groundNormal)
    {
        var bottom = pos - Rotations.Up * body.HalfSegment;
        var terrain = TerrainUnder(bottom);
        if (terrain is null) return;
        var n = terrain.NormalAt(bottom.X, bottom.Z);
        float minY = terrain.HeightAt(bottom.X, bottom.Z) + body.WorldRadius / MathF.Max(n.Y, 0.05f);
        if (bottom.Y < minY)
        {
            pos.Y += minY - bottom.Y;
            bottom.Y = minY;
            sides |= CollisionSides.Below;
        }
        if (downwards && bottom.Y <= minY + MathF.Max(body.SkinWidth * 2f, 0.01f) && n.Y >= cosSlope)
        {
            grounded = true;
            groundNormal = n;
        }
    }
}
