/*
 * Checks Mesh.Merge, which bakes parts of mesh, matrix and tint into one mesh. One test places a
 * ball under uneven and mirrored scales and compares normals and winding with the ellipsoid worked
 * out separately. The other joins two boxes and checks the layout of the arrays, then the optional
 * projection that replaces the UVs.
 */
using System.Numerics;
using Savanna.Runtime.Rendering;

namespace Savanna.Runtime.Tests.Rendering;

public class MeshMergeTests
{
    private static readonly Mesh Ball = Meshes.Sphere(0.5f, 8, 6);

    /// <summary>
    /// Uneven scales tilt normals that are merely carried through the matrix; the mirrored one has
    /// determinant -2 * 1 * 1.5 = -3, which turns triangles inside out unless their index order is
    /// reversed.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> Stretches => new()
    {
        { "uniform", new Vector3(2f), new Vector3(1f, -2f, 3f) },
        { "stretched", new Vector3(3f, 1f, 0.5f), Vector3.Zero },
        { "mirrored and stretched", new Vector3(-2f, 1f, 1.5f), new Vector3(5f, 0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Stretches))]
    public void A_placed_ball_shades_and_winds_as_its_surface_faces(string why, Vector3 scale, Vector3 at)
    {
        // Row vectors apply left to right, so translation comes last and the ball's centre lands
        // exactly on the given point, which the winding check relies on.
        var m = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(Rotations.Euler(20f, 35f, 0f)) * Matrix4x4.CreateTranslation(at);
        var merged = Mesh.Merge("ball", new[] { (Ball, m, Color.White) });
        Assert.True(Matrix4x4.Invert(m, out var toLocal));

        for (int i = 0; i < merged.Vertices.Length; i++)
        {
            // The ellipsoid's outward normal: the gradient of |local position|² carried back to the world.
            var local = Vector3.Transform(merged.Vertices[i], toLocal);
            var expected = Vector3.Normalize(Vector3.TransformNormal(local, Matrix4x4.Transpose(toLocal)));
            Assert.True(Vector3.Dot(expected, merged.Normals[i]) > 0.9999f, $"{why}: vertex {i} normal {merged.Normals[i]}, surface faces {expected}");
        }
        for (int i = 0; i < merged.Indices.Length; i += 3)
        {
            Vector3 a = merged.Vertices[merged.Indices[i]], b = merged.Vertices[merged.Indices[i + 1]], c = merged.Vertices[merged.Indices[i + 2]];
            var outward = (a + b + c) / 3f - at;
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), outward) > 0f, $"{why}: triangle {i / 3} winds inwards");
        }
    }

    [Fact]
    public void Parts_follow_one_another_with_their_tints_and_uvs_or_the_projection()
    {
        var box = Meshes.Box(Vector3.One);
        var red = new Color(1f, 0f, 0f);
        var parts = new[] { (box, Matrix4x4.Identity, Color.White), (box, Matrix4x4.CreateTranslation(4f, 0f, 0f), red) };

        var merged = Mesh.Merge("pair", parts);
        int n = box.Vertices.Length;
        Assert.Equal(2 * n, merged.Vertices.Length);
        Assert.Equal(2 * box.Indices.Length, merged.Indices.Length);
        // Indices of the second part are shifted past the first part's vertices: its index 0
        // becomes n.
        Assert.Equal(box.Indices.Select(i => i + n), merged.Indices.Skip(box.Indices.Length));
        Assert.Equal(box.Vertices[0] + new Vector3(4f, 0f, 0f), merged.Vertices[n]);
        Assert.Equal(box.Uvs, merged.Uvs.Take(n));
        Assert.All(merged.Colors!.Take(n), c => Assert.Equal(Color.White, c));
        Assert.All(merged.Colors!.Skip(n), c => Assert.Equal(red, c));
        // The boxes span -0.5 to 0.5 and 3.5 to 4.5 in X, and the bounds cover both.
        Assert.Equal(new Vector3(-0.5f), merged.Bounds.Min);
        Assert.Equal(new Vector3(4.5f, 0.5f, 0.5f), merged.Bounds.Max);

        // UVs come from dotting the placed position with the two axes, so a corner at X 4.5, Y 0.5
        // gets (9, 0.5).
        var projected = Mesh.Merge("pair", parts, (Vector3.UnitX * 2f, Rotations.Up));
        for (int i = 0; i < projected.Vertices.Length; i++)
        {
            var v = projected.Vertices[i];
            Assert.Equal(new Vector2(v.X * 2f, v.Y), projected.Uvs[i]);
        }
    }
}
