using System.Numerics;
using Savanna.Runtime.Animation;

namespace Savanna.Runtime.Tests.Animation;

/// <summary>A small model (root, body, body/head) and clips that move its parts in ways easy to check.</summary>
internal static class AnimationFixture
{
    // An exact binary fraction, so sums of frame times compare exactly.
    public const float Frame = 0.125f;

    public static HeadlessHost Host() => new(new RuntimeOptions { Seed = 1 }, frameDelta: Frame);

    public static SceneObject Model(GameRuntime rt, string name = "model")
    {
        var root = rt.CreateObject(name);
        var body = rt.CreateObject("body", root);
        rt.CreateObject("head", body);
        return root;
    }

    public static SceneObject Head(SceneObject model) => model.FindChild("body")!.FindChild("head")!;

    /// <summary>Moves the head along +X from 0 to <paramref name="distance"/> over <paramref name="length"/> seconds.</summary>
    public static AnimationClip Slide(string name, float length, WrapMode wrap, float distance = 1f)
        => AnimationClip.Define(name, length, wrap)
            .Position("body/head", 0f, Vector3.Zero)
            .Position("body/head", length, new Vector3(distance, 0f, 0f))
            .Build();

    /// <summary>Holds the head at a fixed height.</summary>
    public static AnimationClip Hold(string name, float height, float length = 1f, WrapMode wrap = WrapMode.Loop)
        => AnimationClip.Define(name, length, wrap)
            .Position("body/head", 0f, new Vector3(0f, height, 0f))
            .Position("body/head", length, new Vector3(0f, height, 0f))
            .Build();

    public static AnimationPlayer Player(SceneObject model, params AnimationClip[] clips)
    {
        var p = model.Add<AnimationPlayer>();
        p.PlayOnStart = false;
        foreach (var c in clips) p.AddClip(c);
        return p;
    }
}
