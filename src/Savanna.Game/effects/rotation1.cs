using Savanna.Runtime;

namespace Savanna.Game.effects;

/// <summary>Spins its object about the chosen local axes, x then y then z, at a steady rate.</summary>
public sealed class rotation1 : Behaviour
{
    public bool x;
    public bool y;
    public bool z;

    /// <summary>Degrees per second of game time about each chosen axis.</summary>
    public float speed = 5f;

    protected override void Frame()
    {
        float degrees = speed * Clock.Delta;
        if (x) Owner.Rotate(Rotations.Right, degrees);
        if (y) Owner.Rotate(Rotations.Up, degrees);
        if (z) Owner.Rotate(Rotations.Forward, degrees);
    }
}
