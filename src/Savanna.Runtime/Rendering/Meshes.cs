/*
 * Generates boxes, round solids, planes and height grids as new Mesh objects, computing positions,
 * normals, texture coordinates and triangle indices from a few sizes. Apart from the height grid,
 * shapes are gathered in a fresh Builder: vertices go in first, triangles then refer to them by
 * index, and Build hands the lists to the Mesh constructor. The height grid fills its arrays
 * directly and fixes its triangle order by hand. Both routes aim at the winding Mesh requires,
 * with cross(b − a, c − a) pointing out of the surface. No state is kept between calls.
 */
using System.Numerics;

namespace Savanna.Runtime.Rendering;

/// <summary>Procedural meshes centred on the origin. Sizes are in metres.</summary>
public static class Meshes
{
    private sealed class Builder
    {
        public readonly List<Vector3> V = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> T = new();
        public readonly List<int> I = new();

        /// <summary>
        /// The returned index is what Tri expects, so a vertex must be added before any triangle
        /// that uses it.
        /// </summary>
        public int Add(Vector3 v, Vector3 n, Vector2 t)
        {
            V.Add(v);
            N.Add(n);
            T.Add(t);
            return V.Count - 1;
        }

        /// <summary>Adds a triangle, turning it so it faces along the given outward direction.</summary>
        public void Tri(int a, int b, int c, Vector3 outward)
        {
            var cross = Vector3.Cross(V[b] - V[a], V[c] - V[a]);
            // Swapping two corners reverses the cross product, so callers may list corners in
            // either order as long as the outward direction is right. A dot product of exactly
            // zero keeps the given order.
            if (Vector3.Dot(cross, outward) < 0f) (b, c) = (c, b);
            I.Add(a);
            I.Add(b);
            I.Add(c);
        }

        /// <summary>
        /// ToArray copies the lists, so the mesh does not share storage with the builder. No
        /// colours are passed, which Mesh treats as white.
        /// </summary>
        public Mesh Build(string name) => new(name, V.ToArray(), N.ToArray(), T.ToArray(), I.ToArray());
    }

    /// <summary>A box of the given size.</summary>
    public static Mesh Box(Vector3 size)
    {
        var b = new Builder();
        var h = size * 0.5f;
        Vector3[] normals = { Vector3.UnitX, -Vector3.UnitX, Rotations.Up, -Rotations.Up, Vector3.UnitZ, -Vector3.UnitZ };
        // Each face gets four vertices of its own, 24 in all, because a corner shared by three
        // faces would need three different normals.
        foreach (var n in normals)
        {
            // Two axes spanning the face.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Rotations.Up;
            // With u perpendicular to n, cross(u, w) equals n, so the corners below run round the
            // face in outward order for positive sizes.
            var w = Vector3.Cross(n, u);
            var c = n * h;
            var du = u * h;
            var dw = w * h;
            int i0 = b.Add(c - du - dw, n, new Vector2(0, 0));
            int i1 = b.Add(c + du - dw, n, new Vector2(1, 0));
            int i2 = b.Add(c + du + dw, n, new Vector2(1, 1));
            int i3 = b.Add(c - du + dw, n, new Vector2(0, 1));
            b.Tri(i0, i1, i2, n);
            b.Tri(i0, i2, i3, n);
        }
        return b.Build("box");
    }

    /// <summary>A unit cube (1 m each side).</summary>
    public static Mesh Cube() => Box(Vector3.One);

    /// <summary>A sphere of the given radius.</summary>
    public static Mesh Sphere(float radius = 0.5f, int slices = 16, int stacks = 10)
    {
        var b = new Builder();
        for (int st = 0; st <= stacks; st++)
        {
            float v = st / (float)stacks;
            float phi = v * MathF.PI;
            // The loop includes the last slice, repeating the first column's position with u = 1
            // instead of 0; without it the texture would run backwards across the seam. The
            // defaults give 11 rows of 17 vertices, 187 in all.
            for (int sl = 0; sl <= slices; sl++)
            {
                float u = sl / (float)slices;
                float theta = u * 2f * MathF.PI;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.Add(n * radius, n, new Vector2(u, v));
            }
        }
        int row = slices + 1;
        for (int st = 0; st < stacks; st++)
        {
            for (int sl = 0; sl < slices; sl++)
            {
                int a = st * row + sl, c = a + row;
                // The sum of a patch's corners points away from the centre, which serves as its
                // outward direction. The tiny added vector keeps Normalize from dividing by zero
                // when the corners sum to zero, as with radius 0.
                var mid = Vector3.Normalize(b.V[a] + b.V[a + 1] + b.V[c] + b.V[c + 1] + new Vector3(1e-6f));
                // At the poles a whole row falls on one point, so each patch there needs one
                // triangle; the skipped one would have no area. The defaults give 16 × 10 × 2 − 32
                // = 288 triangles.
                if (st != 0) b.Tri(a, c, a + 1, mid);
                if (st != stacks - 1) b.Tri(a + 1, c, c + 1, mid);
            }
        }
        return b.Build("sphere");
    }

    /// <summary>A cylinder along Y, from −height/2 to +height/2, with different end radii (a cone when one is 0).</summary>
    public static Mesh Cylinder(float radiusBottom = 0.5f, float radiusTop = 0.5f, float height = 1f, int slices = 16, bool caps = true)
    {
        var b = new Builder();
        float hh = height * 0.5f;
        // Rise of the side normal per unit outwards. A cone of radius 0.5 and height 1 gives 0.5,
        // so its normal is (1, 0.5) normalised, about 0.89 out and 0.45 up. The lower limit on
        // height avoids division by zero.
        float slope = (radiusBottom - radiusTop) / MathF.Max(height, 1e-6f);
        for (int i = 0; i <= slices; i++)
        {
            float u = i / (float)slices;
            float a = u * 2f * MathF.PI;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            var n = Vector3.Normalize(dir + new Vector3(0f, slope, 0f));
            b.Add(dir * radiusBottom + new Vector3(0, -hh, 0), n, new Vector2(u, 0));
            b.Add(dir * radiusTop + new Vector3(0, hh, 0), n, new Vector2(u, 1));
        }
        for (int i = 0; i < slices; i++)
        {
            // Vertices alternate bottom, top around the side, so slice i starts at 2i and its far
            // edge is the next pair.
            int a0 = i * 2, a1 = a0 + 1, b0 = a0 + 2, b1 = a0 + 3;
            float ang = (i + 0.5f) / slices * 2f * MathF.PI;
            var outward = new Vector3(MathF.Cos(ang), 0f, MathF.Sin(ang));
            if (radiusBottom > 0f) b.Tri(a0, b0, a1, outward);
            if (radiusTop > 0f) b.Tri(a1, b0, b1, outward);
            else b.Tri(a1, a0, b0, outward);
        }
        if (caps)
        {
            foreach (var (y, r, n) in new[] { (-hh, radiusBottom, -Rotations.Up), (hh, radiusTop, Rotations.Up) })
            {
                if (r <= 0f) continue;
                // Caps add their own vertices because their normals are vertical while the side's
                // point outwards; reusing the rim would smooth the shading over the edge.
                int centre = b.Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
                int first = b.V.Count;
                for (int i = 0; i <= slices; i++)
                {
                    float a = i / (float)slices * 2f * MathF.PI;
                    b.Add(new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r), n, new Vector2(0.5f + 0.5f * MathF.Cos(a), 0.5f + 0.5f * MathF.Sin(a)));
                }
                for (int i = 0; i < slices; i++) b.Tri(centre, first + i, first + i + 1, n);
            }
        }
        return b.Build(radiusTop <= 0f || radiusBottom <= 0f ? "cone" : "cylinder");
    }

    /// <summary>A cone along Y with its point at the top.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int slices = 16) => Cylinder(radius, 0f, height, slices);

    /// <summary>A capsule along Y of total height <paramref name="height"/>.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int slices = 16, int capStacks = 6)
    {
        var b = new Builder();
        // Half the length of the straight side: radius 0.5 and height 2 give 0.5. A height below
        // twice the radius clamps to 0, leaving a sphere of the full radius, taller than
        // requested.
        float half = MathF.Max(0f, height * 0.5f - radius);
        int stacks = capStacks * 2 + 1;
        for (int st = 0; st <= stacks; st++)
        {
            // Upper cap rings, then lower cap rings; the middle pair of rings is the straight side.
            float phi;
            float offset;
            if (st <= capStacks)
            {
                phi = st / (float)capStacks * MathF.PI * 0.5f;
                offset = half;
            }
            else
            {
                // Starts again at the equator, so rings capStacks and capStacks + 1 share the same
                // normals but sit at +half and −half. With 6 cap stacks those are rings 6 and 7 of
                // 0 to 13.
                phi = MathF.PI * 0.5f + (st - capStacks - 1) / (float)capStacks * MathF.PI * 0.5f;
                offset = -half;
            }
            for (int sl = 0; sl <= slices; sl++)
            {
                float theta = sl / (float)slices * 2f * MathF.PI;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.Add(n * radius + new Vector3(0, offset, 0), n, new Vector2(sl / (float)slices, st / (float)stacks));
            }
        }
        int row = slices + 1;
        for (int st = 0; st < stacks; st++)
        {
            for (int sl = 0; sl < slices; sl++)
            {
                int a = st * row + sl, c = a + row;
                // Normals are summed instead of positions because they ignore the shift of the
                // caps along Y; positions serve only when the normals cancel out.
                var mid = b.N[a] + b.N[a + 1] + b.N[c] + b.N[c + 1];
                if (mid.LengthSquared() < 1e-8f) mid = b.V[a] + b.V[c + 1];
                if (st != 0) b.Tri(a, c, a + 1, mid);
                if (st != stacks - 1) b.Tri(a + 1, c, c + 1, mid);
            }
        }
        return b.Build("capsule");
    }

    /// <summary>A flat square in the XZ plane facing up.</summary>
    public static Mesh Plane(float sizeX = 10f, float sizeZ = 10f)
    {
        var b = new Builder();
        float hx = sizeX * 0.5f, hz = sizeZ * 0.5f;
        int i0 = b.Add(new Vector3(-hx, 0, -hz), Rotations.Up, new Vector2(0, 0));
        int i1 = b.Add(new Vector3(hx, 0, -hz), Rotations.Up, new Vector2(1, 0));
        int i2 = b.Add(new Vector3(hx, 0, hz), Rotations.Up, new Vector2(1, 1));
        int i3 = b.Add(new Vector3(-hx, 0, hz), Rotations.Up, new Vector2(0, 1));
        // In this corner order the cross product points down, so Tri swaps the last two corners of
        // both triangles to face them up.
        b.Tri(i0, i1, i2, Rotations.Up);
        b.Tri(i0, i2, i3, Rotations.Up);
        return b.Build("plane");
    }

    /// <summary>
    /// A grid of heights: <paramref name="heights"/>[x, z] is the height at (x × cell, z × cell) from the
    /// grid's corner at the origin. Optional per-vertex colours (same size) tint the ground.
    /// </summary>
    public static Mesh Heightfield(float[,] heights, float cellSize, Color[,]? colors = null)
    {
        int nx = heights.GetLength(0), nz = heights.GetLength(1);
        var verts = new Vector3[nx * nz];
        var norms = new Vector3[nx * nz];
        var uvs = new Vector2[nx * nz];
        var cols = colors is null ? null : new Color[nx * nz];
        for (int x = 0; x < nx; x++)
        {
            for (int z = 0; z < nz; z++)
            {
                // Vertices are stored with z running fastest; in a grid with nz = 4, the point (1,
                // 2) is number 6. The index loop below relies on the same layout.
                int i = x * nz + z;
                verts[i] = new Vector3(x * cellSize, heights[x, z], z * cellSize);
                // Clamping makes an edge vertex stand in for its missing neighbour, keeping the
                // lookups inside the array.
                float hl = heights[Math.Max(x - 1, 0), z], hr = heights[Math.Min(x + 1, nx - 1), z];
                float hd = heights[x, Math.Max(z - 1, 0)], hu = heights[x, Math.Min(z + 1, nz - 1)];
                // The normal leans away from rising ground: with 1 m cells and heights climbing 1
                // m per step in x, an inner vertex gets (−2, 2, 0), normalised to about (−0.71,
                // 0.71, 0).
                norms[i] = Vector3.Normalize(new Vector3(hl - hr, 2f * cellSize, hd - hu));
                // Stretches the texture once over the whole grid; the lower limit of 1 avoids 0 /
                // 0 when the grid is a single row wide.
                uvs[i] = new Vector2(x / (float)Math.Max(1, nx - 1), z / (float)Math.Max(1, nz - 1));
                if (cols is not null) cols[i] = colors![x, z];
            }
        }
        // Two triangles per cell: a 3 × 4 grid has 6 cells and 36 indices.
        var idx = new List<int>((nx - 1) * (nz - 1) * 6);
        for (int x = 0; x < nx - 1; x++)
        {
            for (int z = 0; z < nz - 1; z++)
            {
                int a = x * nz + z, b = (x + 1) * nz + z, c = (x + 1) * nz + z + 1, d = x * nz + z + 1;
                // Outward is up: cross(d − a, c − a) points up for this order.
                idx.Add(a); idx.Add(d); idx.Add(c);
                idx.Add(a); idx.Add(c); idx.Add(b);
            }
        }
        return new Mesh("heightfield", verts, norms, uvs, idx.ToArray(), cols);
    }
}
