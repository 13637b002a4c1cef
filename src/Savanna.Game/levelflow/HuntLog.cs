using System.Globalization;
using Savanna.Runtime;
using Savanna.Runtime.Storage;

namespace Savanna.Game.levelflow;

/// <summary>The lifetime figures of one game mode, or of all of them.</summary>
public sealed class LifetimeFigures
{
    public int Shots;
    public int Hits;
    public int HeadHits;
    public int BodyHits;
    public int Wounded;
    public int Kills;
    public int Played;
    public int Completed;
    public int Coins;
    public int Seconds;

    /// <summary>The best accuracy of any one level, 0 to 1.</summary>
    public float BestAccuracy;

    /// <summary>The longest kill, metres.</summary>
    public float LongestKill;

    /// <summary>Hits over shots across every level, 0 to 1.</summary>
    public float Accuracy => Shots > 0 ? Math.Min(1f, Hits / (float)Shots) : 0f;
}

/// <summary>Everything the hunter's log has added up: per game mode, over all, and the longest kill of each gun.</summary>
public sealed class Lifetime
{
    public readonly LifetimeFigures[] Modes;
    public readonly LifetimeFigures All = new();
    public readonly float[] LongestByGun;

    public Lifetime(int modes, int guns)
    {
        Modes = new LifetimeFigures[modes];
        for (int i = 0; i < modes; i++) Modes[i] = new LifetimeFigures();
        LongestByGun = new float[guns];
    }
}

/// <summary>
/// The hunter's lifetime figures in the progress store. Every key starts with "Log." — no key of the
/// game's own has a dot in it — so the log never touches the game's keys. A figure that is missing once
/// the log has begun, or holds the wrong kind of value, a negative or a non-finite number, reads as 0
/// and is told in one log line per read.
/// </summary>
public static class HuntLog
{
    /// <summary>The key prefix shared by every figure of the log.</summary>
    public const string Prefix = "Log.";

    /// <summary>Set to <see cref="Version"/> by the first level the log adds up.</summary>
    public const string VersionKey = Prefix + "Version";

    /// <summary>The layout of the keys written today.</summary>
    public const int Version = 1;

    /// <summary>Guns whose longest kill is kept.</summary>
    public const int GunCount = 8;

    private static readonly string[] IntFigures = { "Shots", "Hits", "Head", "Body", "Wounded", "Kills", "Played", "Completed", "Coins", "Seconds" };

    /// <summary>The key of one figure of a scope ("M0", "M1", "M2" or "All").</summary>
    public static string Key(string scope, string figure) => Prefix + scope + "." + figure;

    /// <summary>The scope name of game mode <paramref name="mode"/>.</summary>
    public static string ModeScope(int mode) => "M" + mode.ToString(CultureInfo.InvariantCulture);

    /// <summary>The key of the longest kill of gun <paramref name="gun"/>.</summary>
    public static string GunKey(int gun) => Prefix + "Gun" + gun.ToString(CultureInfo.InvariantCulture) + ".Longest";

    /// <summary>Reads every figure; the ones that are damaged (or missing once the log has begun) start at 0, told in one line.</summary>
    public static Lifetime Read(KeyValueStore store, GameLog log)
    {
        var reader = new Reader(store);
        var lifetime = new Lifetime(SceneCatalog.ModeCount, GunCount);
        for (int m = 0; m < SceneCatalog.ModeCount; m++) reader.Fill(lifetime.Modes[m], ModeScope(m));
        reader.Fill(lifetime.All, "All");
        for (int g = 0; g < GunCount; g++) lifetime.LongestByGun[g] = reader.Float(GunKey(g));
        reader.Report(log);
        return lifetime;
    }

    /// <summary>Adds one level of <paramref name="mode"/> to its mode's figures and to the figures over all.</summary>
    public static void Add(KeyValueStore store, GameLog log, int mode, LevelFigures level)
    {
        var lifetime = Read(store, log);
        // Every figure is written, the untouched ones unchanged, so once the log has begun a missing key is damage.
        var none = new LevelFigures();
        for (int m = 0; m < lifetime.Modes.Length; m++) AddTo(store, lifetime.Modes[m], ModeScope(m), m == mode ? level : none);
        AddTo(store, lifetime.All, "All", level);
        for (int g = 0; g < GunCount; g++)
        {
            bool longer = g == level.LongestKillGun && level.LongestKill > lifetime.LongestByGun[g];
            store.SetFloat(GunKey(g), longer ? level.LongestKill : lifetime.LongestByGun[g]);
        }
        store.SetInt(VersionKey, Version);
    }

    private static void AddTo(KeyValueStore store, LifetimeFigures sum, string scope, LevelFigures level)
    {
        Put(store, scope, "Shots", sum.Shots, level.Shots);
        Put(store, scope, "Hits", sum.Hits, level.Hits);
        Put(store, scope, "Head", sum.HeadHits, level.HeadHits);
        Put(store, scope, "Body", sum.BodyHits, level.BodyHits);
        Put(store, scope, "Wounded", sum.Wounded, level.Wounded);
        Put(store, scope, "Kills", sum.Kills, level.Kills);
        Put(store, scope, "Played", sum.Played, level.Ended ? 1 : 0);
        Put(store, scope, "Completed", sum.Completed, level.Completed ? 1 : 0);
        Put(store, scope, "Coins", sum.Coins, level.Coins);
        Put(store, scope, "Seconds", sum.Seconds, (int)MathF.Round(level.Seconds));
        // A level left half way has no accuracy of its own to count as a best.
        float best = level.Ended && level.Shots > 0 ? Math.Max(sum.BestAccuracy, level.Accuracy) : sum.BestAccuracy;
        store.SetFloat(Key(scope, "BestAccuracy"), best);
        store.SetFloat(Key(scope, "Longest"), Math.Max(sum.LongestKill, level.LongestKill));
    }

    // Sums stop at the largest integer rather than wrapping to a negative figure.
    private static void Put(KeyValueStore store, string scope, string figure, int sum, int add) =>
        store.SetInt(Key(scope, figure), (int)Math.Min(int.MaxValue, (long)sum + Math.Max(0, add)));

    private sealed class Reader(KeyValueStore store)
    {
        private readonly bool _begun = store.HasKey(VersionKey);
        private List<string>? _bad;

        public void Fill(LifetimeFigures f, string scope)
        {
            f.Shots = Int(Key(scope, IntFigures[0]));
            f.Hits = Int(Key(scope, IntFigures[1]));
            f.HeadHits = Int(Key(scope, IntFigures[2]));
            f.BodyHits = Int(Key(scope, IntFigures[3]));
            f.Wounded = Int(Key(scope, IntFigures[4]));
            f.Kills = Int(Key(scope, IntFigures[5]));
            f.Played = Int(Key(scope, IntFigures[6]));
            f.Completed = Int(Key(scope, IntFigures[7]));
            f.Coins = Int(Key(scope, IntFigures[8]));
            f.Seconds = Int(Key(scope, IntFigures[9]));
            f.BestAccuracy = Math.Min(1f, Float(Key(scope, "BestAccuracy")));
            f.LongestKill = Float(Key(scope, "Longest"));
        }

        public int Int(string key)
        {
            if (!store.HasKey(key))
            {
                if (_begun) Bad(key);
                return 0;
            }
            // A value of another kind reads as each default in turn.
            int a = store.GetInt(key, 0), b = store.GetInt(key, 1);
            if (a != b || a < 0)
            {
                Bad(key);
                return 0;
            }
            return a;
        }

        public float Float(string key)
        {
            if (!store.HasKey(key))
            {
                if (_begun) Bad(key);
                return 0f;
            }
            float a = store.GetFloat(key, 0f), b = store.GetFloat(key, 1f);
            if (a != b || !float.IsFinite(a) || a < 0f)
            {
                Bad(key);
                return 0f;
            }
            return a;
        }

        private void Bad(string key) => (_bad ??= new List<string>()).Add(key);

        public void Report(GameLog log)
        {
            if (_bad is null) return;
            log.Error("Hunter's log: " + _bad.Count.ToString(CultureInfo.InvariantCulture) + " figure(s) missing or damaged, starting at 0: " + string.Join(", ", _bad));
        }
    }
}
