using Savanna.Scenes.Animals;
using Savanna.Scenes.Guns;
using Savanna.Scenes.Menus;
using Savanna.Scenes.Player;
using Savanna.Scenes.Sounds;

namespace Savanna.Scenes;

/// <summary>
/// What the scenes are made of that is made once: the sounds, the pictures, the guns (models, poses,
/// bullets, cases and flashes), the animals and the marks a bullet leaves. Whoever starts the game makes
/// one (the desktop, a test's fixture, a benchmark) and hands it to the scene builders. Nothing in it
/// changes once made (its shared materials are frozen), so any number of runtimes may share one, on any
/// thread; each part is made on first use, once.
/// </summary>
public sealed class GameAssets
{
    private readonly Lazy<SoundBank> _sounds;

    /// <param name="soundSeed">The seed the sounds are made with; the game's own by default.</param>
    public GameAssets(int soundSeed = SoundBank.DefaultSeed)
    {
        _sounds = new Lazy<SoundBank>(() => SoundBank.Build(soundSeed), LazyThreadSafetyMode.ExecutionAndPublication);
        Flashes = new ShortFlashes();
        Impacts = new ImpactEffects(Flashes);
        GunModels = new GunModels(GunTextures);
        Projectiles = new Projectiles(this);
        Guns = new GunTemplates(this);
        Animals = new AnimalTemplates(this);
    }

    /// <summary>Every sound of the game; made in parallel the first time it is asked for.</summary>
    public SoundBank Sounds => _sounds.Value;

    /// <summary>The start and menu scenes' pictures.</summary>
    public MenuArt Menu { get; } = new();

    /// <summary>The crosshair, the scope's lens and its centre marks.</summary>
    public ScopeArt Scope { get; } = new();

    /// <summary>The soft glow and the scope flare of a shot.</summary>
    public FlashArt Flash { get; } = new();

    /// <summary>The aim mark's two pictures.</summary>
    public AimArt Aim { get; } = new();

    /// <summary>The stocks' surfaces.</summary>
    public GunTextures GunTextures { get; } = new();

    /// <summary>The sparks of a ground strike and of a muzzle flash.</summary>
    public ShortFlashes Flashes { get; }

    /// <summary>What a bullet leaves on an animal and on the ground.</summary>
    public ImpactEffects Impacts { get; }

    /// <summary>The soft contact shadows under the animals.</summary>
    public ShadowArt Shadows { get; } = new();

    /// <summary>The eight guns' models, each built once and shared by every copy.</summary>
    public GunModels GunModels { get; }

    /// <summary>The guns' poses and the state machine that plays them.</summary>
    public GunPoses GunPoses { get; } = new();

    /// <summary>A gun's bullet, case and muzzle flash.</summary>
    public Projectiles Projectiles { get; }

    /// <summary>The eight guns as the player carries them.</summary>
    public GunTemplates Guns { get; }

    /// <summary>The animals of the level scenes and their dead bodies.</summary>
    public AnimalTemplates Animals { get; }

    /// <summary>The three modes' grounds and scenery, laid out once for every build of their levels.</summary>
    public World.LevelLands Lands { get; } = new();
}
