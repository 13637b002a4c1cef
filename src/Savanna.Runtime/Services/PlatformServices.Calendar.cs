namespace Savanna.Runtime.Services;

/// <summary>Tells the date, for stamping what the game keeps (a saved replay says when it was shot).</summary>
public interface ICalendar
{
    /// <summary>Seconds since 1970-01-01 UTC now.</summary>
    long UnixSeconds();
}

/// <summary>No calendar: every date is the first of January 1970, so a headless run is the same on every day.</summary>
public sealed class NoCalendar : ICalendar
{
    public long UnixSeconds() => 0;
}

public sealed partial class PlatformServices
{
    /// <summary>The date; a fixed one until the host gives the machine's.</summary>
    public ICalendar Calendar { get; set; } = new NoCalendar();
}
