using Savanna.Runtime.Services;

namespace Savanna.Desktop.Services;

/// <summary>The machine's date, for the stamps on kept replays.</summary>
internal sealed class SystemCalendar : ICalendar
{
    public long UnixSeconds() => DateTimeOffset.UtcNow.ToUnixTimeSeconds();
}
