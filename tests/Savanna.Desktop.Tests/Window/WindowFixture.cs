using Raylib_cs;
using Savanna.Runtime;

namespace Savanna.Desktop.Tests.Window;

/// <summary>
/// A fact that needs a real window: skipped, with the reason, where there is no display to open one on,
/// unless a display is required here (see <see cref="WindowGate"/>).
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (WindowFixture.SkipReason is string reason) Skip = reason;
    }
}

/// <summary>What the window tests do here: open the window, skip, or fail for want of a display.</summary>
public enum WindowVerdict
{
    Open,
    Skip,
    Fail,
}

/// <summary>
/// A developer's plain test run without a display skips the window tests; CI sets
/// <see cref="RequireVariable"/>, and there a missing display fails them instead.
/// </summary>
internal static class WindowGate
{
    public const string RequireVariable = "SAVANNA_REQUIRE_DISPLAY";

    /// <param name="problem">Why no window can be opened, or null when one can.</param>
    /// <param name="require">The value of <see cref="RequireVariable"/>: set and not "0" requires a display.</param>
    public static WindowVerdict Verdict(string? problem, string? require)
    {
        if (problem is null) return WindowVerdict.Open;
        return string.IsNullOrEmpty(require) || require == "0" ? WindowVerdict.Skip : WindowVerdict.Fail;
    }

    public static WindowVerdict Here => Verdict(DisplayCheck.Problem(), Environment.GetEnvironmentVariable(RequireVariable));
}

/// <summary>raylib has one window per process: the window tests share it, one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "window";
}

/// <summary>Opens the window on first use and closes it after the last window test.</summary>
public sealed class WindowFixture : IDisposable
{
    private DesktopHost? _host;

    public WindowFixture()
    {
        // Thrown here, every window test fails with the reason instead of opening nothing.
        if (WindowGate.Here == WindowVerdict.Fail)
        {
            throw new InvalidOperationException($"the window tests need a display ({WindowGate.RequireVariable} is set): {DisplayCheck.Problem()}");
        }
    }

    /// <summary>Why the window tests are skipped here, or null when they run (or must, and fail).</summary>
    public static string? SkipReason => WindowGate.Here == WindowVerdict.Skip ? "window tests skipped: " + DisplayCheck.Problem() : null;

    /// <summary>The window once a test has shown something in it.</summary>
    internal DesktopHost? Host => _host;

    /// <summary>The window, showing the given runtime.</summary>
    internal DesktopHost Show(GameRuntime runtime)
    {
        if (_host is null)
        {
            _host = new DesktopHost(runtime, new DesktopOptions { FixedStep = true }) { Uncapped = true };
            _host.Open();
        }
        else
        {
            _host.Attach(runtime);
        }
        return _host;
    }

    /// <summary>Runs some frames, saves the last one as a PNG and reads it back.</summary>
    internal Picture Render(GameRuntime runtime, int frames = 3)
    {
        var host = Show(runtime);
        for (int i = 0; i < frames - 1; i++) host.Step();
        var shot = host.Step(capture: true)!.Value;
        var path = Path.Combine(Path.GetTempPath(), $"savanna-window-test-{Guid.NewGuid():N}.png");
        try
        {
            Assert.True(DesktopHost.Save(shot, path), "the screenshot could not be written");
            return Picture.Load(path);
        }
        finally
        {
            Raylib.UnloadImage(shot);
            File.Delete(path);
        }
    }

    public void Dispose() => _host?.Dispose();
}

/// <summary>A screenshot's pixels, read back from the PNG file, row 0 at the top.</summary>
internal sealed class Picture
{
    private readonly (byte R, byte G, byte B)[] _px;

    private Picture(int width, int height, (byte, byte, byte)[] px)
    {
        Width = width;
        Height = height;
        _px = px;
    }

    public int Width { get; }

    public int Height { get; }

    public (byte R, byte G, byte B) this[int x, int y] => _px[y * Width + x];

    public static Picture Load(string path)
    {
        var img = Raylib.LoadImage(path);
        try
        {
            Assert.True(img.Width > 0 && img.Height > 0, "the screenshot did not load back");
            var px = new (byte, byte, byte)[img.Width * img.Height];
            for (int y = 0; y < img.Height; y++)
            {
                for (int x = 0; x < img.Width; x++)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    px[y * img.Width + x] = (c.R, c.G, c.B);
                }
            }
            return new Picture(img.Width, img.Height, px);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    /// <summary>Pixels in a region (x, y from the top left) that pass a test.</summary>
    public int Count(Func<(byte R, byte G, byte B), bool> test, int x0 = 0, int y0 = 0, int x1 = int.MaxValue, int y1 = int.MaxValue)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
        {
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                if (test(this[x, y])) n++;
            }
        }
        return n;
    }

    public int DistinctColours()
    {
        var set = new HashSet<(byte, byte, byte)>();
        foreach (var p in _px) set.Add(p);
        return set.Count;
    }

    public static bool Near((byte R, byte G, byte B) p, float r, float g, float b, int tolerance = 6)
        => Math.Abs(p.R - r * 255f) <= tolerance && Math.Abs(p.G - g * 255f) <= tolerance && Math.Abs(p.B - b * 255f) <= tolerance;
}
