using Savanna.Game.ads;
using Savanna.Game.levelflow;
using Savanna.Game.menus;
using Savanna.Runtime;
using Savanna.Runtime.Input;
using Savanna.Runtime.Services;
using Savanna.Runtime.UI;
using Savanna.Scenes;

namespace Savanna.Game.Tests.menus;

/// <summary>Records what the menus ask of the ad coordinator.</summary>
internal sealed class AdRecorder : IMenuAds
{
    public int Interstitials;
    public int Rewarded;
    public bool Ready;
    public readonly List<string> Events = new();

    public void ShowIntestitialAd() => Interstitials++;

    public void ShowRewardedAd() => Rewarded++;

    public bool RewardedAdReady => Ready;

    public void LogAnalyticsEvent(string msg) => Events.Add(msg);
}

/// <summary>Records the pages the game opens instead of starting a browser.</summary>
internal sealed class PageRecorder : IWebPageOpener
{
    public readonly List<string> Opened = new();
    public bool Answer = true;

    public bool Open(string address)
    {
        Opened.Add(address);
        return Answer;
    }
}

/// <summary>The real game headless at 60 frames a second, with recorders for ads and web pages and a scripted keyboard.</summary>
internal sealed class MenuFixture
{
    public readonly GameRuntime Runtime;
    public readonly HeadlessHost Host;
    public readonly AdRecorder Ads = new();
    public readonly PageRecorder Pages = new();
    public readonly ScriptedInputDevice Keys = new();

    public MenuFixture(string applicationId = PlatformServices.DefaultApplicationId, bool withCoordinator = true)
    {
        var services = new PlatformServices { WebPages = Pages, ApplicationId = applicationId };
        Runtime = GameScenes.CreateGame(TestAssets.Shared, new RuntimeOptions { Seed = 7, Services = services });
        Host = new HeadlessHost(Runtime);
        Runtime.Input.Device = Keys;
        MenuAds.Calls = Ads;
        if (withCoordinator)
        {
            // The run's coordinator, as the start scene will place it: only its next-level flag is used here.
            var coordinator = Runtime.CreateObject("AdController");
            coordinator.Add<AdController>();
            Runtime.Scenes.KeepAcrossLoads(coordinator);
        }
    }

    public MenuWorld Menu { get; private set; } = null!;

    public MyMainMenu M => Menu.Menu;

    public GunHandler Shop => Menu.Shop;

    /// <summary>Loads the menu scene as a level's buttons do, and lets it start.</summary>
    public MenuFixture LoadMenu()
    {
        Runtime.Scenes.Load(SceneCatalog.MenuScene);
        Host.Step();
        Host.Step();
        Menu = FindMenu();
        return this;
    }

    public MenuWorld FindMenu()
    {
        var menu = Runtime.FindFirst<MyMainMenu>()!;
        var shop = Runtime.FindFirst<GunHandler>(includeInactive: true)!;
        var keys = Runtime.FindFirst<MenuKeys>()!;
        var overlay = Runtime.FindFirst<LoadingSceneHandler>(includeInactive: true)!;
        return new MenuWorld(menu, shop, keys, overlay, Runtime.FindObject("Canvas")!, Array.Empty<SceneObject>());
    }

    public void Tap(KeyCode key)
    {
        Keys.Tap(key);
        Host.Step();
    }

    /// <summary>Lets the ad-loading overlay run out.</summary>
    public void PastOverlay() => Host.RunSeconds(LoadingSceneHandler.FillSeconds + 0.2f);

    /// <summary>The names of the menu's panels that are shown, in a fixed order.</summary>
    public string Shown()
    {
        var m = M;
        var panels = new (string Name, SceneObject? Panel)[]
        {
            ("main", m.Mainpnl), ("info", m.InfoPnl), ("mission", m.missionselection), ("mode", m.ModePnl),
            ("level", m.Levelpnl), ("gun", m.Gunpnl), ("models", m.Guns), ("loading", m.Loadingimg),
            ("settings", m.SettingPnl), ("exit", m.exitPanel), ("overlay", m.adLoadingPanel), ("cong", m.COngPanel),
            ("nocash", Shop.Nocashpnl),
        };
        return string.Join(" ", panels.Where(p => p.Panel!.ActiveSelf).Select(p => p.Name));
    }

    public static void Click(SceneObject? owner)
    {
        Assert.NotNull(owner);
        Assert.True(owner.Find<Button>()!.Click(), owner.Name + " did not take the click");
    }

    public void Click(string name) => Click(Runtime.FindObject(name));

    public static void Unlock(params int[] levels)
    {
        foreach (var l in levels) _PlayerPref.SetScene1LevelNo(l);
    }
}
