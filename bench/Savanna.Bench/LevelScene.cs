/*
 * Builds a repeatable world in one call: ground first, then obstacles, then animals, because
 * everything placed later asks the finished terrain for its height. One fixed-seed random sequence
 * supplies all positions, so equal arguments give equal layouts, while changing the obstacle count
 * also moves the animals. The caller receives the runtime with its transforms already synchronised
 * and no frame run.
 */
using System.Numerics;
using Savanna.Runtime;
using Savanna.Runtime.Navigation;
using Savanna.Runtime.Physics;

namespace Savanna.Bench;

/// <summary>
/// A level-sized scene for the benches: a 400 × 400 m rolling terrain, trees and rocks as static
/// colliders, and animals with six hit-zone colliders each on layer 11.
/// </summary>
internal static class LevelScene
{
    public const float Side = 400f;

    public static GameRuntime Build(int obstacles = 400, int animals = 40, bool navAgents = false)
    {
        var runtime = new GameRuntime(new RuntimeOptions { Seed = 1 });
        var random = new Random(5);
        // 201 samples a side bound 200 cells, so the spacing passed below is 400 / 200 = 2 m.
        int n = 201;
        var heights = new float[n, n];
        for (int x = 0; x < n; x++)
        {
            for (int z = 0; z < n; z++) heights[x, z] = 3f * MathF.Sin(x * 0.05f) * MathF.Cos(z * 0.04f);
        }
        using (runtime.Building())
        {
            var ground = runtime.CreateObject("terrain");
            // Shifted by half a side so the land is centred on the origin, which the placement
            // ranges below rely on.
            ground.Position = new Vector3(-Side / 2, 0, -Side / 2);
            ground.Add<TerrainCollider>().SetHeights(heights, Side / (n - 1));
        }
        var terrain = runtime.Physics.Terrain!;
        for (int i = 0; i < obstacles; i++)
        {
            // NextSingle lies in [0, 1), so x and z stay within ±195, 5 m inside the terrain's
            // edge.
            float x = (random.NextSingle() - 0.5f) * (Side - 10f), z = (random.NextSingle() - 0.5f) * (Side - 10f);
            var o = runtime.CreateObject(i % 2 == 0 ? "tree" : "rock");
            o.Position = new Vector3(x, terrain.HeightAt(x, z), z);
            if (i % 2 == 0)
            {
                var trunk = o.Add<CapsuleCollider>();
                trunk.Radius = 0.4f;
                trunk.Height = 6f;
                trunk.Center = new Vector3(0, 3, 0);
            }
            else
            {
                var rock = o.Add<BoxCollider>();
                rock.Size = new Vector3(2, 1.5f, 2);
                rock.Center = new Vector3(0, 0.5f, 0);
            }
        }
        for (int i = 0; i < animals; i++)
        {
            float x = (random.NextSingle() - 0.5f) * (Side - 20f), z = (random.NextSingle() - 0.5f) * (Side - 20f);
            var a = runtime.CreateObject("animal" + i);
            a.Position = new Vector3(x, terrain.HeightAt(x, z), z);
            for (int k = 0; k < 6; k++)
            {
                var zone = runtime.CreateObject("zone" + k, a);
                zone.Layer = 11;
                // Zones climb from tail to head: k = 0 sits at height 0.8, z -0.8, and k = 5 at
                // height 1.3, z 0.7.
                zone.LocalPosition = new Vector3(0, 0.8f + 0.1f * k, -0.8f + 0.3f * k);
                if (k == 5) zone.Tag = "Head";
                zone.Add<BoxCollider>().Size = new Vector3(0.6f, 0.6f, 0.4f);
            }
            if (navAgents) a.Add<NavAgent>().Speed = 4f;
        }
        runtime.Physics.SyncTransforms();
        return runtime;
    }
}
