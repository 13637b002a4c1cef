using System.Numerics;
using Savanna.Runtime;

namespace Savanna.Game.effects;

/// <summary>Spins its object about chosen local axes at a steady rate.</summary>
public class rotation1 : Behaviour
{
    public bool x;
    public bool y;
    public bool z;

    /// <summary>Degrees per second of game time.</summary>
    public float speed = 5f;

    protected override void Frame()
    {
        float degrees = speed * Clock.Delta;
        if (x) Owner.Rotate(Vector3.UnitX, degrees);
        if (y) Owner.Rotate(Rotations.Up, degrees);
        if (z) Owner.Rotate(Vector3.UnitZ, degrees);
    }
}
