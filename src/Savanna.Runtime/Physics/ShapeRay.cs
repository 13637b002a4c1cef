using System.Numerics;

namespace Savanna.Runtime.Physics;

/// <summary>
/// Exact ray tests against the primitive shapes. Directions are unit vectors. Every test treats a ray
/// whose origin lies inside the shape as missing it; a ray that only touches the surface hits it.
/// </summary>
internal static class ShapeRay
{
    /// <summary>Ray against a ball; the entry distance.</summary>
    public static bool Sphere(Vector3 origin, Vector3 direction, Vector3 center, float radius, out float t)
    {
        t = 0f;
        if (!(radius > 0f)) return false;
        var m = origin - center;
        float b = Vector3.Dot(m, direction);
        float c = Vector3.Dot(m, m) - radius * radius;
        if (c < 0f) return false;
        if (b > 0f) return false;
        float disc = b * b - c;
        if (disc < 0f) return false;
        t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        return true;
    }

    /// <summary>Ray against a box centred on the origin with half sides <paramref name="half"/>, all in the box's frame.</summary>
    public static bool Box(Vector3 o, Vector3 d, Vector3 half, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        if (!(half.X > 0f && half.Y > 0f && half.Z > 0f)) return false;
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        int axis = -1;
        float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float hi = i == 0 ? half.X : i == 1 ? half.Y : half.Z;
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float inv = 1f / di;
            float t1 = (-hi - oi) * inv, t2 = (hi - oi) * inv;
            float s = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                s = 1f;
            }
            if (t1 > tmin)
            {
                tmin = t1;
                axis = i;
                sign = s;
            }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return false;
        }
        // Entry behind the origin: the origin is inside (or the box is behind it).
        if (axis < 0 || tmin < 0f) return false;
        t = tmin;
        normal = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
        return true;
    }

    /// <summary>Ray against the capsule around segment a–b with radius r; the entry distance and the outward normal.</summary>
    public static bool Capsule(Vector3 origin, Vector3 direction, Vector3 a, Vector3 b, float r, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        if (!(r > 0f)) return false;
        var ab = b - a;
        float abLen2 = ab.LengthSquared();
        // Inside: the origin is within r of the segment.
        float s0 = abLen2 > 0f ? MathUtil.Clamp01(Vector3.Dot(origin - a, ab) / abLen2) : 0f;
        if ((origin - (a + ab * s0)).LengthSquared() < r * r) return false;

        // The capsule is the union of two balls and a finite side wall; the first entry into the union
        // is the nearest entry into any part.
        float best = float.PositiveInfinity;
        Vector3 bestNormal = default;
        if (Sphere(origin, direction, a, r, out float ta) && ta < best)
        {
            best = ta;
            bestNormal = Vector3.Normalize(origin + direction * ta - a);
        }
        if (abLen2 > 0f)
        {
            if (Sphere(origin, direction, b, r, out float tb) && tb < best)
            {
                best = tb;
                bestNormal = Vector3.Normalize(origin + direction * tb - b);
            }
            float abLen = MathF.Sqrt(abLen2);
            var axis = ab / abLen;
            var m = origin - a;
            var dPerp = direction - axis * Vector3.Dot(direction, axis);
            var mPerp = m - axis * Vector3.Dot(m, axis);
            float qa = Vector3.Dot(dPerp, dPerp);
            if (qa > 1e-12f)
            {
                float qb = Vector3.Dot(mPerp, dPerp);
                float qc = Vector3.Dot(mPerp, mPerp) - r * r;
                float disc = qb * qb - qa * qc;
                if (disc >= 0f)
                {
                    float tc = (-qb - MathF.Sqrt(disc)) / qa;
                    if (tc >= 0f && tc < best)
                    {
                        var p = origin + direction * tc;
                        float h = Vector3.Dot(p - a, axis);
                        if (h >= 0f && h <= abLen)
                        {
                            best = tc;
                            bestNormal = Vector3.Normalize(p - (a + axis * h));
                        }
                    }
                }
            }
        }
        if (float.IsPositiveInfinity(best)) return false;
        t = best;
        normal = bestNormal;
        return true;
    }

    /// <summary>One-sided ray against a triangle whose front faces along cross(b − a, c − a); hits only from the front.</summary>
    public static bool TriangleFront(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t, out Vector3 normal)
    {
        t = 0f;
        var e1 = b - a;
        var e2 = c - a;
        normal = Vector3.Cross(e1, e2);
        float facing = Vector3.Dot(normal, d);
        if (facing >= 0f) return false;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-14f) return false;
        float inv = 1f / det;
        var s = o - a;
        float u = Vector3.Dot(s, p) * inv;
        const float eps = 1e-6f;
        if (u < -eps || u > 1f + eps) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) * inv;
        if (v < -eps || u + v > 1f + eps) return false;
        t = Vector3.Dot(e2, q) * inv;
        if (t < 0f) return false;
        normal = Vector3.Normalize(normal);
        return true;
    }

    /// <summary>Where a ray enters and leaves an axis-aligned box; false when it misses the box within [0, maxT].</summary>
    public static bool SlabRange(Vector3 o, Vector3 d, Vector3 min, Vector3 max, float maxT, out float enter, out float exit)
    {
        enter = 0f;
        exit = maxT;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float lo = i == 0 ? min.X : i == 1 ? min.Y : min.Z;
            float hi = i == 0 ? max.X : i == 1 ? max.Y : max.Z;
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < lo || oi > hi) return false;
                continue;
            }
            float inv = 1f / di;
            float t1 = (lo - oi) * inv, t2 = (hi - oi) * inv;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > enter) enter = t1;
            if (t2 < exit) exit = t2;
            if (enter > exit) return false;
        }
        return true;
    }
}
