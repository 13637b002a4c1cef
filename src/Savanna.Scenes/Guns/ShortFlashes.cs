using System.Numerics;
using Savanna.Game.effects;
using Savanna.Runtime;
using Savanna.Runtime.Rendering;

namespace Savanna.Scenes.Guns;

/// <summary>
/// Flashes that live a few frames and remove themselves: the spark of a bullet striking the ground, and
/// the sparks thrown out with a muzzle flash. Each is turned at random, so no two look the same.
/// </summary>
public sealed class ShortFlashes
{
    /// <summary>Game seconds a ground strike's spark lasts; its light is out by then.</summary>
    public const float SparkLife = 0.12f;

    /// <summary>Brightness of a ground strike's light when it appears.</summary>
    public const float SparkIntensity = 1.4f;

    /// <summary>Game seconds the sparks of a muzzle flash last.</summary>
    public const float MuzzleSparkLife = 0.07f;

    private readonly Mesh _star = MakeStar();
    private readonly Material _spark = new Material("Strike Spark", new Color(1f, 0.8f, 0.5f)) { Unlit = true }.Freeze();
    private readonly Material _muzzleSpark = new Material("Muzzle Sparks", new Color(1f, 0.8f, 0.45f)) { Unlit = true, Emission = new Color(0.8f, 0.55f, 0.2f) }.Freeze();

    /// <summary>Adds a ground strike's spark and its small light under <paramref name="parent"/>, as its last child.</summary>
    public SceneObject AddStrikeSpark(GameRuntime runtime, SceneObject parent)
    {
        var obj = Part(runtime, parent, "Strike Spark", _spark, 0.16f);
        var light = obj.Add<Light>();
        light.Kind = LightKind.Point;
        light.Color = new Color(1f, 0.8f, 0.55f);
        light.Intensity = SparkIntensity;
        light.Range = 3f;
        var fade = obj.Add<ParticleSetting>();
        fade.LifeTime = SparkLife;
        fade.LightIntensityMult = -SparkIntensity / SparkLife;
        fade.RandomRotation = true;
        return obj;
    }

    /// <summary>Adds the thin sparks of a muzzle flash under <paramref name="parent"/>, on <paramref name="layer"/>.</summary>
    public SceneObject AddMuzzleSparks(GameRuntime runtime, SceneObject parent, int layer, float size)
    {
        var obj = Part(runtime, parent, "Muzzle Sparks", _muzzleSpark, size);
        obj.Layer = layer;
        var fade = obj.Add<ParticleSetting>();
        fade.LifeTime = MuzzleSparkLife;
        fade.RandomRotation = true;
        return obj;
    }

    private SceneObject Part(GameRuntime runtime, SceneObject parent, string name, Material material, float size)
    {
        var obj = runtime.CreateObject(name, parent);
        obj.LocalScale = new Vector3(size);
        var r = obj.Add<MeshRenderer>();
        r.Mesh = _star;
        r.SharedMaterial = material;
        return obj;
    }

    /// <summary>Seven thin spikes out from a point, unevenly long, in every direction.</summary>
    private static Mesh MakeStar()
    {
        var spike = Meshes.Cone(0.045f, 1f, 4);
        var parts = new List<(Mesh, Matrix4x4, Color)>();
        (float Pitch, float Yaw, float Length)[] spikes =
        [
            (0f, 0f, 1f), (70f, 40f, 0.7f), (-65f, 110f, 0.85f), (20f, 170f, 0.6f),
            (-20f, 240f, 0.9f), (80f, 300f, 0.55f), (-85f, 20f, 0.65f),
        ];
        foreach (var (pitch, yaw, length) in spikes)
        {
            // The cone's point at +Y, its base at the centre, stretched to the spike's length.
            var m = Matrix4x4.CreateScale(1f, length, 1f) * Matrix4x4.CreateTranslation(0f, length * 0.5f, 0f)
                * Matrix4x4.CreateFromQuaternion(Rotations.Euler(pitch, yaw, 0f));
            parts.Add((spike, m, Color.White));
        }
        return Mesh.Merge("Spark Star", parts);
    }
}
