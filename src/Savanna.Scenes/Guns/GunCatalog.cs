namespace Savanna.Scenes.Guns;

/// <summary>The surface a gun's stock and metal are finished in.</summary>
public enum GunFinish
{
    Wood,
    Polymer,
    Camo,
    Stainless,
}

/// <summary>The outline of a gun's stock.</summary>
public enum StockStyle
{
    /// <summary>A straight hunting stock.</summary>
    Classic,

    /// <summary>A hunting stock with a raised cheek piece.</summary>
    Sporter,

    /// <summary>A pistol grip, a tube fore-end and a skeleton butt.</summary>
    Tactical,

    /// <summary>A deep target stock with a bipod.</summary>
    Heavy,
}

/// <summary>What holds the cartridges under the action.</summary>
public enum MagazineStyle
{
    /// <summary>A short magazine nearly flush with the stock.</summary>
    Flush,

    /// <summary>A detachable box.</summary>
    Box,

    /// <summary>A long curved box for many rounds.</summary>
    Long,
}

/// <summary>
/// One gun of the game: its name and shop price, how it shoots, and how it looks. The stats rise with the
/// price: later guns hit harder, fly flatter and faster, zoom further and scatter less.
/// </summary>
/// <param name="Name">The gun's name in the shop and the game.</param>
/// <param name="Price">Coins it costs in the shop.</param>
/// <param name="Blurb">The shop's line about it.</param>
/// <param name="FireRate">Least seconds between two shots.</param>
/// <param name="SemiAuto">True: each shot chambers the next cartridge at once; false: a bolt action.</param>
/// <param name="ClipSize">Cartridges in a full magazine.</param>
/// <param name="Spread">Random scatter of each shot, in thousandths.</param>
/// <param name="ZoomFOVLists">Field of view of each zoom level, degrees, widest first.</param>
/// <param name="Damage">Damage of one bullet (an animal has 100 hit points; a head zone triples it).</param>
/// <param name="MuzzleVelocity">Launch speed, metres per second.</param>
/// <param name="Gravity">The bullet drops: heavier rounds fly a curved path.</param>
/// <param name="KickPower">Degrees the view kicks up on each shot.</param>
/// <param name="CooldownTime">Seconds after a bolt-action shot before the bolt is worked.</param>
/// <param name="UsesAnimator">The poses run on a state-machine animator rather than named clips.</param>
/// <param name="Finish">The surface of the stock and metal.</param>
/// <param name="Stock">The outline of the stock.</param>
/// <param name="Magazine">What holds the cartridges.</param>
/// <param name="BarrelLength">Length of the barrel, metres of the model.</param>
/// <param name="ScopeLength">Length of the scope's tube, metres of the model.</param>
/// <param name="ScopeRadius">Radius of the scope's tube, metres of the model.</param>
/// <param name="MuzzleBrake">A brake sits on the muzzle.</param>
public sealed record GunDesign(
    string Name,
    int Price,
    string Blurb,
    float FireRate,
    bool SemiAuto,
    int ClipSize,
    int Spread,
    float[] ZoomFOVLists,
    int Damage,
    float MuzzleVelocity,
    bool Gravity,
    float KickPower,
    float CooldownTime,
    bool UsesAnimator,
    GunFinish Finish,
    StockStyle Stock,
    MagazineStyle Magazine,
    float BarrelLength,
    float ScopeLength,
    float ScopeRadius,
    bool MuzzleBrake);

/// <summary>The eight guns, in shop order; the shop reads names, prices and stats from here.</summary>
public static class GunCatalog
{
    public const int Count = 8;

    private static readonly GunDesign[] All =
    {
        new("Ranch Hand", 0, "A light farm rifle in walnut and blued steel. Slow, honest, forgiving.",
            FireRate: 1.0f, SemiAuto: false, ClipSize: 5, Spread: 3, ZoomFOVLists: new[] { 30f, 8f },
            Damage: 50, MuzzleVelocity: 620f, Gravity: false, KickPower: 8f, CooldownTime: 0.8f, UsesAnimator: false,
            GunFinish.Wood, StockStyle.Classic, MagazineStyle.Flush, BarrelLength: 0.50f, ScopeLength: 0.26f, ScopeRadius: 0.016f, MuzzleBrake: false),
        new("Brushline", 500, "A short camouflaged carbine for the thornveld: a quick bolt and a light kick.",
            FireRate: 0.8f, SemiAuto: false, ClipSize: 5, Spread: 3, ZoomFOVLists: new[] { 28f, 7.5f },
            Damage: 60, MuzzleVelocity: 680f, Gravity: false, KickPower: 8f, CooldownTime: 0.65f, UsesAnimator: false,
            GunFinish.Camo, StockStyle.Sporter, MagazineStyle.Flush, BarrelLength: 0.44f, ScopeLength: 0.27f, ScopeRadius: 0.017f, MuzzleBrake: false),
        new("Plainsman", 1200, "A black polymer hunting rifle with a third zoom step.",
            FireRate: 0.9f, SemiAuto: false, ClipSize: 5, Spread: 2, ZoomFOVLists: new[] { 26f, 14f, 7f },
            Damage: 70, MuzzleVelocity: 740f, Gravity: false, KickPower: 10f, CooldownTime: 0.75f, UsesAnimator: true,
            GunFinish.Polymer, StockStyle.Sporter, MagazineStyle.Box, BarrelLength: 0.56f, ScopeLength: 0.30f, ScopeRadius: 0.019f, MuzzleBrake: false),
        new("Thornback", 2000, "A camouflaged self-loader with a deep magazine: quick follow-up shots.",
            FireRate: 0.35f, SemiAuto: true, ClipSize: 10, Spread: 3, ZoomFOVLists: new[] { 24f, 12f, 6.5f },
            Damage: 65, MuzzleVelocity: 760f, Gravity: false, KickPower: 6f, CooldownTime: 0.8f, UsesAnimator: false,
            GunFinish.Camo, StockStyle.Tactical, MagazineStyle.Long, BarrelLength: 0.50f, ScopeLength: 0.29f, ScopeRadius: 0.019f, MuzzleBrake: true),
        new("Savanna Queen", 3500, "Stainless and laminate, built for long days in the heat. A heavy bullet: mind the drop.",
            FireRate: 0.85f, SemiAuto: false, ClipSize: 6, Spread: 1, ZoomFOVLists: new[] { 22f, 11f, 6f },
            Damage: 95, MuzzleVelocity: 800f, Gravity: true, KickPower: 11f, CooldownTime: 0.7f, UsesAnimator: false,
            GunFinish.Stainless, StockStyle.Classic, MagazineStyle.Box, BarrelLength: 0.60f, ScopeLength: 0.31f, ScopeRadius: 0.020f, MuzzleBrake: false),
        new("Stormcaller", 5000, "A black battle rifle: fast, flat and steady, twenty rounds deep.",
            FireRate: 0.22f, SemiAuto: true, ClipSize: 20, Spread: 1, ZoomFOVLists: new[] { 20f, 10f, 5f },
            Damage: 90, MuzzleVelocity: 860f, Gravity: false, KickPower: 6f, CooldownTime: 0.8f, UsesAnimator: true,
            GunFinish.Polymer, StockStyle.Tactical, MagazineStyle.Long, BarrelLength: 0.58f, ScopeLength: 0.34f, ScopeRadius: 0.022f, MuzzleBrake: true),
        new("Longreach", 7500, "A walnut target rifle on a bipod with a four-step scope.",
            FireRate: 0.8f, SemiAuto: false, ClipSize: 5, Spread: 0, ZoomFOVLists: new[] { 18f, 9f, 4.5f, 3f },
            Damage: 130, MuzzleVelocity: 900f, Gravity: true, KickPower: 13f, CooldownTime: 0.65f, UsesAnimator: false,
            GunFinish.Wood, StockStyle.Heavy, MagazineStyle.Box, BarrelLength: 0.68f, ScopeLength: 0.36f, ScopeRadius: 0.022f, MuzzleBrake: true),
        new("Lionheart .50", 10000, "The heaviest rifle on the plains: one body shot stops a lion.",
            FireRate: 1.0f, SemiAuto: false, ClipSize: 5, Spread: 0, ZoomFOVLists: new[] { 16f, 8f, 4f, 2f },
            Damage: 200, MuzzleVelocity: 950f, Gravity: true, KickPower: 16f, CooldownTime: 0.7f, UsesAnimator: false,
            GunFinish.Stainless, StockStyle.Heavy, MagazineStyle.Box, BarrelLength: 0.74f, ScopeLength: 0.40f, ScopeRadius: 0.026f, MuzzleBrake: true),
    };

    /// <summary>Every gun, in shop order (gun number 0 to 7).</summary>
    public static IReadOnlyList<GunDesign> Guns => All;

    /// <summary>The gun with this number; numbers outside 0 to 7 give the first gun.</summary>
    public static GunDesign Get(int index) => index >= 0 && index < All.Length ? All[index] : All[0];

    /// <summary>The shop prices in coins, by gun number.</summary>
    public static int[] Prices() => All.Select(g => g.Price).ToArray();
}
