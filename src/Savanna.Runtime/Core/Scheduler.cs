namespace Savanna.Runtime;

/// <summary>
/// Calls of a behaviour's own operations by name after a delay in game time. Due calls run in step 5
/// of the frame, earliest first; a call scheduled while others run waits at least until the next frame.
/// Calls keep running while their object is inactive; they end with their behaviour.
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
        _pending.Add(new Entry
        {
            Owner = owner,
            Name = name,
            Call = call,
            Due = _runtime.Clock.GameTimeExact + seconds,
            Seq = _nextSeq++,
        });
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
        while (true)
        {
            int best = -1;
            for (int i = 0; i < _pending.Count; i++)
            {
                var e = _pending[i];
                if (e.Seq >= seqLimit || e.Due > now) continue;
                if (best < 0 || e.Due < _pending[best].Due || (e.Due == _pending[best].Due && e.Seq < _pending[best].Seq)) best = i;
            }
            if (best < 0) return;
            var due = _pending[best];
            _pending.RemoveAt(best);
            if (due.Owner.IsDestroyed) continue;
            _runtime.Invoke(due.Owner, due.Call, "scheduled call", due.Name);
        }
    }

    internal void Forget(Behaviour owner) => Cancel(owner, null);
}
