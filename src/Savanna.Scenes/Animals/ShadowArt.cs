using Savanna.Game.effects;
using Savanna.Runtime;
using Savanna.Runtime.Rendering;

namespace Savanna.Scenes.Animals;

/// <summary>
/// The look of the animals' contact shadows: one flat unit patch and one soft texture, dark in the middle
/// and fading to nothing at its rim, shared by every animal and dead body.
/// </summary>
public sealed class ShadowArt
{
    /// <summary>Darkness at the patch's middle, 0..1.</summary>
    public const float Darkness = 0.6f;

    private readonly Lazy<Material> _look = new(MakeLook);

    public Mesh Patch { get; } = Meshes.Plane(1f, 1f);

    public Material Look => _look.Value;

    /// <summary>Gives <paramref name="root"/> a contact shadow that follows its part <paramref name="follow"/>.</summary>
    public ContactShadow AddTo(SceneObject root, SceneObject follow, float length, float width, float restHeight)
    {
        var shadow = root.Add<ContactShadow>();
        shadow.Target = follow;
        shadow.Size = new System.Numerics.Vector2(length, width);
        shadow.RestHeight = restHeight;
        shadow.FadeHeight = MathF.Max(1f, restHeight * 1.5f);
        shadow.Patch = Patch;
        shadow.Look = Look;
        return shadow;
    }

    private static Material MakeLook()
    {
        const int size = 64;
        var t = new Texture2D("Contact Shadow", size, size);
        float c = size / 2f - 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x - c) / (size / 2f), dy = (y - c) / (size / 2f);
                float r2 = MathUtil.Clamp01(dx * dx + dy * dy);
                float a = (1f - r2) * (1f - r2);
                t[x, y] = new Color(0f, 0f, 0f, Darkness * a);
            }
        }
        return new Material("Contact Shadow", Color.White) { Texture = t, Unlit = true }.Freeze();
    }
}
