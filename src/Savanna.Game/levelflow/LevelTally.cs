using System.Numerics;
using Savanna.Game.player;
using Savanna.Game.wildlife;
using Savanna.Runtime;

namespace Savanna.Game.levelflow;

/// <summary>
/// Counts one level for its debrief: the bullets fired, the ones that struck an animal (head or body),
/// the animals killed and the longest kill, the animals left wounded, the time used and the coins paid.
/// When the level ends it shows the figures on the debrief cards and adds them to the hunter's lifetime
/// log; a level left half way adds its shots and hits to the log when its scene goes.
/// </summary>
public sealed class LevelTally : Behaviour, IHuntWatcher
{
    /// <summary>The level being counted.</summary>
    public GAmeManager? Manager;

    /// <summary>The cards on the complete and lost panels that show the figures.</summary>
    public DebriefCard[] Cards = [];

    /// <summary>The recorder of this level's shots, asked whether a kill was kept for "watch the shot".</summary>
    public actioncam.ShotRecorder? Recorder;

    /// <summary>The figures so far; final once <see cref="Finished"/>.</summary>
    public LevelFigures Figures { get; } = new();

    /// <summary>True once the level has ended and its figures were added to the log.</summary>
    public bool Finished { get; private set; }

    /// <summary>The game mode of the level; when left at -1, the mode of the scene's build index.</summary>
    public int Mode = -1;

    /// <summary>The level number counted (before a completion advances the manager's).</summary>
    public int Level { get; private set; }

    private readonly List<Flight> _flights = new(16);
    private readonly List<DamageManager> _struck = new(16);
    private readonly List<DamageManager> _downs = new(16);
    private double _startedAt = -1;
    private bool _committed;

    private struct Flight
    {
        public SceneObject Bullet;
        public int Gun;
        public bool Struck;
        public bool Head;
    }

    protected override void Started()
    {
        if (Mode < 0 && Runtime.Scenes.Active is { } scene) Mode = SceneCatalog.ModeOf(scene.BuildIndex);
        if (Manager is not null) Level = Manager.currentLevel;
        HuntEvents.Watch(this);
    }

    protected override void Frame()
    {
        if (_startedAt < 0 && Manager is { Check: true }) _startedAt = Clock.GameTimeExact;
    }

    protected override void LateFrame()
    {
        if (Finished || Manager is null) return;
        if (Manager.isGameOver || (Manager.TargetReached && !Manager.Check)) Finish();
    }

    protected override void Destroyed()
    {
        HuntEvents.Unwatch(this);
        // A level left half way still fired its shots.
        if (!_committed && Figures.Shots > 0) Commit();
    }

    /// <inheritdoc/>
    public void Fired(Gun gun, SceneObject bullet)
    {
        if (Finished) return;
        Figures.Shots++;
        Forget();
        _flights.Add(new Flight { Bullet = bullet, Gun = HuntEvents.GunNumber(gun) });
    }

    /// <inheritdoc/>
    public void Struck(AS_Bullet bullet, AS_BulletHiter zone, Vector3 point)
    {
        if (Finished || zone is not DamageZone { damageManage: { IsPlayer: false } animal }) return;
        int at = FlightOf(bullet.Owner);
        bool head = zone is Hit_Head;
        if (at >= 0)
        {
            var f = _flights[at];
            if (!f.Struck)
            {
                Figures.Hits++;
                if (head) Figures.HeadHits++;
                else Figures.BodyHits++;
            }
            else if (head && !f.Head)
            {
                // One bullet through body and head counts as a head shot.
                Figures.BodyHits--;
                Figures.HeadHits++;
            }
            f.Struck = true;
            f.Head |= head;
            _flights[at] = f;
        }
        if (!_struck.Contains(animal)) _struck.Add(animal);
        // The hit that first takes an animal below 1 hit point is its kill.
        if (animal.hp < 1 && !_downs.Contains(animal))
        {
            _downs.Add(animal);
            Figures.Kills++;
            float distance = Vector3.Distance(bullet.pointShoot, point);
            if (distance > Figures.LongestKill)
            {
                Figures.LongestKill = distance;
                Figures.LongestKillGun = at >= 0 ? _flights[at].Gun : -1;
            }
        }
    }

    /// <summary>Ends the count now: fills the cards and adds the level to the log. Runs once.</summary>
    public void Finish()
    {
        if (Finished) return;
        Finished = true;
        var m = Manager;
        Figures.Ended = true;
        Figures.Completed = m is not null && m.TargetReached && !m.isGameOver;
        Figures.Coins = Figures.Completed ? GAmeManager.RewardFor(Level) : 0;
        Figures.Seconds = _startedAt < 0 ? 0f : (float)(Clock.GameTimeExact - _startedAt);
        int wounded = 0;
        for (int i = 0; i < _struck.Count; i++)
        {
            if (_struck[i].hp >= 1) wounded++;
        }
        Figures.Wounded = wounded;
        Commit();
        bool replay = Recorder is not null && Recorder.HasKillOfThisLevel;
        for (int i = 0; i < Cards.Length; i++) Cards[i]?.Show(Figures, replay);
    }

    private void Commit()
    {
        _committed = true;
        HuntLog.Add(Runtime.Store, Log, Mode, Figures);
    }

    private int FlightOf(SceneObject bullet)
    {
        for (int i = 0; i < _flights.Count; i++)
        {
            if (_flights[i].Bullet == bullet) return i;
        }
        return -1;
    }

    // Bullets that are gone have told all they will.
    private void Forget()
    {
        for (int i = _flights.Count - 1; i >= 0; i--)
        {
            if (!_flights[i].Bullet.Exists) _flights.RemoveAt(i);
        }
    }
}
