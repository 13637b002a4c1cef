using System.Numerics;
using Savanna.Game;
using Savanna.Game.player;
using Savanna.Runtime;
using Savanna.Runtime.Audio;
using Savanna.Runtime.Physics;
using Savanna.Runtime.Rendering;

namespace Savanna.Scenes.Guns;

/// <summary>
/// The templates a gun spawns: its bullet (a point-mass body without a collider, falling for the heavy
/// rounds, with a bright speck and a fading tracer along each stretch it flies), its spent case (a small
/// brass body that clinks), and its muzzle flash (a fading point light and an unlit burst).
/// </summary>
public sealed class Projectiles
{
    private readonly GameAssets _assets;
    private readonly Mesh _glintMesh = Meshes.Sphere(0.5f, 8, 5);
    private readonly Material _glint = new Material("Bullet Glint", new Color(1f, 0.93f, 0.7f)) { Unlit = true, Emission = new Color(1f, 0.85f, 0.5f) }.Freeze();
    private readonly Mesh _caseMesh = Meshes.Cylinder(0.0062f, 0.005f, 0.052f, 10);
    private readonly Mesh _primerMesh = Meshes.Cylinder(0.0066f, 0.0066f, 0.004f, 10);
    private readonly Material _brass = new Material("Brass", new Color(0.78f, 0.6f, 0.26f)) { Emission = new Color(0.06f, 0.045f, 0.01f) }.Freeze();
    private readonly Material _primer = new Material("Primer", new Color(0.55f, 0.5f, 0.42f)).Freeze();
    private readonly Mesh _burstMesh = MakeBurst();
    private readonly Material _burst = new Material("Muzzle Burst", new Color(1f, 0.78f, 0.35f)) { Unlit = true, Emission = new Color(1f, 0.7f, 0.3f) }.Freeze();

    /// <param name="assets">The game's assets, for the cases' clinks and the muzzle's sparks.</param>
    public Projectiles(GameAssets assets) => _assets = assets;

    /// <summary>The bullet of a gun: its damage, speed and drop come from the gun's stats.</summary>
    public Template Bullet(GunDesign design)
    {
        var tracer = Tracer(design);
        return new Template("Bullet " + design.Name, rt =>
        {
            var obj = rt.CreateObject("Bullet");
            var body = obj.Add<RigidBody>();
            body.UseGravity = design.Gravity;
            var bullet = obj.Add<AS_Bullet>();
            bullet.Damage = design.Damage;
            bullet.MuzzleVelocity = design.MuzzleVelocity;
            bullet.HitForce = 1500 + design.Damage * 15;
            bullet.lineRenderer = tracer;

            var glint = rt.CreateObject("Glint", obj);
            glint.LocalScale = new Vector3(0.025f, 0.025f, 0.16f);
            var r = glint.Add<MeshRenderer>();
            r.Mesh = _glintMesh;
            r.SharedMaterial = _glint;
            obj.Add<BulletGlint>().Glint = glint;
            return obj;
        });
    }

    /// <summary>A stretch of tracer: a warm line that fades in a few tenths of a second.</summary>
    public static Template Tracer(GunDesign design)
    {
        float width = 0.012f + 0.01f * MathUtil.Clamp01(design.Damage / 200f);
        return new Template("Tracer", rt =>
        {
            var obj = rt.CreateObject("Tracer");
            var line = obj.Add<LineRenderer>();
            line.Width = width;
            line.Color = new Color(1f, 0.86f, 0.55f, 0.55f);
            obj.Add<TracerFade>().FadeTime = 0.35f;
            return obj;
        });
    }

    /// <summary>A spent brass case with a clink for every bounce.</summary>
    public Template Shell()
    {
        AudioClip[]? clinks = null;
        return new Template("Shell", rt =>
        {
            clinks ??= _assets.Sounds.ShellClinks.ToArray();
            var obj = rt.CreateObject("Shell");
            var body = obj.Add<RigidBody>();
            body.Mass = 0.012f;
            body.AngularDrag = 0.5f;
            var box = obj.Add<BoxCollider>();
            box.Size = new Vector3(0.016f, 0.016f, 0.052f);
            var source = obj.Add<AudioSource>();
            source.SpatialBlend = 1f;
            source.MinDistance = 0.5f;
            source.MaxDistance = 25f;
            source.Volume = 0.6f;
            var drop = obj.Add<ShellDrop>();
            drop.Sounds = clinks;

            var mesh = rt.CreateObject("Case", obj);
            mesh.LocalRotation = Rotations.Euler(90f, 0f, 0f);
            var r = mesh.Add<MeshRenderer>();
            r.Mesh = _caseMesh;
            r.SharedMaterial = _brass;
            var primer = rt.CreateObject("Primer", obj);
            primer.LocalRotation = Rotations.Euler(90f, 0f, 0f);
            primer.LocalPosition = new Vector3(0f, 0f, -0.027f);
            var pr = primer.Add<MeshRenderer>();
            pr.Mesh = _primerMesh;
            pr.SharedMaterial = _primer;
            return obj;
        });
    }

    /// <summary>A muzzle flash: a warm point light fading out within a tenth of a second, and a few thin sparks.</summary>
    public Template MuzzleFlash(GunDesign design)
    {
        float size = 0.2f + 0.14f * MathUtil.Clamp01(design.Damage / 200f);
        float intensity = design.MuzzleBrake ? 2.5f : 3.5f;
        return new Template("Muzzle Flash", rt =>
        {
            var obj = rt.CreateObject("MuzzleFlash");
            obj.Layer = Layers.Gun;
            var light = obj.Add<Light>();
            light.Kind = LightKind.Point;
            light.Color = new Color(1f, 0.72f, 0.38f);
            light.Intensity = intensity;
            light.Range = 14f;
            var flash = obj.Add<MuzzleFlash>();
            flash.Speed = intensity / 0.09f;

            // The flash itself is light added onto the view by the player's HUD while this light burns;
            // a few thin sparks are all that is drawn in the world.
            _assets.Flashes.AddMuzzleSparks(rt, obj, Layers.Gun, size * 0.8f);
            return obj;
        });
    }

    /// <summary>Three crossed cones pointing forward and four short spikes: the shape of a flash seen from anywhere.</summary>
    private static Mesh MakeBurst()
    {
        var parts = new List<(Mesh, Matrix4x4, Color)>();
        var cone = Meshes.Cone(0.35f, 1.4f, 7);
        // The cone's point is at +Y; turn it to point along +Z, starting at the muzzle.
        var forward = Matrix4x4.CreateTranslation(0f, 0.7f, 0f) * Matrix4x4.CreateFromQuaternion(Rotations.Euler(90f, 0f, 0f));
        parts.Add((cone, forward, Color.White));
        parts.Add((cone, Matrix4x4.CreateScale(0.6f, 1.25f, 0.6f) * forward, new Color(1f, 0.95f, 0.8f)));
        var spike = Meshes.Cone(0.12f, 0.6f, 5);
        for (int i = 0; i < 4; i++)
        {
            var side = Matrix4x4.CreateTranslation(0f, 0.3f, 0f) * Matrix4x4.CreateFromQuaternion(Rotations.Euler(0f, 0f, 45f + 90f * i)) * Matrix4x4.CreateTranslation(0f, 0f, 0.15f);
            parts.Add((spike, side, new Color(1f, 0.85f, 0.5f)));
        }
        return Mesh.Merge("Muzzle Burst", parts);
    }
}
