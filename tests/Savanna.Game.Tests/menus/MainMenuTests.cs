/*
 * Drives the main menu of the headless game through its public methods and real button clicks,
 * then reads the panels, the store, the log and the recorders for ads and web pages. Each test
 * makes a MenuFixture and calls LoadMenu before it touches the menu, since that call finds the
 * loaded objects. Actions that load a scene or wait need frames stepped before their result can be
 * seen. The ad flag, the reward callback, the sound instance and the mission kind are static, so
 * tests set or compare them explicitly instead of assuming a start value.
 */
using Savanna.Game.ads;
using Savanna.Game.levelflow;
using Savanna.Game.menus;

namespace Savanna.Game.Tests.menus;

public sealed class MainMenuTests
{
    /// <summary>
    /// Names are matched by exact case: mainToMode and null switch nothing, yet they still play the
    /// click and write the log line.
    /// </summary>
    [Theory]
    // name, panels shown right after, the overlay's ad flag (null: untouched), interstitials asked, analytics event
    [InlineData("MainToMode", "mission overlay", false, 0, "Play")]
    [InlineData("ModeToMain", "main info overlay", false, 0, null)]
    [InlineData("MissionToMain", "main info overlay", false, 0, null)]
    [InlineData("ModeToLevel", "main info level overlay", false, 0, null)]
    [InlineData("LevelToMode", "main info mission overlay", false, 0, null)]
    [InlineData("LevelToGun", "main info gun models overlay", true, 0, null)]
    [InlineData("GunToLevel", "main level overlay", false, 0, null)]
    [InlineData("GunToGamePlay", "main loading overlay", true, 0, null)]
    [InlineData("Settings", "main info settings", null, 1, null)]
    [InlineData("SettingsBack", "main info", null, 0, null)]
    [InlineData("Exit", "main info exit", null, 1, null)]
    [InlineData("No", "main info", null, 0, null)]
    [InlineData("mainToMode", "main info", null, 0, null)]
    [InlineData(null, "main info", null, 0, null)]
    public void Every_button_name_switches_its_panels_and_flags(string? name, string shown, bool? flag, int interstitials, string? analytics)
    {
        var f = new MenuFixture().LoadMenu();
        // The flag starts as the opposite of what the button should set, so a button that forgets
        // to set it fails. Where the flag should stay untouched it starts true and must still be
        // true.
        bool before = flag is bool b ? !b : true;
        AdFlowState.showFullScreenAd = before;
        var click = SoundHandler.SoundInstance!.clicksound!;
        int clicks = click.PlayCount;

        f.M.btnPress(name);

        Assert.Equal(shown, f.Shown());
        Assert.Equal(flag ?? before, AdFlowState.showFullScreenAd);
        Assert.Equal(interstitials, f.Ads.Interstitials);
        Assert.Equal(analytics is null ? Array.Empty<string>() : new[] { analytics }, f.Ads.Events);
        Assert.Equal(clicks + 1, click.PlayCount);
        Assert.Equal(1, f.Runtime.Log.Count("btnName  " + name));
        Assert.False(f.Runtime.QuitRequested);
    }

    [Fact]
    public void Yes_quits_and_the_gun_panel_stores_the_level_picked_last()
    {
        var f = new MenuFixture().LoadMenu();
        f.M.LevelButtonPress(5);
        f.M.btnPress("LevelToGun");
        f.M.btnPress("GunToLevel");
        f.M.btnPress("LevelToGun");
        Assert.Equal(5, _PlayerPref.GetCurrentLevel());
        // The level is picked once but stored on each way to the guns, so two LevelToGun presses
        // leave two log lines.
        Assert.Equal(2, f.Runtime.Log.Count("LevelNo_5"));
        Assert.True(f.M.Guns!.ActiveSelf);
        Assert.False(f.M.gn);

        f.M.btnPress("Yes");
        Assert.True(f.Runtime.QuitRequested);
    }

    /// <summary>
    /// Traced for SN2M: S picks story, N opens the mode panel, 2 picks mode 2, then M turns the
    /// mission to monster. The panel stays, mod ends at 2 and scene 3 loads instead of scene 4. SN1
    /// ends the same way, because picking mode 1 also switches the kind to monster.
    /// </summary>
    [Theory]
    // steps (S story, M monster, N next, 0-2 a mode), then m, mod, panels shown, the scene the level loads
    [InlineData("SN", 0, 1, "mode overlay", 2)]
    [InlineData("MN", 1, 2, "level overlay", 3)]
    [InlineData("N", 0, 0, "mission overlay", 2)]
    [InlineData("SN2", 2, 1, "mode overlay", 4)]
    [InlineData("SN2M", 1, 2, "mode overlay", 3)]
    [InlineData("SN1", 1, 2, "mode overlay", 3)]
    [InlineData("SN20", 0, 1, "mode overlay", 2)]
    public void Mission_kinds_and_modes_pick_the_level_scene_and_monster_missions_always_play_mode_1(string steps, int m, int mod, string shown, int scene)
    {
        var f = new MenuFixture().LoadMenu();
        f.M.btnPress("MainToMode");
        // The overlay from MainToMode has to run out first. Otherwise the overlay expected after
        // the steps could be the old one.
        f.PastOverlay();
        // Cleared so that the true asserted below must come from the steps themselves.
        AdFlowState.showFullScreenAd = false;
        foreach (char step in steps)
        {
            switch (step)
            {
                case 'S': f.M.Storymode(); break;
                case 'M': f.M.Monstormode(); break;
                case 'N': f.M.GoNext(); break;
                // Subtracting '0' turns the digit's character into its number, so '2' gives mode
                // 2.
                default: f.M.ModeButton(step - '0'); break;
            }
        }

        Assert.Equal((m, mod), (f.M.m, MyMainMenu.mod));
        Assert.Equal(shown, f.Shown());
        Assert.True(AdFlowState.showFullScreenAd);
        Assert.Equal(mod == 2, f.M.glowimagem!.ActiveSelf);
        Assert.Equal(mod == 1, f.M.glowimages!.ActiveSelf);
        Assert.Equal(mod != 0, f.M.Nextbutton!.ActiveSelf);
        // LastOrDefault gives '\0' when no digit was pressed, which counts as mode 0. The glow
        // follows the last mode button and not the mission kind: after MN mode 0 still glows
        // although scene 3 loads.
        int lastMode = steps.LastOrDefault(char.IsDigit) is char d and not '\0' ? d - '0' : 0;
        for (int i = 0; i < 3; i++) Assert.Equal(i == lastMode, f.M.ModeGlow[i]!.ActiveSelf);
        if (steps.Contains('1')) Assert.Equal(1, f.Runtime.Log.Count("You NEED TO cALL "));

        f.M.startGame();
        // The load is carried out on the next step, not inside startGame.
        f.Host.Step();
        Assert.Equal(scene, f.Runtime.Scenes.Active!.BuildIndex);
        Assert.Equal(1, f.Runtime.Log.Count("scene " + scene));
        // The mission kind must outlast the scene change, so the level can still read it.
        Assert.Equal(mod, MyMainMenu.mod);
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 3)]
    [InlineData(2, 4)]
    [InlineData(3, -1)]
    [InlineData(-1, -1)]
    public void StartGame_loads_the_level_scene_of_the_mode_after_the_loading_picture(int m, int scene)
    {
        var f = new MenuFixture().LoadMenu();
        f.M.m = m;
        f.M.btnPress("GunToGamePlay");
        // The two runs bracket the delay: 0.1 s before its end the menu is still active with the
        // picture up, and 0.1 s after it the level has loaded. For 3 and -1 no scene loads and the
        // menu stays.
        f.Host.RunSeconds(MyMainMenu.LoadingSeconds - 0.1f);
        Assert.Equal(SceneCatalog.MenuScene, f.Runtime.Scenes.Active!.BuildIndex);
        Assert.True(f.M.Loadingimg!.ActiveSelf);

        f.Host.RunSeconds(0.2f);
        Assert.Equal(scene < 0 ? SceneCatalog.MenuScene : scene, f.Runtime.Scenes.Active!.BuildIndex);
        Assert.Equal(scene < 0 ? 0 : 1, f.Runtime.Log.Lines.Count(l => l.StartsWith("scene ", StringComparison.Ordinal)));
    }

    [Fact]
    public void ResetLevels_opens_unlocked_levels_and_never_locks_one_again()
    {
        var f = new MenuFixture().LoadMenu();
        // The first level is already open in the store, yet its button stays disabled until
        // ResetLevels runs.
        Assert.Equal(1, _PlayerPref.GetScene1LevelNo(0));
        Assert.All(f.M.LevelButtons, b => Assert.False(b!.Interactable));

        MenuFixture.Unlock(1, 2, 7);
        f.M.ResetLevels();
        // Level 2 is locked again in the store only. The second ResetLevels must leave its button
        // open, because it only ever opens.
        f.Runtime.Store.SetInt(_PlayerPref.Scene1LevelKeyPrefix + "2", 0);
        f.M.ResetLevels();

        var open = Enumerable.Range(0, 30).Where(i => f.M.LevelButtons[i]!.Interactable).ToArray();
        Assert.Equal(new[] { 0, 1, 2, 7 }, open);
        Assert.Equal(open, Enumerable.Range(0, 30).Where(i => !f.M.Locks[i]!.ActiveSelf).ToArray());
    }

    [Fact]
    public void The_monster_path_shows_the_levels_the_player_opened()
    {
        var f = new MenuFixture().LoadMenu();
        MenuFixture.Unlock(1, 2);
        f.M.btnPress("MainToMode");
        // ResetLevels isn't called here, so this path has to refresh the buttons by itself.
        f.M.Monstormode();
        f.M.GoNext();
        Assert.True(f.M.LevelButtons[2]!.Interactable);
        Assert.False(f.M.LevelButtons[3]!.Interactable);
    }

    [Fact]
    public void Picking_a_level_moves_the_highlight_and_shows_the_select_button()
    {
        var f = new MenuFixture().LoadMenu();
        f.M.LevelButtonPress(4);
        f.M.LevelButtonPress(9);
        // Level 4's highlight must go out when 9 is picked, so exactly one of the thirty is lit.
        Assert.Equal(new[] { 9 }, Enumerable.Range(0, 30).Where(i => f.M.LevelGlow[i]!.ActiveSelf));
        Assert.True(f.M.Selectbutton!.ActiveSelf);
        Assert.Equal(1, f.Runtime.Log.Count("LevelNo is 9"));
        // Choosing a mode drops the select button until a level is picked again.
        f.M.ModeButton(2);
        Assert.False(f.M.Selectbutton.ActiveSelf);
    }

    [Fact]
    public void A_rewarded_unlock_is_refused_while_the_level_before_it_is_locked()
    {
        var f = new MenuFixture().LoadMenu();
        var click = SoundHandler.SoundInstance!.clicksound!;
        int clicks = click.PlayCount;
        // Level 1 is still locked, so level 2 can't be earned yet, and level 0 has none before it.
        // Both calls must end before the click sound, the ad request and the callback, and without
        // the no-ad notice.
        f.M.RewardedBtnClicked(2);
        f.M.RewardedBtnClicked(0);
        Assert.Equal((0, clicks), (f.Ads.Rewarded, click.PlayCount));
        Assert.Null(AdFlowState._rewardReceived);
        Assert.False(f.M.NoAdNotice!.ActiveSelf);
    }

    [Fact]
    public void One_reward_unlocks_its_level_once_however_often_the_button_was_pressed()
    {
        var f = new MenuFixture().LoadMenu();
        f.Ads.Ready = true;
        // Levels 1 to 4 are opened so that level 5 may be earned. The button's name counts from
        // one: Rewarded 6 belongs to level index 5.
        MenuFixture.Unlock(1, 2, 3, 4);
        f.M.ResetLevels();
        f.M.btnPress("ModeToLevel");
        var button = f.Runtime.FindObject("Rewarded 6")!;
        MenuFixture.Click(button);
        MenuFixture.Click(button);
        Assert.Equal(2, f.Ads.Rewarded);
        // Two clicks ask for two ads but leave one handler. A second would pay the reward twice.
        Assert.Single(AdFlowState._rewardReceived!.GetInvocationList());
        Assert.False(f.M.NoAdNotice!.ActiveSelf);

        f.Runtime.Store.SetInt(_PlayerPref.RewardKey, 0);
        // Invoking the callback by hand plays the part of an ad watched to its end.
        AdFlowState._rewardReceived!.Invoke();

        Assert.Equal(1, _PlayerPref.GetScene1LevelNo(5));
        Assert.True(f.M.LevelButtons[5]!.Interactable);
        Assert.False(button.ActiveSelf);
        // The reward opens the button at once, but the lock picture stays until the next
        // ResetLevels, checked at the end.
        Assert.True(f.M.Locks[5]!.ActiveSelf);
        Assert.Equal(1, f.Runtime.Store.GetInt(_PlayerPref.RewardKey));
        Assert.True(f.M.COngPanel!.ActiveSelf);
        // The handler removes itself after paying, so a later reward can't unlock this level
        // again.
        Assert.Null(AdFlowState._rewardReceived);
        // The OK button appears only after its delay, tested 0.1 s on either side.
        f.Host.RunSeconds(MyMainMenu.CongratulationOkDelay - 0.1f);
        Assert.False(f.M.COngOk!.ActiveSelf);
        f.Host.RunSeconds(0.2f);
        Assert.True(f.M.COngOk.ActiveSelf);

        f.M.ResetLevels();
        Assert.False(f.M.Locks[5]!.ActiveSelf);
    }

    [Fact]
    public void Without_a_rewarded_ad_the_button_says_so_and_the_menu_goes_on()
    {
        var f = new MenuFixture().LoadMenu();
        f.M.btnPress("ModeToLevel");
        MenuFixture.Click(f.Runtime.FindObject("Rewarded 2"));
        // The recorder isn't ready by default. The ad is still asked for, and the notice tells the
        // player that none came.
        Assert.Equal(1, f.Ads.Rewarded);
        Assert.True(f.M.NoAdNotice!.ActiveSelf);
        f.Host.RunSeconds(MyMainMenu.NoAdNoticeSeconds + 0.1f);
        Assert.False(f.M.NoAdNotice.ActiveSelf);

        f.PastOverlay();
        // A normal pick after the notice shows that the failed request left the menu usable.
        MenuFixture.Click(f.M.LevelButtons[0]!.Owner);
        f.M.btnPress("LevelToGun");
        Assert.True(f.M.Gunpnl!.ActiveSelf);
    }

    [Fact]
    public void A_reward_never_reaches_a_menu_that_was_left()
    {
        var f = new MenuFixture().LoadMenu();
        f.M.btnPress("ModeToLevel");
        MenuFixture.Click(f.Runtime.FindObject("Rewarded 2"));
        Assert.NotNull(AdFlowState._rewardReceived);

        f.Runtime.Scenes.Load(SceneCatalog.LevelScene(0));
        f.Host.Step();
        // Leaving the menu must take its handler off the static callback. Otherwise a late reward
        // would run on a menu whose scene is gone.
        Assert.Null(AdFlowState._rewardReceived);
        Assert.Equal(0, _PlayerPref.GetScene1LevelNo(1));
        Assert.Equal(0, f.Runtime.Log.ErrorCount);
    }

    [Fact]
    public void The_sound_object_of_the_first_scene_survives_and_keeps_its_track_playing()
    {
        var f = new MenuFixture().LoadMenu();
        var sound = SoundHandler.SoundInstance!;
        Assert.True(sound.MainMusic!.IsPlaying);
        Assert.False(sound.GamePlaymusic!.IsPlaying);
        // The play count tells a track that kept going from one that was started again, which
        // IsPlaying alone can't.
        int plays = sound.MainMusic.PlayCount;

        f.LoadMenu();

        Assert.Same(sound, SoundHandler.SoundInstance);
        // The menu scene loaded again must not leave a second sound object beside the surviving
        // one.
        Assert.Single(f.Runtime.FindAll<SoundHandler>());
        Assert.True(sound.MainMusic.IsPlaying);
        Assert.Equal(plays, sound.MainMusic.PlayCount);

        f.Runtime.Scenes.Load(SceneCatalog.LevelScene(1));
        f.Host.RunFrames(3);
        Assert.Same(sound, SoundHandler.SoundInstance);
        Assert.True(sound.GamePlaymusic.IsPlaying);
        Assert.False(sound.MainMusic.IsPlaying);
    }

    [Fact]
    public void The_sliders_apply_at_once_are_stored_on_every_change_and_come_back_on_the_next_menu()
    {
        var f = new MenuFixture().LoadMenu();
        Assert.Equal((1f, 1f), (f.M.music!.Value, f.M.sound!.Value));
        var sound = SoundHandler.SoundInstance!;

        f.M.music.Value = 0.3f;
        Assert.Equal(0.3f, f.Runtime.Store.GetFloat(_PlayerPref.MusicVolumeKey), 5);
        Assert.Equal(0.3f, sound.MainMusic!.Volume, 5);
        // The music slider changes only the track's own volume, while the sound slider sets the
        // listener's.
        Assert.Equal(1f, f.Runtime.Audio.ListenerVolume);
        // Two changes in a row: the 0 must not stick, and the stored value has to follow the last
        // one.
        f.M.sound.Value = 0f;
        f.M.sound.Value = 0.6f;
        Assert.Equal(0.6f, f.Runtime.Store.GetFloat(_PlayerPref.SoundVolumeKey), 5);
        Assert.Equal(0.6f, f.Runtime.Audio.ListenerVolume, 5);

        f.LoadMenu();
        Assert.Equal((0.3f, 0.6f), (f.M.music!.Value, f.M.sound!.Value));
        Assert.Equal(0.6f, f.Runtime.Audio.ListenerVolume, 5);
    }

    /// <summary>
    /// The identifier is escaped as one query value: the space becomes %20, &amp; becomes %26 and =
    /// becomes %3D, so it can't start another parameter.
    /// </summary>
    [Theory]
    [InlineData("game.savanna.hunting", "game.savanna.hunting")]
    [InlineData("a b&c=d", "a%20b%26c%3Dd")]
    public void Rate_us_opens_the_store_page_with_the_app_identifier_as_its_last_parameter(string id, string encoded)
    {
        var f = new MenuFixture(applicationId: id).LoadMenu();
        MenuFixture.Click(f.Runtime.FindObject("Rate Button"));
        Assert.Equal(new[] { "https://savanna-hunting.example/store/details?id=" + encoded }, f.Pages.Opened);
        Assert.Equal(0, f.Runtime.Log.ErrorCount);
    }

    [Fact]
    public void With_no_browser_a_page_costs_one_log_line_and_unsafe_addresses_never_reach_the_opener()
    {
        var f = new MenuFixture().LoadMenu();
        // The recorder now answers as if no browser could be started. The request is still
        // recorded, which accounts for the single page counted at the end.
        f.Pages.Answer = false;
        int lines = f.Runtime.Log.Entries.Count;
        f.M.RateUs();
        Assert.Equal(lines + 1, f.Runtime.Log.Entries.Count);

        foreach (var bad in new[] { "http://savanna-hunting.example/", "https://a b.example/", "file:///etc/passwd", "https://x.example/\n--help", "--version", "" })
        {
            // Each address must be refused before the opener is called: only an https address that
            // parses gets through, so plain http, a file path, a space in the host, a line break,
            // an option and an empty text all return false.
            Assert.False(f.Runtime.Services.OpenWebPage(bad, f.Runtime.Log));
        }
        Assert.Single(f.Pages.Opened);
    }
}
