/*
 * Checks which animals a level's spawner creates, how many and where. The helper builds a bare
 * runtime with a spawner whose templates make objects named after their slot, so a list of names
 * shows kinds and order. The spawner does its work once a host runs frames, hence slots, points
 * and tables are set or altered before that. The static roster lookups are compared with a fixed
 * table and with what was really spawned.
 */
using System.Numerics;
using Savanna.Game.levelflow;
using Savanna.Game.wildlife;
using Savanna.Runtime;
using Savanna.Scenes.Levels;

namespace Savanna.Game.Tests.wildlife;

public sealed class SpawnerTests
{
    private static readonly Vector3[] Points = { new(10f, 0f, 0f), new(-10f, 0f, 5f), new(0f, 0f, 20f) };

    /// <summary>A spawner for level 2 whose slots hold templates named after the slot (13 stays empty).</summary>
    private static (GameRuntime Runtime, AnimalReSpawn Spawner) Spawner(int roster, int count)
    {
        // A fixed seed keeps the drawn spawn points the same from run to run.
        var runtime = new GameRuntime(new RuntimeOptions { Seed = 5 });
        GameSession.Begin(runtime);
        runtime.Store.SetInt(_PlayerPref.CurrentLevelKey, 2);
        var spawner = runtime.CreateObject("Spawner").Add<AnimalReSpawn>();
        spawner.Animals = Enumerable.Range(0, 15)
            .Select(slot => slot == 13 ? null : new Template("slot " + slot, rt => rt.CreateObject("slot " + slot)))
            .ToArray();
        spawner.Enemypos = Points.Select((p, i) =>
        {
            var o = runtime.CreateObject("Point " + i);
            o.Position = p;
            return o;
        }).ToArray();
        // Only level 2's entries matter; the others would spawn something else.
        spawner.EnemytypeIndex = new[] { 1, 1, roster, 1 };
        spawner.EnemyCount = new[] { 9, 9, count, 9 };
        return (runtime, spawner);
    }

    /// <summary>
    /// Writes out the expected names in spawning order: (0, 2), (1, 2) becomes "slot 0,slot 0,slot
    /// 1,slot 1". No kinds, or a count of zero, gives an empty text.
    /// </summary>
    private static string Expect(params (int Slot, int Count)[] kinds) =>
        string.Join(",", kinds.SelectMany(k => Enumerable.Repeat("slot " + k.Slot, k.Count)));

    /// <summary>
    /// A roster of one kind takes the whole count. One of two kinds gives each half, rounded down:
    /// roster 15 with 5 makes 2 and 2, so the odd animal is dropped, and roster 20 with 1 makes
    /// none. Numbers outside 1 to 21 make nothing and are no error.
    /// </summary>
    public static TheoryData<int, int, string> Rosters => new()
    {
        { 1, 4, Expect((0, 4)) },
        { 2, 1, Expect((1, 1)) },
        { 3, 3, Expect((5, 3)) },
        { 8, 2, Expect((9, 2)) },
        { 9, 3, Expect((2, 3)) },
        { 13, 5, Expect((12, 5)) },
        { 14, 2, Expect((14, 2)) },
        { 15, 5, Expect((0, 2), (1, 2)) },
        { 16, 8, Expect((2, 4), (4, 4)) },
        { 17, 7, Expect((3, 3), (1, 3)) },
        { 18, 7, Expect((3, 3), (1, 3)) },
        { 19, 6, Expect((7, 3), (9, 3)) },
        { 20, 1, "" },
        { 21, 4, Expect((10, 2), (11, 2)) },
        { 0, 5, "" },
        { 22, 5, "" },
        { -3, 5, "" },
        { 9, 0, "" },
        { 15, 0, "" },
    };

    [Theory]
    [MemberData(nameof(Rosters))]
    public void A_level_creates_its_rosters_kinds_in_order_each_at_a_spawn_point(int roster, int count, string expected)
    {
        var (runtime, spawner) = Spawner(roster, count);
        new HeadlessHost(runtime).RunFrames(2);

        Assert.Equal(2, spawner.l);
        Assert.Equal(expected, string.Join(",", spawner.InstentiatedEnemies.Select(e => e.Name)));
        // The computed number must match the spawned one, including the animal lost by halving an
        // odd count.
        Assert.Equal(AnimalReSpawn.AnimalsFor(roster, count), spawner.InstentiatedEnemies.Count);
        Assert.All(spawner.InstentiatedEnemies, e =>
        {
            Assert.Null(e.Parent);
            // Exact equality works because these templates are plain objects that do not move
            // after the spawn.
            Assert.Contains(e.Position, Points);
        });
        // The spawner keeps its latest animal in temp, which stays null when nothing was created.
        Assert.Same(spawner.InstentiatedEnemies.LastOrDefault(), spawner.temp);
        Assert.Equal(0, runtime.Log.ErrorCount);
    }

    [Fact]
    public void Roster_18_creates_exactly_what_roster_17_creates()
    {
        // Odd and even counts are both covered, as halving treats them differently.
        for (int count = 0; count <= 9; count++)
        {
            Assert.Equal(AnimalReSpawn.RosterSlots(17).ToArray(), AnimalReSpawn.RosterSlots(18).ToArray());
            Assert.Equal(AnimalReSpawn.AnimalsFor(17, count), AnimalReSpawn.AnimalsFor(18, count));
        }
    }

    [Fact]
    public void Every_roster_names_the_slots_of_the_fixed_roster_table()
    {
        var expected = new Dictionary<int, int[]>
        {
            [1] = [0], [2] = [1], [3] = [5], [4] = [6], [5] = [10], [6] = [11], [7] = [4], [8] = [9], [9] = [2],
            [10] = [7], [11] = [3], [12] = [8], [13] = [12], [14] = [14],
            [15] = [0, 1], [16] = [2, 4], [17] = [3, 1], [18] = [3, 1], [19] = [7, 9], [20] = [12, 14], [21] = [10, 11],
        };
        // Runs past both ends of the table, where the lookup must give an empty list instead of
        // throwing.
        for (int roster = -1; roster <= 23; roster++)
        {
            var slots = expected.TryGetValue(roster, out var s) ? s : [];
            Assert.Equal(slots, AnimalReSpawn.RosterSlots(roster).ToArray());
            // The slots are available from two places, and they have to agree for each roster.
            Assert.Equal(slots, AnimalSlots.SlotsOf(roster));
        }
    }

    [Fact]
    public void Animals_draw_their_spawn_points_anew_so_several_may_share_one()
    {
        // Twelve animals on three points have to share. Drawing each point just once would run out
        // after the third animal.
        var (runtime, spawner) = Spawner(roster: 1, count: 12);
        new HeadlessHost(runtime).RunFrames(1);

        var used = spawner.InstentiatedEnemies.GroupBy(e => e.Position).ToList();
        Assert.True(used.Count > 1, "every animal at one point");
        Assert.Contains(used, g => g.Count() > 1);
    }

    [Fact]
    public void An_empty_slot_or_a_level_beyond_the_tables_stops_the_spawning_with_an_error_line()
    {
        // Roster 15 with a count of 4 means two from slot 0 and then two from slot 1.
        var (runtime, spawner) = Spawner(roster: 15, count: 4);
        spawner.Animals[1] = null;
        new HeadlessHost(runtime).RunFrames(1);
        // The lions of slot 0 came before the empty slot.
        Assert.Equal(2, spawner.InstentiatedEnemies.Count);
        // The first empty slot ends the spawning, so one line is logged and not one for each
        // missing animal.
        Assert.Equal(1, runtime.Log.ErrorCount);

        var (beyond, far) = Spawner(roster: 1, count: 3);
        // The tables have four entries, 0 to 3, so level 7 has no row. The separate runtime starts
        // with its own error count of zero.
        beyond.Store.SetInt(_PlayerPref.CurrentLevelKey, 7);
        new HeadlessHost(beyond).RunFrames(1);
        Assert.Empty(far.InstentiatedEnemies);
        Assert.Equal(1, beyond.Log.ErrorCount);
    }
}
