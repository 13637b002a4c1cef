/*
 * Times one step of two headless games that hold the same animated models, one driven by animation
 * players and the other by state-machine animators. Setup must run first: it makes the two clips
 * with Cycle, shares them between both games, and has Model build each animal's tree of objects.
 * The clips address parts by path, so the names in Model and Cycle must stay in step. Each
 * benchmark steps only its own game, whose animation carries on from one call to the next.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Savanna.Runtime;
using Savanna.Runtime.Animation;

namespace Savanna.Bench;

/// <summary>
/// One frame of 40 animated four-legged models of 16 parts each: walk and run cycles blended half and
/// half on animation players, or a state machine between them on animators.
/// Goal: well under 0.1 ms a frame and no allocation.
/// </summary>
[MemoryDiagnoser]
public class AnimationBench
{
    /// <summary>
    /// The order matters: Cycle picks each leg's phase by its index here, and both Model and Cycle
    /// build part names from these suffixes.
    /// </summary>
    private static readonly string[] Legs = { "fl", "fr", "bl", "br" };

    private HeadlessHost _players = null!;
    private HeadlessHost _animators = null!;

    [Params(40)]
    public int Models { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var walk = Cycle("Walk", 1f, 20f);
        var run = Cycle("Run", 0.6f, 35f);

        _players = new HeadlessHost(new RuntimeOptions { Seed = 1, Log = new GameLog(0) });
        for (int i = 0; i < Models; i++)
        {
            var p = Model(_players.Runtime, i).Add<AnimationPlayer>();
            p.AddClip(walk);
            p.AddClip(run);
            p.Play("Walk");
            // Leaving the others running keeps Walk playing beside Run, and the weights set next
            // give each clip half.
            p.CrossFade("Run", 0.3f, stopOthers: false);
            p["Run"]!.Weight = 0.5f;
            p["Walk"]!.Weight = 0.5f;
        }

        // One controller serves all the animators. Its two transitions lead back to each other, so
        // the machine keeps alternating instead of settling in one state.
        var controller = new AnimatorController("quadruped")
            .AddState("Walk", walk, loop: true)
            .AddState("Run", run, loop: true)
            .AddTransition("Walk", "Run", exitTime: 2f, duration: 0.3f)
            .AddTransition("Run", "Walk", exitTime: 3f, duration: 0.3f);
        _animators = new HeadlessHost(new RuntimeOptions { Seed = 1, Log = new GameLog(0) });
        for (int i = 0; i < Models; i++)
        {
            Model(_animators.Runtime, i).Add<Animator>().Controller = controller;
        }

        // Frames run here keep first-frame work out of the timings.
        _players.RunFrames(30);
        _animators.RunFrames(30);
    }

    [Benchmark(Description = "one frame: 40 models x 16 parts, two blended clips on players")]
    public void Players() => _players.Step();

    [Benchmark(Description = "one frame: 40 models x 16 parts, state machines on animators")]
    public void Animators() => _animators.Step();

    private static SceneObject Model(GameRuntime rt, int index)
    {
        var root = rt.CreateObject("animal" + index);
        root.Position = new Vector3(index * 3f, 0f, 0f);
        var body = rt.CreateObject("body", root);
        var neck = rt.CreateObject("neck", body);
        var head = rt.CreateObject("head", neck);
        rt.CreateObject("jaw", head);
        rt.CreateObject("tail", body);
        foreach (var leg in Legs)
        {
            var upper = rt.CreateObject("leg_" + leg, body);
            var lower = rt.CreateObject("shin", upper);
            rt.CreateObject("foot", lower);
        }
        return root;
    }

    private static AnimationClip Cycle(string name, float length, float swing)
    {
        var b = AnimationClip.Define(name, length, WrapMode.Loop)
            .PositionWave("body", new Vector3(0f, 1f, 0f), new Vector3(0f, 0.05f, 0f), cycles: 2)
            .EulerWave("body/neck", new Vector3(10f, 0f, 0f), new Vector3(4f, 0f, 0f), cycles: 2)
            .EulerWave("body/neck/head", Vector3.Zero, new Vector3(3f, 2f, 0f), phase: 0.25f)
            .EulerWave("body/neck/head/jaw", Vector3.Zero, new Vector3(2f, 0f, 0f))
            .EulerWave("body/tail", Vector3.Zero, new Vector3(0f, 15f, 0f));
        for (int i = 0; i < Legs.Length; i++)
        {
            // Diagonal legs move together: fl and br (0 and 3) start at phase 0, fr and bl half a
            // cycle later.
            float phase = i is 0 or 3 ? 0f : 0.5f;
            // Paths start below the root, as in body/leg_fl/shin/foot, so one clip fits every
            // model whatever its index.
            string leg = "body/leg_" + Legs[i];
            // Shin and foot trail the leg by 0.1 and 0.2 of phase with smaller swings: 35 for Run
            // gives 21 and 10.5.
            b.EulerWave(leg, Vector3.Zero, new Vector3(swing, 0f, 0f), phase)
                .EulerWave(leg + "/shin", new Vector3(-10f, 0f, 0f), new Vector3(swing * 0.6f, 0f, 0f), phase + 0.1f)
                .EulerWave(leg + "/shin/foot", Vector3.Zero, new Vector3(swing * 0.3f, 0f, 0f), phase + 0.2f);
        }
        return b.Build();
    }
}
