using System.Numerics;

namespace Savanna.Runtime.Rendering;

/// <summary>
/// Triangles made by the game's code. Every triangle (a, b, c) has cross(b − a, c − a) pointing out of
/// the surface, computed with the plain component formula; normals point outwards too.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] indices, Color[]? colors = null)
    {
        if (normals.Length != vertices.Length || uvs.Length != vertices.Length) throw new ArgumentException("one normal and one uv per vertex");
        if (indices.Length % 3 != 0) throw new ArgumentException("indices come in triangles");
        if (colors is not null && colors.Length != vertices.Length) throw new ArgumentException("one colour per vertex");
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        Colors = colors;
        Bounds = ComputeBounds(vertices);
        var (min, max) = Bounds;
        Centre = (min + max) * 0.5f;
        Radius = (max - min).Length() * 0.5f;
    }

    public string Name { get; }

    public Vector3[] Vertices { get; }

    public Vector3[] Normals { get; }

    public Vector2[] Uvs { get; }

    public int[] Indices { get; }

    /// <summary>Per-vertex colours multiplied with the material colour; null means white.</summary>
    public Color[]? Colors { get; }

    /// <summary>Local-space bounds: minimum and maximum corner.</summary>
    public (Vector3 Min, Vector3 Max) Bounds { get; }

    /// <summary>Centre of the bounds, in the mesh's own space: the point culling measures distances to.</summary>
    public Vector3 Centre { get; }

    /// <summary>Radius in metres of the sphere round <see cref="Centre"/> that holds the bounds.</summary>
    public float Radius { get; }

    public int TriangleCount => Indices.Length / 3;

    /// <summary>
    /// A plainer form of the same thing (a few dozen triangles that keep its outline and colours), for
    /// views where it is only a few pixels big; merged scenery far from a camera is drawn with it. Null
    /// when the mesh has none.
    /// </summary>
    public Mesh? Distant { get; init; }

    private static (Vector3, Vector3) ComputeBounds(Vector3[] v)
    {
        if (v.Length == 0) return (Vector3.Zero, Vector3.Zero);
        Vector3 min = v[0], max = v[0];
        foreach (var p in v)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }

    /// <summary>
    /// One mesh holding the given meshes, each moved by its matrix (row-vector convention) and tinted
    /// by its colour; used to merge static scenery and model parts into few draws. Normals go through
    /// the inverse transpose, so a stretched ball still shades as its surface faces. With
    /// <paramref name="uvProjection"/> the texture coordinates are the merged positions projected on its
    /// two axes (repeats per metre) instead of the parts' own.
    /// </summary>
    public static Mesh Merge(string name, IReadOnlyList<(Mesh Mesh, Matrix4x4 Transform, Color Tint)> parts, (Vector3 U, Vector3 V)? uvProjection = null)
    {
        int vCount = 0, iCount = 0;
        foreach (var p in parts)
        {
            vCount += p.Mesh.Vertices.Length;
            iCount += p.Mesh.Indices.Length;
        }
        var verts = new Vector3[vCount];
        var norms = new Vector3[vCount];
        var uvs = new Vector2[vCount];
        var cols = new Color[vCount];
        var idx = new int[iCount];
        int vo = 0, io = 0;
        foreach (var (mesh, m, tint) in parts)
        {
            // A flattened part has no inverse; its normals then follow the matrix itself.
            var normalMatrix = Matrix4x4.Invert(m, out var inverse) ? Matrix4x4.Transpose(inverse) : m;
            bool mirrored = m.GetDeterminant() < 0f;
            for (int i = 0; i < mesh.Vertices.Length; i++)
            {
                var v = Vector3.Transform(mesh.Vertices[i], m);
                verts[vo + i] = v;
                norms[vo + i] = MathUtil.SafeNormalize(Vector3.TransformNormal(mesh.Normals[i], normalMatrix));
                uvs[vo + i] = uvProjection is { } uv ? new Vector2(Vector3.Dot(v, uv.U), Vector3.Dot(v, uv.V)) : mesh.Uvs[i];
                cols[vo + i] = (mesh.Colors?[i] ?? Color.White) * tint;
            }
            for (int i = 0; i < mesh.Indices.Length; i += 3)
            {
                idx[io + i] = vo + mesh.Indices[i];
                idx[io + i + 1] = vo + mesh.Indices[mirrored ? i + 2 : i + 1];
                idx[io + i + 2] = vo + mesh.Indices[mirrored ? i + 1 : i + 2];
            }
            vo += mesh.Vertices.Length;
            io += mesh.Indices.Length;
        }
        return new Mesh(name, verts, norms, uvs, idx, cols);
    }
}
