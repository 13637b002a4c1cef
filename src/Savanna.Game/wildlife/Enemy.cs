using System.Numerics;
using Savanna.Runtime;
using Savanna.Runtime.Animation;
using Savanna.Runtime.Audio;
using Savanna.Runtime.Physics;

namespace Savanna.Game.wildlife;

/// <summary>
/// An animal that wanders without a navigation mesh: now and then it picks a point in a square round
/// the world's origin and runs toward it or stands idle, turning smoothly toward it either way. It
/// moves its character body with a simple gravity of its own.
/// </summary>
public class Enemy : Behaviour
{
    public float GravityMult = 1f;
    public float Slip = 10f;
    public float fallvelocity;
    public Vector3 moveDirection;
    public AnimationPlayer? AnimationObject;
    public float Speed = 3f;
    public float PatolDistance = 200f;
    public float AiDelayMax = 10f;
    public float AiDelayMin = 1f;
    public AudioClip[] footstepSound = Array.Empty<AudioClip>();
    public Vector3 targetPosition;
    public string RunPose = "Run";
    public string IdlePose = "Idle";
    public int state;
    public float timethink;
    public CharacterBody? characterController;
    public float DistanceToGround = 0.1f;
    public bool isGrounded;

    /// <summary>Gravity's pull on the fall speed, per second, before <see cref="GravityMult"/>.</summary>
    public const float Gravity = 90f;

    /// <summary>How fast the animal turns toward its target: the fraction of the way per second.</summary>
    public const float TurnRate = 5f;

    /// <summary>Seconds a change between running and standing blends over.</summary>
    public const float PoseFade = 0.3f;

    /// <summary>Margin added to <see cref="DistanceToGround"/> for the ground probe, metres.</summary>
    public const float GroundMargin = 0.1f;

    // The ground probe looks for ground, not for hit zones (this animal's own or a neighbour's).
    private const int GroundLayers = Layers.Surfaces;

    public const int RunState = 0;
    public const int IdleState = 1;

    protected override void Started()
    {
        if (AnimationObject is null) AnimationObject = Owner.Find<AnimationPlayer>();
        characterController = Owner.Find<CharacterBody>();
        if (AnimationObject is not null) AnimationObject.PlayQueued(IdlePose);
    }

    protected override void Frame()
    {
        float dt = Clock.Delta;
        var random = Runtime.Random;

        if (timethink <= 0f)
        {
            targetPosition = new Vector3(random.Range(-PatolDistance, PatolDistance), 0f, random.Range(-PatolDistance, PatolDistance));
            timethink = random.Range(AiDelayMin, AiDelayMax);
            state = random.Range(0, 2);
        }
        else
        {
            timethink -= dt;
        }

        isGrounded = GroundChecking();

        var position = Owner.Position;
        targetPosition.Y = position.Y;
        var toTarget = targetPosition - position;
        // Standing on its target the animal has nowhere to face, so it keeps its heading.
        var direction = toTarget.LengthSquared() > 1e-8f ? Vector3.Normalize(toTarget) : Vector3.Zero;
        if (direction != Vector3.Zero)
        {
            var want = Rotations.LookRotation(direction);
            var heading = Owner.Rotation;
            var turned = MathUtil.Nlerp(heading, want, MathUtil.Clamp01(TurnRate * dt));
            // Once it faces its target the turn gives the same heading: writing that back would mark the
            // whole model moved, and every hit zone on it would be placed again for nothing.
            if (turned != heading) Owner.Rotation = turned;
        }

        switch (state)
        {
            case RunState:
                AnimationObject?.CrossFade(RunPose, PoseFade);
                moveDirection += (direction - moveDirection) * MathUtil.Clamp01(Slip * dt);
                break;
            case IdleState:
                AnimationObject?.CrossFade(IdlePose, PoseFade);
                moveDirection = Vector3.Zero;
                break;
        }

        moveDirection.Y = fallvelocity;
        characterController?.Move(new Vector3(moveDirection.X * Speed, fallvelocity * Speed, moveDirection.Z * Speed) * dt);

        if (!isGrounded) fallvelocity -= Gravity * GravityMult * dt;
    }

    /// <summary>True when the animal stands on something: its character body says so, or a short ray down from its middle finds ground.</summary>
    public bool GroundChecking()
    {
        var collider = OwnCollider();
        if (collider is null) return false;
        if (characterController is not null && characterController.IsGrounded) return true;
        var centre = collider.Bounds.Center;
        return Runtime.Physics.Raycast(centre, -Rotations.Up, DistanceToGround + GroundMargin, GroundLayers);
    }

    // The first live collider on the animal, as a look through its behaviours finds it. One found stays the
    // first until it is destroyed (later ones come after it), so the look is made again only then: a herd
    // would otherwise go through every animal's behaviours each frame.
    private Collider? _collider;

    private Collider? OwnCollider()
    {
        if (_collider is { Exists: true } kept) return kept;
        return _collider = Owner.Find<Collider>();
    }
}
