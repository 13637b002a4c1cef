using Savanna.Game.levelflow;
using Savanna.Runtime;

namespace Savanna.Game.wildlife;

/// <summary>
/// Fills a level scene with its animals on the first frame: the level's roster names one or two
/// animal kinds and the level's count says how many; each animal appears at a spawn point drawn at
/// random.
/// </summary>
public class AnimalReSpawn : Behaviour
{
    public SceneObject[] Enemypos = Array.Empty<SceneObject>();
    public Template?[] Animals = Array.Empty<Template?>();
    public int[] EnemyCount = Array.Empty<int>();
    public int[] EnemytypeIndex = Array.Empty<int>();
    public List<SceneObject> InstentiatedEnemies = new();
    public SceneObject? temp;
    public int l;
    public int totalAnimals;

    public const int FirstRoster = 1;
    public const int LastRoster = 21;

    protected override void Started() => SpawnEnemies();

    /// <summary>
    /// The template slots a roster creates, in order: one slot for rosters 1 to 14, two for the mixed
    /// rosters 15 to 21 (each with half the count), none outside 1 to 21.
    /// </summary>
    public static ReadOnlySpan<int> RosterSlots(int roster) => roster switch
    {
        1 => [0],
        2 => [1],
        3 => [5],
        4 => [6],
        5 => [10],
        6 => [11],
        7 => [4],
        8 => [9],
        9 => [2],
        10 => [7],
        11 => [3],
        12 => [8],
        13 => [12],
        14 => [14],
        15 => [0, 1],
        16 => [2, 4],
        17 => [3, 1],
        18 => [3, 1],
        19 => [7, 9],
        20 => [12, 14],
        21 => [10, 11],
        _ => [],
    };

    /// <summary>How many animals a roster makes of a level's count: all of one kind, or half (rounded down) of each of two.</summary>
    public static int AnimalsFor(int roster, int count)
    {
        var slots = RosterSlots(roster);
        if (slots.Length == 0 || count <= 0) return 0;
        return slots.Length == 1 ? count : slots.Length * (count / 2);
    }

    /// <summary>Creates the level's animals; runs once, on the scene's first frame.</summary>
    public void SpawnEnemies()
    {
        l = _PlayerPref.GetCurrentLevel();
        if (!Entry(EnemytypeIndex, nameof(EnemytypeIndex), out int roster)) return;
        var slots = RosterSlots(roster);
        if (slots.Length == 0) return;
        if (!Entry(EnemyCount, nameof(EnemyCount), out int count)) return;
        int each = slots.Length == 1 ? count : count / 2;
        foreach (int slot in slots)
        {
            for (int i = 1; i <= each; i++)
            {
                if (!SpawnOne(slot)) return;
            }
        }
    }

    private bool SpawnOne(int slot)
    {
        var template = slot < Animals.Length ? Animals[slot] : null;
        if (template is null)
        {
            Log.Error($"AnimalReSpawn: animal slot {slot} is empty; spawning stops");
            return false;
        }
        if (Enemypos.Length == 0)
        {
            Log.Error("AnimalReSpawn: no spawn points; spawning stops");
            return false;
        }
        var point = Enemypos[Runtime.Random.Range(0, Enemypos.Length)];
        temp = Runtime.Spawn(template, point.Position);
        InstentiatedEnemies.Add(temp);
        return true;
    }

    private bool Entry(int[] table, string name, out int value)
    {
        if (l >= 0 && l < table.Length)
        {
            value = table[l];
            return true;
        }
        value = 0;
        Log.Error($"AnimalReSpawn: level {l} has no entry in {name}");
        return false;
    }
}
