using System.Numerics;
using Savanna.Runtime;

namespace Savanna.Game.effects;

/// <summary>Moves a puff's droplets out along the object's forward axis and shrinks them to nothing.</summary>
public sealed class BloodPuffMotion : Behaviour
{
    /// <summary>Name of the droplets; the puff's other children (a strike's spark) keep their own place.</summary>
    public const string DropName = "drop";

    /// <summary>Droplet size at the start, metres, before <see cref="Size"/>.</summary>
    public const float StartSize = 0.045f;

    /// <summary>How big the droplets start, against <see cref="StartSize"/>.</summary>
    public float Size = 1f;

    /// <summary>Seconds until the droplets have shrunk away.</summary>
    public const float Life = 0.6f;

    private Vector3[] _velocity = Array.Empty<Vector3>();
    private float _age;

    protected override void Started()
    {
        var random = Runtime.Random;
        var children = Owner.Children;
        _velocity = new Vector3[children.Count];
        for (int i = 0; i < _velocity.Length; i++)
        {
            // A cone round the forward axis (the surface's normal).
            var spread = new Vector3(random.Range(-0.6f, 0.6f), random.Range(-0.6f, 0.6f), 1f);
            _velocity[i] = Vector3.Normalize(spread) * random.Range(0.6f, 1.8f);
        }
    }

    protected override void Frame()
    {
        if (_age > Life) return;
        _age += Clock.Delta;
        float size = StartSize * Size * MathF.Max(0f, 1f - _age / Life);
        var children = Owner.Children;
        var down = Owner.InverseTransformDirection(-Rotations.Up);
        for (int i = 0; i < children.Count && i < _velocity.Length; i++)
        {
            var c = children[i];
            if (c.Name != DropName) continue;
            c.LocalPosition = _velocity[i] * _age + down * (2f * _age * _age);
            c.LocalScale = new Vector3(size);
        }
    }
}
