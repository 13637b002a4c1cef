using System.Numerics;
using Savanna.Game.effects;
using Savanna.Runtime;
using Savanna.Runtime.Rendering;
using Savanna.Scenes.Guns;

namespace Savanna.Scenes.Animals;

/// <summary>
/// What a bullet leaves behind, sized to be read through the scope at a few hundred metres: on an
/// animal a spray of bright blood droplets and a red mist that swells and sinks, and a dark mark where
/// the spray lands behind it; on the ground a pale puff of dust that rises, and a small hole, a dark
/// centre in a ring of stirred earth, lying on the surface.
/// </summary>
public sealed class ImpactEffects
{
    /// <summary>Droplets in one puff.</summary>
    public const int Droplets = 14;

    /// <summary>Mist balls in one puff.</summary>
    public const int MistBalls = 3;

    private readonly Mesh _droplet = Meshes.Sphere(0.5f, 6, 4);
    private readonly Mesh _mist = Meshes.Sphere(0.5f, 8, 6);
    private readonly Mesh _splat = Meshes.Cylinder(0.5f, 0.5f, 1f, 18);
    private readonly Mesh _hole = MakeHole();

    public ImpactEffects(ShortFlashes flashes)
    {
        // Lit from within a little, so the spray stays red in the dusk and through the haze.
        var blood = new Material("Blood", new Color(0.78f, 0.04f, 0.03f)) { Emission = new Color(0.30f, 0.01f, 0.01f) }.Freeze();
        // The mist is see-through, so it reads as a spray round the wound, not as a red ball over the animal.
        var bloodMist = new Material("Blood mist", new Color(0.62f, 0.05f, 0.04f, 0.42f)) { Emission = new Color(0.22f, 0.01f, 0.01f) }.Freeze();
        var bloodMark = new Material("Blood mark", new Color(0.22f, 0.02f, 0.02f)).Freeze();
        // Paler than any ground colour, so a miss shows on tan earth and grey rock alike.
        var dust = new Material("Dust", new Color(0.90f, 0.84f, 0.72f)) { Emission = new Color(0.16f, 0.14f, 0.11f) }.Freeze();
        var dustCloud = new Material("Dust cloud", new Color(0.90f, 0.84f, 0.72f, 0.55f)) { Emission = new Color(0.16f, 0.14f, 0.11f) }.Freeze();
        var hole = new Material("Bullet hole", Color.White).Freeze();
        BloodPuff = new Template("BloodPuff", rt => BuildPuff(rt, "BloodPuff", blood, bloodMist, 1f, mistRise: -0.15f));
        BloodMark = new Template("BloodMark", rt => BuildMark(rt, "BloodMark", _splat, bloodMark, new Vector3(0.28f, 0.01f, 0.22f)));
        DustPuff = new Template("DustPuff", rt =>
        {
            var puff = BuildPuff(rt, "DustPuff", dust, dustCloud, 1.5f, mistRise: 0.8f);
            flashes.AddStrikeSpark(rt, puff);
            return puff;
        });
        BulletHole = new Template("BulletHole", rt => BuildMark(rt, "BulletHole", _hole, hole, new Vector3(1f)));
    }

    /// <summary>Across the hole's ring of stirred earth, metres.</summary>
    public const float HoleSize = 0.06f;

    /// <summary>The impact particle of the animals' hit zones.</summary>
    public Template BloodPuff { get; }

    /// <summary>The mark of the animals' hit zones.</summary>
    public Template BloodMark { get; }

    /// <summary>The impact particle of the ground: dust, and the spark of the strike.</summary>
    public Template DustPuff { get; }

    /// <summary>The mark of the ground.</summary>
    public Template BulletHole { get; }

    private SceneObject BuildPuff(GameRuntime rt, string name, Material drops, Material mist, float size, float mistRise)
    {
        var root = rt.CreateObject(name);
        for (int i = 0; i < Droplets; i++)
        {
            var d = rt.CreateObject(BloodPuffMotion.DropName, root);
            d.LocalScale = new Vector3(BloodPuffMotion.StartSize * size);
            var r = d.Add<MeshRenderer>();
            r.Mesh = _droplet;
            r.SharedMaterial = drops;
        }
        for (int i = 0; i < MistBalls; i++)
        {
            var m = rt.CreateObject(BloodPuffMotion.MistName, root);
            var r = m.Add<MeshRenderer>();
            r.Mesh = _mist;
            r.SharedMaterial = mist;
        }
        var motion = root.Add<BloodPuffMotion>();
        motion.Size = size;
        motion.MistRise = mistRise;
        return root;
    }

    private static SceneObject BuildMark(GameRuntime rt, string name, Mesh mesh, Material material, Vector3 size)
    {
        var root = rt.CreateObject(name);
        var splat = rt.CreateObject("splat", root);
        splat.LocalScale = size;
        var r = splat.Add<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        // Hidden until it has found the ground it lands on.
        splat.SetActive(false);
        root.Add<BloodMarkPlacement>();
        return root;
    }

    /// <summary>
    /// A bullet's mark as one thin decal: a round dark centre inside a lighter, ragged ring of stirred
    /// earth, lifted a hair off the surface it lies on so it never fights with it.
    /// </summary>
    private static Mesh MakeHole()
    {
        const float lift = 0.003f;
        var disc = Meshes.Cylinder(0.5f, 0.5f, 1f, 16);
        var parts = new List<(Mesh, Matrix4x4, Color)>
        {
            (disc, Matrix4x4.CreateScale(HoleSize, 0.002f, HoleSize * 0.9f) * Matrix4x4.CreateTranslation(0f, lift, 0f), new Color(0.42f, 0.34f, 0.25f)),
            (disc, Matrix4x4.CreateScale(HoleSize * 0.45f, 0.002f, HoleSize * 0.45f) * Matrix4x4.CreateTranslation(0f, lift + 0.001f, 0f), new Color(0.09f, 0.07f, 0.05f)),
        };
        return Mesh.Merge("Bullet Hole", parts);
    }
}
