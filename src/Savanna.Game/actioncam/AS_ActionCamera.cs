using System.Numerics;
using Savanna.Game.player;
using Savanna.Runtime;

namespace Savanna.Game.actioncam;

/// <summary>
/// The slow-motion camera that can take over the view to follow a bullet. For now it holds the state the
/// bullets, presets and dead bodies share with it and hands out presets; the take-over itself comes with
/// the action camera's own work.
/// </summary>
public class AS_ActionCamera : Behaviour
{
    public AS_ActionPreset[] ActionPresets = Array.Empty<AS_ActionPreset>();
    public SceneObject? ObjectLookAt;
    public SceneObject? ObjectFollowing;
    public SceneObject? ObjectLookAtRoot;
    public Vector3 PositionHit;
    public int PresetIndex;
    public bool RandomIndex = true;
    public bool InAction;
    public bool Detected;
    public bool HitTarget;
    public float timeScaleTarget = 1f;
    public bool timeSetByASK;
    public float BaseDistance;
    public SceneObject? TargetShouldHit;
    public Vector3 PositionFirstDetect;
    public SceneObject? CurrentBullet;

    protected override void Created() => AS_SniperKit.ActionCam = this;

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
}
