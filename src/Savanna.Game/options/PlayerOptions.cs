using System.Globalization;
using Savanna.Runtime;
using Savanna.Runtime.Storage;

namespace Savanna.Game.options;

/// <summary>When the action camera may take over the view.</summary>
public enum ActionCameraMode
{
    /// <summary>The presets decide, as the level designer set them up.</summary>
    AsDesigned,

    /// <summary>Only a shot that is going to kill starts a cinematic.</summary>
    OnlyKills,

    /// <summary>No cinematic, no slow motion.</summary>
    Never,
}

/// <summary>How much of a motion effect the player wants.</summary>
public enum MotionLevel
{
    AsDesigned,
    Reduced,
    Off,
}

/// <summary>The colours of the aim mark and the shot cues.</summary>
public enum CuePalette
{
    /// <summary>Green on an animal, red off it.</summary>
    Standard,

    /// <summary>Sky blue on an animal, orange off it, with shapes and words that say the same.</summary>
    ColourBlindSafe,
}

/// <summary>
/// The player's options: controls, the action camera, comfort, cues and the display. Each starts at the
/// game as designed; a change counts at once (behaviours read these every frame, and the display goes to
/// the runtime's <see cref="DisplaySettings"/>) and is written to the settings store, apart from progress.
/// One set per game session; <see cref="Current"/> is that set.
/// </summary>
public sealed class PlayerOptions
{
    private static readonly GameStatic<PlayerOptions?> Session = new(null);

    /// <summary>The running game's options; a set at the defaults, kept in memory, before any is loaded.</summary>
    public static PlayerOptions Current
    {
        get => Session.Value ??= new PlayerOptions(null);
        internal set => Session.Value = value;
    }

    /// <summary>The range of both look sensitivity factors.</summary>
    public const float MinSensitivity = 0.1f;

    public const float MaxSensitivity = 3f;

    /// <summary>
    /// Whether a player who has never chosen gets the hit marker. On: a new player cannot otherwise tell
    /// what a shot did. A stored choice always wins, so a player who turned it off keeps it off.
    /// </summary>
    public const bool HitMarkerByDefault = true;

    /// <summary>The range of the unscoped field of view, degrees; 60 is the level's own.</summary>
    public const float MinFieldOfView = 60f;

    public const float MaxFieldOfView = 90f;

    public const float DefaultFieldOfView = 60f;

    /// <summary>The slow-motion factors the player may pick; 1 is as designed, 2 runs the slow motion twice as fast.</summary>
    public static readonly float[] SlowMotionChoices = { 1f, 2f, 4f, 0.5f };

    /// <summary>The frame caps the player may pick; 0 is uncapped.</summary>
    public static readonly int[] FrameCapChoices = { 60, 30, 120, 0 };

    /// <summary>The window sizes the player may pick.</summary>
    public static readonly (int Width, int Height)[] WindowSizeChoices = { (1280, 720), (960, 540), (1600, 900), (1920, 1080), (2560, 1440) };

    /// <summary>The interface scales the player may pick.</summary>
    public static readonly float[] InterfaceScaleChoices = { 1f, 1.1f, 1.2f, 0.8f, 0.9f };

    // Keys of the settings store.
    internal const string LookKey = "LookSensitivity";
    internal const string ScopedKey = "ScopedSensitivity";
    internal const string InvertKey = "InvertY";
    internal const string HoldKey = "HoldToScope";
    internal const string ActionKey = "ActionCamera";
    internal const string SlowKey = "SlowMotion";
    internal const string BobKey = "ViewBob";
    internal const string SwayKey = "ScopeSway";
    internal const string FovKey = "FieldOfView";
    internal const string PaletteKey = "Palette";
    internal const string CaptionsKey = "Captions";
    internal const string MarkerKey = "HitMarker";
    internal const string FullscreenKey = "Fullscreen";
    internal const string WidthKey = "WindowWidth";
    internal const string HeightKey = "WindowHeight";
    internal const string VSyncKey = "VSync";
    internal const string FrameCapKey = "FrameCap";
    internal const string FrameRateKey = "ShowFrameRate";
    internal const string ShadowsKey = "Shadows";
    internal const string ScaleKey = "InterfaceScale";

    private readonly GameRuntime? _runtime;

    private PlayerOptions(GameRuntime? runtime) => _runtime = runtime;

    private KeyValueStore? Store => _runtime?.Settings;

    /// <summary>Counts the changes, for the screens that show the options.</summary>
    public int Revision { get; private set; }

    /// <summary>Factor on the guns' own look sensitivity, unscoped.</summary>
    public float LookSensitivity { get; private set; } = 1f;

    /// <summary>Factor on the guns' own look sensitivity while scoped.</summary>
    public float ScopedSensitivity { get; private set; } = 1f;

    public bool InvertY { get; private set; }

    /// <summary>The scope is up while the scope input is held, instead of each press toggling it.</summary>
    public bool HoldToScope { get; private set; }

    public ActionCameraMode ActionCamera { get; private set; }

    /// <summary>Factor on the time scale that the action camera's slow motion asks for (never past 1).</summary>
    public float SlowMotion { get; private set; } = 1f;

    public MotionLevel ViewBob { get; private set; }

    public MotionLevel ScopeSway { get; private set; }

    /// <summary>Field of view of the unscoped view, degrees.</summary>
    public float FieldOfView { get; private set; } = DefaultFieldOfView;

    public CuePalette Palette { get; private set; }

    /// <summary>Captions of the sound cues that matter at the screen's edge.</summary>
    public bool Captions { get; private set; }

    /// <summary>A brief mark at the crosshair on a hit, another on a kill.</summary>
    public bool HitMarker { get; private set; } = HitMarkerByDefault;

    /// <summary>What a motion level does to a motion's size: all of it, some, none.</summary>
    public static float Strength(MotionLevel level) => level switch
    {
        MotionLevel.Reduced => 0.35f,
        MotionLevel.Off => 0f,
        _ => 1f,
    };

    /// <summary>
    /// Begins the options of a session on <paramref name="runtime"/>: reads its settings store, repairs
    /// what is damaged (one log line each), and hands the display's options to the runtime.
    /// </summary>
    public static PlayerOptions Load(GameRuntime runtime)
    {
        var options = new PlayerOptions(runtime);
        options.Read();
        Current = options;
        return options;
    }

    private void Read()
    {
        LookSensitivity = ReadFloat(LookKey, 1f, MinSensitivity, MaxSensitivity);
        ScopedSensitivity = ReadFloat(ScopedKey, 1f, MinSensitivity, MaxSensitivity);
        InvertY = ReadFlag(InvertKey);
        HoldToScope = ReadFlag(HoldKey);
        ActionCamera = (ActionCameraMode)ReadChoice(ActionKey, 3);
        SlowMotion = ReadFloatChoice(SlowKey, SlowMotionChoices);
        ViewBob = (MotionLevel)ReadChoice(BobKey, 3);
        ScopeSway = (MotionLevel)ReadChoice(SwayKey, 3);
        FieldOfView = ReadFloat(FovKey, DefaultFieldOfView, MinFieldOfView, MaxFieldOfView);
        Palette = (CuePalette)ReadChoice(PaletteKey, 2);
        Captions = ReadFlag(CaptionsKey);
        HitMarker = ReadFlag(MarkerKey, HitMarkerByDefault);

        var runtime = _runtime!;
        if (ReadFlag(FullscreenKey)) runtime.Screen.Fullscreen = true;
        int width = ReadInt(WidthKey, 0, 160, 16384), height = ReadInt(HeightKey, 0, 90, 16384);
        if (width > 0 && height > 0) runtime.Display.SetWindowSize(width, height);
        runtime.Display.SetVSync(ReadFlag(VSyncKey));
        int cap = ReadIntChoice(FrameCapKey, FrameCapChoices);
        // The game's own pace until the player picks another.
        if (Store!.HasKey(FrameCapKey)) runtime.Display.SetFrameCap(cap);
        runtime.Display.SetShowFrameRate(ReadFlag(FrameRateKey));
        runtime.Display.SetShadows(ReadFlag(ShadowsKey, fallback: true));
        runtime.Display.SetInterfaceScale(ReadFloatChoice(ScaleKey, InterfaceScaleChoices));
        ControlBindings.Read(runtime.Input.Bindings, runtime.Settings, runtime.Log);
    }

    // ---- changes ----

    public void SetLookSensitivity(float factor) => LookSensitivity = SetFloat(LookKey, Clamp(factor, MinSensitivity, MaxSensitivity, 1f));

    public void SetScopedSensitivity(float factor) => ScopedSensitivity = SetFloat(ScopedKey, Clamp(factor, MinSensitivity, MaxSensitivity, 1f));

    public void SetInvertY(bool on) => InvertY = SetFlag(InvertKey, on);

    public void SetHoldToScope(bool on) => HoldToScope = SetFlag(HoldKey, on);

    public void SetActionCamera(ActionCameraMode mode) => ActionCamera = (ActionCameraMode)SetInt(ActionKey, (int)mode);

    public void SetSlowMotion(float factor) => SlowMotion = SetFloat(SlowKey, Array.IndexOf(SlowMotionChoices, factor) >= 0 ? factor : 1f);

    public void SetViewBob(MotionLevel level) => ViewBob = (MotionLevel)SetInt(BobKey, (int)level);

    public void SetScopeSway(MotionLevel level) => ScopeSway = (MotionLevel)SetInt(SwayKey, (int)level);

    public void SetFieldOfView(float degrees) => FieldOfView = SetFloat(FovKey, Clamp(degrees, MinFieldOfView, MaxFieldOfView, DefaultFieldOfView));

    public void SetPalette(CuePalette palette) => Palette = (CuePalette)SetInt(PaletteKey, (int)palette);

    public void SetCaptions(bool on) => Captions = SetFlag(CaptionsKey, on);

    public void SetHitMarker(bool on) => HitMarker = SetFlag(MarkerKey, on);

    public bool Fullscreen => _runtime?.Screen.Fullscreen ?? false;

    public void SetFullscreen(bool on)
    {
        if (_runtime is null) return;
        _runtime.Screen.Fullscreen = on;
        SetFlag(FullscreenKey, on);
    }

    /// <summary>The windowed size: the one asked for, else the window's own.</summary>
    public (int Width, int Height) WindowSize => _runtime?.Display.WindowSize ?? (_runtime is null ? (Screen.ReferenceWidth, Screen.ReferenceHeight) : (_runtime.Screen.Width, _runtime.Screen.Height));

    public void SetWindowSize(int width, int height)
    {
        if (_runtime is null) return;
        _runtime.Display.SetWindowSize(width, height);
        SetInt(WidthKey, width);
        SetInt(HeightKey, height);
    }

    public bool VSync => _runtime?.Display.VSync ?? false;

    public void SetVSync(bool on)
    {
        _runtime?.Display.SetVSync(on);
        SetFlag(VSyncKey, on);
    }

    /// <summary>The frame cap in force: the player's, or the game's own target.</summary>
    public int FrameCap => _runtime is null ? 60 : _runtime.Display.PacedFrameRate(_runtime.Clock);

    public void SetFrameCap(int framesPerSecond)
    {
        if (Array.IndexOf(FrameCapChoices, framesPerSecond) < 0) framesPerSecond = 60;
        _runtime?.Display.SetFrameCap(framesPerSecond);
        SetInt(FrameCapKey, framesPerSecond);
    }

    public bool ShowFrameRate => _runtime?.Display.ShowFrameRate ?? false;

    public void SetShowFrameRate(bool on)
    {
        _runtime?.Display.SetShowFrameRate(on);
        SetFlag(FrameRateKey, on);
    }

    public bool Shadows => _runtime?.Display.Shadows ?? true;

    public void SetShadows(bool on)
    {
        _runtime?.Display.SetShadows(on);
        SetFlag(ShadowsKey, on);
    }

    public float InterfaceScale => _runtime?.Display.InterfaceScale ?? 1f;

    public void SetInterfaceScale(float scale)
    {
        if (Array.IndexOf(InterfaceScaleChoices, scale) < 0) scale = 1f;
        _runtime?.Display.SetInterfaceScale(scale);
        SetFloat(ScaleKey, scale);
    }

    /// <summary>The bindings changed (the rebinding screen): store them.</summary>
    public void BindingsChanged()
    {
        if (_runtime is not null) ControlBindings.Write(_runtime.Input.Bindings, _runtime.Settings);
        Revision++;
    }

    // ---- the store ----

    private float SetFloat(string key, float value)
    {
        Store?.SetFloat(key, value);
        Revision++;
        return value;
    }

    private int SetInt(string key, int value)
    {
        Store?.SetInt(key, value);
        Revision++;
        return value;
    }

    private bool SetFlag(string key, bool on) => SetInt(key, on ? 1 : 0) == 1;

    private static float Clamp(float v, float min, float max, float fallback) => float.IsFinite(v) ? Math.Clamp(v, min, max) : fallback;

    private void Repaired(string key, string what) => _runtime!.Log.Info($"options: {key} {what}; using the default");

    private float ReadFloat(string key, float fallback, float min, float max)
    {
        var store = Store!;
        if (!store.HasKey(key)) return fallback;
        float v = store.GetFloat(key, float.NaN);
        if (float.IsNaN(v))
        {
            Repaired(key, "is not a number");
            return fallback;
        }
        if (!(v >= min && v <= max))
        {
            Repaired(key, "is out of range (" + v.ToString(CultureInfo.InvariantCulture) + ")");
            return fallback;
        }
        return v;
    }

    private float ReadFloatChoice(string key, float[] choices) => OneOf(key, choices, ReadFloat(key, choices[0], float.MinValue, float.MaxValue));

    private int ReadInt(string key, int fallback, int min, int max)
    {
        var store = Store!;
        if (!store.HasKey(key)) return fallback;
        int v = store.GetInt(key, int.MinValue);
        if (v == int.MinValue && store.GetInt(key, int.MaxValue) == int.MaxValue)
        {
            Repaired(key, "is of the wrong type");
            return fallback;
        }
        if (v < min || v > max)
        {
            Repaired(key, "is out of range (" + v.ToString(CultureInfo.InvariantCulture) + ")");
            return fallback;
        }
        return v;
    }

    private int ReadIntChoice(string key, int[] choices) => OneOf(key, choices, ReadInt(key, choices[0], int.MinValue, int.MaxValue));

    /// <summary>A stored value that is one of the choices, else the first choice with one line.</summary>
    private T OneOf<T>(string key, T[] choices, T value) where T : IFormattable
    {
        if (Array.IndexOf(choices, value) >= 0) return value;
        Repaired(key, "is not one of the choices (" + value.ToString(null, CultureInfo.InvariantCulture) + ")");
        return choices[0];
    }

    private int ReadChoice(string key, int count) => ReadInt(key, 0, 0, count - 1);

    private bool ReadFlag(string key, bool fallback = false) => ReadInt(key, fallback ? 1 : 0, 0, 1) == 1;
}
