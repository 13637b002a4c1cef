namespace Savanna.Runtime.Rendering;

/// <summary>An outline drawn around every mesh of its object's hierarchy while it is switched on.</summary>
public sealed class OutlineHighlight : Behaviour
{
    public Color Color { get; set; } = new(1f, 0.85f, 0.2f);

    /// <summary>True while the outline is drawn.</summary>
    public bool IsLit { get; private set; }

    public void SwitchOn() => IsLit = true;

    public void SwitchOff() => IsLit = false;

    protected internal override void Created() => Runtime.Rendering.HighlightList.Add(this);

    protected internal override void Destroyed() => Runtime.Rendering.HighlightList.Remove(this);
}
