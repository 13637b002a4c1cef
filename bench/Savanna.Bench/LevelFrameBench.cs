using System.Numerics;
using BenchmarkDotNet.Attributes;
using Savanna.Game.levelflow;
using Savanna.Game.player;
using Savanna.Game.wildlife;
using Savanna.Runtime;
using Savanna.Runtime.Navigation;
using Savanna.Runtime.Physics;
using Savanna.Scenes;
using Savanna.Scenes.Guns;

namespace Savanna.Bench;

/// <summary>
/// A level's full frame headless: the real level scene of mode 0 (terrain, scenery, the level manager
/// with its countdown running, the equipped player with its eight guns, the wind), 40 stand-in animals
/// with six hit zones each walking between the level's waypoints on nav agents, and 20 bullets in
/// flight through the herd, each casting its hit ray and its look-ahead every physics step.
/// Goal: under 1 ms a frame and no allocation once running. <see cref="HerdWalks"/> off leaves the
/// animals standing on their agents, which shows what the player, the bullets and the level cost alone.
/// </summary>
/// <remarks>
/// Bullets that leave the herd's ground are carried back to its far side, so the same 20 stay in flight
/// for the whole run; they pass through what they hit. With <see cref="Tracers"/> on, every hit ray
/// leaves a stretch of tracer, an object made and removed per physics step: that is what allocates.
/// </remarks>
[MemoryDiagnoser]
public class LevelFrameBench
{
    /// <summary>A stand-in animal's walk: on to another of the level's waypoints whenever it arrives.</summary>
    private sealed class Wanderer : Behaviour
    {
        public SceneObject[] Waypoints = Array.Empty<SceneObject>();
        private NavAgent? _agent;
        private int _next;

        protected internal override void Started()
        {
            _agent = Owner.Find<NavAgent>();
            _next = (int)(Owner.Id % Waypoints.Length);
            _agent?.SetDestination(Waypoints[_next].Position);
        }

        protected internal override void Frame()
        {
            if (_agent is null || !_agent.HasArrived) return;
            _next = (_next + 1) % Waypoints.Length;
            _agent.SetDestination(Waypoints[_next].Position);
        }
    }

    private HeadlessHost _host = null!;
    private readonly List<AS_Bullet> _bullets = new();
    private Vector3 _centre;
    private const float Reach = 90f;

    [Params(false, true)]
    public bool Tracers { get; set; }

    /// <summary>The stand-in animals walk between waypoints on their nav agents, or stand.</summary>
    [Params(false, true)]
    public bool HerdWalks { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var runtime = SceneCatalog.CreateGame(new RuntimeOptions { Seed = 1, Log = new GameLog(0) });
        _host = new HeadlessHost(runtime);
        runtime.Scenes.LoadNow(SceneCatalog.LevelScene(0));
        _host.RunFrames(2);
        var manager = GAmeManager.GameInstance!;
        manager.ButtonOk();

        var spawns = manager.Enemypos;
        _centre = spawns.Aggregate(Vector3.Zero, (a, s) => a + s.Position) / spawns.Length;
        var random = new Random(3);
        using (runtime.Building())
        {
            for (int i = 0; i < 40; i++)
            {
                var at = spawns[i % spawns.Length].Position + new Vector3(random.NextSingle() * 8f - 4f, 0f, random.NextSingle() * 8f - 4f);
                var animal = runtime.CreateObject("animal" + i);
                animal.Position = at;
                animal.Add<DamageManager>().hp = int.MaxValue;
                for (int k = 0; k < 6; k++)
                {
                    var zone = runtime.CreateObject("zone" + k, animal);
                    zone.Layer = 11;
                    zone.LocalPosition = new Vector3(0f, 0.8f + 0.1f * k, -0.8f + 0.3f * k);
                    if (k == 5) zone.Tag = "Head";
                    zone.Add<BoxCollider>().Size = new Vector3(0.6f, 0.6f, 0.4f);
                    zone.Add<AS_BulletHiter>();
                }
                animal.Add<NavAgent>().Speed = 3f;
                if (HerdWalks) animal.Add<Wanderer>().Waypoints = manager.RandomMovement;
            }
        }
        _host.RunSeconds(1f);

        var template = Projectiles.Bullet(GunCatalog.Get(3));
        for (int i = 0; i < 20; i++)
        {
            float z = _centre.Z - Reach * 0.5f + i * (Reach / 20f);
            var obj = runtime.Spawn(template, Ground(_centre.X - Reach, z), Rotations.LookRotation(Vector3.UnitX));
            var bullet = obj.Find<AS_Bullet>()!;
            // Slow enough to stay over the herd's ground, and passing through what it hits, so it flies for ever.
            bullet.MuzzleVelocity = 60f;
            bullet.LifeTime = float.MaxValue;
            bullet.DestroyWhenHit = false;
            bullet.HitCountMax = int.MaxValue;
            if (!Tracers) bullet.lineRenderer = null;
            _bullets.Add(bullet);
        }
        // Warm up: every list and buffer grows to its size, every collider in the bullets' path is met once.
        for (int i = 0; i < 1200; i++) Frame();
    }

    private Vector3 Ground(float x, float z)
        => new(x, _host.Runtime.Physics.TerrainHeight(new Vector3(x, 0f, z)) + 1.1f, z);

    [Benchmark(Description = "level frame: the level, 40 animals, the player, 20 bullets in flight")]
    public void Frame()
    {
        _host.Step();
        // The kills and the clock of a level would stop time; the benchmark keeps it running.
        _host.Runtime.Clock.TimeScale = 1f;
        for (int i = 0; i < _bullets.Count; i++)
        {
            var obj = _bullets[i].Owner;
            var p = obj.Position;
            if (p.X > _centre.X + Reach) obj.Position = Ground(_centre.X - Reach, p.Z);
        }
    }
}
