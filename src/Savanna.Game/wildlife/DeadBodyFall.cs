using System.Numerics;
using Savanna.Runtime;
using Savanna.Runtime.Physics;

namespace Savanna.Game.wildlife;

/// <summary>
/// Topples a dead body that took the living animal's standing pose: its rigid body takes the parts'
/// new places into its shape, then tips over onto one side (chosen at random), turning about the
/// feet on that side as a falling animal does, rather than spinning about its middle and digging its
/// feet into the ground. Once it lies on its side the roll is taken out of it, so a tall, heavy body
/// comes to rest there instead of rolling on onto its back.
/// </summary>
public sealed class DeadBodyFall : Behaviour
{
    /// <summary>The body that carries the carcass; the first one below the root when not set.</summary>
    public RigidBody? Body;

    /// <summary>How fast it starts to tip, radians per second.</summary>
    public float Roll = 1.6f;

    /// <summary>How far over it counts as lying on its side: the body's up against the world's, below this.</summary>
    public const float OnItsSide = 0.35f;

    /// <summary>Share of its turning the body keeps per physics step once on its side.</summary>
    public const float SideDamping = 0.55f;

    private bool _tipping;

    protected override void Started()
    {
        Body ??= Owner.FindInChildren<RigidBody>();
        if (Body is null) return;
        // The pose copy moved the legs and the head against the body.
        Body.RefreshShape();
        var part = Body.Owner;
        var right = part.Right;
        float low = float.MaxValue, left = float.MaxValue, far = float.MinValue;
        foreach (var c in Body.AttachedColliders)
        {
            var b = c.Bounds;
            low = MathF.Min(low, b.Min.Y);
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                float across = Vector3.Dot(corner - part.Position, right);
                left = MathF.Min(left, across);
                far = MathF.Max(far, across);
            }
        }
        if (low == float.MaxValue) return;

        float side = Runtime.Random.Value < 0.5f ? -1f : 1f;
        // A turn about the forward axis by a positive angle tips the body towards its left.
        var spin = part.Forward * (Roll * side);
        float halfWidth = MathF.Max(0.05f, (far - left) * 0.3f);
        var pivot = new Vector3(part.Position.X, low, part.Position.Z) - right * (side * halfWidth);
        Body.AngularVelocity += spin;
        Body.Velocity += Vector3.Cross(spin, part.Position - pivot);
        _tipping = true;
    }

    protected override void PhysicsStep()
    {
        var body = Body;
        if (!_tipping || body is null) return;
        if (Vector3.Dot(body.Owner.Up, Rotations.Up) > OnItsSide) return;
        // On its side: what is left of the roll would carry it over onto its back.
        body.AngularVelocity *= SideDamping;
        if (body.AngularVelocity.LengthSquared() < 0.01f) _tipping = false;
    }
}
