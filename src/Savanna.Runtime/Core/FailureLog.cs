using System.Globalization;

namespace Savanna.Runtime;

/// <summary>
/// Logs the failures of behaviours' hooks, calls and routines so that one that throws every frame
/// cannot flood the log: the first failure of a behaviour in a step is written in full, the repeats
/// are counted, and every <see cref="SummarySeconds"/> of real time a count of them is written in one
/// line ("… failed again 600 times in the last 10 s").
/// </summary>
internal sealed class FailureLog
{
    /// <summary>Real seconds between two count lines of the same failure.</summary>
    public const double SummarySeconds = 10.0;

    private sealed class Tally
    {
        public int Repeats;
        public double Since;
    }

    private readonly GameLog _log;
    private readonly Clock _clock;
    private readonly Dictionary<(Behaviour, string), Tally> _tallies = new();
    private readonly List<(Behaviour, string)> _done = new();
    private double _nextSweep = double.PositiveInfinity;

    public FailureLog(GameLog log, Clock clock)
    {
        _log = log;
        _clock = clock;
    }

    /// <summary>Logs a failure of <paramref name="behaviour"/> in <paramref name="step"/>: in full the first time, counted after that.</summary>
    public void Report(Behaviour behaviour, string step, Exception ex)
    {
        if (ex is System.Reflection.TargetInvocationException { InnerException: { } inner }) ex = inner;
        double now = _clock.RealTimeExact;
        var key = (behaviour, step);
        if (_tallies.TryGetValue(key, out var tally))
        {
            tally.Repeats++;
            if (now - tally.Since >= SummarySeconds) WriteCount(behaviour, step, tally, now);
            return;
        }
        _tallies[key] = new Tally { Since = now };
        _nextSweep = Math.Min(_nextSweep, now + SummarySeconds);
        _log.Error($"{behaviour.TypeInfo.Name} on '{behaviour.Owner?.Name}' failed in {step}: {ex.GetType().Name}: {ex.Message}");
    }

    /// <summary>
    /// Once a summary period has passed: writes the counts of repeats that no later failure has written,
    /// and forgets the failures that have stopped, so a failure that comes back is told in full again.
    /// Called at the end of every frame; costs nothing in between.
    /// </summary>
    public void Sweep()
    {
        double now = _clock.RealTimeExact;
        if (now < _nextSweep) return;
        _nextSweep = double.PositiveInfinity;
        foreach (var (key, tally) in _tallies)
        {
            if (now - tally.Since < SummarySeconds)
            {
                _nextSweep = Math.Min(_nextSweep, tally.Since + SummarySeconds);
                continue;
            }
            if (tally.Repeats > 0)
            {
                WriteCount(key.Item1, key.Item2, tally, now);
                _nextSweep = Math.Min(_nextSweep, now + SummarySeconds);
            }
            else
            {
                _done.Add(key);
            }
        }
        foreach (var key in _done) _tallies.Remove(key);
        _done.Clear();
    }

    private void WriteCount(Behaviour behaviour, string step, Tally tally, double now)
    {
        string seconds = Math.Round(now - tally.Since).ToString(CultureInfo.InvariantCulture);
        string times = tally.Repeats == 1 ? "once" : tally.Repeats.ToString(CultureInfo.InvariantCulture) + " times";
        _log.Error($"{behaviour.TypeInfo.Name} on '{behaviour.Owner?.Name}' failed in {step} again {times} in the last {seconds} s");
        tally.Repeats = 0;
        tally.Since = now;
    }
}
