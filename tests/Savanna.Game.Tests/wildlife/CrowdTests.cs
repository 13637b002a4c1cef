using System.Numerics;
using Savanna.Game.levelflow;
using Savanna.Runtime;
using Savanna.Runtime.Physics;
using Savanna.Scenes;

namespace Savanna.Game.Tests.wildlife;

/// <summary>A thick herd in a real level: its walking capsules keep apart from each other, the player and the trees.</summary>
public sealed class CrowdTests
{
    private static readonly int[] Kinds = { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 14 };

    /// <summary>The gap between two upright capsules; negative when they overlap.</summary>
    private static float Gap(Vector3 centreA, float radiusA, float halfA, Vector3 centreB, float radiusB, float halfB)
    {
        float dy = MathF.Max(0f, MathF.Abs(centreA.Y - centreB.Y) - halfA - halfB);
        float dxz = new Vector2(centreA.X - centreB.X, centreA.Z - centreB.Z).Length();
        return MathF.Sqrt(dxz * dxz + dy * dy) - radiusA - radiusB;
    }

    private static (Vector3 Centre, float Radius, float Half) Capsule(CharacterBody c)
    {
        var s = c.Owner.LossyScale;
        float r = c.Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
        return (c.Owner.Position + c.Center * Vector3.Abs(s), r, MathF.Max(0f, c.Height * MathF.Abs(s.Y) * 0.5f - r));
    }

    private static (Vector3 Centre, float Radius, float Half) Capsule(CapsuleCollider c)
    {
        var s = c.Owner.LossyScale;
        float r = c.Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
        return (c.Owner.Position + Vector3.Transform(c.Center * s, c.Owner.Rotation), r, MathF.Max(0f, c.Height * MathF.Abs(s.Y) * 0.5f - r));
    }

    // A herd that has lived long has fallen now and then and keeps its last fall speed on the ground
    // (a wanderer's fall speed is never reset): its moves ask to go metres down each frame.
    [Theory]
    [InlineData(0, 60, 0f)]
    [InlineData(1, 60, 0f)]
    [InlineData(0, 60, -300f)]
    public void A_thick_herd_never_walks_through_itself_the_player_or_the_trees(int mode, int animals, float keptFall)
    {
        var runtime = GameScenes.CreateGame(TestAssets.Shared, new RuntimeOptions { Seed = 9 });
        var host = new HeadlessHost(runtime);
        runtime.Scenes.LoadNow(SceneCatalog.LevelScene(mode));
        host.Step();
        GAmeManager.GameInstance!.ButtonOk();
        var random = new GameRandom(5);
        var player = GAmeManager.GameInstance.Player!;
        for (int i = 0; i < animals; i++)
        {
            // A 30 m square round the middle of the animals' area, and a few round the player's stand.
            var at = i % 10 == 0
                ? player.Position + new Vector3(random.Range(-6f, 6f), 0f, random.Range(2f, 8f))
                : new Vector3(random.Range(-15f, 15f), 0f, random.Range(-15f, 15f));
            at.Y = runtime.Physics.TerrainHeight(at);
            runtime.Spawn(TestAssets.Shared.Animals.ForSlot(Kinds[i % Kinds.Length])!, at);
        }
        // Animals spawned on top of each other part first; from then on none may overlap.
        host.RunSeconds(1f);
        foreach (var wanderer in runtime.FindAll<Savanna.Game.wildlife.Enemy>()) wanderer.fallvelocity += keptFall;

        var playerBody = player.Find<CharacterBody>()!;
        var walkers = runtime.FindAll<CharacterBody>().Where(c => c != playerBody).ToList();
        // The lions walk the grid without a body of their own; the others are the crowd.
        Assert.True(walkers.Count >= animals * 2 / 3, $"{walkers.Count} walking bodies");
        var trunks = runtime.FindAll<CapsuleCollider>().Where(c => c.Owner.Root.Name == "World").ToList();
        Assert.NotEmpty(trunks);
        float worst = float.MaxValue;
        string where = "";
        for (int frame = 0; frame < 240; frame++)
        {
            host.Step();
            if (frame % 8 != 0) continue;
            for (int i = 0; i < walkers.Count; i++)
            {
                if (!walkers[i].IsActiveAndEnabled) continue;
                var a = Capsule(walkers[i]);
                void Check(float gap, string what)
                {
                    if (gap >= worst) return;
                    worst = gap;
                    where = $"{walkers[i].Owner.Name} and {what} at frame {frame}";
                }
                for (int j = i + 1; j < walkers.Count; j++)
                {
                    if (!walkers[j].IsActiveAndEnabled) continue;
                    var b = Capsule(walkers[j]);
                    Check(Gap(a.Centre, a.Radius, a.Half, b.Centre, b.Radius, b.Half), walkers[j].Owner.Name);
                }
                var p = Capsule(playerBody);
                Check(Gap(a.Centre, a.Radius, a.Half, p.Centre, p.Radius, p.Half), "the player");
                foreach (var t in trunks)
                {
                    var c = Capsule(t);
                    Check(Gap(a.Centre, a.Radius, a.Half, c.Centre, c.Radius, c.Half), t.Owner.Name);
                }
            }
        }
        // Within the skin a body keeps round itself, and the slack of a step.
        Assert.True(worst > -0.06f, $"overlap of {-worst:F3} m: {where}");
    }
}
