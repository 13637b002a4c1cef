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
    public const int LevelCount = 30;
    public const int ModeCount = 3;

    private static LevelDesign L(int target, int roster, int count, float distance, float bearing, string instruction)
        => new(target, roster, count, distance, bearing, instruction);

    /// <summary>Mode 0: the savanna by day. Plains game first, then the lions of the open grass.</summary>
    public static readonly ModeDesign SavannaDay = new(0, "Savanna · Day", 3, 0, 11_417,
    [
        L(1, 9, 3, 40, 200, "Level 1: Hunt 1 zebra before the time runs out. Take your time and steady the scope before you fire."),
        L(2, 13, 4, 44, 160, "Level 2: Hunt 2 gazelles. They are small and quick, so wait until one stands still."),
        L(2, 11, 4, 48, 235, "Level 3: Hunt 2 antelopes grazing by the waterhole. A clean body shot is enough at this range."),
        L(3, 3, 5, 52, 125, "Level 4: Hunt 3 warthogs. They keep low in the grass; fire when they step into the open."),
        L(3, 9, 5, 56, 270, "Level 5: Hunt 3 zebras. The herd bolts when you miss, so make every shot count."),
        L(4, 16, 8, 60, 180, "Level 6: Hunt 4 animals from the mixed herd of zebras and wildebeest."),
        L(4, 7, 6, 64, 215, "Level 7: Hunt 4 wildebeest before the time runs out. They scatter when you miss, so aim for the head."),
        L(3, 10, 4, 68, 145, "Level 8: Hunt 3 giraffes. The head sits high on a swaying neck; the body is the surer target."),
        L(4, 20, 8, 72, 250, "Level 9: Hunt 4 animals among the gazelles and hyenas. Hyenas wander, so wait for them to pause."),
        L(2, 2, 3, 76, 110, "Level 10: Hunt 2 lionesses. A lioness runs when she is hit, so make the first shot count."),
        L(5, 13, 7, 80, 200, "Level 11: Hunt 5 gazelles. The herd is spread wide; pick them off from the edges."),
        L(4, 14, 6, 84, 160, "Level 12: Hunt 4 hyenas. They never stay in one place for long."),
        L(1, 1, 2, 88, 235, "Level 13: Hunt 1 lion. A wounded lion charges at you, so keep firing until it falls."),
        L(5, 17, 10, 92, 125, "Level 14: Hunt 5 animals among the antelopes and lionesses. The lionesses flee when hit."),
        L(3, 6, 4, 96, 270, "Level 15: Hunt 3 young lions. They are fast, so lead your shot when they run."),
        L(4, 15, 6, 100, 180, "Level 16: Hunt 4 animals from the pride of lions and lionesses. The lions charge when wounded."),
        L(6, 16, 10, 104, 215, "Level 17: Hunt 6 animals from the great herd of zebras and wildebeest."),
        L(2, 1, 3, 108, 145, "Level 18: Hunt 2 lions. Each one you wound will charge, so finish it before it reaches you."),
        L(4, 19, 6, 112, 250, "Level 19: Hunt 4 animals among the giraffes and elephants. Both are big, but it takes a good hit to drop them."),
        L(1, 5, 2, 116, 110, "Level 20: Hunt 1 black-maned lion. It is tough and charges when hit; aim for the head."),
        L(4, 21, 6, 120, 200, "Level 21: Hunt 4 lions from the pack of black-maned lions and young lions. The young ones run, the old ones charge."),
        L(5, 15, 8, 124, 160, "Level 22: Hunt 5 animals from the pride of lions and lionesses."),
        L(3, 1, 4, 128, 235, "Level 23: Hunt 3 lions. Hold your ground when they charge and keep the crosshair on the head."),
        L(7, 20, 10, 132, 125, "Level 24: Hunt 7 animals among the gazelles and hyenas. The clock is tight, so do not wait for perfect shots."),
        L(2, 5, 3, 136, 270, "Level 25: Hunt 2 black-maned lions. They take several hits; reload before they close in."),
        L(5, 21, 8, 140, 180, "Level 26: Hunt 5 lions from the pack of black-maned lions and young lions."),
        L(6, 15, 8, 143, 215, "Level 27: Hunt 6 animals from the pride of lions and lionesses. Watch your back when the lions charge."),
        L(3, 5, 4, 146, 145, "Level 28: Hunt 3 black-maned lions at long range. Mind the bullet drop."),
        L(6, 21, 8, 148, 250, "Level 29: Hunt 6 lions from the pack of black-maned lions and young lions before the sun is high."),
        L(8, 15, 10, 150, 110, "Level 30: Hunt 8 animals from the whole pride of lions and lionesses. This is the great hunt of the plains."),
    ]);

    /// <summary>Mode 1: dusk. The hunters of the evening: hyenas, lionesses and lions.</summary>
    public static readonly ModeDesign SavannaDusk = new(1, "Savanna · Dusk", 2, 30, 52_903,
    [
        L(1, 14, 3, 42, 195, "Level 1: Hunt 1 hyena before the light fades. Wait for it to stop wandering."),
        L(2, 14, 4, 46, 150, "Level 2: Hunt 2 hyenas. They roam in the dusk, so track them through the scope."),
        L(2, 3, 4, 50, 240, "Level 3: Hunt 2 warthogs rooting near the waterhole."),
        L(2, 2, 3, 54, 120, "Level 4: Hunt 2 lionesses. They slip away when hit, so aim carefully."),
        L(3, 20, 6, 58, 265, "Level 5: Hunt 3 animals among the gazelles and hyenas coming to drink."),
        L(3, 11, 5, 62, 175, "Level 6: Hunt 3 antelopes before they leave the plain for the night."),
        L(3, 17, 6, 66, 220, "Level 7: Hunt 3 animals among the antelopes and the lionesses stalking them."),
        L(2, 6, 3, 70, 140, "Level 8: Hunt 2 young lions. They are quick on their feet, so lead them a little."),
        L(4, 14, 6, 74, 255, "Level 9: Hunt 4 hyenas. The pack is restless at dusk."),
        L(1, 1, 2, 78, 105, "Level 10: Hunt 1 lion. It charges when wounded, so do not stop shooting."),
        L(4, 2, 5, 82, 195, "Level 11: Hunt 4 lionesses before they vanish into the long grass."),
        L(4, 18, 8, 86, 150, "Level 12: Hunt 4 animals among the antelopes and lionesses."),
        L(3, 6, 4, 90, 240, "Level 13: Hunt 3 young lions. They run fast when startled."),
        L(2, 1, 3, 94, 120, "Level 14: Hunt 2 lions. Every wounded lion will come for you."),
        L(5, 20, 8, 98, 265, "Level 15: Hunt 5 animals among the gazelles and hyenas."),
        L(3, 15, 6, 102, 175, "Level 16: Hunt 3 animals from the pride of lions and lionesses."),
        L(1, 5, 2, 106, 220, "Level 17: Hunt 1 black-maned lion. It is tough and charges, so aim for the head."),
        L(4, 6, 5, 110, 140, "Level 18: Hunt 4 young lions as the sun goes down."),
        L(4, 15, 6, 114, 255, "Level 19: Hunt 4 animals from the pride of lions and lionesses."),
        L(3, 1, 4, 118, 105, "Level 20: Hunt 3 lions. Keep calm when they charge out of the dusk."),
        L(5, 21, 8, 122, 195, "Level 21: Hunt 5 lions from the pack of black-maned lions and young lions."),
        L(2, 5, 3, 126, 150, "Level 22: Hunt 2 black-maned lions. They take several hits each."),
        L(6, 18, 8, 130, 240, "Level 23: Hunt 6 animals among the antelopes and lionesses before dark."),
        L(5, 15, 8, 134, 120, "Level 24: Hunt 5 animals from the pride of lions and lionesses."),
        L(4, 1, 5, 138, 265, "Level 25: Hunt 4 lions. The light is failing; make each shot count."),
        L(3, 5, 4, 142, 175, "Level 26: Hunt 3 black-maned lions. Reload early, they close in fast."),
        L(6, 21, 8, 146, 220, "Level 27: Hunt 6 lions from the pack of black-maned lions and young lions."),
        L(6, 15, 10, 150, 140, "Level 28: Hunt 6 animals from the pride of lions and lionesses at long range."),
        L(4, 5, 5, 153, 255, "Level 29: Hunt 4 black-maned lions. Mind the bullet drop in the fading light."),
        L(7, 21, 10, 155, 105, "Level 30: Hunt 7 lions from the pack of black-maned lions and young lions. The last hunt of the evening."),
    ]);

    /// <summary>Mode 2: the dry highland. Big game among the rocks, with the shortest countdown.</summary>
    public static readonly ModeDesign Highland = new(2, "Highland · Dry season", 2, 0, 80_261,
    [
        L(1, 3, 3, 45, 190, "Level 1: Hunt 1 warthog among the rocks before the time runs out."),
        L(2, 11, 4, 50, 145, "Level 2: Hunt 2 antelopes grazing on the slope."),
        L(1, 4, 3, 55, 235, "Level 3: Hunt 1 buffalo. It is heavy and strong; a head shot drops it fastest."),
        L(2, 13, 4, 60, 120, "Level 4: Hunt 2 gazelles. They are small targets at this range."),
        L(2, 4, 4, 64, 260, "Level 5: Hunt 2 buffalo from the herd in the valley."),
        L(2, 12, 3, 68, 170, "Level 6: Hunt 2 rhinos. Their hide is thick, so keep shooting until they fall."),
        L(3, 7, 5, 72, 215, "Level 7: Hunt 3 wildebeest crossing the dry plateau."),
        L(2, 8, 3, 76, 135, "Level 8: Hunt 2 elephants. Aim for the head; the body takes many hits."),
        L(3, 19, 6, 80, 250, "Level 9: Hunt 3 animals among the giraffes and elephants by the thorn trees."),
        L(3, 12, 4, 84, 110, "Level 10: Hunt 3 rhinos before the time runs out."),
        L(1, 1, 2, 88, 190, "Level 11: Hunt 1 lion. It charges when wounded, so be ready for a second shot."),
        L(3, 4, 5, 92, 145, "Level 12: Hunt 3 buffalo. The herd is spread among the boulders."),
        L(4, 16, 8, 96, 235, "Level 13: Hunt 4 animals from the herd of zebras and wildebeest on the high pasture."),
        L(3, 8, 4, 100, 120, "Level 14: Hunt 3 elephants. Take your time, but watch the clock."),
        L(2, 6, 3, 104, 260, "Level 15: Hunt 2 young lions. They dart between the rocks, so lead your shots."),
        L(4, 19, 6, 108, 170, "Level 16: Hunt 4 animals among the giraffes and elephants."),
        L(4, 12, 5, 112, 215, "Level 17: Hunt 4 rhinos. Each one takes more than one good hit."),
        L(2, 1, 3, 116, 135, "Level 18: Hunt 2 lions. A wounded lion charges up the slope at you."),
        L(5, 18, 10, 120, 250, "Level 19: Hunt 5 animals among the antelopes and lionesses."),
        L(4, 8, 5, 124, 110, "Level 20: Hunt 4 elephants across the valley. Mind the bullet drop."),
        L(1, 5, 2, 128, 190, "Level 21: Hunt 1 black-maned lion. It is tough and charges when hit."),
        L(4, 15, 6, 132, 145, "Level 22: Hunt 4 animals from the pride of lions and lionesses."),
        L(5, 4, 7, 136, 235, "Level 23: Hunt 5 buffalo before the herd reaches the ridge."),
        L(3, 21, 6, 140, 120, "Level 24: Hunt 3 lions from the pack of black-maned lions and young lions."),
        L(5, 19, 8, 144, 260, "Level 25: Hunt 5 animals among the giraffes and elephants at long range."),
        L(2, 5, 3, 148, 170, "Level 26: Hunt 2 black-maned lions. They take several hits; reload before they close in."),
        L(5, 15, 8, 152, 215, "Level 27: Hunt 5 animals from the pride of lions and lionesses."),
        L(4, 21, 6, 156, 135, "Level 28: Hunt 4 lions from the pack of black-maned lions and young lions."),
        L(5, 12, 7, 160, 250, "Level 29: Hunt 5 rhinos across the valley. Hold your breath and aim high."),
        L(6, 21, 8, 165, 110, "Level 30: Hunt 6 lions from the pack of black-maned lions and young lions. The hardest hunt of the highland."),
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

    /// <summary>The instructions of a mode, by level.</summary>
    public static string[] Instructions(int mode) => Mode(mode).Levels.Select(l => l.Instruction).ToArray();
}
