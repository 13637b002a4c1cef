using System.Numerics;

namespace Savanna.Desktop.Rendering;

/// <summary>
/// The sky's shape for drawing it cheaply: a sphere of directions round the camera whose corners take the
/// sky's colour (the gradient, the horizon's fog and the sun's broad glow all change slowly across it), and
/// the patch of the screen round the sun where the sharp disc is worked out pixel by pixel instead.
/// </summary>
/// <remarks>
/// The sky's colour bends sharply only at the horizon (a square root of the height above it, and the fog's
/// band) and a quarter of the way down (where the ground's colour stops darkening), so rings of the sphere
/// lie on both and crowd towards the horizon: evenly spaced in the square root of the height above it.
/// </remarks>
internal static class SkyDome
{
    /// <summary>Rings above the horizon (the horizon's own counted), spaced evenly in the square root of the height.</summary>
    public const int RingsAbove = 18;

    /// <summary>Rings between the horizon and a quarter of the way down, where the darkening stops.</summary>
    public const int RingsBelow = 4;

    /// <summary>Corners round each ring.</summary>
    public const int Segments = 48;

    /// <summary>The sine of the height at which the ground's colour under the horizon stops darkening.</summary>
    public const float DarkeningEnds = -0.25f;

    /// <summary>Angle from the sun, in degrees, out to which the sky is worked out per pixel; the disc ends at about 2.1°.</summary>
    public const float SunPatchDegrees = 4f;

    /// <summary>Heights (sines of the elevation) of the rings, from straight down to straight up.</summary>
    public static float[] RingHeights()
    {
        var heights = new List<float> { -1f };
        for (int k = RingsBelow; k >= 1; k--) heights.Add(DarkeningEnds * k / RingsBelow);
        for (int k = 0; k <= RingsAbove; k++)
        {
            float t = k / (float)RingsAbove;
            heights.Add(t * t);
        }
        return heights.ToArray();
    }

    /// <summary>Unit directions, ring by ring (a ring's corners, the seam's corner repeated at its end), and triangles between the rings.</summary>
    public static (Vector3[] Directions, ushort[] Indices) Build()
    {
        var heights = RingHeights();
        int across = Segments + 1;
        var dirs = new Vector3[heights.Length * across];
        for (int r = 0; r < heights.Length; r++)
        {
            float y = heights[r];
            float flat = MathF.Sqrt(MathF.Max(0f, 1f - y * y));
            for (int s = 0; s < across; s++)
            {
                float a = s * 2f * MathF.PI / Segments;
                dirs[r * across + s] = new Vector3(flat * MathF.Cos(a), y, flat * MathF.Sin(a));
            }
        }
        var idx = new List<ushort>((heights.Length - 1) * Segments * 6);
        for (int r = 0; r < heights.Length - 1; r++)
        {
            for (int s = 0; s < Segments; s++)
            {
                int a = r * across + s, b = a + 1, c = a + across, d = c + 1;
                idx.Add((ushort)a); idx.Add((ushort)c); idx.Add((ushort)b);
                idx.Add((ushort)b); idx.Add((ushort)c); idx.Add((ushort)d);
            }
        }
        return (dirs, idx.ToArray());
    }

    /// <summary>
    /// The screen's rectangle (device coordinates, −1 to 1) round the sun's patch, for a view whose
    /// rotation and projection are <paramref name="viewProjection"/> (the position plays no part in a
    /// direction); false when none of it is in front of the camera. The rectangle bounds the patch's rim
    /// as seen, with room to spare between the points taken on it.
    /// </summary>
    public static bool SunPatch(in Matrix4x4 viewProjection, Vector3 towardsSun, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        var axis = Vector3.Normalize(towardsSun);
        var side = Vector3.Normalize(Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.9f ? new Vector3(0f, 1f, 0f) : new Vector3(1f, 0f, 0f)));
        var up = Vector3.Cross(side, axis);
        // A little wider than the patch, so the straight lines between the points taken stay outside it.
        float angle = SunPatchDegrees * 1.1f * MathF.PI / 180f;
        const int points = 16;
        int behind = 0;
        for (int i = 0; i <= points; i++)
        {
            // The centre too, so a patch larger than the view is still found.
            var dir = i == points ? axis
                : axis * MathF.Cos(angle) + (side * MathF.Cos(i * 2f * MathF.PI / points) + up * MathF.Sin(i * 2f * MathF.PI / points)) * MathF.Sin(angle);
            var clip = Vector4.Transform(new Vector4(dir, 0f), viewProjection);
            if (clip.W <= 1e-6f)
            {
                behind++;
                continue;
            }
            var ndc = new Vector2(clip.X, clip.Y) / clip.W;
            min = Vector2.Min(min, ndc);
            max = Vector2.Max(max, ndc);
        }
        if (behind == points + 1) return false;
        if (behind > 0)
        {
            // The patch reaches round the side of the view: it may show anywhere along that edge.
            min = -Vector2.One;
            max = Vector2.One;
            return true;
        }
        if (max.X < -1f || max.Y < -1f || min.X > 1f || min.Y > 1f) return false;
        min = Vector2.Max(min, -Vector2.One);
        max = Vector2.Min(max, Vector2.One);
        return true;
    }

    /// <summary>
    /// True when the sun's patch covers most of the screen (a scope's narrow view on the sun): the sky is then
    /// worked out per pixel over the whole screen alone, rather than drawn twice over most of it.
    /// </summary>
    public static bool PatchCoversMost(Vector2 min, Vector2 max) => (max.X - min.X) * (max.Y - min.Y) >= 2f;
}
