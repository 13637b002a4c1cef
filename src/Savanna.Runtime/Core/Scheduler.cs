namespace Savanna.Runtime;

/// <summary>
/// Calls of a behaviour's own operations by name after a delay in game time. Due calls run in step 5
/// of the frame, earliest first, calls due at the same time in the order they were made; a call
/// scheduled while others run waits at least until the next frame. Calls keep running while their
/// object is inactive; they end with their behaviour.
/// </summary>
public sealed class Scheduler
{
    private struct Entry
    {
        public Behaviour Owner;
        public string Name;
        public Action<Behaviour> Call;
        public double Due;
        public long Seq;
    }

    private readonly GameRuntime _runtime;

    // Kept in the order they fall due (then the order they were made), so a frame looks only at the front.
    private readonly List<Entry> _pending = new();
    private long _nextSeq;

    internal Scheduler(GameRuntime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>Number of pending calls.</summary>
    public int PendingCount => _pending.Count;

    internal void Schedule(Behaviour owner, string name, float seconds)
    {
        if (owner.IsDestroyed) return;
        var call = owner.TypeInfo.Call(name);
        if (call is null)
        {
            _runtime.Log.Error($"{owner.TypeInfo.Name} has no operation '{name}' to call later");
            return;
        }
        if (!float.IsFinite(seconds) || seconds < 0f) seconds = 0f;
        var entry = new Entry
        {
            Owner = owner,
            Name = name,
            Call = call,
            Due = _runtime.Clock.GameTimeExact + seconds,
            Seq = _nextSeq++,
        };
        // The newest call goes after every call due no later than it.
        int lo = 0, hi = _pending.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (_pending[mid].Due <= entry.Due) lo = mid + 1;
            else hi = mid;
        }
        _pending.Insert(lo, entry);
    }

    internal void Cancel(Behaviour owner, string? name)
    {
        for (int i = _pending.Count - 1; i >= 0; i--)
        {
            var e = _pending[i];
            if (e.Owner == owner && (name is null || e.Name == name)) _pending.RemoveAt(i);
        }
    }

    internal bool IsPending(Behaviour owner, string name)
    {
        foreach (var e in _pending)
        {
            if (e.Owner == owner && e.Name == name) return true;
        }
        return false;
    }

    internal void RunDue()
    {
        double now = _runtime.Clock.GameTimeExact;
        long seqLimit = _nextSeq;
        // A call made meanwhile falls due no earlier than now, so it sorts after every older due call.
        while (_pending.Count > 0)
        {
            var due = _pending[0];
            if (due.Due > now || due.Seq >= seqLimit) return;
            _pending.RemoveAt(0);
            if (due.Owner.IsDestroyed) continue;
            _runtime.Invoke(due.Owner, due.Call, "scheduled call", due.Name);
        }
    }

    internal void Forget(Behaviour owner) => Cancel(owner, null);
}
