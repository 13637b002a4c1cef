using System.Numerics;
using Savanna.Runtime;
using Savanna.Runtime.Rendering;

namespace Savanna.Scenes.Animals;

/// <summary>
/// Builds the mesh of one part of an animal from a few coloured primitives (stretched, turned and
/// placed in the part's own frame), merged into one mesh so the part costs one draw. Low slice counts
/// keep an animal at a few hundred triangles.
/// </summary>
internal sealed class PartMesh
{
    private readonly List<(Mesh Mesh, Matrix4x4 Transform, Color Tint)> _pieces = new();

    /// <summary>Texture coordinates projected from the part's frame: u along one axis, v along another, in texture repeats per metre.</summary>
    public (Vector3 U, Vector3 V)? Projection { get; set; }

    public int PieceCount => _pieces.Count;

    /// <summary>Adds a primitive stretched by <paramref name="scale"/>, turned by <paramref name="rotation"/> and placed at <paramref name="position"/>.</summary>
    public PartMesh Add(Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale, Color tint)
    {
        var m = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        _pieces.Add((mesh, m, tint));
        return this;
    }

    public PartMesh Add(Mesh mesh, Vector3 position, Color tint) => Add(mesh, position, Quaternion.Identity, Vector3.One, tint);

    public PartMesh Add(Mesh mesh, Vector3 position, Vector3 scale, Color tint) => Add(mesh, position, Quaternion.Identity, scale, tint);

    /// <summary>
    /// A rounded limb or neck from <paramref name="from"/> to <paramref name="to"/>: a tapered cylinder
    /// (radius <paramref name="r0"/> at the start, <paramref name="r1"/> at the end) with a ball at each end.
    /// </summary>
    public PartMesh Limb(Vector3 from, Vector3 to, float r0, float r1, Color tint, int slices = 5, bool balls = false)
    {
        var axis = to - from;
        float len = axis.Length();
        if (len < 1e-5f) return this;
        var rot = FromTo(Rotations.Up, axis / len);
        Add(Meshes.Cylinder(r0, r1, len, slices, caps: !balls), (from + to) * 0.5f, rot, Vector3.One, tint);
        if (balls)
        {
            Add(Primitives.Lump, from, Quaternion.Identity, new Vector3(r0 * 2f), tint);
            Add(Primitives.Lump, to, Quaternion.Identity, new Vector3(r1 * 2f), tint);
        }
        return this;
    }

    /// <summary>An ellipsoid of the given half sizes, turned by <paramref name="rotation"/>; <paramref name="detail"/> 2 for the big rounded shapes, 1 for lumps, 0 for small bits.</summary>
    public PartMesh Blob(Vector3 centre, Vector3 halfSize, Color tint, Quaternion? rotation = null, int detail = 1)
        => Add(detail >= 2 ? Primitives.Ball : detail == 1 ? Primitives.Lump : Primitives.Bead, centre, rotation ?? Quaternion.Identity, halfSize * 2f, tint);

    /// <summary>A cone from its base at <paramref name="from"/> to its tip at <paramref name="to"/>.</summary>
    public PartMesh Spike(Vector3 from, Vector3 to, float radius, Color tint, int slices = 5)
    {
        var axis = to - from;
        float len = axis.Length();
        if (len < 1e-5f) return this;
        var rot = FromTo(Rotations.Up, axis / len);
        return Add(Meshes.Cone(radius, len, slices), (from + to) * 0.5f, rot, Vector3.One, tint);
    }

    /// <summary>A box of the given size, turned by <paramref name="rotation"/>.</summary>
    public PartMesh Block(Vector3 centre, Vector3 size, Color tint, Quaternion? rotation = null)
        => Add(Primitives.Cube, centre, rotation ?? Quaternion.Identity, size, tint);

    /// <summary>Merges the pieces into one mesh, its texture projected from the part's frame when <see cref="Projection"/> is set.</summary>
    public Mesh Build(string name) => Mesh.Merge(name, _pieces, Projection);

    /// <summary>The shortest rotation taking unit vector <paramref name="a"/> to unit vector <paramref name="b"/>.</summary>
    public static Quaternion FromTo(Vector3 a, Vector3 b)
    {
        float d = Vector3.Dot(a, b);
        if (d > 0.99999f) return Quaternion.Identity;
        if (d < -0.99999f)
        {
            var axis = Vector3.Cross(a, Vector3.UnitX);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(a, Vector3.UnitZ);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + d));
    }
}

/// <summary>Low-poly primitives shared by every animal part.</summary>
internal static class Primitives
{
    /// <summary>A ball of diameter 1, for the big rounded shapes.</summary>
    public static readonly Mesh Ball = Meshes.Sphere(0.5f, 6, 4);

    /// <summary>A coarser ball, for muscles, hooves, manes.</summary>
    public static readonly Mesh Lump = Meshes.Sphere(0.5f, 5, 4);

    /// <summary>The coarsest ball, for eyes, noses and tufts.</summary>
    public static readonly Mesh Bead = Meshes.Sphere(0.5f, 4, 3);

    /// <summary>A cube of side 1.</summary>
    public static readonly Mesh Cube = Meshes.Box(Vector3.One);
}
