/*
 * Checks that heights looked up from the terrain grid agree with the mesh drawn from the same
 * samples. One small grid with an offset origin serves the tests, so a mistake in the cell size,
 * the origin or the axis order changes the expected numbers.
 */
using System.Numerics;
using Savanna.Runtime.Rendering;
using Savanna.Scenes.World;

namespace Savanna.Game.Tests.levelflow;

public sealed class TerrainDataTests
{
    // Heights [x, z] of a 3 × 3 grid of 2 m cells whose corner sits at (10, 1, 20).
    private static TerrainData Grid() => new(new float[,] { { 0f, 2f, 4f }, { 1f, 6f, 3f }, { 5f, 0f, 8f } }, 2f, new Vector3(10f, 1f, 20f));

    /// <summary>
    /// Points off the grid are clamped on each axis: (30, 40) becomes the corner (14, 24), whose
    /// sample 8 plus the origin's height 1 gives 9.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 1f)] // sample [0, 0]
    [InlineData(12f, 22f, 7f)] // sample [1, 1]
    [InlineData(14f, 24f, 9f)] // sample [2, 2]
    [InlineData(11.5f, 20.5f, 3f)] // cell [0, 0], below its diagonal: 1 + 0.75·(1 − 0) + 0.25·(6 − 1)
    [InlineData(10.5f, 21.5f, 3.5f)] // the same cell above it: 1 + 0.25·(6 − 2) + 0.75·(2 − 0)
    [InlineData(5f, 20f, 1f)] // off the grid: the nearest edge
    [InlineData(30f, 40f, 9f)]
    public void Height_follows_the_triangles_the_mesh_draws(float x, float z, float expected)
    {
        Assert.Equal(expected, Grid().HeightAt(x, z), 4);
    }

    [Fact]
    public void Height_lies_on_the_visual_mesh_triangles()
    {
        var t = Grid();
        var mesh = Meshes.Heightfield(t.Heights, t.CellSize);
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            // The mesh is built without the origin, so it is added to each corner before the
            // lookup.
            var a = mesh.Vertices[mesh.Indices[i]] + t.Origin;
            var b = mesh.Vertices[mesh.Indices[i + 1]] + t.Origin;
            var c = mesh.Vertices[mesh.Indices[i + 2]] + t.Origin;
            // A triangle's centre lies off the cell's diagonal, so it shows which way the cell is
            // cut. In cell [0, 0] the corners 0, 1 and 6 average 2.3333, which is 3.3333 with the
            // origin; cut the other way, the same point would read 2.3333.
            var centre = (a + b + c) / 3f;
            Assert.Equal(centre.Y, t.HeightAt(centre.X, centre.Z), 4);
        }
    }

    [Fact]
    public void Size_centre_and_containment_come_from_the_grid()
    {
        var t = Grid();
        // Three samples a side span two cells of 2 m, hence 4 m. The far edge at 14 still counts
        // as inside.
        Assert.Equal((4f, 4f), (t.SizeX, t.SizeZ));
        Assert.Equal(new Vector3(12f, 1f, 22f), t.Centre);
        Assert.True(t.Contains(14f, 24f));
        Assert.False(t.Contains(14.1f, 24f));
        // A single row of samples has no cell to interpolate in, so the constructor refuses it.
        Assert.Throws<ArgumentException>(() => new TerrainData(new float[1, 5], 1f, Vector3.Zero));
    }
}
