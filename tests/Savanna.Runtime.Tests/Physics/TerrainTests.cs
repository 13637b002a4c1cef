/*
 * Checks terrain heights, ray casts and landings against height functions simple enough to work
 * out by hand. Each test places a square grid through scene.Terrain, giving a corner, the samples
 * per side, their spacing and a height for each local point, and then queries the physics world or
 * lets a body fall.
 */
using System.Numerics;
using Savanna.Runtime.Physics;

namespace Savanna.Runtime.Tests.Physics;

public class TerrainTests
{
    [Theory]
    [InlineData(10f, 10f, 2f)] // on a sample: 0.1 × 10 + 1
    [InlineData(12.5f, 7.25f, 2.25f)]
    [InlineData(0f, 0f, 1f)]
    [InlineData(40f, 40f, 5f)] // far corner
    public void Terrain_height_under_a_point_follows_the_grid(float x, float z, float expected)
    {
        // A plane rising 0.1 m per metre along x, lifted 1 m, sitting on an object at (-10, 0, -10).
        var scene = new PhysicsScene();
        var t = scene.Terrain(new Vector3(-10, 0, -10), 51, 1f, (lx, lz) => 0.1f * lx);
        // Raises the object after the terrain was made, so the queries must follow its present
        // position. At x = 12.5 the height is 0.1 × 12.5 + 1 = 2.25, whatever z is.
        t.Owner.Position = new Vector3(-10, 1, -10);
        var p = new Vector3(x - 10f, 99f, z - 10f);

        Assert.True(scene.Physics.HasTerrain);
        Assert.True(scene.Physics.TryGetTerrainHeight(p, out float h));
        Assert.Equal(expected, h, 3);
        Assert.Equal(expected, t.HeightAt(p.X, p.Z), 3);

        // A ray straight down meets the same height.
        Assert.True(scene.Physics.Raycast(p, -Rotations.Up, out var hit));
        Assert.Same(t, hit.Collider);
        Assert.Equal(expected, hit.Point.Y, 3);
        Assert.True(hit.Normal.Y > 0.99f);
    }

    [Fact]
    public void Off_the_terrain_and_without_one_there_is_no_height()
    {
        var scene = new PhysicsScene();
        Assert.False(scene.Physics.HasTerrain);
        Assert.False(scene.Physics.TryGetTerrainHeight(Vector3.Zero, out _));

        scene.Terrain(Vector3.Zero, 11, 1f, (_, _) => 0f);
        Assert.False(scene.Physics.TryGetTerrainHeight(new Vector3(-1, 0, 5), out _));
        // Eleven samples 1 m apart span 0 to 10 m, so z = 11 lies outside. TerrainHeight answers
        // NaN where TryGetTerrainHeight returns false.
        Assert.True(float.IsNaN(scene.Physics.TerrainHeight(new Vector3(5, 0, 11))));
    }

    [Fact]
    public void Rays_hit_the_terrain_from_above_only_and_slanted_rays_find_the_slope()
    {
        var scene = new PhysicsScene();
        // A hill: heights rise towards the middle.
        scene.Terrain(Vector3.Zero, 41, 2f, (x, z) => 10f - 0.1f * (MathF.Abs(x - 40f) + MathF.Abs(z - 40f)));

        Assert.False(scene.Physics.Raycast(new Vector3(40, -5, 40), Rotations.Up, out _), "from below");

        // The ray starts outside the grid and drops 0.5 m per metre. Along z = 40 the ground is 6
        // + 0.1x, so they meet near x = 23.3 at a height of about 8.3.
        var from = new Vector3(-20, 30, 40);
        var dir = Vector3.Normalize(new Vector3(1f, -0.5f, 0f));
        Assert.True(scene.Physics.Raycast(from, dir, out var hit));
        Assert.Equal(scene.Physics.TerrainHeight(hit.Point), hit.Point.Y, 2);
        var list = new List<RaycastHit>();
        // One hit only: the ray runs on below the ground for the rest of its 500 m without a
        // second one.
        Assert.Equal(1, scene.Physics.RaycastAll(from, dir, 500f, PhysicsWorld.DefaultRaycastLayers, list));
        Assert.Equal(hit.Distance, list[0].Distance, 3);
    }

    [Fact]
    public void A_body_falls_onto_the_terrain_and_comes_to_rest_on_it()
    {
        var scene = new PhysicsScene();
        // Twenty-one samples 2 m apart make 40 m, centred on the origin, so the body lands well
        // away from the edges.
        scene.Terrain(new Vector3(-20, 0, -20), 21, 2f, (_, _) => 0f);
        var body = scene.Body(new Vector3(0, 5, 0));
        var box = body.Owner.Add<BoxCollider>();
        box.Size = new Vector3(0.5f);

        scene.Host.RunSeconds(4f);

        Assert.Equal(0.25f, body.Owner.Position.Y, 1);
        // Height alone could be caught in passing; low speed and no sideways drift show that the
        // box has settled.
        Assert.True(body.Velocity.Length() < 0.05f, $"velocity {body.Velocity}");
        Assert.True(MathF.Abs(body.Owner.Position.X) < 0.1f && MathF.Abs(body.Owner.Position.Z) < 0.1f);
    }
}
