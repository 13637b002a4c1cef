using System.Numerics;
using Savanna.Game;
using Savanna.Runtime;
using Savanna.Runtime.Physics;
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

/// <summary>Moves a puff's droplets out along the object's forward axis and shrinks them to nothing.</summary>
public sealed class BloodPuffMotion : Behaviour
{
    /// <summary>Name of the droplets; the puff's other children (a strike's spark) keep their own place.</summary>
    public const string DropName = "drop";

    /// <summary>Droplet size at the start, metres, before <see cref="Size"/>.</summary>
    public const float StartSize = 0.045f;

    /// <summary>How big the droplets start, against <see cref="StartSize"/>.</summary>
    public float Size = 1f;

    /// <summary>Seconds until the droplets have shrunk away.</summary>
    public const float Life = 0.6f;

    private Vector3[] _velocity = Array.Empty<Vector3>();
    private float _age;

    protected override void Started()
    {
        var random = Runtime.Random;
        var children = Owner.Children;
        _velocity = new Vector3[children.Count];
        for (int i = 0; i < _velocity.Length; i++)
        {
            // A cone round the forward axis (the surface's normal).
            var spread = new Vector3(random.Range(-0.6f, 0.6f), random.Range(-0.6f, 0.6f), 1f);
            _velocity[i] = Vector3.Normalize(spread) * random.Range(0.6f, 1.8f);
        }
    }

    protected override void Frame()
    {
        if (_age > Life) return;
        _age += Clock.Delta;
        float size = StartSize * Size * MathF.Max(0f, 1f - _age / Life);
        var children = Owner.Children;
        var down = Owner.InverseTransformDirection(-Rotations.Up);
        for (int i = 0; i < children.Count && i < _velocity.Length; i++)
        {
            var c = children[i];
            if (c.Name != DropName) continue;
            c.LocalPosition = _velocity[i] * _age + down * (2f * _age * _age);
            c.LocalScale = new Vector3(size);
        }
    }
}

/// <summary>
/// Lays a blood mark where the spray lands: along the object's forward axis (the bullet's way, a little
/// downwards) onto the first surface that is no hit zone, lying flat on it; straight down when the way
/// on finds nothing near.
/// </summary>
public sealed class BloodMarkPlacement : Behaviour
{
    /// <summary>How far along the bullet's way the spray may land, metres.</summary>
    public const float Reach = 8f;

    // Hit zones and the wanderers' bodies are not where blood lands.
    private const int Surfaces = Layers.Surfaces;

    protected override void Started()
    {
        var physics = Runtime.Physics;
        // From a little back along the way, so a hit on the ground finds the ground it is on.
        var from = Owner.Position - Owner.Forward * 0.3f;
        if (!physics.Raycast(from, Owner.Forward, out var hit, Reach, Surfaces)
            && !physics.Raycast(Owner.Position + Rotations.Up * 0.5f, -Rotations.Up, out hit, 50f, Surfaces))
        {
            return;
        }
        var normal = hit.Normal.LengthSquared() > 1e-6f ? hit.Normal : Rotations.Up;
        Owner.Position = hit.Point + normal * 0.01f;
        var turn = Rotations.LookRotation(Vector3.Cross(Vector3.UnitX, normal).LengthSquared() > 1e-6f ? Vector3.Cross(Vector3.UnitX, normal) : Vector3.UnitZ, normal);
        Owner.Rotation = Quaternion.Normalize(turn * Rotations.Euler(0f, Runtime.Random.Range(0f, 360f), 0f));
        if (Owner.Children.Count > 0) Owner.Children[0].SetActive(true);
    }
}
