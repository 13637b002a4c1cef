using System.Numerics;
using Savanna.Game.levelflow;
using Savanna.Runtime;

namespace Savanna.Game.effects;

/// <summary>
/// Turns its object about the vertical axis to face the player of the running level, at up to
/// 5 radians per second.
/// </summary>
public sealed class RotationScript : Behaviour
{
    /// <summary>Turning rate, radians per second of game time.</summary>
    public const float TurnRate = 5f;

    private SceneObject? Player;

    protected override void Started() => Player = GAmeManager.GameInstance?.Player;

    protected override void Frame()
    {
        if (!SceneObject.Live(Player)) return;
        var d = MathUtil.SafeNormalize(Player!.Position - Owner.Position);
        var f = MathUtil.RotateTowards(Owner.Forward, d, Clock.Delta * TurnRate);
        var q = Rotations.LookRotation(f);
        var current = Owner.Rotation;
        // Only the turn's y and w are taken, so an upright object turns about the vertical alone.
        Owner.Rotation = new Quaternion(current.X, q.Y, current.Z, q.W);
    }
}
