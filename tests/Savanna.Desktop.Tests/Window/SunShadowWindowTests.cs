using System.Numerics;
using Savanna.Runtime;
using Savanna.Runtime.Rendering;

namespace Savanna.Desktop.Tests.Window;

/// <summary>The sun's shadows as drawn: the scenery's kept in the map, the moving casters' drawn where they are.</summary>
[Collection(WindowCollection.Name)]
public class SunShadowWindowTests
{
    private readonly WindowFixture _window;

    public SunShadowWindowTests(WindowFixture window) => _window = window;

    /// <summary>Floor in shadow: grey, and much darker than the sunlit floor.</summary>
    private static bool Shaded((byte R, byte G, byte B) p)
        => p.R < 90 && Math.Abs(p.R - p.G) < 12 && Math.Abs(p.G - p.B) < 12;

    /// <summary>
    /// A camera at the origin looking along +Z, a sun shining towards +X and down at 45°, a grey floor 2 m
    /// below, all of it well inside the shadows' reach (they fade by vertex, as the level's fine ground does).
    /// </summary>
    private static GameRuntime World()
    {
        var rt = new GameRuntime(new RuntimeOptions { Seed = 1 });
        var env = rt.Rendering.Environment;
        env.FogEnabled = false;
        env.SkyTop = env.SkyHorizon = new Color(0.25f, 0.45f, 0.85f);
        env.Ambient = new Color(0.3f, 0.3f, 0.3f);
        var cam = rt.CreateObject("Camera").Add<Camera>();
        cam.FieldOfView = 60f;
        var sun = rt.CreateObject("Sun");
        sun.EulerAngles = new Vector3(45f, 90f, 0f);
        sun.Add<Light>().Kind = LightKind.Directional;
        var floor = Renderer(rt, "Floor", Meshes.Plane(30f, 30f), new Color(0.5f, 0.5f, 0.5f), new Vector3(0f, -2f, 10f));
        floor.IsStatic = true;
        floor.CastsShadows = false;
        return rt;
    }

    private static MeshRenderer Renderer(GameRuntime rt, string name, Mesh mesh, Color colour, Vector3 at)
    {
        var obj = rt.CreateObject(name);
        obj.Position = at;
        var r = obj.Add<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = new Material(name, colour);
        return r;
    }

    /// <summary>The test world's sky, as the window shows it.</summary>
    private static bool Sky((byte R, byte G, byte B) p) => Picture.Near(p, 0.25f, 0.45f, 0.85f, 12);

    [WindowFact]
    public void A_world_drawn_small_leaves_the_next_frame_the_whole_window()
    {
        // Levels are drawn ahead small, with and without the shadow map, and the next frame may have
        // shadows off or on: each must fill the window, not the small picture's corner.
        foreach (var (smallShadows, nextShadows) in new[] { (true, false), (true, true), (false, false), (false, true) })
        {
            var rt = World();
            var host = _window.Show(rt);
            host.World.Shadows = smallShadows;
            host.World.Render(rt, 320, 180);
            rt.Display.SetShadows(nextShadows);
            var frame = _window.Render(rt, frames: 2);

            // The sky over the far corner from the small picture, and the floor along the bottom.
            Assert.True(frame.Count(Sky, 960, 0, 1280, 200) > 60000,
                $"no sky in the top right after a small drawing (shadows {smallShadows}, then {nextShadows})");
            Assert.True(frame.Count(p => p.R > 40 && !Sky(p), 960, 600, 1280, 720) > 30000,
                $"no floor in the bottom right after a small drawing (shadows {smallShadows}, then {nextShadows})");
        }
    }

    [WindowFact]
    public void A_moving_casters_shadow_follows_it_the_same_frame_over_the_kept_scenery()
    {
        var rt = World();
        // A crate merged into the scenery, 14 m ahead; an animal 8 m ahead that walks from right to left.
        var crate = Renderer(rt, "Crate", Meshes.Box(Vector3.One), new Color(0.2f, 0.3f, 0.9f), new Vector3(0f, -1.5f, 14f));
        crate.IsStatic = true;
        var animal = Renderer(rt, "Animal", Meshes.Box(Vector3.One), Color.Red, new Vector3(3f, -1.5f, 8f));

        var before = _window.Render(rt);
        long drawn = _window.Host!.World.ShadowSceneryDraws;
        animal.Owner.Position = new Vector3(-3f, -1.5f, 8f);
        var after = _window.Render(rt, frames: 1);

        // The animal's shadow, on the floor to its right, is drawn where it stands in the frame it moved...
        Assert.True(before.Count(Shaded, 640, 480, 1280, 560) > 300, "no shadow right of the animal before it moved");
        Assert.True(before.Count(Shaded, 0, 480, 640, 560) < 20, "a shadow left before the animal came there");
        Assert.True(after.Count(Shaded, 0, 480, 640, 560) > 300, "the shadow did not follow the animal");
        // ... and the floor it left is sunlit again: the kept scenery's depth is put back there.
        Assert.True(after.Count(Shaded, 640, 480, 1280, 560) < 20, "the shadow stayed where the animal was");
        // The crate's shadow stays, drawn from the kept scenery, which was not drawn again.
        int crateBefore = before.Count(Shaded, 600, 435, 760, 470), crateAfter = after.Count(Shaded, 600, 435, 760, 470);
        Assert.True(crateBefore > 50, $"no crate shadow ({crateBefore})");
        Assert.InRange(crateAfter, crateBefore - 5, crateBefore + 5);
        Assert.Equal(drawn, _window.Host.World.ShadowSceneryDraws);
    }
}
