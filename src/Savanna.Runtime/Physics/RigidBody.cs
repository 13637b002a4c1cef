using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using EngineBody = Jitter2.Dynamics.RigidBody;

namespace Savanna.Runtime.Physics;

/// <summary>
/// Makes its object a simulated body: gravity, forces, impulses and collisions move it, and its pose is
/// written back to the object after every physics step. The colliders on its object and on descendants
/// that carry no body of their own form its shape; a body without any collider flies as a point mass
/// (collisions never stop it; fast projectiles find their hits with ray casts instead).
/// Set the object's pose before or while the body is on: a pose written by game code between physics
/// steps moves (teleports) the body.
/// </summary>
public sealed class RigidBody : Behaviour
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private bool _freezeRotation;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    internal EngineBody? Engine;
    internal readonly List<Collider> Colliders = new();
    internal Vector3 PendingAcceleration;
    internal uint WrittenPoseVersion;
    internal bool MassDirty = true;
    internal int WorldIndex = -1;
    internal JVector StepStartVelocity;
    internal JVector StepStartAngularVelocity;

    // Each kind of refused input is told once per body, however often game code repeats it.
    private bool _toldMass;
    private bool _toldMotion;

    /// <summary>Mass in kilograms; 1 by default. Values that are not positive and finite are refused, with one error line per body.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                if (!_toldMass) Runtime.Log.Error($"rigid body '{Owner?.Name}' refused mass {value}; kept {_mass}");
                _toldMass = true;
                return;
            }
            if (value == _mass) return;
            _mass = value;
            MassDirty = true;
        }
    }

    /// <summary>Linear drag per second: each step the velocity loses the fraction Drag × step. 0 by default.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            if (float.IsFinite(value)) _drag = MathF.Max(0f, value);
        }
    }

    /// <summary>Angular drag per second, as <see cref="Drag"/> for the turning speed; 0.05 by default.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            if (float.IsFinite(value)) _angularDrag = MathF.Max(0f, value);
        }
    }

    /// <summary>Whether the world's gravity pulls the body; true by default.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Engine is not null) Engine.AffectedByGravity = value;
        }
    }

    /// <summary>A kinematic body is moved only by its object's transform; it pushes dynamic bodies but forces do not move it. False by default.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Engine is not null)
            {
                Engine.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                if (value)
                {
                    Engine.Velocity = JVector.Zero;
                    Engine.AngularVelocity = JVector.Zero;
                }
            }
        }
    }

    /// <summary>When true, nothing turns the body: contacts and torques leave its rotation alone. False by default.</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            if (Engine is not null) ApplyFreeze(Engine);
        }
    }

    /// <summary>Turning speeds are clamped to this, radians per second; 7 by default, so light objects don't spin wildly.</summary>
    public float MaxAngularVelocity { get; set; } = 7f;

    /// <summary>Velocity in metres per second, world space. A value that is not finite is refused, with one error line per body.</summary>
    public Vector3 Velocity
    {
        get => Engine is null ? _velocity : Engine.Velocity.ToV();
        set
        {
            if (!MathUtil.IsFinite(value))
            {
                RefuseMotion($"a velocity that is not finite {Show(value)}");
                return;
            }
            _velocity = value;
            if (Engine is not null && Engine.MotionType == MotionType.Dynamic)
            {
                Engine.Velocity = value.ToJ();
                Engine.SetActivationState(true);
            }
        }
    }

    /// <summary>Turning speed in radians per second about a world axis (its direction). A value that is not finite is refused, with one error line per body.</summary>
    public Vector3 AngularVelocity
    {
        get => Engine is null ? _angularVelocity : Engine.AngularVelocity.ToV();
        set
        {
            if (!MathUtil.IsFinite(value))
            {
                RefuseMotion($"a turning speed that is not finite {Show(value)}");
                return;
            }
            _angularVelocity = value;
            if (Engine is not null && Engine.MotionType == MotionType.Dynamic && !_freezeRotation)
            {
                Engine.AngularVelocity = value.ToJ();
                Engine.SetActivationState(true);
            }
        }
    }

    /// <summary>True while the engine has put the body to rest after it stopped moving.</summary>
    public bool IsSleeping => Engine is not null && !Engine.IsActive;

    /// <summary>The colliders that make up the body's shape now.</summary>
    public IReadOnlyList<Collider> AttachedColliders => Colliders;

    /// <summary>
    /// Pushes the body. <see cref="ForceMode.Force"/> and <see cref="ForceMode.Acceleration"/> act over the
    /// next physics step; <see cref="ForceMode.Impulse"/> and <see cref="ForceMode.VelocityChange"/> change
    /// the velocity at once. Kinematic bodies ignore it; non-finite vectors are ignored, and a push that
    /// would make the velocity non-finite is refused with one error line per body (the body keeps moving as it did).
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!MathUtil.IsFinite(force) || _isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force:
            case ForceMode.Acceleration:
                var pending = PendingAcceleration + (mode == ForceMode.Force ? force / _mass : force);
                // What the next step will add to the velocity must stay finite too.
                if (!MathUtil.IsFinite(pending) || !MathUtil.IsFinite(Velocity + pending * Clock.PhysicsStep))
                {
                    RefuseMotion($"a push {Show(force)} that would make its velocity infinite");
                    return;
                }
                PendingAcceleration = pending;
                break;
            case ForceMode.Impulse:
                Velocity += force / _mass;
                break;
            case ForceMode.VelocityChange:
                Velocity += force;
                break;
        }
        Engine?.SetActivationState(true);
    }

    /// <summary>
    /// Turns the body. <see cref="ForceMode.Force"/> is a torque in newton-metres and
    /// <see cref="ForceMode.Impulse"/> an angular impulse, both through the body's inertia;
    /// <see cref="ForceMode.VelocityChange"/> adds radians per second and <see cref="ForceMode.Acceleration"/>
    /// radians per second squared over the next step, whatever the inertia.
    /// </summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!MathUtil.IsFinite(torque) || _isKinematic || _freezeRotation) return;
        float step = Clock.PhysicsStep;
        switch (mode)
        {
            case ForceMode.Force:
            case ForceMode.Impulse:
                var turn = mode == ForceMode.Force ? torque : torque / step;
                var total = Engine is not null ? Engine.Torque.ToV() + turn : _angularVelocity + turn / _mass * step;
                if (!MathUtil.IsFinite(total))
                {
                    RefuseMotion($"a torque {Show(torque)} that would make its turning speed infinite");
                    return;
                }
                if (Engine is not null) Engine.Torque = total.ToJ();
                else _angularVelocity = total;
                break;
            case ForceMode.VelocityChange:
                AngularVelocity += torque;
                break;
            case ForceMode.Acceleration:
                AngularVelocity += torque * step;
                break;
        }
        Engine?.SetActivationState(true);
    }

    private void RefuseMotion(string what)
    {
        if (!_toldMotion) Runtime.Log.Error($"rigid body '{Owner?.Name}' refused {what}; kept moving as before");
        _toldMotion = true;
    }

    /// <summary>The engine's step made this body's motion infinite and was undone for it.</summary>
    internal void RefuseStep() => RefuseMotion("a physics step that made its motion infinite (too big a push or turn for the engine)");

    private static string Show(Vector3 v) => $"({v.X}, {v.Y}, {v.Z})";

    /// <summary>Wakes a resting body.</summary>
    public void WakeUp() => Engine?.SetActivationState(true);

    /// <summary>Rebuilds the body's shape from the colliders below it (after colliders were moved relative to the body).</summary>
    public void RefreshShape()
    {
        if (Engine is not null) Runtime.Physics.RebuildBody(this);
    }

    protected internal override void SwitchedOn() => Runtime.Physics.Register(this);

    protected internal override void SwitchedOff() => Runtime.Physics.Unregister(this);

    internal void ApplyFreeze(EngineBody engine)
    {
        engine.AllowedMotion = _freezeRotation ? MotionAxes.Linear : MotionAxes.All;
        if (_freezeRotation) engine.AngularVelocity = JVector.Zero;
    }

    /// <summary>Moves the values set before the body joined the world into the engine.</summary>
    internal void InitialiseEngine(EngineBody engine)
    {
        Engine = engine;
        engine.Tag = this;
        engine.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        engine.AffectedByGravity = _useGravity;
        engine.Damping = (0f, 0f);
        ApplyFreeze(engine);
        if (!_isKinematic)
        {
            engine.Velocity = _velocity.ToJ();
            if (!_freezeRotation) engine.AngularVelocity = _angularVelocity.ToJ();
        }
    }

    /// <summary>Keeps the last engine values for when the body leaves and rejoins the world.</summary>
    internal void ReleaseEngine()
    {
        if (Engine is not null)
        {
            _velocity = Engine.Velocity.ToV();
            _angularVelocity = Engine.AngularVelocity.ToV();
        }
        Engine = null;
    }
}
