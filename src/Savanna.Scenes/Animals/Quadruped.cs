using System.Numerics;
using Savanna.Runtime;
using Savanna.Runtime.Rendering;

namespace Savanna.Scenes.Animals;

/// <summary>
/// The parts every four-legged kind shares, placed from its <see cref="Physique"/>: "body" (with the
/// "rear" zone), "neck" → "head" (→ "jaw" for the cats), "leg_fl", "leg_fr", "leg_bl", "leg_br" with
/// "shin_fl"... below them, and "tail". Legs reach the ground exactly at rest.
/// </summary>
internal static class Quadruped
{
    /// <summary>The legs: front left, front right, back left, back right.</summary>
    public static readonly string[] LegIds = { "fl", "fr", "bl", "br" };

    public static string Leg(string id) => "leg_" + id;

    public static string Shin(string id) => "shin_" + id;

    public static bool IsFront(string id) => id[0] == 'f';

    public static float Side(string id) => id[1] == 'l' ? -1f : 1f;

    public static void Build(AnimalModel m, Physique p, bool jaw = false, float ears = 0.9f, bool roundEars = false)
    {
        var bodyRot = Rotations.Euler(p.BodyPitch, 0f, 0f);
        var unBody = Quaternion.Inverse(bodyRot);
        var body = m.Add("body", null, new Vector3(0f, p.BodyHeight, 0f), bodyRot);
        body.Zone = ZoneKind.Body;
        body.BoxCentre = new Vector3(0f, 0f, p.Length * 0.175f);
        body.BoxSize = new Vector3(p.Width, p.Depth, p.Length * 0.65f);
        Torso(m.Look("body"), p);

        var rear = m.Add("rear", "body", new Vector3(0f, 0f, -p.Length * 0.325f));
        rear.Zone = ZoneKind.Rear;
        rear.BoxSize = new Vector3(p.Width * 0.96f, p.Depth * 0.96f, p.Length * 0.35f);

        foreach (var id in LegIds) BuildLeg(m, p, id, bodyRot, unBody);

        var neck = m.Add("neck", "body", p.NeckBase, Rotations.Euler(-p.NeckRaise - p.BodyPitch, 0f, 0f));
        neck.Zone = ZoneKind.Body;
        neck.BoxCentre = new Vector3(0f, 0f, p.NeckLength * 0.5f);
        neck.BoxSize = new Vector3(p.NeckRadius * 2f, p.NeckRadius * 2.1f, p.NeckLength + p.NeckRadius * 0.5f);
        m.Look("neck").Limb(new Vector3(0f, 0f, -p.NeckRadius * 0.4f), new Vector3(0f, 0f, p.NeckLength), p.NeckRadius, p.NeckRadius * 0.78f, p.Coat, slices: 6);

        var head = m.Add("head", "neck", new Vector3(0f, 0f, p.NeckLength), Rotations.Euler(p.HeadDip + p.NeckRaise, 0f, 0f));
        head.Zone = ZoneKind.Head;
        head.BoxCentre = new Vector3(0f, -p.HeadRadius * 0.1f, p.HeadLength * 0.48f);
        head.BoxSize = new Vector3(p.HeadRadius * 2.1f * p.HeadWidth, p.HeadRadius * 2.2f, p.HeadLength * 1.08f);
        Head(m.Look("head"), p, jaw, ears, roundEars);
        if (jaw)
        {
            m.Add("jaw", "head", new Vector3(0f, -p.HeadRadius * 0.48f, p.HeadLength * 0.36f));
            m.Look("jaw").Blob(new Vector3(0f, 0f, p.HeadLength * 0.26f), new Vector3(p.HeadRadius * 0.5f * p.HeadWidth, p.HeadRadius * 0.2f, p.HeadLength * 0.3f), p.Belly);
        }

        m.Add("tail", "body", p.TailBase, Rotations.Euler(-p.TailHang - p.BodyPitch, 0f, 0f));
        m.Look("tail")
            .Limb(Vector3.Zero, new Vector3(0f, 0f, -p.TailLength), p.TailRadius, p.TailRadius * 0.6f, p.Coat, slices: 4)
            .Blob(new Vector3(0f, 0f, -p.TailLength * 0.97f), new Vector3(p.TailRadius * 2f, p.TailRadius * 2f, p.TailLength * 0.13f), p.Dark, detail: 0);
    }

    private static void Torso(PartMesh look, Physique p)
    {
        if (p.Paws)
        {
            CatTorso(look, p);
            return;
        }
        float w = p.Width, d = p.Depth, l = p.Length;
        // A long rounded barrel, a deeper chest, the haunches and a paler belly.
        look.Add(Meshes.Capsule(0.5f, l / d, 8, 2), Vector3.Zero, Rotations.Euler(90f, 0f, 0f), new Vector3(w, d, d), p.Coat);
        look.Blob(new Vector3(0f, -d * 0.04f, l * 0.3f), new Vector3(w * 0.54f, d * 0.56f * p.Chest, l * 0.24f), p.Coat, detail: 2);
        look.Blob(new Vector3(0f, d * 0.02f, -l * 0.31f), new Vector3(w * 0.53f, d * 0.52f, l * 0.22f), p.Coat, detail: 2);
        look.Blob(new Vector3(0f, -d * 0.2f, 0f), new Vector3(w * 0.45f, d * 0.34f, l * 0.36f), p.Belly);
    }

    /// <summary>
    /// A cat's body: a deep chest, a waist that narrows behind the ribs and rounded haunches, smooth
    /// ellipsoids running into each other, so no barrel or seam shows.
    /// </summary>
    private static void CatTorso(PartMesh look, Physique p)
    {
        float w = p.Width, d = p.Depth, l = p.Length;
        // One long smooth ellipsoid narrows to the waist by itself; the deep chest and the haunches swell it.
        look.Blob(new Vector3(0f, d * 0.04f, -l * 0.02f), new Vector3(w * 0.47f, d * 0.44f, l * 0.53f), p.Coat, detail: 2);
        look.Blob(new Vector3(0f, -d * 0.06f, l * 0.24f), new Vector3(w * 0.5f, d * 0.54f * p.Chest, l * 0.27f), p.Coat, detail: 2);
        look.Blob(new Vector3(0f, d * 0.04f, -l * 0.3f), new Vector3(w * 0.5f, d * 0.48f, l * 0.23f), p.Coat, detail: 2);
        look.Blob(new Vector3(0f, -d * 0.24f, l * 0.12f), new Vector3(w * 0.4f, d * 0.28f, l * 0.3f), p.Belly);
    }

    private static void Head(PartMesh look, Physique p, bool jaw, float ears, bool roundEars)
    {
        float r = p.HeadRadius, hl = p.HeadLength, hw = p.HeadWidth;
        look.Blob(new Vector3(0f, 0f, hl * 0.28f), new Vector3(r * hw, r, hl * 0.33f), p.Coat, detail: 2);
        // The cats and the hyena have a short broad muzzle; the grazers a long one.
        float muzzleDrop = jaw ? 0.05f : 0.15f, muzzleEnd = jaw ? 0.8f : 0.9f, muzzleWidth = jaw ? 0.7f : 0.62f;
        look.Limb(new Vector3(0f, -r * muzzleDrop, hl * 0.45f), new Vector3(0f, -r * (muzzleDrop + 0.15f), hl * muzzleEnd), r * muzzleWidth, r * 0.5f, p.Coat, slices: 6);
        look.Blob(new Vector3(0f, -r * (muzzleDrop + 0.12f), hl * (muzzleEnd + 0.08f)), new Vector3(r * 0.42f, r * 0.34f, r * 0.2f), p.Dark, detail: 0);
        var eye = new Color(0.06f, 0.05f, 0.04f);
        foreach (float s in new[] { -1f, 1f })
        {
            look.Blob(new Vector3(s * r * hw * 0.8f, r * 0.3f, hl * 0.4f), new Vector3(r * 0.09f), eye, detail: 0);
            if (ears > 0f && roundEars)
            {
                var at = new Vector3(s * r * hw * 0.62f, r * 0.85f, hl * 0.1f);
                look.Blob(at, new Vector3(r * 0.12f, r * ears * 0.5f, r * ears * 0.42f), p.Coat, Rotations.Euler(0f, 0f, -s * 25f), detail: 0);
            }
            else if (ears > 0f)
            {
                var baseAt = new Vector3(s * r * hw * 0.55f, r * 0.78f, hl * 0.12f);
                var tip = baseAt + new Vector3(s * r * 0.35f, r * ears, -r * 0.2f);
                look.Spike(baseAt, tip, r * 0.26f, p.Coat);
            }
        }
    }

    private static void BuildLeg(AnimalModel m, Physique p, string id, Quaternion bodyRot, Quaternion unBody)
    {
        bool front = IsFront(id);
        var hip = front ? p.FrontHip(Side(id)) : p.BackHip(Side(id));
        float height = p.BodyHeight + Vector3.Transform(hip, bodyRot).Y;
        // Front legs stand as columns; hind legs angle forward at the stifle and back at the hock.
        float a1 = front ? -2f : 12f, a2 = front ? 5f : -24f;
        const float upperShare = 0.5f;
        float c1 = MathF.Cos(a1 * MathUtil.Deg2Rad), c2 = MathF.Cos((a1 + a2) * MathUtil.Deg2Rad);
        float total = height / (upperShare * c1 + (1f - upperShare) * c2);
        float upper = total * upperShare, lower = total * (1f - upperShare);

        var leg = m.Add(Leg(id), "body", hip, Quaternion.Normalize(unBody * Rotations.Euler(a1, 0f, 0f)));
        leg.Zone = front ? ZoneKind.Arm : ZoneKind.Leg;
        leg.BoxCentre = new Vector3(0f, -upper * 0.62f, 0f);
        leg.BoxSize = new Vector3(p.LegRadius * 2.3f, upper * 1.25f, p.LegRadius * 2.6f);
        var look = m.Look(Leg(id));
        // A cat's legs are rounder and its joints smooth; a grazer's are lean. Within the triangles a crowd allows.
        int slices = p.Paws ? 6 : 5;
        look.Limb(Vector3.Zero, new Vector3(0f, -upper, 0f), p.LegRadius, p.LegRadius * 0.62f, p.Coat, slices);
        // The shoulder or the haunch muscle over the top of the leg.
        look.Blob(new Vector3(0f, -upper * 0.18f, front ? 0f : -p.LegRadius * 0.3f), new Vector3(p.LegRadius * 1.15f, upper * 0.36f, p.LegRadius * (front ? 1.4f : 1.8f)), p.Coat);

        var shin = m.Add(Shin(id), Leg(id), new Vector3(0f, -upper, 0f), Rotations.Euler(a2, 0f, 0f));
        shin.BoxCentre = new Vector3(0f, -lower * 0.5f, 0f);
        shin.BoxSize = new Vector3(p.ShinRadius * 2.4f, lower, p.ShinRadius * 2.4f);
        var s = m.Look(Shin(id));
        float foot = p.Paws ? p.ShinRadius * 1.35f : p.ShinRadius * 1.1f;
        s.Limb(Vector3.Zero, new Vector3(0f, -lower + foot, 0f), p.ShinRadius, p.ShinRadius * 0.85f, p.Coat);
        // The knee (the hock behind), so the leg stays whole when it bends.
        s.Blob(Vector3.Zero, new Vector3(MathF.Max(p.ShinRadius, p.LegRadius * 0.62f) * 1.05f), p.Coat, detail: p.Paws ? 1 : 0);
        // The foot stays level whatever the leg's angle at rest.
        var level = Quaternion.Inverse(Rotations.Euler(a1 + a2, 0f, 0f));
        if (p.Paws)
            s.Blob(new Vector3(0f, -lower + foot * 0.55f, foot * 0.45f), new Vector3(foot * 1.05f, foot * 0.6f, foot * 1.45f), p.Coat, level);
        else
            s.Blob(new Vector3(0f, -lower + foot * 0.5f, foot * 0.2f), new Vector3(foot * 0.95f, foot * 0.55f, foot * 1.1f), p.Hoof, level, detail: 0);
    }
}
