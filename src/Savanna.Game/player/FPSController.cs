using System.Numerics;
using Savanna.Runtime;
using Savanna.Runtime.Physics;
using Savanna.Runtime.Rendering;

namespace Savanna.Game.player;

/// <summary>
/// The player's look and movement: hands move and jump input to the character motor, turns look input
/// into smoothed yaw and pitch, and applies what the guns do to the view (kick, scope sway with breath
/// holding, tilt during the bolt cycle, hiding the gun view). It also bobs the view camera while the
/// player moves and publishes the camera's per-frame change of angle, which the gun uses for its sway.
/// </summary>
public class FPSController : Behaviour
{
    public FirstPersonMotor? motor;
    public Vector2 mouseDirection;
    public Camera? FPSCamera;
    public SceneObject? FPSmain;
    public Camera? GunView;
    public float sensitivityXMult = 1f;
    public float sensitivityYMult = 1f;
    public float sensitivityX = 15f;
    public float sensitivityY = 15f;
    public float minimumX = -360f;
    public float maximumX = 360f;
    public float minimumY = -60f;
    public float maximumY = 60f;
    public float Speed = 30f;
    public float noiseX = 0.1f;
    public float noiseY = 0.1f;
    public bool Noise;
    public float rotationX;
    public float rotationY;
    public float rotationXtemp;
    public float rotationYtemp;
    public Quaternion originalRotation = Quaternion.Identity;
    public float noisedeltaX;
    public float noisedeltaY;
    public float stunY;
    public float breathHolderValtarget = 1f;
    public float breathHolderVal = 1f;
    public Vector3 direction;
    public Vector3 rotationDif;
    public Vector3 positionDif;
    public Vector3 lastRotation;
    public Vector3 localCameraPositionTemp;
    public Quaternion localCameraRotationTemp = Quaternion.Identity;
    public Vector3 localCameraRotationOffset;

    /// <summary>Where the bob holds the camera while the player stands still: 0.3 above its rest.</summary>
    public static readonly Vector3 StandingBob = new(0f, 0.3f, 0f);

    protected override void Started()
    {
        FPSCamera ??= Owner.FindInChildren<Camera>();
        if (FPSCamera is not null)
        {
            localCameraPositionTemp = FPSCamera.Owner.LocalPosition;
            localCameraRotationTemp = FPSCamera.Owner.LocalRotation;
        }
        motor = Owner.Find<FirstPersonMotor>();
        var body = Owner.Find<RigidBody>();
        if (body is not null) body.FreezeRotation = true;
        originalRotation = Owner.LocalRotation;
    }

    /// <summary>Movement input: small deflections move slowly (the length is squared), a full one at full speed.</summary>
    public void Move(Vector3 directionVector)
    {
        direction = directionVector;
        var v = directionVector;
        float length = v.Length();
        if (length > 0f)
        {
            float scaled = MathF.Min(1f, length);
            v = v / length * (scaled * scaled);
        }
        var source = FPSmain ?? Owner;
        var yaw = Rotations.Euler(0f, source.EulerAngles.Y, 0f);
        if (motor is not null) motor.InputMoveDirection = Vector3.Transform(v, yaw);
    }

    public void Jump(bool jump)
    {
        if (motor is not null) motor.InputJump = jump;
    }

    /// <summary>Sets the motor's speed multiplier; it decays back to 1 every frame.</summary>
    public void Boost(float mult)
    {
        if (motor is not null) motor.SpeedMultiplier = mult;
    }

    public void Aim(Vector2 direction) => mouseDirection = direction;

    public void Holdbreath(float val) => breathHolderValtarget = val;

    public void Stun(float val) => stunY = val;

    public void CameraForceRotation(Vector3 axis) => localCameraRotationOffset = axis;

    /// <summary>Switches the camera that draws the gun model on or off.</summary>
    public void HideGun(bool visible)
    {
        if (GunView is not null) GunView.Enabled = visible;
    }

    public float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return MathUtil.Clamp(angle, min, max);
    }

    protected override void Frame()
    {
        if (motor is null || FPSCamera is null) return;

        motor.SpeedMultiplier += (1f - motor.SpeedMultiplier) * Clock.Delta;
        stunY += (0f - stunY) / 20f;

        if (Noise)
        {
            float time = Clock.GameTime;
            int r = Runtime.Random.Range(-10, 10);
            noisedeltaX += (noiseX * MathF.Cos(time) * r / 5f - noisedeltaX) / 100f * Clock.TimeScale;
            int r2 = Runtime.Random.Range(-10, 10);
            noisedeltaY += (noiseY * MathF.Sin(time) * r2 / 5f - noisedeltaY) / 100f * Clock.TimeScale;
        }
        else
        {
            noisedeltaX = 0f;
            noisedeltaY = 0f;
        }

        // The player's comfort option scales the sway that reaches the aim; breath holding still stops it.
        float sway = options.PlayerOptions.Strength(options.PlayerOptions.Current.ScopeSway);
        rotationXtemp += mouseDirection.X * sensitivityX * sensitivityXMult + noisedeltaX * breathHolderVal * sway;
        rotationYtemp += mouseDirection.Y * sensitivityY * sensitivityYMult + noisedeltaY * breathHolderVal * sway;

        // The share of the gap kept each frame, not the share closed.
        float t = MathUtil.Clamp01(Speed * Clock.PhysicsStep);
        rotationX = rotationXtemp + (rotationX - rotationXtemp) * t;
        rotationY = rotationYtemp + (rotationY - rotationYtemp) * t;

        if (rotationX >= 360f || rotationX <= -360f)
        {
            rotationX = 0f;
            rotationXtemp = 0f;
        }

        rotationX = ClampAngle(rotationX, minimumX, maximumX);
        rotationY = ClampAngle(rotationY, minimumY, maximumY);
        rotationYtemp = ClampAngle(rotationYtemp, minimumY, maximumY);

        var yaw = Rotations.AngleAxis(rotationX, Rotations.Up);
        var pitch = Rotations.AngleAxis(rotationY + stunY, Rotations.Left);
        (FPSmain ?? Owner).LocalRotation = originalRotation * yaw * pitch;

        breathHolderVal += (breathHolderValtarget - breathHolderVal) / 10f;

        var euler = FPSCamera.Owner.EulerAngles;
        rotationDif = euler - lastRotation;
        lastRotation = euler;
    }

    protected override void PhysicsStep()
    {
        if (motor is null || FPSCamera is null) return;
        float step = Clock.PhysicsStep;
        float s = 0.5f * motor.Velocity.Length();
        float a, f;
        if (s > 3f)
        {
            a = 2f;
            f = 1.8f;
        }
        else if (s > 1f)
        {
            a = 1f;
            f = 1f;
        }
        else
        {
            a = 1f;
            f = 0f;
        }

        localCameraRotationOffset = MathUtil.Lerp(localCameraRotationOffset, Vector3.Zero, 3f * step);

        float time = Clock.GameTime;
        var cam = FPSCamera.Owner;
        var bob = new Vector3(a * 0.2f * MathF.Sin(5f * f * time), a * 0.3f * MathF.Cos(10f * f * time), 0f);
        // Less bob for the player who asks for it: the swing about the standing height shrinks, the height stays.
        float strength = options.PlayerOptions.Strength(options.PlayerOptions.Current.ViewBob);
        if (strength < 1f) bob = StandingBob + (bob - StandingBob) * strength;
        var target = localCameraPositionTemp + bob;
        cam.LocalPosition = MathUtil.Lerp(cam.LocalPosition, target, 3f * step);

        var rest = Rotations.ToEuler(localCameraRotationTemp) + localCameraRotationOffset;
        cam.LocalRotation = MathUtil.Nlerp(cam.LocalRotation, Rotations.Euler(rest), 3f * step);
    }
}
