/*
 * Builds the models, clips and stats of four lions and a hyena, each public method returning a new
 * AnimalKind. The lions are variations of one build sent through Make, which shapes the body, adds
 * mane and muzzle, writes six clips and fills in the stats. The hyena follows the same steps with
 * its own physique, a spotted texture and the clip names in Wanderers. Order matters: the body is
 * built first, because Look and ClipWriter work on named parts, and Finish comes after the last
 * shape and clip.
 */
using System.Numerics;
using Savanna.Runtime;
using Savanna.Runtime.Animation;
using Savanna.Runtime.Rendering;
using Savanna.Scenes.Levels;

namespace Savanna.Scenes.Animals;

/// <summary>The lions (slots 0, 1, 10 and 11) and the hyena (slot 14).</summary>
internal static class Cats
{
    /// <summary>
    /// These strings become the clips' names in Make, so whatever plays a lion's clip by name must
    /// use the same text. The hyena's clips are named from Wanderers instead.
    /// </summary>
    public const string Walk = "walk";
    public const string Run = "run";
    public const string Roar = "roar";
    public const string Hit = "hit";
    public const string Attack = "attack";
    public const string Idle = "idle";

    /// <summary>
    /// The base for all four lions. The others copy it using "with", so a value they don't list,
    /// such as Slope, Stance or TailHang, changes for them too when it is edited here.
    /// </summary>
    private static Physique LionBuild => new()
    {
        Length = 1.75f,
        Depth = 0.62f,
        Width = 0.5f,
        Shoulder = 1.05f,
        Slope = 0.02f,
        Chest = 1.05f,
        LegRadius = 0.1f,
        ShinRadius = 0.064f,
        Stance = 0.34f,
        NeckLength = 0.34f,
        NeckRadius = 0.2f,
        NeckRaise = 18f,
        HeadLength = 0.46f,
        HeadRadius = 0.175f,
        HeadWidth = 1.05f,
        HeadDip = 10f,
        TailLength = 0.9f,
        TailRadius = 0.03f,
        TailHang = 62f,
        Paws = true,
        Coat = new Color(0.66f, 0.45f, 0.22f),
        Belly = new Color(0.88f, 0.77f, 0.58f),
        Dark = new Color(0.3f, 0.18f, 0.09f),
    };

    /// <summary>
    /// Speed and cycle are set separately, and together decide the ground covered per stride: 1.4 ×
    /// 1.15 = 1.61 walking, 8.5 × 0.48 = 4.08 running. Change one alone and the feet no longer keep
    /// the same pace with the ground.
    /// </summary>
    public static AnimalKind Lion() => Make(AnimalSlots.Lion, "Lion", LionBuild, new Color(0.52f, 0.33f, 0.14f), mane: 1f, hp: 120, score: 30,
        canAttack: true, stay: 6f, walk: 1.4f, run: 8.5f, walkCycle: 1.15f, runCycle: 0.48f, mass: 500f);

    /// <summary>
    /// The mane colour can be default because a mane of 0 skips the only code that uses it.
    /// </summary>
    public static AnimalKind Lioness() => Make(AnimalSlots.Lioness, "Lioness", LionBuild with
    {
        Length = 1.55f,
        Depth = 0.52f,
        Width = 0.42f,
        Shoulder = 0.92f,
        LegRadius = 0.085f,
        ShinRadius = 0.055f,
        NeckLength = 0.32f,
        NeckRadius = 0.16f,
        NeckRaise = 14f,
        HeadLength = 0.4f,
        HeadRadius = 0.14f,
        HeadWidth = 0.98f,
        TailLength = 0.8f,
        Coat = new Color(0.7f, 0.5f, 0.28f),
    }, default, mane: 0f, hp: 90, score: 25, canAttack: false, stay: 4f, walk: 1.5f, run: 9.5f, walkCycle: 1.05f, runCycle: 0.44f, mass: 450f);

    public static AnimalKind BlackManedLion() => Make(AnimalSlots.BlackManedLion, "Black-maned lion", LionBuild with
    {
        Length = 1.9f,
        Depth = 0.68f,
        Width = 0.55f,
        Shoulder = 1.15f,
        LegRadius = 0.11f,
        ShinRadius = 0.07f,
        NeckRadius = 0.22f,
        HeadLength = 0.48f,
        HeadRadius = 0.185f,
        Coat = new Color(0.58f, 0.4f, 0.21f),
        Dark = new Color(0.1f, 0.07f, 0.05f),
    }, new Color(0.11f, 0.07f, 0.05f), mane: 1.25f, hp: 250, score: 50, canAttack: true, stay: 8f, walk: 1.3f, run: 9f, walkCycle: 1.25f, runCycle: 0.5f, mass: 550f);

    public static AnimalKind YoungLion() => Make(AnimalSlots.YoungLion, "Young lion", LionBuild with
    {
        Length = 1.3f,
        Depth = 0.45f,
        Width = 0.36f,
        Shoulder = 0.78f,
        LegRadius = 0.072f,
        ShinRadius = 0.048f,
        NeckLength = 0.28f,
        NeckRadius = 0.14f,
        HeadLength = 0.36f,
        HeadRadius = 0.13f,
        TailLength = 0.7f,
        Coat = new Color(0.72f, 0.52f, 0.3f),
    }, new Color(0.5f, 0.33f, 0.16f), mane: 0.45f, hp: 80, score: 30, canAttack: false, stay: 3f, walk: 1.7f, run: 11.5f, walkCycle: 0.95f, runCycle: 0.4f, mass: 400f);

    /// <summary>
    /// The mane value scales the hair, with 1 as the plain lion's. Flags such as canAttack only go
    /// into the result: all six clips are written for every lion, so even those that cannot attack
    /// carry the attack clip.
    /// </summary>
    private static AnimalKind Make(int slot, string name, Physique p, Color maneColour, float mane, int hp, int score,
        bool canAttack, float stay, float walk, float run, float walkCycle, float runCycle, float mass)
    {
        var m = new AnimalModel(name, new Material(name, Color.White));
        Quadruped.Build(m, p, jaw: true, ears: 0.55f, roundEars: true);
        // The test is needed because the collar sizes have a fixed share: at mane 0 the neck blob
        // would still be 1.1 times the neck's radius. At mane 1 and a neck radius of 0.2 it is 0.2
        // × 1.6 = 0.32 to each side.
        if (mane > 0f)
        {
            // The mane: a shaggy collar round the neck and behind the head, and a fringe under the chest.
            m.Look("neck").Blob(new Vector3(0f, 0.02f, p.NeckLength * 0.4f), new Vector3(p.NeckRadius * (1.1f + 0.5f * mane), p.NeckRadius * (1.15f + 0.55f * mane), p.NeckLength * (0.55f + 0.25f * mane)), maneColour);
            // Only width and height grow with the mane. The length stays at 0.36 of the head, so
            // on the lion the hair ends about 0.14 ahead of the head's origin, well short of the
            // muzzle, however thick the mane is.
            m.Look("head").Blob(new Vector3(0f, p.HeadRadius * 0.05f, -p.HeadLength * 0.05f), new Vector3(p.HeadRadius * (1.15f + 0.45f * mane), p.HeadRadius * (1.2f + 0.5f * mane), p.HeadLength * 0.36f), maneColour, detail: 2);
            m.Look("body").Blob(new Vector3(0f, -p.Depth * 0.3f, p.Length * 0.36f), new Vector3(p.Width * 0.3f, p.Depth * 0.3f * mane, p.Length * 0.12f), maneColour, detail: 0);
        }
        // The pale muzzle sits outside the mane test, so the lioness gets it too.
        m.Look("head").Blob(new Vector3(0f, -p.HeadRadius * 0.12f, p.HeadLength * 0.74f), new Vector3(p.HeadRadius * 0.62f, p.HeadRadius * 0.34f, p.HeadRadius * 0.38f), p.Belly, detail: 0);

        // Clips must come after Quadruped.Build: ClipWriter takes rest poses from the model and
        // silently skips a part it cannot find, so a misspelt name gives a still part, not an
        // error.
        m.AddClip(Gaits.Gait(m, Walk, new Stride { Footfall = Footfall.Walk, Cycle = walkCycle, Swing = 22f, Fold = 40f, Bob = 0.02f, Nod = 3f, TailSway = 10f, TailLift = 10f }));
        // Rock is set only for the run, so the body pitches in the gallop, while in the walk
        // HoldRest keeps its rotation at rest.
        m.AddClip(Gaits.Gait(m, Run, new Stride { Footfall = Footfall.RotaryGallop, Cycle = runCycle, Swing = 40f, Fold = 60f, Bob = 0.06f, Rock = 7f, Nod = 6f, TailSway = 6f, TailLift = 35f }));
        m.AddClip(RoarClip(m));
        m.AddClip(HitClip(m));
        m.AddClip(AttackClip(m));
        m.AddClip(IdleClip(m));
        m.Finish();
        return new AnimalKind
        {
            Slot = slot,
            Name = name,
            Model = m,
            Hp = hp,
            Score = score,
            CanAttack = canAttack,
            Staytime = stay,
            WalkSpeed = walk,
            RunSpeed = run,
            DeadMass = mass,
        };
    }

    /// <summary>Head up, mouth wide, a long roar; then a look round. Loops while the lion waits.</summary>
    private static AnimationClip RoarClip(AnimalModel m)
    {
        // Positive X angles tip the neck and head down and open the jaw, so the raised head has
        // negative ones. Each track ends on the value it began with, which lets the loop restart
        // without a jump.
        var w = new ClipWriter(m, Roar, 3.4f, WrapMode.Loop);
        w.TurnKeys("neck", (0f, Vector3.Zero), (0.4f, new Vector3(-14f, 0f, 0f)), (1.6f, new Vector3(-12f, 0f, 0f)), (2.0f, Vector3.Zero), (3.4f, Vector3.Zero));
        w.TurnKeys("head", (0f, Vector3.Zero), (0.4f, new Vector3(-24f, 0f, 0f)), (1.0f, new Vector3(-28f, 0f, 0f)), (1.6f, new Vector3(-22f, 0f, 0f)),
            (2.0f, Vector3.Zero), (2.5f, new Vector3(0f, 18f, 0f)), (3.0f, new Vector3(0f, -12f, 0f)), (3.4f, Vector3.Zero));
        // The jaw is shut by 1.8 s, just before the head is level at 2.0 s, leaving the rest of
        // the loop for the silent look round.
        w.TurnKeys("jaw", (0f, Vector3.Zero), (0.35f, new Vector3(32f, 0f, 0f)), (1.0f, new Vector3(28f, 0f, 0f)), (1.5f, new Vector3(30f, 0f, 0f)), (1.8f, Vector3.Zero), (3.4f, Vector3.Zero));
        w.MoveKeys("body", (0f, Vector3.Zero), (0.4f, new Vector3(0f, 0.025f, 0f)), (1.6f, new Vector3(0f, 0.015f, 0f)), (2.0f, Vector3.Zero), (3.4f, Vector3.Zero));
        w.Turn("tail", u => new Vector3(6f, 14f * MathF.Sin(u * MathF.PI * 2f), 0f));
        return w.Build();
    }

    /// <summary>A flinch: the body jerks and twists, the head tosses, a snarl. Once.</summary>
    private static AnimationClip HitClip(AnimalModel m)
    {
        var w = new ClipWriter(m, Hit, 0.55f, WrapMode.Once);
        w.TurnKeys("body", (0f, Vector3.Zero), (0.08f, new Vector3(7f, 6f, 10f)), (0.25f, new Vector3(-4f, -3f, -5f)), (0.55f, Vector3.Zero));
        w.MoveKeys("body", (0f, Vector3.Zero), (0.08f, new Vector3(0f, -0.06f, -0.05f)), (0.3f, new Vector3(0f, 0.01f, 0f)), (0.55f, Vector3.Zero));
        w.TurnKeys("head", (0f, Vector3.Zero), (0.08f, new Vector3(-20f, 28f, 0f)), (0.3f, new Vector3(6f, -8f, 0f)), (0.55f, Vector3.Zero));
        w.TurnKeys("jaw", (0f, Vector3.Zero), (0.1f, new Vector3(26f, 0f, 0f)), (0.4f, new Vector3(10f, 0f, 0f)), (0.55f, Vector3.Zero));
        // Unlike the other tracks here, the tail ends 10 degrees from rest; the other lion clips
        // all key the tail themselves and take it on from there.
        w.TurnKeys("tail", (0f, Vector3.Zero), (0.1f, new Vector3(30f, 25f, 0f)), (0.55f, new Vector3(10f, 0f, 0f)));
        return w.Build();
    }

    /// <summary>Up on the hind legs, paws swiping, jaws snapping. Loops while the lion stands at the player.</summary>
    private static AnimationClip AttackClip(AnimalModel m)
    {
        const float c = 1f;
        var w = new ClipWriter(m, Attack, c, WrapMode.Loop);
        // The loop starts and ends at -10 degrees rather than at rest, so the lion stays reared
        // between swipes.
        w.TurnKeys("body", (0f, new Vector3(-10f, 0f, 0f)), (0.3f, new Vector3(-24f, 0f, 0f)), (0.55f, new Vector3(-6f, 0f, 0f)), (c, new Vector3(-10f, 0f, 0f)));
        w.MoveKeys("body", (0f, new Vector3(0f, 0.05f, 0f)), (0.3f, new Vector3(0f, 0.16f, 0.08f)), (0.55f, new Vector3(0f, 0.02f, 0.12f)), (c, new Vector3(0f, 0.05f, 0f)));
        // The lag makes the paws strike in turn: the left is highest at 0.25 s, the right at 0.4
        // s. It is halved for the downstroke, at 0.5 and 0.575 s. Keep it under 0.5, or the raised
        // key would no longer come before the downstroke key.
        foreach (var (id, lag) in new[] { ("fl", 0f), ("fr", 0.15f) })
        {
            w.TurnKeys(Quadruped.Leg(id), (0f, new Vector3(-25f, 0f, 0f)), (0.25f + lag, new Vector3(-75f, 0f, id == "fl" ? 10f : -10f)), (0.5f + lag * 0.5f, new Vector3(-15f, 0f, 0f)), (c, new Vector3(-25f, 0f, 0f)));
            w.TurnKeys(Quadruped.Shin(id), (0f, new Vector3(15f, 0f, 0f)), (0.25f + lag, new Vector3(55f, 0f, 0f)), (0.5f + lag * 0.5f, new Vector3(5f, 0f, 0f)), (c, new Vector3(15f, 0f, 0f)));
        }
        // The hind legs turn against the body's lean, +22 degrees when the body is at -24. Their
        // shins fold with negative angles, as in Gaits.Gait.
        foreach (var id in new[] { "bl", "br" })
        {
            w.TurnKeys(Quadruped.Leg(id), (0f, new Vector3(12f, 0f, 0f)), (0.3f, new Vector3(22f, 0f, 0f)), (c, new Vector3(12f, 0f, 0f)));
            w.TurnKeys(Quadruped.Shin(id), (0f, new Vector3(-18f, 0f, 0f)), (0.3f, new Vector3(-30f, 0f, 0f)), (c, new Vector3(-18f, 0f, 0f)));
        }
        // Neck and head bend down to offset the rearing body: -10 + 8 + 6 at the start and -24 +
        // 14 + 14 at 0.3 s both come to 4 degrees, so the face stays towards its target.
        w.TurnKeys("neck", (0f, new Vector3(8f, 0f, 0f)), (0.3f, new Vector3(14f, 0f, 0f)), (c, new Vector3(8f, 0f, 0f)));
        w.TurnKeys("head", (0f, new Vector3(6f, 0f, 0f)), (0.3f, new Vector3(14f, 8f, 0f)), (0.6f, new Vector3(4f, -8f, 0f)), (c, new Vector3(6f, 0f, 0f)));
        // Two snaps per loop, at 0.2 and 0.6 s; the mouth never closes fully.
        w.TurnKeys("jaw", (0f, new Vector3(10f, 0f, 0f)), (0.2f, new Vector3(34f, 0f, 0f)), (0.4f, new Vector3(4f, 0f, 0f)), (0.6f, new Vector3(30f, 0f, 0f)), (0.8f, new Vector3(6f, 0f, 0f)), (c, new Vector3(10f, 0f, 0f)));
        w.Turn("tail", u => new Vector3(30f, 35f * MathF.Sin(u * MathF.PI * 2f), 0f));
        return w.Build();
    }

    /// <summary>Standing at ease: breathing, a slow look round, the tail flicking. Loops.</summary>
    private static AnimationClip IdleClip(AnimalModel m)
    {
        const float c = 4f;
        // Sixteen steps over 4 s put a key every 0.25 s, which gives each 2 s breath below eight
        // steps to follow its curve.
        var w = new ClipWriter(m, Idle, c, WrapMode.Loop, keys: 16);
        w.Move("body", u => new Vector3(0f, 0.008f * MathF.Sin(u * MathF.PI * 4f), 0f));
        w.TurnKeys("head", (0f, Vector3.Zero), (1.2f, new Vector3(5f, 22f, 0f)), (2.2f, new Vector3(0f, 20f, 0f)), (3.0f, new Vector3(-3f, -12f, 0f)), (c, Vector3.Zero));
        // The zero key at 2.5 s holds the mouth shut until then; without it the jaw would drift
        // open from the start of the loop.
        w.TurnKeys("jaw", (0f, Vector3.Zero), (2.5f, Vector3.Zero), (2.7f, new Vector3(8f, 0f, 0f)), (2.9f, Vector3.Zero), (c, Vector3.Zero));
        w.Turn("tail", u => new Vector3(8f + 6f * MathF.Sin(u * MathF.PI * 2f), 25f * MathF.Sin(u * MathF.PI * 2f), 0f));
        return w.Build();
    }

    /// <summary>The spotted hyena: sloping back, heavy head, round ears, spotted coat. It wanders.</summary>
    public static AnimalKind Hyena()
    {
        // Written out in full rather than copied from LionBuild, so edits to the lions don't reach
        // the hyena. Slope is 0.18 against their 0.02.
        var p = new Physique
        {
            Length = 1.1f,
            Depth = 0.5f,
            Width = 0.38f,
            Shoulder = 0.82f,
            Slope = 0.18f,
            Chest = 1.1f,
            LegRadius = 0.06f,
            ShinRadius = 0.036f,
            NeckLength = 0.34f,
            NeckRadius = 0.14f,
            NeckRaise = 18f,
            HeadLength = 0.38f,
            HeadRadius = 0.13f,
            HeadWidth = 1f,
            HeadDip = 22f,
            TailLength = 0.32f,
            TailRadius = 0.035f,
            TailHang = 65f,
            Paws = true,
            Coat = Color.White,
            Belly = new Color(0.92f, 0.88f, 0.8f),
            Dark = new Color(0.13f, 0.1f, 0.08f),
        };
        // The coat colour is white because the spots come from this texture.
        var m = new AnimalModel("Hyena", new Material("Hyena", Color.White) { Texture = AnimalTextures.HyenaSpots() });
        Quadruped.Build(m, p, jaw: true, ears: 0.75f, roundEars: true);
        Dress.NeckCrest(m.Look("neck"), p, new Color(0.45f, 0.36f, 0.26f), 0.05f);
        m.Look("head").Blob(new Vector3(0f, -p.HeadRadius * 0.2f, p.HeadLength * 0.85f), new Vector3(p.HeadRadius * 0.5f, p.HeadRadius * 0.4f, p.HeadRadius * 0.45f), p.Dark, detail: 0);
        // Pattern sets the projection on the parts the model has at that moment, so it must follow
        // Build. At 1.6 repeats per metre the pattern repeats every 0.625 m along the body, and
        // the legs are projected the same way.
        Dress.Pattern(m, 1.6f, ringsOnLegs: false);
        // The hyena has this one gait and a single Speed, 4.5 × 0.5 = 2.25 per stride.
        m.AddClip(Gaits.Gait(m, Wanderers.Run, new Stride { Footfall = Footfall.RotaryGallop, Cycle = 0.5f, Swing = 32f, Fold = 50f, Bob = 0.04f, Rock = 5f, Nod = 6f, TailLift = 25f }));
        m.AddClip(SniffIdle(m));
        m.Finish();
        return new AnimalKind { Slot = AnimalSlots.Hyena, Name = "Hyena", Model = m, Hp = 90, Score = 20, Speed = 4.5f, CapsuleRadius = 0.45f, CapsuleHeight = 0.95f, DeadMass = 400f };
    }

    /// <summary>Nose to the ground, then up to look about, ears turning. Loops.</summary>
    private static AnimationClip SniffIdle(AnimalModel m)
    {
        const float c = 5f;
        var w = new ClipWriter(m, Wanderers.Idle, c, WrapMode.Loop, keys: 16);
        w.TurnKeys("neck", (0f, Vector3.Zero), (0.6f, new Vector3(28f, 0f, 0f)), (2.2f, new Vector3(30f, 10f, 0f)), (2.8f, Vector3.Zero), (3.6f, new Vector3(-6f, -15f, 0f)), (c, Vector3.Zero));
        // The head's pitch adds to the neck's, 28 + 25 = 53 degrees down at 0.6 s; the small turns
        // to either side up to 1.8 s are the sniffing.
        w.TurnKeys("head", (0f, Vector3.Zero), (0.6f, new Vector3(25f, 0f, 0f)), (1.2f, new Vector3(30f, 6f, 0f)), (1.8f, new Vector3(25f, -6f, 0f)), (2.8f, Vector3.Zero), (4.2f, new Vector3(0f, 15f, 0f)), (c, Vector3.Zero));
        // The mouth opens only after 3.2 s, once neck and head have come up at 2.8 s.
        w.TurnKeys("jaw", (0f, Vector3.Zero), (3.2f, Vector3.Zero), (3.4f, new Vector3(20f, 0f, 0f)), (3.7f, Vector3.Zero), (c, Vector3.Zero));
        // A whole number of swings, two per loop, brings the tail back to its starting angle at
        // the join.
        w.Turn("tail", u => new Vector3(0f, 18f * MathF.Sin(u * MathF.PI * 4f), 0f));
        return w.Build();
    }
}
