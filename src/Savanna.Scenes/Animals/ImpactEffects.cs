using System.Numerics;
using Savanna.Game.effects;
using Savanna.Runtime;
using Savanna.Runtime.Rendering;

namespace Savanna.Scenes.Animals;

/// <summary>
/// What a bullet leaves behind: on an animal a short puff of blood droplets that fly out along the
/// surface's normal and shrink away, and a dark mark where the spray lands behind it; on the ground a
/// puff of dust and a small dark hole.
/// </summary>
public static class ImpactEffects
{
    /// <summary>Droplets in one puff.</summary>
    public const int Droplets = 7;

    private static readonly Material BloodMaterial = new("Blood", new Color(0.55f, 0.03f, 0.02f));
    private static readonly Material BloodMarkMaterial = new("Blood mark", new Color(0.22f, 0.02f, 0.02f));
    private static readonly Material DustMaterial = new("Dust", new Color(0.74f, 0.64f, 0.46f));
    private static readonly Material HoleMaterial = new("Bullet hole", new Color(0.2f, 0.17f, 0.13f));
    private static readonly Mesh Droplet = Meshes.Sphere(0.5f, 6, 4);
    private static readonly Mesh Splat = Meshes.Cylinder(0.5f, 0.5f, 1f, 10);

    /// <summary>The impact particle of the animals' hit zones.</summary>
    public static readonly Template BloodPuff = new("BloodPuff", rt => BuildPuff(rt, "BloodPuff", BloodMaterial, 1f));

    /// <summary>The mark of the animals' hit zones.</summary>
    public static readonly Template BloodMark = new("BloodMark", rt => BuildMark(rt, "BloodMark", BloodMarkMaterial, new Vector3(0.28f, 0.01f, 0.22f)));

    /// <summary>The impact particle of the ground: dust, and the spark of the strike.</summary>
    public static readonly Template DustPuff = new("DustPuff", rt =>
    {
        var puff = BuildPuff(rt, "DustPuff", DustMaterial, 1.8f);
        Guns.ShortFlashes.AddStrikeSpark(rt, puff);
        return puff;
    });

    /// <summary>The mark of the ground.</summary>
    public static readonly Template BulletHole = new("BulletHole", rt => BuildMark(rt, "BulletHole", HoleMaterial, new Vector3(0.07f, 0.01f, 0.07f)));

    private static SceneObject BuildPuff(GameRuntime rt, string name, Material material, float size)
    {
        var root = rt.CreateObject(name);
        for (int i = 0; i < Droplets; i++)
        {
            var d = rt.CreateObject(BloodPuffMotion.DropName, root);
            d.LocalScale = new Vector3(BloodPuffMotion.StartSize * size);
            var r = d.Add<MeshRenderer>();
            r.Mesh = Droplet;
            r.SharedMaterial = material;
        }
        root.Add<BloodPuffMotion>().Size = size;
        return root;
    }

    private static SceneObject BuildMark(GameRuntime rt, string name, Material material, Vector3 size)
    {
        var root = rt.CreateObject(name);
        var splat = rt.CreateObject("splat", root);
        splat.LocalScale = size;
        var r = splat.Add<MeshRenderer>();
        r.Mesh = Splat;
        r.SharedMaterial = material;
        // Hidden until it has found the ground it lands on.
        splat.SetActive(false);
        root.Add<BloodMarkPlacement>();
        return root;
    }
}
