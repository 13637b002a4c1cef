using System.Numerics;
using BenchmarkDotNet.Attributes;
using Savanna.Game;
using Savanna.Game.wildlife;
using Savanna.Runtime;
using Savanna.Runtime.Physics;
using Savanna.Scenes;

namespace Savanna.Bench;

/// <summary>
/// One frame of the real level scene of mode 0 with 40 animals of every kind at large on it: lions
/// roaming the waypoints, wanderers moving their character bodies, all animated, with their hit zones
/// following the models; and the herd again with 20 bullets in flight, each a body flying on its own
/// with a ray cast ahead of it every frame. Goal: the herd well under 0.5 ms, with the bullets under 1 ms,
/// no allocation.
/// </summary>
[MemoryDiagnoser]
public class WildlifeBench
{
    private static readonly int[] Kinds = { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 14 };

    private HeadlessHost _level = null!;
    private HeadlessHost _lions = null!;
    private HeadlessHost _underFire = null!;

    [GlobalSetup]
    public void Setup()
    {
        _level = Level(slot => true);
        _lions = Level(slot => BenchAssets.Shared.Animals.Kind(slot)!.IsLion);
        _underFire = Level(slot => true);
        var runtime = _underFire.Runtime;
        var targets = runtime.FindAll<DamageManager>().Select(d => d.Owner).ToArray();
        for (int i = 0; i < 20; i++)
        {
            var bullet = runtime.CreateObject("bullet" + i);
            var body = bullet.Add<RigidBody>();
            body.Mass = 0.01f;
            var flight = bullet.Add<BenchBullet>();
            flight.Targets = targets;
            flight.Age = i * 0.025f;
        }
        _underFire.RunFrames(120);
    }

    private static HeadlessHost Level(Func<int, bool> kinds)
    {
        var runtime = GameScenes.CreateGame(BenchAssets.Shared, new RuntimeOptions { Seed = 9, Log = new GameLog(0) });
        var host = new HeadlessHost(runtime);
        runtime.Scenes.LoadNow(SceneCatalog.LevelScene(0));
        host.Step();
        var random = new GameRandom(3);
        var slots = Kinds.Where(kinds).ToArray();
        for (int i = 0; i < 40; i++)
        {
            var at = new Vector3(random.Range(-40f, 40f), 0f, random.Range(-10f, 70f));
            at.Y = runtime.Physics.TerrainHeight(at);
            runtime.Spawn(BenchAssets.Shared.Animals.ForSlot(slots[i % slots.Length])!, at);
        }
        host.RunFrames(120);
        return host;
    }

    [Benchmark(Description = "one frame: level scene with 40 animals of every kind")]
    public void Herd() => _level.Step();

    [Benchmark(Description = "one frame: level scene with 40 lions on the walkable grid")]
    public void Pride() => _lions.Step();

    [Benchmark(Description = "one frame: level scene with 40 animals and 20 bullets in flight")]
    public void HerdUnderFire() => _underFire.Step();
}

/// <summary>
/// A stand-in for a rifle bullet: a body without colliders shot from a stand at one of the animals, that
/// casts a 40 m ray ahead of itself every frame and is shot again half a second later.
/// </summary>
internal sealed class BenchBullet : Behaviour
{
    public SceneObject[] Targets = Array.Empty<SceneObject>();
    public float Age;
    public int Hits;
    private readonly List<RaycastHit> _hits = new(16);
    private RigidBody? _body;
    private int _next;

    protected internal override void Started() => _body = Owner.Find<RigidBody>();

    protected internal override void Frame()
    {
        Age += Clock.Delta;
        if (Age > 0.5f) Launch();
        var v = _body!.Velocity;
        if (v.LengthSquared() > 1f) Hits += Runtime.Physics.RaycastAll(Owner.Position, v, 40f, PhysicsWorld.DefaultRaycastLayers, _hits);
    }

    private void Launch()
    {
        Age = 0f;
        var from = new Vector3(0f, 4f, -90f);
        var target = Targets.Length > 0 ? Targets[_next++ % Targets.Length].Position + new Vector3(0f, 0.8f, 0f) : Vector3.Zero;
        Owner.Position = from;
        _body!.Velocity = Vector3.Normalize(target - from) * 790f;
    }
}
