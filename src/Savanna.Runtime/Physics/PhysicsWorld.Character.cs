using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Savanna.Runtime.Physics;

public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private CharacterBody? _mover;
    private readonly List<Collider> _nearby = new();

    private bool SweepPreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not ColliderShape shape) return false;
        var c = shape.Collider;
        if (c.IsTrigger || !c.Registered || c.EmptyGeometry || c == _mover) return false;
        if (c.AttachedBody is { IsKinematic: false }) return false;
        var self = _mover!.Owner;
        for (var o = c.Owner; o is not null; o = o.Parent)
        {
            if (o == self) return false;
        }
        return true;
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
        var groundNormal = Vector3.UnitY;
        bool wasGrounded = body.IsGrounded;

        _mover = body;
        try
        {
            pos = Depenetrate(body, pos);

            var horizontal = new Vector3(displacement.X, 0f, displacement.Z);
            float up = MathF.Max(displacement.Y, 0f);
            float down = MathF.Max(-displacement.Y, 0f);
            float step = wasGrounded && horizontal.LengthSquared() > 1e-12f && up <= 0f ? MathF.Max(0f, body.StepOffset) : 0f;

            // Up (with the step's lift), across, then down (dropping the lift again).
            if (up + step > 0f)
            {
                float wanted = up + step;
                var moved = Slide(body, ref pos, Vector3.UnitY * wanted, cosSlope, Phase.Up, ref sides, ref grounded, ref groundNormal);
                // A ceiling cut the lift short: only drop what was lifted.
                step = MathF.Min(step, MathF.Max(0f, moved.Y));
            }
            if (horizontal.LengthSquared() > 0f)
            {
                var before = pos;
                Slide(body, ref pos, horizontal, cosSlope, Phase.Across, ref sides, ref grounded, ref groundNormal);
                TerrainAcross(body, before, ref pos, cosSlope, ref sides);
            }
            if (down + step > 0f)
            {
                Slide(body, ref pos, -Vector3.UnitY * (down + step), cosSlope, Phase.Down, ref sides, ref grounded, ref groundNormal);
            }
            TerrainBelow(body, ref pos, cosSlope, displacement.Y <= 0f, ref sides, ref grounded, ref groundNormal);

            // Standing still on the ground: a short probe keeps the ground contact without moving.
            if (!grounded && displacement.Y <= 0f)
            {
                float probe = MathF.Max(body.SkinWidth * 2f, 0.01f);
                if (Sweep(body, pos, -Vector3.UnitY, probe + body.SkinWidth, out _, out var n) && n.Y >= cosSlope)
                {
                    grounded = true;
                    groundNormal = n;
                }
            }
        }
        finally
        {
            _mover = null;
        }

        owner.Position = pos - offset;
        body.RefreshGeometry();
        body.IsGrounded = grounded;
        body.GroundNormal = grounded ? groundNormal : Vector3.UnitY;
        body.Collisions = sides;
        float dt = _runtime.Clock.Delta;
        body.Velocity = dt > 0f ? (pos - start) / dt : Vector3.Zero;
        return sides;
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
                normal = Vector3.UnitY;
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
        var from = contact + inward * 0.02f + Vector3.UnitY * 0.05f;
        var mover = _mover;
        bool hit = CastNearestFiltered(from, -Vector3.UnitY, 0.1f, mover, out var normal);
        return hit && normal.Y >= cosSlope;
    }

    private bool CastNearestFiltered(Vector3 origin, Vector3 direction, float maxDistance, CharacterBody? self, out Vector3 normal)
    {
        normal = default;
        var hit = default(RaycastHit);
        if (!CastNearest(origin, direction, maxDistance, AllLayers, ref hit)) return false;
        if (hit.Collider == self) return false;
        normal = hit.Normal;
        return true;
    }

    /// <summary>Sweeps the body's capsule from <paramref name="pos"/>; the distance to the first thing in the way.</summary>
    private bool Sweep(CharacterBody body, Vector3 pos, Vector3 dir, float distance, out float hitDistance, out Vector3 normal, out Vector3 contact)
    {
        hitDistance = 0f;
        normal = default;
        contact = default;
        float radius = body.WorldRadius;
        if (!(radius > 0f)) return false;
        var orientation = JQuaternion.Identity;
        var position = pos.ToJ();
        var sweep = dir.ToJ();
        if (!_world.DynamicTree.SweepCastCapsule(radius, body.HalfSegment, orientation, position, sweep, distance,
                _sweepPre, null, out _, out _, out JVector pointB, out JVector n, out float lambda))
        {
            return false;
        }
        // An overlap at the start is left to the push-out; it must not pin the body.
        if (lambda <= 0f) return false;
        var nv = n.ToV();
        if (Vector3.Dot(nv, dir) > 0f) nv = -nv;
        normal = MathUtil.SafeNormalize(nv);
        if (normal == Vector3.Zero) normal = -dir;
        hitDistance = lambda;
        contact = pointB.ToV();
        return true;
    }

    /// <summary>Pushes the capsule out of the solid colliders it overlaps.</summary>
    private Vector3 Depenetrate(CharacterBody body, Vector3 pos)
    {
        float r = body.WorldRadius, h = body.HalfSegment;
        if (!(r > 0f)) return pos;
        var capsule = new SupportPrimitives.Capsule(r, h);
        for (int pass = 0; pass < 3; pass++)
        {
            var ext = new Vector3(r, r + h, r);
            OverlapBox(new Bounds(pos - ext, pos + ext), _nearby);
            bool pushed = false;
            foreach (var c in _nearby)
            {
                if (c.Shape is not { } shape || shape.RigidBody is not { } engine || !SweepPreFilter(shape)) continue;
                if (!NarrowPhase.MprEpa(capsule, shape, JQuaternion.Identity, engine.Orientation, pos.ToJ(), engine.Position,
                        out _, out _, out JVector normal, out float penetration, 0.01f)) continue;
                if (!(penetration > 0f)) continue;
                // The normal runs from the capsule towards the shape.
                pos -= normal.ToV() * (penetration + body.SkinWidth);
                pushed = true;
            }
            if (!pushed) break;
        }
        _nearby.Clear();
        return pos;
    }

    /// <summary>Keeps a sideways move off terrain that is too steep to walk up.</summary>
    private void TerrainAcross(CharacterBody body, Vector3 before, ref Vector3 pos, float cosSlope, ref CollisionSides sides)
    {
        var bottom = pos - Vector3.UnitY * body.HalfSegment;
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
        var bottom = pos - Vector3.UnitY * body.HalfSegment;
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
