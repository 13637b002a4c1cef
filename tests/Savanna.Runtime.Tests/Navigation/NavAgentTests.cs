/*
 * Checks agents walking to a destination and the walkability grid they rely on. Each test lays out
 * terrain and boxes in its own PhysicsScene, then steps the host and looks at positions,
 * velocities and the grid's answers. The agent tests cover going round a wall, stopping, switching
 * off and on, and unreachable goals. The grid tests use the build count to show when a query
 * builds it: first on demand, then after obstacles have moved or a new scene has been loaded.
 */
using System.Numerics;
using Savanna.Runtime.Navigation;
using Savanna.Runtime.Physics;
using Savanna.Runtime.Tests.Physics;

namespace Savanna.Runtime.Tests.Navigation;

public class NavAgentTests
{
    /// <summary>
    /// The object is placed before the agent is added, so the agent finds itself at its starting
    /// point from the outset.
    /// </summary>
    private static NavAgent Agent(PhysicsScene scene, Vector3 at)
    {
        var o = scene.Runtime.CreateObject("lion");
        o.Position = at;
        var agent = o.Add<NavAgent>();
        agent.Speed = 4f;
        return agent;
    }

    [Fact]
    public void An_agent_walks_around_a_wall_to_its_destination_and_stops_with_exactly_zero_velocity()
    {
        var scene = new PhysicsScene();
        // The ground rises along X, so the detour round the wall changes the agent's height. On
        // flat ground the height check in the loop would prove little.
        scene.Terrain(new Vector3(-30, 0, -30), 61, 1f, (x, z) => 0.02f * x);
        // A wall across the straight line, open at both ends.
        scene.Box(new Vector3(0, 1, 0), new Vector3(12, 2, 1), name: "wall");
        var agent = Agent(scene, new Vector3(0, 0, -8));
        var goal = new Vector3(0, 0, 8);
        agent.Destination = goal;

        bool movedOnce = false;
        float closestToWall = float.PositiveInfinity;
        // An agent also has zero velocity before it sets off, so the loop waits for it to have
        // moved once before taking zero as arrival. The limit of 1200 frames keeps a stuck agent
        // from running the test forever.
        for (int i = 0; i < 60 * 20 && !(movedOnce && agent.Velocity == Vector3.Zero); i++)
        {
            scene.Host.Step();
            movedOnce |= agent.Velocity != Vector3.Zero;
            var p = agent.Owner.Position;
            // The wall covers Z from -0.5 to 0.5 and X from -6 to 6, so a sample taken inside that
            // strip must have an X at least 6 away from the middle.
            if (MathF.Abs(p.Z) < 0.5f) closestToWall = MathF.Min(closestToWall, MathF.Abs(p.X));
            Assert.Equal(scene.Physics.TerrainHeight(p), p.Y, 2);
        }

        var end = agent.Owner.Position;
        Assert.True(movedOnce);
        // Arriving does not discard the path, so HasPath alone cannot tell a walking agent from
        // one that has finished.
        Assert.True(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // Height is left out, since the agent stands on the terrain and not at the goal's own Y.
        Assert.True(Vector2.Distance(new Vector2(end.X, end.Z), new Vector2(goal.X, goal.Z)) <= agent.StoppingDistance + 0.05f, $"ended at {end}");
        Assert.True(agent.RemainingDistance <= agent.StoppingDistance);
        Assert.True(closestToWall >= 6f, $"crossed the wall line {closestToWall} m from its middle");
        // It faces the way it last walked (roughly towards the goal).
        Assert.True(Vector3.Dot(agent.Owner.Forward, Vector3.UnitZ) > 0f);

        // Standing there, the velocity stays exactly zero frame after frame.
        scene.Host.RunFrames(10);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void Switching_an_agent_off_stops_it_and_on_again_it_goes_on()
    {
        var scene = new PhysicsScene();
        var agent = Agent(scene, Vector3.Zero);
        scene.Box(new Vector3(0, 1, 40), Vector3.One, name: "marker");
        agent.Destination = new Vector3(0, 0, 20);
        scene.Host.RunFrames(30);
        Assert.NotEqual(Vector3.Zero, agent.Velocity);

        agent.Enabled = false;
        // No frame runs in between: switching off must clear the velocity immediately, not at the
        // next update.
        Assert.Equal(Vector3.Zero, agent.Velocity);
        var held = agent.Owner.Position;
        scene.Host.RunFrames(30);
        Assert.Equal(held, agent.Owner.Position);

        // The destination is not assigned again, so it has to survive the time spent switched off.
        agent.Enabled = true;
        scene.Host.RunFrames(5);
        Assert.NotEqual(Vector3.Zero, agent.Velocity);

        agent.IsStopped = true;
        scene.Host.Step();
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void A_destination_off_the_grid_gives_no_path_and_one_error_line()
    {
        var scene = new PhysicsScene();
        scene.Terrain(Vector3.Zero, 21, 1f, (_, _) => 0f);
        var agent = Agent(scene, new Vector3(10, 0, 10));

        for (int i = 0; i < 5; i++)
        {
            // The goal differs each time (500, 501 and so on), so the single error line cannot
            // come from an unchanged destination being skipped.
            agent.Destination = new Vector3(500 + i, 0, 500);
            scene.Host.RunFrames(2);
        }

        Assert.False(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(new Vector3(10, 0, 10), agent.Owner.Position);
        Assert.Single(scene.Runtime.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.False(agent.SetDestination(new Vector3(float.NaN, 0, 0)));
    }

    /// <summary>
    /// Layer 11 blocks here because the defaults are in force. A level that wants such boxes to be
    /// walkable has to name the layer in IgnoredLayers, as the next test does.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(PhysicsWorld.IgnoreRaycastLayer, true)]
    [InlineData(11, false)]
    public void By_default_only_the_ignore_ray_cast_layer_is_no_obstacle(int layer, bool walkable)
    {
        var scene = new PhysicsScene();
        scene.Terrain(Vector3.Zero, 21, 1f, (_, _) => 0f);
        scene.Box(new Vector3(10, 1, 10), new Vector3(4, 2, 4), layer: layer);
        Assert.Equal(walkable, scene.Runtime.Navigation.IsWalkable(new Vector3(10, 0, 10)));
    }

    [Fact]
    public void The_grid_is_built_lazily_and_again_when_obstacles_change()
    {
        var scene = new PhysicsScene();
        scene.Terrain(Vector3.Zero, 41, 1f, (_, _) => 0f);
        var rock = scene.Box(new Vector3(20, 1, 20), new Vector3(4, 2, 4), name: "rock");
        var hitZone = scene.Box(new Vector3(10, 1, 10), new Vector3(4, 2, 4), layer: 11, name: "zone");
        var nav = scene.Runtime.Navigation;
        // Assigning the mask replaces the default, so the ignore ray-cast layer has to be listed
        // again beside layer 11.
        nav.IgnoredLayers = (1 << 11) | (1 << PhysicsWorld.IgnoreRaycastLayer); // as a level does for its hit zones
        Assert.False(nav.IsBuilt);

        Assert.False(nav.IsWalkable(new Vector3(20, 0, 20)));
        Assert.True(nav.IsWalkable(new Vector3(10, 0, 10)), "hit zones are no obstacles");
        Assert.True(nav.IsWalkable(new Vector3(30, 0, 30)));
        // Three queries, one build: the first makes the grid and the others reuse it.
        Assert.Equal(1, nav.BuildCount);

        rock.Owner.Position = new Vector3(30, 1, 30);
        // Rebuilds are held back by an interval, so enough time must pass before a query may take
        // the moved rock into account.
        scene.Host.RunSeconds(1.5f);
        Assert.True(nav.IsWalkable(new Vector3(20, 0, 20)));
        Assert.False(nav.IsWalkable(new Vector3(30, 0, 30)));
        Assert.Equal(2, nav.BuildCount);
        Assert.True(nav.IsWalkable(new Vector3(30, 0, 30)) == false && nav.BuildCount == 2, "no rebuild without a change");
        _ = hitZone;
    }

    [Fact]
    public void A_scene_load_starts_a_fresh_grid_even_within_the_rebuild_interval()
    {
        var scene = new PhysicsScene();
        var rt = scene.Runtime;
        // The two scenes differ in where the rock stands, so an answer from the old grid would be
        // wrong at both points asked about below.
        foreach (var (index, rockAt) in new[] { (0, new Vector3(20, 1, 20)), (1, new Vector3(30, 1, 30)) })
        {
            rt.Scenes.Register(index, "rocks" + index, _ =>
            {
                scene.Terrain(Vector3.Zero, 41, 1f, (_, _) => 0f);
                scene.Box(rockAt, new Vector3(4, 2, 4), name: "rock");
            });
        }
        rt.Scenes.LoadNow(0);
        var nav = rt.Navigation;
        Assert.False(nav.IsWalkable(new Vector3(20, 0, 20)));

        // Load leaves the change to the next step, unlike LoadNow. A single frame then passes, far
        // less than the wait in the test above.
        rt.Scenes.Load(1);
        scene.Host.Step();

        Assert.False(nav.IsBuilt);
        Assert.True(nav.IsWalkable(new Vector3(20, 0, 20)), "the last scene's rock is gone");
        Assert.False(nav.IsWalkable(new Vector3(30, 0, 30)));
        // The count goes on across scene loads: one build for each scene.
        Assert.Equal(2, nav.BuildCount);
    }
}
