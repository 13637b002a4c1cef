/*
 * Checks how the player's progress is saved, by running a table of named cases against the static
 * _PlayerPref methods. Those methods take no runtime, so Store_case first calls GameSession.Begin
 * to bind them to a new one, then runs the case's writes and compares what its reader finds. The
 * table holds delegates, so filling it touches no store.
 */
using Savanna.Game.levelflow;
using Savanna.Runtime;

namespace Savanna.Game.Tests.levelflow;

public sealed class ProgressStoreTests
{
    /// <summary>
    /// Read gets the runtime so that a case can look at the raw store as well as the getters.
    /// Expected is compared as an object, so a tuple must have the same element types as the one
    /// Read returns.
    /// </summary>
    private sealed record Case(Action Act, Func<GameRuntime, object> Read, object Expected);

    // Each case runs on a fresh store: the writes, then what a reader finds.
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["fresh install: coins"] = new(() => { }, _ => _PlayerPref.GetCoins(), 0),
        ["fresh install: selected gun"] = new(() => { }, _ => _PlayerPref.GetSelectedGun(), 0),
        ["fresh install: current level"] = new(() => { }, _ => _PlayerPref.GetCurrentLevel(), 0),
        ["fresh install: gun 3 not bought"] = new(() => { }, _ => _PlayerPref.GetGunLockState(3), 0),
        ["fresh install: level 0 locked until the menu writes it"] = new(() => { }, _ => _PlayerPref.GetScene1LevelNo(0), 0),
        ["fresh install: counters"] = new(() => { },
            _ => (_PlayerPref.GetPlayerKills(), _PlayerPref.GetTotalMatches(), _PlayerPref.GetWonMatches(), _PlayerPref.GetPlayerHeadShots(), _PlayerPref.GetScene4LevelNo()),
            (0, 0, 0, 0, 0)),
        ["string default"] = new(() => { }, _ => _PlayerPref.GetPlayerName(), "NoName"),
        ["string stored"] = new(() => _PlayerPref.SetPlayerName("Amara"), rt => (_PlayerPref.GetPlayerName(), rt.Store.GetString("PlayerName")), ("Amara", "Amara")),
        ["level 12 unlocked under its own key"] = new(() => _PlayerPref.SetScene1LevelNo(12),
            rt => (rt.Store.GetInt("Scene1LevelNo12"), _PlayerPref.GetScene1LevelNo(12), _PlayerPref.GetScene1LevelNo(13), _PlayerPref.GetScene1LevelNo(1)),
            (1, 1, 0, 0)),
        ["gun 3 bought"] = new(() => _PlayerPref.SetUnLockGun(3), rt => (rt.Store.GetInt("Gun3"), _PlayerPref.GetGunLockState(3), _PlayerPref.GetGunLockState(30)), (1, 1, 0)),
        ["scene 2 and 3 flags are their own"] = new(() => { _PlayerPref.SetScene2LevelNo(4); _PlayerPref.SetScene3LevelNo(5); },
            rt => (rt.Store.GetInt("Scene2LevelNo4"), rt.Store.GetInt("Scene3LevelNo5"), _PlayerPref.GetScene2LevelNo(5), _PlayerPref.GetScene1LevelNo(4)),
            (1, 1, 0, 0)),
        ["scene 4 keeps the number, no suffix"] = new(() => _PlayerPref.SetScene4LevelNo(5), rt => (rt.Store.GetInt("Scene4LevelNo"), rt.Store.HasKey("Scene4LevelNo5")), (5, false)),
        ["coins add up"] = new(() => { _PlayerPref.AddCoins(40); _PlayerPref.AddCoins(260); }, rt => rt.Store.GetInt("TotalCoins"), 300),
        ["coins may go below zero"] = new(() => { _PlayerPref.AddCoins(300); _PlayerPref.subtractcoins(500); }, _ => _PlayerPref.GetCoins(), -200),
        ["kills add up and count matches"] = new(() => { _PlayerPref.SetPlayerKills(3); _PlayerPref.SetPlayerKills(3); },
            rt => (rt.Store.GetInt("Kills"), rt.Store.GetInt("TotalMatches")), (6, 2)),
        ["head shots and won matches add up"] = new(() => { _PlayerPref.SetHeadShot(2); _PlayerPref.SetHeadShot(5); _PlayerPref.SetWonMatches(); _PlayerPref.SetWonMatches(); },
            rt => (rt.Store.GetInt("HeadShots"), rt.Store.GetInt("WonMatches")), (7, 2)),
        ["plain values written and read"] = new(() =>
            {
                // These values are read back by key and not through the getters, so renaming a key
                // fails here even if setter and getter still agree with each other. Such a rename
                // would leave existing saves unread.
                _PlayerPref.SetCurrentLevel(17);
                _PlayerPref.SetSelectedGun(6);
                _PlayerPref.SetMuteOnlyMusic(1);
                _PlayerPref.SetMuteEveryThing(1);
                _PlayerPref.SetCoPlayer(2);
                _PlayerPref.SetPlayerAvtar(4);
                // Takes no value; the case expects a 1 under the key "Privacy" afterwards.
                _PlayerPref.SetFirstCharacter();
            },
            rt => (rt.Store.GetInt("CurrentLevel"), rt.Store.GetInt("SelectedGun"), rt.Store.GetInt("MuteOnlyMusic"), rt.Store.GetInt("MuteEveryThing"),
                rt.Store.GetInt("CoPlayer"), rt.Store.GetInt("PlayerAvtar"), rt.Store.GetInt("Privacy")),
            (17, 6, 1, 1, 2, 4, 1)),
    };

    /// <summary>
    /// Only the names are handed to the test runner, as it can list and show strings but not
    /// delegates. A case added to the table becomes a test without further changes.
    /// </summary>
    public static IEnumerable<object[]> CaseNames => Cases.Keys.Select(k => new object[] { k });

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Store_case(string name)
    {
        // A new runtime for each case keeps one case's writes out of the next, which the "fresh
        // install" cases depend on.
        var runtime = new GameRuntime();
        GameSession.Begin(runtime);
        var c = Cases[name];

        c.Act();

        Assert.Equal(c.Expected, c.Read(runtime));
    }
}
