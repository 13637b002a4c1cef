using Savanna.Runtime.Rendering;

namespace Savanna.Scenes.World;

/// <summary>
/// The playable ground's mesh with a plainer form for the distance: every other height sample each way,
/// a quarter of the triangles where the land is smooth, the full grid where it is not. Where a square of ground lies far enough off that its triangles are a few
/// pixels across, the view draws that form instead (<see cref="SceneryCulling.DistantFormDistance"/>);
/// the samples it keeps are the same points with the same normals and colours, so it reads the same.
/// </summary>
public static class GroundForms
{
    /// <summary>
    /// <paramref name="ground"/> (a grid of <paramref name="samplesX"/> × <paramref name="samplesZ"/> samples,
    /// laid out as <see cref="Meshes.Heightfield"/> makes it) given its distant form; a grid too small to halve stays as it is.
    /// </summary>
    /// <param name="ground">The full grid.</param>
    /// <param name="samplesX">Samples along x.</param>
    /// <param name="samplesZ">Samples along z.</param>
    /// <param name="splitsAlongX">True for a full-grid column (sample number along x) on which a square of the scenery merge begins.</param>
    /// <param name="splitsAlongZ">The same for a row along z.</param>
    public static Mesh WithDistantForm(Mesh ground, int samplesX, int samplesZ, Func<int, bool> splitsAlongX, Func<int, bool> splitsAlongZ)
    {
        if (samplesX < 3 || samplesZ < 3 || ground.Vertices.Length != samplesX * samplesZ) return ground;
        int nx = (samplesX + 1) / 2, nz = (samplesZ + 1) / 2;
        var verts = new System.Numerics.Vector3[nx * nz];
        var norms = new System.Numerics.Vector3[nx * nz];
        var uvs = new System.Numerics.Vector2[nx * nz];
        var cols = ground.Colors is null ? null : new Runtime.Color[nx * nz];
        for (int x = 0; x < nx; x++)
        {
            for (int z = 0; z < nz; z++)
            {
                // An odd count ends on its last sample; an even one ends one short of the edge, so clamp there.
                int fine = Math.Min(2 * x, samplesX - 1) * samplesZ + Math.Min(2 * z, samplesZ - 1);
                int i = x * nz + z;
                verts[i] = ground.Vertices[fine];
                norms[i] = ground.Normals[fine];
                uvs[i] = ground.Uvs[fine];
                if (cols is not null) cols[i] = ground.Colors![fine];
            }
        }
        // A cell of the plain grid whose dropped samples stray from it (a ridge, a bank) keeps its four
        // full-detail cells: a quarter of the samples would round its shape off.
        var idx = new List<int>((nx - 1) * (nz - 1) * 6);
        var keptVerts = new List<System.Numerics.Vector3>(verts);
        var keptNorms = new List<System.Numerics.Vector3>(norms);
        var keptUvs = new List<System.Numerics.Vector2>(uvs);
        var keptCols = cols is null ? null : new List<Runtime.Color>(cols);
        var fineAt = new Dictionary<int, int>();
        int Fine(int fx, int fz)
        {
            int f = fx * samplesZ + fz;
            if (fx % 2 == 0 && fz % 2 == 0 && fx / 2 < nx && fz / 2 < nz) return fx / 2 * nz + fz / 2;
            if (fineAt.TryGetValue(f, out int at)) return at;
            at = keptVerts.Count;
            keptVerts.Add(ground.Vertices[f]);
            keptNorms.Add(ground.Normals[f]);
            keptUvs.Add(ground.Uvs[f]);
            keptCols?.Add(ground.Colors![f]);
            fineAt[f] = at;
            return at;
        }
        int cx = nx - 1, cz = nz - 1;
        var strays = new bool[cx, cz];
        for (int x = 0; x < cx; x++)
        {
            for (int z = 0; z < cz; z++) strays[x, z] = 2 * x + 2 >= samplesX || 2 * z + 2 >= samplesZ || Strays(ground, samplesZ, 2 * x, 2 * z);
        }
        // An edge of a plain cell keeps its middle sample where the piece beside it may be drawn in full:
        // a cell kept in full, a square's edge (the next square may be near enough for its full form) or the
        // ground's own edge, so the two meet without a crack.
        bool Keeps(int x, int z, int dx, int dz)
        {
            int ox = x + dx, oz = z + dz;
            if (ox < 0 || oz < 0 || ox >= cx || oz >= cz || strays[ox, oz]) return true;
            return dx != 0 ? splitsAlongX(2 * (dx > 0 ? x + 1 : x)) : splitsAlongZ(2 * (dz > 0 ? z + 1 : z));
        }
        var loop = new List<int>(8);
        for (int x = 0; x < cx; x++)
        {
            for (int z = 0; z < cz; z++)
            {
                int fx = 2 * x, fz = 2 * z;
                if (strays[x, z])
                {
                    for (int ix = fx; ix < Math.Min(fx + 2, samplesX - 1); ix++)
                    {
                        for (int iz = fz; iz < Math.Min(fz + 2, samplesZ - 1); iz++)
                        {
                            int fa = Fine(ix, iz), fb = Fine(ix + 1, iz), fc = Fine(ix + 1, iz + 1), fd = Fine(ix, iz + 1);
                            idx.AddRange(new[] { fa, fd, fc, fa, fc, fb });
                        }
                    }
                    continue;
                }
                bool west = Keeps(x, z, -1, 0), north = Keeps(x, z, 0, 1), east = Keeps(x, z, 1, 0), south = Keeps(x, z, 0, -1);
                int a = Fine(fx, fz), b = Fine(fx + 2, fz), c = Fine(fx + 2, fz + 2), d = Fine(fx, fz + 2);
                if (!west && !north && !east && !south)
                {
                    // The same turn as the full grid's, so both face up.
                    idx.AddRange(new[] { a, d, c, a, c, b });
                    continue;
                }
                // Round the cell the full grid's way (a, d, c, b), its kept middles between, fanned from the centre.
                loop.Clear();
                loop.Add(a);
                if (west) loop.Add(Fine(fx, fz + 1));
                loop.Add(d);
                if (north) loop.Add(Fine(fx + 1, fz + 2));
                loop.Add(c);
                if (east) loop.Add(Fine(fx + 2, fz + 1));
                loop.Add(b);
                if (south) loop.Add(Fine(fx + 1, fz));
                int m = Fine(fx + 1, fz + 1);
                for (int i = 0; i < loop.Count; i++) idx.AddRange(new[] { m, loop[i], loop[(i + 1) % loop.Count] });
            }
        }
        verts = keptVerts.ToArray();
        norms = keptNorms.ToArray();
        uvs = keptUvs.ToArray();
        cols = keptCols?.ToArray();
        var distant = new Mesh(ground.Name + " distant", verts, norms, uvs, idx.ToArray(), cols);
        return new Mesh(ground.Name, ground.Vertices, ground.Normals, ground.Uvs, ground.Indices, ground.Colors) { Distant = distant };
    }

    /// <summary>The ground of <paramref name="terrain"/> with its distant form, its edges kept whole along the scenery merge's squares.</summary>
    public static Mesh ForMerge(Mesh ground, TerrainData terrain)
    {
        bool On(float world) => MathF.Abs(world / SceneryMerge.CellSize - MathF.Round(world / SceneryMerge.CellSize)) < 1e-3f;
        return WithDistantForm(ground, terrain.SamplesX, terrain.SamplesZ,
            x => On(terrain.Origin.X + x * terrain.CellSize), z => On(terrain.Origin.Z + z * terrain.CellSize));
    }

    /// <summary>Metres a dropped sample may lie off the plain cell's surface: about a pixel where the plain form is drawn.</summary>
    public const float HeightTolerance = 0.25f;

    /// <summary>True when a sample the plain cell at full-grid sample (<paramref name="fx"/>, <paramref name="fz"/>) drops lies off its two triangles.</summary>
    private static bool Strays(Mesh ground, int samplesZ, int fx, int fz)
    {
        int I(int x, int z) => x * samplesZ + z;
        var v = ground.Vertices;
        // The plain cell splits along a–c, as the full grid's cells do: each dropped sample against the blend of the corners it falls between.
        int a = I(fx, fz), b = I(fx + 2, fz), cc = I(fx + 2, fz + 2), d = I(fx, fz + 2);
        ReadOnlySpan<(int Sample, int P, int Q)> dropped =
        [
            (I(fx + 1, fz), a, b),
            (I(fx + 2, fz + 1), b, cc),
            (I(fx + 1, fz + 2), d, cc),
            (I(fx, fz + 1), a, d),
            (I(fx + 1, fz + 1), a, cc),
        ];
        foreach (var (s, p, q) in dropped)
        {
            if (MathF.Abs(v[s].Y - (v[p].Y + v[q].Y) * 0.5f) > HeightTolerance) return true;
        }
        return false;
    }
}
