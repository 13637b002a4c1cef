using System.Numerics;
using Savanna.Game.levelflow;
using Savanna.Game.player;
using Savanna.Runtime;

namespace Savanna.Game.actioncam;

/// <summary>
/// The slow-motion camera of a level scene. It owns the global time scale: every frame it eases the
/// time scale towards its target (1 while no slow-motion request is in force) and scales the physics
/// step with it, which is also what brings the game back after the level manager freezes it on a kill.
/// It hands a preset to every bullet and holds the state the bullets, presets and dead bodies share
/// with it; the camera take-over itself comes with the action shots.
/// </summary>
public class AS_ActionCamera : Behaviour
{
    public AS_ActionPreset[] ActionPresets = Array.Empty<AS_ActionPreset>();
    public SceneObject? ObjectLookAt;
    public SceneObject? ObjectFollowing;
    public SceneObject? ObjectLookAtRoot;
    public Vector3 PositionHit;

    /// <summary>Length of the current time-scale request in real seconds.</summary>
    public float SlowTimeDuration = 2f;
    public int PresetIndex;
    public bool RandomIndex = true;
    public bool InAction;
    public bool Detected;
    public bool HitTarget;

    /// <summary>The physics step length found when the first camera started; 1 until then.</summary>
    public static float initialFixedTimeStep = 1f;

    /// <summary>Real time at which the current time-scale request was made.</summary>
    public float slowtimeTemp;

    /// <summary>The global time scale being eased towards.</summary>
    public float timeScaleTarget = 1f;
    public float BaseDistance;

    /// <summary>A time-scale request is in force.</summary>
    public bool timeSetByASK;
    public SceneObject? TargetShouldHit;
    public Vector3 PositionFirstDetect;
    public SceneObject? CurrentBullet;

    /// <summary>Another system owns the time scale whenever no request is in force.</summary>
    public bool HaveAnotherTimeSytem;

    protected override void Created() => AS_SniperKit.ActionCam = this;

    protected override void Started()
    {
        foreach (var preset in ActionPresets) preset?.Initialize();
        // Recorded once per game: a camera that starts while another left the game slowed would
        // otherwise take the slowed step for the normal one.
        if (initialFixedTimeStep == 1f) initialFixedTimeStep = Clock.PhysicsStep;
    }

    protected override void Frame() => TimeUpdate();

    /// <summary>Eases the time scale towards the target and keeps the physics step in proportion.</summary>
    public void TimeUpdate()
    {
        if (!timeSetByASK && HaveAnotherTimeSytem) return;
        // The pause panel freezes the game; easing would let the world run on behind it.
        if (Live(GAmeManager.GameInstance) && GAmeManager.GameInstance!.IsPaused) return;
        var clock = Clock;
        float scale = MathUtil.Lerp(clock.TimeScale, timeScaleTarget, clock.UnscaledDelta * 30f);
        clock.TimeScale = scale;
        clock.PhysicsStep = initialFixedTimeStep * scale;
        if (clock.RealTime >= slowtimeTemp + SlowTimeDuration)
        {
            timeSetByASK = false;
            timeScaleTarget = 1f;
        }
    }

    /// <summary>Asks for a time scale for a while (real seconds); the time scale eases towards it.</summary>
    public void Slowmotion(float timescale, float slowduration)
    {
        timeScaleTarget = timescale;
        timeSetByASK = true;
        SlowTimeDuration = slowduration;
        slowtimeTemp = Clock.RealTime;
    }

    /// <summary>As <see cref="Slowmotion"/>, unless that target is already asked for.</summary>
    public void SlowmotionOnce(float timescale, float slowduration)
    {
        if (timeScaleTarget != timescale) Slowmotion(timescale, slowduration);
    }

    /// <summary>As <see cref="Slowmotion"/>, and the time scale jumps there at once.</summary>
    public void SlowmotionNow(float timescale, float slowduration)
    {
        Slowmotion(timescale, slowduration);
        Clock.TimeScale = timescale;
    }

    /// <summary>Changes the target of the running request without restarting its clock.</summary>
    public void TimeSet(float scale)
    {
        timeScaleTarget = scale;
        timeSetByASK = true;
    }

    /// <summary>As <see cref="TimeSet"/>, and the time scale jumps there at once.</summary>
    public void TimeSetNow(float scale)
    {
        TimeSet(scale);
        Clock.TimeScale = scale;
    }

    /// <summary>Normal speed at once.</summary>
    public void ClearTime()
    {
        Clock.TimeScale = 1f;
        timeScaleTarget = 1f;
    }

    /// <summary>The preset for a new bullet, or null when the camera lists none.</summary>
    public AS_ActionPreset? GetPresets()
    {
        if (ActionPresets.Length == 0) return null;
        int r = Runtime.Random.Range(0, ActionPresets.Length);
        return !RandomIndex && PresetIndex >= 0 && PresetIndex < ActionPresets.Length ? ActionPresets[PresetIndex] : ActionPresets[r];
    }

    /// <summary>Ends the action.</summary>
    public virtual void ClearTarget()
    {
        HitTarget = false;
        InAction = false;
        Detected = false;
        ObjectLookAt = null;
        ObjectFollowing = null;
        ObjectLookAtRoot = null;
    }

    internal static void ResetStatics() => initialFixedTimeStep = 1f;
}
