using System.Globalization;
using Savanna.Runtime;
using Savanna.Runtime.UI;

namespace Savanna.Game.menus;

/// <summary>One distance of a gun's range card.</summary>
/// <param name="Distance">Metres.</param>
/// <param name="Drop">Metres below the line of aim.</param>
/// <param name="Drift">Metres to the right (negative: left).</param>
/// <param name="Time">Seconds of flight.</param>
/// <param name="ClicksUp">Zeroing clicks up (negative: down).</param>
/// <param name="ClicksRight">Zeroing clicks right (negative: left).</param>
public readonly record struct RangeLine(float Distance, float Drop, float Drift, float Time, int ClicksUp, int ClicksRight);

/// <summary>
/// A gun's range card in the shop: drop, wind drift, time of flight and the zeroing clicks for each
/// distance, in the wind of the game mode picked in the menu. Filled each time it is shown; the figures
/// themselves are worked out once per gun and wind by whoever gives <see cref="Card"/>.
/// </summary>
public sealed class RangeCardView : Behaviour
{
    /// <summary>The card's lines for a crosswind, m/s².</summary>
    public Func<float, RangeLine[]>? Card;

    /// <summary>The crosswind of a game mode, m/s².</summary>
    public Func<int, float>? WindOf;

    /// <summary>The menu, for the game mode picked.</summary>
    public MyMainMenu? Menu;

    /// <summary>The cells, one row per distance: distance, drop, drift, time, clicks.</summary>
    public Text?[] Cells = [];

    public Text? Caption;

    /// <summary>The lines shown last.</summary>
    public RangeLine[] Lines { get; private set; } = [];

    /// <summary>What the card covers: hidden while it shows, back when it goes.</summary>
    public SceneObject[] Covers = [];

    protected override void SwitchedOn()
    {
        Fill();
        foreach (var o in Covers) o.SetActive(false);
    }

    protected override void SwitchedOff()
    {
        foreach (var o in Covers)
        {
            if (o.Exists) o.SetActive(true);
        }
    }

    /// <summary>Works out (or takes the kept) card for the mode picked and writes it into the cells.</summary>
    public void Fill()
    {
        int mode = Math.Clamp(Menu?.m ?? 0, 0, SceneCatalog.ModeCount - 1);
        float wind = WindOf?.Invoke(mode) ?? 0f;
        Lines = Card?.Invoke(wind) ?? [];
        if (Caption is not null) Caption.Content = "WIND " + wind.ToString("0.0", CultureInfo.InvariantCulture) + " M/S2 FULL ACROSS, MODE " + (mode + 1).ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < Lines.Length && (i + 1) * 5 <= Cells.Length; i++)
        {
            var l = Lines[i];
            Put(i * 5, ((int)l.Distance).ToString(CultureInfo.InvariantCulture) + " M");
            Put(i * 5 + 1, Cm(l.Drop));
            Put(i * 5 + 2, Cm(MathF.Abs(l.Drift)) + (l.Drift > 0.0005f ? " R" : l.Drift < -0.0005f ? " L" : ""));
            Put(i * 5 + 3, l.Time.ToString("0.00", CultureInfo.InvariantCulture) + " S");
            Put(i * 5 + 4, Clicks(l.ClicksUp, "U", "D") + " " + Clicks(l.ClicksRight, "R", "L"));
        }
    }

    private static string Cm(float metres) => (metres * 100f).ToString("0.0", CultureInfo.InvariantCulture);

    private static string Clicks(int n, string plus, string minus) => n == 0 ? "0" : (n > 0 ? plus : minus) + Math.Abs(n).ToString(CultureInfo.InvariantCulture);

    private void Put(int cell, string text)
    {
        if (Cells[cell] is { } t) t.Content = text;
    }
}
