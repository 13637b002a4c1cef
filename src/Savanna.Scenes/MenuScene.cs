/*
 * Builds the menu as a tree of widgets under one canvas and connects it to the MyMainMenu
 * controller. Create makes the canvas and the controller first; each builder then makes one panel,
 * stores it and its switchable parts in the controller's fields, and returns the control or text
 * that a later step needs. Buttons call back into the controller, either with a btnPress key or
 * through Clicked, which adds the sound. The focus table at the end of Create reads the fields
 * that the builders filled, so it has to come after them.
 */
using System.Globalization;
using Savanna.Game.ads;
using Savanna.Game.effects;
using Savanna.Game.levelflow;
using Savanna.Game.menus;
using Savanna.Runtime;
using Savanna.Runtime.Rendering;
using Savanna.Runtime.UI;
using Savanna.Scenes.Levels;
using Savanna.Scenes.Menus;
using static Savanna.Scenes.UiKit;

namespace Savanna.Scenes;

/// <summary>What the menu scene is made of, for tests and benchmarks.</summary>
public sealed record MenuWorld(MyMainMenu Menu, GunHandler Shop, MenuKeys Keys, LoadingSceneHandler Overlay, SceneObject Canvas, SceneObject[] Rewarded);

/// <summary>
/// The menu scene (build index 1, "MainMenu"): the information strip, the main panel, the mission
/// selection, the mode panel, the level panel, the gun shop with the eight guns' turning models, the
/// loading picture, the settings, the exit question, the congratulation and the ad-loading overlay,
/// all wired to the menu controller. The main panel and the strip are shown at first.
/// </summary>
public static class MenuScene
{
    /// <summary>
    /// Runs the same construction as Create and drops the MenuWorld, for callers that need only the
    /// scene itself.
    /// </summary>
    public static void Build(GameRuntime runtime, GameAssets assets) => Create(runtime, assets);

    /// <summary>
    /// Steps depend on what earlier ones returned: the shop panel needs the gun models and the coin
    /// text, the dialogs need the shop, and the focus table needs the dialogs' buttons. Keep that
    /// order when adding or moving a builder.
    /// </summary>
    public static MenuWorld Create(GameRuntime runtime, GameAssets assets)
    {
        SoundObject.AddTo(runtime, assets.Sounds);
        var art = assets.Menu;
        // The scope stays open until Create returns, even through an exception, so the objects
        // below are made inside it; the sound object above is added before it opens.
        using var build = runtime.Building();
        var canvas = SkyCanvas(runtime, new Color(0.16f, 0.12f, 0.22f), new Color(0.72f, 0.40f, 0.24f));
        // Made without a parent rather than under the canvas, so the controller does not sit
        // inside a panel that it switches off. MenuKeys joins it on the same object at the end.
        var menuObject = runtime.CreateObject("MyMainMenu");
        var menu = menuObject.Add<MyMainMenu>();

        var play = BuildMain(runtime, canvas, menu, art);
        var shopGuns = MenuShop.BuildModels(runtime, assets.GunModels);
        menu.Guns = shopGuns.Holder;
        var info = BuildInfo(runtime, canvas, menu);
        var story = BuildMissions(runtime, canvas, menu, art);
        var modeNext = BuildModes(runtime, canvas, menu, art);
        var rewarded = BuildLevels(runtime, canvas, menu, art);
        var shop = MenuShop.BuildPanel(runtime, canvas, menu, shopGuns, info, assets.Projectiles);
        BuildLoading(runtime, canvas, menu, art);
        var dialogs = MenuDialogs.Build(runtime, canvas, menu, shop, assets.Aim);
        HuntersLog.HuntersLogPages.AddTo(runtime, canvas, menu);
        var overlay = MenuDialogs.BuildOverlay(runtime, canvas, menu);
        Menus.SaveNoticeUi.Build(runtime, canvas);

        var keys = menuObject.Add<MenuKeys>();
        keys.Menu = menu;
        keys.Shop = shop;
        // One row per panel, from the overlays and dialogs down to the main panel. The rows copy
        // the controller's fields as they stand at this moment, so a panel built after this point
        // would be missing from the table, and LevelButtons[0] needs at least one level tile. A
        // null default means that the panel has no control to focus, as with the loading picture.
        var focus = new (SceneObject? Panel, Widget? Default)[]
        {
            (menu.adLoadingPanel, null),
            (menu.Loadingimg, null),
            (menu.exitPanel, dialogs.No),
            (menu.SettingPnl, dialogs.Back),
            (menu.COngPanel, dialogs.CongratulationOk),
            (shop.Nocashpnl, dialogs.NoCashOk),
            (menu.Gunpnl, shop.Slct),
            (menu.Levelpnl, menu.LevelButtons[0]),
            (menu.ModePnl, modeNext),
            (menu.missionselection, story),
            (menu.Mainpnl, play),
        };
        // Entry i of the two arrays has to describe the same panel, which projecting both from one
        // table guarantees. Null defaults stay in place: filtering them out would shift the rest,
        // and index 7, the level panel with the tile of level 1, would no longer match.
        keys.FocusPanels = focus.Select(f => f.Panel).ToArray();
        keys.FocusDefaults = focus.Select(f => f.Default).ToArray();
        return new MenuWorld(menu, shop, keys, overlay, canvas, rewarded);
    }

    /// <summary>Plays the click, then does what the button is for.</summary>
    internal static Action Clicked(Action action) => () =>
    {
        // The sound handler is looked up at each click, not when the button is wired, so it may
        // appear later or be missing; without one the click is silent and the action still runs.
        SoundHandler.SoundInstance?.PlayButtonSound();
        action();
    };

    /// <summary>
    /// Goes into object names as well as labels, so both come out the same under any culture
    /// setting.
    /// </summary>
    internal static string Dec(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>A full-screen panel that lets the sky show through; hidden unless <paramref name="shown"/>.</summary>
    internal static SceneObject Screen(GameRuntime runtime, SceneObject canvas, string name, bool shown = false)
    {
        // The active state is set here, before the caller adds children, so a hidden panel is
        // filled while already switched off. The object is returned rather than the widget,
        // because that is what the controller's panel fields hold.
        var panel = Group(runtime, canvas, name);
        panel.Stretch();
        panel.Owner.SetActive(shown);
        return panel.Owner;
    }

    internal static void Heading(GameRuntime runtime, SceneObject panel, string text, string? hint = null)
    {
        // Measured from the top edge, the title covers 84 to 140 and the hint starts at 142, so
        // the title begins 20 units below the 64-unit information strip. A null hint creates no
        // second label.
        Label(runtime, panel, "Heading", text, 44f, Gold).Place(Top, Top, V(0f, -84f), V(1000f, 56f), Top);
        if (hint is not null) Label(runtime, panel, "Hint", hint, 22f, Muted).Place(Top, Top, V(0f, -142f), V(1000f, 30f), Top);
    }

    /// <summary>A gold frame over the edge of a control: its highlight. Clicks pass through it.</summary>
    internal static SceneObject Glow(GameRuntime runtime, Widget around, string name, float width, bool shown)
    {
        var frame = Group(runtime, around.Owner, name);
        // The anchors span the whole control and the size is added to that span: a width of 6
        // around a 360 × 340 card gives a frame of 366 × 346, reaching 3 units past each side.
        frame.Place(V(0f, 0f), V(1f, 1f), V(0f, 0f), V(width, width));
        // Top, bottom, left and right edge in turn. The size gives only a bar's thickness; its
        // length comes from the two anchors.
        foreach (var (min, max, size) in new[]
        {
            (V(0f, 1f), V(1f, 1f), V(0f, width)),
            (V(0f, 0f), V(1f, 0f), V(0f, width)),
            (V(0f, 0f), V(0f, 1f), V(width, 0f)),
            (V(1f, 0f), V(1f, 1f), V(width, 0f)),
        })
        {
            var bar = Panel(runtime, frame.Owner, name + " Edge", Gold, 0f);
            // Group cleared this flag for the frame alone. The bars come from Panel, which does
            // not touch it, so each bar has to clear its own or it could catch clicks meant for
            // the control.
            bar.BlocksPointer = false;
            // The pivot is the midpoint of the anchors, (0.5, 1) for the top bar and (0, 0.5) for
            // the left one, so each bar grows inwards from the frame's edge. With a width of 6 it
            // covers 3 units outside the control and 3 inside.
            bar.Place(min, max, V(0f, 0f), size, V((min.X + max.X) * 0.5f, (min.Y + max.Y) * 0.5f));
        }
        frame.Owner.SetActive(shown);
        return frame.Owner;
    }

    /// <summary>
    /// Puts the pair into the bottom corners, both from 36 to 106 units above the edge. A null next
    /// handler makes no second button and hands back null; the three callers each pass a handler,
    /// which is why two of them can write next! or select! without a check.
    /// </summary>
    private static void BackAndNext(GameRuntime runtime, SceneObject panel, Action back, string nextLabel, Action? next, out Button? nextButton)
    {
        Button(runtime, panel, "Back Button", "BACK", primary: false, back, 28f).Place(BottomLeft, BottomLeft, V(40f, 36f), V(220f, 70f), BottomLeft);
        nextButton = next is null ? null : Button(runtime, panel, "Next Button", nextLabel, primary: true, next, 30f);
        nextButton?.Place(BottomRight, BottomRight, V(-40f, 36f), V(260f, 70f), BottomRight);
    }

    /// <summary>
    /// Returns the coin text so that the shop panel, built later, gets hold of the same label.
    /// </summary>
    private static Text BuildInfo(GameRuntime runtime, SceneObject canvas, MyMainMenu menu)
    {
        var strip = Panel(runtime, canvas, "InfoPnl", HudCard, 0f);
        // Anchored to both top corners, so a width of zero means the full width, with 64 units of
        // height hanging down from the top edge.
        strip.Place(V(0f, 1f), V(1f, 1f), V(0f, 0f), V(0f, 64f), V(0.5f, 1f));
        strip.BlocksPointer = false;
        // Left of the top banner, which takes the middle of the strip.
        Label(runtime, strip.Owner, "Info Title", "SAVANNA", 30f, Gold, TextAlign.Left).Place(V(0f, 0.5f), V(0f, 0.5f), V(32f, 0f), V(210f, 40f), V(0f, 0.5f));
        // The corner radius of 14 is half the 28-unit side, which turns the square into a disc.
        var coin = Panel(runtime, strip.Owner, "Coin", Gold, 14f);
        coin.Place(V(1f, 0.5f), V(1f, 0.5f), V(-214f, 0f), V(28f, 28f));
        Label(runtime, coin.Owner, "Coin Mark", "C", 18f, Ink).Stretch();
        // The saved coin count is read once, while the scene is built. The label does not follow
        // it by itself, so code that changes the coins has to rewrite this text.
        var coins = Label(runtime, strip.Owner, "Coins", Dec(_PlayerPref.GetCoins()), 30f, Color.White, TextAlign.Left);
        coins.Place(V(1f, 0.5f), V(1f, 0.5f), V(-190f, 0f), V(170f, 40f), V(0f, 0.5f));
        menu.InfoPnl = strip.Owner;
        return coins;
    }

    /// <summary>The main panel; returns its play button, the panel's main control.</summary>
    private static Button BuildMain(GameRuntime runtime, SceneObject canvas, MyMainMenu menu, MenuArt art)
    {
        var panel = Screen(runtime, canvas, "Mainpnl", shown: true);
        menu.Mainpnl = panel;
        MenuMotion.SlideIn(panel, UI_SlideIn.SlideType.FromBottom);
        var picture = Node(runtime, panel, "Main Picture").Add<Image>();
        picture.Sprite = art.TitlePicture;
        picture.BlocksPointer = false;
        picture.Place(Centre, Centre, V(0f, 0f), V(1280f, 720f));
        // The string is the key by which btnPress chooses its action. The compiler does not check
        // it, so a key changed here has to be changed in the controller too.
        var play = Button(runtime, panel, "Play Button", "PLAY", primary: true, () => menu.btnPress("MainToMode"), 40f);
        play.Place(Centre, Centre, V(0f, -70f), V(340f, 90f));
        var settings = Button(runtime, panel, "Settings Button", "SETTINGS", primary: false, () => menu.btnPress("Settings"), 26f);
        // The row keeps clear of the medium rectangle that the settings and exit dialogs show at the bottom left.
        settings.Place(Centre, Centre, V(-220f, -190f), V(190f, 64f));
        var rate = Button(runtime, panel, "Rate Button", "RATE US", primary: false, Clicked(menu.RateUs), 26f);
        rate.Place(Centre, Centre, V(0f, -190f), V(190f, 64f));
        var exit = Button(runtime, panel, "Exit Button", "EXIT", primary: false, () => menu.btnPress("Exit"), 26f);
        // The three small buttons are 190 wide at a spacing of 220, which leaves 30 units between
        // neighbours.
        exit.Place(Centre, Centre, V(220f, -190f), V(190f, 64f));
        // The buttons follow the panel in, one after another.
        MenuMotion.Tween(play.Owner, tweensadss.Tweenbuttons.bringToDown, 0.1f, MenuMotion.ButtonSeconds);
        MenuMotion.Tween(settings.Owner, tweensadss.Tweenbuttons.slideToLeftSide, 0.15f, MenuMotion.ButtonSeconds);
        MenuMotion.Tween(rate.Owner, tweensadss.Tweenbuttons.bringToDown, 0.2f, MenuMotion.ButtonSeconds);
        MenuMotion.Tween(exit.Owner, tweensadss.Tweenbuttons.slideToRightSide, 0.25f, MenuMotion.ButtonSeconds);
        return play;
    }

    /// <summary>The mission selection; returns the story missions' card, the panel's main control.</summary>
    private static Button BuildMissions(GameRuntime runtime, SceneObject canvas, MyMainMenu menu, MenuArt art)
    {
        var panel = Screen(runtime, canvas, "missionselection");
        MenuMotion.SlideIn(panel, UI_SlideIn.SlideType.FromRight);
        menu.missionselection = panel;
        Heading(runtime, panel, "CHOOSE YOUR HUNT", "Story missions lead through three lands; monster missions hunt at dusk.");
        // Centres 250 units either side of the middle and a width of 440 leave a gap of 60 between
        // the two cards.
        var story = MissionCard(runtime, panel, "Story Missions", "STORY MISSIONS", "Thirty levels in each of three lands. Pick a land, then a level.", art.ModePicture(0), -250f, Clicked(menu.Storymode));
        var monster = MissionCard(runtime, panel, "Monster Missions", "MONSTER MISSIONS", "The dusk hunt: the big cats come out as the light goes.", art.ModePicture(1), 250f, Clicked(menu.Monstormode));
        menu.glowimages = Glow(runtime, story, "glowimages", 6f, shown: false);
        menu.glowimagem = Glow(runtime, monster, "glowimagem", 6f, shown: false);
        BackAndNext(runtime, panel, () => menu.btnPress("MissionToMain"), "NEXT", Clicked(menu.GoNext), out var next);
        // Starts hidden, and the controller receives the object below so that it can show it.
        next!.Owner.SetActive(false);
        menu.Nextbutton = next.Owner;
        return story;
    }

    private static Button MissionCard(GameRuntime runtime, SceneObject panel, string name, string title, string text, Texture2D picture, float x, Action pick)
    {
        // The empty string still creates the button's own label. The title and the text are
        // separate children because each needs its own size, colour and place.
        var card = Button(runtime, panel, name, "", primary: false, pick);
        card.Place(Centre, Centre, V(x, -10f), V(440f, 360f));
        card.CornerRadius = 18f;
        var image = Node(runtime, card.Owner, name + " Picture").Add<Image>();
        image.Sprite = picture;
        // Counted from the bottom of the 360-unit card, the text takes 18 to 90, the title 96 to
        // 136 and the picture 140 to 340, so a taller picture would run into the title.
        image.Place(Top, Top, V(0f, -20f), V(400f, 200f), Top);
        Label(runtime, card.Owner, name + " Title", title, 30f, Gold).Place(Bottom, Bottom, V(0f, 96f), V(420f, 40f), Bottom);
        Label(runtime, card.Owner, name + " Text", text, 19f, Muted).Place(Bottom, Bottom, V(0f, 18f), V(400f, 72f), Bottom);
        return card;
    }

    /// <summary>The mode panel; returns its next button, the panel's main control.</summary>
    private static Button? BuildModes(GameRuntime runtime, SceneObject canvas, MyMainMenu menu, MenuArt art)
    {
        var panel = Screen(runtime, canvas, "ModePnl");
        MenuMotion.SlideIn(panel, UI_SlideIn.SlideType.FromRight);
        menu.ModePnl = panel;
        Heading(runtime, panel, "CHOOSE A LAND", "Each land has its own look, its own animals and its own clock.");
        var glows = new SceneObject?[LevelTable.ModeCount];
        var cards = new Button[LevelTable.ModeCount];
        for (int mode = 0; mode < LevelTable.ModeCount; mode++)
        {
            // The click handler captures this copy. A for loop has one variable for all its
            // passes, so handlers that captured mode itself would all report 3 once the loop had
            // ended.
            int mm = mode;
            var design = LevelTable.Mode(mm);
            var card = Button(runtime, panel, "Mode " + Dec(mm), "", primary: false, () => menu.ModeButton(mm));
            card.CornerRadius = 18f;
            // Subtracting 1 centres exactly three cards, at -390, 0 and 390, with 30 units between
            // them. A fourth would land at 780, beyond the right edge at 640, so another mode
            // needs a new layout.
            card.Place(Centre, Centre, V((mm - 1) * 390f, -20f), V(360f, 340f));
            cards[mm] = card;
            var image = Node(runtime, card.Owner, "Mode Picture").Add<Image>();
            image.Sprite = art.ModePicture(mm);
            image.Place(Top, Top, V(0f, -18f), V(324f, 182f), Top);
            Label(runtime, card.Owner, "Mode Title", design.Title, 26f, Gold).Place(Bottom, Bottom, V(0f, 76f), V(340f, 60f), Bottom);
            // Read from the same design that holds the countdown, so an edit in the table shows
            // here too. Seconds are not padded: 3 and 0 read as "3 min 0 s".
            Label(runtime, card.Owner, "Mode Time", "Clock: " + Dec(design.Min) + " min " + Dec(design.Sec) + " s", 19f, Muted)
                .Place(Bottom, Bottom, V(0f, 22f), V(320f, 28f), Bottom);
            // Only mode 0 starts highlighted. The array index is the mode number, the same number
            // the card passes to ModeButton.
            glows[mm] = Glow(runtime, card, "ModeGlow " + Dec(mm), 6f, shown: mm == 0);
        }
        menu.ModeGlow = glows;
        BackAndNext(runtime, panel, () => menu.btnPress("ModeToMain"), "NEXT", () => menu.btnPress("ModeToLevel"), out var next);
        // Nullable only because of the out parameter; a handler is passed above, so a button does
        // come back.
        return next;
    }

    private static SceneObject[] BuildLevels(GameRuntime runtime, SceneObject canvas, MyMainMenu menu, MenuArt art)
    {
        var panel = Screen(runtime, canvas, "Levelpnl");
        MenuMotion.SlideIn(panel, UI_SlideIn.SlideType.FromRight);
        menu.Levelpnl = panel;
        Heading(runtime, panel, "CHOOSE A LEVEL", "Win a level to open the next, or watch an ad to open it now.");
        int n = LevelTable.LevelCount;
        // These four arrays share one index, the level counted from 0: index 4 holds the glow, the
        // lock, the tile and the ad button of level 5.
        var glows = new SceneObject?[n];
        var locks = new SceneObject?[n];
        var buttons = new Button?[n];
        var rewarded = new SceneObject[n];
        const int columns = 10;
        for (int i = 0; i < n; i++)
        {
            // A copy for the handlers, as with the mode cards; capturing i would make each tile
            // report 30 after the loop.
            int level = i;
            // Centres the ten columns on the middle: column 0 minus 4.5 gives -504 and column 9
            // gives 504. Tiles 100 wide on a step of 112 leave 12 units between them.
            float x = (i % columns - (columns - 1) * 0.5f) * 112f;
            // Integer division gives the row: i = 9 is still row 0 at 110, i = 10 starts row 1 at
            // -12, and the last row lies at -134.
            float y = 110f - (i / columns) * 122f;
            var tile = Button(runtime, panel, "Level " + Dec(level + 1), Dec(level + 1), primary: false, () => menu.LevelButtonPress(level), 34f);
            tile.Place(Centre, Centre, V(x, y), V(100f, 104f));
            // Finds the label by the name that UiKit.Button gives it, the button's name plus "
            // Label"; if that pattern changed, building the scene would fail here. The label had
            // filled the tile and now keeps to 12 to 62 units from the top, which frees the lower
            // part for the ad button.
            tile.Owner.FindChild(tile.Owner.Name + " Label")!.Find<Text>()!.Place(Top, Top, V(0f, -12f), V(90f, 50f), Top);
            // Each tile starts closed, level 1 included, and no lock is hidden here. The
            // controller receives the tiles and the locks after the loop, and opening a level is
            // left to it.
            tile.Interactable = false;
            glows[i] = Glow(runtime, tile, "LevelGlow " + Dec(level + 1), 5f, shown: false);
            buttons[i] = tile;

            var padlock = Node(runtime, tile.Owner, "Lock").Add<Image>();
            padlock.Sprite = art.LockIcon;
            padlock.Place(TopRight, TopRight, V(-4f, -4f), V(34f, 34f), TopRight);
            // The ad button below is a child of this padlock, so its offsets count from the
            // padlock's top right corner, 4 units in from the tile's. Another 70 down, it covers
            // 74 to 102 of the tile's 104 units, and its width of 92 leaves 4 units on either
            // side.
            locks[i] = padlock.Owner;
            var unlock = Button(runtime, padlock.Owner, "Rewarded " + Dec(level + 1), "AD OPEN", primary: true, () => menu.RewardedBtnClicked(level), 15f);
            // Along the bottom of the tile, whose lock it belongs to.
            unlock.Place(TopRight, TopRight, V(0f, -70f), V(92f, 28f), TopRight);
            unlock.CornerRadius = 8f;
            rewarded[i] = unlock.Owner;
        }
        menu.LevelGlow = glows;
        menu.Locks = locks;
        menu.LevelButtons = buttons;

        var notice = Panel(runtime, panel, "NoAdNotice", Card, 14f);
        // Fits a narrow gap: it covers 114 to 166 units above the bottom edge, between the corner
        // buttons, which end at 106, and the last row of tiles, whose lower edge is at 174 in the
        // 720-unit layout.
        notice.Place(Bottom, Bottom, V(0f, 114f), V(640f, 52f), Bottom);
        notice.BlocksPointer = false;
        Label(runtime, notice.Owner, "NoAdNotice Text", "No ad is available right now. Please try again later.", 22f, Danger).Stretch();
        notice.Owner.SetActive(false);
        menu.NoAdNotice = notice.Owner;

        BackAndNext(runtime, panel, () => menu.btnPress("LevelToMode"), "SELECT", () => menu.btnPress("LevelToGun"), out var select);
        // Hidden at first like the mission panel's next button, and handed to the controller to
        // show.
        select!.Owner.SetActive(false);
        menu.Selectbutton = select.Owner;
        return rewarded;
    }

    private static void BuildLoading(GameRuntime runtime, SceneObject canvas, MyMainMenu menu, MenuArt art)
    {
        // Black and stretched, so it covers whatever the fixed 1280 × 720 picture leaves bare.
        var panel = Panel(runtime, canvas, "Loadingimg", Color.Black, 0f);
        panel.Stretch();
        var picture = Node(runtime, panel.Owner, "Loading Picture").Add<Image>();
        picture.Sprite = art.TitlePicture;
        picture.Color = new Color(0.55f, 0.55f, 0.55f);
        picture.Place(Centre, Centre, V(0f, 0f), V(1280f, 720f));
        // Right of the medium rectangle, which the loading picture carries at the bottom left.
        Label(runtime, panel.Owner, "Loading Text", "THE HUNT IS ON...", 40f, Gold).Place(Bottom, Bottom, V(170f, 90f), V(880f, 50f), Bottom);
        // Centred 170 units right of the middle, a width of 900 reaches from -280 to 620, still
        // inside the right edge at 640. Its top at 80 stays 10 units below the line above it.
        Label(runtime, panel.Owner, "Loading Tip", "Tip: hold Left Shift to steady the scope; mind the wind on long shots.", 22f, Muted)
            .Place(Bottom, Bottom, V(170f, 50f), V(900f, 30f), Bottom);
        panel.Owner.Add<ShowAds>();
        // Switched off only after the children and ShowAds are attached, unlike the panels from
        // Screen, which are switched off before they are filled.
        panel.Owner.SetActive(false);
        menu.Loadingimg = panel.Owner;
    }
}
