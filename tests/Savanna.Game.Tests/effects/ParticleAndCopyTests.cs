/*
 * Exercises small effect components one at a time: a fading particle, a camera copy, an animation
 * copy, a scrolling texture and a component that writes to the log. Each test creates its
 * component through EffectsFixture.Make, and the setUp callback adds whatever the component works
 * on, such as a light, a camera, a player or a renderer. The test then steps the host and reads
 * the result from the component's owner or the runtime's log. Expected values follow game time, so
 * several cases change the clock's time scale.
 */
using System.Numerics;
using Savanna.Game.effects;
using Savanna.Runtime;
using Savanna.Runtime.Animation;
using Savanna.Runtime.Rendering;

namespace Savanna.Game.Tests.effects;

public sealed class ParticleAndCopyTests
{
    /// <summary>
    /// The expected intensity is 1 less half the game time: one second at scale 0.5 is 0.5 s of
    /// game time, so 1 - 0.25 = 0.75.
    /// </summary>
    [Theory]
    // Seconds run, the time scale: the light's intensity then and whether the effect still exists.
    [InlineData(0.5f, 1f, 0.75f, true)]
    [InlineData(0.99f, 1f, 0.505f, true)]
    [InlineData(1.01f, 1f, 0.5f, false)]
    [InlineData(1f, 0.5f, 0.75f, true)]
    [InlineData(3f, 0f, 1f, true)]
    public void A_particle_dims_its_light_by_half_a_unit_a_second_and_is_gone_after_a_second_of_game_time(float seconds, float timeScale, float intensity, bool exists)
    {
        var f = new EffectsFixture();
        var p = f.Make<ParticleSetting>(setUp: p => p.Owner.Add<Light>().Intensity = 1f);
        // The light is fetched before the run because in one case its owner no longer exists
        // afterwards, and the last intensity is still read through this reference.
        var light = p.Owner.Find<Light>()!;
        // One frame runs at normal speed before the time scale changes, and it is taken off the
        // run below so that the frames add up to the given seconds. With the scale at 0 this is
        // the only frame that can dim the light, and comparing to two decimals absorbs it.
        f.Host.Step();
        f.Runtime.Clock.TimeScale = timeScale;
        f.Run(seconds - EffectsFixture.Frame);

        Assert.Equal(exists, p.Owner.Exists);
        Assert.Equal(intensity, light.Intensity, 2);
    }

    [Fact]
    public void A_particle_is_moved_by_its_offset_and_may_be_turned_at_random()
    {
        var f = new EffectsFixture();
        var turned = f.Make<ParticleSetting>(new Vector3(1f, 2f, 3f), p =>
        {
            p.PositionOffset = new Vector3(0f, 0.5f, -1f);
            p.RandomRotation = true;
        });
        var plain = f.Make<ParticleSetting>(new Vector3(1f, 2f, 3f));
        f.Host.Step();

        Assert.Equal(new Vector3(1f, 2.5f, 2f), turned.Owner.Position);
        // The turn is random, so only a minimum of one degree can be asked for; the plain particle
        // shows that without the flag there is no turn.
        Assert.True(Rotations.Angle(Quaternion.Identity, turned.Owner.Rotation) > 1f);
        Assert.Equal(new Vector3(1f, 2f, 3f), plain.Owner.Position);
        Assert.Equal(Quaternion.Identity, plain.Owner.Rotation);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_camera_copy_takes_the_pose_and_mask_of_its_source_and_draws_layer_ten_only_near(bool copyFov)
    {
        var f = new EffectsFixture();
        var rig = f.Runtime.CreateObject("Rig");
        // Raising the rig by 3 makes the eye's world position (1, 4.6, 0) differ from its local
        // (1, 1.6, 0), so the test can tell which of the two was copied.
        rig.Position = new Vector3(0f, 3f, 0f);
        var eye = f.Runtime.CreateObject("Eye", rig);
        eye.LocalPosition = new Vector3(1f, 1.6f, 0f);
        eye.LocalRotation = Rotations.Euler(-10f, 30f, 0f);
        var source = eye.Add<Camera>();
        source.FieldOfView = 25f;
        source.CullingMask = 0b1011u;
        var copy = f.Make<CameraClone>(setUp: c =>
        {
            c.Owner.Add<Camera>();
            c.Source = source;
            c.CopyFOV = copyFov;
        });
        f.Run(0.05f);

        var cam = copy.Owner.Find<Camera>()!;
        Assert.Equal(copyFov ? 25f : 60f, cam.FieldOfView);
        Assert.Equal(0b1011u, cam.CullingMask);
        // The copy has no parent, so the local copies win: it stands where the eye stands in its rig.
        Assert.Equal(eye.LocalPosition, copy.Owner.Position);
        Assert.True(Rotations.Angle(eye.LocalRotation, copy.Owner.Rotation) < 0.01f);
        // Layer 9 is the control: it keeps the far clip distance, so the short limit of 15 is not
        // applied to the whole camera.
        Assert.Equal(15f, cam.CullDistance(10));
        Assert.Equal(cam.FarClip, cam.CullDistance(9));
    }

    [Fact]
    public void An_animation_copy_plays_its_sources_clip_while_the_source_plays()
    {
        var f = new EffectsFixture();
        var walk = AnimationClip.Define("Walk", 1f, WrapMode.Loop).Position("", 0f, Vector3.Zero).Position("", 1f, Vector3.One).Build();
        var source = f.Runtime.CreateObject("Source").Add<AnimationPlayer>();
        // Neither player starts by itself, so the copy can begin only by following its source.
        source.PlayOnStart = false;
        source.AddClip(walk);
        var copy = f.Make<AnimationClone>(setUp: c =>
        {
            var own = c.Owner.Add<AnimationPlayer>();
            own.PlayOnStart = false;
            c.Source = source;
        });
        var own = copy.Owner.Find<AnimationPlayer>()!;
        f.Run(0.1f);
        // The clip is taken over even while the source is idle; only playing waits for the source.
        Assert.Same(walk, own.Clip);
        Assert.False(own.IsPlayingAny);

        source.Play("Walk");
        f.Run(0.1f);
        Assert.True(own.IsPlaying("Walk"));
    }

    [Theory]
    [InlineData(1f, 1f, 2f, 2f)]
    [InlineData(0.05f, 0.5f, 2f, 0.05f)]
    [InlineData(-0.2f, 1f, 1f, -0.2f)]
    public void A_panned_texture_scrolls_its_own_material_along_v_with_game_time(float speed, float timeScale, float seconds, float v)
    {
        var f = new EffectsFixture();
        var shared = new Material("Water", Color.White);
        var pan = f.Make<TexturePan>(setUp: p =>
        {
            p.Owner.Add<MeshRenderer>().SharedMaterial = shared;
            p.scrollSpeed = speed;
        });
        f.Runtime.Clock.TimeScale = timeScale;
        f.Run(seconds);

        var own = pan.Owner.Find<MeshRenderer>()!.Material!;
        Assert.Equal(0f, own.TextureOffset.X);
        // The expected offset is speed × time scale × seconds, for example 0.05 × 0.5 × 2 = 0.05.
        // It is not wrapped into 0 to 1, as the case ending at 2 shows.
        Assert.Equal(v, own.GetTextureOffset("_MainTex").Y, 2);
        // The shared material must stay at zero, or every renderer using it would scroll as well.
        Assert.Equal(Vector2.Zero, shared.TextureOffset);
    }

    [Theory]
    [InlineData(1, 2, "a")]
    [InlineData(0, 2, "2")]
    [InlineData(0, 0, "")]
    public void The_tester_writes_its_one_line_at_start(int a1, int b1, string line)
    {
        var f = new EffectsFixture();
        // Counted before the component exists, so that lines logged while the runtime was set up
        // are skipped below.
        int before = f.Runtime.Log.Entries.Count;
        f.Make<Tester>(setUp: t =>
        {
            t.a1 = a1;
            t.b1 = b1;
        });
        // Three frames give a repeated line the chance to appear; the join would then show it
        // after a bar and fail the comparison.
        f.Host.RunFrames(3);

        Assert.Equal(line, string.Join("|", f.Runtime.Log.Lines.Skip(before)));
    }
}
