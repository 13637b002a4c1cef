using System.Numerics;
using Savanna.Game.levelflow;
using Savanna.Game.player;
using Savanna.Game.wildlife;
using Savanna.Runtime;
using Savanna.Runtime.Physics;
using Savanna.Runtime.Rendering;

namespace Savanna.Game.actioncam;

/// <summary>
/// Records every shot of a level from the trigger pull, and keeps those that kill: the bullet's path, the
/// struck animal's pose and then its dead body's, the player's view, the action camera, the wind, the gun
/// and the level. A recording ends when the dead body lies still (or after a few seconds, or when its
/// samples are full) and goes to the replay shelf; a shot that kills nothing is dropped when its bullet is
/// spent. The buffers are made with the recorder, so a running recording allocates nothing.
/// </summary>
public sealed class ShotRecorder : Behaviour, IHuntWatcher
{
    /// <summary>Samples a second of real time.</summary>
    public const float SampleRate = 30f;

    /// <summary>Real seconds a dead body must stay still to end its recording.</summary>
    public const float StillSeconds = 0.5f;

    /// <summary>Real seconds after the death at which the recording ends even if the body still moves.</summary>
    public const float MaxAfterDeath = 5f;

    /// <summary>Shots recorded at once; a shot fired while all are busy is not recorded.</summary>
    public const int Slots = 2;

    /// <summary>The level whose shots are recorded; gives the level number.</summary>
    public GAmeManager? Manager;

    /// <summary>The game mode of the level; when left at -1, the mode of the scene's build index.</summary>
    public int Mode = -1;

    /// <summary>True once a kill of this level has been kept, or while one is still being recorded (its body not yet still).</summary>
    public bool HasKillOfThisLevel
    {
        get
        {
            if (_kept) return true;
            for (int i = 0; i < _slots.Length; i++)
            {
                if (_slots[i].Busy && _slots[i].Killed) return true;
            }
            return false;
        }
    }

    private bool _kept;

    /// <summary>The number of the last replay kept in this level; 0 before one.</summary>
    public int LastKeptId { get; private set; }

    /// <summary>Recordings made so far (kept or dropped); for tests and the bench.</summary>
    public int RecordingsBegun { get; private set; }

    private readonly Take[] _slots = new Take[Slots];
    private readonly List<RaycastHit> _hits = new(16);
    private int _level;

    private sealed class Take
    {
        public readonly ShotReplay Replay = new();
        public readonly SceneObject?[] Parts = new SceneObject?[ShotReplay.MaxParts];
        public readonly SceneObject?[] DeadParts = new SceneObject?[ShotReplay.MaxParts];
        public bool Busy;
        public SceneObject? Bullet;
        public AS_Bullet? Flight;
        public Camera? Eye;
        public DamageManager? Subject;
        public SceneObject? DeadRoot;
        public bool Killed;
        public double Start;
        public double LastSample;
        public double DeadAt;
        public float StillFor;
    }

    public ShotRecorder()
    {
        for (int i = 0; i < _slots.Length; i++) _slots[i] = new Take();
    }

    protected override void Started()
    {
        if (Mode < 0 && Runtime.Scenes.Active is { } scene) Mode = SceneCatalog.ModeOf(scene.BuildIndex);
        if (Manager is not null) _level = Manager.currentLevel;
        HuntEvents.Watch(this);
        // Reading the shelf now keeps the files' first read out of the frame that keeps a kill.
        ReplayShelf.For(Runtime).List();
    }

    protected override void Destroyed()
    {
        HuntEvents.Unwatch(this);
        FinishNow();
    }

    /// <summary>True while some shot is being recorded.</summary>
    public bool IsRecording
    {
        get
        {
            for (int i = 0; i < _slots.Length; i++)
            {
                if (_slots[i].Busy) return true;
            }
            return false;
        }
    }

    /// <inheritdoc/>
    public void Fired(Gun gun, SceneObject bullet) => Begin(gun, bullet, null);

    /// <summary>Starts recording <paramref name="bullet"/>, watching <paramref name="animal"/> (or the animal in its line of fire when null).</summary>
    internal void Begin(Gun gun, SceneObject bullet, DamageManager? animal)
    {
        Take? r = null;
        for (int i = 0; i < _slots.Length; i++)
        {
            if (!_slots[i].Busy)
            {
                r = _slots[i];
                break;
            }
        }
        if (r is null) return;
        RecordingsBegun++;
        var replay = r.Replay;
        replay.Clear();
        replay.Gun = HuntEvents.GunNumber(gun);
        replay.Mode = Mode;
        replay.Level = _level;
        replay.Wind = Live(AS_SniperKit.Environment) ? AS_SniperKit.Environment!.WindSpeed : Vector3.Zero;
        r.Busy = true;
        r.Bullet = bullet;
        r.Flight = bullet.Find<AS_Bullet>();
        r.Eye = gun.NormalCamera;
        r.Subject = null;
        r.DeadRoot = null;
        r.Killed = false;
        r.Start = Clock.RealTimeExact;
        r.LastSample = double.NegativeInfinity;
        r.StillFor = 0f;
        Array.Clear(r.Parts);
        Array.Clear(r.DeadParts);
        // The animal in the line of fire is the one watched until a bullet strikes another.
        var aimed = animal ?? AimedAnimal(bullet.Position, bullet.Forward);
        if (aimed is not null) Watch(r, aimed);
    }

    /// <inheritdoc/>
    public void Struck(AS_Bullet bullet, AS_BulletHiter zone, Vector3 point)
    {
        if (zone is not DamageZone { damageManage: { IsPlayer: false } animal }) return;
        for (int i = 0; i < _slots.Length; i++)
        {
            var r = _slots[i];
            if (!r.Busy || r.Killed || r.Bullet != bullet.Owner) continue;
            if (r.Subject != animal) Watch(r, animal);
            if (animal.hp < 1)
            {
                r.Killed = true;
                r.Replay.Distance = Vector3.Distance(bullet.pointShoot, point);
            }
        }
    }

    protected override void LateFrame()
    {
        for (int i = 0; i < _slots.Length; i++)
        {
            var r = _slots[i];
            if (r.Busy) Step(r);
        }
    }

    /// <summary>Ends every recording of a kill now and keeps it; the others are dropped.</summary>
    public void FinishNow()
    {
        for (int i = 0; i < _slots.Length; i++)
        {
            var r = _slots[i];
            if (!r.Busy) continue;
            if (r.Killed && r.Replay.Count > 0) Keep(r);
            else r.Busy = false;
        }
    }

    private void Step(Take r)
    {
        if (!r.Killed)
        {
            bool spent = r.Bullet is null || !r.Bullet.Exists || r.Flight is null || r.Flight.destroyed;
            if (spent || r.Replay.Count >= ShotReplay.MaxSamples)
            {
                r.Busy = false;
                return;
            }
        }
        else if (r.DeadRoot is null && r.Subject is not null)
        {
            var body = r.Subject.DeadBody;
            if (SceneObject.Live(body)) MapDeadBody(r, body!);
            else if (!r.Subject.Owner.ActiveInHierarchy) r.DeadRoot = r.Subject.Owner;
            if (r.DeadRoot is not null) r.DeadAt = Clock.RealTimeExact;
        }

        double now = Clock.RealTimeExact;
        if (now - r.LastSample >= 1.0 / SampleRate - 1e-6)
        {
            double gap = now - r.LastSample;
            bool moved = Sample(r);
            r.LastSample = now;
            if (r.DeadRoot is not null)
            {
                r.StillFor = moved ? 0f : r.StillFor + (float)Math.Min(gap, 1.0);
                if (r.StillFor >= StillSeconds || now - r.DeadAt >= MaxAfterDeath) Keep(r);
            }
        }
        if (r.Busy && r.Replay.Count >= ShotReplay.MaxSamples)
        {
            if (r.Killed) Keep(r);
            else r.Busy = false;
        }
    }

    /// <summary>Adds one sample; true when the animal moved since the sample before.</summary>
    private bool Sample(Take r)
    {
        var replay = r.Replay;
        int i = replay.Count;
        if (i >= ShotReplay.MaxSamples) return false;
        replay.Time[i] = (float)(Clock.RealTimeExact - r.Start);
        replay.TimeScale[i] = Clock.TimeScale;
        bool flying = r.Bullet is { Exists: true };
        replay.BulletShown[i] = flying;
        replay.Bullet[i] = flying ? r.Bullet!.Position : i > 0 ? replay.Bullet[i - 1] : Vector3.Zero;

        if (r.Eye is { } eye && eye.Exists)
        {
            replay.EyePosition[i] = eye.Owner.Position;
            replay.EyeRotation[i] = eye.Owner.Rotation;
            replay.EyeFov[i] = eye.FieldOfView;
        }
        else if (i > 0)
        {
            replay.EyePosition[i] = replay.EyePosition[i - 1];
            replay.EyeRotation[i] = replay.EyeRotation[i - 1];
            replay.EyeFov[i] = replay.EyeFov[i - 1];
        }

        var cam = AS_SniperKit.ActionCam;
        var lens = Live(cam) ? cam!.MainCamera : null;
        if (lens is not null && lens.Exists)
        {
            replay.CameraPosition[i] = cam!.Owner.Position;
            replay.CameraRotation[i] = cam.Owner.Rotation;
            replay.CameraFov[i] = lens.FieldOfView;
            replay.CameraOn[i] = lens.Enabled && lens.Owner.ActiveInHierarchy;
        }
        else
        {
            replay.CameraPosition[i] = replay.EyePosition[i];
            replay.CameraRotation[i] = replay.EyeRotation[i];
            replay.CameraFov[i] = replay.EyeFov[i];
            replay.CameraOn[i] = false;
        }

        bool moved = false;
        var root = r.DeadRoot ?? r.Subject?.Owner;
        bool dead = r.DeadRoot is not null;
        replay.Dead[i] = dead;
        if (root is not null && root.Exists)
        {
            replay.AnimalPosition[i] = root.Position;
            replay.AnimalRotation[i] = root.Rotation;
        }
        else if (i > 0)
        {
            replay.AnimalPosition[i] = replay.AnimalPosition[i - 1];
            replay.AnimalRotation[i] = replay.AnimalRotation[i - 1];
        }
        if (i > 0) moved |= Vector3.DistanceSquared(replay.AnimalPosition[i], replay.AnimalPosition[i - 1]) > 1e-6f;

        int at = i * ShotReplay.MaxParts, before = at - ShotReplay.MaxParts;
        var parts = dead ? r.DeadParts : r.Parts;
        for (int p = 0; p < replay.PartCount; p++)
        {
            var part = parts[p];
            if (part is not null && part.Exists)
            {
                replay.PartPosition[at + p] = part.LocalPosition;
                replay.PartRotation[at + p] = part.LocalRotation;
            }
            else if (i > 0)
            {
                replay.PartPosition[at + p] = replay.PartPosition[before + p];
                replay.PartRotation[at + p] = replay.PartRotation[before + p];
            }
            else
            {
                replay.PartRotation[at + p] = Quaternion.Identity;
            }
            if (i > 0)
            {
                moved |= Vector3.DistanceSquared(replay.PartPosition[at + p], replay.PartPosition[before + p]) > 1e-6f;
                moved |= MathF.Abs(Quaternion.Dot(replay.PartRotation[at + p], replay.PartRotation[before + p])) < 0.99999f;
            }
        }
        replay.Count = i + 1;
        return moved;
    }

    /// <summary>Starts watching <paramref name="animal"/>; samples taken before show it as it is now.</summary>
    private static void Watch(Take r, DamageManager animal)
    {
        r.Subject = animal;
        var replay = r.Replay;
        replay.Animal = animal.Owner.Name;
        int count = 0;
        AddParts(r, animal.Owner, -1, ref count);
        replay.PartCount = count;
        for (int i = 0; i < replay.Count; i++)
        {
            replay.AnimalPosition[i] = animal.Owner.Position;
            replay.AnimalRotation[i] = animal.Owner.Rotation;
            int at = i * ShotReplay.MaxParts;
            for (int p = 0; p < count; p++)
            {
                replay.PartPosition[at + p] = r.Parts[p]!.LocalPosition;
                replay.PartRotation[at + p] = r.Parts[p]!.LocalRotation;
            }
        }
    }

    private static void AddParts(Take r, SceneObject parent, int parentIndex, ref int count)
    {
        var children = parent.Children;
        for (int c = 0; c < children.Count && count < ShotReplay.MaxParts; c++)
        {
            var child = children[c];
            if (child.Name == AS_BulletHiter.StickyParticleName) continue;
            int me = count++;
            r.Parts[me] = child;
            r.Replay.PartNames[me] = child.Name;
            r.Replay.PartParents[me] = parentIndex;
            AddParts(r, child, me, ref count);
        }
    }

    // The dead body is built part for part like the living model; its parts are matched by name under
    // their matched parents, as the pose copy matches them.
    private static void MapDeadBody(Take r, SceneObject body)
    {
        r.DeadRoot = body;
        var replay = r.Replay;
        for (int p = 0; p < replay.PartCount; p++)
        {
            int parent = replay.PartParents[p];
            var under = parent < 0 ? body : r.DeadParts[parent];
            r.DeadParts[p] = under?.FindChild(replay.PartNames[p]);
        }
    }

    private DamageManager? AimedAnimal(Vector3 origin, Vector3 direction)
    {
        if (direction.LengthSquared() < 1e-8f) return null;
        Runtime.Physics.RaycastAll(origin, direction, 2000f, AS_Bullet.ignoreWalkThru, _hits);
        DamageManager? best = null;
        float nearest = float.PositiveInfinity;
        for (int i = 0; i < _hits.Count; i++)
        {
            var hit = _hits[i];
            if (hit.Distance >= nearest || hit.Collider is not { Exists: true } collider) continue;
            if (collider.Owner.Find<AS_BulletHiter>() is DamageZone { damageManage: { IsPlayer: false } animal } && Live(animal))
            {
                best = animal;
                nearest = hit.Distance;
            }
        }
        return best;
    }

    private void Keep(Take r)
    {
        r.Busy = false;
        var replay = r.Replay;
        replay.Date = Runtime.Services.Calendar.UnixSeconds();
        if (ReplayShelf.For(Runtime).Save(replay))
        {
            _kept = true;
            LastKeptId = replay.Id;
        }
    }
}
