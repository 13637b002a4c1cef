using System.Numerics;

namespace Savanna.Runtime.Physics;

/// <summary>
/// The first-person character motor: each frame it moves the <see cref="CharacterBody"/> on its object
/// towards the wanted walking velocity, pulls it down with its own gravity and makes it jump when
/// <see cref="InputJump"/> is pressed on the ground. Movement controllers only set its inputs.
/// </summary>
public sealed class FirstPersonMotor : Behaviour
{
    private bool _jumpWasHeld;
    private Vector3 _velocity;

    /// <summary>The body it moves; the character body on its own object, taken when it is created.</summary>
    public CharacterBody? Body;

    /// <summary>Wanted walking direction in world space; its length (at most 1, longer is cut) is the share of full speed.</summary>
    public Vector3 InputMoveDirection;

    /// <summary>Jump input, held state; a jump starts on the frame it becomes true while on the ground.</summary>
    public bool InputJump;

    /// <summary>Scales the three maximum speeds; 1 at rest.</summary>
    public float SpeedMultiplier = 1f;

    /// <summary>Top speed forwards, metres per second; 6 by default.</summary>
    public float MaxForwardSpeed = 6f;

    /// <summary>Top speed sideways, metres per second; 5 by default.</summary>
    public float MaxSidewaysSpeed = 5f;

    /// <summary>Top speed backwards, metres per second; 4 by default.</summary>
    public float MaxBackwardsSpeed = 4f;

    /// <summary>How fast the walking speed changes on the ground, metres per second squared; 30 by default.</summary>
    public float MaxGroundAcceleration = 30f;

    /// <summary>How fast the walking speed changes in the air, metres per second squared; 10 by default.</summary>
    public float MaxAirAcceleration = 10f;

    /// <summary>Downward acceleration, metres per second squared; 20 by default.</summary>
    public float Gravity = 20f;

    /// <summary>Fastest fall, metres per second; 20 by default.</summary>
    public float MaxFallSpeed = 20f;

    /// <summary>Height of a jump, metres; 1 by default.</summary>
    public float JumpHeight = 1f;

    /// <summary>Whether jumping is allowed; true by default.</summary>
    public bool CanJump = true;

    /// <summary>False stops the motor taking input (it still falls); true by default.</summary>
    public bool CanControl = true;

    /// <summary>The character body's velocity after the last move, metres per second.</summary>
    public Vector3 Velocity => Body?.Velocity ?? Vector3.Zero;

    /// <summary>True when the body stood on the ground after the last move.</summary>
    public bool IsGrounded => Body?.IsGrounded ?? false;

    /// <summary>True from a jump's take-off until the body lands again.</summary>
    public bool IsJumping { get; private set; }

    protected internal override void Created()
    {
        Body ??= Owner.Find<CharacterBody>();
        if (Body is null) Log.Error($"FirstPersonMotor on '{Owner.Name}' needs a CharacterBody on its object");
    }

    protected internal override void Frame()
    {
        var body = Body;
        if (body is null || !body.IsActiveAndEnabled) return;
        float dt = Clock.Delta;
        if (dt <= 0f) return;

        var wanted = CanControl ? DesiredVelocity() : Vector3.Zero;
        bool grounded = body.IsGrounded;
        float accel = (grounded ? MaxGroundAcceleration : MaxAirAcceleration) * dt;
        var horizontal = new Vector3(_velocity.X, 0f, _velocity.Z);
        var change = wanted - horizontal;
        float len = change.Length();
        if (len > accel && len > 0f) change *= accel / len;
        horizontal += change;

        float vy = _velocity.Y;
        bool pressed = InputJump && !_jumpWasHeld;
        _jumpWasHeld = InputJump;
        if (grounded)
        {
            IsJumping = false;
            // A small push down keeps the body on the ground over bumps and down slopes.
            vy = MathF.Min(vy, 0f);
            if (vy < -1f) vy = -1f;
            if (CanControl && CanJump && pressed && JumpHeight > 0f)
            {
                vy = MathF.Sqrt(2f * JumpHeight * MathF.Max(Gravity, 1e-3f));
                IsJumping = true;
            }
        }
        vy -= Gravity * dt;
        if (vy < -MaxFallSpeed) vy = -MaxFallSpeed;

        _velocity = new Vector3(horizontal.X, vy, horizontal.Z);
        var sides = body.Move(_velocity * dt);
        var actual = body.Velocity;
        // What stopped the body stops its velocity too.
        if ((sides & CollisionSides.Sides) != 0) _velocity = new Vector3(actual.X, _velocity.Y, actual.Z);
        if (body.IsGrounded && _velocity.Y < 0f) _velocity.Y = -0.5f;
        if ((sides & CollisionSides.Above) != 0 && _velocity.Y > 0f) _velocity.Y = 0f;
    }

    private Vector3 DesiredVelocity()
    {
        var dir = InputMoveDirection;
        if (!MathUtil.IsFinite(dir)) return Vector3.Zero;
        dir.Y = 0f;
        float len = dir.Length();
        if (len < 1e-6f) return Vector3.Zero;
        if (len > 1f)
        {
            dir /= len;
            len = 1f;
        }
        // The top speed depends on the direction relative to the body's facing: an ellipse through the
        // forward, backward and sideways speeds.
        var local = Vector3.Transform(dir / len, Quaternion.Conjugate(Owner.Rotation));
        float zSpeed = local.Z >= 0f ? MaxForwardSpeed : MaxBackwardsSpeed;
        float a = local.X / MathF.Max(MaxSidewaysSpeed, 1e-4f), b = local.Z / MathF.Max(zSpeed, 1e-4f);
        float top = 1f / MathF.Sqrt(a * a + b * b);
        float mult = float.IsFinite(SpeedMultiplier) ? MathF.Max(0f, SpeedMultiplier) : 1f;
        return dir * top * mult;
    }
}
