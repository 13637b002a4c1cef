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
        var (noCash, noCashCard) = Modal(runtime, canvas, "Nocashpnl", 640f, 320f);
        Label(runtime, noCashCard, "Nocash Title", "NOT ENOUGH COINS", 38f, Gold).Place(Top, Top, V(0f, -30f), V(600f, 48f), Top);
        Label(runtime, noCashCard, "Nocash Text", "Win more hunts to earn coins, then come back for this rifle.", 24f, Color.White)
            .Place(Centre, Centre, V(0f, 10f), V(560f, 80f));
        var noCashOk = Button(runtime, noCashCard, "Nocash OK", "OK", primary: true, shop.NoCashOk, 30f);
        noCashOk.Place(Bottom, Bottom, V(0f, 30f), V(220f, 68f), Bottom);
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

        var (exit, exitCard) = Modal(runtime, canvas, "exitPanel", 620f, 320f);
        Label(runtime, exitCard, "Exit Title", "LEAVE THE SAVANNA?", 38f, Gold).Place(Top, Top, V(0f, -32f), V(580f, 48f), Top);
        Label(runtime, exitCard, "Exit Text", "Your coins, guns and levels are saved.", 24f, Color.White).Place(Centre, Centre, V(0f, 12f), V(560f, 40f));
        Button(runtime, exitCard, "Yes Button", "YES", primary: false, () => menu.btnPress("Yes"), 28f).Place(Bottom, Bottom, V(-130f, 30f), V(220f, 66f), Bottom);
        var no = Button(runtime, exitCard, "No Button", "NO", primary: true, () => menu.btnPress("No"), 28f);
        no.Place(Bottom, Bottom, V(130f, 30f), V(220f, 66f), Bottom);
        MenuMotion.DropIn(exitCard);
        exit.Add<ShowAds>();
        exit.SetActive(false);
        menu.exitPanel = exit;

        var (cong, congCard) = Modal(runtime, canvas, "COngPanel", 640f, 320f);
        Label(runtime, congCard, "COng Title", "CONGRATULATIONS!", 40f, Gold).Place(Top, Top, V(0f, -30f), V(600f, 50f), Top);
        Label(runtime, congCard, "COng Text", "A new level is open. Good hunting!", 26f, Color.White).Place(Centre, Centre, V(0f, 12f), V(560f, 40f));
        var ok = Button(runtime, congCard, "COngOk", "OK", primary: true, menu.CloseCongratulation, 30f);
        ok.Place(Bottom, Bottom, V(0f, 30f), V(220f, 66f), Bottom);
        ok.Owner.SetActive(false);
        MenuMotion.DropIn(congCard);
        cong.SetActive(false);
        menu.COngPanel = cong;
        menu.COngOk = ok.Owner;

        return new MenuDialogControls(no, options.Tabs[0], ok, noCashOk);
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
