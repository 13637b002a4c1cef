/*
 * Covers the card that explains the controls: when it opens by itself, how it is dismissed and
 * remembered, how the pause panel reopens it, and how it names the keys. The Level helper starts a
 * headless game with a scripted keyboard and a prepared store, then waits until the briefing's OK
 * button can be used. The tests press keys or click buttons by name and run frames so that the
 * level reacts. The last test needs no level and passes bindings straight to
 * ControlsCard.Describe.
 */
using Savanna.Game.levelflow;
using Savanna.Game.player;
using Savanna.Runtime;
using Savanna.Runtime.Input;
using Savanna.Runtime.UI;
using Savanna.Scenes;

namespace Savanna.Game.Tests.levelflow;

public sealed class ControlsCardTests
{
    private static (GameRuntime Runtime, HeadlessHost Host, ScriptedInputDevice Device) Level(int mode, int level, bool seen)
    {
        var runtime = GameScenes.CreateGame(TestAssets.Shared, new RuntimeOptions { Seed = 3 });
        var host = new HeadlessHost(runtime);
        var device = new ScriptedInputDevice();
        runtime.Input.Device = device;
        // The level number and the seen mark must be in the store before the scene loads, since
        // they decide whether the card opens at the start.
        runtime.Store.SetInt(_PlayerPref.CurrentLevelKey, level);
        if (seen) runtime.Store.SetInt(ControlsCard.SeenKey, 1);
        runtime.Scenes.LoadNow(SceneCatalog.LevelScene(mode));
        host.RunSeconds(GAmeManager.OkButtonDelay + 0.1f);
        return (runtime, host, device);
    }

    private static SceneObject Card(GameRuntime runtime) => runtime.FindObject("ControlsCard")!;

    /// <summary>
    /// Click returns whether the button accepted it, so a hidden or disabled button fails here by
    /// name and not later in a check that seems unrelated.
    /// </summary>
    private static void Click(GameRuntime runtime, string name) =>
        Assert.True(runtime.FindObject(name)!.Find<Button>()!.Click(), name + " did not take the click");

    /// <summary>
    /// The rows change one thing at a time: the first level of the three modes shows the card,
    /// while a stored seen mark or a later level (index 3) keeps it away.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false, true)]
    [InlineData(1, 0, false, true)]
    [InlineData(2, 0, false, true)]
    [InlineData(0, 0, true, false)]
    [InlineData(0, 3, false, false)]
    public void The_card_comes_up_by_itself_only_on_the_first_level_until_it_has_been_dismissed(int mode, int level, bool seen, bool shown)
    {
        var (runtime, _, _) = Level(mode, level, seen);
        Assert.Equal(shown, Card(runtime).ActiveSelf);
    }

    [Fact]
    public void Dismissing_the_card_is_remembered_and_the_next_start_goes_straight_to_the_briefing()
    {
        var (runtime, host, device) = Level(0, 0, seen: false);
        Assert.True(Card(runtime).ActiveSelf);
        Assert.Contains("Left Shift", runtime.FindObject("Controls Lines")!.Find<Text>()!.Content, StringComparison.Ordinal);

        // The card's button is selected: Enter dismisses it.
        device.Tap(KeyCode.Return);
        host.Step();
        host.Step();
        Assert.False(Card(runtime).ActiveSelf);
        Assert.Equal(1, runtime.Store.GetInt(ControlsCard.SeenKey));

        // The same runtime loads the level again, so its store still holds the mark just written
        // and the briefing comes up with no card over it.
        runtime.Scenes.LoadNow(SceneCatalog.LevelScene(0));
        host.RunSeconds(0.5f);
        Assert.False(Card(runtime).ActiveSelf);
        Assert.True(GAmeManager.GameInstance!.Instructionpnl!.ActiveSelf);
    }

    [Fact]
    public void The_pause_panel_brings_the_card_back_and_Escape_closes_it_without_resuming()
    {
        // The seen mark and a later level keep the card from opening by itself, so it can appear
        // here only through the pause panel.
        var (runtime, host, device) = Level(0, 2, seen: true);
        var level = GAmeManager.GameInstance!;
        Click(runtime, "OkBtn");
        host.RunSeconds(0.5f);
        level.ButtonPause();
        host.Step();

        Click(runtime, "Pause Controls Button");
        host.Step();
        Assert.True(Card(runtime).ActiveSelf);
        // Escape closes the card, back to the pause panel, and does not resume the game under it.
        device.Tap(KeyCode.Escape);
        host.Step();
        host.Step();
        Assert.True(level.IsPaused);
        Assert.False(Card(runtime).ActiveSelf);
        Assert.True(level.Pausepnl!.ActiveSelf);

        // The second round closes the card with its own button, which must lead back to the pause
        // panel just as Escape does.
        Click(runtime, "Pause Controls Button");
        host.Step();
        Click(runtime, "Controls OK");
        host.Step();
        Assert.False(Card(runtime).ActiveSelf);
        Assert.True(level.Pausepnl!.ActiveSelf);
        // The pause key works again once the card is gone.
        device.Tap(KeyCode.Escape);
        host.Step();
        host.Step();
        Assert.False(level.IsPaused);
    }

    [Fact]
    public void The_card_names_the_keys_as_they_are_bound_now()
    {
        // The game's own actions are added on top of the standard set; Describe is then given
        // both, as they stand at the moment of the call.
        var bindings = InputBindings.Standard();
        PlayerControls.AddTo(bindings);
        string standard = ControlsCard.Describe(bindings);
        Assert.Contains("Reload:  R", standard, StringComparison.Ordinal);
        Assert.Contains("Zeroing: lower / higher:  Z / X", standard, StringComparison.Ordinal);
        Assert.Contains("Scope in / out:  Right button", standard, StringComparison.Ordinal);

        var reload = bindings[PlayerControls.Reload];
        reload.Clear();
        // The gamepad button is added before the key, yet the card must show T: it picks the
        // keyboard binding and not simply the first in the list.
        reload.Add(InputBinding.Pad(PadButton.West));
        reload.Add(InputBinding.Key(KeyCode.T));
        Assert.Contains("Reload:  T", ControlsCard.Describe(bindings), StringComparison.Ordinal);
    }
}
