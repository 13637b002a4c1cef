using System.Globalization;
using Savanna.Runtime;

namespace Savanna.Desktop;

/// <summary>
/// Writes the game's log lines to standard error and to a log file in the data folder. The file keeps
/// the last run only (the previous one is kept beside it as .old), so it never grows without bound.
/// Logging never throws: a file that can no longer be written (a full disk, say) is given up with one
/// line to standard error, and the lines go on to standard error alone.
/// </summary>
internal sealed class LogFile : IDisposable
{
    private readonly string _path;
    private readonly TextWriter _console;
    private TextWriter? _file;

    internal LogFile(GameLog log, string path, TextWriter? file, TextWriter console)
    {
        _path = path;
        _file = file;
        _console = console;
        log.Written += Write;
    }

    /// <summary>Sends every line of <paramref name="log"/> to standard error and to <paramref name="path"/>.</summary>
    public static LogFile Attach(GameLog log, string path)
    {
        StreamWriter? file = null;
        try
        {
            if (File.Exists(path)) File.Move(path, path + ".old", overwrite: true);
            file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Say(Console.Error, $"Savanna: cannot write the log file '{path}': {ex.Message}");
        }
        return new LogFile(log, path, file, Console.Error);
    }

    /// <summary>True while lines still reach the file.</summary>
    public bool WritesFile => _file is not null;

    private void Write(LogEntry entry)
    {
        var line = entry.ToString();
        Say(_console, line);
        if (_file is null) return;
        try
        {
            _file.WriteLine(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff ", CultureInfo.InvariantCulture) + line);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            GiveUpFile();
            Say(_console, $"Savanna: the log file '{_path}' can no longer be written ({ex.Message}); logging to standard error only");
        }
    }

    private void GiveUpFile()
    {
        var file = _file;
        _file = null;
        try
        {
            // What is still buffered can't be written either.
            file?.Dispose();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
        }
    }

    private static void Say(TextWriter console, string line)
    {
        try
        {
            console.WriteLine(line);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // Nowhere left to tell it.
        }
    }

    public void Dispose() => GiveUpFile();
}
