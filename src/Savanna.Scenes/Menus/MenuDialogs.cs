using Savanna.Game.ads;
using Savanna.Game.menus;
using Savanna.Runtime;
using Savanna.Runtime.UI;
using static Savanna.Scenes.UiKit;

namespace Savanna.Scenes.Menus;

/// <summary>The main controls of the menu's dialogs, for the keys to focus.</summary>
internal sealed record MenuDialogControls(Button No, Widget Back, Button CongratulationOk, Button NoCashOk);

/// <summary>The menu's dialogs over the panels: settings, the exit question, the congratulation, no cash; and the ad-loading overlay on top of all.</summary>
internal static class MenuDialogs
{
    public static MenuDialogControls Build(GameRuntime runtime, SceneObject canvas, MyMainMenu menu, GunHandler shop, Player.AimArt art)
    {
        var (noCash, noCashCard) = Dialog(runtime, canvas, NoCashCard);
        var noCashOk = DialogButton(runtime, noCashCard, "Nocash OK", "OK", primary: true, shop.NoCashOk, 30f, x: 0f, height: 68f);
        MenuMotion.DropIn(noCashCard);
        noCash.SetActive(false);
        shop.Nocashpnl = noCash;

        var options = OptionsScreen.Build(runtime, canvas, OptionsScreen.MenuName, art, () => menu.btnPress("SettingsBack"), menu.Music, menu.Sound);
        var settings = options.Panel;
        menu.music = options.Music;
        menu.sound = options.Sound;
        // The dialogs open over the main panel only, so one of them at a time shows the medium rectangle.
        settings.Add<ShowAds>();
        settings.SetActive(false);
        menu.SettingPnl = settings;

        var (exit, exitCard) = Dialog(runtime, canvas, ExitCard);
        DialogButton(runtime, exitCard, "Yes Button", "YES", primary: false, () => menu.btnPress("Yes"), 28f, x: -130f, height: 66f);
        var no = DialogButton(runtime, exitCard, "No Button", "NO", primary: true, () => menu.btnPress("No"), 28f, x: 130f, height: 66f);
        MenuMotion.DropIn(exitCard);
        exit.Add<ShowAds>();
        exit.SetActive(false);
        menu.exitPanel = exit;

        var (cong, congCard) = Dialog(runtime, canvas, CongratulationCard);
        var ok = DialogButton(runtime, congCard, "COngOk", "OK", primary: true, menu.CloseCongratulation, 30f, x: 0f, height: 66f);
        ok.Owner.SetActive(false);
        MenuMotion.DropIn(congCard);
        cong.SetActive(false);
        menu.COngPanel = cong;
        menu.COngOk = ok.Owner;

        return new MenuDialogControls(no, options.Tabs[0], ok, noCashOk);
    }

    /// <summary>
    /// What sets the notice and question dialogs apart: the panel's name and card width, the prefix of its
    /// parts' names, and the title and the text under it, each with its font size, its distance from its
    /// anchor and its height.
    /// </summary>
    private sealed record DialogCard(
        string Panel, float Width, string Prefix,
        string Title, float TitleSize, float TitleY, float TitleHeight,
        string Text, float TextSize, float TextY, float TextHeight);

    private static readonly DialogCard NoCashCard = new("Nocashpnl", 640f, "Nocash",
        "NOT ENOUGH COINS", 38f, -30f, 48f,
        "Win more hunts to earn coins, then come back for this rifle.", 24f, 10f, 80f);

    private static readonly DialogCard ExitCard = new("exitPanel", 620f, "Exit",
        "LEAVE THE SAVANNA?", 38f, -32f, 48f,
        "Your coins, guns and levels are saved.", 24f, 12f, 40f);

    private static readonly DialogCard CongratulationCard = new("COngPanel", 640f, "COng",
        "CONGRATULATIONS!", 40f, -30f, 50f,
        "A new level is open. Good hunting!", 26f, 12f, 40f);

    /// <summary>A dialog's panel and card, the title near the card's top and the text in its middle; the buttons are the caller's.</summary>
    private static (SceneObject Panel, SceneObject Card) Dialog(GameRuntime runtime, SceneObject canvas, DialogCard d)
    {
        var (panel, card) = Modal(runtime, canvas, d.Panel, d.Width, 320f);
        Label(runtime, card, d.Prefix + " Title", d.Title, d.TitleSize, Gold).Place(Top, Top, V(0f, d.TitleY), V(d.Width - 40f, d.TitleHeight), Top);
        Label(runtime, card, d.Prefix + " Text", d.Text, d.TextSize, Color.White).Place(Centre, Centre, V(0f, d.TextY), V(560f, d.TextHeight));
        return (panel, card);
    }

    /// <summary>A dialog button along the card's bottom edge, <paramref name="x"/> from its middle.</summary>
    private static Button DialogButton(GameRuntime runtime, SceneObject card, string name, string label, bool primary, Action onClick, float fontSize, float x, float height)
    {
        var button = Button(runtime, card, name, label, primary, onClick, fontSize);
        button.Place(Bottom, Bottom, V(x, 30f), V(220f, height), Bottom);
        return button;
    }

    /// <summary>The ad-loading overlay: a dim screen with a bar and its percentage, over everything, keys included.</summary>
    public static LoadingSceneHandler BuildOverlay(GameRuntime runtime, SceneObject canvas, MyMainMenu menu)
    {
        var dim = Panel(runtime, canvas, "adLoadingPanel", new Color(0.02f, 0.02f, 0.03f, 0.78f), 0f);
        dim.Stretch();
        dim.Modal = true;
        var card = Panel(runtime, dim.Owner, "adLoading Card", Card with { A = 1f }, 22f);
        card.Place(Centre, Centre, V(0f, 0f), V(600f, 190f));
        Label(runtime, card.Owner, "adLoading Title", "LOADING", 34f, Gold).Place(Top, Top, V(0f, -24f), V(560f, 44f), Top);
        var track = Panel(runtime, card.Owner, "adLoading Track", new Color(1f, 1f, 1f, 0.12f), 10f);
        track.Place(Centre, Centre, V(-40f, -28f), V(420f, 22f));
        var fill = Panel(runtime, track.Owner, "imgFillAmount", Gold, 10f);
        fill.Stretch();
        fill.Fill = ImageFill.Horizontal;
        fill.FillAmount = 0f;
        var percent = Label(runtime, card.Owner, "progressText", "0%", 28f, Color.White, TextAlign.Right);
        percent.Place(Centre, Centre, V(225f, -28f), V(100f, 40f));
        var handler = dim.Owner.Add<LoadingSceneHandler>();
        handler.imgFillAmount = fill;
        handler.progressText = percent;
        dim.Owner.SetActive(false);
        menu.adLoadingPanel = dim.Owner;
        return handler;
    }
}
