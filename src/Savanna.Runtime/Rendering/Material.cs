using System.Numerics;

namespace Savanna.Runtime.Rendering;

/// <summary>How a surface looks: a colour, an optional texture with offset and tiling.</summary>
public sealed class Material
{
    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public string Name { get; set; }

    public Color Color { get; set; }

    public Texture2D? Texture { get; set; }

    /// <summary>Offset of the main texture in texture units.</summary>
    public Vector2 TextureOffset { get; set; }

    /// <summary>Tiling of the main texture.</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;

    /// <summary>Drawn without lighting (sky domes, muzzle flashes, tracers).</summary>
    public bool Unlit { get; set; }

    /// <summary>Light the surface gives off by itself, added after lighting.</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Sets the offset of a named texture; "_MainTex" is the main texture.</summary>
    public void SetTextureOffset(string property, Vector2 offset)
    {
        if (property == "_MainTex") TextureOffset = offset;
    }

    /// <summary>The offset of a named texture; "_MainTex" is the main texture.</summary>
    public Vector2 GetTextureOffset(string property) => property == "_MainTex" ? TextureOffset : Vector2.Zero;

    /// <summary>A copy that can change without touching this one.</summary>
    public Material Clone() => (Material)MemberwiseClone();
}
