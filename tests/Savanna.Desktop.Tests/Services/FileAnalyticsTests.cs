/*
 * Runs FileAnalytics against real files in a temporary folder that each test instance makes and
 * Dispose removes. Client builds a logger with a stopped clock and collection switched on, so that
 * whole lines can be compared as text. The tests cover the switch, the format of a line, the rules
 * for names, and the move to a second file once the cap is reached.
 */
using Savanna.Runtime.Services;

namespace Savanna.Desktop.Tests.Services;

public sealed class FileAnalyticsTests : IDisposable
{
    /// <summary>
    /// A fixed time makes the stamp in each line predictable.
    /// </summary>
    private sealed class StoppedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    private readonly string _dir = Directory.CreateTempSubdirectory("savanna-analytics-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The clock stands at 05:06:07.089, two hours ahead of UTC, so lines must read 03:06:07.089Z:
    /// a stamp in local time would fail the comparison.
    /// </summary>
    private FileAnalytics Client(long cap = FileAnalytics.DefaultCap)
        => new(Path.Combine(_dir, FileAnalytics.FileName), cap, new StoppedClock(new DateTimeOffset(2026, 3, 4, 5, 6, 7, 89, TimeSpan.FromHours(2))))
        {
            CollectionEnabled = true,
        };

    [Fact]
    public void Nothing_is_written_until_the_game_switches_collection_on()
    {
        // Built without Client, which would switch collection on.
        var client = new FileAnalytics(Path.Combine(_dir, FileAnalytics.FileName));
        client.LogEvent("Play");
        Assert.False(File.Exists(client.Path));
    }

    [Fact]
    public void Each_event_is_one_line_of_time_name_and_parameters()
    {
        var client = Client();
        client.LogEvent("Play");
        // The tab, quotes and line break in the value must come out escaped, or one event would
        // spread over more fields or lines than its own.
        client.LogEvent("LevelNo_3", new AnalyticsParameter("level", 3), new AnalyticsParameter("mode", "dusk\t\"night\"\n"), new AnalyticsParameter("ratio", 0.5));

        Assert.Equal(new[]
        {
            "2026-03-04T03:06:07.089Z\tPlay\t{}",
            "2026-03-04T03:06:07.089Z\tLevelNo_3\t{\"level\":3,\"mode\":\"dusk\\t\\u0022night\\u0022\\n\",\"ratio\":0.5}",
        }, File.ReadAllLines(client.Path));
    }

    [Theory]
    [InlineData("")]
    [InlineData("Custom_rewarded_Failed_with_error_No fill.")]
    [InlineData("_Play")]
    [InlineData("Play-1")]
    public void A_name_that_breaks_the_rules_throws_and_writes_nothing(string name)
    {
        var client = Client();
        Assert.Throws<ArgumentException>(() => client.LogEvent(name));
        // Parameter names follow the same rules: the event name is valid here, so the parameter
        // alone causes the throw.
        Assert.Throws<ArgumentException>(() => client.LogEvent("Play", new AnalyticsParameter(name, 1)));
        Assert.False(File.Exists(client.Path));
    }

    [Fact]
    public void Past_its_cap_the_file_moves_aside_once_and_only_the_newest_copy_is_kept()
    {
        var client = Client(cap: 200);
        // A line takes at least 35 bytes (24 of time, 7 or 8 of name, two tabs and the braces), so
        // at most five fit in 200 and twelve events force more than one move.
        for (int i = 0; i < 12; i++) client.LogEvent("Event_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));

        var current = File.ReadAllLines(client.Path);
        var rotated = File.ReadAllLines(client.RotatedPath);
        Assert.True(new FileInfo(client.Path).Length <= 200);
        Assert.True(new FileInfo(client.RotatedPath).Length <= 200);
        Assert.EndsWith("Event_11\t{}", current[^1], StringComparison.Ordinal);
        // No event may be lost at the move: if the current file holds two lines, Event_10 and
        // Event_11, the moved one must end with Event_9.
        Assert.EndsWith("Event_" + (11 - current.Length).ToString(System.Globalization.CultureInfo.InvariantCulture) + "\t{}", rotated[^1], StringComparison.Ordinal);
        // The current file and one moved copy: a later move replaces the earlier copy instead of
        // adding a third file.
        Assert.Equal(2, Directory.GetFiles(_dir).Length);
    }

    [Fact]
    public void With_collection_off_events_are_checked_but_not_written()
    {
        var client = Client();
        client.CollectionEnabled = false;
        client.LogEvent("Play");
        // Names are checked before the switch is looked at, so a bad one shows up even while
        // nothing is being collected.
        Assert.Throws<ArgumentException>(() => client.LogEvent("bad name"));
        Assert.False(File.Exists(client.Path));
    }
}
