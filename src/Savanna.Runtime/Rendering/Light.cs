namespace Savanna.Runtime.Rendering;

public enum LightKind
{
    /// <summary>The sun: parallel rays along the object's forward axis.</summary>
    Directional,

    /// <summary>A cone along the object's forward axis.</summary>
    Spot,

    /// <summary>All around the object.</summary>
    Point,
}

/// <summary>A light on a scene object; its direction is the object's forward axis. Lights only while enabled and active.</summary>
public sealed class Light : Behaviour
{
    public LightKind Kind { get; set; } = LightKind.Directional;

    public Color Color { get; set; } = Color.White;

    /// <summary>Brightness multiplier; 1 by default. Never negative.</summary>
    public float Intensity
    {
        get => _intensity;
        set => _intensity = float.IsFinite(value) ? MathF.Max(0f, value) : _intensity;
    }

    private float _intensity = 1f;

    /// <summary>Reach of a spot or point light, in metres.</summary>
    public float Range { get; set; } = 30f;

    /// <summary>Full opening angle of a spot light, in degrees.</summary>
    public float SpotAngle { get; set; } = 40f;

    protected internal override void Created() => Runtime.Rendering.LightList.Add(this);

    protected internal override void Destroyed() => Runtime.Rendering.LightList.Remove(this);
}
