using System.Numerics;
using Savanna.Runtime;

namespace Savanna.Game.effects;

/// <summary>
/// Moves a puff's droplets out in a cone round the object's forward axis (the struck surface's normal),
/// lets them fall, and shrinks them to nothing; its mist balls swell out from the point struck and drift,
/// then shrink away. Sized to be read through the scope a few hundred metres off.
/// </summary>
public sealed class BloodPuffMotion : Behaviour
{
    /// <summary>Name of the droplets; the puff's other children (a strike's spark) keep their own place.</summary>
    public const string DropName = "drop";

    /// <summary>Name of the mist balls that swell round the point struck.</summary>
    public const string MistName = "mist";

    /// <summary>Droplet size at the start, metres, before <see cref="Size"/>.</summary>
    public const float StartSize = 0.11f;

    /// <summary>Mist ball size at its widest, metres, before <see cref="Size"/>.</summary>
    public const float MistSize = 0.95f;

    /// <summary>How big the droplets and the mist are, against <see cref="StartSize"/> and <see cref="MistSize"/>.</summary>
    public float Size = 1f;

    /// <summary>Seconds until everything has shrunk away.</summary>
    public float Life = DefaultLife;

    /// <summary>What <see cref="Life"/> is unless set.</summary>
    public const float DefaultLife = 1.8f;

    /// <summary>Droplet speed, metres a second, at its fastest.</summary>
    public float Speed = 3.2f;

    /// <summary>Half-width of the cone the droplets fly in, against its length.</summary>
    public float Spread = 0.9f;

    /// <summary>Downward pull on the droplets, metres a second squared.</summary>
    public float Fall = 6f;

    /// <summary>Upward drift of the mist, metres a second (dust rises, blood mist sinks).</summary>
    public float MistRise = -0.1f;

    private Vector3[] _velocity = Array.Empty<Vector3>();
    private float _age;

    protected override void Started()
    {
        var random = Runtime.Random;
        var children = Owner.Children;
        _velocity = new Vector3[children.Count];
        for (int i = 0; i < _velocity.Length; i++)
        {
            bool mist = children[i].Name == MistName;
            float cone = mist ? Spread * 0.5f : Spread;
            var spread = new Vector3(random.Range(-cone, cone), random.Range(-cone, cone), 1f);
            // Mist balls leave slower, a little off the normal each, so they clear the hide; droplets fly.
            _velocity[i] = Vector3.Normalize(spread) * (mist ? random.Range(0.6f, 1.2f) : random.Range(0.35f, 1f) * Speed);
        }
        Place(0f);
    }

    protected override void Frame()
    {
        if (_age > Life) return;
        _age += Clock.Delta;
        Place(_age);
    }

    private void Place(float age)
    {
        float t = MathUtil.Clamp01(age / Life);
        float drop = StartSize * Size * (1f - t);
        // The mist swells fast over the first fifth, then shrinks away.
        float mist = MistSize * Size * (t < 0.2f ? 0.35f + 0.65f * (t / 0.2f) : 1f - (t - 0.2f) / 0.8f);
        var children = Owner.Children;
        var down = Owner.InverseTransformDirection(-Rotations.Up);
        for (int i = 0; i < children.Count && i < _velocity.Length; i++)
        {
            var c = children[i];
            if (c.Name == DropName)
            {
                c.LocalPosition = _velocity[i] * age + down * (0.5f * Fall * age * age);
                c.LocalScale = new Vector3(drop);
            }
            else if (c.Name == MistName)
            {
                c.LocalPosition = _velocity[i] * age - down * (MistRise * age);
                c.LocalScale = new Vector3(MathF.Max(0f, mist));
            }
        }
    }
}
