namespace Savanna.Runtime.Services;

/// <summary>One parameter of an analytics event: a name and a text or number value.</summary>
public readonly record struct AnalyticsParameter(string Name, object Value);

/// <summary>The analytics client: named events, each with optional parameters.</summary>
public interface IAnalytics
{
    /// <summary>Events are recorded only while collection is on; off until the game switches it on.</summary>
    bool CollectionEnabled { get; set; }

    /// <summary>Records an event. A name (or parameter name) that breaks <see cref="AnalyticsNames"/> throws <see cref="ArgumentException"/>.</summary>
    void LogEvent(string name, params AnalyticsParameter[] parameters);
}

/// <summary>
/// The usual rules for event and parameter names: 1 to 40 characters, letters, digits and
/// underscores only, starting with a letter. Text values are kept to 100 characters.
/// </summary>
public static class AnalyticsNames
{
    public const int MaxNameLength = 40;
    public const int MaxTextLength = 100;

    /// <summary>Why the name is refused, or null when it is good.</summary>
    public static string? Problem(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "is empty";
        if (name.Length > MaxNameLength) return $"is longer than {MaxNameLength} characters";
        if (!char.IsAsciiLetter(name[0])) return "does not start with a letter";
        foreach (char c in name)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '_') return "holds characters other than letters, digits and underscores";
        }
        return null;
    }

    /// <summary>Throws <see cref="ArgumentException"/> for a name that breaks the rules, and for a parameter value that is neither text nor a number.</summary>
    public static void Check(string name, AnalyticsParameter[] parameters)
    {
        if (Problem(name) is string why) throw new ArgumentException($"Analytics event name '{name}' {why}.", nameof(name));
        foreach (var p in parameters)
        {
            if (Problem(p.Name) is string pwhy) throw new ArgumentException($"Analytics parameter name '{p.Name}' of event '{name}' {pwhy}.", nameof(parameters));
            if (p.Value is not (string or int or long or float or double)) throw new ArgumentException($"Analytics parameter '{p.Name}' of event '{name}' is neither text nor a number.", nameof(parameters));
        }
    }
}

/// <summary>The do-nothing analytics client: it checks names as the real one does and keeps nothing.</summary>
public sealed class NoAnalytics : IAnalytics
{
    public bool CollectionEnabled { get; set; }

    public void LogEvent(string name, params AnalyticsParameter[] parameters) => AnalyticsNames.Check(name, parameters);
}

public sealed partial class PlatformServices
{
    /// <summary>The analytics client; the do-nothing client unless the host plugs one in.</summary>
    public IAnalytics Analytics { get; set; } = new NoAnalytics();
}
