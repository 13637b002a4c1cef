using System.Numerics;
using Savanna.Runtime;

namespace Savanna.Scenes.World;

/// <summary>How much of each kind of scenery a level scene scatters.</summary>
public sealed record SceneryCounts(int Acacias, int Baobabs, int Bushes, int ThornBushes, int Rocks, int Boulders, int TermiteMounds, int GrassPatches, int TuftsPerPatch, int FarTrees, int FarBoulders);

/// <summary>
/// The look of one game mode's land: sky, fog, ambient, sun, the shape of the ground, its colours and
/// how much scenery grows on it.
/// </summary>
public sealed record WorldLook
{
    public required string Name { get; init; }

    // Sky, fog and light.
    public required Color SkyTop { get; init; }
    public required Color SkyHorizon { get; init; }
    public required Color Ambient { get; init; }
    public required Color Fog { get; init; }
    public required float FogStart { get; init; }
    public required float FogEnd { get; init; }
    public required Color SunColor { get; init; }
    public required float SunIntensity { get; init; }

    /// <summary>Degrees the sunlight points below the horizon.</summary>
    public required float SunPitch { get; init; }

    /// <summary>Compass direction the sunlight travels towards, in degrees (0 north, 90 east).</summary>
    public required float SunYaw { get; init; }

    // Ground shape, in metres.
    /// <summary>Height of the gentle swells on the animals' plain.</summary>
    public required float PlainRelief { get; init; }

    /// <summary>Height of the rolling ground between the plain and the hills.</summary>
    public required float Relief { get; init; }

    /// <summary>How much the land rises from the plain towards the edges (at 200 m).</summary>
    public required float Bowl { get; init; }

    /// <summary>Height of the hills that close the view.</summary>
    public required float HillHeight { get; init; }

    /// <summary>Distance from the animals' area where the hills begin.</summary>
    public required float HillStart { get; init; }

    /// <summary>Sharp rocky crests instead of round hills.</summary>
    public required bool RockyHills { get; init; }

    /// <summary>Height of the far hills on the horizon.</summary>
    public required float FarHills { get; init; }

    /// <summary>A waterhole on the plain (a dry pan when false).</summary>
    public required bool Waterhole { get; init; }

    // Ground colours.
    public required Color GrassA { get; init; }
    public required Color GrassB { get; init; }
    public required Color GrassLush { get; init; }

    /// <summary>Pale, sun-bleached straw in patches.</summary>
    public required Color GrassPale { get; init; }
    public required Color Dirt { get; init; }
    public required Color Rock { get; init; }
    public required Color Far { get; init; }
    public required Color Water { get; init; }

    // Scenery colours.
    public required Color Leaf { get; init; }
    public required Color Bark { get; init; }
    public required Color BaobabBark { get; init; }
    public required Color BushLeaf { get; init; }
    public required Color DryLeaf { get; init; }
    public required Color Stone { get; init; }
    public required Color Termite { get; init; }
    public required Color TuftBase { get; init; }
    public required Color TuftTip { get; init; }

    public required SceneryCounts Counts { get; init; }

    /// <summary>The sun's rotation: its forward axis is the direction the light travels.</summary>
    public Quaternion SunRotation => Rotations.Euler(SunPitch, SunYaw, 0f);

    /// <summary>The look of a game mode; modes outside 0 to 2 look like mode 0.</summary>
    public static WorldLook ForMode(int mode) => mode switch
    {
        1 => Dusk,
        2 => Highland,
        _ => Day,
    };

    /// <summary>Mode 0: golden grass under a high sun and a deep blue sky.</summary>
    public static readonly WorldLook Day = new()
    {
        Name = "Savanna by day",
        SkyTop = new(0.22f, 0.45f, 0.85f),
        SkyHorizon = new(0.72f, 0.83f, 0.94f),
        Ambient = new(0.42f, 0.41f, 0.40f),
        Fog = new(0.76f, 0.82f, 0.90f),
        FogStart = 220f,
        FogEnd = 1100f,
        SunColor = new(1.00f, 0.95f, 0.84f),
        SunIntensity = 1.0f,
        SunPitch = 52f,
        SunYaw = 20f,
        PlainRelief = 0.7f,
        Relief = 3.0f,
        Bowl = 7f,
        HillHeight = 14f,
        HillStart = 150f,
        RockyHills = false,
        FarHills = 45f,
        Waterhole = true,
        GrassA = new(0.76f, 0.61f, 0.31f),
        GrassB = new(0.62f, 0.51f, 0.27f),
        GrassLush = new(0.46f, 0.50f, 0.23f),
        GrassPale = new(0.84f, 0.75f, 0.50f),
        Dirt = new(0.58f, 0.41f, 0.27f),
        Rock = new(0.55f, 0.50f, 0.44f),
        Far = new(0.62f, 0.60f, 0.46f),
        Water = new(0.24f, 0.42f, 0.52f, 0.9f),
        Leaf = new(0.33f, 0.42f, 0.16f),
        Bark = new(0.33f, 0.25f, 0.18f),
        BaobabBark = new(0.56f, 0.49f, 0.42f),
        BushLeaf = new(0.40f, 0.46f, 0.19f),
        DryLeaf = new(0.55f, 0.50f, 0.28f),
        Stone = new(0.60f, 0.56f, 0.50f),
        Termite = new(0.66f, 0.42f, 0.26f),
        TuftBase = new(0.68f, 0.57f, 0.29f),
        TuftTip = new(0.93f, 0.80f, 0.45f),
        Counts = new(Acacias: 120, Baobabs: 9, Bushes: 160, ThornBushes: 0, Rocks: 60, Boulders: 6, TermiteMounds: 26, GrassPatches: 110, TuftsPerPatch: 20, FarTrees: 80, FarBoulders: 0),
    };

    /// <summary>Mode 1: dusk, an orange-pink sky, a low sun throwing long light, darker fog.</summary>
    public static readonly WorldLook Dusk = Day with
    {
        Name = "Savanna at dusk",
        SkyTop = new(0.25f, 0.22f, 0.46f),
        SkyHorizon = new(0.98f, 0.56f, 0.40f),
        Ambient = new(0.46f, 0.34f, 0.37f),
        Fog = new(0.58f, 0.36f, 0.34f),
        FogStart = 110f,
        FogEnd = 650f,
        SunColor = new(1.00f, 0.58f, 0.32f),
        SunIntensity = 1.15f,
        SunPitch = 13f,
        SunYaw = 75f,
        Relief = 3.5f,
        HillHeight = 18f,
        FarHills = 55f,
        GrassA = new(0.76f, 0.58f, 0.33f),
        GrassB = new(0.62f, 0.47f, 0.28f),
        GrassLush = new(0.44f, 0.45f, 0.24f),
        GrassPale = new(0.84f, 0.68f, 0.46f),
        Far = new(0.42f, 0.30f, 0.30f),
        Water = new(0.55f, 0.38f, 0.40f, 0.9f),
        TuftTip = new(0.90f, 0.70f, 0.44f),
        Counts = new(Acacias: 100, Baobabs: 16, Bushes: 140, ThornBushes: 0, Rocks: 60, Boulders: 6, TermiteMounds: 22, GrassPatches: 110, TuftsPerPatch: 20, FarTrees: 70, FarBoulders: 0),
    };

    /// <summary>Mode 2: dry highland, rocky hills, sparse thorny bushes and a pale sky.</summary>
    public static readonly WorldLook Highland = Day with
    {
        Name = "Dry highland",
        SkyTop = new(0.50f, 0.64f, 0.84f),
        SkyHorizon = new(0.86f, 0.88f, 0.90f),
        Ambient = new(0.44f, 0.44f, 0.45f),
        Fog = new(0.84f, 0.85f, 0.86f),
        FogStart = 180f,
        FogEnd = 950f,
        SunColor = new(1.00f, 0.97f, 0.92f),
        SunIntensity = 1.0f,
        SunPitch = 38f,
        SunYaw = -25f,
        PlainRelief = 1.0f,
        Relief = 5.0f,
        Bowl = 14f,
        HillHeight = 38f,
        HillStart = 140f,
        RockyHills = true,
        FarHills = 65f,
        Waterhole = false,
        GrassA = new(0.64f, 0.58f, 0.42f),
        GrassB = new(0.52f, 0.49f, 0.38f),
        GrassLush = new(0.48f, 0.50f, 0.34f),
        GrassPale = new(0.74f, 0.70f, 0.56f),
        Dirt = new(0.54f, 0.45f, 0.36f),
        Rock = new(0.47f, 0.46f, 0.45f),
        Far = new(0.55f, 0.54f, 0.52f),
        Leaf = new(0.36f, 0.40f, 0.22f),
        BushLeaf = new(0.42f, 0.43f, 0.26f),
        DryLeaf = new(0.52f, 0.46f, 0.30f),
        Stone = new(0.58f, 0.56f, 0.53f),
        TuftBase = new(0.62f, 0.57f, 0.40f),
        TuftTip = new(0.86f, 0.81f, 0.60f),
        Counts = new(Acacias: 22, Baobabs: 0, Bushes: 30, ThornBushes: 90, Rocks: 170, Boulders: 70, TermiteMounds: 0, GrassPatches: 80, TuftsPerPatch: 18, FarTrees: 12, FarBoulders: 60),
    };
}
