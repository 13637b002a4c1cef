/*
 * Builds a ballistic table as a panel stretched over a gun's shop card, hidden until its button is
 * pressed. AddTo lays out one text cell per distance and column, then gives the cells to a
 * RangeCardView together with two functions: one turns a game mode into a crosswind, the other
 * turns a crosswind into table lines for this gun. The cells start empty, and no ballistics are
 * worked out while the panel is being built.
 */
using System.Numerics;
using Savanna.Game.menus;
using Savanna.Runtime;
using Savanna.Runtime.UI;
using Savanna.Scenes.Guns;
using Savanna.Scenes.Player;
using static Savanna.Scenes.UiKit;

namespace Savanna.Scenes.HuntersLog;

/// <summary>The range card on a gun's shop card: a button turns the card over to the table, and back.</summary>
public static class RangeCardPanel
{
    private static readonly string[] Columns = { "DIST", "DROP CM", "DRIFT CM", "TIME", "CLICKS" };
    /// <summary>
    /// ColumnX and ColumnWidth run parallel to Columns and need an entry for each heading. Each
    /// column ends 2 units before the next starts: 20 + 60 = 80, then 82.
    /// </summary>
    private static readonly float[] ColumnX = { 20f, 82f, 166f, 254f, 326f };
    private static readonly float[] ColumnWidth = { 60f, 82f, 86f, 70f, 80f };

    /// <summary>The crosswind of a game mode: the horizontal strength of its wind.</summary>
    public static float Crosswind(int mode)
    {
        var w = LevelWind.Of(mode);
        // The vertical part is dropped and the length rounded to hundredths, so X 3 and Z 4 give
        // 5. The result carries no direction and is never negative.
        return MathF.Round(new Vector2(w.X, w.Z).Length() * 100f) / 100f;
    }

    /// <summary>Adds the range card of gun <paramref name="gun"/> to its shop card.</summary>
    public static RangeCardView AddTo(GameRuntime runtime, SceneObject card, int gun, MyMainMenu menu, BallisticRange range)
    {
        // Copied before the table and its open button are added, so the covers hold just the
        // card's earlier children and not the table itself.
        var covers = card.Children.ToArray();
        var back = Panel(runtime, card, "Range Card", new Color(0.07f, 0.08f, 0.07f, 0.98f), 20f);
        back.Stretch();
        Label(runtime, back.Owner, "Range Title", GunCatalog.Get(gun).Name.ToUpperInvariant() + " - RANGE CARD", 24f, Gold).Place(Top, Top, V(0f, -18f), V(380f, 36f), Top);
        var caption = Label(runtime, back.Owner, "Range Wind", "", 15f, Muted);
        caption.Place(Top, Top, V(0f, -56f), V(400f, 22f), Top);
        for (int c = 0; c < Columns.Length; c++)
        {
            Label(runtime, back.Owner, "Range Head " + Columns[c], Columns[c], 14f, Muted, TextAlign.Left)
                .Place(TopLeft, TopLeft, V(ColumnX[c], -92f), V(ColumnWidth[c], 22f), TopLeft);
        }
        var cells = new Text?[BallisticRange.Distances.Length * Columns.Length];
        for (int r = 0; r < BallisticRange.Distances.Length; r++)
        {
            float y = -122f - r * 32f;
            for (int c = 0; c < Columns.Length; c++)
            {
                var t = Label(runtime, back.Owner, "Range Cell " + r + "," + c, "", c == 0 ? 18f : 17f, c == 0 ? Gold : Color.White, TextAlign.Left);
                t.Place(TopLeft, TopLeft, V(ColumnX[c], y), V(ColumnWidth[c], 26f), TopLeft);
                // Cells are stored row by row: with five columns, row 2, column 3 lands at index
                // 13.
                cells[r * Columns.Length + c] = t;
            }
        }
        Label(runtime, back.Owner, "Range Note", "Clicks that put the shot on the point of aim:\nU up, D down, R right, L left.", 13f, Muted)
            .Place(Bottom, Bottom, V(0f, 62f), V(400f, 40f), Bottom);

        var view = back.Owner.Add<RangeCardView>();
        view.Menu = menu;
        view.Covers = covers;
        view.Cells = cells;
        view.Caption = caption;
        view.WindOf = Crosswind;
        // The gun is fixed here and the wind is supplied on each call, so one view can show the
        // table for different winds.
        view.Card = wind => range.CardFor(gun, wind).Rows
            .Select(row => new RangeLine(row.Distance, row.Drop, row.Drift, row.Time, row.ClicksUp, row.ClicksRight)).ToArray();
        Button(runtime, back.Owner, "Range Close", "FIGURES", primary: false, () => back.Owner.SetActive(false), 18f)
            .Place(Bottom, Bottom, V(0f, 16f), V(160f, 40f), Bottom);
        back.Owner.SetActive(false);

        // Just above the card's top edge, clear of its figures.
        Button(runtime, card, "Range Open", "RANGE CARD", primary: false, () => back.Owner.SetActive(!back.Owner.ActiveSelf), 15f)
            .Place(TopRight, TopRight, V(0f, 3f), V(150f, 27f), BottomRight);
        return view;
    }
}
