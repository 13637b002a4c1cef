using System.Globalization;
using Savanna.Game.actioncam;
using Savanna.Game.levelflow;
using Savanna.Runtime;
using Savanna.Runtime.UI;

namespace Savanna.Game.menus;

/// <summary>
/// The hunter's log in the menu: the lifetime page (the figures added up per game mode and over all,
/// and the longest kill of each gun) and the Trophies page (the kept shots, each to watch again). Both
/// are filled each time they open. Coming back from a replay opens the Trophies page again.
/// </summary>
public sealed class HuntersLogMenu : Behaviour
{
    /// <summary>The lifetime figures shown per row, in order, each with a cell per mode and one for all.</summary>
    public static readonly string[] Rows =
    {
        "LEVELS PLAYED", "LEVELS COMPLETED", "SHOTS FIRED", "HITS", "ACCURACY", "BEST LEVEL ACCURACY",
        "HEAD / BODY", "WOUNDED, NOT KILLED", "KILLS", "LONGEST KILL", "COINS EARNED", "TIME HUNTED",
    };

    /// <summary>Rows of the Trophies page.</summary>
    public const int TrophyRows = 18;

    public SceneObject? MainPanel;
    public SceneObject? LifetimePage;
    public SceneObject? TrophiesPage;

    /// <summary>Lifetime cells, row after row, <see cref="SceneCatalog.ModeCount"/> + 1 to a row.</summary>
    public Text?[] Cells = [];

    /// <summary>The longest kill of each gun: a line per gun.</summary>
    public Text?[] GunLines = [];

    /// <summary>The names of the guns, for the gun lines and the trophies.</summary>
    public string[] GunNames = [];

    /// <summary>The trophy lines and their watch buttons.</summary>
    public Text?[] TrophyTexts = [];
    public SceneObject?[] TrophyButtons = [];
    public Text? NoTrophies;

    /// <summary>The replay each trophy line plays.</summary>
    public int[] TrophyIds { get; private set; } = new int[TrophyRows];

    /// <summary>The entries the Trophies page shows, as it last filled.</summary>
    public IReadOnlyList<ReplayEntry> Trophies { get; private set; } = [];

    protected override void Started()
    {
        if (!ReplayRequest.OpenTrophies) return;
        ReplayRequest.OpenTrophies = false;
        OpenTrophies();
    }

    // After the menu's own keys have had the frame: had this run first, the main panel it brings back
    // would take the same Escape as a wish to quit.
    protected override void LateFrame()
    {
        // Escape leaves a page as it leaves the menu's other panels.
        bool open = (LifetimePage?.ActiveInHierarchy ?? false) || (TrophiesPage?.ActiveInHierarchy ?? false);
        if (open && Runtime.Input.GetKeyDown(Savanna.Runtime.Input.KeyCode.Escape)) Back();
    }

    public void OpenLifetime()
    {
        Click();
        FillLifetime();
        Swap(LifetimePage);
    }

    public void OpenTrophies()
    {
        Click();
        FillTrophies();
        Swap(TrophiesPage);
    }

    /// <summary>Back to the main panel.</summary>
    public void Back()
    {
        Click();
        LifetimePage?.SetActive(false);
        TrophiesPage?.SetActive(false);
        MainPanel?.SetActive(true);
    }

    /// <summary>Plays the replay of trophy line <paramref name="row"/>.</summary>
    public void Watch(int row)
    {
        Click();
        if (row >= 0 && row < TrophyIds.Length) ReplayRequest.Watch(Runtime, TrophyIds[row]);
    }

    public void FillLifetime()
    {
        var life = HuntLog.Read(Runtime.Store, Log);
        int columns = SceneCatalog.ModeCount + 1;
        for (int c = 0; c < columns; c++)
        {
            var f = c < SceneCatalog.ModeCount ? life.Modes[c] : life.All;
            string[] values =
            {
                Dec(f.Played), Dec(f.Completed), Dec(f.Shots), Dec(f.Hits), DebriefCard.Percent(f.Accuracy), DebriefCard.Percent(f.BestAccuracy),
                Dec(f.HeadHits) + " / " + Dec(f.BodyHits), Dec(f.Wounded), Dec(f.Kills), f.LongestKill > 0f ? DebriefCard.Metres(f.LongestKill) : "-",
                Dec(f.Coins), DebriefCard.Duration(f.Seconds),
            };
            for (int r = 0; r < values.Length; r++)
            {
                int at = r * columns + c;
                if (at < Cells.Length && Cells[at] is { } t) t.Content = values[r];
            }
        }
        for (int g = 0; g < GunLines.Length && g < life.LongestByGun.Length; g++)
        {
            if (GunLines[g] is { } t) t.Content = life.LongestByGun[g] > 0f ? DebriefCard.Metres(life.LongestByGun[g]) : "-";
        }
    }

    public void FillTrophies()
    {
        var shelf = ReplayShelf.For(Runtime);
        var all = shelf.List();
        var kept = ReplayShelf.Kept(all);
        var bests = new HashSet<int>();
        foreach (var g in all.GroupBy(e => e.Gun)) bests.Add(g.OrderByDescending(e => e.Distance).ThenByDescending(e => e.Id).First().Id);
        Trophies = kept;
        for (int i = 0; i < TrophyRows; i++)
        {
            bool shown = i < kept.Count;
            TrophyIds[i] = shown ? kept[i].Id : 0;
            if (i < TrophyTexts.Length && TrophyTexts[i] is { } t)
            {
                t.Owner.SetActive(shown);
                if (shown) t.Content = Line(kept[i], bests.Contains(kept[i].Id));
            }
            if (i < TrophyButtons.Length) TrophyButtons[i]?.SetActive(shown);
        }
        NoTrophies?.Owner.SetActive(kept.Count == 0);
    }

    /// <summary>A trophy's line: level, animal, distance, gun and date, and whether it is its gun's best.</summary>
    public string Line(ReplayEntry e, bool best)
    {
        string gun = e.Gun >= 0 && e.Gun < GunNames.Length ? GunNames[e.Gun] : "?";
        string date = e.Date > 0 ? DateTimeOffset.FromUnixTimeSeconds(e.Date).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) : "-";
        return "LEVEL " + Dec(e.Level + 1) + " (MODE " + Dec(e.Mode + 1) + ")   " + e.Animal.ToUpperInvariant() + "   " + DebriefCard.Metres(e.Distance)
            + "   " + gun.ToUpperInvariant() + "   " + date + (best ? "   BEST OF GUN" : "");
    }

    private void Swap(SceneObject? page)
    {
        MainPanel?.SetActive(false);
        LifetimePage?.SetActive(page == LifetimePage);
        TrophiesPage?.SetActive(page == TrophiesPage);
    }

    private static void Click() => SoundHandler.SoundInstance?.PlayButtonSound();

    private static string Dec(int n) => n.ToString(CultureInfo.InvariantCulture);
}
