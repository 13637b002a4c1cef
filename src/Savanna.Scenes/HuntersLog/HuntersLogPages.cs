/*
 * Builds two menu pages under the canvas and wires them to one HuntersLogMenu, which is created
 * first because the buttons call its methods. AddTo fills that object's fields: the pages, the
 * table cells, the per-gun lines and the trophy rows. The builders set only starting texts and
 * positions, and leave the handles in arrays whose index order is the contract with
 * HuntersLogMenu. Change a layout's order here and the code that fills it must change too.
 */
using Savanna.Game;
using Savanna.Game.menus;
using Savanna.Runtime;
using Savanna.Runtime.UI;
using Savanna.Scenes.Guns;
using static Savanna.Scenes.UiKit;

namespace Savanna.Scenes.HuntersLog;

/// <summary>The menu's lifetime page and Trophies page, and the two buttons on the main panel that open them.</summary>
public static class HuntersLogPages
{
    /// <summary>Adds the pages to the menu's canvas; returns the behaviour that runs them.</summary>
    public static HuntersLogMenu AddTo(GameRuntime runtime, SceneObject canvas, MyMainMenu menu)
    {
        // Held until AddTo returns, so both pages and the main panel's buttons are created inside
        // this scope.
        using var build = runtime.Building();
        var log = Node(runtime, canvas, "Hunter's Log Pages").Add<HuntersLogMenu>();
        log.MainPanel = menu.Mainpnl;
        // Names are in catalogue order, the same index that GunLines uses.
        log.GunNames = GunCatalog.Guns.Select(g => g.Name).ToArray();
        BuildLifetime(runtime, canvas, log);
        BuildTrophies(runtime, canvas, log);
        // Without a main panel the pages are still built and the behaviour returned, but no
        // buttons are made to open them.
        if (menu.Mainpnl is { } main)
        {
            Button(runtime, main, "Hunters Log Button", "HUNTER'S LOG", primary: false, log.OpenLifetime, 22f).Place(Centre, Centre, V(-110f, -268f), V(200f, 56f));
            Button(runtime, main, "Trophies Button", "TROPHIES", primary: false, log.OpenTrophies, 22f).Place(Centre, Centre, V(110f, -268f), V(200f, 56f));
        }
        return log;
    }

    private static void BuildLifetime(GameRuntime runtime, SceneObject canvas, HuntersLogMenu log)
    {
        var page = MenuScene.Screen(runtime, canvas, "Lifetime Page");
        log.LifetimePage = page;
        MenuScene.Heading(runtime, page, "HUNTER'S LOG", "Every level you have hunted, added up.");
        var table = Panel(runtime, page, "Lifetime Table", UiKit.Card, 18f);
        table.Place(TopLeft, TopLeft, V(30f, -176f), V(880f, 440f), TopLeft);
        string[] heads = { "MODE 1", "MODE 2", "MODE 3", "ALL" };
        // One column per mode plus a last one. The heads array is indexed by column, so it needs a
        // caption for each, in the same order; a new mode means a new caption before "ALL".
        int columns = SceneCatalog.ModeCount + 1;
        for (int c = 0; c < columns; c++)
        {
            Label(runtime, table.Owner, "Lifetime Head " + heads[c], heads[c], 18f, Gold, TextAlign.Right)
                .Place(TopLeft, TopLeft, V(330f + c * 135f, -14f), V(125f, 26f), TopLeft);
        }
        // One flat array, row by row: cell (r, c) sits at r * columns + c, so with four columns
        // row 2, column 3 is entry 11.
        var cells = new Text?[HuntersLogMenu.Rows.Length * columns];
        for (int r = 0; r < HuntersLogMenu.Rows.Length; r++)
        {
            // Rows are 26 high and 32 apart. The twelfth ends at 48 + 11 * 32 + 26 = 426, inside
            // the 440-high card; a thirteenth would run over.
            float y = -48f - r * 32f;
            Label(runtime, table.Owner, "Lifetime Row " + HuntersLogMenu.Rows[r], HuntersLogMenu.Rows[r], 17f, Muted, TextAlign.Left)
                .Place(TopLeft, TopLeft, V(24f, y), V(300f, 26f), TopLeft);
            for (int c = 0; c < columns; c++)
            {
                var t = Label(runtime, table.Owner, "Lifetime Cell " + r + "," + c, "0", 18f, c == columns - 1 ? Gold : Color.White, TextAlign.Right);
                t.Place(TopLeft, TopLeft, V(330f + c * 135f, y), V(125f, 26f), TopLeft);
                cells[r * columns + c] = t;
            }
        }
        log.Cells = cells;

        var guns = Panel(runtime, page, "Longest By Gun", UiKit.Card, 18f);
        guns.Place(TopRight, TopRight, V(-30f, -176f), V(330f, 440f), TopRight);
        Label(runtime, guns.Owner, "Longest Title", "LONGEST KILL PER GUN", 18f, Gold).Place(Top, Top, V(0f, -14f), V(310f, 26f), Top);
        var lines = new Text?[GunCatalog.Count];
        for (int g = 0; g < GunCatalog.Count; g++)
        {
            // Eight guns end at 56 + 7 * 44 + 26 = 390 of the card's 440. A ninth would still fit,
            // a tenth would not.
            float y = -56f - g * 44f;
            Label(runtime, guns.Owner, "Longest Gun " + g, GunCatalog.Get(g).Name.ToUpperInvariant(), 17f, Muted, TextAlign.Left)
                .Place(TopLeft, TopLeft, V(20f, y), V(180f, 26f), TopLeft);
            lines[g] = Label(runtime, guns.Owner, "Longest Value " + g, "-", 18f, Color.White, TextAlign.Right);
            lines[g]!.Place(TopRight, TopRight, V(-20f, y), V(100f, 26f), TopRight);
        }
        log.GunLines = lines;
        Back(runtime, page, log);
    }

    private static void BuildTrophies(GameRuntime runtime, SceneObject canvas, HuntersLogMenu log)
    {
        var page = MenuScene.Screen(runtime, canvas, "Trophies Page");
        log.TrophiesPage = page;
        MenuScene.Heading(runtime, page, "TROPHIES", "Your ten latest kills and the longest of each gun. Watch any of them again.");
        var texts = new Text?[HuntersLogMenu.TrophyRows];
        var buttons = new SceneObject?[HuntersLogMenu.TrophyRows];
        for (int i = 0; i < HuntersLogMenu.TrophyRows; i++)
        {
            // The step of 23 leaves one unit between the 22-high rows, so a taller text or button
            // would overlap its neighbour.
            float y = -190f - i * 23f;
            var t = Label(runtime, page, "Trophy " + i, "", 16f, Color.White, TextAlign.Left);
            t.Place(TopLeft, TopLeft, V(60f, y), V(1040f, 22f), TopLeft);
            // Text and button both start hidden, so an unfilled row shows neither; whoever fills a
            // row must activate the two together.
            t.Owner.SetActive(false);
            texts[i] = t;
            // The lambda needs its own copy: a for loop has a single i, so capturing it would make
            // each button pass the final value, TrophyRows, to Watch.
            int row = i;
            var b = Button(runtime, page, "Trophy Watch " + i, "WATCH", primary: true, () => log.Watch(row), 14f);
            b.Place(TopLeft, TopLeft, V(1120f, y + 1f), V(110f, 22f), TopLeft);
            b.Owner.SetActive(false);
            // Keeps the button's scene object rather than the button, since that is what gets
            // switched on and off.
            buttons[i] = b.Owner;
        }
        log.TrophyTexts = texts;
        log.TrophyButtons = buttons;
        // Unlike the rows, this label is left active, so it has to be hidden once there are
        // trophies to list.
        log.NoTrophies = Label(runtime, page, "No Trophies", "No kept shots yet: every kill you make is recorded.", 24f, Muted);
        log.NoTrophies.Place(Centre, Centre, V(0f, 0f), V(900f, 40f));
        Back(runtime, page, log);
    }

    /// <summary>
    /// Both pages share this button and the same log.Back handler, so that handler must work from
    /// either page.
    /// </summary>
    private static void Back(GameRuntime runtime, SceneObject page, HuntersLogMenu log) =>
        Button(runtime, page, "Back Button", "BACK", primary: false, log.Back, 28f).Place(BottomLeft, BottomLeft, V(40f, 36f), V(220f, 70f), BottomLeft);
}
