/*
 * Registers the platform's test scenes with the runtime, turns short names into their build
 * indices, and builds two of the scenes, the showcase and the benchmark, wholly from code.
 * Register hands the runtime a builder for each index and then lets the sibling classes add their
 * own scenes; IndexOf tries its own names first and then asks those classes in turn. Both builders
 * set the shared environment, then add camera, lights, ground, scenery, animals and the same
 * hunting interface through small helpers, with Part making the mesh objects. Each takes its
 * scatter from one seeded random source passed along the calls, so the order of the draws is part
 * of the result. Once built, the animals with a TestSceneMover are placed anew each frame, and
 * TestSceneGuiBadge draws its picture in the GUI pass.
 */
using System.Numerics;
using Savanna.Game;
using Savanna.Runtime;
using Savanna.Runtime.Rendering;
using Savanna.Runtime.UI;

namespace Savanna.Scenes.TestScenes;

/// <summary>
/// Scenes for working on the platform itself: a showcase of everything the renderer and the interface
/// draw, and the benchmark scene. They are registered only when the desktop is asked for them.
/// </summary>
public static class TestScenes
{
    /// <summary>
    /// Indices share one registry with the sibling classes, so a new scene needs a free number: the
    /// scripted hunts take 140 to 142, the level views 150 to 155 and the animal views a block from
    /// 400 to 459.
    /// </summary>
    public const int ShowcaseIndex = 100;
    public const string ShowcaseName = "TestScene";
    public const int BenchIndex = 101;
    public const string BenchName = "BenchScene";

    /// <summary>The benchmark scene with the whole herd gathered in front of the stand: the worst case.</summary>
    public const int CrowdBenchIndex = 102;
    public const string CrowdBenchName = "BenchCrowd";

    /// <summary>Registers the test scenes; the line-up and the scripted shots are built from <paramref name="assets"/>.</summary>
    public static void Register(GameRuntime runtime, GameAssets assets)
    {
        // The builder gets nothing but the runtime, so this scene cannot draw on the game's assets
        // and makes its meshes, materials and textures itself.
        runtime.Scenes.Register(ShowcaseIndex, ShowcaseName, BuildShowcase);
        runtime.Scenes.Register(BenchIndex, BenchName, BuildBench);
        // The lambda fixes the extra argument, since a registered builder takes the runtime alone;
        // the line above binds to the overload without it, which means a roaming herd.
        runtime.Scenes.Register(CrowdBenchIndex, CrowdBenchName, rt => BuildBench(rt, herdInView: true));
        AnimalLineup.Register(runtime, assets);
        AdShowcase.Register(runtime);
        ActionShots.Register(runtime, assets);
        ScriptedHunt.Register(runtime, assets);
        LevelViews.Register(runtime, assets);
        KindInMood.Register(runtime, assets);
    }

    /// <summary>The build index of a test scene by a short name ("test", "showcase", "bench"), or −1.</summary>
    public static int IndexOf(string name) => name.ToLowerInvariant() switch
    {
        "test" or "showcase" or "testscene" => ShowcaseIndex,
        "bench" or "benchscene" => BenchIndex,
        "crowd" or "benchcrowd" => CrowdBenchIndex,
        _ => AdShowcase.IndexOf(name.ToLowerInvariant()) is int ads and >= 0 ? ads
            : ActionShots.IndexOf(name.ToLowerInvariant()) is int shot and >= 0 ? shot
            : ScriptedHunt.IndexOf(name.ToLowerInvariant()) is int hunt and >= 0 ? hunt
            : LevelViews.IndexOf(name.ToLowerInvariant()) is int view and >= 0 ? view
            : KindInMood.IndexOf(name.ToLowerInvariant()) is int look and >= 0 ? look
            : AnimalLineup.IndexOf(name.ToLowerInvariant()),
    };

    // ---- the showcase ----

    /// <summary>
    /// Late afternoon on the savanna: hills, acacias, rocks, a water hole, animals (one outlined, some
    /// moving), a crate to the right of the view, two lamps at the stand, fog, a tracer, the gun in its
    /// own camera, and a hunting interface.
    /// </summary>
    public static void BuildShowcase(GameRuntime rt)
    {
        // Ground, trees and rocks draw from this one sequence in turn. One draw more or less in an
        // early step shifts everything placed after it, which matters when pictures are compared.
        var rnd = new GameRandom(7);
        SetEnvironment(rt);
        var view = MainCamera(rt, new Vector3(0f, 2.2f, -12f), new Vector3(8f, 0f, 0f));
        GunCamera(rt, view);
        Sun(rt, new Vector3(28f, -35f, 0f), new Color(1f, 0.88f, 0.7f), 1.05f);
        Lamp(rt, new Vector3(-5f, 4f, -7f), new Vector3(55f, 20f, 0f), new Color(1f, 0.82f, 0.6f));
        Lamp(rt, new Vector3(5f, 4f, -7f), new Vector3(55f, -20f, 0f), new Color(1f, 0.82f, 0.6f));

        Ground(rt, 480f, 121, rnd);
        // Seventy tries, not seventy trees: those that land in the clear lane are dropped and not
        // replaced.
        for (int i = 0; i < 70; i++)
        {
            var p = new Vector3(rnd.Range(-200f, 200f), 0f, rnd.Range(10f, 230f));
            // Keeps a lane 24 m wide free up to 40 m out, so trees don't hide the animals: (5, 20)
            // is dropped, (5, 50) stays. The test comes before scale and yaw are drawn, so a
            // dropped tree uses up two draws where a planted one uses four.
            if (MathF.Abs(p.X) < 12f && p.Z < 40f) continue;
            Acacia(rt, p, rnd.Range(0.8f, 1.4f), rnd.Range(0f, 360f));
        }
        // Arguments are evaluated left to right, so each rock draws x, z and size here, and then
        // its yaw and width inside Rock.
        for (int i = 0; i < 40; i++) Rock(rt, new Vector3(rnd.Range(-150f, 150f), 0f, rnd.Range(0f, 200f)), rnd.Range(0.4f, 1.6f), rnd);
        WaterHole(rt, new Vector3(-14f, 0.05f, 30f));

        // The crate stands to the right of the view; the window test relies on it.
        var crate = Part(rt, "RightCrate", null, Meshes.Box(new Vector3(1.6f, 1.6f, 1.6f)), CrateMaterial(), new Vector3(4.5f, 0.8f, -2f));
        crate.Rotation = Rotations.Euler(0f, 25f, 0f);

        var zebra = Animal(rt, "Zebra", new Vector3(-3.5f, 0f, 4f), 30f, new Color(0.92f, 0.9f, 0.86f), new Color(0.15f, 0.15f, 0.16f));
        var outline = zebra.Add<OutlineHighlight>();
        outline.Color = new Color(1f, 0.85f, 0.15f);
        outline.SwitchOn();
        for (int i = 0; i < 6; i++)
        {
            // The zero position and yaw are placeholders, because the mover overwrites both on its
            // first frame.
            var a = Animal(rt, "Antelope" + i, Vector3.Zero, 0f, new Color(0.72f, 0.48f, 0.26f), new Color(0.95f, 0.9f, 0.8f));
            var mover = a.Add<TestSceneMover>();
            // The circles step away to the right and into the distance: the first is centred at
            // (6, 40) with radius 6, the last at (21, 70) with radius 11. Different speeds and
            // phases keep the six from moving in step.
            mover.Centre = new Vector3(6f + i * 3f, 0f, 40f + i * 6f);
            mover.Radius = 6f + i;
            mover.Speed = 0.25f + i * 0.04f;
            mover.Phase = i * 1.1f;
        }
        var lion = Animal(rt, "Lion", new Vector3(2f, 0f, 18f), -40f, new Color(0.78f, 0.6f, 0.32f), new Color(0.45f, 0.3f, 0.15f));
        // Scaling the root enlarges all the parts together, and as the feet are at the root's
        // origin they stay on the ground.
        lion.LocalScale = new Vector3(1.2f);

        var tracer = rt.CreateObject("Tracer").Add<LineRenderer>();
        // Runs from just ahead of the camera, which stands at z = -12, to a point beside the lion
        // at (2, 0, 18).
        tracer.SetPositions(new Vector3(0.4f, 1.6f, -10f), new Vector3(1.8f, 1.2f, 17f));
        tracer.Width = 0.05f;
        tracer.Color = new Color(1f, 0.85f, 0.45f, 0.85f);

        HuntingInterface(rt);
    }

    private static void SetEnvironment(GameRuntime rt)
    {
        // These values belong to the runtime and not to a scene object, so both builders set them
        // before anything else.
        var env = rt.Rendering.Environment;
        env.SkyTop = new Color(0.28f, 0.47f, 0.78f);
        env.SkyHorizon = new Color(0.93f, 0.8f, 0.62f);
        env.FogColor = new Color(0.9f, 0.79f, 0.64f);
        env.Ambient = new Color(0.45f, 0.42f, 0.42f);
        env.FogEnabled = true;
        env.FogMode = FogMode.Linear;
        // Linear fog is absent up to 60 m and complete at 420 m, so half strength falls at 240 m.
        // Its colour is close to the sky's horizon colour, which lets the far ground fade into the
        // sky.
        env.FogStart = 60f;
        env.FogEnd = 420f;
    }

    private static SceneObject MainCamera(GameRuntime rt, Vector3 position, Vector3 euler)
    {
        var obj = rt.CreateObject("ViewCamera");
        obj.Position = position;
        obj.EulerAngles = euler;
        var cam = obj.Add<Camera>();
        cam.FieldOfView = 60f;
        cam.FarClip = 1200f;
        // Goes with the gun mask in GunCamera: the world is drawn through this camera, the gun
        // through the other.
        cam.CullingMask = Layers.WorldCulling;
        return obj;
    }

    /// <summary>The gun drawn by its own camera over the world, after a fresh depth buffer, so it never sinks into scenery.</summary>
    private static void GunCamera(GameRuntime rt, SceneObject view)
    {
        // As a child of the view camera it follows that camera's position and turn, so the gun
        // keeps its place on the screen.
        var obj = rt.CreateObject("GunCamera", view);
        var cam = obj.Add<Camera>();
        cam.Clear = CameraClear.DepthOnly;
        cam.Depth = 1f;
        // The stock's rear end lies about 0.2 m from the camera and the muzzle about 1.4 m, so the
        // near plane has to be very close while a far plane of 10 m is ample.
        cam.NearClip = 0.02f;
        cam.FarClip = 10f;
        cam.FieldOfView = 55f;
        cam.CullingMask = Layers.GunCulling;

        var metal = new Material("gunmetal", new Color(0.18f, 0.19f, 0.21f));
        var wood = new Material("stock", new Color(0.42f, 0.25f, 0.12f));
        var gun = rt.CreateObject("Gun", obj);
        gun.LocalPosition = new Vector3(0.22f, -0.2f, 0.6f);
        gun.LocalRotation = Rotations.Euler(-2f, -3f, 0f);
        // Must come before the parts are made: Part copies the parent's layer at creation, and
        // parts made earlier would not be on the gun's layer.
        gun.Layer = Layers.Gun;
        // Cylinders are built upright, so a quarter turn about X lays this one along the line of
        // sight.
        Part(rt, "Barrel", gun, Meshes.Cylinder(0.012f, 0.015f, 0.7f, 10), metal, new Vector3(0f, 0.015f, 0.42f), new Vector3(90f, 0f, 0f));
        Part(rt, "Body", gun, Meshes.Box(new Vector3(0.045f, 0.06f, 0.3f)), metal, new Vector3(0f, 0f, -0.05f));
        Part(rt, "Scope", gun, Meshes.Cylinder(0.022f, 0.022f, 0.26f, 12), metal, new Vector3(0f, 0.065f, 0f), new Vector3(90f, 0f, 0f));
        Part(rt, "Stock", gun, Meshes.Box(new Vector3(0.04f, 0.08f, 0.22f)), wood, new Vector3(0f, -0.025f, -0.3f), new Vector3(-6f, 0f, 0f));
    }

    private static void Sun(GameRuntime rt, Vector3 euler, Color color, float intensity)
    {
        var obj = rt.CreateObject("Sun");
        obj.EulerAngles = euler;
        var light = obj.Add<Light>();
        light.Kind = LightKind.Directional;
        light.Color = color;
        light.Intensity = intensity;
    }

    private static void Lamp(GameRuntime rt, Vector3 position, Vector3 euler, Color color)
    {
        var obj = rt.CreateObject("Lamp");
        obj.Position = position;
        obj.EulerAngles = euler;
        var light = obj.Add<Light>();
        light.Kind = LightKind.Spot;
        light.Color = color;
        light.Intensity = 0.8f;
        // The reach is well beyond the ground: from 4 m up, tilted down by 55 degrees, the middle
        // of the beam lands after 4 / sin 55° = 4.9 m.
        light.Range = 22f;
        light.SpotAngle = 50f;
    }

    /// <summary>
    /// Builds a square height field of n by n points with a colour at each, and draws one random
    /// value per point. n must be at least 2, because the cell size divides by n - 1.
    /// </summary>
    private static void Ground(GameRuntime rt, float size, int n, GameRandom rnd, bool centred = false)
    {
        // The share of the ground lying behind the origin. With 480 m and 0.25 it runs from z =
        // -120 to 360; centred, 600 m runs from -300 to 300.
        float back = centred ? 0.5f : 0.25f;
        var heights = new float[n, n];
        var colours = new Color[n, n];
        // n points make n - 1 cells: 480 m with 121 points gives cells of 4 m, 600 m with 81 gives
        // 7.5 m.
        float cell = size / (n - 1);
        for (int x = 0; x < n; x++)
        {
            for (int z = 0; z < n; z++)
            {
                // World position of the point. The offsets must match the ground object's position
                // below, or the flat area would no longer lie round the origin.
                float wx = x * cell - size * 0.5f, wz = z * cell - size * back;
                // Zero within 30 m of the origin, one from 110 m on, and 0.5 at 70 m. It
                // multiplies the hills, so the ground round the stand is level at y = 0, the
                // height at which the animals and props there are placed.
                float near = MathUtil.Clamp01((MathF.Sqrt(wx * wx + wz * wz) - 30f) / 80f);
                heights[x, z] = near * (MathF.Sin(wx * 0.025f) * 3f + MathF.Cos(wz * 0.03f + 1f) * 2.5f + MathF.Sin((wx + wz) * 0.011f) * 4f);
                // The product of sine and cosine lies between -1 and 1, so the blend stays between
                // 0 (dry) and 1 (green).
                float grass = 0.5f + 0.5f * MathF.Sin(wx * 0.13f + MathF.Cos(wz * 0.07f) * 2f) * MathF.Cos(wz * 0.11f);
                float jitter = rnd.Range(-0.04f, 0.04f);
                // Red and green get the same jitter, which varies the brightness from point to
                // point with little change of hue.
                colours[x, z] = Color.Lerp(new Color(0.7f + jitter, 0.6f + jitter, 0.32f), new Color(0.5f + jitter, 0.55f + jitter, 0.25f), grass);
            }
        }
        var ground = rt.CreateObject("Ground");
        ground.Position = new Vector3(-size * 0.5f, 0f, -size * back);
        var r = ground.Add<MeshRenderer>();
        r.Mesh = Meshes.Heightfield(heights, cell, colours);
        // White, so that the colours given to the mesh points show unchanged.
        r.SharedMaterial = new Material("ground", Color.White);
        r.IsStatic = true;
    }

    /// <summary>
    /// These meshes and the frozen materials below are static and shared: one change shows on each
    /// object that uses them. The benchmark takes the materials but makes coarser meshes of its
    /// own.
    /// </summary>
    private static readonly Mesh TrunkMesh = Meshes.Cylinder(0.18f, 0.28f, 3.2f, 8);
    private static readonly Mesh CrownMesh = Meshes.Cylinder(2.6f, 1.6f, 0.9f, 10);
    private static readonly Mesh RockMesh = Meshes.Sphere(1f, 9, 6);
    private static readonly Material Bark = new Material("bark", new Color(0.36f, 0.26f, 0.18f)).Freeze();
    private static readonly Material Leaves = new Material("leaves", new Color(0.33f, 0.45f, 0.2f)).Freeze();
    private static readonly Material Stone = new Material("stone", new Color(0.55f, 0.52f, 0.48f)).Freeze();

    private static void Acacia(GameRuntime rt, Vector3 at, float scale, float yaw)
    {
        var tree = rt.CreateObject("Acacia");
        tree.Position = at;
        tree.LocalScale = new Vector3(scale);
        tree.Rotation = Rotations.Euler(0f, yaw, 0f);
        // Half the trunk's 3.2 m length, so its foot sits at the tree's origin and scaling grows
        // the tree up from the ground. The crown, centred at 3.4 m and 0.9 m thick, reaches down
        // over the trunk's top.
        Part(rt, "Trunk", tree, TrunkMesh, Bark, new Vector3(0f, 1.6f, 0f), new Vector3(0f, 0f, 4f)).Find<MeshRenderer>()!.IsStatic = true;
        Part(rt, "Crown", tree, CrownMesh, Leaves, new Vector3(0.1f, 3.4f, 0f)).Find<MeshRenderer>()!.IsStatic = true;
    }

    private static void Rock(GameRuntime rt, Vector3 at, float size, GameRandom rnd)
    {
        // The centre goes at the given point, so a rock placed at y = 0 is half buried and needs
        // no fitting to the ground. The yaw is drawn before the width.
        var rock = Part(rt, "Rock", null, RockMesh, Stone, at, new Vector3(0f, rnd.Range(0f, 360f), 0f));
        rock.LocalScale = new Vector3(size * rnd.Range(1f, 1.6f), size * 0.6f, size);
        rock.Find<MeshRenderer>()!.IsStatic = true;
    }

    private static void WaterHole(GameRuntime rt, Vector3 at)
    {
        var ripples = new Texture2D("ripples", 64, 64);
        for (int y = 0; y < 64; y++)
        {
            for (int x = 0; x < 64; x++)
            {
                // Bands about 16 rows apart (2π / 0.4), bent by the inner sine by up to some 4
                // rows. The result stays between 0 and 1, as a blend weight should.
                float w = 0.5f + 0.5f * MathF.Sin(y * 0.4f + MathF.Sin(x * 0.2f) * 1.5f);
                ripples[x, y] = Color.Lerp(new Color(0.22f, 0.42f, 0.5f, 0.78f), new Color(0.45f, 0.62f, 0.68f, 0.78f), w);
            }
        }
        var water = Part(rt, "Water", null, Meshes.Plane(16f, 10f), new Material("water", Color.White) { Texture = ripples, TextureScale = new Vector2(3f, 2f) }, at);
        water.Add<Savanna.Game.effects.TexturePan>().scrollSpeed = 0.05f;
    }

    private static Material CrateMaterial()
    {
        var planks = new Texture2D("planks", 32, 32);
        for (int y = 0; y < 32; y++)
        {
            for (int x = 0; x < 32; x++)
            {
                // A frame two pixels wide plus a diagonal brace: with whole pixels, a difference
                // under 1.5 means -1, 0 or 1, so the brace is three pixels across.
                bool edge = x < 2 || y < 2 || x > 29 || y > 29 || MathF.Abs(x - y) < 1.5f;
                // Runs from 0.8 to 1 and scales the three channels alike, so the grain darkens the
                // wood without tinting it.
                float grain = 0.9f + 0.1f * MathF.Sin(y * 1.7f + x * 0.2f);
                planks[x, y] = edge ? new Color(0.35f, 0.2f, 0.1f) : new Color(0.78f * grain, 0.52f * grain, 0.28f * grain);
            }
        }
        return new Material("crate", Color.White) { Texture = planks };
    }

    /// <summary>A low-poly four-legged animal facing its yaw; its root carries no mesh, its parts do.</summary>
    private static SceneObject Animal(GameRuntime rt, string name, Vector3 at, float yaw, Color coat, Color marks)
    {
        // The parts are laid out facing +Z with the feet at y = 0, so the root's position is where
        // the animal stands and its yaw is where it looks.
        var root = rt.CreateObject(name);
        root.Position = at;
        root.Rotation = Rotations.Euler(0f, yaw, 0f);
        var body = new Material(name + " coat", coat);
        var dark = new Material(name + " marks", marks);
        Part(rt, "Body", root, Meshes.Capsule(0.45f, 1.9f, 10, 3), body, new Vector3(0f, 1.25f, 0f), new Vector3(90f, 0f, 0f));
        Part(rt, "Neck", root, Meshes.Cylinder(0.16f, 0.2f, 0.8f, 8), body, new Vector3(0f, 1.75f, 0.85f), new Vector3(35f, 0f, 0f));
        Part(rt, "Head", root, Meshes.Box(new Vector3(0.3f, 0.32f, 0.6f)), dark, new Vector3(0f, 2.1f, 1.25f), new Vector3(25f, 0f, 0f));
        foreach (var (x, z) in new[] { (-0.22f, 0.6f), (0.22f, 0.6f), (-0.22f, -0.6f), (0.22f, -0.6f) })
        {
            // A leg 1 m long centred at 0.5 m reaches exactly from the root's origin to 1 m,
            // inside the body's lower side.
            Part(rt, "Leg", root, Meshes.Cylinder(0.07f, 0.09f, 1.0f, 6), dark, new Vector3(x, 0.5f, z));
        }
        return root;
    }

    /// <summary>
    /// Creates one object with a mesh renderer. With no parent the position is a world position,
    /// and with no angles the object keeps its default rotation.
    /// </summary>
    private static SceneObject Part(GameRuntime rt, string name, SceneObject? parent, Mesh mesh, Material material, Vector3 localPosition, Vector3? euler = null)
    {
        var obj = rt.CreateObject(name, parent);
        obj.LocalPosition = localPosition;
        if (euler is Vector3 e) obj.LocalRotation = Rotations.Euler(e);
        var r = obj.Add<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        // Copied once, at creation; a later change of the parent's layer is not passed on here.
        if (parent is not null) obj.Layer = parent.Layer;
        return obj;
    }

    /// <summary>
    /// Fills the screen with fixed sample content for both scenes; no code here updates the time,
    /// distance or health afterwards.
    /// </summary>
    private static void HuntingInterface(GameRuntime rt)
    {
        // Anchor and pivot are both the top-left corner and y grows upwards, so (24, -24) puts the
        // panel's own corner 24 units in from the screen's.
        var panel = Panel(rt, "MissionPanel", null, new Vector2(0f, 1f), new Vector2(24f, -24f), new Vector2(420f, 150f), new Vector2(0f, 1f),
            new Color(0.07f, 0.09f, 0.1f, 0.78f));
        Label(rt, "Title", panel, new Vector2(0f, 40f), new Vector2(380f, 44f), "SAVANNA HUNT", 34f, TextAlign.Left, new Color(1f, 0.86f, 0.45f));
        Label(rt, "Goal", panel, new Vector2(0f, -22f), new Vector2(380f, 60f), "Level 3: bring down 5 lions before the sun sets.", 20f, TextAlign.Left, Color.White);

        Label(rt, "Timer", null, new Vector2(0f, -40f), new Vector2(200f, 50f), "02:45", 40f, TextAlign.Center, Color.White, new Vector2(0.5f, 1f));

        // The aim mark and what lies under it.
        var aim = rt.CreateObject("Aim").Add<Image>();
        aim.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(14f, 14f));
        aim.Color = Color.Green;
        // Half the 14-unit side, which turns the square into a round dot; the health bar's 11 on a
        // height of 22 rounds its ends in the same way.
        aim.CornerRadius = 7f;
        Label(rt, "Zone", null, new Vector2(0f, -36f), new Vector2(160f, 30f), "HEAD", 22f, TextAlign.Center, Color.Green, new Vector2(0.5f, 0.5f));
        Label(rt, "Distance", null, new Vector2(0f, -64f), new Vector2(160f, 30f), "152M", 20f, TextAlign.Center, Color.White, new Vector2(0.5f, 0.5f));

        var health = Panel(rt, "Health", null, Vector2.Zero, new Vector2(24f, 24f), new Vector2(300f, 22f), Vector2.Zero, new Color(0f, 0f, 0f, 0.55f));
        health.Find<Image>()!.CornerRadius = 11f;
        var fill = rt.CreateObject("HealthFill", health).Add<Image>();
        fill.Stretch();
        fill.Color = new Color(0.85f, 0.2f, 0.15f);
        fill.Fill = ImageFill.Horizontal;
        // The fill is stretched over the whole bar and cut to a share of it, so 0.7 shows 210 of
        // the 300 units.
        fill.FillAmount = 0.7f;
        fill.CornerRadius = 11f;

        var zoom = rt.CreateObject("Zoom").Add<Slider>();
        zoom.Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-50f, 0f), new Vector2(26f, 300f));
        zoom.Direction = SliderDirection.BottomToTop;
        zoom.MinValue = 0f;
        zoom.MaxValue = 4f;
        // On the range 0 to 4 this puts the handle a quarter of the way up.
        zoom.Value = 1f;
        zoom.IsHudControl = true;

        Action start = () => rt.Log.Info("start pressed");
        var go = Button(rt, "StartHunt", new Vector2(-130f, 40f), new Vector2(220f, 64f), "START HUNT", start);
        // Button anchors to the screen's centre, so the anchors are moved to the bottom-right
        // corner here, and the offset given above counts from there. The shop button needs the
        // same step.
        go.AnchorMin = go.AnchorMax = new Vector2(1f, 0f);
        go.Color = new Color(0.2f, 0.45f, 0.2f, 0.95f);
        go.HoverColor = new Color(0.27f, 0.56f, 0.27f, 1f);
        rt.Ui.Select(go);
        var shop = Button(rt, "Shop", new Vector2(-370f, 40f), new Vector2(200f, 64f), "GUN SHOP", () => { });
        shop.AnchorMin = shop.AnchorMax = new Vector2(1f, 0f);
        // Shows the disabled look beside the selected start button; its action is empty as well.
        shop.Interactable = false;

        var badge = rt.CreateObject("Badge").Add<TestSceneGuiBadge>();
        badge.Picture = Badge();
    }

    private static Texture2D Badge()
    {
        var t = new Texture2D("badge", 32, 32);
        for (int y = 0; y < 32; y++)
        {
            for (int x = 0; x < 32; x++)
            {
                // 15.5 is the middle of pixels 0 to 31. Distances under 10 give the gold disc, 10
                // up to 14 the dark rim, and beyond that clear: the corner pixel, at 21.9, is
                // transparent.
                float dx = x - 15.5f, dy = y - 15.5f, d = MathF.Sqrt(dx * dx + dy * dy);
                t[x, y] = d < 14f ? (d < 10f ? new Color(1f, 0.8f, 0.2f) : new Color(0.6f, 0.35f, 0.05f)) : Color.Clear;
            }
        }
        return t;
    }

    private static SceneObject Panel(GameRuntime rt, string name, SceneObject? parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2 pivot, Color color)
    {
        var obj = rt.CreateObject(name, parent);
        var img = obj.Add<Image>();
        // The same anchor serves as minimum and maximum, so the panel has a fixed size instead of
        // stretching with its parent.
        img.Place(anchor, anchor, position, size, pivot);
        img.Color = color;
        img.CornerRadius = 14f;
        return obj;
    }

    private static Text Label(GameRuntime rt, string name, SceneObject? parent, Vector2 position, Vector2 size, string content, float fontSize, TextAlign align, Color color, Vector2? anchor = null)
    {
        var t = rt.CreateObject(name, parent).Add<Text>();
        // Without an anchor the offset counts from the middle of the parent, which is how the
        // panels' labels are placed.
        var a = anchor ?? new Vector2(0.5f, 0.5f);
        t.Place(a, a, position, size);
        t.Content = content;
        t.FontSize = fontSize;
        t.Align = align;
        t.Color = color;
        return t;
    }

    private static Button Button(GameRuntime rt, string name, Vector2 position, Vector2 size, string label, Action onClick)
    {
        var obj = rt.CreateObject(name);
        var b = obj.Add<Button>();
        b.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, size);
        b.OnClick(onClick);
        var text = rt.CreateObject("Label", obj).Add<Text>();
        text.Stretch();
        text.Content = label;
        text.FontSize = 24f;
        return b;
    }

    // ---- the benchmark scene ----

    /// <summary>
    /// 2 000 mesh renderers around a hunter's stand, as in a level: 999 static low-poly acacias and rocks
    /// and the ground, 1 000 moving (250 animals of four parts), a sun, two spot lights, fog, and a full
    /// interface. The scenery surrounds the stand, so the view sees the part in front of it; the herd
    /// either roams all round or is gathered in view.
    /// </summary>
    public static void BuildBench(GameRuntime rt) => BuildBench(rt, herdInView: false);

    /// <param name="rt">The runtime the scene is built in.</param>
    /// <param name="herdInView">Gathers the moving animals in front of the stand, all in view.</param>
    public static void BuildBench(GameRuntime rt, bool herdInView)
    {
        // Apart from the herd's centres, both variants make the same draws in the same order, so
        // they share their ground and scenery and differ in where the animals are.
        var rnd = new GameRandom(11);
        SetEnvironment(rt);
        MainCamera(rt, new Vector3(0f, 4f, 0f), new Vector3(6f, 0f, 0f));
        Sun(rt, new Vector3(35f, -30f, 0f), new Color(1f, 0.9f, 0.75f), 1f);
        Lamp(rt, new Vector3(-6f, 5f, 6f), new Vector3(50f, 15f, 0f), new Color(1f, 0.82f, 0.6f));
        Lamp(rt, new Vector3(6f, 5f, 6f), new Vector3(50f, -15f, 0f), new Color(1f, 0.82f, 0.6f));
        Ground(rt, 600f, 81, rnd, centred: true);
        var trunk = Meshes.Cylinder(0.18f, 0.28f, 3.2f, 5, caps: false);
        var crown = Meshes.Cylinder(2.6f, 1.6f, 0.9f, 6);
        var rock = Meshes.Sphere(1f, 5, 3);
        Vector3 AroundStand(float near, float far)
        {
            // Drawing the squared distance and taking its root spreads objects evenly over the
            // area; drawing the distance itself would crowd them near the stand. Between 15 and
            // 280 m the middle draw gives about 198 m, not 147.5.
            float a = rnd.Range(0f, MathF.PI * 2f), d = MathF.Sqrt(rnd.Range(near * near, far * far));
            return new Vector3(MathF.Cos(a) * d, 0f, MathF.Sin(a) * d);
        }
        // Each pass adds three static renderers: trunk, crown and rock. The loop counts and parts
        // per object set the benchmark's load, so changing them makes timings no longer
        // comparable.
        for (int i = 0; i < 333; i++)
        {
            var tree = rt.CreateObject("Acacia");
            tree.Position = AroundStand(15f, 280f);
            tree.LocalScale = new Vector3(rnd.Range(0.8f, 1.4f));
            Part(rt, "Trunk", tree, trunk, Bark, new Vector3(0f, 1.6f, 0f)).Find<MeshRenderer>()!.IsStatic = true;
            Part(rt, "Crown", tree, crown, Leaves, new Vector3(0.1f, 3.4f, 0f)).Find<MeshRenderer>()!.IsStatic = true;
            var stone = Part(rt, "Rock", null, rock, Stone, AroundStand(8f, 280f), new Vector3(0f, rnd.Range(0f, 360f), 0f));
            stone.LocalScale = new Vector3(rnd.Range(0.5f, 1.8f), rnd.Range(0.3f, 0.8f), rnd.Range(0.5f, 1.4f));
            stone.Find<MeshRenderer>()!.IsStatic = true;
        }
        var coats = new[] { new Color(0.72f, 0.48f, 0.26f), new Color(0.9f, 0.88f, 0.84f), new Color(0.78f, 0.6f, 0.32f), new Color(0.45f, 0.4f, 0.36f) };
        var bodyMesh = Meshes.Box(new Vector3(0.8f, 0.9f, 1.9f));
        var headMesh = Meshes.Box(new Vector3(0.3f, 0.32f, 0.6f));
        // One box stands for a pair of legs, which holds an animal to four renderers.
        var legMesh = Meshes.Box(new Vector3(0.5f, 1f, 0.16f));
        var coatMaterials = coats.Select((c, i) => new Material("coat" + i, c)).ToArray();
        var dark = new Material("marks", new Color(0.2f, 0.17f, 0.15f));
        for (int i = 0; i < 250; i++)
        {
            var root = rt.CreateObject("Herd" + i);
            // The herd takes the four coats in turn and shares their materials, instead of making
            // one per animal as the showcase does.
            var coat = coatMaterials[i % coatMaterials.Length];
            Part(rt, "Body", root, bodyMesh, coat, new Vector3(0f, 1.25f, 0f));
            Part(rt, "Head", root, headMesh, dark, new Vector3(0f, 2.0f, 1.2f), new Vector3(25f, 0f, 0f));
            Part(rt, "FrontLegs", root, legMesh, dark, new Vector3(0f, 0.5f, 0.6f));
            Part(rt, "HindLegs", root, legMesh, dark, new Vector3(0f, 0.5f, -0.6f));
            var mover = root.Add<TestSceneMover>();
            // Either choice makes two draws, so radius, speed and phase come from the same places
            // in the sequence whether the herd is gathered or roams.
            mover.Centre = herdInView ? new Vector3(rnd.Range(-60f, 60f), 0f, rnd.Range(40f, 160f)) : AroundStand(25f, 200f);
            mover.Radius = rnd.Range(3f, 15f);
            mover.Speed = rnd.Range(0.1f, 0.4f);
            mover.Phase = rnd.Range(0f, 6.28f);
        }
        HuntingInterface(rt);
        // A picture of a pause menu only: nothing is paused here, and the herd goes on moving
        // behind it.
        var menu = Panel(rt, "Menu", null, new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), new Vector2(360f, 140f), new Vector2(0.5f, 0.5f), new Color(0.1f, 0.12f, 0.14f, 0.7f));
        Label(rt, "MenuTitle", menu, new Vector2(0f, 30f), new Vector2(320f, 40f), "PAUSED", 30f, TextAlign.Center, Color.White);
        Label(rt, "MenuHint", menu, new Vector2(0f, -25f), new Vector2(320f, 50f), "Press resume to go on hunting", 18f, TextAlign.Center, new Color(0.85f, 0.85f, 0.85f));
    }
}

/// <summary>Walks its object round a circle at a steady pace, facing the way it goes, with a little bob.</summary>
public sealed class TestSceneMover : Behaviour
{
    /// <summary>
    /// The middle of the circle; its Y is the height the object walks at, before the bob is added.
    /// </summary>
    public Vector3 Centre;
    public float Radius = 5f;

    /// <summary>Turns per second are Speed / (2π); radians of the circle per second.</summary>
    public float Speed = 0.3f;

    /// <summary>
    /// Starting angle in radians, which sets apart movers that share a centre or a speed.
    /// </summary>
    public float Phase;

    protected override void Frame()
    {
        // The angle comes from the game time itself and is not summed frame by frame, so the frame
        // rate doesn't alter the path. A speed of 0.25 takes 25 s per round; with radius 6 that is
        // a walk of 1.5 m/s.
        float a = Phase + Clock.GameTime * Speed;
        var p = Centre + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * Radius;
        // The absolute value makes 18 small hops of up to 6 cm per round and never dips below the
        // centre's height.
        p.Y += MathF.Abs(MathF.Sin(a * 9f)) * 0.06f;
        Owner.Position = p;
        // The tangent of the circle, already of unit length. It points the way the object goes as
        // long as Speed is positive.
        Owner.SetForward(new Vector3(-MathF.Sin(a), 0f, MathF.Cos(a)));
    }
}

/// <summary>Draws a picture in the top-right corner through the immediate-mode GUI pass.</summary>
public sealed class TestSceneGuiBadge : Behaviour
{
    public Texture2D? Picture;

    protected override void Gui()
    {
        var s = Runtime.Screen;
        float size = 48f * Runtime.Ui.Scale;
        // The picture grows with the interface scale while the 16-pixel margin does not: at scale
        // 2 on a screen 1920 wide it is 96 across and starts at x = 1808. Here y counts down from
        // the top, unlike in the anchored interface.
        Runtime.Gui.DrawTexture(new Rect(s.Width - size - 16f, 16f, size, size), Picture);
    }
}
