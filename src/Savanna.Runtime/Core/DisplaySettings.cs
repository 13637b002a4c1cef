namespace Savanna.Runtime;

/// <summary>
/// What the player asks of the window beside <see cref="Screen.Fullscreen"/>: its size, vertical sync, a
/// frame cap, the frame-rate readout and the interface's scale. The game writes these; the host that owns
/// the window reads them every frame and applies what changed, so the game never touches the window itself.
/// Everything starts as the host's own behaviour: no size asked for, no vertical sync, the game's frame
/// rate, no readout, the interface at its fitted size.
/// </summary>
public sealed class DisplaySettings
{
    /// <summary>The smallest and largest interface scale the player may ask for.</summary>
    public const float MinInterfaceScale = 0.5f;

    public const float MaxInterfaceScale = 2f;

    /// <summary>
    /// The interface never grows past the point where the canvas is narrower or lower than this share of
    /// the reference layout, so the widest panels (the level grid, the options) still fit on screen.
    /// </summary>
    public const float MinCanvasShare = 0.875f;

    private float _interfaceScale = 1f;
    private int? _frameCap;

    /// <summary>Counts the changes, so a host applies only what changed.</summary>
    public int Revision { get; private set; }

    /// <summary>The windowed size asked for, in pixels; null leaves the window as the host opened it.</summary>
    public (int Width, int Height)? WindowSize { get; private set; }

    public bool VSync { get; private set; }

    /// <summary>Frames per second the host paces to instead of the game's own target; 0 uncapped; null follows <see cref="Clock.TargetFrameRate"/>.</summary>
    public int? FrameCap => _frameCap;

    /// <summary>The host shows the frames per second in a corner.</summary>
    public bool ShowFrameRate { get; private set; }

    /// <summary>The sun throws shadows near the view (on by default); off, only the soft patches under bodies remain.</summary>
    public bool Shadows { get; private set; } = true;

    /// <summary>Factor on the interface's fitted size; 1 by default, within <see cref="MinInterfaceScale"/>..<see cref="MaxInterfaceScale"/>.</summary>
    public float InterfaceScale => _interfaceScale;

    public void SetWindowSize(int width, int height)
    {
        if (width < 160 || height < 90 || width > 16384 || height > 16384) throw new ArgumentOutOfRangeException(nameof(width), $"{width}x{height} is no window size");
        if (WindowSize == (width, height)) return;
        WindowSize = (width, height);
        Revision++;
    }

    public void SetVSync(bool on)
    {
        if (VSync == on) return;
        VSync = on;
        Revision++;
    }

    /// <summary>Caps the frame rate (0 uncapped, null the game's own target).</summary>
    public void SetFrameCap(int? framesPerSecond)
    {
        if (framesPerSecond is < 0) throw new ArgumentOutOfRangeException(nameof(framesPerSecond), framesPerSecond, "a frame cap is 0 (uncapped) or more");
        if (_frameCap == framesPerSecond) return;
        _frameCap = framesPerSecond;
        Revision++;
    }

    public void SetShowFrameRate(bool on)
    {
        if (ShowFrameRate == on) return;
        ShowFrameRate = on;
        Revision++;
    }

    public void SetShadows(bool on)
    {
        if (Shadows == on) return;
        Shadows = on;
        Revision++;
    }

    public void SetInterfaceScale(float scale)
    {
        if (!float.IsFinite(scale)) throw new ArgumentOutOfRangeException(nameof(scale), scale, "the interface scale must be a finite number");
        scale = Math.Clamp(scale, MinInterfaceScale, MaxInterfaceScale);
        if (_interfaceScale == scale) return;
        _interfaceScale = scale;
        Revision++;
    }

    /// <summary>The frames per second a host paces to: the cap when one is set, else the game's target.</summary>
    public int PacedFrameRate(Clock clock) => _frameCap ?? Math.Max(0, clock.TargetFrameRate);
}
