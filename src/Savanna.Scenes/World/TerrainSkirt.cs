using System.Numerics;
using Savanna.Runtime;
using Savanna.Runtime.Rendering;

namespace Savanna.Scenes.World;

/// <summary>
/// The land beyond the playable ground, out to the horizon: rings of coarse ground joined to the
/// grid's edge without a seam, rising into far hills that fade into the fog. Visual only.
/// </summary>
public static class TerrainSkirt
{
    /// <summary>How far beyond the grid's edge each ring lies, in metres; the first is the edge itself.</summary>
    private static readonly float[] RingOffsets = [0f, 12f, 35f, 75f, 140f, 240f, 380f, 560f, 800f];

    /// <summary>Rings of vertices in the far land's mesh, from the edge outwards, each once round.</summary>
    public static int RingCount => RingOffsets.Length;

    public static Mesh Build(TerrainData terrain, Color[,] edgeColours, TerrainGenerator generator, Color farColour)
    {
        var edge = EdgeSamples(terrain);
        int per = edge.Count;
        var centre = terrain.Centre;
        float half = terrain.SizeX * 0.5f;

        float edgeMean = 0f;
        foreach (var (x, z) in edge) edgeMean += terrain.Heights[x, z];
        edgeMean /= per;
        edgeMean += terrain.Origin.Y;

        int rings = RingOffsets.Length;
        var verts = new Vector3[rings * per];
        var cols = new Color[rings * per];
        for (int k = 0; k < rings; k++)
        {
            float o = RingOffsets[k];
            float scale = (half + o) / half;
            float blend = TerrainGenerator.Smooth(0f, 220f, o);
            float haze = TerrainGenerator.Smooth(0f, 320f, o);
            for (int i = 0; i < per; i++)
            {
                var (sx, sz) = edge[i];
                var p = terrain.SamplePosition(sx, sz);
                var q = new Vector3(p.X - centre.X, 0f, p.Z - centre.Z) * scale;
                float x = centre.X + q.X, z = centre.Z + q.Z;
                float far = edgeMean + generator.FarHeight(x, z) * TerrainGenerator.Smooth(20f, 320f, o);
                verts[k * per + i] = new Vector3(x, MathUtil.Lerp(p.Y, far, blend), z);
                cols[k * per + i] = Color.Lerp(edgeColours[sx, sz], farColour, haze);
            }
        }

        var indices = new List<int>((rings - 1) * per * 6);
        for (int k = 0; k < rings - 1; k++)
        {
            for (int i = 0; i < per; i++)
            {
                int a = k * per + i, b = k * per + (i + 1) % per;
                int c = (k + 1) * per + (i + 1) % per, d = (k + 1) * per + i;
                AddUp(verts, indices, a, b, c);
                AddUp(verts, indices, a, c, d);
            }
        }

        var normals = new Vector3[verts.Length];
        for (int t = 0; t < indices.Count; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            var n = Vector3.Cross(verts[b] - verts[a], verts[c] - verts[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        for (int i = 0; i < normals.Length; i++) normals[i] = normals[i] == Vector3.Zero ? Rotations.Up : Vector3.Normalize(normals[i]);

        var uvs = new Vector2[verts.Length];
        for (int i = 0; i < verts.Length; i++) uvs[i] = new Vector2(verts[i].X / 100f, verts[i].Z / 100f);
        return new Mesh("terrain skirt", verts, normals, uvs, indices.ToArray(), cols);
    }

    /// <summary>Wedges the far land is drawn in round the level, so a view draws only those in front of it.</summary>
    public const int SectorCount = 12;

    /// <summary>Metres beyond the grid's edge where each wedge is cut in two, the near band from the far hills, so their bounds stay tight.</summary>
    private const float NearBand = 150f;

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Mesh, Mesh[]> Cut = new();

    /// <summary>
    /// The far land cut into <see cref="SectorCount"/> wedges round its middle, each in a near band and the
    /// far hills beyond it, each triangle in the piece its centre falls in; made once per far land (the lands
    /// are laid out once a run) and shared by its levels.
    /// </summary>
    public static Mesh[] Sectors(Mesh farLand) => Cut.GetValue(farLand, static m => CutIntoSectors(m, SectorCount));

    private static Mesh[] CutIntoSectors(Mesh mesh, int count)
    {
        var centre = mesh.Centre;
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        var lists = new List<int>[count * 2];
        for (int i = 0; i < lists.Length; i++) lists[i] = new List<int>();
        float nearest = float.MaxValue;
        foreach (var p in v) nearest = MathF.Min(nearest, MathF.Max(MathF.Abs(p.X - centre.X), MathF.Abs(p.Z - centre.Z)));
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            var c = (v[idx[t]] + v[idx[t + 1]] + v[idx[t + 2]]) / 3f;
            float turn = MathF.Atan2(c.Z - centre.Z, c.X - centre.X) / (MathF.PI * 2f) + 0.5f;
            bool beyond = MathF.Max(MathF.Abs(c.X - centre.X), MathF.Abs(c.Z - centre.Z)) > nearest + NearBand;
            lists[Math.Clamp((int)(turn * count), 0, count - 1) * 2 + (beyond ? 1 : 0)].Add(t);
        }
        var sectors = new List<Mesh>(lists.Length);
        var remap = new int[v.Length];
        for (int s = 0; s < lists.Length; s++)
        {
            if (lists[s].Count == 0) continue;
            Array.Fill(remap, -1);
            var verts = new List<Vector3>();
            var normals = new List<Vector3>();
            var uvs = new List<Vector2>();
            var cols = new List<Color>();
            var own = new int[lists[s].Count * 3];
            int k = 0;
            foreach (int t in lists[s])
            {
                for (int j = 0; j < 3; j++)
                {
                    int src = idx[t + j];
                    if (remap[src] < 0)
                    {
                        remap[src] = verts.Count;
                        verts.Add(v[src]);
                        normals.Add(mesh.Normals[src]);
                        uvs.Add(mesh.Uvs[src]);
                        cols.Add(mesh.Colors?[src] ?? Color.White);
                    }
                    own[k++] = remap[src];
                }
            }
            sectors.Add(new Mesh(mesh.Name, verts.ToArray(), normals.ToArray(), uvs.ToArray(), own, cols.ToArray()));
        }
        return sectors.ToArray();
    }

    // Triangles face up, whichever way round the ring runs.
    private static void AddUp(Vector3[] v, List<int> indices, int a, int b, int c)
    {
        var n = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
        if (n.Y < 0f) (b, c) = (c, b);
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>The grid's border samples, once round.</summary>
    private static List<(int X, int Z)> EdgeSamples(TerrainData terrain)
    {
        int nx = terrain.SamplesX, nz = terrain.SamplesZ;
        var list = new List<(int, int)>(2 * (nx + nz));
        for (int x = 0; x < nx - 1; x++) list.Add((x, 0));
        for (int z = 0; z < nz - 1; z++) list.Add((nx - 1, z));
        for (int x = nx - 1; x > 0; x--) list.Add((x, nz - 1));
        for (int z = nz - 1; z > 0; z--) list.Add((0, z));
        return list;
    }
}
