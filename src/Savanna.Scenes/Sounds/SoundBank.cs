using Savanna.Runtime.Audio;

namespace Savanna.Scenes.Sounds;

/// <summary>
/// Every sound of the game, made by our own code at start-up: the guns, the impacts, the lion, the
/// animals' steps, the interface and the two music loops. Scene builders take clips from the game's
/// assets by name (<c>assets.Sounds.RifleShot</c>) and set them on sources, guns and hit zones.
/// </summary>
/// <remarks>
/// Built once for the game's assets (<see cref="GameAssets.Sounds"/>) and shared by every runtime made
/// from them: the clips are read-only data, and making them takes a noticeable fraction of a second.
/// The same seed always makes the same samples.
/// </remarks>
public sealed class SoundBank
{
    /// <summary>The seed the game's sounds are made with.</summary>
    public const int DefaultSeed = 20_240_611;

    private readonly Dictionary<string, AudioClip> _byName = new(StringComparer.Ordinal);
    private readonly AudioClip[] _guns;

    private SoundBank(int seed, AudioClip[] made)
    {
        Seed = seed;
        All = made;
        foreach (var clip in made) _byName.Add(clip.Name, clip);

        _guns = new AudioClip[GunSounds.Shots.Length];
        for (int i = 0; i < _guns.Length; i++) _guns[i] = _byName[GunSounds.Shots[i].Name];
        LightShot = _byName["LightShot"];
        RifleShot = _byName["RifleShot"];
        SemiAutoShot = _byName["SemiAutoShot"];
        MagnumShot = _byName["MagnumShot"];
        BoltOpen = _byName["BoltOpen"];
        BoltClose = _byName["BoltClose"];
        ReloadStart = _byName["ReloadStart"];
        ReloadEnd = _byName["ReloadEnd"];
        ScopeZoom = _byName["ScopeZoom"];
        ShellClinks = new[] { _byName["ShellClink1"], _byName["ShellClink2"], _byName["ShellClink3"] };
        FleshHits = new[] { _byName["FleshHit1"], _byName["FleshHit2"], _byName["FleshHit3"] };
        GroundHit = _byName["GroundHit"];
        LionRoar = _byName["LionRoar"];
        LionSnarl = _byName["LionSnarl"];
        Footsteps = new[] { _byName["Footstep1"], _byName["Footstep2"], _byName["Footstep3"] };
        Gallop = _byName["Gallop"];
        PlayerDeath = _byName["PlayerDeath"];
        ButtonClick = _byName["ButtonClick"];
        LevelComplete = _byName["LevelComplete"];
        LevelFailed = _byName["LevelFailed"];
        MenuMusic = _byName["MenuMusic"];
        GameplayMusic = _byName["GameplayMusic"];
    }

    /// <summary>Makes a fresh bank from a seed; the game's is made once, by its assets. Clips are made in parallel.</summary>
    public static SoundBank Build(int seed = DefaultSeed)
    {
        var recipes = Recipes(seed);
        var made = new AudioClip[recipes.Length];
        Parallel.For(0, recipes.Length, i => made[i] = recipes[i]());
        return new SoundBank(seed, made);
    }

    // Longest first, so the parallel build ends sooner.
    private static Func<AudioClip>[] Recipes(int seed)
    {
        var list = new List<Func<AudioClip>>
        {
            () => MusicLoops.Gameplay(seed),
            () => MusicLoops.Menu(seed),
            () => LionSounds.Roar(seed),
            () => LionSounds.Snarl(seed),
            () => ImpactSounds.PlayerDeath(seed),
            () => InterfaceSounds.LevelComplete(),
            () => InterfaceSounds.LevelFailed(),
        };
        foreach (var shot in GunSounds.Shots) list.Add(() => GunSounds.Shot(shot, seed));
        list.Add(() => GunSounds.BoltOpen(seed));
        list.Add(() => GunSounds.BoltClose(seed));
        list.Add(() => GunSounds.ReloadStart(seed));
        list.Add(() => GunSounds.ReloadEnd(seed));
        list.Add(() => GunSounds.ScopeZoom(seed));
        for (int i = 0; i < 3; i++)
        {
            int variant = i;
            list.Add(() => GunSounds.ShellClink(variant, seed));
            list.Add(() => ImpactSounds.FleshHit(variant, seed));
            list.Add(() => ImpactSounds.Footstep(variant, seed));
        }
        list.Add(() => ImpactSounds.GroundHit(seed));
        list.Add(() => ImpactSounds.Gallop(seed));
        list.Add(() => InterfaceSounds.ButtonClick(seed));
        return list.ToArray();
    }

    /// <summary>The seed the clips were made with.</summary>
    public int Seed { get; }

    /// <summary>Every clip of the bank.</summary>
    public IReadOnlyList<AudioClip> All { get; }

    /// <summary>A clip by its name (e.g. "LionRoar"), or null.</summary>
    public AudioClip? Find(string name) => _byName.GetValueOrDefault(name);

    // ---- guns ----

    /// <summary>The shot of each of the eight guns, by gun number 0 to 7, lightest first.</summary>
    public IReadOnlyList<AudioClip> GunShots => _guns;

    /// <summary>The shot of a gun by its number 0 to 7 (numbers outside wrap round).</summary>
    public AudioClip GunShot(int gunNumber) => _guns[((gunNumber % _guns.Length) + _guns.Length) % _guns.Length];

    /// <summary>A light .22's sharp crack (gun 0).</summary>
    public AudioClip LightShot { get; }

    /// <summary>A medium hunting rifle (gun 2).</summary>
    public AudioClip RifleShot { get; }

    /// <summary>A semi-automatic: a shorter report and the action cycling (gun 3).</summary>
    public AudioClip SemiAutoShot { get; }

    /// <summary>A heavy magnum's boom and long rolling tail (gun 7).</summary>
    public AudioClip MagnumShot { get; }

    /// <summary>The bolt lifted and drawn back (the start of the bolt cycle).</summary>
    public AudioClip BoltOpen { get; }

    /// <summary>The bolt pushed home and locked (the end of the bolt cycle).</summary>
    public AudioClip BoltClose { get; }

    /// <summary>The magazine released and drawn out.</summary>
    public AudioClip ReloadStart { get; }

    /// <summary>A full magazine seated and latched.</summary>
    public AudioClip ReloadEnd { get; }

    /// <summary>The scope's zoom ring clicking over.</summary>
    public AudioClip ScopeZoom { get; }

    /// <summary>Spent cases landing, three variants.</summary>
    public IReadOnlyList<AudioClip> ShellClinks { get; }

    // ---- impacts and animals ----

    /// <summary>A bullet striking an animal, three variants.</summary>
    public IReadOnlyList<AudioClip> FleshHits { get; }

    /// <summary>A bullet striking the ground.</summary>
    public AudioClip GroundHit { get; }

    /// <summary>A lion's full roar, with its closing grunts.</summary>
    public AudioClip LionRoar { get; }

    /// <summary>A lion's snarl as it strikes.</summary>
    public AudioClip LionSnarl { get; }

    /// <summary>Single heavy footfalls, three variants.</summary>
    public IReadOnlyList<AudioClip> Footsteps { get; }

    /// <summary>One stride of a gallop; loops seamlessly.</summary>
    public AudioClip Gallop { get; }

    /// <summary>The blow that kills the player.</summary>
    public AudioClip PlayerDeath { get; }

    // ---- interface and music ----

    /// <summary>The click of every button.</summary>
    public AudioClip ButtonClick { get; }

    /// <summary>The level-complete jingle.</summary>
    public AudioClip LevelComplete { get; }

    /// <summary>The level-failed jingle.</summary>
    public AudioClip LevelFailed { get; }

    /// <summary>The menu's music; loops seamlessly.</summary>
    public AudioClip MenuMusic { get; }

    /// <summary>The level's music and ambience; loops seamlessly.</summary>
    public AudioClip GameplayMusic { get; }
}
