using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Savanna.Runtime.Physics;

/// <summary>
/// The ground of a level: a grid of heights, <see cref="CellSize"/> metres apart, whose corner (0, 0) lies
/// at its object's position; <c>Heights[x, z]</c> is the height above the object of the point
/// (x × cell, z × cell) from that corner, the same layout as <see cref="Rendering.Meshes.Heightfield"/>.
/// Each cell is split into two triangles along its (x, z)–(x + 1, z + 1) diagonal. The terrain ignores
/// its object's rotation and scale. Its surface is one-sided: rays hit it from above, never from below.
/// </summary>
public sealed class TerrainCollider : Collider
{
    private float[,] _heights = new float[2, 2];
    private float _cellSize = 1f;
    private float _minHeight, _maxHeight;
    internal readonly TerrainProxy Proxy;

    public TerrainCollider()
    {
        Proxy = new TerrainProxy(this);
    }

    /// <summary>Heights in metres above the object, indexed [x, z]; at least 2 × 2. A flat 1 m square by default.</summary>
    public float[,] Heights
    {
        get => _heights;
        set => SetHeights(value, _cellSize);
    }

    /// <summary>Distance in metres between neighbouring height samples; 1 by default.</summary>
    public float CellSize
    {
        get => _cellSize;
        set => SetHeights(_heights, value);
    }

    /// <summary>Number of samples along x.</summary>
    public int SamplesX => _heights.GetLength(0);

    /// <summary>Number of samples along z.</summary>
    public int SamplesZ => _heights.GetLength(1);

    /// <summary>Extent of the grid in metres along x and z.</summary>
    public Vector2 Size => new((SamplesX - 1) * _cellSize, (SamplesZ - 1) * _cellSize);

    /// <summary>World position of the grid's corner (0, 0): its object's position.</summary>
    public Vector3 Origin
    {
        get
        {
            RefreshGeometry();
            return WorldPosition;
        }
    }

    /// <summary>
    /// Replaces the grid. Grids smaller than 2 × 2, non-finite heights or a cell size that is not positive
    /// are refused with an error line, keeping the old grid.
    /// </summary>
    public void SetHeights(float[,]? heights, float cellSize)
    {
        if (heights is null || heights.GetLength(0) < 2 || heights.GetLength(1) < 2 || !(cellSize > 0f) || !float.IsFinite(cellSize))
        {
            Runtime.Log.Error($"terrain '{Owner?.Name}' needs at least 2 x 2 heights and a positive cell size; kept the old grid");
            return;
        }
        float min = float.PositiveInfinity, max = float.NegativeInfinity;
        foreach (var h in heights)
        {
            if (!float.IsFinite(h))
            {
                Runtime.Log.Error($"terrain '{Owner?.Name}' has a height that is not a number; kept the old grid");
                return;
            }
            if (h < min) min = h;
            if (h > max) max = h;
        }
        _heights = heights;
        _cellSize = cellSize;
        _minHeight = min;
        _maxHeight = max;
        MarkShapeChanged();
    }

    /// <summary>True when the world point (x, z) lies over the grid.</summary>
    public bool Contains(float x, float z)
    {
        RefreshGeometry();
        float lx = x - WorldPosition.X, lz = z - WorldPosition.Z;
        var size = Size;
        return lx >= 0f && lz >= 0f && lx <= size.X && lz <= size.Y;
    }

    /// <summary>World height of the surface under the world point (x, z); outside the grid, the height at the nearest edge.</summary>
    public float HeightAt(float x, float z)
    {
        RefreshGeometry();
        return WorldPosition.Y + LocalHeight(x - WorldPosition.X, z - WorldPosition.Z);
    }

    /// <summary>The surface height under the world point (x, z), or false when the point is not over the grid.</summary>
    public bool TryGetHeight(float x, float z, out float height)
    {
        if (!Contains(x, z))
        {
            height = float.NaN;
            return false;
        }
        height = HeightAt(x, z);
        return true;
    }

    /// <summary>Unit upward normal of the surface triangle under the world point (x, z) (nearest edge outside).</summary>
    public Vector3 NormalAt(float x, float z)
    {
        RefreshGeometry();
        Cell(x - WorldPosition.X, z - WorldPosition.Z, out int ix, out int iz, out float u, out float v);
        float c = _cellSize;
        float h00 = _heights[ix, iz], h10 = _heights[ix + 1, iz], h01 = _heights[ix, iz + 1], h11 = _heights[ix + 1, iz + 1];
        // Triangles (a, c, b) where u ≥ v and (a, d, c) where u < v, as in the mesh.
        Vector3 n = u >= v
            ? new Vector3(-(h10 - h00) / c, 1f, -(h11 - h10) / c)
            : new Vector3(-(h11 - h01) / c, 1f, -(h01 - h00) / c);
        return Vector3.Normalize(n);
    }

    private void Cell(float lx, float lz, out int ix, out int iz, out float u, out float v)
    {
        int nx = SamplesX, nz = SamplesZ;
        float fx = MathUtil.Clamp(lx / _cellSize, 0f, nx - 1);
        float fz = MathUtil.Clamp(lz / _cellSize, 0f, nz - 1);
        ix = Math.Min((int)fx, nx - 2);
        iz = Math.Min((int)fz, nz - 2);
        u = fx - ix;
        v = fz - iz;
    }

    /// <summary>Height above the origin at local (lx, lz), clamped to the grid.</summary>
    internal float LocalHeight(float lx, float lz)
    {
        Cell(lx, lz, out int ix, out int iz, out float u, out float v);
        float h00 = _heights[ix, iz], h10 = _heights[ix + 1, iz], h01 = _heights[ix, iz + 1], h11 = _heights[ix + 1, iz + 1];
        return u >= v
            ? h00 + u * (h10 - h00) + v * (h11 - h10)
            : h00 + v * (h01 - h00) + u * (h11 - h01);
    }

    internal float MinHeight => _minHeight;

    internal float MaxHeight => _maxHeight;

    internal override Vector3 ShapeCenterLocal => Vector3.Zero;

    internal override Bounds UpdateGeometry()
    {
        var size = Size;
        EmptyGeometry = false;
        var min = WorldPosition + new Vector3(0f, _minHeight, 0f);
        var max = WorldPosition + new Vector3(size.X, _maxHeight, size.Y);
        Proxy.Box = new JBoundingBox(min.ToJ(), max.ToJ());
        return new Bounds(min, max);
    }

    /// <summary>The two triangles of a cell in world space, front faces up.</summary>
    internal void CellTriangles(int ix, int iz, out Vector3 a, out Vector3 b, out Vector3 c, out Vector3 d)
    {
        float cs = _cellSize;
        var o = WorldPosition;
        a = o + new Vector3(ix * cs, _heights[ix, iz], iz * cs);
        b = o + new Vector3((ix + 1) * cs, _heights[ix + 1, iz], iz * cs);
        c = o + new Vector3((ix + 1) * cs, _heights[ix + 1, iz + 1], (iz + 1) * cs);
        d = o + new Vector3(ix * cs, _heights[ix, iz + 1], (iz + 1) * cs);
    }

    internal override bool RayTest(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var size = Size;
        var o = origin - WorldPosition;
        if (!ShapeRay.SlabRange(o, direction, new Vector3(0f, _minHeight - 1e-3f, 0f), new Vector3(size.X, _maxHeight + 1e-3f, size.Y), maxDistance, out float enter, out float exit))
        {
            return false;
        }
        int nx = SamplesX, nz = SamplesZ;
        float cs = _cellSize;
        var p = o + direction * enter;
        int ix = Math.Clamp((int)MathF.Floor(p.X / cs), 0, nx - 2);
        int iz = Math.Clamp((int)MathF.Floor(p.Z / cs), 0, nz - 2);
        int stepX = direction.X > 0f ? 1 : direction.X < 0f ? -1 : 0;
        int stepZ = direction.Z > 0f ? 1 : direction.Z < 0f ? -1 : 0;
        float tDeltaX = stepX != 0 ? cs / MathF.Abs(direction.X) : float.PositiveInfinity;
        float tDeltaZ = stepZ != 0 ? cs / MathF.Abs(direction.Z) : float.PositiveInfinity;
        float tMaxX = stepX > 0 ? ((ix + 1) * cs - o.X) / direction.X : stepX < 0 ? (ix * cs - o.X) / direction.X : float.PositiveInfinity;
        float tMaxZ = stepZ > 0 ? ((iz + 1) * cs - o.Z) / direction.Z : stepZ < 0 ? (iz * cs - o.Z) / direction.Z : float.PositiveInfinity;
        var local = o;
        for (int guard = nx + nz + 4; guard > 0; guard--)
        {
            float cellExit = MathF.Min(MathF.Min(tMaxX, tMaxZ), exit);
            if (HitCell(local, direction, ix, iz, out float t, out normal) && t <= maxDistance)
            {
                distance = t;
                return true;
            }
            if (cellExit >= exit) break;
            if (tMaxX < tMaxZ)
            {
                ix += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                iz += stepZ;
                tMaxZ += tDeltaZ;
            }
            if (ix < 0 || iz < 0 || ix > nx - 2 || iz > nz - 2) break;
        }
        return false;
    }

    private bool HitCell(Vector3 o, Vector3 d, int ix, int iz, out float t, out Vector3 normal)
    {
        float cs = _cellSize;
        var a = new Vector3(ix * cs, _heights[ix, iz], iz * cs);
        var b = new Vector3((ix + 1) * cs, _heights[ix + 1, iz], iz * cs);
        var c = new Vector3((ix + 1) * cs, _heights[ix + 1, iz + 1], (iz + 1) * cs);
        var dd = new Vector3(ix * cs, _heights[ix, iz + 1], (iz + 1) * cs);
        bool h1 = ShapeRay.TriangleFront(o, d, a, dd, c, out float t1, out var n1);
        bool h2 = ShapeRay.TriangleFront(o, d, a, c, b, out float t2, out var n2);
        if (h1 && (!h2 || t1 <= t2))
        {
            t = t1;
            normal = n1;
            return true;
        }
        if (h2)
        {
            t = t2;
            normal = n2;
            return true;
        }
        t = 0f;
        normal = default;
        return false;
    }

    // The terrain is no engine shape: it stands in the engine's tree as its own proxy, and the world
    // makes the contacts of bodies against it.
    internal override RigidBodyShape? CreateEngineShape() => null;
}

/// <summary>The terrain's entry in the engine's tree; the world's pair filter turns its pairs into contacts.</summary>
internal sealed class TerrainProxy : IDynamicTreeProxy
{
    public TerrainProxy(TerrainCollider terrain)
    {
        Terrain = terrain;
    }

    public TerrainCollider Terrain { get; }

    public JBoundingBox Box;

    public int NodePtr { get; set; } = -1;

    public JVector Velocity => JVector.Zero;

    public JBoundingBox WorldBoundingBox => Box;

    int IPartitionedSetIndex.SetIndex { get; set; } = -1;
}
