using System.Numerics;
using Savanna.Game.levelflow;
using Savanna.Game.player;
using Savanna.Game.wildlife;
using Savanna.Runtime;
using Savanna.Runtime.Audio;
using Savanna.Runtime.Physics;
using Savanna.Runtime.Rendering;

namespace Savanna.Game.actioncam;

/// <summary>
/// The slow-motion camera of a level scene. A shot that is going to hit can hand it the view: it takes
/// the other cameras and the audio listener over, follows the bullet or frames the impact as the
/// bullet's preset tells it, keeps walls out from between its lens and what it looks at, and gives
/// everything back when the action's real-time length is up. It also owns the global time scale:
/// every frame it eases the time scale towards its target (1 while no slow-motion request is in force)
/// and scales the physics step with it, which is also what brings the game back after the level
/// manager freezes it on a kill.
/// </summary>
public class AS_ActionCamera : Behaviour
{
    public AS_ActionPreset[] ActionPresets = Array.Empty<AS_ActionPreset>();

    /// <summary>Field of view, degrees, that the lens eases towards.</summary>
    public float FOVTarget;

    /// <summary>Hidden while the lens is on: the zone text of the aim detection.</summary>
    public SceneObject? Bodytxt;

    /// <summary>Hidden while the lens is on: the aim mark.</summary>
    public SceneObject? Aimtxt;

    /// <summary>Hidden while the lens is on: the distance text of the aim detection.</summary>
    public SceneObject? Distancetxt;

    /// <summary>When set, its position becomes the look-at point on every physics step.</summary>
    public SceneObject? ObjectLookAt;
    public SceneObject? ObjectFollowing;
    public SceneObject? ObjectLookAtRoot;
    public Vector3 PositionHit;
    public Vector3 PositionLookAt;
    public float Raduis = 5f;

    /// <summary>Length of the current action in real seconds.</summary>
    public float TimeDuration = 2f;

    /// <summary>Length of the current time-scale request in real seconds.</summary>
    public float SlowTimeDuration = 2f;
    public int PresetIndex;
    public bool RandomIndex = true;
    public bool InAction;
    public bool Detected;
    public bool HitTarget;
    public float TimeChangeSpeed = 10f;

    private static readonly GameStatic<float> FirstPhysicsStep = new(1f);

    /// <summary>The physics step length found when the first camera started; 1 until then.</summary>
    public static float initialFixedTimeStep
    {
        get => FirstPhysicsStep.Value;
        set => FirstPhysicsStep.Value = value;
    }

    /// <summary>Real time at which the current action started.</summary>
    public float timeTemp;

    /// <summary>Real time at which the current time-scale request was made.</summary>
    public float slowtimeTemp;

    /// <summary>Enabled state of each camera of <see cref="cams"/> at the take-over.</summary>
    public bool[] cameraEnabledTemp = Array.Empty<bool>();

    /// <summary>Enabled state of the audio listener on each camera's object at the take-over.</summary>
    public bool[] audiolistenerEnabledTemp = Array.Empty<bool>();

    /// <summary>The global time scale being eased towards.</summary>
    public float timeScaleTarget = 1f;

    /// <summary>The other cameras are taken over.</summary>
    public bool cameraTemp;

    /// <summary>The camera's resting place follows the look-at point.</summary>
    public bool Follow;

    /// <summary>Base follow distance, metres.</summary>
    public float Length = 15f;
    public float LengthMult;

    /// <summary>Distance, metres, that the camera keeps behind <see cref="cameraPosition"/>.</summary>
    public float BaseDistance;

    /// <summary>Current follow distance: <see cref="Length"/> × <see cref="LengthMult"/>, or the distance to a wall.</summary>
    public float lengthCast;
    public float Damping = 10f;

    /// <summary>Layer the wall test ignores: the targets' hit zones.</summary>
    public int IgnoreCameraLayer = Layers.HitZone;

    /// <summary>Extra length of the wall-test ray beyond the camera, metres.</summary>
    public float ColliderOffset = 1f;

    /// <summary>Lit exactly while the lens is on.</summary>
    public Light? SpotLight;

    /// <summary>The lens: the camera on this object.</summary>
    public Camera? MainCamera;

    /// <summary>A time-scale request is in force.</summary>
    public bool timeSetByASK;

    /// <summary>The lens's field of view at start: the resting field of view.</summary>
    public float fovTemp;
    public SceneObject? TargetShouldHit;
    public Vector3 PositionFirstDetect;
    public SceneObject? CurrentBullet;
    public Quaternion initialRotationTmp = Quaternion.Identity;
    public Vector3 initialPositionTmp;

    /// <summary>Lets <see cref="SetPosition"/> and <see cref="SetFOV"/> act.</summary>
    public bool mm_SetPositionOrView;

    /// <summary>The cameras found at the last take-over or restoration.</summary>
    public Camera[] cams = Array.Empty<Camera>();
    public Vector3 CameraOffset;
    public Vector3 cameraPosition;
    public Vector3 LookAtOffset;
    public Vector3 lookAtPosition;
    public bool CollisionEnabled = true;
    public bool onWallCollision;
    public float FOVspeed;

    /// <summary>Another system owns the time scale whenever no request is in force.</summary>
    public bool HaveAnotherTimeSytem;

    /// <summary>Set at destruction; ends the watcher routine.</summary>
    public bool l;

    /// <summary>The watcher routine has taken the scope and the aim widgets away.</summary>
    public bool ok;

    // The take-over's own record, matched by identity at restoration: `cams` itself is replaced then.
    private Camera[] _saved = Array.Empty<Camera>();
    private AudioListener?[] _savedListeners = Array.Empty<AudioListener?>();
    private readonly List<RaycastHit> _wallHits = new(8);

    protected override void Created()
    {
        AS_SniperKit.ActionCam = this;
        initialPositionTmp = Owner.Position;
        initialRotationTmp = Owner.Rotation;
    }

    protected override void Started()
    {
        foreach (var preset in ActionPresets) preset?.Initialize();
        var lens = Owner.Find<Camera>();
        if (lens is not null) fovTemp = lens.FieldOfView;
        MainCamera = lens;
        // Recorded once per game: a camera that starts while another left the game slowed would
        // otherwise take the slowed step for the normal one.
        if (initialFixedTimeStep == 1f) initialFixedTimeStep = Clock.PhysicsStep;
        cameraPosition = Owner.Position;
        StartRoutine(nameof(StartCheckingzoom));
    }

    protected override void Destroyed()
    {
        l = true;
        StopRoutine(nameof(StartCheckingzoom));
    }

    protected override void Frame()
    {
        if (LevelPaused) HoldClocks();
        TimeUpdate();
        float now = Clock.RealTime;
        if (now >= timeTemp + TimeDuration) ClearTarget();

        var lens = MainCamera;
        if (cameraTemp)
        {
            var list = cams;
            for (int i = 0; i < list.Length; i++)
            {
                var c = list[i];
                if (c == lens || !Live(c) || c.Owner.Layer == Layers.Interface) continue;
                if (c.Enabled) c.Enabled = false;
            }
        }
        if (lens is not null && SpotLight is not null && SpotLight.Enabled != lens.Enabled) SpotLight.Enabled = lens.Enabled;
    }

    protected override void LateFrame()
    {
        MissCheck();
        KeepFramed();
    }

    protected override void PhysicsStep()
    {
        cameraUpdate();
        cameraCollision();
    }

    // ---- time ----

    private static bool LevelPaused => GAmeManager.GameInstance is { } level && Live(level) && level.IsPaused;

    // The action and the slow motion run on real time, which does not stop for the pause panel: their
    // clocks are held instead, so an action running at the pause goes on where it was after it.
    private void HoldClocks()
    {
        float dt = Clock.UnscaledDelta;
        timeTemp += dt;
        slowtimeTemp += dt;
    }

    /// <summary>Eases the time scale towards the target and keeps the physics step in proportion.</summary>
    public void TimeUpdate()
    {
        if (!timeSetByASK && HaveAnotherTimeSytem) return;
        // The pause panel freezes the game; easing would let the world run on behind it.
        if (LevelPaused) return;
        var clock = Clock;
        float scale = MathUtil.Lerp(clock.TimeScale, PlayerScale(timeScaleTarget), clock.UnscaledDelta * 30f);
        clock.TimeScale = scale;
        clock.PhysicsStep = initialFixedTimeStep * scale;
        if (clock.RealTime >= slowtimeTemp + SlowTimeDuration)
        {
            timeSetByASK = false;
            timeScaleTarget = 1f;
        }
    }

    /// <summary>
    /// The time scale that a request for <paramref name="asked"/> gives: the player's slow-motion factor
    /// times it, never faster than normal speed; requests of normal speed or more are left alone.
    /// </summary>
    public static float PlayerScale(float asked)
    {
        if (!(asked < 1f)) return asked;
        return MathF.Min(1f, asked * options.PlayerOptions.Current.SlowMotion);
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
        Clock.TimeScale = PlayerScale(timescale);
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
        Clock.TimeScale = PlayerScale(scale);
    }

    /// <summary>Normal speed at once.</summary>
    public void ClearTime()
    {
        Clock.TimeScale = 1f;
        timeScaleTarget = 1f;
    }

    // ---- presets and actions ----

    /// <summary>The preset for a new bullet, or null when the camera lists none.</summary>
    public AS_ActionPreset? GetPresets()
    {
        if (ActionPresets.Length == 0) return null;
        int r = Runtime.Random.Range(0, ActionPresets.Length);
        // The player who wants no cinematics gets bullets without a preset: no take-over, no slow motion.
        if (options.PlayerOptions.Current.ActionCamera == options.ActionCameraMode.Never) return null;
        return !RandomIndex && PresetIndex >= 0 && PresetIndex < ActionPresets.Length ? ActionPresets[PresetIndex] : ActionPresets[r];
    }

    /// <summary>Starts an action of <paramref name="actionduration"/> real seconds, or moves the end of the running one.</summary>
    public void ActionBullet(float actionduration)
    {
        TimeDuration = actionduration;
        timeTemp = Clock.RealTime;
        CollisionEnabled = true;
        setTarget();
    }

    /// <summary>Takes the view: the other cameras and listeners off, this lens and listener on.</summary>
    public void setTarget()
    {
        InAction = true;
        CameraActive();
        MainCamera ??= Owner.Find<Camera>();
        if (MainCamera is not null) MainCamera.Enabled = true;
        var listener = Owner.Find<AudioListener>();
        if (listener is not null) listener.Enabled = true;
    }

    /// <summary>Records and switches off every other camera and its listener; once per action.</summary>
    public void CameraActive()
    {
        if (cameraTemp) return;
        var all = Runtime.Rendering.Cameras;
        var list = new Camera[all.Count];
        for (int i = 0; i < list.Length; i++) list[i] = all[i];
        cams = list;
        cameraEnabledTemp = new bool[list.Length];
        audiolistenerEnabledTemp = new bool[list.Length];
        _saved = list;
        _savedListeners = new AudioListener?[list.Length];
        for (int i = 0; i < list.Length; i++)
        {
            var c = list[i];
            if (c.Owner.Layer == Layers.Interface) continue;
            cameraEnabledTemp[i] = c.Enabled;
            var listener = c.Owner.Find<AudioListener>();
            if (listener is not null)
            {
                _savedListeners[i] = listener;
                audiolistenerEnabledTemp[i] = listener.Enabled;
                listener.Enabled = false;
            }
            c.Enabled = false;
        }
        cameraTemp = true;
    }

    /// <summary>
    /// Gives every camera recorded at the take-over that still exists its recorded state back, with its
    /// listener; cameras made since are left as they are. Then back to the creation pose.
    /// </summary>
    public void CameraRestore()
    {
        if (cameraTemp)
        {
            cameraTemp = false;
            var all = Runtime.Rendering.Cameras;
            var now = new Camera[all.Count];
            for (int i = 0; i < now.Length; i++) now[i] = all[i];
            cams = now;
            // Matched by identity, not by place in the list: a camera made or destroyed during the
            // action (the stand-in view after the player's death) must not leave the others dark.
            var saved = _saved;
            for (int i = 0; i < saved.Length && i < cameraEnabledTemp.Length; i++)
            {
                var c = saved[i];
                if (!Live(c) || c.Owner.Layer == Layers.Interface) continue;
                c.Enabled = cameraEnabledTemp[i];
                var listener = i < _savedListeners.Length ? _savedListeners[i] : null;
                if (Live(listener) && i < audiolistenerEnabledTemp.Length) listener!.Enabled = audiolistenerEnabledTemp[i];
            }
        }
        Owner.SetPositionAndRotation(initialPositionTmp, initialRotationTmp);
    }

    /// <summary>Ends the action and returns the camera to rest; the time scale is left to its request.</summary>
    public virtual void ClearTarget()
    {
        Follow = false;
        HitTarget = false;
        InAction = false;
        Detected = false;
        ObjectLookAt = null;
        ObjectFollowing = null;
        ObjectLookAtRoot = null;
        lengthCast = 0f;
        LengthMult = 1f;
        FOVspeed = 1f;
        LookAtOffset = Vector3.Zero;
        CameraOffset = Vector3.Zero;
        FOVTarget = fovTemp;
        CameraRestore();
    }

    // ---- placing the camera ----

    public void ResetFOV()
    {
        FOVspeed = 1f;
        FOVTarget = fovTemp;
    }

    public void SetLookAtPosition(Vector3 pos)
    {
        lookAtPosition = pos;
        ObjectLookAt = null;
    }

    /// <summary>A field of view (degrees) to ease to at <paramref name="speed"/>, or to jump to; only with <see cref="mm_SetPositionOrView"/>.</summary>
    public void SetFOV(float target, bool blend, float speed)
    {
        if (!mm_SetPositionOrView) return;
        FOVTarget = target;
        FOVspeed = speed;
        if (!blend && MainCamera is not null) MainCamera.FieldOfView = target;
    }

    /// <summary>A place to glide to, or to jump to; only with <see cref="mm_SetPositionOrView"/>.</summary>
    public void SetPosition(Vector3 position, bool blend)
    {
        if (!mm_SetPositionOrView) return;
        cameraPosition = position;
        if (!blend) Owner.Position = cameraPosition;
    }

    /// <summary>A place the follow distance away from <paramref name="position"/>, back along the view.</summary>
    public void SetPositionDistance(Vector3 position, bool blend)
    {
        cameraPosition = position + (CameraOffset - Owner.Forward) * lengthCast;
        if (!blend) Owner.Position = cameraPosition;
    }

    /// <summary>The unit vector from <paramref name="point2"/> towards <paramref name="point1"/>.</summary>
    public Vector3 Direction(Vector3 point1, Vector3 point2) => MathUtil.SafeNormalize(point1 - point2);

    // ---- the physics-step motion ----

    // The real length of a physics step: the time step scales the step with the time scale, so the
    // camera moves and zooms at the same pace in real time however slow the game runs.
    private float UnscaledStep => initialFixedTimeStep > 0f && initialFixedTimeStep < 1f ? initialFixedTimeStep : Clock.DefaultPhysicsStep;

    public void cameraUpdate()
    {
        float u = UnscaledStep;
        if (SceneObject.Live(ObjectLookAt)) lookAtPosition = ObjectLookAt!.Position;

        var obj = Owner;
        if (onWallCollision)
        {
            var placed = lookAtPosition - obj.Forward * lengthCast;
            obj.Position = placed;
            cameraPosition = placed;
        }
        else
        {
            var rest = cameraPosition - obj.Forward * BaseDistance;
            obj.Position = MathUtil.Lerp(obj.Position, rest, u * 30f);
        }

        var lens = MainCamera;
        if (lens is not null) lens.FieldOfView = MathUtil.Lerp(lens.FieldOfView, FOVTarget, u * 30f * FOVspeed);

        obj.LookAt(lookAtPosition + LookAtOffset);
        if (Follow) cameraPosition = lookAtPosition - obj.Forward * lengthCast + CameraOffset;
        lengthCast = Length * LengthMult;
    }

    /// <summary>Pulls the camera in front of anything solid between it and what it looks at.</summary>
    public void cameraCollision()
    {
        onWallCollision = false;
        var t = lookAtPosition + LookAtOffset;
        var position = Owner.Position;
        float d = Vector3.Distance(t, position);
        var v = MathUtil.SafeNormalize(t - position);
        if (InAction && v != Vector3.Zero)
        {
            // Every collider along the way, the nearest solid one counts: a target's zone in front
            // of a wall must not hide the wall.
            int mask = Layers.Raycast & ~Layers.Mask(IgnoreCameraLayer);
            // What the camera looks at is no wall: the struck part of a dead body sits among the
            // body's other parts, and the living target's body among its zones.
            var lookedAt = SceneObject.Live(ObjectLookAt) ? ObjectLookAt!.Root : null;
            var target = SceneObject.Live(ObjectLookAtRoot) ? ObjectLookAtRoot!.Root : null;
            var hits = _wallHits;
            Runtime.Physics.RaycastAll(t, -v, d + ColliderOffset, mask, hits);
            float nearest = float.MaxValue;
            for (int i = 0; i < hits.Count; i++)
            {
                var hit = hits[i];
                var collider = hit.Collider;
                if (collider is null || hit.Distance >= nearest) continue;
                var hitObject = collider.Owner;
                if (hitObject == Owner || hitObject.Layer == IgnoreCameraLayer || hitObject.Find<AS_BulletHiter>() is not null) continue;
                var root = hitObject.Root;
                if (root == lookedAt || root == target) continue;
                nearest = hit.Distance;
            }
            if (nearest < float.MaxValue)
            {
                lengthCast = nearest;
                onWallCollision = true;
            }
        }
        if (!CollisionEnabled) onWallCollision = false;
    }

    // ---- end of frame ----

    /// <summary>Ends the action at once when the bullet has flown past the target it was to hit.</summary>
    private void MissCheck()
    {
        if (!SceneObject.Live(TargetShouldHit) || !SceneObject.Live(CurrentBullet) || HitTarget || !InAction) return;
        var target = TargetShouldHit!.Position;
        // Where the bullet's hit ray has looked so far, not where the last physics step has just put
        // it: that stretch is tested on the next step, and a bullet entering the target's body is
        // already past the zone's origin.
        var bullet = CurrentBullet!.Find<AS_Bullet>();
        var flown = bullet is not null ? bullet.latestPosition : CurrentBullet.Position;
        var a = MathUtil.SafeNormalize(target - flown);
        var b = MathUtil.SafeNormalize(PositionFirstDetect - target);
        if (Vector3.Dot(a, b) > 0f)
        {
            ClearTarget();
            Clock.TimeScale = 1f;
            timeScaleTarget = 1f;
        }
    }

    // A preset that places the camera at once does so inside a physics step, and in deep slow motion
    // the next step that turns it may come a few frames later: the picture would show the new place
    // with the old direction meanwhile.
    private void KeepFramed()
    {
        if (!InAction || MainCamera is not { Enabled: true }) return;
        if (SceneObject.Live(ObjectLookAt)) lookAtPosition = ObjectLookAt!.Position;
        Owner.LookAt(lookAtPosition + LookAtOffset);
    }

    /// <summary>
    /// The watcher: while the lens is on, the player is taken out of the scope and the aim widgets are
    /// hidden; once it is off, both come back.
    /// </summary>
    public IEnumerator<Wait> StartCheckingzoom()
    {
        while (!l)
        {
            var lens = MainCamera;
            bool on = lens is not null && lens.Enabled;
            if (on && !ok)
            {
                PlayerInput()?.ZoomStart();
                ok = true;
                Bodytxt?.SetActive(false);
                Aimtxt?.SetActive(false);
                Distancetxt?.SetActive(false);
            }
            else if (!on && ok)
            {
                PlayerInput()?.ZoomOff();
                ok = false;
                Bodytxt?.SetActive(true);
                Aimtxt?.SetActive(true);
                Distancetxt?.SetActive(true);
            }
            // Every frame: a wait in game time would leave the scope over the action's picture for two
            // seconds at a time scale of 0.01, and even a fiftieth of a second shows it for a frame.
            yield return Wait.NextFrame;
        }
        yield return Wait.NextFrame;
    }

    private static FPSInputController? PlayerInput()
    {
        var level = GAmeManager.GameInstance;
        if (!Live(level) || !SceneObject.Live(level!.Player)) return null;
        return level.Player!.Find<FPSInputController>();
    }

}
