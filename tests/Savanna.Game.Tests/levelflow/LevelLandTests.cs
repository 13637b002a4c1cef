using System.Globalization;
using System.Text;
using Savanna.Runtime;
using Savanna.Runtime.Rendering;
using Savanna.Scenes;

namespace Savanna.Game.Tests.levelflow;

/// <summary>
/// A level's land is laid out once per mode and reused: a build from a land made beforehand (on another
/// thread, or by an earlier build) must give the very scene a build that lays it out itself gives.
/// </summary>
[Collection(ProcessWideCollection.Name)]
public sealed class LevelLandTests
{
    /// <summary>Every object in creation order with its place, layer, behaviours and what it draws; then the same after some frames.</summary>
    internal static string Fingerprint(GameRuntime runtime)
    {
        var inv = CultureInfo.InvariantCulture;
        var b = new StringBuilder();
        foreach (var o in runtime.Objects)
        {
            if (!o.Exists) continue;
            var p = o.Position;
            var q = o.Rotation;
            b.Append(o.Name).Append(" < ").Append(o.Parent?.Name ?? "-").Append(' ').Append(o.ActiveSelf).Append(' ').Append(o.Layer)
                .Append(string.Format(inv, " ({0:F3} {1:F3} {2:F3}) ({3:F4} {4:F4} {5:F4} {6:F4}) {7:F3}", p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W, o.LocalScale.X));
            foreach (var behaviour in o.Behaviours)
            {
                b.Append(' ').Append(behaviour.GetType().Name);
                if (behaviour is MeshRenderer r)
                {
                    b.Append(string.Format(inv, "[{0} {1} {2} {3} {4}]", r.Mesh?.Vertices.Length ?? -1, r.Mesh?.Indices.Length ?? -1, r.SharedMaterial?.Name, r.IsStatic, r.CastsShadows));
                }
            }
            b.Append('\n');
        }
        return b.ToString();
    }

    private static string BuildAndRun(GameAssets assets, int mode, int frames)
    {
        var runtime = GameScenes.CreateGame(assets, new RuntimeOptions { Seed = 5 });
        var host = new HeadlessHost(runtime);
        runtime.Scenes.LoadNow(SceneCatalog.MenuScene);
        host.RunFrames(2);
        runtime.Scenes.LoadNow(SceneCatalog.LevelScene(mode));
        string built = Fingerprint(runtime);
        host.RunFrames(frames);
        Assert.DoesNotContain(runtime.Log.Entries, e => e.Level == LogLevel.Error);
        return built + "---\n" + Fingerprint(runtime);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public async Task A_land_made_ahead_or_by_an_earlier_build_gives_the_same_level(int mode)
    {
        // Laid out inside the build, on the build's thread.
        var own = new GameAssets();
        Assert.False(own.Lands.IsMade(mode));
        string first = BuildAndRun(own, mode, 40);
        Assert.True(own.Lands.IsMade(mode));
        // The same assets again: the land comes from the first build.
        string again = BuildAndRun(own, mode, 40);
        // Laid out on a worker thread before the build asks for it.
        var ahead = new GameAssets();
        await ahead.Lands.Prepare(mode);
        Assert.True(ahead.Lands.IsMade(mode));
        string prepared = BuildAndRun(ahead, mode, 40);

        Assert.Equal(first, again);
        Assert.Equal(first, prepared);
    }

    [Fact]
    public void Each_build_gets_its_own_heights_and_materials_but_shares_the_meshes()
    {
        var assets = TestAssets.Shared;
        LevelWorld Build()
        {
            var runtime = GameScenes.CreateGame(assets, new RuntimeOptions { Seed = 2 });
            using (runtime.Building()) return LevelScene.Build(runtime, 1, assets);
        }
        var a = Build();
        var b = Build();
        Assert.NotSame(a.Terrain.Heights, b.Terrain.Heights);
        Assert.Equal(a.Terrain.Heights.Cast<float>(), b.Terrain.Heights.Cast<float>());
        Assert.Equal(assets.Lands.For(1).Terrain.Heights.Cast<float>(), a.Terrain.Heights.Cast<float>());
        Assert.Equal(a.SceneryCount, assets.Lands.For(1).Scenery.Count);

        MeshRenderer Acacia(LevelWorld w) => w.TerrainObject.Runtime.Rendering.Renderers.First(r => r.Owner.Name.StartsWith("Acacia ", StringComparison.Ordinal));
        Assert.Same(Acacia(a).Mesh, Acacia(b).Mesh);
        Assert.NotSame(Acacia(a).SharedMaterial, Acacia(b).SharedMaterial);
        Assert.NotSame(a.TerrainObject.Find<MeshRenderer>()!.SharedMaterial, b.TerrainObject.Find<MeshRenderer>()!.SharedMaterial);
    }
}
