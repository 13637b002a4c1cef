using System.Numerics;
using Savanna.Game.levelflow;
using Savanna.Runtime;
using Savanna.Runtime.Rendering;
using Savanna.Scenes;
using Savanna.Scenes.World;

namespace Savanna.Game.Tests.levelflow;

/// <summary>How far a level's cameras draw each kind of scenery, and that its scenery is on the layers that say so.</summary>
public sealed class SceneryCullingTests
{
    private static (GameRuntime Runtime, Camera Eye) Level(int mode)
    {
        var runtime = GameScenes.CreateGame(TestAssets.Shared, new RuntimeOptions { Seed = 3 });
        var host = new HeadlessHost(runtime);
        runtime.Scenes.LoadNow(SceneCatalog.LevelScene(mode));
        host.RunFrames(2);
        return (runtime, GAmeManager.GameInstance!.Player!.FindInChildren<Camera>()!);
    }

    // A piece of scenery of the layer straight ahead of the player's eye, in the open view or through a 2 degree scope.
    [Theory]
    [InlineData(Layers.Default, 300f, 60f, true)]    // trees and rocks reach the horizon
    [InlineData(Layers.Default, 1200f, 60f, true)]
    [InlineData(Layers.Grass, 100f, 60f, true)]
    [InlineData(Layers.Grass, 200f, 60f, false)]
    [InlineData(Layers.Brush, 200f, 60f, true)]
    [InlineData(Layers.Brush, 300f, 60f, false)]
    [InlineData(Layers.Grass, 200f, 2f, true)]       // the scope shows the grass round an animal far off
    [InlineData(Layers.Brush, 300f, 2f, true)]
    public void The_level_view_keeps_trees_to_the_horizon_and_grass_and_bushes_only_as_far_as_they_show(int layer, float distance, float fov, bool shown)
    {
        var (runtime, eye) = Level(0);
        eye.FieldOfView = fov;
        var piece = runtime.CreateObject("Piece");
        piece.Layer = layer;
        piece.Position = eye.Owner.Position + eye.Owner.Forward * distance;
        var r = piece.Add<MeshRenderer>();
        r.Mesh = Meshes.Box(new Vector3(1f));
        r.IsStatic = true;

        var view = new DrawListBuilder().Build(runtime.Rendering, 1280, 720).Views.ToArray().Single(v => v.Camera == eye);

        var centre = piece.Position;
        bool drawn = view.Chunks.ToArray().Any(c => Array.IndexOf(c.Chunk.Origins, centre) >= 0
            && (c.PartDistance <= 0f || Vector3.Distance(centre, view.Position) <= c.PartDistance));
        Assert.Equal(shown, drawn);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Grass_and_pebbles_bushes_and_the_rest_of_the_scenery_are_on_their_layers(int mode)
    {
        var (runtime, _) = Level(mode);

        var scenery = runtime.FindObject("Scenery")!.Children;
        string Kind(SceneObject o) => o.Name.Split(' ')[0];
        Assert.All(scenery, o => Assert.Equal(Kind(o) switch
        {
            "Grass" or "Pebble" => Layers.Grass,
            "Bush" or "ThornBush" => Layers.Brush,
            _ => Layers.Default,
        }, o.Layer));
        Assert.Contains(scenery, o => o.Layer == Layers.Grass);
        Assert.Contains(scenery, o => o.Layer == Layers.Brush);
        // What stops a bullet or an animal stays on the ground's layer.
        Assert.All(scenery.Where(o => o.Find<Savanna.Runtime.Physics.Collider>() is not null), o => Assert.Equal(Layers.Default, o.Layer));
    }

    [Fact]
    public void The_action_camera_and_the_last_view_cull_as_the_player_s_eye_does_without_sharing_its_table()
    {
        var (runtime, eye) = Level(0);

        var others = runtime.Rendering.Cameras.Where(c => c != eye && c.DrawsLayer(Layers.Grass)).ToList();
        Assert.NotEmpty(others);
        foreach (var c in others)
        {
            Assert.Equal(eye.LayerCullDistances, c.LayerCullDistances);
            Assert.NotSame(eye.LayerCullDistances, c.LayerCullDistances);
            Assert.Equal(eye.CullFieldOfView, c.CullFieldOfView);
        }
        Assert.Equal(SceneryCulling.GrassDistance, eye.CullDistance(Layers.Grass));
    }
}
