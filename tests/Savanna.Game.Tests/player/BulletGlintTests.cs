/*
 * Places a camera at the origin and a bullet some distance ahead, runs one frame, and checks how
 * far BulletGlint has scaled up its glint object.
 */
using System.Numerics;
using Savanna.Game.player;
using Savanna.Runtime;
using Savanna.Runtime.Rendering;

namespace Savanna.Game.Tests.player;

public sealed class BulletGlintTests
{
    /// <summary>
    /// Growth follows distance times the tangent of half the field of view, kept between 1 and 60.
    /// From 29 at 150 metres and 60 degrees, narrowing to 10 degrees gives 29 x 0.0875 / 0.577,
    /// about 4.4.
    /// </summary>
    [Theory]
    [InlineData(2f, 60f, 1f)]
    [InlineData(150f, 60f, 29f)]
    [InlineData(150f, 10f, 4.37f)]
    [InlineData(5000f, 60f, 60f)]
    public void The_speck_grows_with_distance_to_stay_a_few_pixels_thick_up_to_a_limit(float distance, float fieldOfView, float growth)
    {
        var runtime = new GameRuntime(new RuntimeOptions { Seed = 1 });
        GameSession.Begin(runtime);
        var host = new HeadlessHost(runtime);
        SceneObject glint;
        using (runtime.Building())
        {
            var eye = runtime.CreateObject("Eye");
            eye.Add<Camera>().FieldOfView = fieldOfView;
            var bullet = runtime.CreateObject("Bullet");
            bullet.Position = new Vector3(0f, 0f, distance);
            glint = runtime.CreateObject("Glint", bullet);
            glint.LocalScale = new Vector3(0.025f, 0.025f, 0.16f);
            bullet.Add<BulletGlint>().Glint = glint;
        }
        host.Step();
        // The tolerance is two percent of the expected size.
        Assert.Equal(0.025f * growth, glint.LocalScale.X, 0.025f * growth * 0.02f);
        Assert.Equal(0.16f * growth, glint.LocalScale.Z, 0.16f * growth * 0.02f);
    }
}
