using System.Numerics;
using Savanna.Runtime;
using Savanna.Runtime.Animation;

namespace Savanna.Scenes.Guns;

/// <summary>
/// A gun's four poses, "Idle", "Shoot", "Reload" and "Bolt", as keyed clips over its model's parts, and the
/// state machine that plays them on the guns that use an animator (triggers "Shoot", "Bolt", "Reload").
/// The bolt pose runs past 0.9 and the reload pose past 0.8 of their length, where the gun finishes the
/// cycle; the case leaves the port when the bolt is drawn back, past 0.35.
/// </summary>
public sealed class GunPoses
{
    public const string Idle = "Idle";
    public const string Shoot = "Shoot";
    public const string Reload = "Reload";
    public const string Bolt = "Bolt";

    // Made once per gun and shared by every copy of it; the locks let runtimes on other threads share them too.
    private readonly Dictionary<string, AnimationClip[]> _clips = new();
    private readonly Dictionary<string, AnimatorController> _controllers = new();

    private static readonly Vector3 BoltRest = new(0f, 0.012f, -0.02f);
    private static readonly Vector3 MagRest = new(0f, -0.06f, 0.05f);

    /// <summary>Seconds of the bolt pose: a bolt action takes longer than a charging handle.</summary>
    public static float BoltLength(GunDesign design) => design.SemiAuto ? 0.6f : 1.0f - 0.15f * MathUtil.Clamp01((design.Price - 1000f) / 9000f);

    /// <summary>Seconds of the reload pose.</summary>
    public static float ReloadLength(GunDesign design) => design.Magazine == MagazineStyle.Long ? 1.6f : 2.0f;

    /// <summary>The four clips, in the order idle, shoot, reload, bolt.</summary>
    public AnimationClip[] Clips(GunDesign design)
    {
        lock (_clips)
        {
            if (!_clips.TryGetValue(design.Name, out var clips))
            {
                clips = new[] { MakeIdle(), MakeShoot(design), MakeReload(design), MakeBolt(design) };
                _clips[design.Name] = clips;
            }
            return clips;
        }
    }

    /// <summary>Gives the gun object an animation player with the four clips, idling.</summary>
    public AnimationPlayer AddPlayer(SceneObject gun, GunDesign design)
    {
        var player = gun.Add<AnimationPlayer>();
        foreach (var clip in Clips(design)) player.AddClip(clip);
        player.Clip = player.GetClip(Idle);
        player.PlayOnStart = true;
        return player;
    }

    /// <summary>Gives the gun object an animator on the gun's state machine.</summary>
    public Animator AddAnimator(SceneObject gun, GunDesign design)
    {
        var animator = gun.Add<Animator>();
        animator.Controller = Controller(design);
        return animator;
    }

    /// <summary>
    /// Idle by default; "Shoot" from any state (again and again for quick shots), "Bolt" and "Reload" from
    /// any other state; each pose returns to idle at its end.
    /// </summary>
    public AnimatorController Controller(GunDesign design)
    {
        lock (_controllers)
        {
            if (_controllers.TryGetValue(design.Name, out var made)) return made;
            var clips = Clips(design);
            var c = Controller(design.Name, clips[0], clips[1], clips[2], clips[3]);
            _controllers[design.Name] = c;
            return c;
        }
    }

    /// <summary>The guns' state machine over any four clips.</summary>
    public static AnimatorController Controller(string name, AnimationClip idle, AnimationClip shoot, AnimationClip reload, AnimationClip bolt)
    {
        var c = new AnimatorController(name);
        c.AddState(Idle, idle, loop: true);
        c.AddState(Shoot, shoot, loop: false);
        c.AddState(Reload, reload, loop: false);
        c.AddState(Bolt, bolt, loop: false);
        c.DefaultState = Idle;
        c.AddAnyStateTransition(Shoot, trigger: "Shoot", duration: 0.02f, canTransitionToSelf: true);
        c.AddAnyStateTransition(Bolt, trigger: "Bolt", duration: 0.1f, canTransitionToSelf: false);
        // The gun keeps the reload trigger set while it reloads; the state must not restart on it.
        c.AddAnyStateTransition(Reload, trigger: "Reload", duration: 0.15f, canTransitionToSelf: false);
        c.AddTransition(Shoot, Idle, exitTime: 1f, duration: 0.1f);
        c.AddTransition(Bolt, Idle, exitTime: 1f, duration: 0.2f);
        c.AddTransition(Reload, Idle, exitTime: 1f, duration: 0.25f);
        return c;
    }

    private static AnimationClip MakeIdle()
        => AnimationClip.Define(Idle, 3f, WrapMode.Loop)
            .PositionWave(GunModels.ModelPath, Vector3.Zero, new Vector3(0.0008f, 0.0022f, 0f), cycles: 1, keys: 8)
            .EulerWave(GunModels.ModelPath, Vector3.Zero, new Vector3(0.35f, 0.25f, 0.4f), phase: 0.25f, cycles: 1, keys: 8)
            .Build();

    private static AnimationClip MakeShoot(GunDesign design)
    {
        float k = MathUtil.Clamp(design.KickPower / 10f, 0.4f, 1.8f);
        const float length = 0.3f;
        var b = AnimationClip.Define(Shoot, length, WrapMode.Once)
            .Position(GunModels.ModelPath, 0f, Vector3.Zero)
            .Position(GunModels.ModelPath, 0.035f, new Vector3(0.002f, 0.008f * k, -0.05f * k))
            .Position(GunModels.ModelPath, 0.12f, new Vector3(0.001f, 0.003f * k, -0.018f * k))
            .Position(GunModels.ModelPath, length, Vector3.Zero)
            .Euler(GunModels.ModelPath, 0f, Vector3.Zero)
            .Euler(GunModels.ModelPath, 0.035f, new Vector3(-6f * k, 0.6f * k, 1.2f * k))
            .Euler(GunModels.ModelPath, 0.12f, new Vector3(-2f * k, 0.2f, 0.4f))
            .Euler(GunModels.ModelPath, length, Vector3.Zero);
        if (design.SemiAuto)
        {
            // The action cycles by itself: the charging handle snaps back and home.
            b.Position(GunModels.BoltPath, 0f, BoltRest)
                .Position(GunModels.BoltPath, 0.03f, BoltRest + new Vector3(0f, 0f, -0.06f))
                .Position(GunModels.BoltPath, 0.07f, BoltRest)
                .Position(GunModels.BoltPath, length, BoltRest);
        }
        return b.Build();
    }

    private static AnimationClip MakeBolt(GunDesign design)
    {
        float l = BoltLength(design);
        var b = AnimationClip.Define(Bolt, l, WrapMode.ClampForever);
        if (design.SemiAuto)
        {
            b.Position(GunModels.BoltPath, 0f, BoltRest)
                .Position(GunModels.BoltPath, 0.2f * l, BoltRest)
                .Position(GunModels.BoltPath, 0.4f * l, BoltRest + new Vector3(0f, 0f, -0.075f))
                .Position(GunModels.BoltPath, 0.5f * l, BoltRest)
                .Position(GunModels.BoltPath, l, BoltRest)
                .Euler(GunModels.ModelPath, 0f, Vector3.Zero)
                .Euler(GunModels.ModelPath, 0.3f * l, new Vector3(-1f, 3f, 12f))
                .Euler(GunModels.ModelPath, 0.6f * l, new Vector3(-1f, 3f, 12f))
                .Euler(GunModels.ModelPath, l, Vector3.Zero);
        }
        else
        {
            // Lift the handle, draw the bolt back (the case flies), run it home, turn the handle down.
            b.Euler(GunModels.BoltPath, 0f, Vector3.Zero)
                .Euler(GunModels.BoltPath, 0.16f * l, new Vector3(0f, 0f, 62f))
                .Euler(GunModels.BoltPath, 0.62f * l, new Vector3(0f, 0f, 62f))
                .Euler(GunModels.BoltPath, 0.78f * l, Vector3.Zero)
                .Euler(GunModels.BoltPath, l, Vector3.Zero)
                .Position(GunModels.BoltPath, 0f, BoltRest)
                .Position(GunModels.BoltPath, 0.16f * l, BoltRest)
                .Position(GunModels.BoltPath, 0.38f * l, BoltRest + new Vector3(0f, 0f, -0.095f))
                .Position(GunModels.BoltPath, 0.6f * l, BoltRest)
                .Position(GunModels.BoltPath, l, BoltRest)
                .Euler(GunModels.ModelPath, 0f, Vector3.Zero)
                .Euler(GunModels.ModelPath, 0.2f * l, new Vector3(-3f, 5f, 14f))
                .Euler(GunModels.ModelPath, 0.7f * l, new Vector3(-3f, 5f, 14f))
                .Euler(GunModels.ModelPath, 0.92f * l, Vector3.Zero)
                .Euler(GunModels.ModelPath, l, Vector3.Zero)
                .Position(GunModels.ModelPath, 0f, Vector3.Zero)
                .Position(GunModels.ModelPath, 0.2f * l, new Vector3(-0.01f, 0.012f, -0.015f))
                .Position(GunModels.ModelPath, 0.7f * l, new Vector3(-0.01f, 0.012f, -0.015f))
                .Position(GunModels.ModelPath, 0.92f * l, Vector3.Zero)
                .Position(GunModels.ModelPath, l, Vector3.Zero);
        }
        return b.Build();
    }

    private static AnimationClip MakeReload(GunDesign design)
    {
        float l = ReloadLength(design);
        // Muzzle up and rolled onto its left side, so the magazine well turns towards the eye.
        var tilted = new Vector3(-14f, -16f, -40f);
        var lowered = new Vector3(-0.08f, 0.035f, -0.03f);
        // The magazine drops away, a fresh one comes up and clicks home; the gun is back up by 0.8.
        return AnimationClip.Define(Reload, l, WrapMode.ClampForever)
            .Euler(GunModels.ModelPath, 0f, Vector3.Zero)
            .Euler(GunModels.ModelPath, 0.15f * l, tilted)
            .Euler(GunModels.ModelPath, 0.6f * l, tilted)
            .Euler(GunModels.ModelPath, 0.66f * l, tilted + new Vector3(-4f, 0f, 0f))
            .Euler(GunModels.ModelPath, 0.8f * l, Vector3.Zero)
            .Euler(GunModels.ModelPath, l, Vector3.Zero)
            .Position(GunModels.ModelPath, 0f, Vector3.Zero)
            .Position(GunModels.ModelPath, 0.15f * l, lowered)
            .Position(GunModels.ModelPath, 0.6f * l, lowered)
            .Position(GunModels.ModelPath, 0.66f * l, lowered + new Vector3(0f, 0.012f, 0f))
            .Position(GunModels.ModelPath, 0.8f * l, Vector3.Zero)
            .Position(GunModels.ModelPath, l, Vector3.Zero)
            .Position(GunModels.MagazinePath, 0f, MagRest)
            .Position(GunModels.MagazinePath, 0.18f * l, MagRest)
            .Position(GunModels.MagazinePath, 0.3f * l, MagRest + new Vector3(0f, -0.3f, 0.03f))
            .Position(GunModels.MagazinePath, 0.42f * l, MagRest + new Vector3(0f, -0.3f, 0f))
            .Position(GunModels.MagazinePath, 0.56f * l, MagRest + new Vector3(0f, -0.035f, 0f))
            .Position(GunModels.MagazinePath, 0.62f * l, MagRest)
            .Position(GunModels.MagazinePath, l, MagRest)
            .Build();
    }
}
