namespace Savanna.Runtime.Rendering;

/// <summary>Draws a mesh with a material at its object's pose, on its object's layer.</summary>
public sealed class MeshRenderer : Behaviour
{
    private Material? _shared;
    private Material? _instance;

    public Mesh? Mesh { get; set; }

    /// <summary>The material shared with other renderers.</summary>
    public Material? SharedMaterial
    {
        get => _instance ?? _shared;
        set
        {
            _shared = value;
            _instance = null;
        }
    }

    /// <summary>This renderer's own material: a copy of the shared one made on first use, so changes stay local.</summary>
    public Material? Material
    {
        get
        {
            if (_instance is null && _shared is not null) _instance = _shared.Clone();
            return _instance;
        }
        set
        {
            _instance = value;
        }
    }

    /// <summary>True (the default) when the renderer throws a shadow in the sun's light near the camera.</summary>
    public bool CastsShadows { get; set; } = true;

    /// <summary>
    /// A cheap stand-in for a shadow (a dark patch on the ground): drawn only where the sun's shadow map
    /// does not reach, so a body is never shadowed twice.
    /// </summary>
    public bool StandsInForShadow { get; set; }

    /// <summary>Scenery that never moves: the renderer may merge it with others of the same material.</summary>
    public bool IsStatic { get; set; }

    protected internal override void Created()
    {
        Runtime.Rendering.RendererList.Add(this);
        if (IsStatic) Runtime.Rendering.StaticVersion++;
    }

    protected internal override void Destroyed()
    {
        Runtime.Rendering.RendererList.Remove(this);
        if (IsStatic) Runtime.Rendering.StaticVersion++;
    }
}
