using System.Numerics;

namespace Savanna.Runtime.Navigation;

/// <summary>
/// Walks its object over the ground to <see cref="Destination"/> along a path around static obstacles,
/// keeping to the terrain's height, speeding up with <see cref="Acceleration"/> and turning to face where
/// it goes. Switching the behaviour off makes the agent stand still. Once it has stopped — arrived within
/// <see cref="StoppingDistance"/>, <see cref="IsStopped"/>, switched off, or without a path —
/// <see cref="Velocity"/> is exactly <see cref="Vector3.Zero"/>.
/// </summary>
public sealed class NavAgent : Behaviour
{
    private readonly List<Vector3> _corners = new();
    private Vector3 _destination;
    private bool _hasDestination;
    private bool _planDue;
    private Vector3 _plannedFor;
    private double _plannedAt = double.NegativeInfinity;
    private int _corner;
    private float _speedNow;
    private bool _offGridReported;

    /// <summary>Top speed, metres per second; 3.5 by default.</summary>
    public float Speed = 3.5f;

    /// <summary>How fast it gains (and, braking, loses) speed, metres per second squared; 8 by default.</summary>
    public float Acceleration = 8f;

    /// <summary>How fast it turns to face its motion, degrees per second; 120 by default.</summary>
    public float AngularSpeed = 120f;

    /// <summary>It stops this close to the destination, metres; 0.5 by default.</summary>
    public float StoppingDistance = 0.5f;

    /// <summary>Height of the object's origin above the ground, metres; 0 by default.</summary>
    public float BaseOffset;

    /// <summary>Whether the agent turns its object to face its motion; true by default.</summary>
    public bool UpdateRotation = true;

    /// <summary>Whether it slows down before the destination instead of stopping at full speed; true by default.</summary>
    public bool AutoBraking = true;

    /// <summary>When the destination keeps moving, the path is searched again at most this often, game seconds; 0.25 by default.</summary>
    public float RepathInterval = 0.25f;

    /// <summary>
    /// Where the agent is going. Setting it plans a path (at the agent's next step); setting the same
    /// point again changes nothing. A destination off the walkable grid leaves the agent without a path.
    /// </summary>
    public Vector3 Destination
    {
        get => _hasDestination ? _destination : Owner.Position;
        set => SetDestination(value);
    }

    /// <summary>Velocity in metres per second; exactly zero while the agent is not moving.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Distance left along the path, metres; 0 without a path.</summary>
    public float RemainingDistance { get; private set; }

    /// <summary>True while the agent has a path to follow.</summary>
    public bool HasPath { get; private set; }

    /// <summary>True while a new destination waits for its path to be planned.</summary>
    public bool PathPending => _planDue;

    /// <summary>While true the agent holds still, keeping its path; false by default.</summary>
    public bool IsStopped { get; set; }

    /// <summary>True when the agent has a path and is within <see cref="StoppingDistance"/> of its end.</summary>
    public bool HasArrived => HasPath && RemainingDistance <= StoppingDistance;

    /// <summary>The corners of the current path, ending at the destination.</summary>
    public IReadOnlyList<Vector3> PathCorners => _corners;

    /// <summary>Sets <see cref="Destination"/>; false when the point is not a finite position.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!MathUtil.IsFinite(target)) return false;
        if (_hasDestination && (target - _destination).LengthSquared() < 1e-6f) return true;
        _destination = target;
        _hasDestination = true;
        _planDue = true;
        return true;
    }

    /// <summary>Forgets the path and the destination; the agent stands still.</summary>
    public void ResetPath()
    {
        _corners.Clear();
        _hasDestination = false;
        _planDue = false;
        HasPath = false;
        RemainingDistance = 0f;
        Stop();
    }

    /// <summary>Puts the agent at a point at once, keeping its destination (the path is planned again).</summary>
    public void Warp(Vector3 position)
    {
        if (!MathUtil.IsFinite(position)) return;
        Owner.Position = position;
        _planDue = _hasDestination;
        Stop();
    }

    protected internal override void SwitchedOn() => Runtime.Navigation.Register(this);

    protected internal override void SwitchedOff()
    {
        Runtime.Navigation.Unregister(this);
        Stop();
    }

    private void Stop()
    {
        Velocity = Vector3.Zero;
        _speedNow = 0f;
    }

    internal void GridRebuilt()
    {
        if (_hasDestination) _planDue = true;
    }

    private void Plan()
    {
        _planDue = false;
        _plannedFor = _destination;
        _plannedAt = Clock.GameTimeExact;
        _corner = 0;
        HasPath = Runtime.Navigation.FindPath(Owner.Position, _destination, _corners);
        if (!HasPath)
        {
            RemainingDistance = 0f;
            if (!_offGridReported)
            {
                _offGridReported = true;
                Log.Error($"NavAgent on '{Owner.Name}' found no path to {_destination}");
            }
        }
    }

    /// <summary>One frame of walking; called by the navigation after the frame hooks.</summary>
    internal void Advance(float dt)
    {
        if (_planDue)
        {
            // A destination that keeps moving re-plans at most every RepathInterval; in between the
            // path's end follows it.
            bool recent = HasPath && Clock.GameTimeExact - _plannedAt < RepathInterval;
            if (recent && _corners.Count > 0)
            {
                _corners[^1] = new Vector3(_destination.X, _corners[^1].Y, _destination.Z);
            }
            else
            {
                Plan();
            }
        }
        var pos = Owner.Position;
        if (!HasPath || _corners.Count == 0)
        {
            Stop();
            return;
        }
        var flatPos = new Vector2(pos.X, pos.Z);
        // Corners already reached are passed.
        while (_corner < _corners.Count - 1 && Vector2.Distance(flatPos, Flat(_corners[_corner])) < 1e-3f) _corner++;
        RemainingDistance = Remaining(flatPos);
        if (RemainingDistance <= StoppingDistance || IsStopped || dt <= 0f)
        {
            Stop();
            return;
        }

        float top = MathF.Max(0f, Speed);
        if (AutoBraking && Acceleration > 0f)
        {
            top = MathF.Min(top, MathF.Sqrt(2f * Acceleration * MathF.Max(0f, RemainingDistance - StoppingDistance)) + 0.1f);
        }
        _speedNow = Acceleration > 0f ? MathUtil.MoveTowards(_speedNow, top, Acceleration * dt) : top;
        float travel = MathF.Min(_speedNow * dt, RemainingDistance - StoppingDistance);
        if (travel <= 0f)
        {
            Stop();
            return;
        }
        var start = flatPos;
        var heading = Vector2.Zero;
        while (travel > 0f && _corner < _corners.Count)
        {
            var target = Flat(_corners[_corner]);
            var to = target - flatPos;
            float dist = to.Length();
            if (dist <= travel)
            {
                if (dist > 1e-6f) heading = to / dist;
                flatPos = target;
                travel -= dist;
                if (_corner == _corners.Count - 1) break;
                _corner++;
            }
            else
            {
                heading = to / dist;
                flatPos += heading * travel;
                travel = 0f;
            }
        }
        float y = Runtime.Navigation.GroundOr(flatPos.X, flatPos.Y, pos.Y - BaseOffset) + BaseOffset;
        var next = new Vector3(flatPos.X, y, flatPos.Y);
        Owner.Position = next;
        var moved = flatPos - start;
        Velocity = new Vector3(moved.X, 0f, moved.Y) / dt;
        if (Velocity == Vector3.Zero) _speedNow = 0f;
        RemainingDistance = Remaining(flatPos);

        if (UpdateRotation && heading != Vector2.Zero)
        {
            var want = Rotations.LookRotation(new Vector3(heading.X, 0f, heading.Y));
            float angle = Rotations.Angle(Owner.Rotation, want);
            float maxTurn = MathF.Max(0f, AngularSpeed) * dt;
            Owner.Rotation = angle <= maxTurn || angle < 1e-4f ? want : Quaternion.Slerp(Owner.Rotation, want, maxTurn / angle);
        }
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private float Remaining(Vector2 from)
    {
        float sum = 0f;
        var p = from;
        for (int i = _corner; i < _corners.Count; i++)
        {
            var c = Flat(_corners[i]);
            sum += Vector2.Distance(p, c);
            p = c;
        }
        return sum;
    }
}
