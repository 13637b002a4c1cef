using System.Numerics;
using Savanna.Runtime;

namespace Savanna.Game.effects;

/// <summary>
/// Lays a blood mark where the spray lands: along the object's forward axis (the bullet's way, a little
/// downwards) onto the first surface that is no hit zone, lying flat on it; straight down when the way
/// on finds nothing near.
/// </summary>
public sealed class BloodMarkPlacement : Behaviour
{
    /// <summary>How far along the bullet's way the spray may land, metres.</summary>
    public const float Reach = 8f;

    // Hit zones and the wanderers' bodies are not where blood lands.
    private const int Surfaces = Layers.Surfaces;

    protected override void Started()
    {
        var physics = Runtime.Physics;
        // From a little back along the way, so a hit on the ground finds the ground it is on.
        var from = Owner.Position - Owner.Forward * 0.3f;
        if (!physics.Raycast(from, Owner.Forward, out var hit, Reach, Surfaces)
            && !physics.Raycast(Owner.Position + Rotations.Up * 0.5f, -Rotations.Up, out hit, 50f, Surfaces))
        {
            return;
        }
        var normal = hit.Normal.LengthSquared() > 1e-6f ? hit.Normal : Rotations.Up;
        Owner.Position = hit.Point + normal * 0.01f;
        var turn = Rotations.LookRotation(Vector3.Cross(Vector3.UnitX, normal).LengthSquared() > 1e-6f ? Vector3.Cross(Vector3.UnitX, normal) : Vector3.UnitZ, normal);
        Owner.Rotation = Quaternion.Normalize(turn * Rotations.Euler(0f, Runtime.Random.Range(0f, 360f), 0f));
        if (Owner.Children.Count > 0) Owner.Children[0].SetActive(true);
    }
}
