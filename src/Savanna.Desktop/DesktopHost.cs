using System.Diagnostics;
using Raylib_cs;
using Savanna.Desktop.Input;
using Savanna.Desktop.Rendering;
using Savanna.Desktop.Ui;
using Savanna.Runtime;
using RaylibImage = Raylib_cs.Image;

namespace Savanna.Desktop;

/// <summary>
/// The desktop window around one running game. Each frame: the window's size goes to the runtime's
/// screen, then the runtime runs its frame with this host as the presenter: the cursor follows the
/// panels, the world is drawn camera by camera, the widgets over it, then the GUI pass's draws on top.
/// The frame counts the measured real time, or a fixed sixtieth of a second in the fixed-step mode, so
/// frame N is the same moment on every machine. raylib allows one window per process, so there is one
/// host at a time; <see cref="Attach"/> moves it to another runtime.
/// </summary>
internal sealed class DesktopHost : IDisposable, IFramePresenter
{
    /// <summary>What a frame counts as in the fixed-step mode, in seconds.</summary>
    public const float FixedStep = 1f / 60f;

    private readonly Stopwatch _clock = new();
    private readonly Stopwatch _clockTotal = Stopwatch.StartNew();
    private readonly DesktopOptions _options;
    private int _appliedFrameRate = int.MinValue;
    private int _appliedDisplay = -1;
    private bool _vsync;
    private readonly char[] _rateText = new char[16];
    private int _rateLength;
    private double _rateShownAt = double.NegativeInfinity;
    private long _rateFrames;
    private (int W, int H) _windowedSize;
    private bool _open;
    private bool _capture;
    private RaylibImage? _captured;
    private long _drawStart;
    private long _presentStart;
    private long _presentEnd;
    private RaylibInputDevice? _device;

    private static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    public DesktopHost(GameRuntime runtime, DesktopOptions options)
    {
        Runtime = runtime;
        _options = options;
        FixedFrameDelta = options.FixedStep ? FixedStep : null;
    }

    public GameRuntime Runtime { get; private set; }

    public WorldRenderer World { get; private set; } = null!;

    public UiRenderer Interface { get; private set; } = null!;

    public CursorPolicy Cursor { get; private set; } = null!;

    /// <summary>Milliseconds spent in the last frame's game update, drawing calls and presentation.</summary>
    public (double Update, double Draw, double Present) LastFrameTimes { get; private set; }

    /// <summary>Frames drawn since the window opened.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Uncapped frames whatever the game asks for (the benchmark).</summary>
    public bool Uncapped { get; set; }

    /// <summary>False skips the world's cameras, so a frame draws the interface alone over the cleared screen (the benchmark).</summary>
    public bool DrawsWorld { get; set; } = true;

    /// <summary>False to draw the world alone, without the interface over it (the benchmark's world-only rows).</summary>
    public bool DrawsInterface { get; set; } = true;

    /// <summary>Real seconds every frame counts as however long it took (the fixed-step mode); null counts the measured time.</summary>
    public float? FixedFrameDelta { get; set; }

    /// <summary>Opens the window and readies the renderer and the devices.</summary>
    public void Open()
    {
        if (_open) return;
        if (DisplayCheck.Problem() is string problem) throw new InvalidOperationException(problem);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(_options.Width, _options.Height, "Savanna");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened (is there a display?)");
        Release.WindowIcon.Apply();
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game and frees the mouse
        Raylib.SetWindowMinSize(320, 180);
        World = new WorldRenderer();
        Interface = new UiRenderer(FontAtlas.Load(Runtime.Log));
        _open = true;
        Attach(Runtime);
        _clock.Restart();
    }

    /// <summary>Points the window, its devices and the cursor policy at a runtime.</summary>
    public void Attach(GameRuntime runtime)
    {
        Runtime = runtime;
        _device = new RaylibInputDevice();
        Runtime.Input.Device = _device;
        Runtime.Input.MouseFiresOnlyWhenLocked = true;
        Cursor = new CursorPolicy(runtime);
        _appliedDisplay = -1;
        SyncScreen();
    }

    /// <summary>True once the window has been asked to close or the game has asked to quit.</summary>
    public bool ShouldStop => Raylib.WindowShouldClose() || Runtime.QuitRequested;

    /// <summary>Runs one frame; with <paramref name="capture"/> returns the picture before it is shown.</summary>
    public RaylibImage? Step(bool capture = false)
    {
        HandleWindowKeys();
        ApplyDisplay();
        SyncScreen();
        ApplyFrameRate();
        float delta = (float)_clock.Elapsed.TotalSeconds;
        _clock.Restart();
        if (FixedFrameDelta is float fixedDelta) delta = fixedDelta;
        else if (FrameCount == 0) delta = FixedStep;

        _capture = capture;
        _captured = null;
        long start = Stopwatch.GetTimestamp();
        int loads = Runtime.Scenes.LoadCount;
        Runtime.RunFrame(delta, this);
        // A scene built at the end of this frame: its scenery is merged now rather than in its first frame.
        if (Runtime.Scenes.LoadCount != loads) World.Prepare(Runtime);
        LastFrameTimes = (Ms(start, _drawStart), Ms(_drawStart, _presentStart), Ms(_presentStart, _presentEnd));
        FrameCount++;
        return _captured;
    }

    /// <summary>Draws the current state once more without stepping the game, and returns the picture.</summary>
    public RaylibImage Redraw()
    {
        BeginPicture();
        return EndPicture(capture: true)!.Value;
    }

    void IFramePresenter.Updated()
    {
        Cursor.Update(Raylib.IsWindowFocused());
        _drawStart = Stopwatch.GetTimestamp();
    }

    void IFramePresenter.DrawScene() => BeginPicture();

    void IFramePresenter.Present()
    {
        // The drawing calls are queued; a look at the devices now splits the frame's wait for input in two.
        _device?.Sample();
        _captured = EndPicture(_capture);
    }

    private void BeginPicture()
    {
        Raylib.BeginDrawing();
        Rlgl.ClearColor(0, 0, 0, 255);
        Gl.ClearFrame();
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        LevelWarmup.DrawAhead(World, Runtime, w, h);
        World.Shadows = Runtime.Display.Shadows;
        if (DrawsWorld) World.Render(Runtime, w, h);
        if (!DrawsInterface) return;
        // The frame is black where the world has not drawn: the interface's black need not go there again.
        Interface.BlackUnder(w, h, DrawsWorld ? WindowMask.Coloured(World.Mask.Last.Window) : null);
        Interface.DrawWidgets(Runtime);
    }

    private RaylibImage? EndPicture(bool capture)
    {
        if (DrawsInterface) Interface.DrawGui(Runtime.Gui);
        DrawFrameRate();
        RaylibImage? image = null;
        if (capture)
        {
            Rlgl.DrawRenderBatchActive();
            image = Raylib.LoadImageFromScreen();
        }
        _presentStart = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        _presentEnd = Stopwatch.GetTimestamp();
        return image;
    }

    /// <summary>Runs the game in a window until it is closed, the game quits or the frame count is reached.</summary>
    public int Run(int sceneIndex)
    {
        Open();
        Runtime.Scenes.LoadNow(sceneIndex);
        RaylibImage? last = null;
        bool wantShot = _options.Screenshot is not null;
        while (!ShouldStop)
        {
            bool final = _options.Frames is int n && FrameCount + 1 >= n;
            var image = Step(capture: final && wantShot);
            if (image is not null) last = image;
            if (final) break;
        }
        if (wantShot)
        {
            var shot = last ?? Redraw();
            bool saved = Save(shot, _options.Screenshot!);
            Raylib.UnloadImage(shot);
            if (!saved) return 1;
        }
        Runtime.Store.Flush();
        Runtime.Settings.Flush();
        return 0;
    }

    /// <summary>Writes a picture as a PNG, making its folder if needed.</summary>
    public static bool Save(RaylibImage image, string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        if (Raylib.ExportImage(image, full)) return true;
        Console.Error.WriteLine($"Savanna: could not write the screenshot '{full}'");
        return false;
    }

    private void SyncScreen()
    {
        Runtime.Screen.Resize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Runtime.Screen.Fullscreen = Raylib.IsWindowFullscreen();
    }

    /// <summary>
    /// Applies what the player asked of the window since the last frame: vertical sync and the windowed
    /// size (a size given on the command line wins, and a full-screen window keeps its size until it
    /// goes back to a window).
    /// </summary>
    private void ApplyDisplay()
    {
        var display = Runtime.Display;
        if (display.Revision == _appliedDisplay) return;
        bool first = _appliedDisplay < 0;
        _appliedDisplay = display.Revision;
        if (display.VSync != _vsync || first)
        {
            _vsync = display.VSync;
            if (_vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        if (display.WindowSize is not { } size || (first && _options.SizeGiven)) return;
        var (w, h) = size;
        if (Raylib.IsWindowFullscreen())
        {
            _windowedSize = (w, h);
            return;
        }
        if (Raylib.GetScreenWidth() != w || Raylib.GetScreenHeight() != h) Raylib.SetWindowSize(w, h);
    }

    /// <summary>The frames-per-second readout in the top left corner, counted over each half second.</summary>
    private void DrawFrameRate()
    {
        if (!Runtime.Display.ShowFrameRate) return;
        _rateFrames++;
        double now = _clockTotal.Elapsed.TotalSeconds;
        if (now - _rateShownAt >= 0.5)
        {
            int fps = double.IsNegativeInfinity(_rateShownAt) ? 0 : (int)Math.Round(_rateFrames / (now - _rateShownAt));
            _rateShownAt = now;
            _rateFrames = 0;
            fps.TryFormat(_rateText, out int n, provider: System.Globalization.CultureInfo.InvariantCulture);
            " FPS".CopyTo(_rateText.AsSpan(n));
            _rateLength = n + 4;
        }
        if (_rateLength == 0) return;
        float size = 20f * Math.Max(1f, Raylib.GetRenderHeight() / 720f);
        var text = _rateText.AsSpan(0, _rateLength);
        float width = Interface.Font.Measure(text, size);
        Raylib.DrawRectangle(6, 6, (int)(width + 16f), (int)(size + 10f), new Raylib_cs.Color(0, 0, 0, 150));
        Interface.Font.Draw(text, new System.Numerics.Vector2(14f, 11f), size, new Raylib_cs.Color(255, 230, 120, 255));
    }

    private void ApplyFrameRate()
    {
        int fps = Uncapped ? 0 : Runtime.Display.PacedFrameRate(Runtime.Clock);
        if (fps == _appliedFrameRate) return;
        Raylib.SetTargetFPS(fps);
        _appliedFrameRate = fps;
    }

    private bool Pressed(KeyboardKey key) => _device?.WasPressed(key) ?? Raylib.IsKeyPressed(key);

    private void HandleWindowKeys()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        bool toggle = Pressed(KeyboardKey.F11) || (alt && Pressed(KeyboardKey.Enter));
        bool want = toggle ? !Raylib.IsWindowFullscreen() : Runtime.Screen.Fullscreen;
        if (want == Raylib.IsWindowFullscreen()) return;
        if (want)
        {
            _windowedSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            int monitor = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            Raylib.ToggleFullscreen();
        }
        else
        {
            Raylib.ToggleFullscreen();
            if (_windowedSize.W > 0) Raylib.SetWindowSize(_windowedSize.W, _windowedSize.H);
        }
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        World.Dispose();
        Interface.Font.Dispose();
        Interface.Dispose();
        Raylib.CloseWindow();
    }
}
