using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RuntimeColor = Savanna.Runtime.Color;
using Savanna.Runtime.Rendering;
using RuntimeMesh = Savanna.Runtime.Rendering.Mesh;

namespace Savanna.Desktop.Rendering;

/// <summary>One vertex as the surface shader reads it (attributes 0 to 5).</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
internal struct GpuVertex
{
    public Vector3 Position;
    public Vector2 Uv;
    public Vector3 Normal;
    public uint Color;
    public Vector3 SmoothNormal;
    public Vector3 Origin;

    public const int Size = 60;

    public static uint Pack(RuntimeColor c)
    {
        static uint B(float v) => (uint)MathF.Round(Math.Clamp(float.IsFinite(v) ? v : 0f, 0f, 1f) * 255f);
        return B(c.R) | (B(c.G) << 8) | (B(c.B) << 16) | (B(c.A) << 24);
    }
}

/// <summary>One drawn copy (attributes 6 to 9): the rows of a 3 × 4 model matrix and a tint.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
internal struct GpuInstance
{
    public Vector4 Row0;
    public Vector4 Row1;
    public Vector4 Row2;
    public Vector4 Tint;

    public const int Size = 64;

    public GpuInstance(in Matrix4x4 m, RuntimeColor tint)
    {
        // Row-vector matrices keep the translation in the fourth row; the shader wants the rows of its transpose.
        Row0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        Row1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        Row2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        Tint = new Vector4(tint.R, tint.G, tint.B, tint.A);
    }

    public static readonly GpuInstance Identity = new(Matrix4x4.Identity, RuntimeColor.White);
}

/// <summary>A vertex array on the graphics card: one vertex buffer, 16-bit indices.</summary>
internal readonly record struct GpuPart(uint Vao, uint Vbo, uint Ebo, int IndexCount);

/// <summary>
/// A mesh uploaded once. rlgl draws with 16-bit indices, so a mesh of more than 65 535 vertices is cut
/// into parts of whole triangles.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private const int MaxPartVertices = 65535;

    private GpuMesh(GpuPart[] parts, Vector3 centre, float radius, int triangles, int vertices)
    {
        Vertices = vertices;
        Parts = parts;
        Centre = centre;
        Radius = radius;
        Triangles = triangles;
    }

    public GpuPart[] Parts { get; }

    /// <summary>Centre of the bounding sphere in the mesh's own space.</summary>
    public Vector3 Centre { get; }

    public float Radius { get; }

    public int Triangles { get; }

    public int Vertices { get; }

    /// <summary>Uploads a game mesh, with smoothed normals for its outline hull.</summary>
    public static GpuMesh From(RuntimeMesh mesh)
    {
        var v = new GpuVertex[mesh.Vertices.Length];
        var smooth = SmoothNormals(mesh.Vertices, mesh.Normals);
        for (int i = 0; i < v.Length; i++)
        {
            v[i] = new GpuVertex
            {
                Position = mesh.Vertices[i],
                Uv = mesh.Uvs[i],
                Normal = mesh.Normals[i],
                Color = mesh.Colors is null ? 0xFFFFFFFFu : GpuVertex.Pack(mesh.Colors[i]),
                SmoothNormal = smooth[i],
            };
        }
        return From(v, v.Length, mesh.Indices, mesh.Indices.Length);
    }

    /// <summary>Uploads a piece of merged scenery: world-space vertices, each with the centre of the renderer it came from.</summary>
    public static GpuMesh From(SceneryChunk chunk)
    {
        var g = chunk.Geometry;
        var v = new GpuVertex[g.Vertices.Length];
        for (int i = 0; i < v.Length; i++)
        {
            v[i] = new GpuVertex
            {
                Position = g.Vertices[i],
                Uv = g.Uvs[i],
                Normal = g.Normals[i],
                Color = GpuVertex.Pack(g.Colors![i]),
                Origin = chunk.Origins[i],
            };
        }
        return From(v, v.Length, g.Indices, g.Indices.Length);
    }

    /// <summary>Uploads ready vertices and 32-bit indices.</summary>
    public static GpuMesh From(GpuVertex[] vertices, int vertexCount, int[] indices, int indexCount)
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < vertexCount; i++)
        {
            min = Vector3.Min(min, vertices[i].Position);
            max = Vector3.Max(max, vertices[i].Position);
        }
        if (vertexCount == 0) min = max = Vector3.Zero;
        var centre = (min + max) * 0.5f;
        float radius = (max - min).Length() * 0.5f;

        var parts = new List<GpuPart>(1);
        if (vertexCount <= MaxPartVertices)
        {
            var idx = new ushort[indexCount];
            for (int i = 0; i < indexCount; i++) idx[i] = (ushort)indices[i];
            parts.Add(Upload(vertices.AsSpan(0, vertexCount), idx));
        }
        else
        {
            Split(vertices, indices, indexCount, parts);
        }
        return new GpuMesh(parts.ToArray(), centre, radius, indexCount / 3, vertexCount);
    }

    private static void Split(GpuVertex[] vertices, int[] indices, int indexCount, List<GpuPart> parts)
    {
        var remap = new Dictionary<int, ushort>();
        var partVerts = new List<GpuVertex>(MaxPartVertices);
        var partIdx = new List<ushort>();
        for (int t = 0; t + 2 < indexCount; t += 3)
        {
            if (partVerts.Count > MaxPartVertices - 3)
            {
                parts.Add(Upload(CollectionsMarshal.AsSpan(partVerts), partIdx.ToArray()));
                partVerts.Clear();
                partIdx.Clear();
                remap.Clear();
            }
            for (int k = 0; k < 3; k++)
            {
                int src = indices[t + k];
                if (!remap.TryGetValue(src, out var dst))
                {
                    dst = (ushort)partVerts.Count;
                    remap[src] = dst;
                    partVerts.Add(vertices[src]);
                }
                partIdx.Add(dst);
            }
        }
        if (partIdx.Count > 0) parts.Add(Upload(CollectionsMarshal.AsSpan(partVerts), partIdx.ToArray()));
    }

    private static GpuPart Upload(ReadOnlySpan<GpuVertex> vertices, ushort[] indices)
    {
        uint vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        uint vbo;
        fixed (GpuVertex* p = vertices) vbo = Rlgl.LoadVertexBuffer(p, vertices.Length * GpuVertex.Size, false);
        VertexLayout.Describe();
        uint ebo;
        fixed (ushort* p = indices) ebo = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        return new GpuPart(vao, vbo, ebo, indices.Length);
    }

    /// <summary>Averages the normals of vertices that share a position, so a hull pushed along them stays closed at hard edges.</summary>
    private static Vector3[] SmoothNormals(Vector3[] positions, Vector3[] normals)
    {
        var sums = new Dictionary<Vector3, Vector3>(positions.Length);
        for (int i = 0; i < positions.Length; i++)
        {
            sums.TryGetValue(positions[i], out var s);
            sums[positions[i]] = s + normals[i];
        }
        var result = new Vector3[positions.Length];
        for (int i = 0; i < positions.Length; i++)
        {
            var s = sums[positions[i]];
            result[i] = s.LengthSquared() > 1e-12f ? Vector3.Normalize(s) : normals[i];
        }
        return result;
    }

    public void Dispose()
    {
        foreach (var p in Parts)
        {
            Rlgl.UnloadVertexArray(p.Vao);
            Rlgl.UnloadVertexBuffer(p.Vbo);
            Rlgl.UnloadVertexBuffer(p.Ebo);
        }
    }
}

/// <summary>Attribute pointers shared by every vertex array the renderer makes.</summary>
internal static class VertexLayout
{
    /// <summary>Describes the bound vertex buffer as <see cref="GpuVertex"/> and switches on the instance attributes.</summary>
    public static void Describe()
    {
        Attribute(0, 3, Gl.Float, false, 0);
        Attribute(1, 2, Gl.Float, false, 12);
        Attribute(2, 3, Gl.Float, false, 20);
        Attribute(3, 4, Gl.UnsignedByte, true, 32);
        Attribute(4, 3, Gl.Float, false, 36);
        Attribute(5, 3, Gl.Float, false, 48);
        for (uint i = 6; i <= 9; i++)
        {
            Rlgl.EnableVertexAttribute(i);
            Rlgl.SetVertexAttributeDivisor(i, 1);
        }
    }

    private static void Attribute(uint index, int size, int type, bool normalised, int offset)
    {
        Rlgl.SetVertexAttribute(index, size, type, normalised, GpuVertex.Size, offset);
        Rlgl.EnableVertexAttribute(index);
    }

    /// <summary>Points the bound vertex array's instance attributes at one copy or a run of copies in a buffer.</summary>
    public static void BindInstances(uint instanceVbo, int firstInstance)
    {
        Rlgl.EnableVertexBuffer(instanceVbo);
        int offset = firstInstance * GpuInstance.Size;
        for (uint i = 0; i < 4; i++) Rlgl.SetVertexAttribute(6 + i, 4, Gl.Float, false, GpuInstance.Size, offset + (int)i * 16);
    }
}

/// <summary>A growing buffer on the graphics card rewritten every frame (instances, line vertices).</summary>
internal sealed unsafe class StreamBuffer : IDisposable
{
    private int _capacity;

    public uint Id { get; private set; }

    public void Write<T>(ReadOnlySpan<T> data) where T : unmanaged
    {
        int bytes = data.Length * sizeof(T);
        if (bytes == 0) return;
        fixed (T* p = data)
        {
            if (bytes > _capacity || Id == 0)
            {
                if (Id != 0) Rlgl.UnloadVertexBuffer(Id);
                _capacity = Math.Max(bytes, _capacity * 2);
                Id = Rlgl.LoadVertexBuffer(null, _capacity, true);
            }
            Rlgl.UpdateVertexBuffer(Id, p, bytes, 0);
        }
    }

    public void Dispose()
    {
        if (Id != 0) Rlgl.UnloadVertexBuffer(Id);
        Id = 0;
    }
}
