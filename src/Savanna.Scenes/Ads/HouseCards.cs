/*
 * Builds the on-screen cards for house ads: a banner strip, a medium rectangle and a full-screen
 * card. Each builder in HouseCards lays out the widgets with empty news texts and returns a
 * HouseCard that holds them, so Fill has to run before the card says anything. Clicks and closes
 * go straight to the view or ad passed in. On a rewarded card the caller lowers Remaining, calls
 * ShowCountdown to redraw it, and calls RewardEarned at the end.
 */
using System.Globalization;
using System.Numerics;
using Savanna.Runtime;
using Savanna.Runtime.Services;
using Savanna.Runtime.UI;
using static Savanna.Scenes.UiKit;

namespace Savanna.Scenes.Ads;

/// <summary>One drawn house card: its widgets, the ad it shows and, on a rewarded card, the countdown.</summary>
public sealed class HouseCard
{
    /// <summary>
    /// A null action means the layout has no room for a call to action, as on the banner; Fill then
    /// skips it. The close and countdown widgets are set after construction, by FullScreen.
    /// </summary>
    internal HouseCard(SceneObject root, Text kicker, Text title, Text body, Text? action)
    {
        Root = root;
        Kicker = kicker;
        Title = title;
        Body = body;
        Action = action;
    }

    /// <summary>
    /// The outermost object, which Show toggles and Remove destroys. On a banner it is the
    /// full-width strip and on a full-screen card the dark backdrop, not the clickable card inside.
    /// </summary>
    public SceneObject Root { get; }
    public Text Kicker { get; }
    public Text Title { get; }
    public Text Body { get; }
    public Text? Action { get; }

    /// <summary>The full-screen card's close control; null on banners.</summary>
    public Button? Close { get; internal set; }

    public Text? CloseLabel { get; internal set; }
    /// <summary>
    /// Set on rewarded cards only, like Bar; the countdown methods skip whichever is null.
    /// </summary>
    public Text? Countdown { get; internal set; }
    public Image? Bar { get; internal set; }

    /// <summary>The ad the card shows.</summary>
    public ResponseInfo? Response { get; private set; }

    /// <summary>The news on the card.</summary>
    public HouseNews? News { get; private set; }

    /// <summary>
    /// Starts true because the builders leave the new card active. It follows Show only, so
    /// switching Root directly would leave it stale.
    /// </summary>
    public bool IsShown { get; private set; } = true;

    /// <summary>Real seconds left before a rewarded card grants its reward.</summary>
    public float Remaining { get; set; }

    /// <summary>Most characters of body text a card has room for.</summary>
    internal int BodyRoom { get; set; } = int.MaxValue;

    public void Fill(HouseNews news, ResponseInfo? response)
    {
        News = news;
        Response = response;
        Kicker.Content = news.Kicker;
        Title.Content = news.Title;
        // The cut leaves three characters for the dots, so the result never exceeds BodyRoom. With
        // room for 104, a 104-character body stays whole, while one of 110 keeps its first 101,
        // loses trailing spaces and gains "...". BodyRoom must be at least 3, or the range end
        // turns negative.
        Body.Content = news.Body.Length <= BodyRoom ? news.Body : news.Body[..(BodyRoom - 3)].TrimEnd() + "...";
        if (Action is not null) Action.Content = news.Action;
    }

    public void Show(bool shown)
    {
        IsShown = shown;
        Root.SetActive(shown);
    }

    public void Remove() => Root.Runtime.Destroy(Root);

    /// <summary>
    /// Redraws from Remaining without changing it. With a total of 5 and 3.2 left, the text rounds
    /// up to "Reward in 4 s" and the bar stands at 1 - 0.64 = 0.36. A total of zero gives a full
    /// bar instead of a division by zero.
    /// </summary>
    internal void ShowCountdown(float total)
    {
        if (Countdown is not null) Countdown.Content = "Reward in " + MathF.Ceiling(Remaining).ToString(CultureInfo.InvariantCulture) + " s";
        if (Bar is not null) Bar.FillAmount = total > 0f ? 1f - Remaining / total : 1f;
    }

    /// <summary>
    /// Zeroes Remaining so the state agrees with the full bar. Only the close button's label
    /// changes here; its handler stays the one FullScreen gave it.
    /// </summary>
    internal void RewardEarned()
    {
        Remaining = 0f;
        if (Countdown is not null) Countdown.Content = "Reward earned!";
        if (Bar is not null) Bar.FillAmount = 1f;
        if (CloseLabel is not null) CloseLabel.Content = "CLOSE  X";
    }
}

/// <summary>The house cards' widgets: the banner strip, the medium rectangle and the full-screen card.</summary>
internal static class HouseCards
{
    private static readonly Color CardColour = new(0.08f, 0.07f, 0.05f, 0.95f);
    private static readonly Color CardHover = new(0.13f, 0.11f, 0.08f, 0.97f);
    private static readonly Color Body = new(0.90f, 0.88f, 0.82f);

    /// <summary>
    /// Anchor and pivot are the same point, so a card lies inside the screen edge it is fixed to.
    /// Positions not listed fall back to the centre.
    /// </summary>
    private static (Vector2 Anchor, Vector2 Pivot) Place(AdPosition position) => position switch
    {
        AdPosition.Top => (Top, Top),
        AdPosition.Bottom => (Bottom, Bottom),
        AdPosition.TopLeft => (TopLeft, TopLeft),
        AdPosition.TopRight => (TopRight, TopRight),
        AdPosition.BottomLeft => (BottomLeft, BottomLeft),
        AdPosition.BottomRight => (BottomRight, BottomRight),
        _ => (Centre, Centre),
    };

    private static Button CardButton(GameRuntime runtime, SceneObject? parent, string name, Action onClick)
    {
        var button = Node(runtime, parent, name).Add<Button>();
        button.Color = CardColour;
        button.HoverColor = CardHover;
        button.PressedColor = CardColour;
        button.CornerRadius = 12f;
        button.OnClick(onClick);
        return button;
    }

    private static void Badge(GameRuntime runtime, SceneObject parent, Vector2 position, Vector2 size, float fontSize)
    {
        var badge = Panel(runtime, parent, "Ad Badge", Gold, 5f);
        badge.Place(TopLeft, TopLeft, position, size, TopLeft);
        var text = Label(runtime, badge.Owner, "Ad Badge Label", "AD", fontSize, Ink);
        text.Shadow = false;
        text.Stretch();
    }

    /// <summary>
    /// Offsets run from the parent's top-left corner with y upwards, so lower lines have more
    /// negative y.
    /// </summary>
    private static Text Line(GameRuntime runtime, SceneObject parent, string name, float size, Color colour, Vector2 position, Vector2 box, bool wrap = false)
    {
        var text = Label(runtime, parent, name, "", size, colour, TextAlign.TopLeft);
        text.Place(TopLeft, TopLeft, position, box, TopLeft);
        text.Wrap = wrap;
        return text;
    }

    /// <summary>The banner: a strip across the screen at its place, with the card in its middle.</summary>
    public static HouseCard Banner(GameRuntime runtime, NetworkBannerView view)
    {
        var (anchor, pivot) = Place(view.Position);
        var strip = Node(runtime, null, "House Banner").Add<Widget>();
        // The strip spans the whole screen width, so it must let the pointer through beside the
        // card.
        strip.BlocksPointer = false;
        strip.SortOrder = HouseAdNetwork.BannerLayer;
        // Only the anchor's Y is used: X stretches from 0 to 1, so a corner position gives the
        // same strip as its plain top or bottom.
        strip.Place(new Vector2(0f, anchor.Y), new Vector2(1f, anchor.Y), Vector2.Zero, V(0f, view.Size.Height), new Vector2(0.5f, pivot.Y));
        runtime.Scenes.KeepAcrossLoads(strip.Owner);

        float height = view.Size.Height - 6f;
        var card = CardButton(runtime, strip.Owner, "House Banner Card", view.Click);
        // Clickable while aiming, and it never takes the mouse from the game.
        card.IsHudControl = true;
        card.CornerRadius = 10f;
        card.Place(Centre, Centre, Vector2.Zero, V(MathF.Min(760f, view.Size.Width - 24f), height));
        var c = card.Owner;
        // Centres the 22-high badge vertically: on a card 84 high its top is 31 down, leaving 31
        // below.
        Badge(runtime, c, V(10f, -(height - 22f) * 0.5f), V(34f, 22f), 14f);
        var kicker = Line(runtime, c, "Kicker", 12f, Gold, V(54f, -5f), V(250f, 16f));
        var title = Line(runtime, c, "Title", 21f, Color.White, V(54f, -20f), V(250f, 26f));
        var body = Line(runtime, c, "Body", 15f, Body, V(316f, -6f), V(430f, height - 8f), wrap: true);
        return new HouseCard(strip.Owner, kicker, title, body, null) { BodyRoom = 104 };
    }

    /// <summary>The medium rectangle at its corner.</summary>
    public static HouseCard MediumRectangle(GameRuntime runtime, NetworkBannerView view)
    {
        var (anchor, pivot) = Place(view.Position);
        var card = CardButton(runtime, null, "House Medium Rectangle", view.Click);
        card.IsHudControl = true;
        card.SortOrder = HouseAdNetwork.BannerLayer;
        // Pushes the card 16 units inwards from each edge it touches: a top-right pivot (1, 1)
        // gives (-16, -16), and a centred axis gets no inset.
        var inset = new Vector2(pivot.X < 0.5f ? 16f : pivot.X > 0.5f ? -16f : 0f, pivot.Y < 0.5f ? 16f : pivot.Y > 0.5f ? -16f : 0f);
        card.Place(anchor, anchor, inset, V(view.Size.Width, view.Size.Height), pivot);
        runtime.Scenes.KeepAcrossLoads(card.Owner);
        var c = card.Owner;
        // Leaves a margin of 14 on both sides. The kicker starts 44 further right, past the badge,
        // and is 44 narrower, so both end at the same right edge.
        float w = view.Size.Width - 28f;
        Badge(runtime, c, V(14f, -14f), V(34f, 22f), 14f);
        var kicker = Line(runtime, c, "Kicker", 15f, Gold, V(58f, -16f), V(w - 44f, 20f));
        var title = Line(runtime, c, "Title", 27f, Color.White, V(14f, -48f), V(w, 66f), wrap: true);
        var body = Line(runtime, c, "Body", 17f, Body, V(14f, -118f), V(w, 92f), wrap: true);
        var action = Label(runtime, c, "Action", "", 15f, Gold, TextAlign.BottomLeft);
        action.Place(BottomLeft, BottomLeft, V(14f, 12f), V(w, 22f), BottomLeft);
        return new HouseCard(c, kicker, title, body, action) { BodyRoom = 120 };
    }

    /// <summary>A full-screen card over everything, with its close control; a rewarded one counts down first.</summary>
    public static HouseCard FullScreen(GameRuntime runtime, NetworkFullScreenAd ad, float rewardSeconds)
    {
        var dim = Node(runtime, null, ad is NetworkRewardedAd ? "House Rewarded" : "House Interstitial").Add<Image>();
        dim.Color = new Color(0f, 0f, 0f, 0.84f);
        dim.Stretch();
        dim.SortOrder = HouseAdNetwork.FullScreenLayer;
        dim.Modal = true;
        runtime.Scenes.KeepAcrossLoads(dim.Owner);

        var card = CardButton(runtime, dim.Owner, "House Card", ad.Click);
        card.CornerRadius = 22f;
        card.Place(Centre, Centre, Vector2.Zero, V(900f, 500f));
        var c = card.Owner;
        Badge(runtime, c, V(28f, -26f), V(44f, 28f), 18f);
        // This text is fixed and the widget is not handed to HouseCard, so Fill never overwrites
        // it.
        Line(runtime, c, "Network", 16f, Muted, V(86f, -30f), V(400f, 24f)).Content = "SAVANNA NEWS";
        var kicker = Line(runtime, c, "Kicker", 26f, Gold, V(28f, -84f), V(844f, 34f));
        var title = Line(runtime, c, "Title", 54f, Color.White, V(28f, -122f), V(844f, 66f));
        var body = Line(runtime, c, "Body", 28f, Body, V(28f, -210f), V(844f, 150f), wrap: true);
        var action = Label(runtime, c, "Action", "", 24f, Gold, TextAlign.BottomLeft);
        action.Place(BottomLeft, BottomLeft, V(28f, 40f), V(560f, 32f), BottomLeft);

        bool rewarded = ad is NetworkRewardedAd;
        var close = Button(runtime, c, "House Close", rewarded ? "SKIP" : "CLOSE  X", primary: false, ad.Close, 22f);
        close.Place(TopRight, TopRight, V(-22f, -22f), V(160f, 54f), TopRight);
        // The close label is looked up by the child's name; if that name is not found, CloseLabel
        // is null and RewardEarned leaves the button's text alone.
        var result = new HouseCard(dim.Owner, kicker, title, body, action)
        {
            Close = close,
            CloseLabel = close.Owner.FindChild("House Close Label")?.Find<Text>(),
            BodyRoom = 150,
        };
        if (rewarded)
        {
            var countdown = Label(runtime, c, "Countdown", "", 24f, Color.White, TextAlign.BottomRight);
            countdown.Place(BottomRight, BottomRight, V(-28f, 40f), V(300f, 32f), BottomRight);
            var track = Panel(runtime, c, "Reward Track", new Color(1f, 1f, 1f, 0.12f), 4f);
            // Stretched across the card less 56, or 28 a side: 844 of 900, in line with the texts
            // above.
            track.Place(new Vector2(0f, 0f), new Vector2(1f, 0f), V(0f, 16f), V(-56f, 8f), new Vector2(0.5f, 0f));
            var bar = Panel(runtime, track.Owner, "Reward Bar", Gold, 4f);
            bar.Stretch();
            bar.Fill = ImageFill.Horizontal;
            bar.FillAmount = 0f;
            result.Countdown = countdown;
            result.Bar = bar;
            // Must be set before ShowCountdown, which reads it; left at zero, the card would open
            // with a full bar.
            result.Remaining = rewardSeconds;
            result.ShowCountdown(rewardSeconds);
        }
        return result;
    }
}
