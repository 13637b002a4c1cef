/*
 * Checks how SortOrder and modal widgets decide who gets input when widgets overlap. Each test
 * builds overlapping widgets in a UiFixture, then compares the draw order, the Tab sequence and
 * the buttons clicked.
 */
using System.Numerics;
using Savanna.Runtime.Input;
using Savanna.Runtime.UI;

namespace Savanna.Runtime.Tests.UI;

public class LayerTests
{
    [Fact]
    public void A_higher_layer_is_drawn_over_and_takes_the_pointer_from_widgets_made_after_it()
    {
        var f = new UiFixture();
        var clicks = new List<string>();
        var (over, _) = f.Button("Over", new Vector2(640f, 360f), new Vector2(200f, 80f), clicks);
        over.SortOrder = 100;
        // Made later, with the same centre and larger, so it would cover Over completely if
        // creation order alone decided.
        var (later, _) = f.Button("Later", new Vector2(640f, 360f), new Vector2(400f, 200f), clicks);

        var order = f.Ui.DrawOrder().ToList();
        f.Click(new Vector2(640f, 360f));

        Assert.True(order.IndexOf(over) > order.IndexOf(later));
        // The click goes to the top button only and does not pass through to the one beneath.
        Assert.Equal(new[] { "Over" }, clicks);
    }

    [Fact]
    public void Keys_stay_among_a_modal_widgets_controls_and_those_over_it()
    {
        var f = new UiFixture();
        var clicks = new List<string>();
        var (game, _) = f.Button("Game", new Vector2(200f, 360f), new Vector2(200f, 60f), clicks);
        var modal = f.Add<Image>("Modal", new Vector2(640f, 360f), new Vector2(1280f, 720f));
        modal.Modal = true;
        var (close, _) = f.Button("Close", new Vector2(0f, 0f), new Vector2(200f, 60f), clicks, modal.Owner);
        var (later, _) = f.Button("Later", new Vector2(1000f, 100f), new Vector2(200f, 60f), clicks);
        // Lifts the button over the modal although it is not its child, which keeps it within
        // reach of Tab.
        later.SortOrder = 1;

        var seen = new List<Widget?>();
        for (int i = 0; i < 4; i++)
        {
            f.Tap(KeyCode.Tab);
            seen.Add(f.Ui.Selected);
        }
        f.Ui.Select(close);
        f.Tap(KeyCode.Return);

        Assert.Equal(new Widget?[] { close, later, close, later }, seen);
        Assert.DoesNotContain(game, seen);
        Assert.Equal(new[] { "Close" }, clicks);

        modal.Owner.SetActive(false);
        f.Tap(KeyCode.Tab);
        // With the modal hidden Game is reachable again: the first Tab starts over there and the
        // second reaches Later.
        f.Tap(KeyCode.Tab);
        Assert.Same(later, f.Ui.Selected);
    }
}
