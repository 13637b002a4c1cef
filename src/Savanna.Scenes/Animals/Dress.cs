using System.Numerics;
using Savanna.Runtime;
using Savanna.Runtime.Animation;

namespace Savanna.Scenes.Animals;

/// <summary>Pieces and clips several kinds share: horns, manes, tufts, grazing and standing about.</summary>
internal static class Dress
{
    public static readonly Color Horn = new(0.22f, 0.19f, 0.16f);
    public static readonly Color Ivory = new(0.9f, 0.86f, 0.74f);

    /// <summary>A horn (or a tusk) through the given points, tapering from <paramref name="r0"/> to <paramref name="r1"/>, on both sides (points given for the right, mirrored for the left).</summary>
    public static void Horns(PartMesh look, Color colour, float r0, float r1, params Vector3[] right)
    {
        foreach (float s in new[] { -1f, 1f })
        {
            for (int i = 0; i + 1 < right.Length; i++)
            {
                float t0 = i / (float)(right.Length - 1), t1 = (i + 1) / (float)(right.Length - 1);
                var a = right[i] with { X = right[i].X * s };
                var b = right[i + 1] with { X = right[i + 1].X * s };
                float ra = r0 + (r1 - r0) * t0, rb = r0 + (r1 - r0) * t1;
                if (i + 2 == right.Length) look.Spike(a, b, ra, colour, slices: 4);
                else look.Limb(a, b, ra, rb, colour, slices: 4);
            }
        }
    }

    /// <summary>A crest of hair along the top of the neck.</summary>
    public static void NeckCrest(PartMesh neck, Physique p, Color colour, float height, float share = 0.95f)
    {
        // A flat ridge half sunk into the neck, standing <paramref name="height"/> above it.
        float half = p.NeckRadius * 0.5f + height * 0.5f;
        neck.Blob(new Vector3(0f, p.NeckRadius * 0.85f + height - half, p.NeckLength * 0.45f), new Vector3(p.NeckRadius * 0.16f, half, p.NeckLength * share * 0.55f), colour);
    }

    /// <summary>A coat pattern on every part of the model that shows it, projected across the part's length and height.</summary>
    public static void Pattern(AnimalModel m, float repeatsPerMetre, bool ringsOnLegs)
    {
        foreach (var part in m.Parts)
        {
            bool limb = part.Name.StartsWith("leg_", StringComparison.Ordinal) || part.Name.StartsWith("shin_", StringComparison.Ordinal);
            float k = repeatsPerMetre;
            part.Projection = limb && ringsOnLegs
                ? (new Vector3(0f, k * 1.4f, 0f), new Vector3(k * 0.5f, 0f, 0f))
                : (new Vector3(k * 0.35f, 0f, k), new Vector3(0f, k, 0f));
        }
    }

    /// <summary>
    /// Standing and grazing: the neck goes down by <paramref name="neckDown"/> degrees, the mouth works,
    /// the head comes up to look about, the tail swishes. Loops.
    /// </summary>
    public static AnimationClip GrazeIdle(AnimalModel m, string name, float neckDown, float headDown, float cycle = 7f)
    {
        float c = cycle;
        var w = new ClipWriter(m, name, c, WrapMode.Loop, keys: 16);
        w.TurnKeys("neck",
            (0f, Vector3.Zero),
            (c * 0.12f, new Vector3(neckDown, 0f, 0f)),
            (c * 0.3f, new Vector3(neckDown, 6f, 0f)),
            (c * 0.5f, new Vector3(neckDown * 0.95f, -4f, 0f)),
            (c * 0.62f, new Vector3(neckDown, 0f, 0f)),
            (c * 0.74f, Vector3.Zero),
            (c * 0.86f, new Vector3(-4f, 18f, 0f)),
            (c, Vector3.Zero));
        w.TurnKeys("head",
            (0f, Vector3.Zero),
            (c * 0.12f, new Vector3(headDown, 0f, 0f)),
            (c * 0.2f, new Vector3(headDown + 6f, 0f, 0f)),
            (c * 0.28f, new Vector3(headDown, 0f, 0f)),
            (c * 0.36f, new Vector3(headDown + 6f, 4f, 0f)),
            (c * 0.44f, new Vector3(headDown, 0f, 0f)),
            (c * 0.52f, new Vector3(headDown + 6f, -4f, 0f)),
            (c * 0.62f, new Vector3(headDown, 0f, 0f)),
            (c * 0.74f, Vector3.Zero),
            (c * 0.86f, new Vector3(0f, 12f, 4f)),
            (c, Vector3.Zero));
        w.Turn("tail", u => new Vector3(4f * MathF.Sin(u * MathF.PI * 6f), 22f * MathF.Sin(u * MathF.PI * 4f), 0f));
        w.Move("body", u => new Vector3(0f, 0.006f * MathF.Sin(u * MathF.PI * 6f), 0f));
        return w.Build();
    }
}
