using System.Numerics;

namespace Savanna.Runtime.Navigation;

/// <summary>
/// A square grid over the level's ground: for each cell whether an agent may stand there and the ground
/// height at its centre (NaN where there is no terrain). Cells are indexed x + z × Width.
/// </summary>
internal sealed class NavGrid
{
    public NavGrid(Vector2 origin, float cellSize, int width, int depth)
    {
        Origin = origin;
        CellSize = cellSize;
        Width = width;
        Depth = depth;
        Walkable = new bool[width * depth];
        Height = new float[width * depth];
    }

    /// <summary>World (x, z) of the corner of cell (0, 0).</summary>
    public Vector2 Origin { get; }

    public float CellSize { get; }

    public int Width { get; }

    public int Depth { get; }

    public bool[] Walkable { get; }

    public float[] Height { get; }

    public int Count => Width * Depth;

    public bool TryCell(float x, float z, out int cx, out int cz)
    {
        float fx = (x - Origin.X) / CellSize, fz = (z - Origin.Y) / CellSize;
        cx = (int)MathF.Floor(fx);
        cz = (int)MathF.Floor(fz);
        if (!float.IsFinite(fx) || !float.IsFinite(fz) || cx < 0 || cz < 0 || cx >= Width || cz >= Depth) return false;
        return true;
    }

    public Vector2 CellCenter(int cx, int cz) => new(Origin.X + (cx + 0.5f) * CellSize, Origin.Y + (cz + 0.5f) * CellSize);

    public bool IsWalkable(int cx, int cz) => cx >= 0 && cz >= 0 && cx < Width && cz < Depth && Walkable[cx + cz * Width];

    /// <summary>True when the straight line between two cells crosses walkable cells only (a thick line, so corners are not cut).</summary>
    public bool LineOfSight(int x0, int z0, int x1, int z1)
    {
        int dx = Math.Abs(x1 - x0), dz = Math.Abs(z1 - z0);
        int sx = x0 < x1 ? 1 : -1, sz = z0 < z1 ? 1 : -1;
        int err = dx - dz;
        int x = x0, z = z0;
        while (true)
        {
            if (!IsWalkable(x, z)) return false;
            if (x == x1 && z == z1) return true;
            int e2 = 2 * err;
            bool stepX = e2 > -dz, stepZ = e2 < dx;
            if (stepX && stepZ)
            {
                // A diagonal step passes between two cells; both must be free.
                if (!IsWalkable(x + sx, z) || !IsWalkable(x, z + sz)) return false;
            }
            if (stepX)
            {
                err -= dz;
                x += sx;
            }
            if (stepZ)
            {
                err += dx;
                z += sz;
            }
        }
    }

    /// <summary>The walkable cell nearest to (cx, cz) within <paramref name="maxRing"/> rings, or false.</summary>
    public bool NearestWalkable(int cx, int cz, int maxRing, out int wx, out int wz)
    {
        if (IsWalkable(cx, cz))
        {
            wx = cx;
            wz = cz;
            return true;
        }
        float best = float.PositiveInfinity;
        wx = wz = -1;
        for (int ring = 1; ring <= maxRing; ring++)
        {
            for (int x = cx - ring; x <= cx + ring; x++)
            {
                for (int z = cz - ring; z <= cz + ring; z++)
                {
                    if (Math.Abs(x - cx) != ring && Math.Abs(z - cz) != ring) continue;
                    if (!IsWalkable(x, z)) continue;
                    float d = (x - cx) * (x - cx) + (z - cz) * (z - cz);
                    if (d < best)
                    {
                        best = d;
                        wx = x;
                        wz = z;
                    }
                }
            }
            if (wx >= 0) return true;
        }
        return false;
    }
}
