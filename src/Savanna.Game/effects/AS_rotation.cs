using System.Numerics;
using Savanna.Runtime;

namespace Savanna.Game.effects;

/// <summary>
/// Spins its object by a fixed turn about its local axes every frame; the turn is not scaled by the
/// frame time, so the rate follows the frame rate.
/// </summary>
public sealed class AS_rotation : Behaviour
{
    /// <summary>Degrees a frame about the local x, y and z axes.</summary>
    public Vector3 Speed;

    protected override void Frame() => Owner.Rotate(Speed);
}
