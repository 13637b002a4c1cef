/*
 * Drives complete level scenes by clicking their buttons and checks which panel, scene and clock
 * state follows. Each test creates its own seeded runtime, loads a level, waits until the OK
 * button is due and then starts play. Clicks go through a helper that fails when a button is
 * missing or refuses, so the wiring of the scene is tested along with the manager's reactions.
 * Kills, losses and some pauses are called on the manager directly.
 */
using Savanna.Game.levelflow;
using Savanna.Runtime;
using Savanna.Runtime.UI;
using Savanna.Scenes;

namespace Savanna.Game.Tests.levelflow;

public sealed class LevelFlowTests
{
    /// <summary>
    /// With an empty parent the button is looked up by name in the whole runtime; otherwise only
    /// beneath the named panel. A missing panel gives null and fails the first check.
    /// </summary>
    private static void Click(GameRuntime runtime, string parent, string button)
    {
        var owner = parent.Length == 0 ? runtime.FindObject(button) : runtime.FindObject(parent)?.FindDescendant(button);
        Assert.NotNull(owner);
        Assert.True(owner.Find<Button>()!.Click(), button + " did not take the click");
    }

    [Fact]
    public void The_lost_panel_retries_the_same_level_and_the_pause_panel_leads_to_the_menu()
    {
        var runtime = GameScenes.CreateGame(TestAssets.Shared, new RuntimeOptions { Seed = 2 });
        var host = new HeadlessHost(runtime);
        // A level other than 0 shows that the retry reads the stored level again and does not fall
        // back to the first.
        runtime.Store.SetInt(_PlayerPref.CurrentLevelKey, 6);
        runtime.Scenes.LoadNow(SceneCatalog.LevelScene(2));
        host.RunSeconds(GAmeManager.OkButtonDelay + 0.1f);
        Click(runtime, "", "OkBtn");
        GAmeManager.GameInstance!.GameOver();

        Click(runtime, "gameoverpnl", "Retry Button");
        // The scene asked for by the click becomes active during the next frame, so the index is
        // read only after a step.
        host.Step();
        Assert.Equal(SceneCatalog.LevelScene(2), runtime.Scenes.Active!.BuildIndex);
        host.RunSeconds(GAmeManager.OkButtonDelay + 0.1f);
        // Read from the static again because the reload has put a new manager there.
        Assert.Equal(6, GAmeManager.GameInstance!.currentLevel);

        Click(runtime, "", "OkBtn");
        Click(runtime, "Mainpnl", "Pause Button");
        Assert.True(GAmeManager.GameInstance!.IsPaused);
        Click(runtime, "Pausepnl", "Pause Menu Button");
        host.Step();
        Assert.Equal(SceneCatalog.MenuScene, runtime.Scenes.Active!.BuildIndex);
        // The pause had stopped the clock; the menu must not start frozen.
        Assert.Equal(1f, runtime.Clock.TimeScale);
    }

    [Fact]
    public void The_pointer_is_wanted_by_every_panel_but_not_by_the_playing_view()
    {
        var runtime = GameScenes.CreateGame(TestAssets.Shared, new RuntimeOptions { Seed = 5 });
        var host = new HeadlessHost(runtime);
        runtime.Scenes.LoadNow(SceneCatalog.LevelScene(1));
        host.RunSeconds(GAmeManager.OkButtonDelay + 0.1f);
        var level = GAmeManager.GameInstance!;
        Assert.True(runtime.Ui.WantsPointer);

        Click(runtime, "", "OkBtn");
        // A first start's controls card lies over the briefing until it is dismissed.
        Assert.True(runtime.Ui.WantsPointer);
        Click(runtime, "", "Controls OK");
        Assert.False(runtime.Ui.WantsPointer);
        // Each change is read straight after the call with no frame between, so the answer has to
        // follow the panels at once.
        level.ButtonPause();
        Assert.True(runtime.Ui.WantsPointer);
        level.Buttonresume();
        Assert.False(runtime.Ui.WantsPointer);
        level.GameOver();
        Assert.True(runtime.Ui.WantsPointer);
    }

    [Fact]
    public void The_view_button_sets_the_complete_panel_aside_and_the_cross_brings_it_back()
    {
        var runtime = GameScenes.CreateGame(TestAssets.Shared, new RuntimeOptions { Seed = 4 });
        var host = new HeadlessHost(runtime);
        runtime.Scenes.LoadNow(SceneCatalog.LevelScene(0));
        host.RunSeconds(GAmeManager.OkButtonDelay + 0.1f);
        var level = GAmeManager.GameInstance!;
        Click(runtime, "", "OkBtn");
        for (int i = 0; i < level.AnimalCount[0]; i++) level.IncreaseEnemyDeadCount();
        // Every kill stops game time, and the completion waits on game time. The clock is
        // restarted by hand here, then one second covers the half-second wait.
        runtime.Clock.TimeScale = 1f;
        host.RunSeconds(1f);

        Click(runtime, "GameComplete", "View Field Button");
        Assert.False(level.GameComplete!.ActiveSelf);
        Assert.True(level.Cross_Btn!.ActiveSelf);

        Click(runtime, "", "Cross_Btn");
        Assert.True(level.GameComplete.ActiveSelf);
        Assert.False(level.Cross_Btn.ActiveSelf);
    }
}
