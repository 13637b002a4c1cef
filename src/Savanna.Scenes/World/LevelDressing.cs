using System.Numerics;
using Savanna.Game.effects;
using Savanna.Runtime;
using Savanna.Runtime.Animation;
using Savanna.Runtime.Physics;
using Savanna.Runtime.Rendering;
using Savanna.Scenes.Player;

namespace Savanna.Scenes.World;

/// <summary>
/// What makes a built level scene feel alive without touching play: a cloud layer drifting with the
/// level's wind, ripples sliding over the waterhole, a hunters' camp beyond the herd with a string of
/// coloured lamps and a flag in the wind, and a wind pump at the waterhole whose wheel turns, whose
/// lamps blink and whose pennant waves with the camp's flag.
/// </summary>
public static class LevelDressing
{
    /// <summary>Height of the cloud layer above the herd's ground, in metres.</summary>
    public const float CloudHeight = 260f;

    /// <summary>Side of the cloud layer, in metres; the fog hides its edges.</summary>
    public const float CloudSpan = 2600f;

    /// <summary>Cloud tiles across the layer.</summary>
    public const float CloudTiles = 5f;

    /// <summary>Metres a second the clouds drift for each unit of the level's wind.</summary>
    public const float CloudDrift = 2f;

    /// <summary>Distance of the camp from the middle of the animals' area, metres.</summary>
    public const float CampDistance = 64f;

    /// <summary>Ground round the camp and the pump kept clear of scenery, metres.</summary>
    public const float Clearing = 7f;

    private static readonly string[] LampNames = ["Red", "Yellow", "Green", "orange", "blue"];

    private static readonly Color[] LampColours =
    [
        new(1f, 0.16f, 0.1f),
        new(1f, 0.86f, 0.2f),
        new(0.25f, 1f, 0.35f),
        new(1f, 0.52f, 0.12f),
        new(0.25f, 0.45f, 1f),
    ];

    private static readonly Mesh Bulb = Meshes.Sphere(0.5f, 8, 5);
    private static readonly Mesh Square = Meshes.Box(Vector3.One);
    // White: the meshes' own colours tint it. Shared by every level, so it never changes.
    private static readonly Material Plain = new Material("Dressing", Color.White).Freeze();

    /// <summary>Adds the dressing to a level scene that <see cref="LevelScene.Build"/> has made.</summary>
    public static void Build(GameRuntime runtime, LevelWorld world)
    {
        var root = runtime.CreateObject("Dressing");
        Clouds(runtime, root, world);
        if (world.Look.Waterhole) RippleWater(world);
        var flag = Camp(runtime, root, world);
        WindPump(runtime, root, world, flag);
    }

    // ---- sky and water ----

    /// <summary>A textured layer high above, facing down, its texture scrolling downwind.</summary>
    private static void Clouds(GameRuntime runtime, SceneObject parent, LevelWorld world)
    {
        var wind = LevelWind.Of(world.Mode);
        var obj = runtime.CreateObject("Clouds", parent);
        obj.Position = new Vector3(LevelLayout.HerdCentre.X, CloudHeight, LevelLayout.HerdCentre.Y);
        // Turned over to face the ground; its texture then scrolls along its own −Z, which the yaw
        // points downwind.
        obj.Rotation = Rotations.Euler(180f, MathF.Atan2(wind.X, wind.Z) * MathUtil.Rad2Deg, 0f);
        var r = obj.Add<MeshRenderer>();
        r.Mesh = CloudLayer;
        r.SharedMaterial = new Material("Clouds", CloudTint(world.Mode))
        {
            Texture = SharedClouds(world.Design.TerrainSeed),
            TextureScale = new Vector2(CloudTiles, CloudTiles),
            Unlit = true,
        };
        r.CastsShadows = false;
        obj.Add<TexturePan>().scrollSpeed = wind.Length() * CloudDrift * CloudTiles / CloudSpan;
    }

    private static Color CloudTint(int mode) => mode switch
    {
        1 => new Color(1f, 0.72f, 0.62f),
        2 => new Color(0.96f, 0.96f, 0.97f),
        _ => new Color(1f, 1f, 1f),
    };

    /// <summary>The waterhole's surface gets slow ripples sliding over it.</summary>
    private static void RippleWater(LevelWorld world)
    {
        var water = world.TerrainObject.Parent?.FindChild("Waterhole")?.Find<MeshRenderer>();
        if (water?.SharedMaterial is not { } material) return;
        material.Texture = SharedRipples.Value;
        material.TextureScale = new Vector2(5f, 5f);
        // The ripples darken a little on average; the surface's own colour makes up for it.
        material.Color = new Color(material.Color.R * 1.12f, material.Color.G * 1.12f, material.Color.B * 1.12f, material.Color.A);
        water.Owner.Add<TexturePan>().scrollSpeed = 0.03f;
    }

    // Made once per run and never changed after, so every build of a level draws the same pictures and
    // meshes: what a level drawn ahead put on the card is still there for the level a player opens.
    private static readonly Mesh CloudLayer = Meshes.Plane(CloudSpan, CloudSpan);
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<int, Lazy<Texture2D>> CloudsBySeed = new();
    private static readonly Lazy<Mesh> CampTent = new(() => Tent(new Color(0.62f, 0.56f, 0.38f)), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Mesh> CampPoles = new(() => Poles(new Color(0.36f, 0.26f, 0.17f)), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Color Steel = new(0.45f, 0.46f, 0.47f);
    private static readonly Lazy<Mesh> PumpTower = new(() => Tower(Steel), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Mesh> PumpVane = new(() => Vane(Steel), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Mesh> PumpWheel = new(() => Wheel(new Color(0.72f, 0.72f, 0.7f)), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Texture2D> SharedRipples = new(() => RippleTexture(), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The cloud texture of a seed, made on first use and shared by every level built from it.</summary>
    public static Texture2D SharedClouds(int seed)
        => CloudsBySeed.GetOrAdd(seed, s => new Lazy<Texture2D>(() => CloudTexture(s), LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    /// <summary>Soft cloud banks from noise that repeats across the tile, white where thick, clear between.</summary>
    public static Texture2D CloudTexture(int seed, int size = 128)
    {
        var t = new Texture2D("Clouds", size, size);
        var noise = new TileNoise(seed);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float u = x / (float)size, v = y / (float)size;
                float n = 0.55f * noise.Sample(u, v, 4) + 0.3f * noise.Sample(u, v, 8) + 0.15f * noise.Sample(u, v, 16);
                float cover = MathUtil.Clamp01((n - 0.5f) / 0.22f);
                cover = cover * cover * (3f - 2f * cover);
                float shade = 0.86f + 0.14f * cover;
                t[x, y] = new Color(shade, shade, shade * 1.01f, 0.82f * cover);
            }
        }
        return t;
    }

    /// <summary>Bright crests on darker troughs in gently bent rows; whole periods across, so it tiles.</summary>
    public static Texture2D RippleTexture(int size = 64)
    {
        var t = new Texture2D("Ripples", size, size);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float u = x / (float)size, v = y / (float)size;
                float phase = 3f * v + 0.3f * MathF.Sin(2f * MathF.PI * 2f * u) + 0.12f * MathF.Sin(2f * MathF.PI * (u + v));
                float crest = 0.5f + 0.5f * MathF.Sin(2f * MathF.PI * phase);
                float k = 0.8f + 0.2f * crest * crest * crest;
                t[x, y] = new Color(k, k, k);
            }
        }
        return t;
    }

    // ---- the camp ----

    /// <summary>The camp beyond the herd, opposite the stands; returns its flag's animation player.</summary>
    private static AnimationPlayer Camp(GameRuntime runtime, SceneObject parent, LevelWorld world)
    {
        var at2 = LevelLayout.HerdCentre + Away(world.Layout) * CampDistance;
        ClearAround(world, at2);
        var camp = runtime.CreateObject("Camp", parent);
        camp.Position = world.Terrain.PointAt(at2.X, at2.Y);
        var toHerd = LevelLayout.HerdCentre - at2;
        camp.Rotation = Rotations.LookRotation(new Vector3(toHerd.X, 0f, toHerd.Y));

        var tent = Static(runtime, camp, "Tent", CampTent.Value, new Vector3(0f, 0f, -0.4f));
        // Turned a little, so the stands see its gable as well as a side.
        tent.LocalRotation = Rotations.Euler(0f, 35f, 0f);
        var box = tent.Add<BoxCollider>();
        box.Size = new Vector3(3.2f, 1.8f, 2.4f);
        box.Center = new Vector3(0f, 0.9f, 0f);

        // A string of lamps between two poles in front of the tent.
        Static(runtime, camp, "Poles", CampPoles.Value, Vector3.Zero);
        var lamps = new Vector3[5];
        for (int i = 0; i < lamps.Length; i++) lamps[i] = new Vector3(-2f + i, 2.34f, 2.2f);
        Lamps(runtime, camp, lamps, 0.3f);

        var flag = Flag(runtime, camp, "Flag", new Vector3(1.94f, 4.1f, -1.6f), new Color(0.8f, 0.2f, 0.12f), 1f, play: true);
        // It streams downwind (along its own −Z), side on to the stands for most winds.
        var wind = LevelWind.Of(world.Mode);
        flag.Owner.Rotation = Rotations.LookRotation(new Vector3(-wind.X, 0f, -wind.Z));
        return flag;
    }

    private static Mesh Poles(Color wood)
    {
        var poles = new List<(Mesh, Matrix4x4, Color)>
        {
            (Square, Matrix4x4.CreateScale(0.1f, 2.6f, 0.1f) * Matrix4x4.CreateTranslation(-2.6f, 1.3f, 2.2f), wood),
            (Square, Matrix4x4.CreateScale(0.1f, 2.6f, 0.1f) * Matrix4x4.CreateTranslation(2.6f, 1.3f, 2.2f), wood),
            (Square, Matrix4x4.CreateScale(5.2f, 0.03f, 0.03f) * Matrix4x4.CreateTranslation(0f, 2.55f, 2.2f), new Color(0.15f, 0.14f, 0.12f)),
            // The camp's flagpole behind the tent.
            (Square, Matrix4x4.CreateScale(0.08f, 4.2f, 0.08f) * Matrix4x4.CreateTranslation(1.9f, 2.1f, -1.6f), wood),
        };
        return SceneryMeshes.Faceted(Mesh.Merge("Camp Poles", poles), "Camp Poles");
    }

    private static Mesh Tent(Color canvas)
    {
        var shade = new Color(0.2f, 0.18f, 0.13f);
        var parts = new List<(Mesh, Matrix4x4, Color)>();
        // Two sloping sides meeting at a ridge 1.8 m up, and the dark inside seen through the open ends.
        foreach (float side in new[] { -1f, 1f })
        {
            var slope = Matrix4x4.CreateScale(3.2f, 0.05f, 1.65f)
                * Matrix4x4.CreateRotationX(side * 0.99f)
                * Matrix4x4.CreateTranslation(0f, 0.9f, side * 0.6f);
            parts.Add((Square, slope, canvas));
        }
        parts.Add((Square, Matrix4x4.CreateScale(3.1f, 1.2f, 0.9f) * Matrix4x4.CreateTranslation(0f, 0.6f, 0f), shade));
        // The gable ends close it, each with a darker door flap.
        foreach (float end in new[] { -1.58f, 1.58f })
        {
            parts.Add((Gable(1.1f, 1.62f), Matrix4x4.CreateTranslation(end, 0f, 0f), canvas * 0.9f));
            parts.Add((Gable(0.45f, 1.05f), Matrix4x4.CreateTranslation(end * 1.004f, 0f, 0f), shade));
        }
        return SceneryMeshes.Faceted(Mesh.Merge("Tent", parts), "Tent");
    }

    /// <summary>A triangle standing in the YZ plane, seen from both sides: a tent's end.</summary>
    private static Mesh Gable(float halfWidth, float height)
    {
        Vector3[] v = [new(0f, 0f, -halfWidth), new(0f, 0f, halfWidth), new(0f, height, 0f)];
        var n = new Vector3[3];
        var uv = new Vector2[3];
        Array.Fill(n, Vector3.UnitX);
        return new Mesh("Gable", v, n, uv, [0, 1, 2, 0, 2, 1]);
    }

    // ---- the wind pump ----

    /// <summary>A wind pump on the far side of the waterhole (or the dry pan), its wheel into the wind.</summary>
    private static void WindPump(GameRuntime runtime, SceneObject parent, LevelWorld world, AnimationPlayer campFlag)
    {
        var water = world.Layout.Waterhole;
        var outward = water - LevelLayout.HerdCentre;
        outward = outward.LengthSquared() > 1e-4f ? Vector2.Normalize(outward) : new Vector2(0f, 1f);
        var at2 = water + outward * (LevelLayout.WaterholeRadius + 5f);
        ClearAround(world, at2);
        var pump = runtime.CreateObject("Wind Pump", parent);
        pump.Position = world.Terrain.PointAt(at2.X, at2.Y);
        var wind = LevelWind.Of(world.Mode);
        // The wheel faces the way the wind comes from.
        pump.Rotation = Rotations.LookRotation(new Vector3(-wind.X, 0f, -wind.Z));

        var tower = Static(runtime, pump, "Tower", PumpTower.Value, Vector3.Zero);
        var box = tower.Add<BoxCollider>();
        box.Size = new Vector3(1.6f, 7f, 1.6f);
        box.Center = new Vector3(0f, 3.5f, 0f);

        var head = runtime.CreateObject("Head", pump);
        head.LocalPosition = new Vector3(0f, 7.2f, 0f);
        var vane = Moving(runtime, head, "Vane", PumpVane.Value, Vector3.Zero);
        var wheel = Moving(runtime, head, "Wheel", PumpWheel.Value, new Vector3(0f, 0f, 0.45f));
        var spin = wheel.Add<rotation1>();
        spin.z = true;
        spin.speed = 60f + 40f * wind.Length();

        // The lamps hang down the tower's face towards the herd, where the stands see them.
        var face = runtime.CreateObject("Lamp Face", pump);
        face.Rotation = Rotations.LookRotation(new Vector3(-outward.X, 0f, -outward.Y));
        var lamps = new Vector3[5];
        for (int i = 0; i < lamps.Length; i++)
        {
            float y = 1.2f + i * 0.6f;
            lamps[i] = new Vector3(0f, y, 0.95f - 0.58f * y / 7f);
        }
        Lamps(runtime, face, lamps, 0.3f);

        // The pennant on the vane's tail waves with the camp's flag: one wind over the plain.
        var pennant = Flag(runtime, vane, "Pennant", new Vector3(0f, 0.35f, -1.6f), new Color(0.95f, 0.9f, 0.8f), 0.35f, play: false);
        var copy = pennant.Owner.Add<AnimationClone>();
        copy.Source = campFlag;
    }

    private static Mesh Tower(Color steel)
    {
        var parts = new List<(Mesh, Matrix4x4, Color)>();
        const float h = 7f, foot = 0.8f, top = 0.22f;
        foreach (var (sx, sz) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
        {
            var bottom = new Vector3(sx * foot, 0f, sz * foot);
            var upper = new Vector3(sx * top, h, sz * top);
            parts.Add((Square, Beam(bottom, upper, 0.07f), steel));
        }
        // Rings of bracing, narrowing with the legs.
        for (int k = 1; k <= 3; k++)
        {
            float y = k * h / 4f, w = foot + (top - foot) * (y / h);
            parts.Add((Square, Matrix4x4.CreateScale(2f * w, 0.05f, 0.05f) * Matrix4x4.CreateTranslation(0f, y, -w), steel));
            parts.Add((Square, Matrix4x4.CreateScale(2f * w, 0.05f, 0.05f) * Matrix4x4.CreateTranslation(0f, y, w), steel));
            parts.Add((Square, Matrix4x4.CreateScale(0.05f, 0.05f, 2f * w) * Matrix4x4.CreateTranslation(-w, y, 0f), steel));
            parts.Add((Square, Matrix4x4.CreateScale(0.05f, 0.05f, 2f * w) * Matrix4x4.CreateTranslation(w, y, 0f), steel));
        }
        // The pump rod and the trough it fills.
        parts.Add((Square, Matrix4x4.CreateScale(0.05f, h, 0.05f) * Matrix4x4.CreateTranslation(0f, h * 0.5f, 0f), steel * 0.8f));
        parts.Add((Square, Matrix4x4.CreateScale(2.4f, 0.45f, 0.6f) * Matrix4x4.CreateTranslation(1.8f, 0.22f, 0f), new Color(0.4f, 0.38f, 0.35f)));
        return SceneryMeshes.Faceted(Mesh.Merge("Pump Tower", parts), "Pump Tower");
    }

    private static Mesh Vane(Color steel)
    {
        var parts = new List<(Mesh, Matrix4x4, Color)>
        {
            (Square, Matrix4x4.CreateScale(0.3f, 0.3f, 0.6f), steel * 0.7f),
            (Square, Matrix4x4.CreateScale(0.04f, 0.04f, 1.6f) * Matrix4x4.CreateTranslation(0f, 0f, -0.9f), steel),
            (Square, Matrix4x4.CreateScale(0.03f, 0.7f, 0.9f) * Matrix4x4.CreateTranslation(0f, 0.05f, -1.6f), new Color(0.78f, 0.74f, 0.66f)),
        };
        return SceneryMeshes.Faceted(Mesh.Merge("Pump Vane", parts), "Pump Vane");
    }

    private static Mesh Wheel(Color blade)
    {
        var parts = new List<(Mesh, Matrix4x4, Color)>
        {
            (Meshes.Cylinder(0.16f, 0.16f, 0.2f, 8), Matrix4x4.CreateRotationX(MathF.PI / 2f), blade * 0.6f),
        };
        const int blades = 12;
        for (int i = 0; i < blades; i++)
        {
            // Each blade pitched a little, as the wind needs it to turn.
            var b = Matrix4x4.CreateScale(0.2f, 0.85f, 0.02f)
                * Matrix4x4.CreateRotationY(0.35f)
                * Matrix4x4.CreateTranslation(0f, 0.6f, 0f)
                * Matrix4x4.CreateRotationZ(i * 2f * MathF.PI / blades);
            parts.Add((Square, b, blade));
        }
        return SceneryMeshes.Faceted(Mesh.Merge("Pump Wheel", parts), "Pump Wheel");
    }

    // ---- lamps and flags ----

    /// <summary>Five lamps in the order red, yellow, green, orange, blue, cycled one at a time.</summary>
    private static Lighton Lamps(GameRuntime runtime, SceneObject parent, Vector3[] at, float size)
    {
        var lights = new SceneObject[LampNames.Length];
        for (int i = 0; i < lights.Length; i++)
        {
            var colour = LampColours[i];
            // The unlit glass stays; the glow and its light are the lamp object that the cycle switches.
            var glass = Static(runtime, parent, LampNames[i] + " Glass", Bulb, at[i], new Material(LampNames[i] + " Glass", colour * 0.4f));
            glass.LocalScale = new Vector3(size);
            var lamp = runtime.CreateObject(LampNames[i], parent);
            lamp.LocalPosition = at[i];
            lamp.LocalScale = new Vector3(size * 1.2f);
            var glow = lamp.Add<MeshRenderer>();
            glow.Mesh = Bulb;
            glow.SharedMaterial = new Material(LampNames[i] + " Glow", colour) { Unlit = true };
            var light = lamp.Add<Light>();
            light.Kind = LightKind.Point;
            light.Color = colour;
            light.Intensity = 0.9f;
            light.Range = 4.5f;
            lamp.SetActive(i == 0);
            lights[i] = lamp;
        }
        var cycle = parent.Add<Lighton>();
        cycle.Red = lights[0];
        cycle.Yellow = lights[1];
        cycle.Green = lights[2];
        cycle.orange = lights[3];
        cycle.blue = lights[4];
        return cycle;
    }

    /// <summary>Name of each cloth piece of a flag, outermost last; the wave clip keys them by these paths.</summary>
    private static string ClothPath(int piece)
    {
        var path = "Cloth 1";
        for (int i = 2; i <= piece; i++) path += "/Cloth " + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return path;
    }

    private const int ClothPieces = 4;

    /// <summary>
    /// A flag of four pieces hinged one on the next; the camp's plays its wave, a copy is left to be driven.
    /// </summary>
    private static AnimationPlayer Flag(GameRuntime runtime, SceneObject parent, string name, Vector3 at, Color colour, float size, bool play)
    {
        var flag = runtime.CreateObject(name, parent);
        flag.LocalPosition = at;
        var cloth = new Material(name + " Cloth", colour);
        var hinge = flag;
        float piece = size / ClothPieces;
        for (int i = 1; i <= ClothPieces; i++)
        {
            var o = runtime.CreateObject("Cloth " + i.ToString(System.Globalization.CultureInfo.InvariantCulture), hinge);
            o.LocalPosition = i == 1 ? Vector3.Zero : new Vector3(0f, 0f, -piece);
            var panel = runtime.CreateObject("Panel", o);
            panel.LocalPosition = new Vector3(0f, -size * 0.33f, -piece * 0.5f);
            panel.LocalScale = new Vector3(0.015f, size * 0.66f, piece);
            var r = panel.Add<MeshRenderer>();
            r.Mesh = Square;
            r.SharedMaterial = cloth;
            hinge = o;
        }
        var player = flag.Add<AnimationPlayer>();
        player.PlayOnStart = play;
        if (play) player.AddClip(WaveClip);
        return player;
    }

    /// <summary>The wave of a flag: each piece swings about the pole's axis a little after the one before.</summary>
    public static readonly AnimationClip WaveClip = MakeWave();

    private static AnimationClip MakeWave()
    {
        var b = AnimationClip.Define("Wave", 1.1f, WrapMode.Loop);
        for (int i = 1; i <= ClothPieces; i++)
        {
            b.EulerWave(ClothPath(i), new Vector3(0f, i == 1 ? 12f : 0f, 0f), new Vector3(0f, 10f + 4f * i, 0f), phase: -0.16f * i);
        }
        return b.Build();
    }

    // ---- helpers ----

    /// <summary>The way from the middle of the animals' area that points away from the stands.</summary>
    private static Vector2 Away(LevelLayout layout)
    {
        var sum = Vector2.Zero;
        foreach (var s in layout.Stands) sum += Vector2.Normalize(s - LevelLayout.HerdCentre);
        return sum.LengthSquared() > 1e-6f ? -Vector2.Normalize(sum) : new Vector2(0f, 1f);
    }

    /// <summary>Takes out the scenery that would stand in the camp or the pump.</summary>
    private static void ClearAround(LevelWorld world, Vector2 at)
    {
        var scenery = world.TerrainObject.Parent?.FindChild("Scenery");
        if (scenery is null) return;
        var runtime = world.TerrainObject.Runtime;
        foreach (var o in scenery.Children)
        {
            var p = o.Position;
            if (Vector2.Distance(new Vector2(p.X, p.Z), at) >= Clearing) continue;
            // Gone from the level's first frame on: a destruction waits for the end of a frame, and the
            // first frame would otherwise draw (and merge) what the camp stands on.
            o.SetActive(false);
            runtime.Destroy(o);
        }
    }

    private static Matrix4x4 Beam(Vector3 from, Vector3 to, float thickness)
    {
        var d = to - from;
        float length = d.Length();
        var turn = Rotations.LookRotation(Vector3.Normalize(d), Vector3.UnitZ);
        // The box's long side along its forward axis.
        return Matrix4x4.CreateScale(thickness, thickness, length) * Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation((from + to) * 0.5f);
    }

    private static SceneObject Static(GameRuntime runtime, SceneObject parent, string name, Mesh mesh, Vector3 at, Material? material = null)
    {
        var o = runtime.CreateObject(name, parent);
        o.LocalPosition = at;
        var r = o.Add<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material ?? Plain;
        r.IsStatic = true;
        return o;
    }

    private static SceneObject Moving(GameRuntime runtime, SceneObject parent, string name, Mesh mesh, Vector3 at)
    {
        var o = runtime.CreateObject(name, parent);
        o.LocalPosition = at;
        var r = o.Add<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = Plain;
        return o;
    }

    /// <summary>Value noise on a lattice that wraps at the tile's edges, so the picture repeats without a seam.</summary>
    private sealed class TileNoise
    {
        private readonly uint _seed;

        public TileNoise(int seed) => _seed = (uint)seed * 0x9E3779B9u + 0x85EBCA6Bu;

        /// <summary>A value in 0..1 at (u, v) in the tile, from a lattice of <paramref name="cells"/> cells a side.</summary>
        public float Sample(float u, float v, int cells)
        {
            float x = u * cells, y = v * cells;
            int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
            float fx = Smooth(x - ix), fy = Smooth(y - iy);
            float a = At(ix, iy, cells), b = At(ix + 1, iy, cells), c = At(ix, iy + 1, cells), d = At(ix + 1, iy + 1, cells);
            return MathUtil.Lerp(MathUtil.Lerp(a, b, fx), MathUtil.Lerp(c, d, fx), fy);
        }

        private static float Smooth(float t) => t * t * (3f - 2f * t);

        private float At(int x, int y, int cells)
        {
            x = ((x % cells) + cells) % cells;
            y = ((y % cells) + cells) % cells;
            uint h = _seed ^ ((uint)x * 0x27D4EB2Du) ^ ((uint)y * 0x165667B1u) ^ ((uint)cells * 0x9E3779B1u);
            h ^= h >> 15;
            h *= 0x2C1B3C6Du;
            h ^= h >> 12;
            h *= 0x297A2D39u;
            h ^= h >> 15;
            return (h & 0xFFFFFF) / (float)0x1000000;
        }
    }
}
