namespace Savanna.Runtime.Physics;

/// <summary>How <see cref="RigidBody.AddForce"/> and <see cref="RigidBody.AddTorque"/> read their vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons acting over the next physics step (its effect scales with mass and step).</summary>
    Force,

    /// <summary>An instant impulse in newton-seconds: the velocity changes by impulse / mass.</summary>
    Impulse,

    /// <summary>An instant velocity change in metres per second, whatever the mass.</summary>
    VelocityChange,

    /// <summary>An acceleration in metres per second squared acting over the next physics step, whatever the mass.</summary>
    Acceleration,
}
