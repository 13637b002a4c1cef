using System.Numerics;
using Savanna.Runtime;

namespace Savanna.Scenes.World;

/// <summary>
/// Makes a level scene's ground from a seed: a gentle plain where the animals live, rolling land that
/// rises towards hills at the edges, a waterhole (or a dry pan), a flat pad at every player stand, and
/// ground kept below each stand's line of sight to the animals' area.
/// </summary>
public sealed class TerrainGenerator
{
    /// <summary>Distance between height samples, in metres.</summary>
    public const float CellSize = 4f;

    /// <summary>Height of the player's eyes above the stand, in metres.</summary>
    public const float EyeHeight = 1.7f;

    private readonly WorldLook _look;
    private readonly LevelLayout _layout;
    private readonly ValueNoise _shape;
    private readonly ValueNoise _hills;
    private readonly ValueNoise _detail;
    private readonly ValueNoise _tint;
    private readonly ValueNoise _moist;

    public TerrainGenerator(WorldLook look, LevelLayout layout, int seed)
    {
        _look = look;
        _layout = layout;
        _shape = new ValueNoise(seed);
        _hills = new ValueNoise(seed + 101);
        _detail = new ValueNoise(seed + 202);
        _tint = new ValueNoise(seed + 303);
        _moist = new ValueNoise(seed + 404);
    }

    /// <summary>Height of the water surface (or the dry pan) in world metres; set by <see cref="Generate"/>.</summary>
    public float WaterLevel { get; private set; }

    /// <summary>Builds the heights.</summary>
    public TerrainData Generate()
    {
        int samples = (int)MathF.Round(LevelLayout.GroundSize / CellSize) + 1;
        float half = LevelLayout.GroundSize * 0.5f;
        var origin = new Vector3(-half, 0f, -half);
        var heights = new float[samples, samples];

        var water = _layout.Waterhole;
        WaterLevel = NaturalHeight(water.X, water.Y) - 0.3f;

        var pads = new float[_layout.Stands.Length];
        for (int i = 0; i < pads.Length; i++) pads[i] = NaturalHeight(_layout.Stands[i].X, _layout.Stands[i].Y);
        float herd = NaturalHeight(LevelLayout.HerdCentre.X, LevelLayout.HerdCentre.Y);

        for (int ix = 0; ix < samples; ix++)
        {
            for (int iz = 0; iz < samples; iz++)
            {
                var p = new Vector2(origin.X + ix * CellSize, origin.Z + iz * CellSize);
                float h = NaturalHeight(p.X, p.Y);
                h = ShapeWater(p, h);
                h = FlattenPads(p, h, pads);
                h = KeepSightlinesClear(p, h, pads, herd);
                heights[ix, iz] = h;
            }
        }
        return new TerrainData(heights, CellSize, origin);
    }

    /// <summary>The land before the waterhole, pads and sightlines are shaped into it.</summary>
    public float NaturalHeight(float x, float z)
    {
        float d = Vector2.Distance(new Vector2(x, z), LevelLayout.HerdCentre);
        float relief = MathUtil.Lerp(_look.PlainRelief, _look.Relief, Smooth(35f, 120f, d));
        float h = _shape.Fractal(x / 70f, z / 70f, 4) * relief;
        float r = d / 200f;
        h += _look.Bowl * r * r;
        float hillMask = Smooth(_look.HillStart, _look.HillStart + 90f, d);
        if (hillMask > 0f)
        {
            float shape = _look.RockyHills
                ? _hills.Ridged(x / 95f, z / 95f, 5)
                : 0.5f + 0.5f * _hills.Fractal(x / 130f, z / 130f, 3);
            h += _look.HillHeight * hillMask * shape;
        }
        h += _detail.Fractal(x / 14f, z / 14f, 2) * (_look.RockyHills ? 0.45f : 0.25f);
        return h;
    }

    /// <summary>Height of the far land beyond the grid, for the horizon.</summary>
    public float FarHeight(float x, float z)
    {
        float shape = _look.RockyHills
            ? 0.25f + 0.75f * _hills.Ridged(x / 240f, z / 240f, 3)
            : 0.35f + 0.65f * (0.5f + 0.5f * _hills.Fractal(x / 260f, z / 260f, 3));
        return _look.FarHills * shape;
    }

    private float ShapeWater(Vector2 p, float h)
    {
        float d = Vector2.Distance(p, _layout.Waterhole);
        float r = LevelLayout.WaterholeRadius;
        float w = 1f - Smooth(r - 2f, r + 8f, d);
        if (w <= 0f) return h;
        // A bowl under the water; a dry pan is only levelled.
        float floor = _look.Waterhole ? WaterLevel - 1.4f * (1f - Smooth(0f, r, d)) - 0.25f : WaterLevel + 0.05f;
        return MathUtil.Lerp(h, floor, w);
    }

    private float FlattenPads(Vector2 p, float h, float[] pads)
    {
        var stands = _layout.Stands;
        for (int i = 0; i < stands.Length; i++)
        {
            float d = Vector2.Distance(p, stands[i]);
            float w = 1f - Smooth(LevelLayout.PadRadius, LevelLayout.PadRadius + 9f, d);
            if (w > 0f) h = MathUtil.Lerp(h, pads[i], w);
        }
        return h;
    }

    // Nothing of the ground may rise into the view from a stand's eyes to the animals' area.
    private float KeepSightlinesClear(Vector2 p, float h, float[] pads, float herd)
    {
        var stands = _layout.Stands;
        for (int i = 0; i < stands.Length; i++)
        {
            var (t, side) = LevelLayout.AlongSightline(p, stands[i]);
            if (t <= 0f || t > 1.05f || side >= 24f) continue;
            float eye = pads[i] + EyeHeight;
            float line = MathUtil.Lerp(eye, herd + 0.8f, MathF.Min(t, 1f));
            float cap = line - 1.1f;
            if (h <= cap) continue;
            float w = 1f - Smooth(10f, 24f, side);
            // Close to the stand the pad itself decides the height.
            w *= Smooth(LevelLayout.PadRadius, LevelLayout.PadRadius + 10f, Vector2.Distance(p, stands[i]));
            h = MathUtil.Lerp(h, cap, w);
        }
        return h;
    }

    /// <summary>Vertex colours of the ground: grass shades, greener hollows, bare slopes, rock, mud by the water.</summary>
    public Color[,] Colours(TerrainData terrain)
    {
        int nx = terrain.SamplesX, nz = terrain.SamplesZ;
        var colours = new Color[nx, nz];
        for (int ix = 0; ix < nx; ix++)
        {
            for (int iz = 0; iz < nz; iz++)
            {
                var w = terrain.SamplePosition(ix, iz);
                colours[ix, iz] = GroundColour(terrain, w.X, w.Z);
            }
        }
        return colours;
    }

    /// <summary>The ground's colour at a world point.</summary>
    public Color GroundColour(TerrainData terrain, float x, float z)
    {
        var p = new Vector2(x, z);
        float ny = terrain.NormalAt(x, z).Y;
        var c = Color.Lerp(_look.GrassB, _look.GrassA, Smooth(-0.3f, 0.3f, _tint.Fractal(x / 38f, z / 38f, 3)));
        c = Color.Lerp(c, _look.GrassPale, 0.7f * Smooth(0.15f, 0.5f, _tint.Fractal(x / 23f + 40f, z / 23f - 40f, 2)));

        float moist = Smooth(0.05f, 0.55f, _moist.Fractal(x / 55f, z / 55f, 3));
        c = Color.Lerp(c, _look.GrassLush, moist * 0.55f);

        float dWater = Vector2.Distance(p, _layout.Waterhole);
        float r = LevelLayout.WaterholeRadius;
        if (_look.Waterhole)
        {
            c = Color.Lerp(c, _look.GrassLush, 0.7f * (1f - Smooth(r, r + 14f, dWater)));
            c = Color.Lerp(c, _look.Dirt * 0.8f, 1f - Smooth(r - 1f, r + 3f, dWater));
        }
        else
        {
            c = Color.Lerp(c, new Color(0.86f, 0.82f, 0.72f), 0.8f * (1f - Smooth(r - 2f, r + 4f, dWater)));
        }

        c = Color.Lerp(c, _look.Dirt, Smooth(0.95f, 0.82f, ny));
        float rock = Smooth(0.84f, 0.68f, ny);
        if (_look.RockyHills)
        {
            float dHerd = Vector2.Distance(p, LevelLayout.HerdCentre);
            float hills = Smooth(_look.HillStart - 20f, _look.HillStart + 60f, dHerd);
            rock = MathF.Max(rock, hills * Smooth(0.985f, 0.9f, ny));
            // Bare outcrops break through the grass on the slopes.
            rock = MathF.Max(rock, (0.4f + 0.6f * hills) * Smooth(0.2f, 0.45f, _moist.Fractal(x / 17f - 70f, z / 17f + 30f, 2)));
        }
        c = Color.Lerp(c, _look.Rock, rock);

        // Trampled ground at the stands.
        float dStand = _layout.DistanceToStands(p);
        c = Color.Lerp(c, _look.Dirt, 0.35f * (1f - Smooth(LevelLayout.PadRadius - 1f, LevelLayout.PadRadius + 3f, dStand)));

        // Tussocks and worn patches at a few metres' scale, then a little grain per vertex.
        float jitter = 0.93f + 0.14f * (0.5f + 0.5f * _detail.Fractal(x / 9f + 13f, z / 9f - 7f, 2));
        jitter *= 1f + 0.05f * _detail.Sample(x * 0.9f, z * 0.9f);
        return new Color(c.R * jitter, c.G * jitter, c.B * jitter, 1f);
    }

    /// <summary>0 below <paramref name="edge0"/>, 1 beyond <paramref name="edge1"/>, smooth between (either order).</summary>
    internal static float Smooth(float edge0, float edge1, float x)
    {
        if (edge0 == edge1) return x < edge0 ? 0f : 1f;
        float t = MathUtil.Clamp01((x - edge0) / (edge1 - edge0));
        return t * t * (3f - 2f * t);
    }
}
