using Savanna.Game.options;
using Savanna.Game.Tests.actioncam;
using Savanna.Game.wildlife;
using Savanna.Scenes;

namespace Savanna.Game.Tests.options;

/// <summary>The player's action camera modes, on the real level's scripted shot at a zebra.</summary>
public sealed class ActionCameraModeTests
{
    [Theory]
    // mode, a zebra too tough to die of the shot, the cinematic takes the view, slow motion
    [InlineData(ActionCameraMode.AsDesigned, false, true, true)]
    [InlineData(ActionCameraMode.AsDesigned, true, true, true)]
    [InlineData(ActionCameraMode.OnlyKills, false, true, true)]
    [InlineData(ActionCameraMode.OnlyKills, true, false, false)]
    [InlineData(ActionCameraMode.Never, false, false, false)]
    [InlineData(ActionCameraMode.Never, true, false, false)]
    public void The_mode_decides_whether_a_shot_gets_its_cinematic(ActionCameraMode mode, bool tough, bool takesTheView, bool slows)
    {
        var s = new LevelShot(ActionCameraRig.BulletFollow);
        PlayerOptions.Current.SetActionCamera(mode);
        var zebras = s.Runtime.FindAll<DamageManager>().Where(d => !d.IsPlayer).ToList();
        Assert.NotEmpty(zebras);
        if (tough)
        {
            foreach (var z in zebras) z.hp = 100_000;
        }
        Assert.True(s.Host.RunUntil(() => s.Fired, maxFrames: 600));

        bool lensSeen = false, asked = false;
        float slowest = 1f;
        int struck = 0;
        s.Host.RunUntil(() =>
        {
            lensSeen |= s.Cam.MainCamera!.Enabled;
            asked |= s.Cam.timeSetByASK && s.Cam.timeScaleTarget < 1f;
            // The level manager stops the clock after a kill; only the camera's own slow motion counts.
            if (s.Manager.DeadEnemies == 0) slowest = MathF.Min(slowest, s.Runtime.Clock.TimeScale);
            struck = zebras.Count(z => z.hp < (tough ? 100_000 : 100));
            return false;
        }, maxFrames: 60 * 6);

        Assert.True(struck > 0, "the shot struck the zebra");
        Assert.Equal(!tough, s.Manager.DeadEnemies >= 1);
        Assert.Equal(takesTheView, lensSeen);
        Assert.Equal(slows, asked);
        Assert.Equal(slows, slowest < 0.99f);
        if (!takesTheView) Assert.True(s.View.Enabled);
    }
}
