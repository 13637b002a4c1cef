using System.Numerics;

namespace Savanna.Runtime.Tween;

/// <summary>
/// Moves objects to positions over a time along an <see cref="Ease"/> curve, once a frame after the
/// frame hooks. A move waits out its delay, then goes from wherever its object is at that moment to the
/// target, in game time (it slows in slow motion and stands still at time scale 0) or in real time. At
/// the end the object stands exactly on the target and the move's completion call, an operation named
/// like a scheduled call's, is delivered to every behaviour of the object.
/// </summary>
/// <remarks>
/// An object has one move at a time: a new move replaces the one it has. A move ends without its
/// completion call when its object is hidden or destroyed. Running moves allocate nothing.
/// </remarks>
public sealed class TweenSystem : IRuntimeSystem
{
    private struct Move
    {
        public SceneObject Target;
        public Vector3 From;
        public Vector3 To;
        public float Time;
        public float Delay;
        public float Elapsed;
        public bool IsLocal;
        public bool RealTime;
        public bool Begun;
        public Ease Ease;
        public string? OnComplete;
        public int RequestedInFrame;
    }

    private readonly GameRuntime _runtime;
    private Move[] _moves = new Move[16];
    private int _count;
    private readonly List<(SceneObject Target, string Operation)> _completions = new();

    internal TweenSystem(GameRuntime runtime) => _runtime = runtime;

    /// <summary>Number of moves waiting or running.</summary>
    public int Count => _count;

    /// <summary>
    /// Moves <paramref name="target"/> to <paramref name="position"/> in <paramref name="time"/> seconds
    /// after <paramref name="delay"/> seconds, along <paramref name="easeType"/>; the position is local
    /// (relative to the parent) when <paramref name="isLocal"/>, else in the world. With
    /// <paramref name="ignoreTimeScale"/> both times are real seconds, else game seconds. When it ends,
    /// <paramref name="onComplete"/> (an operation without parameters, by name) is called on every
    /// behaviour of the object that has it. Negative or non-finite times count as 0: such a move ends on
    /// the next frame. The first frame of a move is the frame after the one that asked for it.
    /// </summary>
    public void MoveTo(SceneObject target, Vector3 position, float time = 1f, float delay = 0f, bool isLocal = false,
        bool ignoreTimeScale = false, Ease easeType = Ease.OutQuad, string? onComplete = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!target.Exists) return;
        if (!MathUtil.IsFinite(position))
        {
            _runtime.Log.Error($"'{target.Name}' cannot move to {position}: not a finite position");
            return;
        }
        if (onComplete is not null && !HasOperation(target, onComplete))
        {
            _runtime.Log.Error($"'{target.Name}' has no operation '{onComplete}' to call when its move ends");
            onComplete = null;
        }
        var move = new Move
        {
            Target = target,
            To = position,
            Time = Seconds(time),
            Delay = Seconds(delay),
            IsLocal = isLocal,
            RealTime = ignoreTimeScale,
            Ease = easeType,
            OnComplete = onComplete,
            RequestedInFrame = _runtime.Clock.FrameCount,
        };
        int at = IndexOf(target);
        if (at >= 0)
        {
            _moves[at] = move;
            return;
        }
        if (_count == _moves.Length) Array.Resize(ref _moves, _moves.Length * 2);
        _moves[_count++] = move;
    }

    /// <summary>True while <paramref name="target"/> has a move waiting or running.</summary>
    public bool IsMoving(SceneObject target) => IndexOf(target) >= 0;

    /// <summary>Ends the move of <paramref name="target"/> where the object is, without its completion call; false when it had none.</summary>
    public bool Stop(SceneObject target)
    {
        int at = IndexOf(target);
        if (at < 0) return false;
        RemoveAt(at);
        return true;
    }

    void IRuntimeSystem.AfterFrame()
    {
        if (_count == 0) return;
        var clock = _runtime.Clock;
        float gameDelta = clock.Delta, realDelta = clock.UnscaledDelta;
        int frame = clock.FrameCount;
        int kept = 0;
        for (int i = 0; i < _count; i++)
        {
            ref var m = ref _moves[i];
            bool keep = m.RequestedInFrame == frame || Advance(ref m, m.RealTime ? realDelta : gameDelta);
            if (keep)
            {
                if (kept != i) _moves[kept] = m;
                kept++;
            }
        }
        Array.Clear(_moves, kept, _count - kept);
        _count = kept;

        if (_completions.Count == 0) return;
        // Called once every move has been stepped, so a completion may start, replace or stop moves.
        for (int i = 0; i < _completions.Count; i++)
        {
            var (target, operation) = _completions[i];
            _runtime.Send(target, operation);
        }
        _completions.Clear();
    }

    /// <summary>Steps one move; false once it has ended.</summary>
    private bool Advance(ref Move m, float dt)
    {
        var target = m.Target;
        if (!target.Exists || !target.ActiveInHierarchy) return false;
        if (!m.Begun)
        {
            m.Delay -= dt;
            if (m.Delay > 0f) return true;
            // The part of the frame after the delay ran out already counts.
            dt = -m.Delay;
            m.Begun = true;
            m.From = m.IsLocal ? target.LocalPosition : target.Position;
        }
        m.Elapsed += dt;
        bool done = m.Elapsed >= m.Time;
        var at = done ? m.To : m.From + (m.To - m.From) * EaseCurves.Evaluate(m.Ease, m.Elapsed / m.Time);
        if (m.IsLocal) target.LocalPosition = at;
        else target.Position = at;
        if (!done) return true;
        if (m.OnComplete is not null) _completions.Add((target, m.OnComplete));
        return false;
    }

    private int IndexOf(SceneObject target)
    {
        for (int i = 0; i < _count; i++)
        {
            if (_moves[i].Target == target) return i;
        }
        return -1;
    }

    private void RemoveAt(int at)
    {
        Array.Copy(_moves, at + 1, _moves, at, _count - at - 1);
        _moves[--_count] = default;
    }

    private static float Seconds(float s) => float.IsFinite(s) && s > 0f ? s : 0f;

    private static bool HasOperation(SceneObject target, string operation)
    {
        var list = target.BehaviourList;
        for (int i = 0; i < list.Count; i++)
        {
            if (!list[i].IsDestroyed && list[i].TypeInfo.Call(operation) is not null) return true;
        }
        return false;
    }
}
