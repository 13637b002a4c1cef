using System.Numerics;
using Savanna.Game.wildlife;
using Savanna.Runtime;
using Savanna.Runtime.Physics;
using Savanna.Runtime.UI;
using Savanna.Scenes.Levels;
using Savanna.Scenes.World;

namespace Savanna.Scenes;

/// <summary>
/// The animals of a level scene: the spawner with the mode's rosters and counts, the level's spawn
/// points and the fifteen animal templates; the score keeper with its line on the HUD; and the
/// player's damage receiver, which a lion's strike kills.
/// </summary>
public static class Wildlife
{
    /// <summary>Where the score line sits: under the kills card at the top left.</summary>
    public static readonly Vector2 ScoreLinePosition = new(24f, -146f);

    /// <summary>Clear ground kept round each spawn point, metres, so animals do not start inside a rock or a trunk.</summary>
    public const float SpawnClearance = 3f;

    /// <summary>
    /// More spawn points over the animals' area, beside the level's own: rings round the herd's centre,
    /// clear of the waterhole and of every obstacle, so a herd starts spread out and seldom two to a point.
    /// </summary>
    public static SceneObject[] SpawnPoints(GameRuntime runtime, LevelWorld world)
    {
        var obstacles = new List<Bounds>();
        foreach (var c in runtime.FindAll<Collider>(includeInactive: true))
        {
            if (c is TerrainCollider || c.IsTrigger) continue;
            obstacles.Add(c.Bounds);
        }
        var group = runtime.CreateObject("AnimalSpawnPoints");
        var points = new List<SceneObject>();
        var rings = new (float Radius, int Count)[] { (7f, 4), (17f, 7), (27f, 9), (38f, 11) };
        for (int r = 0; r < rings.Length; r++)
        {
            var (radius, count) = rings[r];
            for (int i = 0; i < count; i++)
            {
                float bearing = (i + 0.5f * r) * MathF.PI * 2f / count + world.Mode * 0.37f;
                var p = LevelLayout.HerdCentre + new Vector2(MathF.Sin(bearing), MathF.Cos(bearing)) * radius;
                if (Vector2.Distance(p, world.Layout.Waterhole) < LevelLayout.WaterholeRadius + SpawnClearance) continue;
                if (obstacles.Any(b => Near(b, p))) continue;
                var point = runtime.CreateObject("AnimalSpawn " + (points.Count + 1).ToString("D2", System.Globalization.CultureInfo.InvariantCulture), group);
                point.Position = world.Terrain.PointAt(p.X, p.Y);
                points.Add(point);
            }
        }
        return points.ToArray();
    }

    private static bool Near(Bounds b, Vector2 p)
    {
        float dx = MathF.Max(0f, MathF.Max(b.Min.X - p.X, p.X - b.Max.X));
        float dz = MathF.Max(0f, MathF.Max(b.Min.Z - p.Y, p.Y - b.Max.Z));
        return dx * dx + dz * dz < SpawnClearance * SpawnClearance;
    }

    /// <summary>Adds the animals, the spawner and the score keeper to a level scene.</summary>
    public static AnimalReSpawn AddTo(GameRuntime runtime, LevelWorld world, GameAssets assets)
    {
        var obj = runtime.CreateObject("AnimalReSpawn");
        var spawner = obj.Add<AnimalReSpawn>();
        spawner.Enemypos = world.SpawnPoints.Concat(SpawnPoints(runtime, world)).ToArray();
        spawner.Animals = assets.Animals.All();
        spawner.EnemyCount = LevelTable.AnimalCounts(world.Mode);
        spawner.EnemytypeIndex = LevelTable.Rosters(world.Mode);

        var score = runtime.CreateObject("ScoreManager").Add<ScoreManager>();
        // On the playing HUD, so it hides with it when the level ends.
        var hud = world.Manager.Mainpnl ?? runtime.CreateObject("Canvas");
        score.skin = UiKit.Label(runtime, hud, "Score Line", "", 22f, UiKit.Gold, TextAlign.Left);
        score.skin.Place(UiKit.TopLeft, UiKit.TopLeft, ScoreLinePosition, new Vector2(760f, 30f), UiKit.TopLeft);
        Player.ShotCallHud.Build(runtime, score);

        // A miss kicks up dust from the ground. The ground is never what the action camera follows.
        var ground = world.TerrainObject.Add<Hit_Normal>();
        ground.HasAction = false;
        ground.ParticleSticky = false;
        ground.ParticleHit = assets.Impacts.DustPuff;
        ground.ParticleLifeTime = Game.effects.BloodPuffMotion.DefaultLife + 0.2f;
        ground.DecayFX = assets.Impacts.BulletHole;
        ground.DecayDuration = 20f;
        ground.Sounds = new[] { assets.Sounds.GroundHit };

        var player = world.Player.Root;
        if (player.Find<DamageManager>() is null)
        {
            var receiver = player.Add<DamageManager>();
            receiver.IsPlayer = true;
        }
        return spawner;
    }
}
