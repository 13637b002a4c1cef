using System.Numerics;
using Savanna.Runtime;
using Savanna.Runtime.Rendering;

namespace Savanna.Game.effects;

/// <summary>
/// Places a short-lived effect: moves it by an offset, optionally turns it at random, fades its light
/// and removes it after its lifetime in game time.
/// </summary>
public sealed class ParticleSetting : Behaviour
{
    /// <summary>Change of the light's intensity per second of game time.</summary>
    public float LightIntensityMult = -0.5f;

    /// <summary>Seconds of game time until the object is removed.</summary>
    public float LifeTime = 1f;

    public bool RandomRotation;

    /// <summary>Added to the object's world position at start.</summary>
    public Vector3 PositionOffset;

    protected override void Started()
    {
        Owner.Position += PositionOffset;
        if (RandomRotation) Owner.Rotation = Rotations.Random(Runtime.Random);
        Destroy(Owner, LifeTime);
    }

    protected override void Frame()
    {
        var light = Owner.Find<Light>();
        if (light is not null) light.Intensity += LightIntensityMult * Clock.Delta;
    }
}
