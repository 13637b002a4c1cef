using System.Numerics;
using Savanna.Game.effects;
using Savanna.Runtime;
using Savanna.Runtime.Rendering;
using Savanna.Scenes.Guns;

namespace Savanna.Scenes.Animals;

/// <summary>
/// What a bullet leaves behind: on an animal a short puff of blood droplets that fly out along the
/// surface's normal and shrink away, and a dark mark where the spray lands behind it; on the ground a
/// puff of dust and a small dark hole.
/// </summary>
public sealed class ImpactEffects
{
    /// <summary>Droplets in one puff.</summary>
    public const int Droplets = 7;

    private readonly Mesh _droplet = Meshes.Sphere(0.5f, 6, 4);
    private readonly Mesh _splat = Meshes.Cylinder(0.5f, 0.5f, 1f, 10);

    public ImpactEffects(ShortFlashes flashes)
    {
        var blood = new Material("Blood", new Color(0.55f, 0.03f, 0.02f)).Freeze();
        var bloodMark = new Material("Blood mark", new Color(0.22f, 0.02f, 0.02f)).Freeze();
        var dust = new Material("Dust", new Color(0.74f, 0.64f, 0.46f)).Freeze();
        var hole = new Material("Bullet hole", new Color(0.2f, 0.17f, 0.13f)).Freeze();
        BloodPuff = new Template("BloodPuff", rt => BuildPuff(rt, "BloodPuff", blood, 1f));
        BloodMark = new Template("BloodMark", rt => BuildMark(rt, "BloodMark", bloodMark, new Vector3(0.28f, 0.01f, 0.22f)));
        DustPuff = new Template("DustPuff", rt =>
        {
            var puff = BuildPuff(rt, "DustPuff", dust, 1.8f);
            flashes.AddStrikeSpark(rt, puff);
            return puff;
        });
        BulletHole = new Template("BulletHole", rt => BuildMark(rt, "BulletHole", hole, new Vector3(0.07f, 0.01f, 0.07f)));
    }

    /// <summary>The impact particle of the animals' hit zones.</summary>
    public Template BloodPuff { get; }

    /// <summary>The mark of the animals' hit zones.</summary>
    public Template BloodMark { get; }

    /// <summary>The impact particle of the ground: dust, and the spark of the strike.</summary>
    public Template DustPuff { get; }

    /// <summary>The mark of the ground.</summary>
    public Template BulletHole { get; }

    private SceneObject BuildPuff(GameRuntime rt, string name, Material material, float size)
    {
        var root = rt.CreateObject(name);
        for (int i = 0; i < Droplets; i++)
        {
            var d = rt.CreateObject(BloodPuffMotion.DropName, root);
            d.LocalScale = new Vector3(BloodPuffMotion.StartSize * size);
            var r = d.Add<MeshRenderer>();
            r.Mesh = _droplet;
            r.SharedMaterial = material;
        }
        root.Add<BloodPuffMotion>().Size = size;
        return root;
    }

    private SceneObject BuildMark(GameRuntime rt, string name, Material material, Vector3 size)
    {
        var root = rt.CreateObject(name);
        var splat = rt.CreateObject("splat", root);
        splat.LocalScale = size;
        var r = splat.Add<MeshRenderer>();
        r.Mesh = _splat;
        r.SharedMaterial = material;
        // Hidden until it has found the ground it lands on.
        splat.SetActive(false);
        root.Add<BloodMarkPlacement>();
        return root;
    }
}
