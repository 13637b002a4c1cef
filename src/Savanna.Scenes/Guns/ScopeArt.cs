using System.Numerics;
using Savanna.Runtime;
using Savanna.Runtime.Rendering;

namespace Savanna.Scenes.Guns;

/// <summary>The kind of illuminated mark at a scope's centre.</summary>
public enum CentreMark
{
    Dot,
    Chevron,
    Ring,
    Cross,
}

/// <summary>
/// The pictures of aiming, drawn by code: the hip crosshair, the scope's lens (black all round a clear
/// circle, with its rim, reticle lines and mil-dots) and the lit centre marks of the scopes. They never
/// change once made, so each is made once for the game's assets and shared.
/// </summary>
public sealed class ScopeArt
{
    private readonly Lazy<Texture2D> _crosshair = new(MakeCrosshair);
    private readonly Lazy<Texture2D> _lens = new(MakeLens);
    private readonly Dictionary<(CentreMark, Color), Texture2D> _marks = new();

    /// <summary>Pixel size of the square lens picture.</summary>
    public const int LensSize = 512;

    /// <summary>Radius of the clear circle as a share of the lens picture's side.</summary>
    public const float ClearRadius = 0.46f;

    /// <summary>The crosshair shown at the screen centre when not zoomed: four ticks round a dot, outlined.</summary>
    public Texture2D Crosshair => _crosshair.Value;

    /// <summary>The scope lens: opaque black outside a clear circle, a soft rim, thin reticle lines with mil-dots and thick outer posts.</summary>
    public Texture2D Lens => _lens.Value;

    /// <summary>A lit centre mark of one kind and colour.</summary>
    public Texture2D Mark(CentreMark kind, Color colour)
    {
        lock (_marks)
        {
            if (!_marks.TryGetValue((kind, colour), out var t))
            {
                t = MakeMark(kind, colour);
                _marks[(kind, colour)] = t;
            }
            return t;
        }
    }

    private static Texture2D MakeCrosshair()
    {
        const int size = 64;
        var t = new Texture2D("Crosshair", size, size);
        var c = new Vector2(size / 2f - 0.5f, size / 2f - 0.5f);
        var outline = new Color(0f, 0f, 0f, 0.75f);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = MathF.Abs(x - c.X), dy = MathF.Abs(y - c.Y);
                float r = MathF.Sqrt(dx * dx + dy * dy);
                bool tick = (dx <= 1f && dy >= 7f && dy <= 22f) || (dy <= 1f && dx >= 7f && dx <= 22f);
                bool dot = r <= 1.6f;
                bool tickEdge = (dx <= 2.2f && dy >= 5.8f && dy <= 23.2f) || (dy <= 2.2f && dx >= 5.8f && dx <= 23.2f);
                bool dotEdge = r <= 2.8f;
                t[x, y] = tick || dot ? Color.White : tickEdge || dotEdge ? outline : Color.Clear;
            }
        }
        return t;
    }

    private static Texture2D MakeLens()
    {
        const int size = LensSize;
        var t = new Texture2D("Scope Lens", size, size);
        float c = size / 2f - 0.5f;
        float clear = ClearRadius * size;
        float rimInner = clear - 3f, rimOuter = clear + 1.5f;
        float fade = clear * 0.16f;
        var ink = new Color(0.02f, 0.02f, 0.02f, 1f);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = x - c, dy = y - c;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                Color px;
                if (r >= rimOuter)
                {
                    px = Color.Black;
                }
                else if (r >= rimInner)
                {
                    // The tube's rim: a dark grey band that catches a little light.
                    px = new Color(0.10f, 0.10f, 0.11f, 1f);
                }
                else
                {
                    // Darkening towards the rim, as through real glass.
                    float edge = MathUtil.Clamp01((r - (rimInner - fade)) / fade);
                    float a = 0.55f * edge * edge;
                    px = new Color(0f, 0.01f, 0.02f, a);
                    float line = ReticleInk(dx, dy, clear);
                    if (line > 0f) px = Color.Lerp(px, ink, line);
                }
                t[x, y] = px;
            }
        }
        return t;
    }

    /// <summary>How much reticle ink covers a point (0 or 1); <paramref name="dy"/> grows downwards, as the rows do.</summary>
    private static float ReticleInk(float dx, float dy, float clear)
    {
        float ax = MathF.Abs(dx), ay = MathF.Abs(dy);
        float postStart = clear * 0.55f;
        const float gap = 3f;
        // Thin wires through the middle, leaving the very centre open for the lit mark.
        if (ay <= 0.8f && ax > gap) return 1f;
        if (ax <= 0.8f && ay > gap) return 1f;
        // Thick posts at the sides and below; none above, so the view over the target stays clear.
        if (ay <= 4f && ax >= postStart) return 1f;
        if (ax <= 4f && dy >= postStart) return 1f;
        // Mil-dots every tenth of the clear radius along the wires.
        float spacing = clear * 0.1f;
        for (int i = 1; i <= 4; i++)
        {
            float d = spacing * i;
            if (Dist(ax - d, ay) <= 2.6f || Dist(ax, ay - d) <= 2.6f) return 1f;
        }
        return 0f;
    }

    private static float Dist(float x, float y) => MathF.Sqrt(x * x + y * y);

    private static Texture2D MakeMark(CentreMark kind, Color colour)
    {
        const int size = 64;
        var t = new Texture2D("Scope Mark " + kind, size, size);
        float c = size / 2f - 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = x - c, dy = y - c;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float core = kind switch
                {
                    CentreMark.Dot => Soft(2.2f - r),
                    CentreMark.Ring => MathF.Max(Soft(1.2f - MathF.Abs(r - 9f)), Soft(1.3f - r)),
                    // Row 0 is the top: the chevron's point sits at the centre and opens downwards.
                    CentreMark.Chevron => dy >= 0f && dy <= 12f ? Soft(1.3f - MathF.Abs(MathF.Abs(dx) - dy * 0.8f)) : 0f,
                    _ => MathF.Max(Soft(1.0f - MathF.Abs(dx)) * (MathF.Abs(dy) <= 7f ? 1f : 0f), Soft(1.0f - MathF.Abs(dy)) * (MathF.Abs(dx) <= 7f ? 1f : 0f)),
                };
                // A faint glow around the lit part.
                float glow = kind == CentreMark.Dot ? Soft((8f - r) / 6f) * 0.35f : 0f;
                float a = MathF.Max(core, glow);
                t[x, y] = a > 0f ? colour.WithAlpha(colour.A * a) : Color.Clear;
            }
        }
        return t;
    }

    private static float Soft(float v) => MathUtil.Clamp01(v);
}
