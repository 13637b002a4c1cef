using System.Numerics;
using Savanna.Game.levelflow;
using Savanna.Runtime;
using Savanna.Runtime.Animation;
using Savanna.Runtime.Navigation;

namespace Savanna.Game.wildlife;

/// <summary>
/// A lion: it roams among the level's waypoints, roars and waits at each, and once hit either runs
/// from then on or, if it can attack, charges the player a second later and strikes when it stands at
/// the player. When the level is lost it stops and idles.
/// </summary>
public class LionAI : Behaviour
{
    public SceneObject? Player;
    public NavAgent? nav;
    public AnimationPlayer? anim;
    public bool Attacak;
    public bool Hard;
    public bool CanAttack;
    public float Staytime;
    public float walkspeed;
    public float runspeed;
    public bool one;
    public bool at;
    public string hit = "hit";
    public string idleanim = "idle";
    public string attackanim = "attack";
    public string walkanim = "walk";
    public string Runanim = "run";
    public string roar = "roar";
    public SceneObject? FollowObject;
    public SceneObject? previous;

    /// <summary>A lion that stops this close to its waypoint, metres, waits there and then goes on.</summary>
    public const float WaypointReach = 7f;

    /// <summary>Game seconds from a hit to the charge, for a lion that can attack.</summary>
    public const float ChargeDelay = 1f;

    /// <summary>Game seconds from standing at the player to the strike.</summary>
    public const float StrikeDelay = 1f;

    /// <summary>The strike's damage: with the player's 100 hit points it kills.</summary>
    public const int StrikeDamage = 100;

    /// <summary>The distance the strike reports.</summary>
    public const float StrikeDistance = 6f;

    /// <summary>Draws of a waypoint before the lion gives up looking for one with another name.</summary>
    public const int MaxWaypointDraws = 32;

    /// <summary>The line logged each frame the lion stands at the player.</summary>
    public const string AttackLogLine = "AttackStarted";

    /// <summary>
    /// Game seconds a clip takes to blend into the next, so a hit's flinch shows before the gait takes
    /// over; a clip left sounds on for this long.
    /// </summary>
    public const float ClipFade = 0.2f;

    /// <summary>What the lion is doing, as the clip it plays shows; each change is sent to its object as <see cref="LionVoice.LionStateChanged"/>.</summary>
    public enum State
    {
        None,
        Idle,
        Walking,
        Running,
        Roaring,
        Hit,
        Attacking,
    }

    // One box per state, so telling a change allocates nothing.
    private static readonly object[] Boxed = Enum.GetValues<State>().Select(static s => (object)s).ToArray();

    /// <summary>The lion's state since its last clip change.</summary>
    public State CurrentState { get; private set; }

    protected override void Started()
    {
        anim = Owner.Find<AnimationPlayer>();
        nav = Owner.Find<NavAgent>();
        var level = Level;
        if (level is null) return;
        FollowObject = previous = level.AssignmovementPoint();
        Player = level.Player;
    }

    private static GAmeManager? Level => GAmeManager.GameInstance is { } level && Live(level) ? level : null;

    /// <summary>True while the agent moves (its velocity is not the zero vector).</summary>
    public bool IsMoving => nav is not null && !MathUtil.ApproximatelyEqual(nav.Velocity, Vector3.Zero);

    protected override void Frame()
    {
        var level = Level;
        if (level is not null && level.isGameOver)
        {
            if (nav is not null) nav.Enabled = false;
            PlayClip(idleanim, State.Idle);
            return;
        }
        if (nav is null || !nav.Enabled) return;

        if (Attacak)
        {
            if (SceneObject.Live(Player)) nav.SetDestination(Player!.Position);
            if (IsMoving)
            {
                nav.Speed = runspeed;
                PlayClip(Runanim, State.Running);
                at = false;
            }
            else
            {
                if (SceneObject.Live(Player)) FacePlayer(Player!.Position);
                Log.Info(AttackLogLine);
                PlayClip(attackanim, State.Attacking);
                if (!at)
                {
                    at = true;
                    CallLater(nameof(ApplyDamage), StrikeDelay);
                }
            }
            return;
        }

        if (SceneObject.Live(FollowObject)) nav.SetDestination(FollowObject!.Position);
        if (IsMoving)
        {
            if (Hard)
            {
                nav.Speed = runspeed;
                PlayClip(Runanim, State.Running);
            }
            else
            {
                nav.Speed = walkspeed;
                PlayClip(walkanim, State.Walking);
            }
            one = false;
        }
        else
        {
            PlayClip(roar, State.Roaring);
            if (SceneObject.Live(FollowObject) && !one
                && Vector3.Distance(Owner.Position, FollowObject!.Position) <= WaypointReach)
            {
                one = true;
                CallLater(nameof(SetNextPosition), Staytime);
            }
        }
    }

    /// <summary>A hit the lion survived: it flinches, then charges (if it can attack) or runs from now on.</summary>
    public void OnHit()
    {
        if (anim is not null && anim.Play(hit)) Enter(State.Hit);
        if (CanAttack) CallLater(nameof(Attacktrue), ChargeDelay);
        else Hard = true;
    }

    /// <summary>The charge begins.</summary>
    public void Attacktrue() => Attacak = true;

    /// <summary>
    /// Picks the next waypoint, one with another name than the last. When every draw gives the same
    /// name the lion keeps the waypoint it drew; when the level has no waypoint it stays where it is.
    /// </summary>
    public void SetNextPosition()
    {
        var level = Level;
        if (level is null || level.isGameOver) return;
        for (int draw = 0; draw < MaxWaypointDraws; draw++)
        {
            FollowObject = level.AssignmovementPoint();
            if (FollowObject is null || previous is null || FollowObject.Name != previous.Name) break;
        }
        previous = FollowObject;
        if (nav is null) return;
        nav.Enabled = true;
        if (!Owner.ActiveInHierarchy || !nav.Enabled) return;
        if (SceneObject.Live(FollowObject)) nav.SetDestination(FollowObject!.Position);
        else nav.ResetPath();
    }

    /// <summary>
    /// The strike on the player, once the attack has begun. Also what a bullet's "ApplyDamage" message
    /// reaches on a lion, whatever damage it carries: a lion shot while it attacks strikes at once.
    /// </summary>
    public void ApplyDamage()
    {
        if (!at) return;
        var level = Level;
        level?.Deadsound?.Play();
        var receiver = SceneObject.Live(Player) ? Player!.Find<DamageManager>() : null;
        receiver?.ApplyDamage(StrikeDamage, Vector3.Zero, Owner, StrikeDistance);
    }

    // Level with the player: a lion on a slope below the stand turns without tipping its body.
    private void FacePlayer(Vector3 player)
    {
        var flat = new Vector3(player.X, Owner.Position.Y, player.Z);
        if ((flat - Owner.Position).LengthSquared() > 1e-6f) Owner.LookAt(flat);
    }

    private void PlayClip(string clip, State state)
    {
        if (anim is null || string.IsNullOrEmpty(clip)) return;
        if (anim.CrossFade(clip, ClipFade)) Enter(state);
    }

    private void Enter(State state)
    {
        if (state == CurrentState) return;
        CurrentState = state;
        Send(Owner, nameof(LionVoice.LionStateChanged), Boxed[(int)state]);
    }
}
