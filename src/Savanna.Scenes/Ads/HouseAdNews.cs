using System.Globalization;
using Savanna.Game;
using Savanna.Game.levelflow;
using Savanna.Runtime;
using Savanna.Scenes.Guns;
using Savanna.Scenes.Levels;

namespace Savanna.Scenes.Ads;

/// <summary>What a house card is about.</summary>
public enum HouseNewsKind
{
    Level,
    Mode,
    Gun,
    Tip,
}

/// <summary>One house card: a kicker over a title, a line of body text and a call to action.</summary>
public sealed record HouseNews(HouseNewsKind Kind, string Kicker, string Title, string Body, string Action);

/// <summary>
/// The game's own news for the house ads, read from the progress store when a card is drawn: the level
/// that waits to be played, a mode not played yet in this run, a gun the coins now buy (or the next one
/// to save for), and hunting tips. Cards take turns through the kinds.
/// </summary>
public sealed class HouseAdNews
{
    private static readonly HouseNewsKind[] Rotation = { HouseNewsKind.Level, HouseNewsKind.Gun, HouseNewsKind.Tip, HouseNewsKind.Mode, HouseNewsKind.Tip };

    /// <summary>The hunting tips, in the order they are told.</summary>
    public static readonly string[] Tips =
    {
        "Hold Left Shift while scoped: your breath steadies the crosshair.",
        "A head shot does three times the damage of a body shot.",
        "Heavy rounds drop over distance. Aim a little high on long shots.",
        "The wind carries a long shot aside. Watch the grass and allow for it.",
        "Zero your scope with Z, X, C and V: each step moves the shot a thousandth.",
        "A wounded lion charges. Keep the crosshair on it and keep firing.",
        "Herds bolt when you miss. Wait until your target stands still.",
        "Press R to reload before the herd comes back into range.",
    };

    private readonly bool[] _modesPlayed = new bool[LevelTable.ModeCount];
    private int _turn;
    private int _tip;
    private int _mode;

    /// <summary>Follows the level scenes loaded in this run, so a mode card can name one not yet played.</summary>
    public void Follow(SceneManager scenes) => scenes.Loaded += scene =>
    {
        int mode = SceneCatalog.ModeOf(scene.BuildIndex);
        if (mode >= 0 && mode < _modesPlayed.Length) _modesPlayed[mode] = true;
    };

    /// <summary>The next card.</summary>
    public HouseNews Next()
    {
        var kind = Rotation[_turn++ % Rotation.Length];
        return kind switch
        {
            HouseNewsKind.Level => LevelNews(),
            HouseNewsKind.Mode => ModeNews(),
            HouseNewsKind.Gun => GunNews() ?? TipNews(),
            _ => TipNews(),
        };
    }

    private static string Dec(int n) => n.ToString(CultureInfo.InvariantCulture);

    private HouseNews LevelNews()
    {
        int highest = 0;
        for (int i = 0; i < LevelTable.LevelCount; i++)
        {
            if (_PlayerPref.GetScene1LevelNo(i) == 1) highest = i;
        }
        var mode = LevelTable.Mode(_mode++ % LevelTable.ModeCount);
        string instruction = mode.Levels[highest].Instruction;
        int colon = instruction.IndexOf(": ", StringComparison.Ordinal);
        if (colon >= 0) instruction = instruction[(colon + 2)..];
        return new HouseNews(HouseNewsKind.Level, "NEXT HUNT", "Level " + Dec(highest + 1) + " is waiting", instruction, mode.Title);
    }

    private HouseNews ModeNews()
    {
        int pick = Array.IndexOf(_modesPlayed, false);
        bool fresh = pick >= 0;
        if (!fresh) pick = _mode++ % LevelTable.ModeCount;
        var mode = LevelTable.Mode(pick);
        string clock = Dec(mode.Min) + " min" + (mode.Sec > 0 ? " " + Dec(mode.Sec) + " s" : "") + " on the clock for every hunt.";
        return new HouseNews(HouseNewsKind.Mode, fresh ? "NEW GROUND" : "BACK TO THE HUNT", mode.Title, "Thirty hunts, " + clock, fresh ? "Not played yet" : "Play again");
    }

    private static HouseNews? GunNews()
    {
        int coins = _PlayerPref.GetCoins();
        GunDesign? next = null;
        for (int i = 0; i < GunCatalog.Count; i++)
        {
            var gun = GunCatalog.Get(i);
            if (gun.Price <= 0 || _PlayerPref.GetGunLockState(i) == 1) continue;
            if (gun.Price <= coins)
            {
                return new HouseNews(HouseNewsKind.Gun, "NOW AFFORDABLE", gun.Name, gun.Blurb, Dec(gun.Price) + " coins in the gun shop");
            }
            if (next is null || gun.Price < next.Price) next = gun;
        }
        if (next is null) return null;
        return new HouseNews(HouseNewsKind.Gun, "SAVE UP FOR", next.Name, next.Blurb, Dec(next.Price - coins) + " coins to go");
    }

    private HouseNews TipNews()
    {
        string tip = Tips[_tip++ % Tips.Length];
        return new HouseNews(HouseNewsKind.Tip, "HUNTING TIP", "From the old hands", tip, "Savanna field notes");
    }
}
