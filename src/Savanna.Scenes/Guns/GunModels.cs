/*
 * Turns a gun design into scene objects, doing the costly mesh work once per design name. Build
 * asks GeometryOf for the merged meshes; on a name's first use that runs MakeGeometry, which picks
 * materials with LookOf, lets the BuildAction, BuildBarrel, BuildStock and BuildScope steps add
 * shapes to a PartSet, and merges them by material. Build then creates fresh objects for the body,
 * bolt and magazine, and PartSet.Instantiate hangs renderers on them that point at the shared
 * meshes and materials. The dictionary of finished geometry is the state shared between calls, and
 * a lock guards it.
 */
using System.Numerics;
using Savanna.Runtime;
using Savanna.Runtime.Rendering;

namespace Savanna.Scenes.Guns;

/// <summary>The parts of a built gun model that its gun behaviour and poses use.</summary>
/// <param name="Model">The model's root, "model": the part the poses move as a whole.</param>
/// <param name="Bolt">"model/bolt": the bolt handle (or charging handle), worked by the bolt pose.</param>
/// <param name="Magazine">"model/mag": dropped and refitted by the reload pose.</param>
/// <param name="Muzzle">Where the muzzle flash appears, at the barrel's end, facing forward.</param>
/// <param name="ShellSpawn">The ejection port; its right-hand axis is where cases fly.</param>
public sealed record GunModel(SceneObject Model, SceneObject Bolt, SceneObject Magazine, SceneObject Muzzle, SceneObject ShellSpawn);

/// <summary>
/// Builds a gun's model from boxes and cylinders: receiver, barrel (with a brake on some), stock in one
/// of four outlines, scope with bells, turrets, rings and glass, trigger guard, bolt handle and magazine,
/// in the gun's finish. Parts that never move are merged into one mesh per material. Units are metres in
/// the gun's own frame: +Z along the barrel, +Y up, +X to the right; the origin is the middle of the action.
/// </summary>
public sealed class GunModels
{
    /// <summary>
    /// The pose clips address parts by these paths, so they must agree with the object names that
    /// Build passes to CreateObject. Renaming "bolt" or "mag" there without changing the path here
    /// would leave the clips without their part.
    /// </summary>
    public const string ModelPath = "model";
    public const string BoltPath = "model/bolt";
    public const string MagazinePath = "model/mag";

    /// <summary>The model's resting height of the scope's axis above the action.</summary>
    public const float ScopeHeight = 0.085f;

    /// <summary>
    /// The five materials of one gun. PartSet groups shapes by material, so a part gets at most
    /// five meshes, one for each material it really uses.
    /// </summary>
    private sealed class Look
    {
        public required Material Furniture;
        public required Material Metal;
        public required Material ScopeMetal;
        public required Material Rubber;
        public required Material Glass;

        /// <summary>
        /// Returns the same object, so that MakeGeometry can freeze the materials in the expression
        /// that makes them, before any shape refers to them.
        /// </summary>
        public Look Freeze()
        {
            foreach (var m in new[] { Furniture, Metal, ScopeMetal, Rubber, Glass }) m.Freeze();
            return this;
        }
    }

    /// <summary>A gun's merged meshes by part, made once per gun and shared by every copy of its model.</summary>
    private sealed record Geometry(PartSet.Built[] Body, PartSet.Built[] Bolt, PartSet.Built[] Magazine);

    // Made once per gun and shared by every copy of its model, in every runtime these assets serve.
    private readonly Dictionary<string, Geometry> _made = new();
    private readonly GunTextures _textures;

    /// <param name="textures">The stocks' surfaces.</param>
    public GunModels(GunTextures textures) => _textures = textures;

    /// <summary>Builds the model of <paramref name="design"/> under <paramref name="parent"/> (on the parent's layer).</summary>
    public GunModel Build(GameRuntime runtime, GunDesign design, SceneObject parent)
    {
        // The meshes come from the cache, but the objects below are new on each call, so copies of
        // a gun can be posed separately.
        var geometry = GeometryOf(design);
        var model = runtime.CreateObject(ModelPath, parent);
        PartSet.Instantiate(runtime, model, "body", geometry.Body);

        var bolt = runtime.CreateObject("bolt", model);
        // Must equal BoltRest in GunPoses. The clips key whole local positions rather than
        // offsets, so changing one without the other makes the bolt jump when a pose starts.
        bolt.LocalPosition = new Vector3(0f, 0.012f, -0.02f);
        PartSet.Instantiate(runtime, bolt, "bolt", geometry.Bolt);

        var mag = runtime.CreateObject("mag", model);
        // Must equal MagRest in GunPoses, for the same reason as the bolt's position.
        mag.LocalPosition = new Vector3(0f, -0.06f, 0.05f);
        PartSet.Instantiate(runtime, mag, "mag", geometry.Magazine);

        var muzzle = runtime.CreateObject("Muzzle", model);
        // The height is that of the barrel's axis, and the extra 0.02 puts the flash 2 cm clear of
        // the metal. A 0.6 m barrel with a brake gives 0.14 + 0.6 + 0.075 = 0.815, so the muzzle
        // sits at 0.835.
        muzzle.LocalPosition = new Vector3(0f, 0.004f, MuzzleZ(design) + 0.02f);
        var port = runtime.CreateObject("ShellSpawn", model);
        // Level with the middle of the port slot along the gun (z 0.03) and just outside its outer
        // face, which is at x 0.0255, so cases start clear of the receiver.
        port.LocalPosition = new Vector3(0.03f, 0.02f, 0.03f);

        // Runs last because it walks the children that exist at that moment; a part created after
        // this call would not be given the parent's layer here.
        SetLayer(model, parent.Layer);
        return new GunModel(model, bolt, mag, muzzle, port);
    }

    /// <summary>
    /// The key is the name alone: two designs with the same name share whichever geometry was made
    /// first, and later changes to a design do not reach its meshes.
    /// </summary>
    private Geometry GeometryOf(GunDesign design)
    {
        // The lock is held while the geometry is made, so a second thread asking for the same gun
        // waits and then finds it instead of making it twice.
        lock (_made)
        {
            if (_made.TryGetValue(design.Name, out var g)) return g;
            g = MakeGeometry(design);
            // Stored only after MakeGeometry has returned, so if that throws nothing is kept and
            // the next call tries again.
            _made[design.Name] = g;
            return g;
        }
    }

    private Geometry MakeGeometry(GunDesign design)
    {
        // Every copy of the gun's model shares these.
        var look = LookOf(design.Finish).Freeze();
        // Body shapes are placed in the model's own frame, while the bolt and magazine shapes
        // below are placed relative to their own objects, which Build offsets from the model.
        var body = new PartSet();
        BuildAction(body, design, look);
        BuildBarrel(body, design, look);
        BuildStock(body, design, look);
        BuildScope(body, design, look);

        // The origin of these shapes is the point the bolt pose turns and slides, so moving them
        // all changes how the handle swings.
        var boltParts = new PartSet();
        if (design.SemiAuto)
        {
            // A charging handle riding on the right of the receiver.
            boltParts.Box(look.Metal, new Vector3(0.012f, 0.012f, 0.03f), new Vector3(0.032f, 0f, -0.04f));
            boltParts.Box(look.Rubber, new Vector3(0.02f, 0.014f, 0.014f), new Vector3(0.045f, 0f, -0.05f));
        }
        else
        {
            // Centred on x = 0, y = 0, so when the bolt pose turns the part 62 degrees about Z
            // this cylinder spins in place, while the handle and knob, out at x 0.052 and 0.088,
            // swing round it.
            boltParts.Cylinder(look.Metal, 0.011f, 0.011f, 0.12f, new Vector3(0f, 0f, -0.03f), AlongZ);
            boltParts.Cylinder(look.Metal, 0.005f, 0.0045f, 0.065f, new Vector3(0.052f, 0f, -0.075f), AlongX);
            boltParts.Sphere(look.Metal, 0.012f, new Vector3(0.088f, -0.004f, -0.078f));
        }

        var magParts = new PartSet();
        // Heights are measured from the magazine object, 0.06 below the action. The flush plate's
        // centre at -0.02 is therefore at -0.08 in the model's frame.
        switch (design.Magazine)
        {
            case MagazineStyle.Flush:
                magParts.Box(look.Metal, new Vector3(0.036f, 0.022f, 0.075f), new Vector3(0f, -0.02f, 0f));
                break;
            case MagazineStyle.Box:
                magParts.Box(look.Metal, new Vector3(0.034f, 0.085f, 0.075f), new Vector3(0f, -0.05f, 0f), Rotations.Euler(-6f, 0f, 0f));
                magParts.Box(look.Rubber, new Vector3(0.038f, 0.008f, 0.08f), new Vector3(0f, -0.094f, 0.005f), Rotations.Euler(-6f, 0f, 0f));
                break;
            // Takes any style other than Flush and Box. The second box is tilted and shifted
            // forward from the first, and the base plate further still, which gives a curved
            // magazine from straight boxes.
            default:
                magParts.Box(look.Metal, new Vector3(0.032f, 0.09f, 0.07f), new Vector3(0f, -0.055f, 0f));
                magParts.Box(look.Metal, new Vector3(0.032f, 0.09f, 0.07f), new Vector3(0f, -0.13f, 0.022f), Rotations.Euler(-22f, 0f, 0f));
                magParts.Box(look.Rubber, new Vector3(0.036f, 0.01f, 0.075f), new Vector3(0f, -0.173f, 0.042f), Rotations.Euler(-22f, 0f, 0f));
                break;
        }
        // The design's name goes into the mesh names, and Merge adds the material's name after it.
        return new Geometry(body.Merge(design.Name + " body"), boltParts.Merge(design.Name + " bolt"), magParts.Merge(design.Name + " mag"));
    }

    /// <summary>Where the barrel (or its brake) ends, along the gun's forward axis.</summary>
    public static float MuzzleZ(GunDesign design) => BarrelStart + design.BarrelLength + (design.MuzzleBrake ? 0.075f : 0f);

    /// <summary>
    /// The receiver reaches forward to 0.02 + 0.125 = 0.145, so the barrel starts 5 mm inside it
    /// and no gap shows.
    /// </summary>
    private const float BarrelStart = 0.14f;

    /// <summary>
    /// Cylinders are made standing along Y. This turns the top end to +Z, so a cylinder's first
    /// radius is at the rear and its second at the front.
    /// </summary>
    private static readonly Quaternion AlongZ = Rotations.Euler(90f, 0f, 0f);
    /// <summary>
    /// Turns the top end of a cylinder to +X, so the second radius is on the right; the bolt handle
    /// thus thins outwards.
    /// </summary>
    private static readonly Quaternion AlongX = Rotations.Euler(0f, 0f, -90f);

    private static void BuildAction(PartSet p, GunDesign design, Look look)
    {
        // Its half-width of 0.023 and top at y 0.026 are what the port slot and scope rings are
        // placed against, so resize them together.
        p.Box(look.Metal, new Vector3(0.046f, 0.052f, 0.25f), new Vector3(0f, 0f, 0.02f));
        // The ejection port, a dark slot on the right.
        p.Box(look.Rubber, new Vector3(0.004f, 0.02f, 0.07f), new Vector3(0.0235f, 0.01f, 0.03f));
        // Trigger guard and trigger.
        p.Box(look.Metal, new Vector3(0.012f, 0.006f, 0.08f), new Vector3(0f, -0.085f, -0.03f));
        p.Box(look.Metal, new Vector3(0.012f, 0.03f, 0.006f), new Vector3(0f, -0.07f, -0.07f));
        p.Box(look.Metal, new Vector3(0.006f, 0.026f, 0.006f), new Vector3(0f, -0.062f, -0.02f), Rotations.Euler(-15f, 0f, 0f));
        // Scope rings.
        float ringH = ScopeHeight - 0.026f;
        // One ring behind the middle of the action and one ahead of it. These places are fixed, so
        // the scope tube, centred at z 0.02, must be long enough to reach both.
        foreach (float z in new[] { -0.05f, 0.09f })
        {
            // The post's height is 0.085 - 0.026 = 0.059, and centring it half that above 0.026
            // makes it run from the receiver's top to the scope's axis. Its upper end is hidden in
            // the tube whatever the radius.
            p.Box(look.ScopeMetal, new Vector3(0.026f, ringH, 0.016f), new Vector3(0f, 0.026f + ringH * 0.5f, z));
            p.Cylinder(look.ScopeMetal, design.ScopeRadius + 0.004f, design.ScopeRadius + 0.004f, 0.016f, new Vector3(0f, ScopeHeight, z), AlongZ);
        }
    }

    private static void BuildBarrel(PartSet p, GunDesign design, Look look)
    {
        bool heavy = design.Stock == StockStyle.Heavy;
        // Rear and front radius, so the barrel tapers. The front one also sizes the brake or crown
        // below.
        float r0 = heavy ? 0.018f : 0.015f, r1 = heavy ? 0.015f : 0.011f;
        // Cylinders are placed by their middle, hence the half length: a 0.6 m barrel is centred
        // at 0.44 and runs from 0.14 to 0.74.
        p.Cylinder(look.Metal, r0, r1, design.BarrelLength, new Vector3(0f, 0.004f, BarrelStart + design.BarrelLength * 0.5f), AlongZ, slices: 14);
        if (design.MuzzleBrake)
        {
            // Half the brake's 0.075 length past the barrel's end, so it begins where the barrel
            // stops and ends exactly at MuzzleZ. Change the length here and in MuzzleZ together,
            // or the flash will float or sink into the metal.
            float z = BarrelStart + design.BarrelLength + 0.0375f;
            p.Cylinder(look.Metal, r1 + 0.008f, r1 + 0.008f, 0.075f, new Vector3(0f, 0.004f, z), AlongZ, slices: 12);
            // Ports cut into the sides of the brake.
            p.Box(look.Rubber, new Vector3(0.042f, 0.008f, 0.014f), new Vector3(0f, 0.004f, z - 0.015f));
            p.Box(look.Rubber, new Vector3(0.042f, 0.008f, 0.014f), new Vector3(0f, 0.004f, z + 0.015f));
        }
        else
        {
            // A plain crown and a front sight base.
            p.Cylinder(look.Metal, r1 + 0.002f, r1 + 0.002f, 0.012f, new Vector3(0f, 0.004f, BarrelStart + design.BarrelLength - 0.006f), AlongZ, slices: 12);
        }
    }

    private static void BuildStock(PartSet p, GunDesign design, Look look)
    {
        var f = look.Furniture;
        switch (design.Stock)
        {
            case StockStyle.Classic:
            case StockStyle.Sporter:
                p.Box(f, new Vector3(0.054f, 0.056f, 0.40f), new Vector3(0f, -0.034f, 0.26f));
                p.Box(f, new Vector3(0.05f, 0.05f, 0.06f), new Vector3(0f, -0.036f, 0.47f), Rotations.Euler(12f, 0f, 0f));
                // Neighbouring blocks overlap along the gun, here by about 2 cm with the butt
                // behind, so that their different tilts open no gaps.
                p.Box(f, new Vector3(0.046f, 0.064f, 0.16f), new Vector3(0f, -0.055f, -0.16f), Rotations.Euler(14f, 0f, 0f));
                p.Box(f, new Vector3(0.05f, 0.135f, 0.30f), new Vector3(0f, -0.085f, -0.37f), Rotations.Euler(-4f, 0f, 0f));
                p.Box(look.Rubber, new Vector3(0.054f, 0.145f, 0.022f), new Vector3(0f, -0.088f, -0.53f), Rotations.Euler(-4f, 0f, 0f));
                if (design.Stock == StockStyle.Sporter)
                {
                    // The sporter is the classic stock plus this cheek piece, which is 3 mm wider
                    // than the butt on each side and raises its top by about 2 cm.
                    p.Box(f, new Vector3(0.056f, 0.032f, 0.17f), new Vector3(0f, -0.012f, -0.37f));
                }
                break;
            case StockStyle.Tactical:
                // Eight slices leave the fore-end visibly faceted rather than round.
                p.Cylinder(look.Metal, 0.026f, 0.026f, 0.34f, new Vector3(0f, -0.004f, 0.29f), AlongZ, slices: 8);
                p.Box(look.Rubber, new Vector3(0.006f, 0.008f, 0.30f), new Vector3(0f, 0.025f, 0.29f));
                p.Box(f, new Vector3(0.036f, 0.115f, 0.048f), new Vector3(0f, -0.095f, -0.07f), Rotations.Euler(-18f, 0f, 0f));
                p.Cylinder(look.Metal, 0.016f, 0.016f, 0.2f, new Vector3(0f, -0.004f, -0.2f), AlongZ, slices: 10);
                p.Box(f, new Vector3(0.042f, 0.024f, 0.2f), new Vector3(0f, 0.012f, -0.36f));
                p.Box(f, new Vector3(0.04f, 0.022f, 0.24f), new Vector3(0f, -0.095f, -0.33f), Rotations.Euler(16f, 0f, 0f));
                p.Box(look.Rubber, new Vector3(0.048f, 0.14f, 0.024f), new Vector3(0f, -0.05f, -0.47f));
                break;
            // Also catches any style not named above, whereas BuildBarrel tests for Heavy itself;
            // a new style would get this stock with the thinner barrel until both are extended.
            default:
                p.Box(f, new Vector3(0.072f, 0.074f, 0.42f), new Vector3(0f, -0.042f, 0.26f));
                p.Box(f, new Vector3(0.06f, 0.16f, 0.16f), new Vector3(0f, -0.09f, -0.19f));
                // This bar and the next leave a hole through the stock, from y -0.115 to -0.03,
                // closed in front by the grip block and behind by the block at z -0.46.
                p.Box(f, new Vector3(0.062f, 0.05f, 0.22f), new Vector3(0f, -0.005f, -0.38f));
                p.Box(f, new Vector3(0.062f, 0.06f, 0.22f), new Vector3(0f, -0.145f, -0.38f));
                p.Box(f, new Vector3(0.062f, 0.18f, 0.08f), new Vector3(0f, -0.075f, -0.46f));
                p.Box(look.Rubber, new Vector3(0.066f, 0.19f, 0.024f), new Vector3(0f, -0.075f, -0.51f));
                // A folded bipod under the fore-end.
                p.Box(look.Metal, new Vector3(0.05f, 0.02f, 0.03f), new Vector3(0f, -0.088f, 0.42f));
                // The legs run back from the mount at z 0.42 to z 0.20, mirrored about the gun's
                // middle.
                p.Cylinder(look.Metal, 0.006f, 0.006f, 0.22f, new Vector3(-0.018f, -0.098f, 0.31f), AlongZ, slices: 8);
                p.Cylinder(look.Metal, 0.006f, 0.006f, 0.22f, new Vector3(0.018f, -0.098f, 0.31f), AlongZ, slices: 8);
                break;
        }
    }

    private static void BuildScope(PartSet p, GunDesign design, Look look)
    {
        float r = design.ScopeRadius, len = design.ScopeLength, y = ScopeHeight, mid = 0.02f;
        var m = look.ScopeMetal;
        p.Cylinder(m, r, r, len, new Vector3(0f, y, mid), AlongZ, slices: 16);
        // The ends of the plain tube, from which both bells are measured. A 0.2 m scope has front
        // 0.12 and back -0.08; the bells add 0.1 ahead and 0.09 behind.
        float front = mid + len * 0.5f, back = mid - len * 0.5f;
        // Widens from the tube's radius to 1.6 times it over 7 cm, where the straight rim of the
        // next line takes over at the same radius.
        p.Cylinder(m, r, r * 1.6f, 0.07f, new Vector3(0f, y, front + 0.035f), AlongZ, slices: 16);
        p.Cylinder(m, r * 1.6f, r * 1.6f, 0.03f, new Vector3(0f, y, front + 0.085f), AlongZ, slices: 16);
        // The wide end is the first radius here because this bell opens to the rear.
        p.Cylinder(m, r * 1.4f, r, 0.05f, new Vector3(0f, y, back - 0.025f), AlongZ, slices: 16);
        p.Cylinder(m, r * 1.4f, r * 1.4f, 0.04f, new Vector3(0f, y, back - 0.07f), AlongZ, slices: 16);
        // Centred on the rim's end face, so half its 3 mm thickness stands out and is seen; being
        // narrower than the rim, it leaves a border of metal.
        p.Cylinder(look.Glass, r * 1.5f, r * 1.5f, 0.003f, new Vector3(0f, y, front + 0.1f), AlongZ, slices: 16);
        p.Cylinder(look.Glass, r * 1.3f, r * 1.3f, 0.003f, new Vector3(0f, y, back - 0.09f), AlongZ, slices: 16);
        // Turrets: elevation on top, windage on the right, a focus knob on the left.
        p.Cylinder(m, 0.012f, 0.012f, 0.03f, new Vector3(0f, y + r + 0.012f, mid + 0.01f), Quaternion.Identity, slices: 12);
        // Measured from the tube's radius so that it follows the scope's size, with its inner end
        // sunk 3 mm into the tube.
        p.Cylinder(m, 0.012f, 0.012f, 0.028f, new Vector3(r + 0.011f, y, mid + 0.01f), AlongX, slices: 12);
        p.Cylinder(m, 0.009f, 0.009f, 0.02f, new Vector3(-r - 0.008f, y, mid + 0.01f), AlongX, slices: 10);
        // A thin bright band marks the power ring.
        p.Cylinder(look.Metal, r * 1.42f, r * 1.42f, 0.006f, new Vector3(0f, y, back - 0.05f), AlongZ, slices: 16);
    }

    /// <summary>
    /// Makes new, unfrozen materials on each call. MakeGeometry calls it once per cached gun, so
    /// guns with the same finish still have their own materials.
    /// </summary>
    private Look LookOf(GunFinish finish) => finish switch
    {
        GunFinish.Wood => new Look
        {
            Furniture = new Material("Walnut", Color.White) { Texture = _textures.Walnut, TextureScale = new Vector2(1f, 3f) },
            Metal = new Material("Blued Steel", new Color(0.12f, 0.13f, 0.16f)),
            ScopeMetal = new Material("Scope Black", new Color(0.06f, 0.06f, 0.065f)),
            Rubber = new Material("Rubber", new Color(0.05f, 0.045f, 0.04f)),
            Glass = Glass(),
        },
        GunFinish.Polymer => new Look
        {
            Furniture = new Material("Black Polymer", new Color(0.075f, 0.075f, 0.08f)),
            Metal = new Material("Parkerized Steel", new Color(0.17f, 0.17f, 0.18f)),
            ScopeMetal = new Material("Scope Black", new Color(0.05f, 0.05f, 0.055f)),
            Rubber = new Material("Rubber", new Color(0.03f, 0.03f, 0.03f)),
            Glass = Glass(),
        },
        GunFinish.Camo => new Look
        {
            Furniture = new Material("Camo", Color.White) { Texture = _textures.Camo, TextureScale = new Vector2(1.5f, 1.5f) },
            Metal = new Material("Olive Steel", new Color(0.23f, 0.24f, 0.18f)),
            ScopeMetal = new Material("Scope Olive", new Color(0.17f, 0.18f, 0.13f)),
            Rubber = new Material("Rubber", new Color(0.06f, 0.055f, 0.045f)),
            Glass = Glass(),
        },
        _ => new Look
        {
            Furniture = new Material("Grey Laminate", Color.White) { Texture = _textures.Laminate, TextureScale = new Vector2(1f, 3f) },
            Metal = new Material("Stainless", new Color(0.72f, 0.73f, 0.75f)) { Emission = new Color(0.04f, 0.04f, 0.045f) },
            ScopeMetal = new Material("Scope Matte", new Color(0.11f, 0.11f, 0.12f)),
            Rubber = new Material("Rubber", new Color(0.04f, 0.04f, 0.04f)),
            Glass = Glass(),
        },
    };

    private static Material Glass() => new("Lens", new Color(0.1f, 0.22f, 0.3f)) { Emission = new Color(0.05f, 0.12f, 0.2f) };

    /// <summary>
    /// Works down the whole tree, since setting an object's layer here is done for one object at a
    /// time.
    /// </summary>
    private static void SetLayer(SceneObject obj, int layer)
    {
        obj.Layer = layer;
        foreach (var child in obj.Children) SetLayer(child, layer);
    }

    /// <summary>Static parts gathered by material, merged into one mesh each.</summary>
    private sealed class PartSet
    {
        public readonly record struct Built(Material Material, Mesh Mesh);

        /// <summary>
        /// A list keeps the materials in order of first use, and with so few of them a plain search
        /// is enough.
        /// </summary>
        private readonly List<(Material Material, List<(Mesh Mesh, Matrix4x4 Transform, Color Tint)> Parts)> _groups = new();

        /// <summary>
        /// The rotation is nullable because Quaternion.Identity is not a constant and cannot be a
        /// default value; null stands for no rotation.
        /// </summary>
        public void Box(Material m, Vector3 size, Vector3 position, Quaternion? rotation = null)
            => Add(m, Meshes.Box(size), position, rotation ?? Quaternion.Identity);

        public void Cylinder(Material m, float rBack, float rFront, float length, Vector3 position, Quaternion rotation, int slices = 12)
            => Add(m, Meshes.Cylinder(rBack, rFront, length, slices), position, rotation);

        public void Sphere(Material m, float radius, Vector3 position) => Add(m, Meshes.Sphere(radius, 10, 6), position, Quaternion.Identity);

        private void Add(Material m, Mesh mesh, Vector3 position, Quaternion rotation)
        {
            var group = _groups.Find(g => g.Material == m);
            // Find returns an empty tuple when no group has the material, so a null list is the
            // sign that a new group is needed.
            if (group.Parts is null)
            {
                group = (m, new List<(Mesh, Matrix4x4, Color)>());
                _groups.Add(group);
            }
            // The tuple is a copy, but its list is the one held in the group, so adding here is
            // enough. Rotation comes first in the product, turning the shape about its own middle
            // before it is moved; the other way round it would swing about the part's origin.
            group.Parts.Add((mesh, Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), Color.White));
        }

        /// <summary>
        /// ToArray does the merging now, once; a lazy sequence would merge again each time a copy
        /// is built. A set with no shapes gives an empty array.
        /// </summary>
        public Built[] Merge(string name) => _groups.Select(g => new Built(g.Material, Mesh.Merge(name + " " + g.Material.Name, g.Parts))).ToArray();

        /// <summary>
        /// Adds one child per material, all at the parent's origin, because the shapes' positions
        /// are already in the merged mesh.
        /// </summary>
        public static void Instantiate(GameRuntime runtime, SceneObject parent, string name, Built[] parts)
        {
            foreach (var (material, mesh) in parts)
            {
                var obj = runtime.CreateObject(name + " " + material.Name, parent);
                var r = obj.Add<MeshRenderer>();
                r.Mesh = mesh;
                // Copies of a gun use this same material object, so it must not be altered to
                // change the look of just one.
                r.SharedMaterial = material;
            }
        }
    }
}
