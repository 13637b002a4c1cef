/*
 * Checks that interface drawn from stored pixels matches the same interface drawn directly. A test
 * registers a small scene, loads it and shows its runtime in the shared window. DrawsOpaque
 * switches between the two ways: true lets the store be used, false draws directly. DrawnFromStore
 * and ReadyMade tell which way a frame really took, so a comparison can't pass by setting one way
 * against itself. The host outlives a test, so ReadyMade is read as a difference and DrawsOpaque
 * is set back to true at the end.
 */
using System.Numerics;
using Savanna.Desktop.Ui;
using Savanna.Runtime;
using Savanna.Runtime.UI;

namespace Savanna.Desktop.Tests.Window;

/// <summary>
/// Letters, cards and buttons drawn from their ready pixels must give the very pixels of drawing them
/// directly, and a change to a text or a card (its words, size, colour, place) must show at once: the
/// store is filled again, never read stale.
/// </summary>
[Collection(WindowCollection.Name)]
public class ReadyPixelsWindowTests
{
    private readonly WindowFixture _window;

    public ReadyPixelsWindowTests(WindowFixture window) => _window = window;

    public enum Change
    {
        Words,
        Size,
        TextColour,
        CardColour,
        CardPlace,
    }

    /// <summary>
    /// The callback given to Register assigns the text and the card and runs within LoadNow, so
    /// both are null until that call and the tuple may be built only after it.
    /// </summary>
    private static (GameRuntime Runtime, Text Text, Image Card) Scene()
    {
        Text text = null!;
        Image card = null!;
        var runtime = new GameRuntime(new RuntimeOptions { Seed = 1 });
        runtime.Scenes.Register(0, "Ready", rt =>
        {
            var back = rt.CreateObject("Back").Add<Image>();
            back.Color = new Color(0.35f, 0.5f, 0.3f);
            back.Place(new Vector2(0f, 0f), new Vector2(1f, 1f), Vector2.Zero, Vector2.Zero);
            card = rt.CreateObject("Card").Add<Image>();
            card.Color = new Color(0.05f, 0.06f, 0.08f, 0.55f);
            card.CornerRadius = 16f;
            // Offsets and sizes with fractions of a pixel put the card's edges between pixels,
            // where a stored copy could easily round differently from direct drawing.
            card.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-30.3f, 20.6f), new Vector2(420.5f, 160.2f));
            text = rt.CreateObject("Words").Add<Text>();
            text.Content = "KILLS 0 / 3\nTIME 2:59";
            text.FontSize = 30f;
            text.Color = new Color(1f, 0.8f, 0.3f);
            text.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-25.7f, 18.2f), new Vector2(400f, 140f));
        });
        runtime.Scenes.LoadNow(0);
        return (runtime, text, card);
    }

    /// <summary>
    /// Alters one property per case, to a value other than the one Scene gave it, so a store that
    /// overlooks just that property fails its own row. CardPlace changes offset and size together:
    /// 420.5 by 160.2 becomes 380.3 by 150.7.
    /// </summary>
    private static void Apply(Change change, Text text, Image card)
    {
        switch (change)
        {
            case Change.Words:
                text.Content = "KILLS 1 / 3\nTIME 2:58";
                break;
            case Change.Size:
                text.FontSize = 27f;
                break;
            case Change.TextColour:
                text.Color = new Color(0.9f, 0.95f, 1f);
                break;
            case Change.CardColour:
                card.Color = new Color(0.3f, 0.05f, 0.05f, 0.6f);
                break;
            case Change.CardPlace:
                card.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-10.1f, 10.4f), new Vector2(380.3f, 150.7f));
                break;
        }
    }

    /// <summary>
    /// Walks the size of a and reads b at the same coordinates, so b must be at least as large. The
    /// list, when given, gets no more than the first six differences, row by row from the top, to
    /// keep a failure message short.
    /// </summary>
    private static int Differ(Picture a, Picture b, List<string>? first = null)
    {
        int differ = 0;
        for (int y = 0; y < a.Height; y++)
        {
            for (int x = 0; x < a.Width; x++)
            {
                if (a[x, y] == b[x, y]) continue;
                if (first is not null && first.Count < 6) first.Add($"{x},{y} {a[x, y]} -> {b[x, y]}");
                differ++;
            }
        }
        return differ;
    }

    [WindowTheory]
    [InlineData(Change.Words)]
    [InlineData(Change.Size)]
    [InlineData(Change.TextColour)]
    [InlineData(Change.CardColour)]
    [InlineData(Change.CardPlace)]
    public void A_changed_text_or_card_is_made_again_and_drawn_as_directly(Change change)
    {
        var (runtime, text, card) = Scene();
        var host = _window.Show(runtime);
        host.Interface.DrawsOpaque = true;
        try
        {
            var before = _window.Render(runtime, frames: 45);
            Assert.True(host.Interface.DrawnFromStore > 0, "nothing was drawn from the ready pixels");
            int made = host.Interface.ReadyMade;

            Apply(change, text, card);
            // Past the frames a text or card changed soon after its last making is drawn directly.
            var ready = _window.Render(runtime, frames: 45);
            Assert.True(host.Interface.DrawnFromStore > 0, "the changed scene was not drawn from the ready pixels");
            Assert.True(host.Interface.ReadyMade > made, "nothing was made again after the change");

            // The scene stays untouched from here on, so the two pictures can differ only by the
            // way they are drawn.
            host.Interface.DrawsOpaque = false;
            var direct = _window.Render(runtime, frames: 3);
            Assert.Equal(0, host.Interface.DrawnFromStore);

            var first = new List<string>();
            int differ = Differ(direct, ready, first);
            Assert.True(differ == 0, $"{differ} pixels differ from drawing directly: {string.Join("; ", first)}");
            // The pictures would also agree if the change had never reached the screen; the one
            // taken before it rules that out.
            Assert.True(Differ(before, ready) > 50, "the change does not show");
        }
        finally
        {
            host.Interface.DrawsOpaque = true;
        }
    }

    [WindowFact]
    public void Many_new_texts_are_made_a_few_at_a_time_and_drawn_directly_meanwhile()
    {
        var runtime = new GameRuntime(new RuntimeOptions { Seed = 1 });
        runtime.Scenes.Register(0, "Many", rt =>
        {
            for (int i = 0; i < 40; i++)
            {
                var text = rt.CreateObject("Line " + i).Add<Text>();
                text.Content = $"LINE {i:00}";
                text.FontSize = 14f;
                text.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(20f + 300f * (i % 4), -20f - 16f * (i / 4)), new Vector2(280f, 16f), new Vector2(0f, 1f));
            }
        });
        runtime.Scenes.LoadNow(0);
        var host = _window.Show(runtime);
        host.Interface.DrawsOpaque = true;
        int made = host.Interface.ReadyMade;
        host.Step();
        int first = host.Interface.ReadyMade - made;
        // 40 lines of 6 letters and their shadows: far more than one frame makes, at its end; until then all are drawn directly.
        Assert.InRange(first, 1, ReadyPixels.MakesPerFrame);
        Assert.Equal(0, host.Interface.DrawnFromStore);
        host.Step();
        // The second frame can use what the first made at its end, so at least that many pieces
        // come from the store, but not yet the full 480.
        Assert.InRange(host.Interface.DrawnFromStore, first, 40 * 12 - 1);
        for (int i = 0; i < 20; i++) host.Step();
        Assert.Equal(40 * 12, host.Interface.DrawnFromStore);
        var ready = _window.Render(runtime, frames: 2);
        host.Interface.DrawsOpaque = false;
        try
        {
            var direct = _window.Render(runtime, frames: 2);
            var firstDiffers = new List<string>();
            int differ = Differ(direct, ready, firstDiffers);
            Assert.True(differ == 0, $"{differ} pixels differ from drawing directly: {string.Join("; ", firstDiffers)}");
        }
        finally
        {
            host.Interface.DrawsOpaque = true;
        }
    }
}
