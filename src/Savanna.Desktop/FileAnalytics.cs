using System.Globalization;
using System.Text;
using System.Text.Json;
using Savanna.Runtime.Services;

namespace Savanna.Desktop;

/// <summary>
/// The desktop's analytics client: each event is one line appended to a file in the data folder, the
/// time (UTC), a tab, the name, a tab and the parameters as a JSON object. When a line would take the
/// file past its cap, the file moves aside to ".1" (replacing the copy there) and a new one starts, so
/// the two together never hold much more than twice the cap.
/// </summary>
internal sealed class FileAnalytics : IAnalytics
{
    public const string FileName = "analytics.log";

    /// <summary>The cap of one file, in bytes.</summary>
    public const long DefaultCap = 256 * 1024;

    private readonly TimeProvider _time;

    public FileAnalytics(string path, long cap = DefaultCap, TimeProvider? time = null)
    {
        Path = path;
        Cap = cap;
        _time = time ?? TimeProvider.System;
    }

    public string Path { get; }

    public long Cap { get; }

    /// <summary>Where the previous file goes when the cap is reached.</summary>
    public string RotatedPath => Path + ".1";

    public bool CollectionEnabled { get; set; }

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        AnalyticsNames.Check(name, parameters);
        if (!CollectionEnabled) return;
        byte[] line = Encoding.UTF8.GetBytes(Line(_time.GetUtcNow(), name, parameters));
        var file = new FileInfo(Path);
        if (file.Exists && file.Length > 0 && file.Length + line.Length > Cap) File.Move(Path, RotatedPath, overwrite: true);
        using var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read);
        stream.Write(line);
    }

    /// <summary>One event's line, with its newline.</summary>
    internal static string Line(DateTimeOffset time, string name, AnalyticsParameter[] parameters)
    {
        var json = new MemoryStream();
        using (var writer = new Utf8JsonWriter(json))
        {
            writer.WriteStartObject();
            foreach (var p in parameters)
            {
                switch (p.Value)
                {
                    case string s:
                        writer.WriteString(p.Name, s.Length > AnalyticsNames.MaxTextLength ? s[..AnalyticsNames.MaxTextLength] : s);
                        break;
                    case int i:
                        writer.WriteNumber(p.Name, i);
                        break;
                    case long l:
                        writer.WriteNumber(p.Name, l);
                        break;
                    case float f when float.IsFinite(f):
                        writer.WriteNumber(p.Name, f);
                        break;
                    case double d when double.IsFinite(d):
                        writer.WriteNumber(p.Name, d);
                        break;
                    default:
                        writer.WriteNull(p.Name);
                        break;
                }
            }
            writer.WriteEndObject();
        }
        return time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture) + "\t" + name + "\t" + Encoding.UTF8.GetString(json.ToArray()) + "\n";
    }
}
