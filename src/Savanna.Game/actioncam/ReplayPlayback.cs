using System.Globalization;
using System.Numerics;
using Savanna.Runtime;
using Savanna.Runtime.Input;
using Savanna.Runtime.Rendering;
using Savanna.Runtime.UI;

namespace Savanna.Game.actioncam;

/// <summary>How a replay is watched.</summary>
public enum ReplayView
{
    /// <summary>What the player saw: the action camera while it ran, the player's own view otherwise.</summary>
    Recorded,

    /// <summary>A free camera turning round the bullet.</summary>
    OrbitBullet,

    /// <summary>A free camera turning round the animal.</summary>
    OrbitAnimal,
}

/// <summary>
/// Plays a kept shot back: the bullet, the animal and its dead body move as recorded, seen through the
/// recorded view or a free camera that orbits the bullet or the animal (drag with the right mouse button,
/// wheel to come closer). Play and pause, speeds from full down to 1/8, and a scrub bar over the whole shot.
/// Keys: K plays or pauses, S and F slow down and speed up, J and L step back and on, C changes the camera.
/// </summary>
public sealed class ReplayPlayback : Behaviour
{
    /// <summary>The speeds offered, fastest first.</summary>
    public static readonly float[] Speeds = { 1f, 0.5f, 0.25f, 0.125f };

    public ShotReplay? Replay;
    public Camera? View;
    public SceneObject? BulletMarker;
    public LineRenderer? Trail;
    public SceneObject? Animal;

    /// <summary>The animal model's parts, matched by name to the replay's parts.</summary>
    public SceneObject?[] Parts = [];

    public Text? TimeText;
    public Text? SpeedText;
    public Text? ViewText;
    public Text? PlayText;
    public Slider? Scrub;

    /// <summary>Real seconds into the replay.</summary>
    public float Time;

    public bool Playing = true;

    /// <summary>Index into <see cref="Speeds"/>.</summary>
    public int SpeedIndex;

    public ReplayView Mode = ReplayView.Recorded;

    /// <summary>The free camera's turn round its target, degrees.</summary>
    public float OrbitYaw = 30f;

    public float OrbitPitch = 15f;

    /// <summary>The free camera's distance from its target, metres.</summary>
    public float OrbitDistance = 6f;

    /// <summary>Metres of the tracer behind the bullet.</summary>
    public const float TrailLength = 40f;

    /// <summary>Metres from the muzzle where the tracer may begin.</summary>
    public const float TrailClearance = 4f;

    private Vector2 _lastMouse;
    private bool _scrubbing;

    /// <summary>The current speed, a share of the recorded pace.</summary>
    public float Speed => Speeds[Math.Clamp(SpeedIndex, 0, Speeds.Length - 1)];

    protected override void Started()
    {
        if (Scrub is not null)
        {
            Scrub.MinValue = 0f;
            Scrub.MaxValue = MathF.Max(0.01f, Replay?.Duration ?? 0f);
            Scrub.Changed += v =>
            {
                _scrubbing = true;
                Time = v;
            };
        }
        Apply();
    }

    protected override void Frame()
    {
        var input = Runtime.Input;
        // Letters only: the arrows, Space and Enter belong to the interface's own button focus.
        if (input.GetKeyDown(KeyCode.K)) TogglePlay();
        if (input.GetKeyDown(KeyCode.S)) Slower();
        if (input.GetKeyDown(KeyCode.F)) Faster();
        if (input.GetKeyDown(KeyCode.J)) StepBy(-1f / ShotRecorder.SampleRate);
        if (input.GetKeyDown(KeyCode.L)) StepBy(1f / ShotRecorder.SampleRate);
        if (input.GetKeyDown(KeyCode.C)) NextView();
        if (input.GetKeyDown(KeyCode.Escape)) Runtime.Scenes.Load(SceneCatalog.MenuScene);

        var mouse = input.MousePosition;
        if (input.GetMouseButton(MouseButton.Right) && !input.GetMouseButtonDown(MouseButton.Right))
        {
            var d = mouse - _lastMouse;
            OrbitYaw += d.X * 0.3f;
            OrbitPitch = Math.Clamp(OrbitPitch - d.Y * 0.3f, -10f, 80f);
            if (Mode == ReplayView.Recorded && d.LengthSquared() > 0f) Mode = ReplayView.OrbitAnimal;
        }
        _lastMouse = mouse;
        if (input.Scroll != 0f && Mode != ReplayView.Recorded) OrbitDistance = Math.Clamp(OrbitDistance * (1f - input.Scroll * 0.1f), 1.5f, 60f);

        if (Playing && !_scrubbing) Advance(Clock.UnscaledDelta);
        _scrubbing = false;
        Apply();
    }

    /// <summary>Moves the replay on by <paramref name="realSeconds"/> at the current speed; it stops at the end.</summary>
    public void Advance(float realSeconds)
    {
        float end = Replay?.Duration ?? 0f;
        Time = MathF.Min(end, Time + realSeconds * Speed);
        if (Time >= end) Playing = false;
    }

    public void TogglePlay()
    {
        // Play at the end starts the shot again.
        if (!Playing && Replay is not null && Time >= Replay.Duration) Time = 0f;
        Playing = !Playing;
    }

    public void Slower() => SpeedIndex = Math.Min(Speeds.Length - 1, SpeedIndex + 1);

    public void Faster() => SpeedIndex = Math.Max(0, SpeedIndex - 1);

    public void NextView() => Mode = (ReplayView)(((int)Mode + 1) % 3);

    /// <summary>Jumps to <paramref name="seconds"/> into the replay and pauses there.</summary>
    public void Seek(float seconds)
    {
        Time = Math.Clamp(seconds, 0f, Replay?.Duration ?? 0f);
        Playing = false;
        Apply();
    }

    private void StepBy(float seconds)
    {
        Playing = false;
        Time = Math.Clamp(Time + seconds, 0f, Replay?.Duration ?? 0f);
    }

    /// <summary>Poses the bullet, the animal and the camera for <see cref="Time"/>.</summary>
    public void Apply()
    {
        var r = Replay;
        if (r is null || r.Count == 0) return;
        int i = r.SampleAt(Time, out float k);
        int j = Math.Min(i + 1, r.Count - 1);

        var bullet = Vector3.Lerp(r.Bullet[i], r.Bullet[j], k);
        if (BulletMarker is not null)
        {
            BulletMarker.Position = bullet;
            BulletMarker.SetActive(r.BulletShown[i]);
            var way = r.Bullet[j] - r.Bullet[i];
            if (way.LengthSquared() > 1e-8f) BulletMarker.SetForward(way);
        }
        if (Trail is not null)
        {
            // A tracer of the last stretch flown, kept clear of the muzzle so the view from the eye is not
            // crossed by a line through the lens.
            var flown = bullet - r.Bullet[0];
            float length = flown.Length();
            bool shown = r.BulletShown[i] && length > TrailClearance;
            Trail.Enabled = shown;
            if (shown) Trail.SetPositions(bullet - flown / length * MathF.Min(TrailLength, length - TrailClearance), bullet);
        }

        if (Animal is not null)
        {
            Animal.Position = Vector3.Lerp(r.AnimalPosition[i], r.AnimalPosition[j], k);
            Animal.Rotation = Quaternion.Slerp(r.AnimalRotation[i], r.AnimalRotation[j], k);
            int a = i * ShotReplay.MaxParts, b = j * ShotReplay.MaxParts;
            for (int p = 0; p < r.PartCount && p < Parts.Length; p++)
            {
                var part = Parts[p];
                if (part is null) continue;
                part.LocalPosition = Vector3.Lerp(r.PartPosition[a + p], r.PartPosition[b + p], k);
                part.LocalRotation = Quaternion.Slerp(r.PartRotation[a + p], r.PartRotation[b + p], k);
            }
        }

        if (View is not null)
        {
            var cam = View.Owner;
            switch (Mode)
            {
                case ReplayView.Recorded:
                    bool action = r.CameraOn[i];
                    cam.Position = action ? Vector3.Lerp(r.CameraPosition[i], r.CameraPosition[j], k) : Vector3.Lerp(r.EyePosition[i], r.EyePosition[j], k);
                    cam.Rotation = action ? Quaternion.Slerp(r.CameraRotation[i], r.CameraRotation[j], k) : Quaternion.Slerp(r.EyeRotation[i], r.EyeRotation[j], k);
                    View.FieldOfView = action ? r.CameraFov[i] + (r.CameraFov[j] - r.CameraFov[i]) * k : r.EyeFov[i] + (r.EyeFov[j] - r.EyeFov[i]) * k;
                    break;
                default:
                    var target = OrbitTarget(bullet);
                    var look = OrbitDirection(OrbitYaw, OrbitPitch);
                    cam.Position = target - look * OrbitDistance;
                    cam.Rotation = Rotations.LookRotation(look);
                    View.FieldOfView = 50f;
                    break;
            }
        }

        Scrub?.SetValueWithoutNotify(Time);
        if (TimeText is not null) TimeText.Content = Seconds(Time) + " / " + Seconds(r.Duration);
        if (SpeedText is not null) SpeedText.Content = SpeedIndex == 0 ? "SPEED 1" : "SPEED 1/" + ((int)MathF.Round(1f / Speed)).ToString(CultureInfo.InvariantCulture);
        if (ViewText is not null) ViewText.Content = Mode switch
        {
            ReplayView.Recorded => "CAMERA: AS SHOT",
            ReplayView.OrbitBullet => "CAMERA: ROUND THE BULLET",
            _ => "CAMERA: ROUND THE ANIMAL",
        };
        if (PlayText is not null) PlayText.Content = Playing ? "PAUSE" : "PLAY";
    }

    /// <summary>What the free camera turns round: the bullet, or the middle of the animal's parts (a dead body's parts leave its root behind).</summary>
    public Vector3 OrbitTarget(Vector3 bullet)
    {
        if (Mode == ReplayView.OrbitBullet || Animal is null) return bullet;
        var sum = Vector3.Zero;
        int n = 0;
        for (int p = 0; p < Parts.Length; p++)
        {
            if (Parts[p] is not { } part) continue;
            sum += part.Position;
            n++;
        }
        return n > 0 ? sum / n : Animal.Position + new Vector3(0f, 0.8f, 0f);
    }

    /// <summary>The way the free camera looks for a turn and a tilt in degrees; a positive tilt looks down on the target.</summary>
    public static Vector3 OrbitDirection(float yaw, float pitch)
    {
        float y = yaw * MathUtil.Deg2Rad, p = pitch * MathUtil.Deg2Rad;
        return new Vector3(MathF.Sin(y) * MathF.Cos(p), -MathF.Sin(p), MathF.Cos(y) * MathF.Cos(p));
    }

    private static string Seconds(float s) => s.ToString("0.00", CultureInfo.InvariantCulture) + " s";
}
