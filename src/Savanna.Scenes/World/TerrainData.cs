using System.Numerics;

namespace Savanna.Scenes.World;

/// <summary>
/// A regular grid of ground heights: <see cref="Heights"/>[x, z] is the height above <see cref="Origin"/>
/// of the sample at (Origin.X + x × CellSize, Origin.Z + z × CellSize). The visual mesh and the
/// physics ground are both built from it, so they agree; <see cref="HeightAt"/> follows the same two
/// triangles per cell that the mesh draws (split along the diagonal from (x, z) to (x + 1, z + 1)).
/// </summary>
public sealed class TerrainData
{
    public TerrainData(float[,] heights, float cellSize, Vector3 origin)
    {
        if (heights.GetLength(0) < 2 || heights.GetLength(1) < 2) throw new ArgumentException("a terrain needs at least 2 × 2 samples", nameof(heights));
        if (!(cellSize > 0f)) throw new ArgumentOutOfRangeException(nameof(cellSize), "cells must have a positive size");
        Heights = heights;
        CellSize = cellSize;
        Origin = origin;
    }

    /// <summary>Heights in metres above <see cref="Origin"/>.Y, indexed [x, z].</summary>
    public float[,] Heights { get; }

    /// <summary>Distance between neighbouring samples, in metres.</summary>
    public float CellSize { get; }

    /// <summary>World position of sample [0, 0] with height 0.</summary>
    public Vector3 Origin { get; }

    public int SamplesX => Heights.GetLength(0);

    public int SamplesZ => Heights.GetLength(1);

    /// <summary>Extent along X in metres.</summary>
    public float SizeX => (SamplesX - 1) * CellSize;

    /// <summary>Extent along Z in metres.</summary>
    public float SizeZ => (SamplesZ - 1) * CellSize;

    /// <summary>The world point in the middle of the grid, at height 0.</summary>
    public Vector3 Centre => Origin + new Vector3(SizeX * 0.5f, 0f, SizeZ * 0.5f);

    /// <summary>True when a world point lies over the grid.</summary>
    public bool Contains(float x, float z)
    {
        float lx = x - Origin.X, lz = z - Origin.Z;
        return lx >= 0f && lz >= 0f && lx <= SizeX && lz <= SizeZ;
    }

    /// <summary>World height of the ground under a world point; points off the grid take the nearest edge.</summary>
    public float HeightAt(float x, float z)
    {
        float gx = Math.Clamp((x - Origin.X) / CellSize, 0f, SamplesX - 1);
        float gz = Math.Clamp((z - Origin.Z) / CellSize, 0f, SamplesZ - 1);
        int ix = Math.Min((int)gx, SamplesX - 2);
        int iz = Math.Min((int)gz, SamplesZ - 2);
        float u = gx - ix, v = gz - iz;
        float ha = Heights[ix, iz], hb = Heights[ix + 1, iz];
        float hc = Heights[ix + 1, iz + 1], hd = Heights[ix, iz + 1];
        float h = v > u
            ? ha + u * (hc - hd) + v * (hd - ha)
            : ha + u * (hb - ha) + v * (hc - hb);
        return Origin.Y + h;
    }

    /// <summary>The ground point under a world point.</summary>
    public Vector3 PointAt(float x, float z) => new(x, HeightAt(x, z), z);

    /// <summary>The ground's upward normal at a world point, from the heights around it.</summary>
    public Vector3 NormalAt(float x, float z)
    {
        float e = CellSize;
        float dx = HeightAt(x + e, z) - HeightAt(x - e, z);
        float dz = HeightAt(x, z + e) - HeightAt(x, z - e);
        return Vector3.Normalize(new Vector3(-dx, 2f * e, -dz));
    }

    /// <summary>World position of a sample.</summary>
    public Vector3 SamplePosition(int x, int z) => Origin + new Vector3(x * CellSize, Heights[x, z], z * CellSize);
}
