using System.Diagnostics.CodeAnalysis;

namespace Savanna.Runtime;

/// <summary>
/// A piece of game logic on a scene object. The runtime calls its hooks in the frame order written
/// in <see cref="GameRuntime.RunFrame"/>. Designer-set values are public fields of the derived class.
/// </summary>
/// <remarks>
/// Hooks: <see cref="Created"/> once, when the object is first active after its build;
/// <see cref="SwitchedOn"/>/<see cref="SwitchedOff"/> whenever it starts or stops being active and enabled;
/// <see cref="Started"/> once, before its first frame step; then every frame <see cref="Frame"/> and
/// <see cref="LateFrame"/>, every physics step <see cref="PhysicsStep"/>, every GUI pass <see cref="Gui"/>;
/// <see cref="Contact"/> when its body starts touching another; <see cref="Destroyed"/> once at the end. A hook that throws is logged and the frame goes on.
/// </remarks>
// Operations are found by name (scheduled calls, routines, messages): every behaviour keeps its methods
// when the program is trimmed and compiled ahead of time.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)]
public abstract class Behaviour
{
    private bool _enabled = true;

    internal BehaviourType? TypeInfoCache;
    internal bool IsCreated;
    internal bool IsStarted;
    internal bool IsDestroyed;
    internal bool AwaitingBuild;
    internal bool QueuedForStart;
    internal bool IsOn;

    /// <summary>The object this behaviour sits on.</summary>
    public SceneObject Owner { get; internal set; } = null!;

    /// <summary>The runtime the object belongs to.</summary>
    public GameRuntime Runtime => Owner.Runtime;

    internal BehaviourType TypeInfo => TypeInfoCache ??= BehaviourType.Of(GetType());

    /// <summary>Enabled behaviours on active objects run their hooks. Changing it calls the switch hooks.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Owner is not null) Owner.Runtime.RefreshBehaviour(this);
        }
    }

    /// <summary>Enabled, not destroyed, and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && Owner is not null && Owner.ActiveInHierarchy;

    /// <summary>False once the behaviour or its object has been destroyed.</summary>
    public bool Exists => !IsDestroyed && Owner is not null && Owner.Exists;

    /// <summary>True for a live behaviour; false for null or a destroyed one.</summary>
    public static bool Live(Behaviour? b) => b is { Exists: true };

    // ---- hooks ----

    /// <summary>Once, when the object is first active after the build that made it.</summary>
    protected internal virtual void Created() { }

    /// <summary>Each time the behaviour becomes active and enabled (after <see cref="Created"/>, on activation, on enabling).</summary>
    protected internal virtual void SwitchedOn() { }

    /// <summary>Each time the behaviour stops being active and enabled (deactivation, disabling, destruction).</summary>
    protected internal virtual void SwitchedOff() { }

    /// <summary>Once, before the first frame step in which the behaviour is active and enabled.</summary>
    protected internal virtual void Started() { }

    /// <summary>Every frame.</summary>
    protected internal virtual void Frame() { }

    /// <summary>Every physics step, before the physics world moves.</summary>
    protected internal virtual void PhysicsStep() { }

    /// <summary>Every frame after every frame step, scheduled call and routine.</summary>
    protected internal virtual void LateFrame() { }

    /// <summary>Every GUI pass, after the world is drawn; immediate-mode draws go to <see cref="GameRuntime.Gui"/>.</summary>
    protected internal virtual void Gui() { }

    /// <summary>Once, when the behaviour or its object is destroyed.</summary>
    protected internal virtual void Destroyed() { }

    /// <summary>
    /// After a physics step in which this object's body (or collider) started touching another one.
    /// Called on the behaviours of both objects.
    /// </summary>
    protected internal virtual void Contact(Physics.ContactInfo contact) { }

    // ---- scheduled calls, routines and messages ----

    /// <summary>Calls this behaviour's operation <paramref name="operation"/> (no parameters) after <paramref name="seconds"/> of game time.</summary>
    public void CallLater(string operation, float seconds) => Runtime.Scheduler.Schedule(this, operation, seconds);

    /// <summary>Cancels every pending scheduled call of <paramref name="operation"/> on this behaviour.</summary>
    public void CancelCalls(string operation) => Runtime.Scheduler.Cancel(this, operation);

    /// <summary>Cancels every pending scheduled call on this behaviour.</summary>
    public void CancelCalls() => Runtime.Scheduler.Cancel(this, null);

    /// <summary>True while a scheduled call of <paramref name="operation"/> is pending.</summary>
    public bool IsCallPending(string operation) => Runtime.Scheduler.IsPending(this, operation);

    /// <summary>
    /// Starts this behaviour's routine <paramref name="operation"/>, an operation without parameters that
    /// returns <c>IEnumerator&lt;Wait&gt;</c>. Its first step runs at once.
    /// </summary>
    public void StartRoutine(string operation) => Runtime.Routines.Start(this, operation);

    /// <summary>Starts a routine from an iterator, under an optional name. Its first step runs at once.</summary>
    public void StartRoutine(IEnumerator<Wait> routine, string? name = null) => Runtime.Routines.Start(this, routine, name);

    /// <summary>Stops the routines started under <paramref name="name"/>.</summary>
    public void StopRoutine(string name) => Runtime.Routines.Stop(this, name);

    /// <summary>Stops every routine of this behaviour.</summary>
    public void StopRoutines() => Runtime.Routines.Stop(this, null);

    /// <summary>Delivers a named call to every behaviour of <paramref name="target"/>; see <see cref="GameRuntime.Send"/>.</summary>
    public void Send(SceneObject target, string operation, object? value = null) => Runtime.Send(target, operation, value);

    /// <summary>Delivers a named call to <paramref name="target"/> and then to each of its ancestors in turn.</summary>
    public void SendUpwards(SceneObject target, string operation, object? value = null) => Runtime.SendUpwards(target, operation, value);

    // ---- objects ----

    /// <summary>Builds a copy of a template at a world position (and rotation, else the template's own), optionally under a parent.</summary>
    public SceneObject Spawn(Template template, System.Numerics.Vector3 position, System.Numerics.Quaternion? rotation = null, SceneObject? parent = null)
        => Runtime.Spawn(template, position, rotation, parent);

    /// <summary>Destroys an object at the end of the frame, or after <paramref name="seconds"/> of game time.</summary>
    public void Destroy(SceneObject? target, float seconds = 0f) => Runtime.Destroy(target, seconds);

    /// <summary>The runtime's log.</summary>
    public GameLog Log => Runtime.Log;

    /// <summary>The runtime's clock.</summary>
    public Clock Clock => Runtime.Clock;

    public override string ToString() => Owner is null ? GetType().Name : $"{GetType().Name} on '{Owner.Name}'";
}
