using Savanna.Game.wildlife;

namespace Savanna.Scenes.Levels;

/// <summary>
/// The fixed slots of animal templates in every level scene, and the rosters that name them. A roster
/// (1 to 21) creates the level's count of one slot, or half the count (rounded down) of each of two;
/// the spawner holds that table, this reads it.
/// </summary>
public static class AnimalSlots
{
    public const int Lion = 0;
    public const int Lioness = 1;
    public const int Zebra = 2;
    public const int Antelope = 3;
    public const int Wildebeest = 4;
    public const int Warthog = 5;
    public const int Buffalo = 6;
    public const int Giraffe = 7;
    public const int Rhino = 8;
    public const int Elephant = 9;
    public const int BlackManedLion = 10;
    public const int YoungLion = 11;
    public const int Gazelle = 12;
    public const int Unused = 13;
    public const int Hyena = 14;

    /// <summary>Number of template slots a scene carries (slot 13 stays empty).</summary>
    public const int SlotCount = 15;

    public const int FirstRoster = AnimalReSpawn.FirstRoster;
    public const int LastRoster = AnimalReSpawn.LastRoster;

    private static readonly (string Singular, string Plural)[] Names =
    [
        ("lion", "lions"),
        ("lioness", "lionesses"),
        ("zebra", "zebras"),
        ("antelope", "antelopes"),
        ("wildebeest", "wildebeest"),
        ("warthog", "warthogs"),
        ("buffalo", "buffalo"),
        ("giraffe", "giraffes"),
        ("rhino", "rhinos"),
        ("elephant", "elephants"),
        ("black-maned lion", "black-maned lions"),
        ("young lion", "young lions"),
        ("gazelle", "gazelles"),
        ("", ""),
        ("hyena", "hyenas"),
    ];

    /// <summary>The animal a slot holds, as a player reads it.</summary>
    public static string Name(int slot, bool plural = false) =>
        slot is >= 0 and < SlotCount ? (plural ? Names[slot].Plural : Names[slot].Singular) : "";

    /// <summary>The slots a roster creates: one for a one-kind roster, two for a mixed one, none outside 1 to 21.</summary>
    public static int[] SlotsOf(int roster) => AnimalReSpawn.RosterSlots(roster).ToArray();

    /// <summary>How many animals a roster creates from a level's count: a mixed roster makes half (rounded down) of each kind.</summary>
    public static int AnimalsCreated(int roster, int count) => AnimalReSpawn.AnimalsFor(roster, count);

    /// <summary>True for the lions, which roam between waypoints rather than wander.</summary>
    public static bool IsLion(int slot) => slot is Lion or Lioness or BlackManedLion or YoungLion;
}
