/*
 * Runs LogFile over a writer that fails after a set number of lines, and checks that logging
 * carries on to the console with a single notice. GameLog feeds the sink, which copies each entry
 * to the console and, until the first failure, to the disk.
 */
using Savanna.Runtime;
using Savanna.Runtime.Storage;

namespace Savanna.Desktop.Tests;

public sealed class LogFileTests
{
    /// <summary>A file on a disk that fills up: takes <c>room</c> lines, then every write and flush fails.</summary>
    private sealed class FillingDisk(int room) : StringWriter
    {
        public readonly List<string> Kept = new();

        public override void WriteLine(string? value)
        {
            // Tested before adding, so a refused line is not kept and Kept stops at room.
            if (Kept.Count >= room) throw new IOException("No space left on device");
            Kept.Add(value ?? "");
        }

        /// <summary>
        /// Throws even while there is room left, unlike WriteLine.
        /// </summary>
        public override void Flush() => throw new IOException("No space left on device");

        /// <summary>
        /// Closing fails as well, so a sink that closes the disk has to absorb this.
        /// </summary>
        protected override void Dispose(bool disposing) => throw new IOException("No space left on device");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void A_log_file_on_a_full_disk_is_given_up_with_one_line_and_the_game_goes_on(int room)
    {
        var log = new GameLog();
        var disk = new FillingDisk(room);
        var console = new StringWriter();
        var sink = new LogFile(log, "/data/savanna.log", disk, console);

        log.Info("LevelNo_0");
        log.Info("LevelNo_1");
        // The store's own report of the full disk goes through the same log.
        var store = KeyValueStore.Open(Path.Combine("/proc/savanna-no-such-folder", DataFolder.ProgressFileName), log);
        log.Info("LevelNo_2");
        sink.Dispose();

        var lines = console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        var expected = new List<string> { "LevelNo_0", "LevelNo_1", log.Entries[2].ToString(), "LevelNo_2" };
        // The notice follows the line whose write failed: with room 0 that is LevelNo_0, so index
        // 1; with room 2 it is the store's report, so index 3.
        expected.Insert(room + 1, "Savanna: the log file '/data/savanna.log' can no longer be written (No space left on device); logging to standard error only");
        Assert.Equal(expected, lines);
        Assert.Equal(room, disk.Kept.Count);
        Assert.All(disk.Kept, l => Assert.EndsWith("LevelNo_" + disk.Kept.IndexOf(l), l));
        Assert.False(sink.WritesFile);
        Assert.False(store.IsPersistent);
    }
}
