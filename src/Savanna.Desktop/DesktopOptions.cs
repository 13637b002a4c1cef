/*
 * Turns the command line into a read-only options object and reports input it can't use as an
 * exception with a message that names the option. Parse walks the arguments once from left to
 * right, gathers values in locals that start at the defaults, and builds the object only after the
 * last argument has passed. Options with a value pull it from the next argument, and Positive and
 * Size check the numeric forms that have a range. A repeated option overwrites its earlier value,
 * so the last one wins. Nothing here acts on the options or checks one against another.
 */
using System.Globalization;

namespace Savanna.Desktop;

/// <summary>A command line the desktop cannot use.</summary>
internal sealed class OptionsException(string message) : Exception(message);

/// <summary>The desktop's command line.</summary>
internal sealed class DesktopOptions
{
    /// <summary>
    /// Written by hand, separately from the switch in Parse, so an option added or changed there
    /// must be changed here too. The closing quotes set how much indentation is stripped: no line
    /// of text may start to the left of them.
    /// </summary>
    public const string Usage = """
        usage: Savanna [options]
          --frames N         run N frames, then quit; every frame counts as 1/60 s
          --screenshot FILE  save the last frame as a PNG before quitting; every frame counts as 1/60 s
          --scene INDEX      start in this build index (default 0); also a test scene: test, bench
          --test-scene       start in the built-in showcase scene
          --data-dir DIR     keep the progress store and the log in DIR
          --seed N           seed the game's random numbers
          --size WxH         window size in pixels (default 1280x720, or the options' size)
          --bench            measure frames per second: an empty frame against a busy scene and the levels
          --bench-interface  the same, only the empty frame and the interface alone (a level's HUD, the menu)
          --time-start       time the start to the menu and the menu's switch to a level, then quit
          --write-icon FILE  write the game's icon as a PNG, then quit
          --version          print the game's version
          --help             show this text
        keys: F11 or Alt+Enter toggles fullscreen; Escape frees the mouse
        """;

    /// <summary>Frames to run before quitting; null runs until the window closes or the game quits.</summary>
    public int? Frames { get; init; }

    public string? Screenshot { get; init; }

    /// <summary>
    /// Every frame counts as a sixtieth of a second however long it took, so frame N is the same moment
    /// on every machine: on with <c>--frames</c> or <c>--screenshot</c>.
    /// </summary>
    public bool FixedStep { get; init; }

    /// <summary>The build index to start in.</summary>
    public int Scene { get; init; }

    /// <summary>The short name of a built-in test scene to start in, or null.</summary>
    public string? TestScene { get; init; }

    public string? DataDir { get; init; }

    /// <summary>
    /// Null means no seed was given, which differs from a seed of 0; negative seeds are accepted.
    /// </summary>
    public int? Seed { get; init; }

    public bool Bench { get; init; }

    /// <summary>The bench's empty frame and interface-only rows alone.</summary>
    public bool BenchInterface { get; init; }

    /// <summary>Time the start to the menu and the switch to a level, print the figures and quit.</summary>
    public bool TimeStart { get; init; }

    /// <summary>Where to write the game's icon as a PNG, or null.</summary>
    public string? WriteIcon { get; init; }

    public bool Version { get; init; }

    public bool Help { get; init; }

    /// <summary>The size was given on the command line: it wins over the one kept in the options.</summary>
    public bool SizeGiven { get; init; }

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    /// <summary>
    /// Throws OptionsException at the first argument it can't use, so a caller gets either a
    /// complete object or none. Parsing doesn't stop at --help or --version: an unknown option
    /// after them still throws.
    /// </summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        int? frames = null, seed = null;
        int scene = 0, width = 1280, height = 720;
        string? screenshot = null, testScene = null, dataDir = null, writeIcon = null;
        bool bench = false, benchInterface = false, help = false, sizeGiven = false, timeStart = false, version = false;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // Moves the loop's own index on, so the value isn't read again as an option. With
            // "--frames 60 --bench", i goes from 0 to 1 here and the loop resumes at 2. The value
            // is taken whatever it looks like, which lets "--seed -5" through.
            string Value()
            {
                if (i + 1 >= args.Count) throw new OptionsException($"{arg} needs a value");
                return args[++i];
            }
            switch (arg)
            {
                case "--frames":
                    frames = Positive(arg, Value());
                    break;
                case "--screenshot":
                    screenshot = Value();
                    break;
                case "--scene":
                    var s = Value();
                    // A number of 0 or more is a build index, and letters alone name a test scene,
                    // lowercased so "Bench" and "bench" match. Mixed or negative values such as
                    // "test2" or "-1" are refused. Neither form clears the other, so after
                    // "--scene 3 --scene bench" both Scene and TestScene are set.
                    if (int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index) && index >= 0) scene = index;
                    else if (s.All(char.IsLetter)) testScene = s.ToLowerInvariant();
                    else throw new OptionsException($"--scene takes a build index or a test scene name, not '{s}'");
                    break;
                case "--test-scene":
                    // Same result as "--scene test".
                    testScene = "test";
                    break;
                case "--data-dir":
                    dataDir = Value();
                    break;
                case "--seed":
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var sd)) throw new OptionsException($"--seed takes a whole number, not '{v}'");
                    seed = sd;
                    break;
                case "--size":
                    (width, height) = Size(Value());
                    // Recorded separately because a typed 1280x720 can't be told from the defaults
                    // by its numbers.
                    sizeGiven = true;
                    break;
                case "--bench":
                    bench = true;
                    break;
                case "--bench-interface":
                    // Sets both flags, so code that tests only Bench also sees this mode.
                    bench = benchInterface = true;
                    break;
                case "--time-start":
                    timeStart = true;
                    break;
                case "--write-icon":
                    writeIcon = Value();
                    break;
                case "--version":
                    version = true;
                    break;
                case "--help":
                case "-h":
                    help = true;
                    break;
                default:
                    throw new OptionsException($"unknown option '{arg}'");
            }
        }
        // FixedStep has no option of its own: it follows from a frame count or a screenshot path.
        // With "--frames 120" the run covers 120/60 = 2 seconds of game time.
        return new DesktopOptions
        {
            Frames = frames,
            Screenshot = screenshot,
            FixedStep = frames is not null || screenshot is not null,
            Scene = scene,
            TestScene = testScene,
            DataDir = dataDir,
            Seed = seed,
            Bench = bench,
            BenchInterface = benchInterface,
            TimeStart = timeStart,
            WriteIcon = writeIcon,
            Version = version,
            Help = help,
            SizeGiven = sizeGiven,
            Width = width,
            Height = height,
        };
    }

    private static int Positive(string option, string value)
    {
        // TryParse also returns false for text and for numbers too large for an int, so those get
        // the same message as 0 or a negative.
        if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 1)
        {
            throw new OptionsException($"{option} takes a number of at least 1, not '{value}'");
        }
        return n;
    }

    private static (int, int) Size(string value)
    {
        // Either case of the letter separates, and exactly two parts must result: "800X600" gives
        // 800 and 600, while "800" or "800x600x2" is refused.
        var parts = value.Split('x', 'X');
        // Both limits are inclusive: width 160 to 16384, height 90 to 16384.
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var h)
            && w >= 160 && h >= 90 && w <= 16384 && h <= 16384)
        {
            return (w, h);
        }
        throw new OptionsException($"--size takes WIDTHxHEIGHT, at least 160x90, not '{value}'");
    }
}
