using System.Numerics;
using Savanna.Runtime.Rendering;
using Savanna.Runtime.Services;
using Savanna.Runtime.Storage;

namespace Savanna.Runtime;

/// <summary>Settings a runtime starts with.</summary>
public sealed class RuntimeOptions
{
    /// <summary>Seed of the runtime's random numbers; null draws one from the system.</summary>
    public int? Seed { get; init; }

    /// <summary>The progress store; an empty store in memory when null.</summary>
    public KeyValueStore? Store { get; init; }

    /// <summary>The player's settings, kept apart from progress; an empty store in memory when null.</summary>
    public KeyValueStore? Settings { get; init; }

    /// <summary>The log; a new one when null.</summary>
    public GameLog? Log { get; init; }

    /// <summary>The platform services; do-nothing stand-ins when null.</summary>
    public PlatformServices? Services { get; init; }
}

/// <summary>
/// A system that the runtime steps inside its frame: the physics world, animation, audio, input devices.
/// Every member has an empty default, so a system implements only the points it needs. Where a system
/// runs among the others is declared once, in <see cref="SystemOrder"/>.
/// </summary>
public interface IRuntimeSystem
{
    /// <summary>Step 1, after the clock has advanced: poll devices.</summary>
    void BeginFrame() { }

    /// <summary>Step 3, once per physics step after the behaviours' physics hooks: move the world.</summary>
    void PhysicsStep(float step) { }

    /// <summary>Step 4, after the behaviours' frame hooks: advance animation.</summary>
    void AfterFrame() { }

    /// <summary>Step 6, after the behaviours' late hooks.</summary>
    void LateFrame() { }

    /// <summary>Step 8, after destructions and any scene load.</summary>
    void EndFrame() { }
}

/// <summary>
/// One running game: its clock, scenes, objects, behaviours, scheduled calls, routines, random numbers,
/// log and store. It holds no global state, so a test makes its own.
/// </summary>
public sealed partial class GameRuntime
{
    private enum Hook : byte
    {
        Started,
        Frame,
        PhysicsStep,
        LateFrame,
        Gui,
    }

    private readonly List<SceneObject> _objects = new();
    private readonly List<Behaviour> _behaviours = new();
    private readonly List<Behaviour> _frameHooks = new();
    private readonly List<Behaviour> _physicsHooks = new();
    private readonly List<Behaviour> _lateHooks = new();
    private readonly List<Behaviour> _guiHooks = new();
    private List<Behaviour> _pendingStart = new();
    private List<Behaviour> _pendingStartSpare = new();
    private List<Behaviour> _awaitingBuild = new();
    private readonly List<SceneObject> _destroyNow = new();
    private readonly List<(SceneObject Obj, double Due)> _timedDestroys = new();
    private int _buildDepth;
    private long _nextObjectId;
    private bool _anyDestroyed;

    public GameRuntime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Log = options.Log ?? new GameLog();
        Random = new GameRandom(options.Seed);
        Store = options.Store ?? KeyValueStore.InMemory(Log);
        Settings = options.Settings ?? KeyValueStore.InMemory(Log);
        Services = options.Services ?? new PlatformServices();
        Clock = new Clock();
        Scheduler = new Scheduler(this);
        Routines = new Routines(this);
        Scenes = new SceneManager(this);
        Gui = new GuiPass();
        _failures = new FailureLog(Log, Clock);
    }

    private readonly FailureLog _failures;

    public Clock Clock { get; }

    public GameLog Log { get; }

    public GameRandom Random { get; }

    /// <summary>The persistent key-value store.</summary>
    public KeyValueStore Store { get; }

    /// <summary>The player's settings (controls, cues, display): a store of their own, so resetting progress keeps them.</summary>
    public KeyValueStore Settings { get; }

    /// <summary>What the player asks of the window; the host applies it.</summary>
    public DisplaySettings Display { get; } = new();

    /// <summary>Web pages, ads, analytics and reachability: what the platform offers beside the engine.</summary>
    public PlatformServices Services { get; }

    public SceneManager Scenes { get; }

    public Scheduler Scheduler { get; }

    public Routines Routines { get; }

    public Screen Screen { get; } = new();

    /// <summary>The immediate-mode draws recorded by this frame's GUI pass.</summary>
    public GuiPass Gui { get; }

    /// <summary>Set once something asked the application to quit; the host ends after the frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to end the application after this frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Every live object, in creation order.</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;

    internal long NextObjectId() => ++_nextObjectId;

    // ---- objects ----

    /// <summary>Makes a new, active object at the origin, in the active scene, optionally under a parent.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(this, name, Scenes.Active);
        _objects.Add(obj);
        if (parent is not null) obj.SetParent(parent, keepWorldPose: false);
        return obj;
    }

    /// <summary>
    /// Builds a copy of a template at a world position, with the given world rotation (the template's
    /// own when null), optionally under a parent. The copy's creation hooks run before this returns.
    /// </summary>
    public SceneObject Spawn(Template template, Vector3 position, Quaternion? rotation = null, SceneObject? parent = null)
    {
        using (Building())
        {
            var obj = template.Build(this);
            if (parent is not null) obj.SetParent(parent, keepWorldPose: false);
            obj.Position = position;
            if (rotation is Quaternion r) obj.Rotation = r;
            return obj;
        }
    }

    /// <summary>Destroys an object and its children at the end of the frame, or after a delay in game seconds.</summary>
    public void Destroy(SceneObject? target, float seconds = 0f)
    {
        if (target is null || !target.Exists) return;
        if (!float.IsFinite(seconds) || seconds <= 0f)
        {
            if (target.IsBeingDestroyed) return;
            target.IsBeingDestroyed = true;
            _destroyNow.Add(target);
            return;
        }
        _timedDestroys.Add((target, Clock.GameTimeExact + seconds));
    }

    /// <summary>Removes one behaviour from its object at the end of the frame.</summary>
    public void Destroy(Behaviour? behaviour)
    {
        if (behaviour is null || behaviour.IsDestroyed) return;
        _behaviourDestroys.Add(behaviour);
    }

    private readonly List<Behaviour> _behaviourDestroys = new();

    /// <summary>
    /// Opens a build: behaviours added until it is disposed get their creation hooks together when it
    /// ends, after the builder has set their designer values and references.
    /// </summary>
    public BuildScope Building()
    {
        _buildDepth++;
        return new BuildScope(this);
    }

    /// <summary>The scope returned by <see cref="Building"/>.</summary>
    public readonly struct BuildScope : IDisposable
    {
        private readonly GameRuntime _runtime;

        internal BuildScope(GameRuntime runtime) => _runtime = runtime;

        public void Dispose() => _runtime.EndBuild();
    }

    private void EndBuild()
    {
        if (_buildDepth == 0) return;
        if (--_buildDepth > 0) return;
        var batch = _awaitingBuild;
        _awaitingBuild = new List<Behaviour>();
        foreach (var b in batch)
        {
            b.AwaitingBuild = false;
            CreateIfReady(b);
        }
    }

    // ---- finding ----

    /// <summary>The first live behaviour of type T in the scene (on active objects unless <paramref name="includeInactive"/>), in creation order.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var b in _behaviours)
        {
            if (!b.IsDestroyed && b is T t && (includeInactive || b.Owner.ActiveInHierarchy)) return t;
        }
        return null;
    }

    /// <summary>Adds every live behaviour of type T (on active objects unless <paramref name="includeInactive"/>) to the list.</summary>
    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var b in _behaviours)
        {
            if (!b.IsDestroyed && b is T t && (includeInactive || b.Owner.ActiveInHierarchy)) results.Add(t);
        }
    }

    /// <summary>Every live behaviour of type T, in creation order.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindAll(list, includeInactive);
        return list;
    }

    /// <summary>The first live object with this name, or null.</summary>
    public SceneObject? FindObject(string name)
    {
        foreach (var o in _objects)
        {
            if (o.Exists && o.Name == name) return o;
        }
        return null;
    }

    // ---- messages ----

    /// <summary>
    /// Calls the operation named <paramref name="operation"/> on every behaviour of <paramref name="target"/>.
    /// An operation taking one parameter that fits <paramref name="value"/> gets it; an operation taking
    /// none is called whatever the value; operations whose parameters don't fit are not called.
    /// No receiver is no error.
    /// </summary>
    public void Send(SceneObject? target, string operation, object? value = null)
    {
        if (target is null || !target.Exists) return;
        var valueType = value?.GetType();
        var list = target.BehaviourList;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b.IsDestroyed) continue;
            var call = b.TypeInfo.Message(operation, valueType);
            if (call is null) continue;
            try
            {
                call(b, value);
            }
            catch (Exception ex)
            {
                ReportFailure(b, "message " + operation, ex);
            }
        }
    }

    /// <summary>As <see cref="Send"/>, to the target and then to each of its ancestors in turn.</summary>
    public void SendUpwards(SceneObject? target, string operation, object? value = null)
    {
        for (var o = target; o is not null; o = o.Parent) Send(o, operation, value);
    }

    // ---- the frame ----

    /// <summary>
    /// Runs one frame; every host runs this one, a headless host without a presenter. The order, in one place:
    /// 1. real time advances (clamped) and devices are polled;
    /// 2. behaviours created since the last frame start, in creation order;
    /// 3. physics steps: each runs every physics hook, then the systems (the physics world, contacts);
    /// 4. frame hooks in creation order, then the systems' after-frame step (animation, navigation, tweens);
    /// 5. scheduled calls that are due, then routines whose wait is over;
    /// 6. late-frame hooks, then the systems' late step (audio);
    /// 7. the presenter draws the scene, the GUI pass records its immediate-mode draws, the presenter
    ///    draws them on top and shows the picture;
    /// 8. destructions that are due, then a pending scene load, then the systems' end step.
    /// Systems take each step in the order <see cref="SystemOrder"/> declares.
    /// </summary>
    public void RunFrame(float realDelta, IFramePresenter? presenter = null)
    {
        Update(realDelta);
        presenter?.Updated();
        presenter?.DrawScene();
        RunGui();
        presenter?.Present();
        EndFrame();
    }

    /// <summary>Steps 1 to 6 of <see cref="RunFrame"/>.</summary>
    internal void Update(float realDelta)
    {
        // 1.
        Clock.BeginFrame(realDelta);
        RunSystems(BeginStep);

        // 2.
        RunPendingStarts();

        // 3.
        int steps = 0;
        while (Clock.PhysicsAccumulator >= Clock.PhysicsStep && steps < Clock.MaxPhysicsStepsPerFrame)
        {
            float step = Clock.PhysicsStep;
            Clock.PhysicsAccumulator -= step;
            Clock.AdvancePhysics();
            Clock.InPhysicsStep = true;
            try
            {
                RunHook(_physicsHooks, Hook.PhysicsStep);
                RunSystems(PhysicsStepOfSystems, step);
            }
            finally
            {
                Clock.InPhysicsStep = false;
            }
            RunPendingStarts();
            steps++;
        }
        if (steps == Clock.MaxPhysicsStepsPerFrame && Clock.PhysicsAccumulator > Clock.PhysicsStep)
        {
            Clock.PhysicsAccumulator = Clock.PhysicsStep;
        }

        // 4.
        RunPendingStarts();
        RunHook(_frameHooks, Hook.Frame);
        RunSystems(AfterFrameStep);

        // 5.
        Scheduler.RunDue();
        Routines.RunDue();

        // 6.
        RunHook(_lateHooks, Hook.LateFrame);
        RunSystems(LateStep);
    }

    /// <summary>Step 7's GUI pass: clears last frame's immediate draws and runs every GUI hook.</summary>
    internal void RunGui()
    {
        Gui.Begin();
        RunHook(_guiHooks, Hook.Gui);
    }

    /// <summary>Step 8: destructions that are due, then a pending scene load.</summary>
    internal void EndFrame()
    {
        if (_timedDestroys.Count > 0)
        {
            double now = Clock.GameTimeExact;
            for (int i = _timedDestroys.Count - 1; i >= 0; i--)
            {
                var (obj, due) = _timedDestroys[i];
                if (!obj.Exists)
                {
                    _timedDestroys.RemoveAt(i);
                }
                else if (due <= now)
                {
                    _timedDestroys.RemoveAt(i);
                    Destroy(obj);
                }
            }
        }
        if (_destroyNow.Count > 0)
        {
            // Hooks that run while objects are destroyed may ask for more destructions.
            for (int i = 0; i < _destroyNow.Count; i++) DestroyTree(_destroyNow[i], detach: true);
            _destroyNow.Clear();
        }
        if (_behaviourDestroys.Count > 0)
        {
            for (int i = 0; i < _behaviourDestroys.Count; i++)
            {
                var b = _behaviourDestroys[i];
                DestroyBehaviour(b);
                b.Owner.BehaviourList.Remove(b);
            }
            _behaviourDestroys.Clear();
        }

        Scenes.ApplyPendingLoad();
        if (_anyDestroyed) Compact();
        _failures.Sweep();
        // The host ends after a frame that asked to quit, so nothing written may wait for the timer.
        if (QuitRequested)
        {
            Store.Flush();
            Settings.Flush();
        }
        else
        {
            Store.FlushIfDue(Clock.RealTimeExact);
            Settings.FlushIfDue(Clock.RealTimeExact);
        }
        RunSystems(EndStep);
    }

    private void RunPendingStarts()
    {
        while (_pendingStart.Count > 0)
        {
            var batch = _pendingStart;
            _pendingStart = _pendingStartSpare;
            for (int i = 0; i < batch.Count; i++)
            {
                var b = batch[i];
                b.QueuedForStart = false;
                if (b.IsStarted || b.IsDestroyed || !b.IsCreated || !b.IsActiveAndEnabled) continue;
                b.IsStarted = true;
                try
                {
                    b.Started();
                }
                catch (Exception ex)
                {
                    ReportFailure(b, "start", ex);
                }
            }
            batch.Clear();
            _pendingStartSpare = batch;
        }
    }

    private void RunHook(List<Behaviour> list, Hook hook)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            if (!b.IsStarted || !b.IsOn) continue;
            try
            {
                switch (hook)
                {
                    case Hook.Frame:
                        b.Frame();
                        break;
                    case Hook.PhysicsStep:
                        b.PhysicsStep();
                        break;
                    case Hook.LateFrame:
                        b.LateFrame();
                        break;
                    case Hook.Gui:
                        b.Gui();
                        break;
                }
            }
            catch (Exception ex)
            {
                ReportFailure(b, HookName(hook), ex);
            }
        }
    }

    private static string HookName(Hook hook) => hook switch
    {
        Hook.Frame => "frame",
        Hook.PhysicsStep => "physics step",
        Hook.LateFrame => "late frame",
        Hook.Gui => "gui",
        _ => "start",
    };

    /// <summary>Runs one call of a behaviour; a failure is logged naming the step and the operation.</summary>
    internal void Invoke(Behaviour b, Action<Behaviour> call, string step, string operation)
    {
        try
        {
            call(b);
        }
        catch (Exception ex)
        {
            // The step's name is put together only when it is needed, so a call costs no allocation.
            ReportFailure(b, step + " " + operation, ex);
        }
    }

    /// <summary>Logs a failure; a behaviour failing again in the same step is counted rather than written every time.</summary>
    internal void ReportFailure(Behaviour b, string step, Exception ex) => _failures.Report(b, step, ex);

    private void SafeHook(Behaviour b, Action<Behaviour> hook, string step)
    {
        try
        {
            hook(b);
        }
        catch (Exception ex)
        {
            ReportFailure(b, step, ex);
        }
    }

    // ---- behaviour lifecycle ----

    internal void RegisterBehaviour(Behaviour b)
    {
        _behaviours.Add(b);
        var info = b.TypeInfo;
        if (info.HasFrame) _frameHooks.Add(b);
        if (info.HasPhysicsStep) _physicsHooks.Add(b);
        if (info.HasLateFrame) _lateHooks.Add(b);
        if (info.HasGui) _guiHooks.Add(b);
        if (_buildDepth > 0)
        {
            b.AwaitingBuild = true;
            _awaitingBuild.Add(b);
        }
        else
        {
            CreateIfReady(b);
        }
    }

    private static readonly Action<Behaviour> CreatedHook = static b => b.Created();
    private static readonly Action<Behaviour> SwitchedOnHook = static b => b.SwitchedOn();
    private static readonly Action<Behaviour> SwitchedOffHook = static b => b.SwitchedOff();
    private static readonly Action<Behaviour> DestroyedHook = static b => b.Destroyed();

    private void CreateIfReady(Behaviour b)
    {
        if (b.IsCreated || b.IsDestroyed || b.AwaitingBuild || !b.Owner.Exists || !b.Owner.ActiveInHierarchy) return;
        b.IsCreated = true;
        SafeHook(b, CreatedHook, "creation");
        RefreshBehaviour(b);
    }

    /// <summary>Calls the switch hooks when a behaviour starts or stops being active and enabled.</summary>
    internal void RefreshBehaviour(Behaviour b)
    {
        if (!b.IsCreated || b.IsDestroyed) return;
        bool on = b.IsActiveAndEnabled;
        if (on == b.IsOn) return;
        b.IsOn = on;
        if (on)
        {
            SafeHook(b, SwitchedOnHook, "switching on");
            if (!b.IsStarted && !b.QueuedForStart && b.IsOn)
            {
                b.QueuedForStart = true;
                _pendingStart.Add(b);
            }
        }
        else
        {
            SafeHook(b, SwitchedOffHook, "switching off");
        }
    }

    /// <summary>Brings an object's subtree up to date after its active flag or its parent changed.</summary>
    internal void RefreshActivation(SceneObject obj)
    {
        bool now = obj.ComputeActiveInHierarchy();
        bool changed = now != obj.ActiveInHierarchy;
        obj.SetActiveInHierarchy(now);
        if (changed)
        {
            var list = obj.BehaviourList;
            for (int i = 0; i < list.Count; i++)
            {
                var b = list[i];
                if (b.IsDestroyed) continue;
                if (now)
                {
                    if (!b.IsCreated) CreateIfReady(b);
                    else RefreshBehaviour(b);
                }
                else
                {
                    RefreshBehaviour(b);
                    Routines.StopAllOf(b);
                }
            }
        }
        var children = obj.ChildList;
        for (int i = 0; i < children.Count; i++) RefreshActivation(children[i]);
    }

    private void DestroyTree(SceneObject obj, bool detach)
    {
        if (!obj.Exists) return;
        var children = obj.ChildList;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            if (i < children.Count) DestroyTree(children[i], detach: false);
        }
        var list = obj.BehaviourList;
        for (int i = 0; i < list.Count; i++) DestroyBehaviour(list[i]);
        obj.Exists = false;
        obj.IsBeingDestroyed = false;
        if (detach) obj.DetachForDestroy();
        _anyDestroyed = true;
    }

    private void DestroyBehaviour(Behaviour b)
    {
        if (b.IsDestroyed) return;
        if (b.IsOn)
        {
            b.IsOn = false;
            SafeHook(b, SwitchedOffHook, "switching off");
        }
        if (b.IsCreated) SafeHook(b, DestroyedHook, "destruction");
        b.IsDestroyed = true;
        Scheduler.Forget(b);
        Routines.StopAllOf(b);
        _anyDestroyed = true;
    }

    /// <summary>Destroys at once every object that belongs to a scene being unloaded.</summary>
    internal void DestroySceneObjects(Scene scene)
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o.Exists && o.Scene == scene && (o.Parent is null || o.Parent.Scene != scene)) DestroyTree(o, detach: true);
        }
        _timedDestroys.RemoveAll(static t => !t.Obj.Exists);
        _destroyNow.RemoveAll(static o => !o.Exists);
        Compact();
    }

    private static readonly Predicate<Behaviour> DeadBehaviour = static b => b.IsDestroyed;

    private void Compact()
    {
        _anyDestroyed = false;
        _behaviours.RemoveAll(DeadBehaviour);
        _frameHooks.RemoveAll(DeadBehaviour);
        _physicsHooks.RemoveAll(DeadBehaviour);
        _lateHooks.RemoveAll(DeadBehaviour);
        _guiHooks.RemoveAll(DeadBehaviour);
        _objects.RemoveAll(static o => !o.Exists);
    }

    /// <summary>Number of live behaviours.</summary>
    public int BehaviourCount => _behaviours.Count;
}
