using System.Globalization;
using Savanna.Game.ads;
using Savanna.Game.levelflow;
using Savanna.Runtime;
using Savanna.Runtime.UI;
using Savanna.Scenes.Levels;
using static Savanna.Scenes.UiKit;

namespace Savanna.Scenes;

/// <summary>
/// The menu scene for now: the title, the stored coins, and for each game mode a card with a level
/// picker over the unlocked levels and a "Play" button that stores the level and loads the mode's
/// level scene. The full menu with its panels, shop and settings replaces it.
/// </summary>
public static class MenuScene
{
    public static void Build(GameRuntime runtime)
    {
        var canvas = SkyCanvas(runtime, new Color(0.10f, 0.09f, 0.12f), new Color(0.62f, 0.34f, 0.16f));
        var menu = canvas.Add<MenuPlaceholder>();

        Label(runtime, canvas, "Title", "SAVANNA", 72f, Gold).Place(Top, Top, V(0f, -40f), V(900f, 90f), Top);
        menu.CoinsText = Label(runtime, canvas, "Coins", "", 26f, Color.White);
        menu.CoinsText.Place(Top, Top, V(0f, -132f), V(600f, 36f), Top);

        for (int mode = 0; mode < LevelTable.ModeCount; mode++)
        {
            int m = mode;
            var design = LevelTable.Mode(m);
            var card = Panel(runtime, canvas, "Mode Card " + m.ToString(CultureInfo.InvariantCulture), Card, 20f);
            card.Place(Centre, Centre, V((m - 1) * 380f, -60f), V(340f, 330f));
            Label(runtime, card.Owner, "Mode Title", design.Title, 28f, Gold).Place(Top, Top, V(0f, -26f), V(320f, 40f), Top);
            Label(runtime, card.Owner, "Mode Time", "Time: " + design.Min.ToString(CultureInfo.InvariantCulture) + " min " + design.Sec.ToString(CultureInfo.InvariantCulture) + " s", 20f, Muted)
                .Place(Top, Top, V(0f, -70f), V(320f, 28f), Top);
            var levelText = Label(runtime, card.Owner, "Level", "", 32f, Color.White);
            levelText.Place(Centre, Centre, V(0f, 10f), V(180f, 44f));
            menu.LevelTexts[m] = levelText;
            Button(runtime, card.Owner, "Previous Level", "<", primary: false, () => menu.Step(m, -1), 30f).Place(Centre, Centre, V(-120f, 10f), V(56f, 56f));
            Button(runtime, card.Owner, "Next Level", ">", primary: false, () => menu.Step(m, +1), 30f).Place(Centre, Centre, V(120f, 10f), V(56f, 56f));
            Button(runtime, card.Owner, "Play", "Play", primary: true, () => menu.Play(m), 32f).Place(Bottom, Bottom, V(0f, 30f), V(240f, 72f), Bottom);
        }
    }
}

/// <summary>The placeholder menu's state: the picked level of each mode, and the buttons' actions.</summary>
public sealed class MenuPlaceholder : Behaviour
{
    public Text? CoinsText;
    public Text?[] LevelTexts = new Text?[LevelTable.ModeCount];

    /// <summary>The level picked for each mode, 0-based.</summary>
    public int[] Picked = new int[LevelTable.ModeCount];

    protected override void Created()
    {
        // Level 0 is always open; the game's clock may have been left stopped by a level.
        _PlayerPref.SetScene1LevelNo(0);
        Clock.TimeScale = 1f;
        int start = HighestUnlocked();
        if (AdController.Instance is { nextBtn: true } ads)
        {
            // Back from a completed level: offer the level stored by its next button.
            ads.nextBtn = false;
            start = Math.Clamp(_PlayerPref.GetCurrentLevel(), 0, start);
        }
        for (int m = 0; m < Picked.Length; m++) Picked[m] = start;
        Refresh();
    }

    /// <summary>The highest level whose unlock flag is set.</summary>
    public static int HighestUnlocked()
    {
        int best = 0;
        for (int i = 0; i < LevelTable.LevelCount; i++)
        {
            if (_PlayerPref.GetScene1LevelNo(i) == 1) best = i;
        }
        return best;
    }

    /// <summary>Moves a mode's pick among the unlocked levels.</summary>
    public void Step(int mode, int by)
    {
        int next = Picked[mode] + by;
        if (next < 0 || next >= LevelTable.LevelCount || _PlayerPref.GetScene1LevelNo(next) != 1) return;
        Picked[mode] = next;
        Refresh();
    }

    /// <summary>Stores the picked level and loads the mode's level scene.</summary>
    public void Play(int mode)
    {
        _PlayerPref.SetCurrentLevel(Picked[mode]);
        Runtime.Scenes.Load(SceneCatalog.LevelScene(mode));
    }

    private void Refresh()
    {
        if (CoinsText is not null) CoinsText.Content = "Coins: " + _PlayerPref.GetCoins().ToString(CultureInfo.InvariantCulture);
        for (int m = 0; m < LevelTexts.Length; m++)
        {
            if (LevelTexts[m] is { } t) t.Content = "Level " + (Picked[m] + 1).ToString(CultureInfo.InvariantCulture);
        }
    }
}
