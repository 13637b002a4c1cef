using System.Numerics;

namespace Savanna.Runtime.Rendering;

/// <summary>A straight line between two world points, such as a bullet's tracer.</summary>
public sealed class LineRenderer : Behaviour
{
    public Vector3 Start { get; set; }

    public Vector3 End { get; set; }

    /// <summary>Width in metres.</summary>
    public float Width { get; set; } = 0.02f;

    public Color Color { get; set; } = new(1f, 0.9f, 0.6f, 0.8f);

    /// <summary>Sets both points at once.</summary>
    public void SetPositions(Vector3 start, Vector3 end)
    {
        Start = start;
        End = end;
    }

    protected internal override void Created() => Runtime.Rendering.LineList.Add(this);

    protected internal override void Destroyed() => Runtime.Rendering.LineList.Remove(this);
}
