/*
 * Builds, in code alone, the model, clips and game figures of nine plains animals. Each public
 * method follows one path: a Physique gives the measures, Quadruped.Build turns them into named
 * parts, extra pieces go on through m.Look, and Finish adds the run and idle clips and wraps it
 * all in an AnimalKind. Parts are tied together by name only, so a part such as "trunk" is added
 * before a look or a clip refers to it. Nothing is kept between calls: each call makes a new model
 * and kind.
 */
using System.Numerics;
using Savanna.Runtime;
using Savanna.Runtime.Animation;
using Savanna.Runtime.Rendering;
using Savanna.Scenes.Levels;

namespace Savanna.Scenes.Animals;

/// <summary>The animals that wander the plain on their own: the grazers and the giants.</summary>
internal static class Wanderers
{
    /// <summary>The clips a wanderer plays (the wandering behaviour's defaults).</summary>
    public const string Run = "Run";
    /// <summary>
    /// Finish passes this name to the grazing idle, and BrowseIdle and ElephantIdle pass the same
    /// one, so a hand-made idle takes the default's place under one name.
    /// </summary>
    public const string Idle = "Idle";

    /// <summary>
    /// The material itself is white, so a kind with no texture gets its colours from the tints of
    /// its pieces. The name given here also becomes the kind's Name, which Finish reads back from
    /// the model.
    /// </summary>
    private static AnimalModel Model(string name, Texture2D? texture = null) => new(name, new Material(name, Color.White) { Texture = texture });

    /// <summary>
    /// The last step of each kind. The neckDown and headDown angles feed the grazing idle only, so
    /// they have no effect when an idle clip is passed in. A caller's idle is built while the
    /// arguments are evaluated, before the run clip is added, so it can rely on the parts but not
    /// on that clip.
    /// </summary>
    private static AnimalKind Finish(AnimalModel m, int slot, Stride run, float neckDown, float headDown, int hp, int score, float speed, float radius, float height, float mass, Action<ClipWriter>? runExtra = null, AnimationClip? idle = null)
    {
        // The stride sets the gait, and runExtra, when given, adds movement for parts the common
        // gait does not know by kind, such as the elephant's trunk.
        m.AddClip(Gaits.Gait(m, Run, run, runExtra));
        // The right side runs only when idle is null, so no unused grazing clip is made for the
        // giraffe and the elephant.
        m.AddClip(idle ?? Dress.GrazeIdle(m, Idle, neckDown, headDown));
        // Comes after both clips and every shape piece, and no method here changes the model
        // afterwards. Put new pieces or clips before this call.
        m.Finish();
        // The radius and height size the capsule only. They are set by hand and do not follow the
        // Physique, so a resized animal needs them changed too.
        return new AnimalKind { Slot = slot, Name = m.Name, Model = m, Hp = hp, Score = score, Speed = speed, CapsuleRadius = radius, CapsuleHeight = height, DeadMass = mass };
    }

    /// <summary>
    /// A striped grazer whose colours come mostly from its texture.
    /// </summary>
    public static AnimalKind Zebra()
    {
        // Coat and Belly are white so that the texture alone brings the stripes. Slope is left at
        // 0, so the back is level and the torso's middle sits at 1.35 - 0.62 / 2 = 1.04 m. HeadDip
        // counts from level, not from the neck: the head is turned 52 + 45 = 97 degrees against a
        // neck raised by 45, which leaves it 52 below level.
        var p = new Physique
        {
            Length = 1.55f, Depth = 0.62f, Width = 0.48f, Shoulder = 1.35f, Chest = 1.05f,
            LegRadius = 0.08f, ShinRadius = 0.042f,
            NeckLength = 0.6f, NeckRadius = 0.19f, NeckRaise = 45f,
            HeadLength = 0.55f, HeadRadius = 0.13f, HeadWidth = 0.85f, HeadDip = 52f,
            TailLength = 0.5f, TailRadius = 0.022f, TailHang = 75f,
            Coat = Color.White, Belly = Color.White, Dark = new Color(0.08f, 0.08f, 0.09f), Hoof = new Color(0.1f, 0.1f, 0.1f),
        };
        var m = Model("Zebra", AnimalTextures.ZebraStripes());
        // The jaw stays off, here and for every other kind in this class, which gives the long
        // muzzle and no "jaw" part. Ears are measured in head radii: 1.2 * 0.13 puts the tips
        // 0.156 m above their bases.
        Quadruped.Build(m, p, ears: 1.2f);
        // White like the coat, so the crest adds no tint of its own.
        Dress.NeckCrest(m.Look("neck"), p, Color.White, 0.1f);
        Dress.Pattern(m, 2.2f, ringsOnLegs: true);
        return Finish(m, AnimalSlots.Zebra, new Stride { Footfall = Footfall.Trot, Cycle = 0.66f, Swing = 26f, Fold = 50f, Bob = 0.04f, Nod = 4f, TailLift = 20f },
            neckDown: 75f, headDown: 20f, hp: 100, score: 15, speed: 4.5f, radius: 0.6f, height: 1.45f, mass: 500f);
    }

    /// <summary>A kudu-like antelope: tall, grey-brown with thin white stripes, long spiral horns.</summary>
    public static AnimalKind Antelope()
    {
        // Slope, Chest, Stance and Hoof keep the Physique defaults: a level back, a plain chest
        // and dark hooves.
        var p = new Physique
        {
            Length = 1.45f, Depth = 0.56f, Width = 0.42f, Shoulder = 1.3f,
            LegRadius = 0.068f, ShinRadius = 0.034f,
            NeckLength = 0.55f, NeckRadius = 0.11f, NeckRaise = 50f,
            HeadLength = 0.4f, HeadRadius = 0.1f, HeadWidth = 0.8f, HeadDip = 40f,
            TailLength = 0.35f, TailRadius = 0.025f, TailHang = 70f,
            Coat = new Color(0.46f, 0.4f, 0.36f), Belly = new Color(0.82f, 0.78f, 0.72f), Dark = new Color(0.2f, 0.17f, 0.15f),
        };
        var m = Model("Antelope");
        Quadruped.Build(m, p, ears: 1.7f);
        var white = new Color(0.93f, 0.92f, 0.88f);
        foreach (float side in new[] { -1f, 1f })
        {
            for (int i = 0; i < 3; i++)
            {
                // Three stripes a side, 0.29 m apart: z is -0.348, -0.058 and 0.232 m, from the
                // haunch towards the chest.
                float z = -p.Length * 0.24f + i * p.Length * 0.2f;
                // The strip is centred 0.206 m out and is 0.02 m thick, so its outer face at 0.216
                // m stands just proud of the barrel's half width of 0.21 m. Moved further in, it
                // would sink into the coat and vanish.
                m.Look("body").Block(new Vector3(side * p.Width * 0.49f, p.Depth * 0.08f, z), new Vector3(0.02f, p.Depth * 0.55f, 0.025f), white);
            }
        }
        // Spiral horns, drawn as a twisting chain.
        float r = p.HeadRadius;
        // Points run from skull to tip and are given for the positive x side only. The twist comes
        // from x stepping out and in (0.045, 0.17, 0.09, 0.22, 0.15 m) while y keeps rising and z
        // keeps falling back.
        Dress.Horns(m.Look("head"), Dress.Horn, 0.028f, 0.008f,
            new Vector3(r * 0.45f, r * 0.85f, p.HeadLength * 0.1f),
            new Vector3(r * 1.7f, r * 2.2f, -0.12f),
            new Vector3(r * 0.9f, r * 3.6f, -0.3f),
            new Vector3(r * 2.2f, r * 4.6f, -0.48f),
            new Vector3(r * 1.5f, r * 6.0f, -0.62f));
        // A bar across the face, 0.12 m wide, just ahead of the eyes, which sit at 0.4 of the
        // head's length.
        m.Look("head").Block(new Vector3(0f, r * 0.2f, p.HeadLength * 0.55f), new Vector3(r * 1.2f, 0.012f, r * 0.15f), white);
        // The kinds that gallop also set Rock; those that trot, pace or walk leave it at its
        // default.
        return Finish(m, AnimalSlots.Antelope, new Stride { Footfall = Footfall.Gallop, Cycle = 0.5f, Swing = 34f, Fold = 60f, Bob = 0.05f, Rock = 6f, Nod = 7f, TailLift = 40f },
            neckDown: 75f, headDown: 20f, hp: 80, score: 15, speed: 5f, radius: 0.55f, height: 1.35f, mass: 450f);
    }

    /// <summary>A Thomson's gazelle: small and slight, fawn with a black side band and white belly, ringed horns.</summary>
    public static AnimalKind Gazelle()
    {
        var p = new Physique
        {
            Length = 0.85f, Depth = 0.36f, Width = 0.26f, Shoulder = 0.68f,
            LegRadius = 0.04f, ShinRadius = 0.018f,
            NeckLength = 0.32f, NeckRadius = 0.065f, NeckRaise = 50f,
            HeadLength = 0.24f, HeadRadius = 0.06f, HeadWidth = 0.85f, HeadDip = 35f,
            TailLength = 0.18f, TailRadius = 0.018f, TailHang = 60f,
            Coat = new Color(0.7f, 0.46f, 0.26f), Belly = new Color(0.95f, 0.93f, 0.9f), Dark = new Color(0.1f, 0.08f, 0.07f),
        };
        var m = Model("Gazelle");
        Quadruped.Build(m, p, ears: 1.6f);
        // The side band is a flattened bead: its outer edge lies at 0.122 + 0.012 = 0.134 m
        // against a half width of 0.13 m, so only about 4 mm shows above the coat.
        foreach (float side in new[] { -1f, 1f })
            m.Look("body").Blob(new Vector3(side * p.Width * 0.47f, -p.Depth * 0.1f, -p.Length * 0.02f), new Vector3(0.012f, p.Depth * 0.07f, p.Length * 0.3f), p.Dark, detail: 0);
        float r = p.HeadRadius;
        // Two segments are enough here, as the horns rise almost straight. The tint is passed
        // directly because it is darker than the body tints used for this kind.
        Dress.Horns(m.Look("head"), new Color(0.15f, 0.13f, 0.12f), 0.014f, 0.005f,
            new Vector3(r * 0.4f, r * 0.85f, p.HeadLength * 0.15f),
            new Vector3(r * 0.8f, r * 2.8f, -0.08f),
            new Vector3(r * 0.7f, r * 4.2f, -0.1f));
        // The dark face stripe runs from 0.35 to 0.85 of the head's length, starting just behind
        // the eye and going forward along the muzzle.
        foreach (float side in new[] { -1f, 1f })
            m.Look("head").Block(new Vector3(side * r * 0.72f, r * 0.05f, p.HeadLength * 0.6f), new Vector3(0.01f, r * 0.3f, p.HeadLength * 0.5f), p.Dark);
        return Finish(m, AnimalSlots.Gazelle, new Stride { Footfall = Footfall.Gallop, Cycle = 0.42f, Swing = 38f, Fold = 60f, Bob = 0.04f, Rock = 7f, Nod = 6f, TailSway = 20f, TailLift = 30f },
            neckDown: 80f, headDown: 15f, hp: 60, score: 20, speed: 5.5f, radius: 0.35f, height: 0.8f, mass: 400f);
    }

    /// <summary>The blue wildebeest: high shoulders, heavy head with a beard and cow-like horns, dark mane and long tail.</summary>
    public static AnimalKind Wildebeest()
    {
        // The slope of 0.14 tilts the torso by about 7 degrees, front up, and lowers its middle to
        // 1.32 - 0.33 - 0.07 = 0.92 m. Quadruped takes that tilt out again for the neck, legs and
        // tail, so NeckRaise and TailHang still count from level.
        var p = new Physique
        {
            Length = 1.5f, Depth = 0.66f, Width = 0.48f, Shoulder = 1.32f, Slope = 0.14f, Chest = 1.15f,
            LegRadius = 0.07f, ShinRadius = 0.036f,
            NeckLength = 0.5f, NeckRadius = 0.16f, NeckRaise = 26f,
            HeadLength = 0.52f, HeadRadius = 0.13f, HeadWidth = 0.85f, HeadDip = 58f,
            TailLength = 0.6f, TailRadius = 0.025f, TailHang = 75f,
            Coat = new Color(0.36f, 0.36f, 0.38f), Belly = new Color(0.4f, 0.38f, 0.37f), Dark = new Color(0.1f, 0.09f, 0.09f),
        };
        var m = Model("Wildebeest");
        Quadruped.Build(m, p, ears: 0.8f);
        Dress.NeckCrest(m.Look("neck"), p, p.Dark, 0.1f);
        // The beard: it reaches 0.144 + 0.128 = 0.272 m below the neck's axis, about 0.11 m past
        // the neck's radius of 0.16 m. As a piece of the neck it swings with it.
        m.Look("neck").Blob(new Vector3(0f, -p.NeckRadius * 0.9f, p.NeckLength * 0.55f), new Vector3(p.NeckRadius * 0.35f, p.NeckRadius * 0.8f, p.NeckLength * 0.45f), p.Dark);
        float r = p.HeadRadius;
        // The middle point goes far out at nearly the same height as the base, and the last comes
        // up and inwards; that bend makes the cow-like curve.
        Dress.Horns(m.Look("head"), Dress.Horn, 0.035f, 0.01f,
            new Vector3(r * 0.5f, r * 0.85f, p.HeadLength * 0.1f),
            new Vector3(r * 2.1f, r * 0.9f, -0.02f),
            new Vector3(r * 1.7f, r * 2.4f, -0.12f));
        // Covers the smaller nose that Quadruped puts on every head: 0.65 of the head radius to
        // each side against 0.42.
        m.Look("head").Blob(new Vector3(0f, -p.HeadRadius * 0.2f, p.HeadLength * 0.88f), new Vector3(p.HeadRadius * 0.65f, p.HeadRadius * 0.5f, p.HeadRadius * 0.4f), p.Dark);
        return Finish(m, AnimalSlots.Wildebeest, new Stride { Footfall = Footfall.Gallop, Cycle = 0.6f, Swing = 30f, Fold = 55f, Bob = 0.05f, Rock = 6f, Nod = 8f, TailLift = 25f },
            neckDown: 70f, headDown: 10f, hp: 110, score: 15, speed: 4.5f, radius: 0.6f, height: 1.4f, mass: 450f);
    }

    /// <summary>The warthog: low and barrel-bodied, a broad flat head with warts and curved tusks, a thin upright tail when it runs.</summary>
    public static AnimalKind Warthog()
    {
        // HeadWidth above 1 makes the skull wider than it is high: 0.156 m to each side against
        // 0.12 m up and down.
        var p = new Physique
        {
            Length = 0.95f, Depth = 0.44f, Width = 0.36f, Shoulder = 0.72f, Slope = 0.05f, Chest = 1.05f,
            LegRadius = 0.05f, ShinRadius = 0.028f, Stance = 0.3f,
            NeckLength = 0.16f, NeckRadius = 0.14f, NeckRaise = 8f,
            HeadLength = 0.42f, HeadRadius = 0.12f, HeadWidth = 1.3f, HeadDip = 28f,
            TailLength = 0.35f, TailRadius = 0.012f, TailHang = 70f,
            Coat = new Color(0.43f, 0.38f, 0.35f), Belly = new Color(0.45f, 0.4f, 0.37f), Dark = new Color(0.2f, 0.17f, 0.15f),
        };
        var m = Model("Warthog");
        Quadruped.Build(m, p, ears: 0.8f);
        Dress.NeckCrest(m.Look("neck"), p, new Color(0.3f, 0.24f, 0.18f), 0.08f, share: 1.4f);
        // Carries the neck's crest on along the back in the same brown. It runs from z = -0.133 m
        // to 0.475 m, the front end of the torso, and stands about 0.05 m above the back.
        m.Look("body").Blob(new Vector3(0f, p.Depth * 0.45f, p.Length * 0.18f), new Vector3(0.025f, 0.07f, p.Length * 0.32f), new Color(0.3f, 0.24f, 0.18f));
        float r = p.HeadRadius;
        // Tusks are made with the horn helper: the points start low at the side of the muzzle, go
        // outwards and then curve up.
        Dress.Horns(m.Look("head"), Dress.Ivory, 0.02f, 0.006f,
            new Vector3(r * 0.6f, -r * 0.35f, p.HeadLength * 0.78f),
            new Vector3(r * 1.25f, -r * 0.1f, p.HeadLength * 0.88f),
            new Vector3(r * 1.3f, r * 0.55f, p.HeadLength * 0.82f));
        foreach (float side in new[] { -1f, 1f })
            m.Look("head").Blob(new Vector3(side * r * 1.2f, r * 0.05f, p.HeadLength * 0.55f), new Vector3(r * 0.18f, r * 0.2f, r * 0.22f), p.Coat, detail: 0);
        // TailLift is far above the 15 to 40 of the other kinds that set it, because this tail
        // hangs 70 degrees below level and has to pass level to stand upright.
        return Finish(m, AnimalSlots.Warthog, new Stride { Footfall = Footfall.Trot, Cycle = 0.36f, Swing = 30f, Fold = 45f, Bob = 0.03f, Nod = 4f, TailSway = 4f, TailLift = 150f },
            neckDown: 35f, headDown: 30f, hp: 70, score: 20, speed: 4f, radius: 0.4f, height: 0.85f, mass: 400f);
    }

    /// <summary>The Cape buffalo: massive and black, heavy boss and sweeping horns, drooping ears.</summary>
    public static AnimalKind Buffalo()
    {
        var p = new Physique
        {
            Length = 1.95f, Depth = 0.88f, Width = 0.72f, Shoulder = 1.5f, Slope = 0.08f, Chest = 1.1f,
            LegRadius = 0.11f, ShinRadius = 0.062f,
            NeckLength = 0.32f, NeckRadius = 0.3f, NeckRaise = 4f,
            HeadLength = 0.55f, HeadRadius = 0.2f, HeadWidth = 1.05f, HeadDip = 42f,
            TailLength = 0.7f, TailRadius = 0.03f, TailHang = 80f,
            Coat = new Color(0.13f, 0.12f, 0.11f), Belly = new Color(0.16f, 0.14f, 0.13f), Dark = new Color(0.06f, 0.05f, 0.05f),
        };
        var m = Model("Buffalo");
        Quadruped.Build(m, p, ears: 0.7f);
        float r = p.HeadRadius;
        var horn = new Color(0.3f, 0.28f, 0.25f);
        // The boss over the brow. It reaches 1.1 head radii to each side and the horns start at
        // 0.8, inside it and in the same tint, so their roots are hidden. Move the two together.
        m.Look("head").Blob(new Vector3(0f, r * 0.9f, p.HeadLength * 0.16f), new Vector3(r * 1.1f, r * 0.28f, r * 0.55f), horn);
        // The horns dip before they rise: y goes 0.17, 0.04, 0.1, 0.26 m while x reaches 0.56 m
        // from the middle.
        Dress.Horns(m.Look("head"), horn, 0.07f, 0.015f,
            new Vector3(r * 0.8f, r * 0.85f, p.HeadLength * 0.16f),
            new Vector3(r * 2.1f, r * 0.2f, p.HeadLength * 0.12f),
            new Vector3(r * 2.8f, r * 0.5f, p.HeadLength * 0.08f),
            new Vector3(r * 2.6f, r * 1.3f, p.HeadLength * 0.02f));
        return Finish(m, AnimalSlots.Buffalo, new Stride { Footfall = Footfall.Trot, Cycle = 0.75f, Swing = 22f, Fold = 35f, Bob = 0.04f, Nod = 4f, TailLift = 15f },
            neckDown: 45f, headDown: 20f, hp: 220, score: 25, speed: 3.5f, radius: 0.75f, height: 1.6f, mass: 800f);
    }

    /// <summary>The giraffe: long legs and neck, back sloping down to the hips, patched coat, ossicones.</summary>
    public static AnimalKind Giraffe()
    {
        // The slope of 0.55 tilts the torso by about 21 degrees and puts its middle at 3.1 - 0.45
        // - 0.275 = 2.375 m. The coat is white to leave the patches their own colours, while the
        // belly tint is slightly cream.
        var p = new Physique
        {
            Length = 1.9f, Depth = 0.9f, Width = 0.62f, Shoulder = 3.1f, Slope = 0.55f, Chest = 1.12f,
            LegRadius = 0.085f, ShinRadius = 0.05f,
            NeckLength = 2.1f, NeckRadius = 0.17f, NeckRaise = 62f,
            HeadLength = 0.62f, HeadRadius = 0.13f, HeadWidth = 0.8f, HeadDip = 35f,
            TailLength = 0.9f, TailRadius = 0.025f, TailHang = 80f,
            Coat = Color.White, Belly = new Color(0.95f, 0.9f, 0.8f), Dark = new Color(0.25f, 0.15f, 0.08f), Hoof = new Color(0.15f, 0.12f, 0.1f),
        };
        var m = Model("Giraffe", AnimalTextures.GiraffePatches());
        Quadruped.Build(m, p, ears: 1.1f);
        Dress.NeckCrest(m.Look("neck"), p, new Color(0.45f, 0.25f, 0.1f), 0.08f);
        float r = p.HeadRadius;
        foreach (float side in new[] { -1f, 1f })
        {
            var baseAt = new Vector3(side * r * 0.4f, r * 0.85f, p.HeadLength * 0.1f);
            var tip = baseAt + new Vector3(side * 0.02f, 0.15f, -0.03f);
            // Limb hands back the same PartMesh, so the knob can be chained on. Its radius of
            // 0.035 m is larger than the stalk's 0.022 m, which closes the open look of the end.
            m.Look("head").Limb(baseAt, tip, 0.025f, 0.022f, new Color(0.8f, 0.7f, 0.55f), slices: 4).Blob(tip, new Vector3(0.035f), p.Dark, detail: 0);
        }
        Dress.Pattern(m, 1.3f, ringsOnLegs: false);
        // Set after Pattern so that this projection is the one the neck keeps. The pattern repeats
        // 1.3 times per metre along the neck, about 2.7 times over its 2.1 m, and the small x
        // share in the second axis shifts it between the left and right sides.
        m["neck"].Projection = (new Vector3(0f, 1.3f, 0f), new Vector3(0.45f, 0f, 1.3f));
        // The extra run movement nods the head twice per cycle, as the sine covers two full turns.
        // The capsule height equals the shoulder height and leaves out the neck. Both grazing
        // angles are 0 because BrowseIdle replaces the clip that would use them.
        return Finish(m, AnimalSlots.Giraffe, new Stride { Footfall = Footfall.Pace, Cycle = 1.3f, Swing = 22f, Fold = 35f, Bob = 0.05f, Nod = 6f, TailSway = 14f },
            neckDown: 0f, headDown: 0f, hp: 220, score: 25, speed: 3.5f, radius: 0.8f, height: 3.1f, mass: 1200f,
            runExtra: w => w.Turn("head", u => new Vector3(-6f * MathF.Sin(u * MathF.PI * 4f), 0f, 0f)),
            idle: BrowseIdle(m));
    }

    /// <summary>The giraffe's stand: the long neck sways, the head turns and nibbles at the treetops.</summary>
    private static AnimationClip BrowseIdle(AnimalModel m)
    {
        // The clip's length, also used as the time of the last head key. The keys in between are
        // fixed times, so c has to stay above 5.
        const float c = 6f;
        var w = new ClipWriter(m, Idle, c, WrapMode.Loop, keys: 16);
        // Sines over whole turns end where they start, so the loop has no jump. The offset of 0.5
        // only shifts the sway: the yaw is about 4.3 degrees at both ends.
        w.Turn("neck", u => new Vector3(-4f * MathF.Sin(u * MathF.PI * 2f), 9f * MathF.Sin(u * MathF.PI * 2f + 0.5f), 0f));
        // These keys are set by time up to c, unlike the sines, which take u. The pitch going -15,
        // -10, -15 between 1 and 1.8 is the nibble. The first and last keys are equal, to close
        // the loop.
        w.TurnKeys("head", (0f, Vector3.Zero), (1f, new Vector3(-15f, 10f, 0f)), (1.4f, new Vector3(-10f, 12f, 0f)), (1.8f, new Vector3(-15f, 10f, 0f)), (3f, Vector3.Zero),
            (4.2f, new Vector3(6f, -20f, 0f)), (5f, new Vector3(4f, -18f, 0f)), (c, Vector3.Zero));
        w.Turn("tail", u => new Vector3(0f, 20f * MathF.Sin(u * MathF.PI * 6f), 0f));
        return w.Build();
    }

    /// <summary>The white rhino: a huge grey barrel, low heavy head with two horns, tube ears.</summary>
    public static AnimalKind Rhino()
    {
        // NeckRaise is negative, so the neck points 2 degrees below level. The head is then turned
        // 42 - 2 = 40 degrees against it and still ends 42 below level.
        var p = new Physique
        {
            Length = 2.3f, Depth = 1.0f, Width = 0.9f, Shoulder = 1.7f, Slope = 0.05f, Chest = 1.05f,
            LegRadius = 0.15f, ShinRadius = 0.1f, Stance = 0.3f,
            NeckLength = 0.36f, NeckRadius = 0.36f, NeckRaise = -2f,
            HeadLength = 0.78f, HeadRadius = 0.24f, HeadWidth = 0.9f, HeadDip = 42f,
            TailLength = 0.45f, TailRadius = 0.03f, TailHang = 80f,
            Coat = new Color(0.46f, 0.46f, 0.46f), Belly = new Color(0.42f, 0.42f, 0.41f), Dark = new Color(0.34f, 0.33f, 0.33f), Hoof = new Color(0.36f, 0.35f, 0.34f),
        };
        var m = Model("Rhino");
        Quadruped.Build(m, p, ears: 0.9f);
        // The shoulder hump rises to 0.62 m above the torso's middle, 0.12 m over the barrel's
        // top, and has the coat's tint so that it blends in.
        m.Look("body").Blob(new Vector3(0f, p.Depth * 0.42f, p.Length * 0.3f), new Vector3(p.Width * 0.35f, p.Depth * 0.2f, p.Length * 0.16f), p.Coat);
        float r = p.HeadRadius;
        var horn = new Color(0.35f, 0.32f, 0.3f);
        // The front horn rises 2.35 head radii, about 0.56 m; the one behind it rises 0.95, about
        // 0.23 m.
        m.Look("head").Spike(new Vector3(0f, r * 0.25f, p.HeadLength * 0.84f), new Vector3(0f, r * 2.6f, p.HeadLength * 0.96f), r * 0.36f, horn, slices: 6);
        m.Look("head").Spike(new Vector3(0f, r * 0.55f, p.HeadLength * 0.58f), new Vector3(0f, r * 1.5f, p.HeadLength * 0.56f), r * 0.28f, horn, slices: 6);
        return Finish(m, AnimalSlots.Rhino, new Stride { Footfall = Footfall.Trot, Cycle = 0.7f, Swing = 20f, Fold = 30f, Bob = 0.04f, Nod = 3f, TailLift = 30f },
            neckDown: 18f, headDown: 18f, hp: 300, score: 30, speed: 3f, radius: 0.9f, height: 1.8f, mass: 2300f);
    }

    /// <summary>The African elephant: columns of legs, big flapping ears, a trunk in two parts and curved tusks.</summary>
    public static AnimalKind Elephant()
    {
        var p = new Physique
        {
            Length = 2.6f, Depth = 1.5f, Width = 1.25f, Shoulder = 3.0f, Slope = 0.15f,
            LegRadius = 0.27f, ShinRadius = 0.22f, Stance = 0.3f,
            NeckLength = 0.3f, NeckRadius = 0.52f, NeckRaise = 8f,
            HeadLength = 0.85f, HeadRadius = 0.55f, HeadWidth = 0.85f, HeadDip = 22f,
            TailLength = 1.0f, TailRadius = 0.045f, TailHang = 82f,
            Coat = new Color(0.38f, 0.37f, 0.37f), Belly = new Color(0.35f, 0.34f, 0.34f), Dark = new Color(0.22f, 0.21f, 0.21f), Hoof = new Color(0.62f, 0.6f, 0.55f),
        };
        var m = Model("Elephant");
        // Ears of 0 make Quadruped skip its fixed spikes. The ears below are parts of their own,
        // because a clip can turn a part but not a piece merged into the head.
        Quadruped.Build(m, p, ears: 0f);
        float r = p.HeadRadius, hl = p.HeadLength;
        Dress.Horns(m.Look("head"), Dress.Ivory, 0.07f, 0.025f,
            new Vector3(r * 0.42f, -r * 0.45f, hl * 0.72f),
            new Vector3(r * 0.52f, -r * 1.3f, hl * 1.15f),
            new Vector3(r * 0.45f, -r * 1.55f, hl * 1.6f));
        foreach (var (name, side) in new[] { ("ear_l", -1f), ("ear_r", 1f) })
        {
            // The part's origin is the hinge. The flap is set back from it, reaching from 0.08 m
            // ahead to 1.08 m behind, so a turn about y swings it like a door. The side sign
            // mirrors the place and the 25 degree spread.
            m.Add(name, "head", new Vector3(side * r * p.HeadWidth * 0.9f, r * 0.3f, hl * 0.12f), Rotations.Euler(0f, side * 25f, 0f));
            m.Look(name).Blob(new Vector3(side * 0.08f, -0.3f, -0.5f), new Vector3(0.045f, 0.72f, 0.58f), p.Coat);
        }
        // The head already dips 22 degrees, so another 62 hangs the trunk 84 degrees below level,
        // and the tip's 18 more curls it slightly back under.
        m.Add("trunk", "head", new Vector3(0f, -r * 0.25f, hl * 0.88f), Rotations.Euler(62f, 0f, 0f));
        m.Look("trunk").Limb(Vector3.Zero, new Vector3(0f, 0f, 0.95f), 0.18f, 0.12f, p.Coat, slices: 6);
        // Starts at the trunk's end (0.95 m) with the same radius of 0.12 m, so the two halves
        // meet without a step. Change length or radius in both places.
        m.Add("trunk_tip", "trunk", new Vector3(0f, 0f, 0.95f), Rotations.Euler(18f, 0f, 0f));
        m.Look("trunk_tip").Limb(Vector3.Zero, new Vector3(0f, 0f, 0.75f), 0.12f, 0.07f, p.Coat, slices: 5);
        return Finish(m, AnimalSlots.Elephant, new Stride { Footfall = Footfall.Walk, Cycle = 1.3f, Swing = 16f, Fold = 22f, Bob = 0.04f, Nod = 2f, TailSway = 14f },
            neckDown: 0f, headDown: 0f, hp: 400, score: 40, speed: 2.2f, radius: 1.2f, height: 3.0f, mass: 5000f,
            runExtra: w =>
            {
                // The trunk swings once per cycle, and the tip's different phase makes the two
                // halves bend rather than move as one rod.
                w.Turn("trunk", u => new Vector3(6f * MathF.Sin(u * MathF.PI * 2f), 8f * MathF.Sin(u * MathF.PI * 2f + 1f), 0f));
                w.Turn("trunk_tip", u => new Vector3(10f * MathF.Sin(u * MathF.PI * 2f + 0.5f), 0f, 0f));
                // Opposite signs mirror the ears, so both flap the same way seen from the head,
                // twice per cycle.
                w.Turn("ear_l", u => new Vector3(0f, -12f * MathF.Sin(u * MathF.PI * 4f), 0f));
                w.Turn("ear_r", u => new Vector3(0f, 12f * MathF.Sin(u * MathF.PI * 4f), 0f));
            },
            idle: ElephantIdle(m));
    }

    /// <summary>The elephant at ease: ears fanning, the trunk swinging and curling, the tail flicking.</summary>
    private static AnimationClip ElephantIdle(AnimalModel m)
    {
        const float c = 5f;
        var w = new ClipWriter(m, Idle, c, WrapMode.Loop, keys: 20);
        // Max cuts off the negative half of the sine, so the ear fans to one side of its rest
        // only: two fans of 1.25 s in the 5 s loop, each followed by an equal pause.
        w.Turn("ear_l", u => new Vector3(0f, -25f * MathF.Max(0f, MathF.Sin(u * MathF.PI * 4f)), 0f));
        // The offset of 0.4 puts this ear about 0.16 s ahead of the other, so the two do not beat
        // in step.
        w.Turn("ear_r", u => new Vector3(0f, 25f * MathF.Max(0f, MathF.Sin(u * MathF.PI * 4f + 0.4f)), 0f));
        w.Turn("trunk", u => new Vector3(8f * MathF.Sin(u * MathF.PI * 2f), 14f * MathF.Sin(u * MathF.PI * 2f + 1.2f), 0f));
        // The tip stays uncurled from 3.5 to the end, so the loop closes at rest.
        w.TurnKeys("trunk_tip", (0f, Vector3.Zero), (1.5f, new Vector3(-30f, 0f, 0f)), (2.5f, new Vector3(-45f, 0f, 0f)), (3.5f, Vector3.Zero), (c, Vector3.Zero));
        w.Turn("head", u => new Vector3(3f * MathF.Sin(u * MathF.PI * 2f), 6f * MathF.Sin(u * MathF.PI * 2f + 2f), 0f));
        w.Turn("tail", u => new Vector3(0f, 20f * MathF.Sin(u * MathF.PI * 4f), 0f));
        // A rise and fall of 1 cm. The legs hang from the body and move with it, so a much larger
        // value would show at the feet.
        w.Move("body", u => new Vector3(0f, 0.01f * MathF.Sin(u * MathF.PI * 2f), 0f));
        return w.Build();
    }
}
