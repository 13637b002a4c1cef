using System.Numerics;
using Savanna.Runtime.Rendering;
using Savanna.Scenes.World;

namespace Savanna.Game.Tests.levelflow;

/// <summary>The playable ground's plainer form for the distance: fewer triangles where the land allows, and no cracks.</summary>
public sealed class GroundFormsTests
{
    private const int Samples = 25;
    private const float Cell = 4f;

    private static float[,] Land(string shape)
    {
        var h = new float[Samples, Samples];
        var rng = new Random(7);
        for (int x = 0; x < Samples; x++)
        {
            for (int z = 0; z < Samples; z++)
            {
                h[x, z] = shape switch
                {
                    "flat" => 0f,
                    "slope" => 0.3f * x + 0.1f * z,
                    // A sharp crest along one column: the plain form would cut it off.
                    "ridge" => x == 9 ? 2f : 0f,
                    "bumpy" => (float)rng.NextDouble() * 1.5f,
                    _ => throw new ArgumentOutOfRangeException(nameof(shape)),
                };
            }
        }
        return h;
    }

    [Theory]
    // Inside, a quarter of the triangles; the ground's own edge stays whole for the land beyond it.
    [InlineData("flat", 0, 0.4)]
    [InlineData("slope", 0, 0.4)]      // a plane is the same plane at half the samples
    [InlineData("flat", 12, 0.6)]      // edges kept whole along the merge's squares cost some back
    [InlineData("ridge", 0, 0.6)]      // the cells along the crest keep every sample
    [InlineData("bumpy", 12, 1.0)]     // nothing smooth: the full grid throughout
    public void The_distant_form_saves_triangles_where_the_land_is_smooth_and_never_cracks(string shape, int squareSamples, double mostOfTheFull)
    {
        var heights = Land(shape);
        var full = Meshes.Heightfield(heights, Cell);
        bool Splits(int i) => squareSamples > 0 && i % squareSamples == 0;
        var ground = GroundForms.WithDistantForm(full, Samples, Samples, Splits, Splits);

        var far = Assert.IsType<Mesh>(ground.Distant);
        Assert.Same(full.Vertices, ground.Vertices);
        Assert.InRange(far.TriangleCount, 1, full.TriangleCount * mostOfTheFull);
        if (shape == "ridge")
        {
            // The crest's samples all stay, at their height.
            for (int z = 0; z < Samples; z++) Assert.Contains(far.Vertices, v => v == full.Vertices[9 * Samples + z]);
        }

        // Every corner is a sample of the full grid, and the triangles face up as the full grid's do.
        var samples = new HashSet<Vector3>(full.Vertices);
        Assert.All(far.Vertices, v => Assert.Contains(v, samples));
        var corners = new HashSet<Vector3>(far.Vertices);
        for (int t = 0; t < far.Indices.Length; t += 3)
        {
            Vector3 a = far.Vertices[far.Indices[t]], b = far.Vertices[far.Indices[t + 1]], c = far.Vertices[far.Indices[t + 2]];
            Assert.True(Vector3.Cross(b - a, c - a).Y > 0f, $"triangle {t / 3} faces up");
            // A crack opens where a corner sits on the middle of another triangle's edge.
            foreach (var (p, q) in new[] { (a, b), (b, c), (c, a) })
            {
                var mid = (p + q) * 0.5f;
                bool onSample = MathF.Abs(mid.X / Cell - MathF.Round(mid.X / Cell)) < 1e-4f && MathF.Abs(mid.Z / Cell - MathF.Round(mid.Z / Cell)) < 1e-4f;
                if (!onSample) continue;
                var under = full.Vertices[(int)MathF.Round(mid.X / Cell) * Samples + (int)MathF.Round(mid.Z / Cell)];
                Assert.False(corners.Contains(under), $"the edge {p}–{q} passes a corner of the form at {under}");
            }
        }

        // Along a square's edge the form keeps every sample, so the full form of the next square meets it.
        if (squareSamples > 0)
        {
            for (int i = 0; i < Samples; i++)
            {
                for (int j = 0; j < Samples; j += squareSamples) Assert.Contains(full.Vertices[j * Samples + i], corners);
            }
        }
    }
}
