namespace Savanna.Runtime;

/// <summary>The two levels of a log line.</summary>
public enum LogLevel
{
    Info,
    Error,
}

/// <summary>One line of the log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Text)
{
    public override string ToString() => Level == LogLevel.Error ? "error: " + Text : Text;
}

/// <summary>
/// The game's log: ordinary and error lines, one line per entry. Sinks (standard error, a file)
/// subscribe to <see cref="Written"/>; tests read <see cref="Entries"/>.
/// </summary>
public sealed class GameLog
{
    private readonly List<LogEntry> _entries = new();
    private readonly int _capacity;

    /// <param name="capacity">How many recent lines are kept in <see cref="Entries"/>; 0 keeps none.</param>
    public GameLog(int capacity = 100_000)
    {
        _capacity = capacity;
    }

    /// <summary>Raised for every line written, after it has been kept.</summary>
    public event Action<LogEntry>? Written;

    /// <summary>The most recent lines, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries => _entries;

    /// <summary>The text of every kept line, oldest first.</summary>
    public IEnumerable<string> Lines => _entries.Select(e => e.Text);

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Writes a number the way the game prints numbers (invariant culture).</summary>
    public void Info(int number) => Write(LogLevel.Info, number.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Writes a number the way the game prints numbers (invariant culture).</summary>
    public void Info(float number) => Write(LogLevel.Info, number.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void Write(LogLevel level, string? text)
    {
        text ??= "";
        if (text.AsSpan().IndexOfAny('\r', '\n') >= 0)
        {
            text = text.Replace("\r\n", " ").Replace('\n', ' ').Replace('\r', ' ');
        }
        var entry = new LogEntry(level, text);
        if (_capacity > 0)
        {
            if (_entries.Count >= _capacity) _entries.RemoveRange(0, _capacity / 10 + 1);
            _entries.Add(entry);
        }
        Written?.Invoke(entry);
    }

    /// <summary>Forgets the kept lines.</summary>
    public void Clear() => _entries.Clear();

    /// <summary>How many kept lines have exactly this text.</summary>
    public int Count(string text)
    {
        int n = 0;
        foreach (var e in _entries) if (e.Text == text) n++;
        return n;
    }

    /// <summary>How many kept lines are errors.</summary>
    public int ErrorCount => _entries.Count(e => e.Level == LogLevel.Error);
}
