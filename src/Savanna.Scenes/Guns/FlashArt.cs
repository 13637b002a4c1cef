using Savanna.Runtime;
using Savanna.Runtime.Rendering;

namespace Savanna.Scenes.Guns;

/// <summary>
/// The pictures of a shot's flash, drawn over the view and added onto it: a soft round glow for the
/// muzzle seen beside the gun, and a short, wide flare for the flash as it shows at the bottom of the
/// scope. Both fade to nothing at their edges, so no outline ever shows.
/// </summary>
public sealed class FlashArt
{
    private readonly Lazy<Texture2D> _glow = new(() => Make("Muzzle Glow", 128, 128, 1f));
    private readonly Lazy<Texture2D> _flare = new(() => Make("Scope Flare", 256, 64, 4f));

    public Texture2D Glow => _glow.Value;

    public Texture2D Flare => _flare.Value;

    /// <summary>A warm-white core fading through amber to clear; <paramref name="stretch"/> widens it sideways.</summary>
    private static Texture2D Make(string name, int width, int height, float stretch)
    {
        var t = new Texture2D(name, width, height);
        float cx = width / 2f - 0.5f, cy = height / 2f - 0.5f;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                float dx = (x - cx) / (width / 2f), dy = (y - cy) / (height / 2f);
                float r = MathF.Min(1f, MathF.Sqrt(dx * dx + dy * dy));
                // A bright core and a long soft falloff; the square keeps the edge from ever being hard.
                float fall = (1f - r) * (1f - r);
                float core = MathF.Pow(1f - r, 6f);
                if (stretch > 1f) fall *= 1f - MathF.Abs(dy) * 0.4f;
                t[x, y] = new Color(1f, 0.62f + 0.36f * core, 0.28f + 0.6f * core, Math.Clamp(fall + core, 0f, 1f));
            }
        }
        return t;
    }
}
