using System.Numerics;
using Savanna.Game.levelflow;
using Savanna.Runtime;

namespace Savanna.Game.effects;

/// <summary>
/// Scales its object with its distance to the player (scale 1 at 9 units), so that it keeps about the
/// same size on screen.
/// </summary>
public sealed class ImageScaler : Behaviour
{
    /// <summary>Distance at which the object has its own size.</summary>
    public const float UnitDistance = 9f;

    /// <summary>The player object; replaced at start by the running level's player.</summary>
    public SceneObject? Player;

#pragma warning disable CS0169 // kept as the designer's data lists it; nothing reads it
    private Vector3 CurDistance;
#pragma warning restore CS0169

    private float Distance;

    protected override void Started() => Player = GAmeManager.GameInstance?.Player;

    protected override void Frame()
    {
        if (!SceneObject.Live(Player)) return;
        Distance = Vector3.Distance(Player!.Position, Owner.Position) / UnitDistance;
        Owner.LocalScale = new Vector3(Distance, Distance, Distance);
    }
}
