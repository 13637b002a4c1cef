/*
 * Follows the hunter's figures from the shot to the tally, the debrief card and the stored log.
 * Tests that need a level use HuntFixture: Begin starts the clock, FireAt shoots, and Run lets
 * bullets land and the level end before anything is read. Tests of the storage alone skip the
 * level and call HuntLog.Add and HuntLog.Read on an in-memory store. HuntLog keeps totals over all
 * modes beside those of each mode, and the tests check both.
 */
using Savanna.Game.levelflow;
using Savanna.Runtime.Storage;

namespace Savanna.Game.Tests.hunterslog;

public class DebriefTests
{
    [Fact]
    public void A_scripted_level_of_two_hits_a_miss_and_a_wounded_animal_shows_its_figures()
    {
        var f = new HuntFixture();
        f.PlayScriptedLevel();

        Assert.True(f.Tally.Finished);
        var fig = f.Tally.Figures;
        Assert.Equal(3, fig.Shots);
        Assert.Equal(2, fig.Hits);
        Assert.Equal(1, fig.HeadHits);
        Assert.Equal(1, fig.BodyHits);
        // The far zebra is hit in the body and survives; the near one dies from the head shot and
        // counts as a kill, not as wounded.
        Assert.Equal(1, fig.Wounded);
        Assert.Equal(1, fig.Kills);
        Assert.True(fig.Completed);
        Assert.Equal(GAmeManager.RewardFor(0), fig.Coins);
        Assert.Equal(0, fig.LongestKillGun);
        float toHead = System.Numerics.Vector3.Distance(HuntFixture.EyeAt, HuntFixture.NearZebra + HuntFixture.HeadOffset);
        // The head's centre is 61.3 m from the eye. The bullet meets the box before its centre, so
        // the range reaches further down than up.
        Assert.InRange(fig.LongestKill, toHead - 0.6f, toHead + 0.1f);
        // One second before the first shot, half a second to each of the next two, half a second to the panel.
        Assert.InRange(fig.Seconds, 2.4f, 3.2f);

        Assert.Equal("3", f.Card.Shots!.Content);
        Assert.Equal("2", f.Card.Hits!.Content);
        // Two hits from three shots are 66.7%, shown rounded.
        Assert.Equal("67%", f.Card.Accuracy!.Content);
        Assert.Equal("1 / 1", f.Card.HeadAndBody!.Content);
        Assert.Equal("1", f.Card.Wounded!.Content);
        Assert.Equal("61 M", f.Card.LongestKill!.Content);
        Assert.Equal("0:03", f.Card.TimeUsed!.Content);
        Assert.Equal("250", f.Card.Coins!.Content);
        Assert.True(f.Card.WatchButton!.ActiveSelf, "the kill was kept, so the card offers to watch it");
    }

    [Fact]
    public void A_lost_level_pays_nothing_and_counts_no_completion()
    {
        var f = new HuntFixture(mode: 1);
        f.Begin();
        f.Run(10);
        // One body hit wounds without killing, so the level is still open when GameOver ends it.
        f.FireAt(HuntFixture.FarZebra + HuntFixture.BodyOffset);
        f.Run(30);
        f.Manager.GameOver();
        f.Run(2);

        var fig = f.Tally.Figures;
        Assert.True(f.Tally.Finished);
        Assert.False(fig.Completed);
        Assert.Equal(0, fig.Coins);
        Assert.Equal((1, 1, 1, 0), (fig.Shots, fig.Hits, fig.Wounded, fig.Kills));
        Assert.Equal("-", f.Card.LongestKill!.Content);
        Assert.False(f.Card.WatchButton!.ActiveSelf);
        var life = HuntLog.Read(f.Runtime.Store, f.Log);
        Assert.Equal((1, 0), (life.Modes[1].Played, life.Modes[1].Completed));
        Assert.Equal(0, life.Modes[0].Played);
    }

    [Fact]
    public void Lifetime_figures_add_up_across_two_levels_and_a_restart()
    {
        var folder = Directory.CreateTempSubdirectory("hunt-log-").FullName;
        try
        {
            var first = new HuntFixture(folder, mode: 0, level: 0);
            first.PlayScriptedLevel();
            // The second fixture opens the same file with a store of its own, so the figures must
            // be on disk before it is built.
            first.Runtime.Store.Flush();

            // The game is started again on the same data folder; the second level is in another mode.
            var second = new HuntFixture(folder, mode: 2, level: 4);
            second.Begin();
            second.Run(10);
            // The first body shot wounds the zebra and the second kills it. That animal ends as a
            // kill, which is why the lifetime count of wounded below stays at the one from the
            // first level.
            second.FireAt(HuntFixture.NearZebra + HuntFixture.BodyOffset);
            second.Run(20);
            second.FireAt(HuntFixture.NearZebra + HuntFixture.BodyOffset);
            second.Run(120);
            Assert.True(second.Tally.Finished);
            second.Runtime.Store.Flush();

            var log = new Runtime.GameLog();
            // Opened afresh from the file with a new log, so the figures come from disk, and an
            // empty log shows that nothing was reported while reading them.
            var life = HuntLog.Read(KeyValueStore.Open(DataFolder.ProgressFile(folder), log), log);
            Assert.Empty(log.Lines);
            Assert.Equal((5, 4, 2, 2), (life.All.Shots, life.All.Hits, life.All.Kills, life.All.Completed));
            Assert.Equal((1, 3), (life.All.HeadHits, life.All.BodyHits));
            Assert.Equal(1, life.All.Wounded);
            Assert.Equal(GAmeManager.RewardFor(0) + GAmeManager.RewardFor(4), life.All.Coins);
            Assert.Equal((3, 2, 1), (life.Modes[0].Shots, life.Modes[0].Hits, life.Modes[0].Kills));
            Assert.Equal((2, 2, 1), (life.Modes[2].Shots, life.Modes[2].Hits, life.Modes[2].Kills));
            Assert.Equal(0, life.Modes[1].Shots);
            // Best accuracy is the best single level's (2 of 2), not the sum's (4 of 5).
            Assert.Equal(1f, life.All.BestAccuracy);
            Assert.Equal(0.8f, life.All.Accuracy, 3);
            Assert.True(life.LongestByGun[0] > 59f);
            // Only the first gun is ever fired, so the second gun's record stays at 0.
            Assert.Equal(0f, life.LongestByGun[1]);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_level_left_half_way_adds_its_shots_but_no_level_played()
    {
        var f = new HuntFixture();
        f.Begin();
        f.FireAt(HuntFixture.FarZebra + HuntFixture.BodyOffset);
        f.Run(30);
        // Leaves through the manager's button before any kill, so the level never finishes.
        f.Manager.ButtonMain();
        f.Run(2);
        var life = HuntLog.Read(f.Runtime.Store, f.Log);
        Assert.Equal((1, 1, 0), (life.All.Shots, life.All.Hits, life.All.Played));
        // One hit from one shot would be an accuracy of 1, but the best accuracy comes from
        // finished levels only.
        Assert.Equal(0f, life.All.BestAccuracy);
    }

    /// <summary>
    /// Each row names the damage, does it to the store, and gives the total of shots that should
    /// survive: 0 where that total itself is spoiled, 10 where another figure is.
    /// </summary>
    public static TheoryData<string, Action<KeyValueStore>, int> Damage() => new()
    {
        { "a count stored as text", s => s.SetString(HuntLog.Key("All", "Shots"), "many"), 0 },
        { "a negative count", s => s.SetInt(HuntLog.Key("All", "Shots"), -4), 0 },
        { "a float where a count belongs", s => s.SetFloat(HuntLog.Key("All", "Shots"), 3f), 0 },
        { "a best accuracy that is not a number", s => s.SetFloat(HuntLog.Key("All", "BestAccuracy"), float.NaN), 10 },
        { "a longest kill of a gun stored as a count", s => s.SetInt(HuntLog.GunKey(3), 250), 10 },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_figure_starts_at_0_with_one_log_line_and_the_rest_are_kept(string what, Action<KeyValueStore> spoil, int shotsLeft)
    {
        var log = new Runtime.GameLog();
        var store = KeyValueStore.InMemory(log);
        HuntLog.Add(store, log, 0, new LevelFigures { Shots = 10, Hits = 5, Ended = true, LongestKill = 120f, LongestKillGun = 3 });
        spoil(store);
        var life = HuntLog.Read(store, log);
        // A single damaged key gives a single line; the intact keys are read without comment.
        Assert.Single(log.Lines);
        Assert.Contains("Hunter's log", log.Lines.Single());
        Assert.Equal(shotsLeft, life.All.Shots);
        Assert.Equal(5, life.All.Hits);
        // The mode's count has its own key, so damage to the total does not reach it.
        Assert.Equal(10, life.Modes[0].Shots);
        // The next level writes the figure whole again.
        HuntLog.Add(store, log, 0, new LevelFigures { Shots = 1, Ended = true });
        var again = HuntLog.Read(store, new Runtime.GameLog());
        // Adding builds on what could be read: 0 + 1 after the total was spoiled, 10 + 1
        // otherwise.
        Assert.Equal(shotsLeft + 1, again.All.Shots);
        // The description only labels the case in the test run; this check keeps the parameter in
        // use.
        Assert.False(string.IsNullOrEmpty(what));
    }

    [Fact]
    public void A_missing_figure_is_told_once_the_log_has_begun_but_a_fresh_store_is_quiet()
    {
        var log = new Runtime.GameLog();
        var store = KeyValueStore.InMemory(log);
        HuntLog.Read(store, log);
        Assert.Empty(log.Lines);

        HuntLog.Add(store, log, 1, new LevelFigures { Shots = 2, Ended = true });
        var copy = KeyValueStore.InMemory(log);
        // Only the version and one figure are copied. The version marks the log as begun, so the
        // other figures count as missing, and all of them together give one line.
        foreach (var key in new[] { HuntLog.VersionKey, HuntLog.Key("All", "Hits") }) copy.SetInt(key, store.GetInt(key));
        HuntLog.Read(copy, log);
        Assert.Single(log.Lines);
    }

    [Fact]
    public void The_logs_keys_cannot_clash_with_the_games_own()
    {
        // Collects the values of the public string constants by reflection, so a key added there
        // later is checked too.
        var own = typeof(_PlayerPref).GetFields().Where(x => x.IsLiteral && x.FieldType == typeof(string)).Select(x => (string)x.GetRawConstantValue()!).ToList();
        // Assert.All passes on an empty list, so this guards the checks below from proving
        // nothing.
        Assert.NotEmpty(own);
        Assert.All(own, k => Assert.DoesNotContain('.', k));
        Assert.All(own, k => Assert.False(k.StartsWith(HuntLog.Prefix, StringComparison.Ordinal)));
        // The prefix has a dot and none of the game's own keys does, so no key that starts with
        // the prefix can equal one of them.
        Assert.Contains('.', HuntLog.Prefix);
    }
}
