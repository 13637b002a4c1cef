/*
 * Checks the level manager's rules in the small fixture scene: start-up, countdown, pause,
 * winning, losing, leaving and drawing waypoints. Most tests start a fixture with a chosen stored
 * level and time, run frames until OK can be pressed, then call the manager's methods as buttons
 * and animals would. Kills, pauses and losses stop game time, so tests set the clock back to 1
 * before they wait for anything further. The manager is reached through a static, and results are
 * read from its fields, the text shown, the stored preferences, the log and the count of running
 * routines.
 */
using System.Numerics;
using Savanna.Game.levelflow;
using Savanna.Game.player;
using Savanna.Runtime;
using Savanna.Runtime.Input;

namespace Savanna.Game.Tests.levelflow;

public sealed class LevelManagerTests
{
    [Fact]
    public void Start_up_places_the_player_shows_the_instruction_and_the_OK_button_after_four_seconds()
    {
        var f = LevelFixture.Start(level: 2);
        // A slowed clock left over from before must be reset to 1 by start-up.
        f.Runtime.Clock.TimeScale = 0.25f;
        f.Host.Step();
        var m = f.Manager;

        Assert.Same(m, GAmeManager.GameInstance);
        Assert.Equal(2, m.currentLevel);
        Assert.Equal(1f, f.Runtime.Clock.TimeScale);
        // Stand i is placed at (10 * i, 2, 5), so level 2 gives x = 20.
        Assert.Equal(new Vector3(20f, 2f, 5f), m.Player!.Position);
        // Only the position comes from the stand.
        Assert.True(Rotations.Angle(Rotations.Euler(0f, 45f, 0f), m.Player.Rotation) < 0.01f);
        Assert.Equal("Instruction 2", f.Text(m.InstructionText));
        Assert.Equal("1", f.Text(m.totalanimaltxt));
        Assert.True(m.Instructionpnl!.ActiveSelf);
        Assert.Equal(1, f.Runtime.Log.Count("LevelNo_2"));
        Assert.Equal(0, f.Runtime.Log.ErrorCount);

        // With the first frame already run, this stays just under four seconds; the next 0.2 goes
        // past them.
        f.Host.RunSeconds(3.9f);
        Assert.False(m.OkBtn!.ActiveSelf);
        f.Host.RunSeconds(0.2f);
        Assert.True(m.OkBtn.ActiveSelf);

        m.ButtonOk();
        Assert.False(m.Instructionpnl.ActiveSelf);
        Assert.True(m.Check);
    }

    /// <summary>
    /// The static is claimed by the first live manager. It has to be given up when its scene
    /// unloads, or the reloaded scene would be left with a dead instance.
    /// </summary>
    [Fact]
    public void A_second_manager_in_the_same_scene_does_not_replace_the_first_but_the_next_scene_registers_its_own()
    {
        var f = LevelFixture.Start();
        var first = f.Manager;
        var second = f.Runtime.CreateObject("Second").Add<GAmeManager>();
        Assert.Same(first, GAmeManager.GameInstance);

        first.ButtonRetry();
        f.Host.Step();

        Assert.NotSame(first, GAmeManager.GameInstance);
        Assert.NotSame(second, GAmeManager.GameInstance);
        // Being a different object is not enough: the static must hold a manager that still exists
        // in the runtime.
        Assert.True(Behaviour.Live(GAmeManager.GameInstance));
    }

    /// <summary>
    /// The first step of the countdown is taken on OK itself. From 1:00 it borrows the minute and
    /// shows 0 and 60, so the loss comes 60 further steps later.
    /// </summary>
    [Fact]
    public void The_countdown_from_one_minute_shows_0_and_60_then_59_down_to_1_and_loses_60_seconds_after_OK()
    {
        var f = LevelFixture.Start(min: 1, sec: 0);
        f.PressOkWhenShown();
        var m = f.Manager;

        Assert.Equal("0", f.Text(m.MinT));
        Assert.Equal("60", f.Text(m.SecT));
        var shown = new List<string>();
        // Stops at 59 steps, when 1 is showing, so that the last second before the loss can be
        // checked by itself.
        for (int second = 1; second < 60; second++)
        {
            f.RunGameSeconds(1f);
            shown.Add(f.Text(m.SecT));
        }
        Assert.Equal(Enumerable.Range(1, 59).Reverse().Select(s => s.ToString()), shown);
        Assert.False(m.isGameOver);

        f.RunGameSeconds(1f);

        Assert.True(m.isGameOver);
        Assert.False(m.Check);
        Assert.True(m.gameoverpnl!.ActiveSelf);
        Assert.Equal("0", f.Text(m.MinT));
        Assert.Equal("0", f.Text(m.SecT));
        Assert.Equal(0f, f.Runtime.Clock.TimeScale);
        // No routine may outlive the loss, or it could go on counting once the clock runs again.
        Assert.Equal(0, f.Runtime.Routines.CountOf(m));
    }

    [Fact]
    public void A_pause_holds_the_countdown_even_when_game_time_is_eased_back_and_resume_goes_on_from_there()
    {
        var f = LevelFixture.Start(min: 2, sec: 30);
        f.PressOkWhenShown();
        var m = f.Manager;
        f.RunGameSeconds(5f);
        // From 2:30 the OK press already shows 29, and five seconds later 24.
        Assert.Equal("24", f.Text(m.SecT));

        m.ButtonPause();
        Assert.True(m.IsPaused);
        Assert.False(m.Mainpnl!.ActiveSelf);
        Assert.True(m.Pausepnl!.ActiveSelf);
        Assert.Equal(0f, f.Runtime.Clock.TimeScale);
        f.Host.RunSeconds(10f);
        // An action camera may restart the clock during a pause. The countdown must therefore hold
        // because of the pause itself, not only because game time stands still.
        f.EaseTimeBack();
        f.RunGameSeconds(10f);
        Assert.Equal("24", f.Text(m.SecT));
        Assert.Equal((2, 24), (m.Min, m.Sec));

        m.Buttonresume();
        Assert.Equal(1f, f.Runtime.Clock.TimeScale);
        Assert.True(m.Mainpnl.ActiveSelf);
        Assert.False(m.Pausepnl.ActiveSelf);
        f.RunGameSeconds(3f);
        Assert.Equal("21", f.Text(m.SecT));
    }

    /// <summary>
    /// Level 0 needs three kills. The third pays straight away, while the panel, the unlocking and
    /// the move to the next level wait for half a second of game time.
    /// </summary>
    [Fact]
    public void The_target_kill_pays_250_at_once_completes_half_a_second_later_and_unlocks_level_1()
    {
        var f = LevelFixture.Start(level: 0);
        f.PressOkWhenShown();
        var m = f.Manager;

        m.IncreaseEnemyDeadCount();
        m.IncreaseEnemyDeadCount();
        Assert.Equal("2", f.Text(m.Killedanimaltxt));
        Assert.Equal(0, _PlayerPref.GetCoins());
        // Each kill stops the clock, even one that does not finish the level.
        Assert.Equal(0f, f.Runtime.Clock.TimeScale);
        f.EaseTimeBack();

        m.IncreaseEnemyDeadCount();
        Assert.Equal("3", f.Text(m.Killedanimaltxt));
        Assert.Equal("250", f.Text(m.Reward));
        Assert.Equal(250, _PlayerPref.GetCoins());
        Assert.Equal(0f, f.Runtime.Clock.TimeScale);

        // While game time stands still the completion waits.
        f.Host.RunSeconds(3f);
        Assert.False(m.GameComplete!.ActiveSelf);

        f.EaseTimeBack();
        // 0.45 and then 0.55 seconds in total bracket the half-second wait.
        f.RunGameSeconds(0.45f);
        Assert.False(m.GameComplete.ActiveSelf);
        f.RunGameSeconds(0.1f);

        Assert.True(m.GameComplete.ActiveSelf);
        Assert.False(m.Mainpnl!.ActiveSelf);
        Assert.True(m.continueBtn!.ActiveSelf);
        // This object is a child of Mainpnl, so it goes out of sight with its parent; its own flag
        // would not show that.
        Assert.False(m.home!.ActiveInHierarchy);
        Assert.False(m.Check);
        Assert.Equal(1, m.currentLevel);
        Assert.Equal(1, _PlayerPref.GetScene1LevelNo(1));
        Assert.Equal(1, f.Runtime.Log.Count("LevelNo_1"));
        Assert.Equal(0, f.Runtime.Routines.CountOf(m));
    }

    /// <summary>
    /// The extra kill comes either while the completion is still waiting or after it has run. In
    /// the second case the current level is already 1, whose target is a single kill, so comparing
    /// the count with the target alone would pay again.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Kills_beyond_the_target_count_but_pay_and_complete_only_once(bool afterCompletion)
    {
        var f = LevelFixture.Start(level: 0);
        f.PressOkWhenShown();
        var m = f.Manager;
        for (int i = 0; i < 3; i++) m.IncreaseEnemyDeadCount();
        f.EaseTimeBack();
        if (afterCompletion) f.RunGameSeconds(1f);

        m.IncreaseEnemyDeadCount();
        Assert.Equal(0f, f.Runtime.Clock.TimeScale);
        f.EaseTimeBack();
        // Long enough for a second completion to show up if one had been started.
        f.RunGameSeconds(2f);

        Assert.Equal("4", f.Text(m.Killedanimaltxt));
        Assert.Equal(250, _PlayerPref.GetCoins());
        Assert.Equal(1, m.currentLevel);
        Assert.Equal(0, _PlayerPref.GetScene1LevelNo(2));
        Assert.Equal(1, f.Runtime.Log.Count("LevelNo_1"));
    }

    [Fact]
    public void A_loss_stops_the_countdown_and_a_later_kill_cannot_win_the_level()
    {
        // Level 1 needs one kill, so the kill after the loss would win if the loss did not rule it
        // out.
        var f = LevelFixture.Start(level: 1, min: 0, sec: 20);
        f.PressOkWhenShown();
        var m = f.Manager;
        f.RunGameSeconds(3f);
        string secondsAtLoss = f.Text(m.SecT);

        m.GameOver();
        Assert.True(m.isGameOver);
        Assert.True(m.gameoverpnl!.ActiveSelf);
        Assert.Equal(0f, f.Runtime.Clock.TimeScale);
        f.EaseTimeBack();
        // About 16 seconds are left at the loss, so 30 would run the countdown out if it were
        // still going.
        f.RunGameSeconds(30f);
        Assert.Equal(secondsAtLoss, f.Text(m.SecT));
        Assert.Equal(0, f.Runtime.Routines.CountOf(m));

        m.IncreaseEnemyDeadCount();
        f.EaseTimeBack();
        f.RunGameSeconds(1f);
        Assert.Equal("1", f.Text(m.Killedanimaltxt));
        Assert.Equal(0, _PlayerPref.GetCoins());
        Assert.False(m.GameComplete!.ActiveSelf);
        Assert.Equal(0, _PlayerPref.GetScene1LevelNo(2));
    }

    /// <summary>
    /// The loss is called inside the half-second wait, when the target is met but the complete
    /// panel is not up yet.
    /// </summary>
    [Fact]
    public void Once_the_target_is_reached_the_player_can_no_longer_lose_the_level()
    {
        var f = LevelFixture.Start(level: 1);
        f.PressOkWhenShown();
        var m = f.Manager;
        m.IncreaseEnemyDeadCount();

        m.GameOver();
        f.EaseTimeBack();
        f.RunGameSeconds(1f);

        Assert.False(m.isGameOver);
        Assert.False(m.gameoverpnl!.ActiveSelf);
        Assert.True(m.GameComplete!.ActiveSelf);
    }

    public enum Leave
    {
        Retry,
        Main,
        Next,
    }

    /// <summary>
    /// Completing a level moves the manager's current level on, but the stored one changes only
    /// through Next: retrying a finished level 4 plays 4 again. Next stores one more up to 28; 28
    /// stays 28, and 29 is kept as it is.
    /// </summary>
    [Theory]
    [InlineData(4, false, Leave.Retry, LevelFixture.LevelIndex, 4)]
    [InlineData(4, true, Leave.Retry, LevelFixture.LevelIndex, 4)]
    [InlineData(4, false, Leave.Main, LevelFixture.MenuIndex, 4)]
    [InlineData(4, true, Leave.Main, LevelFixture.MenuIndex, 4)]
    [InlineData(4, true, Leave.Next, LevelFixture.MenuIndex, 5)]
    [InlineData(27, true, Leave.Next, LevelFixture.MenuIndex, 28)]
    [InlineData(28, true, Leave.Next, LevelFixture.MenuIndex, 28)]
    [InlineData(29, true, Leave.Next, LevelFixture.MenuIndex, 29)]
    public void Leaving_the_level_loads_the_right_scene_and_stores_the_right_level(int level, bool complete, Leave button, int scene, int storedLevel)
    {
        var f = LevelFixture.Start(level: level);
        f.PressOkWhenShown();
        var m = f.Manager;
        if (complete) f.CompleteLevel();
        else m.GameOver();
        // A mark to see which way out clears this key: Main sets it to 0, the others leave it at
        // 1.
        f.Runtime.Store.SetInt("Reward", 1);

        switch (button)
        {
            case Leave.Retry: m.ButtonRetry(); break;
            case Leave.Main: m.ButtonMain(); break;
            case Leave.Next: m.ButtonNext(); break;
        }
        // The button only asks for the scene; the frame that follows brings it in.
        f.Host.Step();

        Assert.Equal(scene, f.ActiveScene);
        Assert.Equal(storedLevel, _PlayerPref.GetCurrentLevel());
        Assert.Equal(button == Leave.Main ? 0 : 1, f.Runtime.Store.GetInt("Reward"));
        // The ad object is kept across loads, so its flag can still be read in the new scene.
        Assert.Equal(button == Leave.Next, f.Ads.nextBtn);
        // The next scene does not inherit the stopped clock of a lost or finished level.
        Assert.Equal(1f, f.Runtime.Clock.TimeScale);
    }

    /// <summary>
    /// Draws are made without running a frame, so the waypoints are usable as soon as the scene is
    /// loaded. With two waypoints the rule leaves a strict alternation.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(6)]
    public void The_waypoint_draw_never_repeats_the_last_one_and_reaches_every_other(int count)
    {
        var f = LevelFixture.Start(waypoints: count);
        var m = f.Manager;
        var drawn = new List<SceneObject?>();
        for (int i = 0; i < 300; i++) drawn.Add(m.AssignmovementPoint());

        // The first waypoint counts as the last one drawn at the start, so it cannot come first.
        Assert.NotSame(m.RandomMovement[0], drawn[0]);
        for (int i = 1; i < drawn.Count; i++) Assert.NotSame(drawn[i - 1], drawn[i]);
        // 300 draws are ample for up to six waypoints to turn up at least once each.
        Assert.Equal(count, drawn.Distinct().Count());
        Assert.Same(m.RandomMovement[m.n1], drawn[^1]);
    }

    /// <summary>
    /// The rule against repeats gives way here: an empty table yields null, and a single waypoint
    /// is returned every time.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void With_fewer_than_two_waypoints_the_draw_returns_what_there_is(int count)
    {
        var f = LevelFixture.Start(waypoints: count);
        var m = f.Manager;

        var first = m.AssignmovementPoint();
        var second = m.AssignmovementPoint();

        if (count == 0)
        {
            Assert.Null(first);
            Assert.Null(second);
        }
        else
        {
            Assert.Same(m.RandomMovement[0], first);
            Assert.Same(m.RandomMovement[0], second);
        }
    }

    [Fact]
    public void A_level_beyond_the_tables_is_logged_and_the_scene_still_runs()
    {
        // The fixture's tables hold 30 entries, indexes 0 to 29, so 40 finds nothing in them.
        var f = LevelFixture.Start(level: 40);
        f.Host.RunSeconds(5f);
        var m = f.Manager;

        Assert.Contains(f.Runtime.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("Instructiontexts", StringComparison.Ordinal));
        Assert.Contains(f.Runtime.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("AnimalCount", StringComparison.Ordinal));
        Assert.True(m.OkBtn!.ActiveSelf);
        // With no stand for the level the player stays where the fixture put it.
        Assert.Equal(new Vector3(-1f, 0f, -1f), m.Player!.Position);
    }

    /// <summary>
    /// The calls below touch several of the missing references more than once, so an exact single
    /// match per name proves both that it is reported and that it is not repeated.
    /// </summary>
    [Fact]
    public void A_manager_without_its_panels_and_texts_names_each_missing_one_once_and_keeps_going()
    {
        var runtime = new GameRuntime();
        GameSession.Begin(runtime);
        var host = new HeadlessHost(runtime);
        var m = runtime.CreateObject("Bare").Add<GAmeManager>();
        // The tables are filled for level 0 alone, with a target of one kill, so only the unset
        // references can cause errors up to the completion.
        m.AnimalCount = [1];
        m.Instructiontexts = ["Hunt"];
        m.PlayerPositions = [runtime.CreateObject("Stand")];
        m.Min = 0;
        m.Sec = 3;

        host.RunSeconds(4.1f);
        m.ButtonOk();
        m.ButtonPause();
        m.Buttonresume();
        m.IncreaseEnemyDeadCount();
        // One kill past the target: the coins checked at the end must still be a single payment.
        m.IncreaseEnemyDeadCount();
        runtime.Clock.TimeScale = 1f;
        host.RunSeconds(1f);

        var errors = runtime.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text).ToList();
        Assert.DoesNotContain(errors, e => e.Contains(" failed in ", StringComparison.Ordinal));
        foreach (var field in new[] { "Player", "InstructionText", "totalanimaltxt", "OkBtn", "Instructionpnl", "SecT", "Mainpnl", "Pausepnl", "Killedanimaltxt", "Reward", "GameComplete" })
        {
            Assert.Single(errors, e => e == $"GAmeManager on 'Bare': {field} is not set");
        }
        // The win is carried through to the next level even though there is no panel to show it.
        Assert.Equal(1, m.currentLevel);
        Assert.Equal(250, _PlayerPref.GetCoins());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Escape_or_the_pads_start_pauses_only_while_playing_and_resumes_when_paused(bool pad)
    {
        var f = LevelFixture.Start();
        var keys = new ScriptedInputDevice();
        f.Runtime.Input.Device = keys;
        var m = f.Manager;

        // Frames are run after the tap because the input is read during a frame, not at the moment
        // of the tap.
        void Tap()
        {
            if (pad) keys.Tap(PadButton.Start);
            else keys.Tap(KeyCode.Escape);
            f.Host.RunFrames(2);
        }

        // The briefing is still up and play has not begun, so the key must do nothing.
        Tap();
        Assert.False(m.IsPaused);

        f.PressOkWhenShown();
        Tap();
        Assert.True(m.IsPaused);
        Assert.True(m.Pausepnl!.ActiveSelf);

        Tap();
        Assert.False(m.IsPaused);
        Assert.True(m.Mainpnl!.ActiveSelf);

        // After a loss the key must not open the pause panel over the lost one.
        m.GameOver();
        Tap();
        Assert.False(m.IsPaused);
    }

    /// <summary>
    /// The binding list is changed in place after play has begun, so the pause key has to be looked
    /// up in the table at each use; a copy taken at start-up would still answer to Escape.
    /// </summary>
    [Fact]
    public void A_pause_rebound_in_the_table_follows_the_table()
    {
        var f = LevelFixture.Start();
        var keys = new ScriptedInputDevice();
        f.Runtime.Input.Device = keys;
        f.PressOkWhenShown();
        var pause = f.Runtime.Input.Bindings[PlayerControls.Pause];
        pause.Clear();
        pause.Add(InputBinding.Key(KeyCode.P));

        keys.Tap(KeyCode.Escape);
        f.Host.RunFrames(2);
        Assert.False(f.Manager.IsPaused);
        keys.Tap(KeyCode.P);
        f.Host.RunFrames(2);
        Assert.True(f.Manager.IsPaused);
    }
}
