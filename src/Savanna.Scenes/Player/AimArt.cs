using Savanna.Runtime;
using Savanna.Runtime.Rendering;

namespace Savanna.Scenes.Player;

/// <summary>
/// The aim mark's two pictures, white with a dark edge so the colour aim detection gives them shows on
/// any ground: four thin open corners while nothing is aimed at, and four bold corners pulled in round a
/// ring over an animal. The shapes differ as well as the colours, so the cue never rests on colour alone.
/// </summary>
public sealed class AimArt
{
    /// <summary>Pixel side of both pictures.</summary>
    public const int Size = 96;

    private readonly Lazy<Texture2D> _open = new(() => Corners("Aim Open", reach: 40f, arm: 11f, half: 1.1f, ring: false));
    private readonly Lazy<Texture2D> _locked = new(() => Corners("Aim Locked", reach: 27f, arm: 12f, half: 2.4f, ring: true));

    private readonly Lazy<Texture2D> _hit = new(() => Ticks("Hit Mark", from: 14f, to: 30f, half: 1.6f, ring: false));
    private readonly Lazy<Texture2D> _kill = new(() => Ticks("Kill Mark", from: 10f, to: 42f, half: 3f, ring: false));

    /// <summary>The hit marker's wound: four short diagonal ticks round the crosshair.</summary>
    public Texture2D HitMark => _hit.Value;

    /// <summary>The hit marker's kill: a bold cross through the crosshair inside a ring.</summary>
    public Texture2D KillMark => _kill.Value;

    /// <summary>Nothing aimed at: thin corners well clear of the crosshair.</summary>
    public Texture2D Open => _open.Value;

    /// <summary>An animal aimed at: bold corners closed in, with a ring inside them.</summary>
    public Texture2D Locked => _locked.Value;

    private static Texture2D Corners(string name, float reach, float arm, float half, bool ring) => Paint(name, (ax, ay) =>
    {
        float ink = Corner(ax, ay, reach, arm, half);
        float rim = Corner(ax, ay, reach, arm + 1.5f, half + 1.5f);
        if (ring)
        {
            float r = MathF.Abs(MathF.Sqrt(ax * ax + ay * ay) - reach * 0.62f);
            ink = MathF.Max(ink, Band(r, half * 0.6f));
            rim = MathF.Max(rim, Band(r, half * 0.6f + 1.5f));
        }
        return (ink, rim);
    });

    private static Texture2D Ticks(string name, float from, float to, float half, bool ring) => Paint(name, (ax, ay) =>
    {
        // Distance from the diagonal, and how far along it.
        float across = MathF.Abs(ax - ay) * 0.70710678f;
        float along = (ax + ay) * 0.70710678f;
        float inRange = along >= from && along <= to ? 1f : 0f;
        float ink = Band(across, half) * inRange;
        float rim = Band(across, half + 1.5f) * (along >= from - 1.5f && along <= to + 1.5f ? 1f : 0f);
        if (ring)
        {
            float r = MathF.Abs(MathF.Sqrt(ax * ax + ay * ay) - to * 0.95f);
            ink = MathF.Max(ink, Band(r, half * 0.6f));
            rim = MathF.Max(rim, Band(r, half * 0.6f + 1.5f));
        }
        return (ink, rim);
    });

    // A white mark with a dark rim, drawn from its shape's ink and rim at each pixel's offset from the centre
    // (mirrored into all four quarters by the absolute offsets).
    private static Texture2D Paint(string name, Func<float, float, (float Ink, float Rim)> shape)
    {
        var t = new Texture2D(name, Size, Size);
        float c = Size / 2f - 0.5f;
        var edge = new Color(0f, 0f, 0f, 0.8f);
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                var (ink, rim) = shape(MathF.Abs(x - c), MathF.Abs(y - c));
                t[x, y] = ink > 0f ? Color.Lerp(edge, Color.White, ink) : rim > 0f ? edge.WithAlpha(edge.A * rim) : Color.Clear;
            }
        }
        return t;
    }

    // One L-shaped corner (mirrored into all four by the absolute offsets): a bar along each axis
    // from the corner point inwards.
    private static float Corner(float ax, float ay, float reach, float arm, float half)
    {
        bool alongX = ax >= reach - arm && ax <= reach + half;
        bool alongY = ay >= reach - arm && ay <= reach + half;
        float horizontal = alongX ? Band(MathF.Abs(ay - reach), half) : 0f;
        float vertical = alongY ? Band(MathF.Abs(ax - reach), half) : 0f;
        return MathF.Max(horizontal, vertical);
    }

    private static float Band(float distance, float half) => MathUtil.Clamp01(half + 0.5f - distance);
}
