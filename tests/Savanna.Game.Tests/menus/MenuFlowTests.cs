/*
 * Plays the start scene, menu and a level headlessly, mostly by clicking buttons found by object
 * name. Each test builds a runtime and a HeadlessHost, loads or builds a scene, then alternates
 * clicks with simulated time before it checks the active scene and the stored progress. Most waits
 * come from the game's own duration constants plus or minus a small margin, so a changed duration
 * moves the wait with it. The order of clicks matters, because each panel is reached from the one
 * before it and an overlay has to finish in between.
 */
using Savanna.Game.levelflow;
using Savanna.Game.menus;
using Savanna.Game.player;
using Savanna.Runtime;
using Savanna.Runtime.Storage;
using Savanna.Runtime.UI;
using Savanna.Scenes;

namespace Savanna.Game.Tests.menus;

/// <summary>The real scenes end to end: start screen, menu chain, shop and level, driven through their buttons.</summary>
public sealed class MenuFlowTests
{
    /// <summary>
    /// Fails with the object's name both when it is missing and when its button refuses the click.
    /// The lookup covers the whole runtime, so a name that several panels share, such as "Next
    /// Button", has to be searched from its panel instead.
    /// </summary>
    private static void Click(GameRuntime runtime, string name)
    {
        var owner = runtime.FindObject(name);
        Assert.True(owner is not null, name + " is not in the scene");
        Assert.True(owner.Find<Button>()!.Click(), name + " did not take the click");
    }

    /// <summary>
    /// The bar is full after FillSeconds, but the overlay closes only on a later frame; the extra
    /// 0.2 seconds covers that.
    /// </summary>
    private static void PastOverlay(HeadlessHost host) => host.RunSeconds(LoadingSceneHandler.FillSeconds + 0.2f);

    [Fact]
    public void First_start_through_consent_and_the_menu_chain_to_level_one_with_the_bought_gun()
    {
        var f = new MenuFixture();
        var (runtime, host) = (f.Runtime, f.Host);
        // Exactly the price of gun 1, so the purchase further down must leave 0 coins.
        runtime.Store.SetInt(_PlayerPref.TotalCoinsKey, 500);
        runtime.Scenes.LoadNow(SceneCatalog.StartScene);
        // Ten idle seconds show that the scene waits for an answer and does not move on by a
        // timer.
        host.RunSeconds(10f);
        Assert.Equal(SceneCatalog.StartScene, runtime.Scenes.Active!.BuildIndex);
        Assert.True(runtime.FindObject("PrivacyObj")!.ActiveSelf);

        Click(runtime, "Agree Button");
        host.RunSeconds(StartScene.SplashSeconds + 0.1f);
        Assert.Equal(SceneCatalog.MenuScene, runtime.Scenes.Active!.BuildIndex);
        Assert.Equal(1, runtime.Store.GetInt(_PlayerPref.ConsentKey));
        host.Step();
        f.FindMenu();

        Click(runtime, "Play Button");
        PastOverlay(host);
        Click(runtime, "Story Missions");
        Click(runtime, "Next Button");
        PastOverlay(host);
        Click(runtime, "Mode 0");
        // The mode panel has its own "Next Button", so the search starts at the panel. The click's
        // result is not asserted here; a refused click would show in the steps that follow.
        runtime.FindObject("ModePnl")!.FindDescendant("Next Button")!.Find<Button>()!.Click();
        PastOverlay(host);
        Assert.False(runtime.FindObject("Level 2")!.Find<Button>()!.Interactable);
        Click(runtime, "Level 1");
        runtime.FindObject("Levelpnl")!.FindDescendant("Next Button")!.Find<Button>()!.Click();
        PastOverlay(host);
        // Four overlays have run by now, so the count also shows that the other two closed without
        // an interstitial.
        Assert.Equal(2, f.Ads.Interstitials); // the overlays after the mission's next button and the shop's

        Click(runtime, "Next Gun");
        Click(runtime, "Buy");
        Click(runtime, "Select");
        // Coins are 500 - 500 = 0, lock state 1 means gun 1 is bought, and the selection is stored
        // separately by the Select click.
        Assert.Equal((0, 1, 1), (_PlayerPref.GetCoins(), _PlayerPref.GetGunLockState(1), _PlayerPref.GetSelectedGun()));
        runtime.FindObject("Gunpnl")!.FindDescendant("Play Button")!.Find<Button>()!.Click();
        host.RunSeconds(MyMainMenu.LoadingSeconds + 0.1f);

        Assert.Equal(SceneCatalog.LevelScene(0), runtime.Scenes.Active!.BuildIndex);
        // Stored levels count from 0, so the "Level 1" button gives 0.
        Assert.Equal(0, runtime.Store.GetInt(_PlayerPref.CurrentLevelKey));
        host.RunSeconds(1f);
        Assert.Equal(0, GAmeManager.GameInstance!.currentLevel);
        Assert.Equal(1, runtime.FindFirst<GunHanddle>()!.GunIndex);
        Assert.Equal(0, runtime.Log.ErrorCount);
    }

    [Fact]
    public void A_won_level_leads_through_next_back_to_the_level_panel_of_its_mode_with_the_next_level_open()
    {
        var f = new MenuFixture();
        var (runtime, host) = (f.Runtime, f.Host);
        f.LoadMenu();
        f.M.m = 2;
        // Pressed by name without opening the panels before it; the test is about the way back
        // from a level.
        f.M.btnPress("GunToGamePlay");
        host.RunSeconds(MyMainMenu.LoadingSeconds + 0.1f);
        Assert.Equal(SceneCatalog.LevelScene(2), runtime.Scenes.Active!.BuildIndex);
        host.RunSeconds(GAmeManager.OkButtonDelay + 0.1f);
        var level = GAmeManager.GameInstance!;
        Click(runtime, "OkBtn");
        // Kills are reported straight to the level manager, one for each animal of the first
        // entry, so no shot has to hit.
        for (int i = 0; i < level.AnimalCount[0]; i++) level.IncreaseEnemyDeadCount();
        // The level manager stops the clock after a kill. With the scale left there, anything that
        // waits on scaled time would not finish in the next second.
        runtime.Clock.TimeScale = 1f;
        host.RunSeconds(1f);
        Assert.True(level.GameComplete!.ActiveSelf);

        Click(runtime, "Next Button");
        // A requested scene becomes active during the next step; the second frame lets the menu
        // run once before its panels are read.
        host.RunFrames(2);

        Assert.Equal(SceneCatalog.MenuScene, runtime.Scenes.Active!.BuildIndex);
        var menu = f.FindMenu();
        // Joins the names of whichever of the two panels are active, so "level" proves both that
        // the level panel is on and that the main panel is off.
        Assert.Equal("level", string.Join(" ", new[] { ("main", menu.Menu.Mainpnl), ("level", menu.Menu.Levelpnl) }.Where(p => p.Item2!.ActiveSelf).Select(p => p.Item1)));
        Assert.True(menu.Menu.LevelButtons[1]!.Interactable);
        Assert.False(menu.Menu.LevelButtons[2]!.Interactable);
        Assert.Equal(1, _PlayerPref.GetCurrentLevel());
        Assert.Equal("250", runtime.FindObject("Coins")!.Find<Text>()!.Content);

        // On to the level just opened: it plays in the same mode.
        menu.Menu.LevelButtonPress(1);
        menu.Menu.btnPress("LevelToGun");
        menu.Menu.btnPress("GunToGamePlay");
        host.RunSeconds(MyMainMenu.LoadingSeconds + 0.1f);
        Assert.Equal(SceneCatalog.LevelScene(2), runtime.Scenes.Active!.BuildIndex);
        Assert.Equal(0, runtime.Log.ErrorCount);
    }

    [Fact]
    public void A_later_start_skips_the_consent_and_entering_the_start_scene_again_goes_straight_to_the_menu()
    {
        var store = KeyValueStore.InMemory();
        store.SetInt(_PlayerPref.ConsentKey, 1);
        var runtime = GameScenes.CreateGame(TestAssets.Shared, new RuntimeOptions { Store = store });
        var host = new HeadlessHost(runtime);
        // Building the content directly, without Scenes.Load, leaves no catalogue scene active,
        // which is why the check below expects -1 until the menu loads.
        var world = StartScene.Create(runtime, TestAssets.Shared);
        host.Step();
        Assert.False(world.Consent.ActiveSelf);
        Assert.True(world.Splash.ActiveSelf);
        var picture = world.Splash.Find<Image>()!;
        var maker = picture.Sprite;

        // The checks sit 0.1 seconds either side of each change: the first picture lasts two
        // steps, the game picture follows for one step, and the menu loads after three.
        host.RunSeconds(2f * StartImagecontroller.StepSeconds - 0.1f);
        Assert.Same(maker, picture.Sprite);
        host.RunSeconds(0.2f);
        Assert.Same(world.Controller.GameImg, picture.Sprite);
        host.RunSeconds(StartImagecontroller.StepSeconds - 0.2f);
        Assert.Equal(-1, runtime.Scenes.Active?.BuildIndex ?? -1);
        host.RunSeconds(0.2f);
        Assert.Equal(SceneCatalog.MenuScene, runtime.Scenes.Active!.BuildIndex);

        // The second entry has no splash wait: one step activates the start scene and the next
        // already activates the menu.
        runtime.Scenes.Load(SceneCatalog.StartScene);
        host.Step();
        Assert.Equal(SceneCatalog.StartScene, runtime.Scenes.Active!.BuildIndex);
        host.Step();
        Assert.Equal(SceneCatalog.MenuScene, runtime.Scenes.Active!.BuildIndex);
    }

    [Fact]
    public void The_privacy_button_opens_the_privacy_page_and_any_stored_answer_but_yes_waits()
    {
        var f = new MenuFixture();
        // Only a stored 1 counts as consent; with 2 the panel stays up and the scene waits, as it
        // does on a first start.
        f.Runtime.Store.SetInt(_PlayerPref.ConsentKey, 2);
        f.Runtime.Scenes.LoadNow(SceneCatalog.StartScene);
        f.Host.RunSeconds(5f);
        Assert.Equal(SceneCatalog.StartScene, f.Runtime.Scenes.Active!.BuildIndex);
        Click(f.Runtime, "Privacy Button");
        Assert.Equal(new[] { MenuLinks.PrivacyPage }, f.Pages.Opened);
        Assert.True(f.Runtime.FindObject("PrivacyObj")!.ActiveSelf);
    }

    [Fact]
    public void The_delayed_switch_loads_the_menu_four_seconds_after_its_scene_starts()
    {
        var runtime = GameScenes.CreateGame(TestAssets.Shared);
        var host = new HeadlessHost(runtime);
        // Registers a scene that holds nothing but the script, so only the script can cause the
        // switch to the menu.
        runtime.Scenes.Register(9, "Switch", rt => rt.CreateObject("Switch").Add<NewBehaviourScript>());
        runtime.Scenes.LoadNow(9);
        host.RunSeconds(NewBehaviourScript.DelaySeconds - 0.1f);
        Assert.Equal(9, runtime.Scenes.Active!.BuildIndex);
        host.RunSeconds(0.2f);
        Assert.Equal(SceneCatalog.MenuScene, runtime.Scenes.Active!.BuildIndex);
    }
}
