using System.Numerics;
using BenchmarkDotNet.Attributes;
using Savanna.Game;
using Savanna.Game.levelflow;
using Savanna.Game.player;
using Savanna.Runtime;
using Savanna.Scenes;
using Savanna.Scenes.Guns;

namespace Savanna.Bench;

/// <summary>
/// A level's full frame headless: the real level scene of mode 0 (terrain, scenery, the level manager
/// with its countdown running, the equipped player with its eight guns, the wind, the action camera),
/// 40 animals of every kind at large on it, and 20 bullets in flight over the herd, each casting its
/// hit ray and its look-ahead every physics step. Goal: under 1 ms a frame and no allocation once running.
/// </summary>
/// <remarks>
/// The bullets fly a few metres above the animals, so the herd lives on (hits, deaths and the level's
/// end are events, not the steady frame); those that leave the herd's ground are carried back to its
/// far side, so the same 20 stay in flight for the whole run. With <see cref="Tracers"/> on, every hit
/// ray leaves a stretch of tracer, taken from the scene's pool of faded ones: goal, no allocation either.
/// <see cref="Bullets"/> 0 shows what the bullets add.
/// </remarks>
[MemoryDiagnoser]
public class LevelFrameBench
{
    private static readonly int[] Kinds = { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 14 };
    private const float Reach = 60f;

    private HeadlessHost _host = null!;
    private readonly List<AS_Bullet> _bullets = new();

    [Params(0, 20)]
    public int Bullets { get; set; }

    [Params(false, true)]
    public bool Tracers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var runtime = GameScenes.CreateGame(BenchAssets.Shared, new RuntimeOptions { Seed = 9, Log = new GameLog(0) });
        _host = new HeadlessHost(runtime);
        runtime.Scenes.LoadNow(SceneCatalog.LevelScene(0));
        _host.Step();
        GAmeManager.GameInstance!.ButtonOk();

        var random = new GameRandom(3);
        for (int i = 0; i < 40; i++)
        {
            var at = new Vector3(random.Range(-40f, 40f), 0f, random.Range(-10f, 70f));
            at.Y = runtime.Physics.TerrainHeight(at);
            runtime.Spawn(BenchAssets.Shared.Animals.ForSlot(Kinds[i % Kinds.Length])!, at);
        }
        _host.RunFrames(120);

        var template = BenchAssets.Shared.Projectiles.Bullet(GunCatalog.Get(3));
        for (int i = 0; i < Bullets; i++)
        {
            float z = -10f + i * (80f / 20f);
            var obj = runtime.Spawn(template, Above(-Reach, z), Rotations.LookRotation(Vector3.UnitX));
            var bullet = obj.Find<AS_Bullet>()!;
            // Slow enough to stay over the herd's ground, and passing through what it meets, so it flies for ever.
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

    /// <summary>The running level, for benches built on this one.</summary>
    internal HeadlessHost Host => _host;

    /// <summary>The bullets kept in flight.</summary>
    internal IReadOnlyList<AS_Bullet> InFlight => _bullets;

    private Vector3 Above(float x, float z)
        => new(x, _host.Runtime.Physics.TerrainHeight(new Vector3(x, 0f, z)) + 4.5f, z);

    [Benchmark(Description = "level frame: the level, 40 animals, the player, bullets in flight")]
    public void Frame()
    {
        _host.Step();
        for (int i = 0; i < _bullets.Count; i++)
        {
            var obj = _bullets[i].Owner;
            var p = obj.Position;
            if (p.X > Reach) obj.Position = Above(-Reach, p.Z);
        }
    }
}
