using System.Numerics;

namespace Savanna.Runtime.Rendering;

/// <summary>
/// How a surface looks: a colour, an optional texture with offset and tiling. A material shared by many
/// renderers (or many runtimes) is frozen: it can no longer change, and a renderer that needs its own
/// look changes its own copy (<see cref="MeshRenderer.Material"/>).
/// </summary>
public sealed class Material
{
    private string _name;
    private Color _color;
    private Texture2D? _texture;
    private Vector2 _offset;
    private Vector2 _scale = Vector2.One;
    private bool _unlit;
    private Color _emission = Color.Black;

    public Material(string name, Color color)
    {
        _name = name;
        _color = color;
    }

    public string Name { get => _name; set => Set(ref _name, value); }

    public Color Color { get => _color; set => Set(ref _color, value); }

    public Texture2D? Texture { get => _texture; set => Set(ref _texture, value); }

    /// <summary>Offset of the main texture in texture units.</summary>
    public Vector2 TextureOffset { get => _offset; set => Set(ref _offset, value); }

    /// <summary>Tiling of the main texture.</summary>
    public Vector2 TextureScale { get => _scale; set => Set(ref _scale, value); }

    /// <summary>Drawn without lighting (sky domes, muzzle flashes, tracers).</summary>
    public bool Unlit { get => _unlit; set => Set(ref _unlit, value); }

    /// <summary>Light the surface gives off by itself, added after lighting.</summary>
    public Color Emission { get => _emission; set => Set(ref _emission, value); }

    /// <summary>True once <see cref="Freeze"/> has run: every setter then throws.</summary>
    public bool IsFrozen { get; private set; }

    /// <summary>Makes the material unchangeable from now on, and returns it; for materials that are shared.</summary>
    public Material Freeze()
    {
        IsFrozen = true;
        return this;
    }

    /// <summary>Sets the offset of a named texture; "_MainTex" is the main texture.</summary>
    public void SetTextureOffset(string property, Vector2 offset)
    {
        if (property == "_MainTex") TextureOffset = offset;
    }

    /// <summary>The offset of a named texture; "_MainTex" is the main texture.</summary>
    public Vector2 GetTextureOffset(string property) => property == "_MainTex" ? TextureOffset : Vector2.Zero;

    /// <summary>A copy that can change without touching this one (never frozen).</summary>
    public Material Clone()
    {
        var copy = (Material)MemberwiseClone();
        copy.IsFrozen = false;
        return copy;
    }

    private void Set<T>(ref T field, T value)
    {
        // A shared material changed under one renderer would change it under all of them, in every runtime.
        if (IsFrozen) throw new InvalidOperationException($"material '{_name}' is shared and cannot change; change a renderer's own copy instead");
        field = value;
    }
}
