using System.Numerics;
using BenchmarkDotNet.Attributes;
using Savanna.Game;
using Savanna.Game.player;
using Savanna.Game.wildlife;
using Savanna.Runtime;
using Savanna.Runtime.Rendering;
using Savanna.Scenes.Guns;
using Savanna.Scenes.Player;

namespace Savanna.Bench;

/// <summary>
/// A level's full frame headless: the level-sized scene (terrain, trees and rocks, 40 animals with six
/// hit zones each, walking on nav agents), the equipped player with its eight guns, the level's wind, and
/// 20 bullets in flight across the field at animal height, each casting its hit ray and its look-ahead
/// every physics step. Goal: under 1 ms a frame and no allocation once running.
/// </summary>
/// <remarks>
/// Bullets that leave the field are carried back to its far side, so the same 20 stay in flight for the
/// whole run. With <see cref="Tracers"/> on, every hit ray leaves a stretch of tracer, an object made and
/// removed per physics step: that is what allocates.
/// </remarks>
[MemoryDiagnoser]
public class LevelFrameBench
{
    private HeadlessHost _host = null!;
    private readonly List<AS_Bullet> _bullets = new();

    [Params(false, true)]
    public bool Tracers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var runtime = LevelScene.Build(navAgents: true);
        GameSession.Begin(runtime);
        _host = new HeadlessHost(runtime);
        using (runtime.Building())
        {
            // Stand-in animals: a damage receiver on each root and a hit zone on each collider.
            foreach (var obj in runtime.Objects.ToArray())
            {
                if (!obj.Name.StartsWith("animal", StringComparison.Ordinal)) continue;
                obj.Add<DamageManager>().hp = int.MaxValue;
                foreach (var zone in obj.Children) zone.Add<AS_BulletHiter>();
                if (obj.Find<Savanna.Runtime.Navigation.NavAgent>() is { } agent)
                {
                    agent.SetDestination(obj.Position + new Vector3(30f, 0f, 30f));
                }
            }
            var root = runtime.CreateObject("Player");
            root.Tag = "Player";
            root.Position = new Vector3(0f, runtime.Physics.TerrainHeight(Vector3.Zero), -170f);
            var eye = runtime.CreateObject("FPSCamera", root);
            eye.LocalPosition = new Vector3(0f, 1.7f, 0f);
            var view = eye.Add<Camera>();
            eye.Add<Savanna.Runtime.Audio.AudioListener>();
            PlayerEquipment.Equip(runtime, root, view);
            LevelWind.Build(runtime, 1);
        }
        _host.RunSeconds(1f);

        var template = Projectiles.Bullet(GunCatalog.Get(3));
        for (int i = 0; i < 20; i++)
        {
            float x = -150f + i * 15f;
            var obj = runtime.Spawn(template, new Vector3(x, Height(runtime, x, -180f), -180f), Rotations.LookRotation(Vector3.UnitZ));
            var bullet = obj.Find<AS_Bullet>()!;
            // Slow enough to stay over the field, and passing through what it hits, so it flies for ever.
            bullet.MuzzleVelocity = 60f;
            bullet.LifeTime = float.MaxValue;
            bullet.DestroyWhenHit = false;
            bullet.HitCountMax = int.MaxValue;
            if (!Tracers) bullet.lineRenderer = null;
            _bullets.Add(bullet);
        }
        // Warm up: every list and buffer grows to its size, every hit zone in the path is met once.
        for (int i = 0; i < 600; i++) Frame();
    }

    private static float Height(GameRuntime runtime, float x, float z)
        => runtime.Physics.TerrainHeight(new Vector3(x, 0f, z)) + 1.2f;

    [Benchmark(Description = "level frame: 40 animals, the player, 20 bullets in flight")]
    public void Frame()
    {
        _host.Step();
        for (int i = 0; i < _bullets.Count; i++)
        {
            var obj = _bullets[i].Owner;
            var p = obj.Position;
            if (p.Z > 190f) obj.Position = new Vector3(p.X, Height(_host.Runtime, p.X, -190f), -190f);
        }
    }
}
