using Savanna.Runtime;

namespace Savanna.Game.options;

/// <summary>
/// The colours and words of the aim mark, the zone text and the shot cues in each palette. The standard
/// one is the game's green and red; the colour-blind-safe one trades them for sky blue and orange, which
/// stay apart for every common kind of colour blindness, and adds a shape to each word.
/// </summary>
public static class CueColours
{
    public static readonly Color StandardOn = new(0f, 1f, 0f, 1f);
    public static readonly Color StandardOff = new(1f, 0f, 0f, 1f);
    public static readonly Color SafeOn = new(0.34f, 0.71f, 0.91f, 1f);
    public static readonly Color SafeOff = new(0.90f, 0.62f, 0f, 1f);
    public static readonly Color SafeHead = new(0.94f, 0.89f, 0.26f, 1f);
    public static readonly Color StandardKill = new(1f, 0.25f, 0.18f, 1f);
    public static readonly Color SafeKill = new(0.84f, 0.37f, 0f, 1f);

    private static CuePalette Palette => PlayerOptions.Current.Palette;

    /// <summary>The aim mark over an animal.</summary>
    public static Color OnTarget => Palette == CuePalette.ColourBlindSafe ? SafeOn : StandardOn;

    /// <summary>The aim mark over anything else.</summary>
    public static Color OffTarget => Palette == CuePalette.ColourBlindSafe ? SafeOff : StandardOff;

    /// <summary>Whether a colour of the aim mark is an on-target one, in either palette.</summary>
    public static bool IsOnTarget(Color c) => c == StandardOn || c == SafeOn;

    /// <summary>The zone text's colour.</summary>
    public static Color Zone(bool head) => Palette != CuePalette.ColourBlindSafe ? Color.White : head ? SafeHead : SafeOn;

    /// <summary>The zone text: "HEAD" or "BODY", with a shape in front in the colour-blind-safe palette.</summary>
    public static string ZoneText(bool head, string plain)
    {
        if (Palette != CuePalette.ColourBlindSafe) return plain;
        // The aim detection asks every frame: its own two words cost nothing.
        if (plain == actioncam.camRAy.HeadText && head) return SafeHeadText;
        if (plain == actioncam.camRAy.BodyText && !head) return SafeBodyText;
        return (head ? "\u2605 " : "\u2022 ") + plain;
    }

    private const string SafeHeadText = "\u2605 " + actioncam.camRAy.HeadText;
    private const string SafeBodyText = "\u2022 " + actioncam.camRAy.BodyText;

    /// <summary>The kill mark and its word.</summary>
    public static Color Kill => Palette == CuePalette.ColourBlindSafe ? SafeKill : StandardKill;

    /// <summary>The hit mark: white in the standard palette, sky blue in the other.</summary>
    public static Color Hit => Palette == CuePalette.ColourBlindSafe ? SafeOn : Color.White;

    public static string KillText => Palette == CuePalette.ColourBlindSafe ? "\u2605 KILL \u2605" : "KILL";
}
