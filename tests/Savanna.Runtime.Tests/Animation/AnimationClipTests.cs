/*
 * Checks how clips are built and sampled, without a host or a model. Each test defines a clip
 * through the builder, then reads it either with Sample, which takes a path, a time and fallback
 * values for unkeyed channels, or directly through its tracks and curves.
 */
using System.Numerics;
using Savanna.Runtime.Animation;

namespace Savanna.Runtime.Tests.Animation;

public class AnimationClipTests
{
    /// <summary>
    /// X rises during the first second and Y during the second, so a sampled point shows which
    /// segment it came from.
    /// </summary>
    private static AnimationClip Ramp(WrapMode wrap)
        => AnimationClip.Define("ramp", 2f, wrap)
            .Position("a", 0f, Vector3.Zero)
            .Position("a", 1f, new Vector3(10f, 0f, 0f))
            .Position("a", 2f, new Vector3(10f, 20f, 0f))
            .Build();

    /// <summary>
    /// Looping wraps in both directions: 5.5 on a length of 2 becomes 1.5, and -0.5 becomes 1.5 as
    /// well, both giving (10, 10).
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Once, 0.5f, 5f, 0f)]
    [InlineData(WrapMode.Once, 1.5f, 10f, 10f)]
    [InlineData(WrapMode.Once, 2f, 10f, 20f)]
    [InlineData(WrapMode.Once, 3.5f, 10f, 20f)]
    [InlineData(WrapMode.Once, -1f, 0f, 0f)]
    [InlineData(WrapMode.ClampForever, 7f, 10f, 20f)]
    [InlineData(WrapMode.Loop, 2.5f, 5f, 0f)]
    [InlineData(WrapMode.Loop, 5.5f, 10f, 10f)]
    [InlineData(WrapMode.Loop, -0.5f, 10f, 10f)]
    public void Sampling_interpolates_between_keys_and_wraps_by_mode(WrapMode wrap, float time, float x, float y)
    {
        // The fallback of -1 matches no expected value, so a channel wrongly treated as unkeyed
        // would fail.
        var (pos, _, _) = Ramp(wrap).Sample("a", time, new Vector3(-1f), Quaternion.Identity, Vector3.One);
        Assert.Equal(x, pos.X, 4);
        Assert.Equal(y, pos.Y, 4);
    }

    [Fact]
    public void Rotation_keys_by_euler_blend_the_short_way_and_unkeyed_channels_keep_the_defaults()
    {
        var clip = AnimationClip.Define("turn", 1f)
            .Euler("a", 0f, 0f, 0f, 0f)
            .Euler("a", 1f, 0f, 90f, 0f)
            .Euler("b", 0f, 0f, 350f, 0f)
            .Euler("b", 1f, 0f, 10f, 0f)
            .Build();

        var (posA, rotA, scaleA) = clip.Sample("a", 0.5f, new Vector3(3f), Quaternion.Identity, new Vector3(2f));
        Assert.Equal(45f, Rotations.ToEuler(rotA).Y, 2);
        Assert.Equal(new Vector3(3f), posA);
        Assert.Equal(new Vector3(2f), scaleA);

        // 350° to 10° passes through 0°, not round through 180°.
        var (_, rotB, _) = clip.Sample("b", 0.5f, Vector3.Zero, Quaternion.Identity, Vector3.One);
        Assert.True(Rotations.Angle(rotB, Quaternion.Identity) < 0.1f);
    }

    [Fact]
    public void The_builder_sorts_keys_replaces_keys_at_the_same_time_and_takes_the_length_from_the_last_key()
    {
        var clip = AnimationClip.Define("s")
            .Scale("/body//leg/", 0.8f, 3f)
            .Scale("body/leg", 0.2f, 1f)
            .Scale("body/leg", 0.8f, 2f)
            .Position("body/leg", float.NaN, Vector3.One)
            .Build();

        // The key at NaN is dropped, so it affects neither the length nor the tracks.
        Assert.Equal(0.8f, clip.Length);
        var track = Assert.Single(clip.Tracks);
        // Extra slashes are removed, which puts the keys of both spellings on one track.
        Assert.Equal("body/leg", track.Path);
        Assert.Null(track.Position);
        Assert.Equal(2, track.Scale!.Count);
        // Time 0.5 is halfway between the keys at 0.2 and 0.8, so the scale is halfway between 1
        // and 2.
        Assert.Equal(new Vector3(1.5f), track.Scale.Evaluate(0.5f));
        // The later key at 0.8 replaced the 3 given first.
        Assert.Equal(new Vector3(2f), track.Scale.Evaluate(0.8f));
    }

    [Fact]
    public void A_wave_closes_its_loop_and_swings_both_ways()
    {
        var clip = AnimationClip.Define("walk", 1f, WrapMode.Loop)
            .EulerWave("leg", Vector3.Zero, new Vector3(30f, 0f, 0f), keys: 8)
            .Build();
        var curve = clip.Tracks[0].Rotation!;
        // Eight steps need a ninth key that repeats the first pose at the end, or the loop would
        // jump.
        Assert.Equal(9, curve.Count);
        Assert.True(Rotations.Angle(curve.ValueAt(0), curve.ValueAt(8)) < 0.01f);
        Assert.Equal(30f, Rotations.Angle(curve.Evaluate(0.25f), Quaternion.Identity), 1);
        Assert.Equal(30f, Rotations.Angle(curve.Evaluate(0.75f), Quaternion.Identity), 1);
        // The wave spreads its keys over the clip's length, so without one it throws.
        Assert.Throws<InvalidOperationException>(() => AnimationClip.Define("no length").EulerWave("leg", Vector3.Zero, Vector3.One));
    }
}
