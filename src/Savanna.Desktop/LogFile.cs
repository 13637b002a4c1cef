using System.Globalization;
using Savanna.Runtime;

namespace Savanna.Desktop;

/// <summary>
/// Writes the game's log lines to standard error and to a log file in the data folder. The file keeps
/// the last run only (the previous one is kept beside it as .old), so it never grows without bound.
/// </summary>
internal sealed class LogFile : IDisposable
{
    private readonly StreamWriter? _file;

    private LogFile(GameLog log, string path)
    {
        try
        {
            if (File.Exists(path)) File.Move(path, path + ".old", overwrite: true);
            _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Savanna: cannot write the log file '{path}': {ex.Message}");
        }
        log.Written += Write;
    }

    /// <summary>Sends every line of <paramref name="log"/> to standard error and to <paramref name="path"/>.</summary>
    public static LogFile Attach(GameLog log, string path) => new(log, path);

    private void Write(LogEntry entry)
    {
        var line = entry.ToString();
        Console.Error.WriteLine(line);
        _file?.WriteLine(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff ", CultureInfo.InvariantCulture) + line);
    }

    public void Dispose() => _file?.Dispose();
}
