using System.Numerics;
using Savanna.Runtime;

namespace Savanna.Scenes.Animals;

/// <summary>
/// The build of a four-legged animal in metres and degrees: torso, legs, neck, head and tail, and its
/// colours. <see cref="Quadruped"/> turns it into the named parts every kind shares.
/// </summary>
internal sealed record Physique
{
    /// <summary>Torso length from chest to rump.</summary>
    public float Length { get; init; } = 1.6f;

    /// <summary>Torso depth, back to belly.</summary>
    public float Depth { get; init; } = 0.6f;

    /// <summary>Torso width.</summary>
    public float Width { get; init; } = 0.5f;

    /// <summary>Height of the back at the shoulders.</summary>
    public float Shoulder { get; init; } = 1.1f;

    /// <summary>How much lower the back is at the hips than at the shoulders (negative: higher).</summary>
    public float Slope { get; init; }

    /// <summary>Chest size against the torso (1 plain; more for a deep chest or a hump).</summary>
    public float Chest { get; init; } = 1f;

    public float LegRadius { get; init; } = 0.08f;

    public float ShinRadius { get; init; } = 0.045f;

    /// <summary>Legs set this far in from the torso's sides, as a fraction of the width.</summary>
    public float Stance { get; init; } = 0.32f;

    public float NeckLength { get; init; } = 0.5f;

    public float NeckRadius { get; init; } = 0.15f;

    /// <summary>Neck angle above level, at rest.</summary>
    public float NeckRaise { get; init; } = 35f;

    public float HeadLength { get; init; } = 0.45f;

    /// <summary>Half the head's height.</summary>
    public float HeadRadius { get; init; } = 0.13f;

    /// <summary>Head width against its height.</summary>
    public float HeadWidth { get; init; } = 0.9f;

    /// <summary>Head angle below level, at rest.</summary>
    public float HeadDip { get; init; } = 25f;

    public float TailLength { get; init; } = 0.5f;

    public float TailRadius { get; init; } = 0.03f;

    /// <summary>Tail angle below level, at rest.</summary>
    public float TailHang { get; init; } = 60f;

    /// <summary>Paws (cats, hyenas) rather than hooves.</summary>
    public bool Paws { get; init; }

    public Color Coat { get; init; } = new(0.7f, 0.55f, 0.35f);

    public Color Belly { get; init; } = new(0.85f, 0.78f, 0.65f);

    /// <summary>Muzzle, tail tuft and mane.</summary>
    public Color Dark { get; init; } = new(0.2f, 0.15f, 0.12f);

    public Color Hoof { get; init; } = new(0.12f, 0.1f, 0.09f);

    // ---- derived placement ----

    /// <summary>The torso's tilt from its slope, degrees (negative raises the front).</summary>
    public float BodyPitch => -MathF.Atan2(Slope, Length * 0.75f) * MathUtil.Rad2Deg;

    /// <summary>Height of the torso's middle above the ground.</summary>
    public float BodyHeight => Shoulder - Depth * 0.5f - Slope * 0.5f;

    public Vector3 FrontHip(float side) => new(side * Width * Stance, -Depth * 0.18f, Length * 0.5f - Depth * 0.38f);

    public Vector3 BackHip(float side) => new(side * Width * Stance, -Depth * 0.12f, -(Length * 0.5f - Depth * 0.38f));

    public Vector3 NeckBase => new(0f, Depth * 0.22f, Length * 0.5f - Depth * 0.18f);

    public Vector3 TailBase => new(0f, Depth * 0.28f, -Length * 0.5f + Depth * 0.06f);
}
