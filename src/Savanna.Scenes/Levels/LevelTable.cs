/*
 * Holds the tuning of 90 levels, three modes of 30 rows each, and hands it out as whole designs or
 * as plain arrays. A row goes through L into a LevelDesign, the rows form a ModeDesign together
 * with the countdown and terrain seed, and Modes lists the three in mode order. KillTargets,
 * Rosters and AnimalCounts resolve the mode through Mode and project the same Levels array, so
 * index i means the same level in all three results, with level 1 at index 0. An unknown mode such
 * as 7 therefore yields the day tables instead of failing.
 */
using Savanna.Game;

namespace Savanna.Scenes.Levels;

/// <summary>
/// One level as the designer sets it: the kill target, the roster and animal count the spawner uses,
/// the instruction the player reads, and the stand (distance in metres from the centre of the animals'
/// area, and the compass bearing in degrees from that centre: 0 north (+Z), 90 east (+X)).
/// </summary>
public sealed record LevelDesign(int KillTarget, int Roster, int Count, float StandDistance, float StandBearing, string Instruction)
{
    /// <summary>How many animals the roster creates from the count.</summary>
    public int AnimalsCreated => AnimalSlots.AnimalsCreated(Roster, Count);
}

/// <summary>The look and the countdown of one game mode's level scene, with its 30 levels.</summary>
public sealed record ModeDesign(int Mode, string Title, int Min, int Sec, int TerrainSeed, LevelDesign[] Levels);

/// <summary>
/// The level design of the three level scenes, in one place. Levels rise in difficulty: wanderers and
/// small targets first, then lions that run or charge, mixed rosters, bigger targets and longer shots.
/// </summary>
public static class LevelTable
{
    /// <summary>
    /// The compiler does not tie this number to the tables: each Levels array has to hold exactly
    /// this many rows. The menu builds one tile per count, while the arrays from KillTargets,
    /// Rosters and AnimalCounts take their length from the rows. With 31 here and 30 rows, the menu
    /// would offer a tile whose index 30 lies past the end of those arrays. Adding a level
    /// therefore means raising the count and adding a row to all three modes. The menu grid has ten
    /// columns, so 30 fills three rows and a 31st tile would start a fourth.
    /// </summary>
    public const int LevelCount = 30;
    /// <summary>
    /// Mode uses this as the bound of a relational pattern, which accepts only a constant, and then
    /// indexes Modes with the accepted number. Modes must therefore hold at least this many
    /// designs: were the count 4 with three designs listed, Mode(3) would pass the check and fail
    /// on the index instead of falling back to the day. Modes also has to stay below the three
    /// design fields, because static initialisers run in textual order and a list built above them
    /// would capture nulls. The menu sizes its row of mode cards by this count as well.
    /// </summary>
    public const int ModeCount = SceneCatalog.ModeCount;

    /// <summary>
    /// Keeps a table row to one line. The first three arguments are all integers, so swapping two
    /// of them still compiles. L(4, 16, 8, 85, 180, ...) asks for 4 kills from mixed roster 16,
    /// which splits 8 into 4 and 4, with the stand 85 metres due south. An odd count on a mixed
    /// roster loses one animal, 7 giving 3 and 3; the mixed rows all use even counts. Each row
    /// keeps its target below its count, leaving spare animals. The instruction repeats the level
    /// number and target as text, so change them together.
    /// </summary>
    private static LevelDesign L(int target, int roster, int count, float distance, float bearing, string instruction)
        => new(target, roster, count, distance, bearing, instruction);

    /// <summary>Mode 0: the savanna by day. Plains game first, then the lions of the open grass.</summary>
    public static readonly ModeDesign SavannaDay = new(0, "Savanna · Day", 3, 0, 11_417,
    [
        L(1, 9, 3, 65, 200, "Level 1: Hunt 1 zebra before the time runs out. Take your time and steady the scope before you fire."),
        L(2, 13, 4, 69, 160, "Level 2: Hunt 2 gazelles. They are small and quick, so wait until one stands still."),
        L(2, 11, 4, 73, 235, "Level 3: Hunt 2 antelopes grazing by the waterhole. A clean body shot is enough at this range."),
        L(3, 3, 5, 77, 125, "Level 4: Hunt 3 warthogs. They keep low in the grass; fire when they step into the open."),
        L(3, 9, 5, 81, 270, "Level 5: Hunt 3 zebras. The herd bolts when you miss, so make every shot count."),
        L(4, 16, 8, 85, 180, "Level 6: Hunt 4 animals from the mixed herd of zebras and wildebeest."),
        L(4, 7, 6, 89, 215, "Level 7: Hunt 4 wildebeest before the time runs out. They scatter when you miss, so aim for the head."),
        L(3, 10, 4, 93, 145, "Level 8: Hunt 3 giraffes. The head sits high on a swaying neck; the body is the surer target."),
        L(4, 20, 8, 97, 250, "Level 9: Hunt 4 animals among the gazelles and hyenas. Hyenas wander, so wait for them to pause."),
        L(2, 2, 3, 101, 110, "Level 10: Hunt 2 lionesses. A lioness runs when she is hit, so make the first shot count."),
        L(5, 13, 7, 105, 200, "Level 11: Hunt 5 gazelles. The herd is spread wide; pick them off from the edges."),
        L(4, 14, 6, 109, 160, "Level 12: Hunt 4 hyenas. They never stay in one place for long."),
        L(1, 1, 2, 113, 235, "Level 13: Hunt 1 lion. A wounded lion charges at you, so keep firing until it falls."),
        L(5, 17, 10, 117, 125, "Level 14: Hunt 5 animals among the antelopes and lionesses. The lionesses flee when hit."),
        L(3, 6, 4, 121, 270, "Level 15: Hunt 3 young lions. They are fast, so lead your shot when they run."),
        L(4, 15, 6, 125, 180, "Level 16: Hunt 4 animals from the pride of lions and lionesses. The lions charge when wounded."),
        L(6, 16, 10, 129, 215, "Level 17: Hunt 6 animals from the great herd of zebras and wildebeest."),
        L(2, 1, 3, 133, 145, "Level 18: Hunt 2 lions. Each one you wound will charge, so finish it before it reaches you."),
        L(4, 19, 6, 137, 250, "Level 19: Hunt 4 animals among the giraffes and elephants. Both are big, but it takes a good hit to drop them."),
        L(1, 5, 2, 141, 110, "Level 20: Hunt 1 black-maned lion. It is tough and charges when hit; aim for the head."),
        L(4, 21, 6, 145, 200, "Level 21: Hunt 4 lions from the pack of black-maned lions and young lions. The young ones run, the old ones charge."),
        L(5, 15, 8, 149, 160, "Level 22: Hunt 5 animals from the pride of lions and lionesses."),
        L(3, 1, 4, 153, 235, "Level 23: Hunt 3 lions. Hold your ground when they charge and keep the crosshair on the head."),
        L(7, 20, 10, 157, 125, "Level 24: Hunt 7 animals among the gazelles and hyenas. The clock is tight, so do not wait for perfect shots."),
        L(2, 5, 3, 161, 270, "Level 25: Hunt 2 black-maned lions. They take several hits; reload before they close in."),
        L(5, 21, 8, 165, 180, "Level 26: Hunt 5 lions from the pack of black-maned lions and young lions."),
        L(6, 15, 8, 168, 215, "Level 27: Hunt 6 animals from the pride of lions and lionesses. Watch your back when the lions charge."),
        L(3, 5, 4, 171, 145, "Level 28: Hunt 3 black-maned lions at long range. Mind the bullet drop."),
        L(6, 21, 8, 173, 250, "Level 29: Hunt 6 lions from the pack of black-maned lions and young lions before the sun is high."),
        L(8, 15, 10, 175, 110, "Level 30: Hunt 8 animals from the whole pride of lions and lionesses. This is the great hunt of the plains."),
    ]);

    /// <summary>Mode 1: dusk. The hunters of the evening: hyenas, lionesses and lions.</summary>
    public static readonly ModeDesign SavannaDusk = new(1, "Savanna · Dusk", 2, 30, 52_903,
    [
        L(1, 14, 3, 67, 195, "Level 1: Hunt 1 hyena before the light fades. Wait for it to stop wandering."),
        L(2, 14, 4, 71, 150, "Level 2: Hunt 2 hyenas. They roam in the dusk, so track them through the scope."),
        L(2, 3, 4, 75, 240, "Level 3: Hunt 2 warthogs rooting near the waterhole."),
        L(2, 2, 3, 79, 120, "Level 4: Hunt 2 lionesses. They slip away when hit, so aim carefully."),
        L(3, 20, 6, 83, 265, "Level 5: Hunt 3 animals among the gazelles and hyenas coming to drink."),
        L(3, 11, 5, 87, 175, "Level 6: Hunt 3 antelopes before they leave the plain for the night."),
        L(3, 17, 6, 91, 220, "Level 7: Hunt 3 animals among the antelopes and the lionesses stalking them."),
        L(2, 6, 3, 95, 140, "Level 8: Hunt 2 young lions. They are quick on their feet, so lead them a little."),
        L(4, 14, 6, 99, 255, "Level 9: Hunt 4 hyenas. The pack is restless at dusk."),
        L(1, 1, 2, 103, 105, "Level 10: Hunt 1 lion. It charges when wounded, so do not stop shooting."),
        L(4, 2, 5, 107, 195, "Level 11: Hunt 4 lionesses before they vanish into the long grass."),
        L(4, 18, 8, 111, 150, "Level 12: Hunt 4 animals among the antelopes and lionesses."),
        L(3, 6, 4, 115, 240, "Level 13: Hunt 3 young lions. They run fast when startled."),
        L(2, 1, 3, 119, 120, "Level 14: Hunt 2 lions. Every wounded lion will come for you."),
        L(5, 20, 8, 123, 265, "Level 15: Hunt 5 animals among the gazelles and hyenas."),
        L(3, 15, 6, 127, 175, "Level 16: Hunt 3 animals from the pride of lions and lionesses."),
        L(1, 5, 2, 131, 220, "Level 17: Hunt 1 black-maned lion. It is tough and charges, so aim for the head."),
        L(4, 6, 5, 135, 140, "Level 18: Hunt 4 young lions as the sun goes down."),
        L(4, 15, 6, 139, 255, "Level 19: Hunt 4 animals from the pride of lions and lionesses."),
        L(3, 1, 4, 143, 105, "Level 20: Hunt 3 lions. Keep calm when they charge out of the dusk."),
        L(5, 21, 8, 147, 195, "Level 21: Hunt 5 lions from the pack of black-maned lions and young lions."),
        L(2, 5, 3, 151, 150, "Level 22: Hunt 2 black-maned lions. They take several hits each."),
        L(6, 18, 8, 155, 240, "Level 23: Hunt 6 animals among the antelopes and lionesses before dark."),
        L(5, 15, 8, 159, 120, "Level 24: Hunt 5 animals from the pride of lions and lionesses."),
        L(4, 1, 5, 163, 265, "Level 25: Hunt 4 lions. The light is failing; make each shot count."),
        L(3, 5, 4, 167, 175, "Level 26: Hunt 3 black-maned lions. Reload early, they close in fast."),
        L(6, 21, 8, 171, 220, "Level 27: Hunt 6 lions from the pack of black-maned lions and young lions."),
        L(6, 15, 10, 175, 140, "Level 28: Hunt 6 animals from the pride of lions and lionesses at long range."),
        L(4, 5, 5, 178, 255, "Level 29: Hunt 4 black-maned lions. Mind the bullet drop in the fading light."),
        L(7, 21, 10, 180, 105, "Level 30: Hunt 7 lions from the pack of black-maned lions and young lions. The last hunt of the evening."),
    ]);

    /// <summary>Mode 2: the dry highland. Big game among the rocks, with the shortest countdown.</summary>
    public static readonly ModeDesign Highland = new(2, "Highland · Dry season", 2, 0, 80_261,
    [
        L(1, 3, 3, 70, 190, "Level 1: Hunt 1 warthog among the rocks before the time runs out."),
        L(2, 11, 4, 75, 145, "Level 2: Hunt 2 antelopes grazing on the slope."),
        L(1, 4, 3, 72, 235, "Level 3: Hunt 1 buffalo. It is heavy and strong; a head shot drops it fastest."),
        L(2, 13, 4, 85, 120, "Level 4: Hunt 2 gazelles. They are small targets at this range."),
        L(2, 4, 4, 89, 260, "Level 5: Hunt 2 buffalo from the herd in the valley."),
        L(2, 12, 3, 93, 170, "Level 6: Hunt 2 rhinos. Their hide is thick, so keep shooting until they fall."),
        L(3, 7, 5, 97, 215, "Level 7: Hunt 3 wildebeest crossing the dry plateau."),
        L(2, 8, 3, 101, 135, "Level 8: Hunt 2 elephants. Aim for the head; the body takes many hits."),
        L(3, 19, 6, 105, 250, "Level 9: Hunt 3 animals among the giraffes and elephants by the thorn trees."),
        L(3, 12, 4, 109, 110, "Level 10: Hunt 3 rhinos before the time runs out."),
        L(1, 1, 2, 113, 190, "Level 11: Hunt 1 lion. It charges when wounded, so be ready for a second shot."),
        L(3, 4, 5, 117, 145, "Level 12: Hunt 3 buffalo. The herd is spread among the boulders."),
        L(4, 16, 8, 121, 235, "Level 13: Hunt 4 animals from the herd of zebras and wildebeest on the high pasture."),
        L(3, 8, 4, 125, 120, "Level 14: Hunt 3 elephants. Take your time, but watch the clock."),
        L(2, 6, 3, 129, 260, "Level 15: Hunt 2 young lions. They dart between the rocks, so lead your shots."),
        L(4, 19, 6, 133, 170, "Level 16: Hunt 4 animals among the giraffes and elephants."),
        L(4, 12, 5, 137, 215, "Level 17: Hunt 4 rhinos. Each one takes more than one good hit."),
        L(2, 1, 3, 141, 135, "Level 18: Hunt 2 lions. A wounded lion charges up the slope at you."),
        L(5, 18, 10, 145, 250, "Level 19: Hunt 5 animals among the antelopes and lionesses."),
        L(4, 8, 5, 149, 110, "Level 20: Hunt 4 elephants across the valley. Mind the bullet drop."),
        L(1, 5, 2, 153, 190, "Level 21: Hunt 1 black-maned lion. It is tough and charges when hit."),
        L(4, 15, 6, 157, 145, "Level 22: Hunt 4 animals from the pride of lions and lionesses."),
        L(5, 4, 7, 161, 235, "Level 23: Hunt 5 buffalo before the herd reaches the ridge."),
        L(3, 21, 6, 165, 120, "Level 24: Hunt 3 lions from the pack of black-maned lions and young lions."),
        L(5, 19, 8, 169, 260, "Level 25: Hunt 5 animals among the giraffes and elephants at long range."),
        L(2, 5, 3, 173, 170, "Level 26: Hunt 2 black-maned lions. They take several hits; reload before they close in."),
        L(5, 15, 8, 177, 215, "Level 27: Hunt 5 animals from the pride of lions and lionesses."),
        L(4, 21, 6, 181, 135, "Level 28: Hunt 4 lions from the pack of black-maned lions and young lions."),
        L(5, 12, 7, 185, 250, "Level 29: Hunt 5 rhinos across the valley. Hold your breath and aim high."),
        L(6, 21, 8, 190, 110, "Level 30: Hunt 6 lions from the pack of black-maned lions and young lions. The hardest hunt of the highland."),
    ]);

    /// <summary>The three modes in order.</summary>
    public static IReadOnlyList<ModeDesign> Modes { get; } = [SavannaDay, SavannaDusk, Highland];

    /// <summary>The design of a mode; modes outside 0 to 2 fall back to mode 0.</summary>
    public static ModeDesign Mode(int mode) => mode is >= 0 and < ModeCount ? Modes[mode] : SavannaDay;

    /// <summary>The kill targets of a mode, by level (the level manager's table).</summary>
    public static int[] KillTargets(int mode) => Mode(mode).Levels.Select(l => l.KillTarget).ToArray();

    /// <summary>The rosters of a mode, by level (the spawner's table).</summary>
    public static int[] Rosters(int mode) => Mode(mode).Levels.Select(l => l.Roster).ToArray();

    /// <summary>The animal counts of a mode, by level (the spawner's table).</summary>
    public static int[] AnimalCounts(int mode) => Mode(mode).Levels.Select(l => l.Count).ToArray();
}
