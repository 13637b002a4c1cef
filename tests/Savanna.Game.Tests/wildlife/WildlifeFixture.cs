using System.Numerics;
using Savanna.Game.levelflow;
using Savanna.Game.player;
using Savanna.Game.wildlife;
using Savanna.Runtime;
using Savanna.Runtime.Animation;
using Savanna.Runtime.Navigation;
using Savanna.Runtime.Physics;
using Savanna.Runtime.UI;

namespace Savanna.Game.Tests.wildlife;

/// <summary>
/// A small level for the animals: flat ground 200 m square, a level manager for level 0 (target 3)
/// with the given waypoints, and the player at (0, 0, −30) carrying its damage receiver.
/// </summary>
internal sealed class WildlifeFixture
{
    public const int Levels = 30;

    public WildlifeFixture(int seed = 7, float frame = 1f / 60f, bool ground = true, params (string Name, Vector3 Position)[] waypoints)
    {
        Runtime = new GameRuntime(new RuntimeOptions { Seed = seed });
        GameSession.Begin(Runtime);
        Host = new HeadlessHost(Runtime, frame);
        Runtime.Store.SetInt(_PlayerPref.CurrentLevelKey, 0);
        using (Runtime.Building())
        {
            if (ground)
            {
                var terrain = Runtime.CreateObject("Ground");
                terrain.Position = new Vector3(-100f, 0f, -100f);
                terrain.Add<TerrainCollider>().SetHeights(new float[51, 51], 4f);
            }

            Player = Runtime.CreateObject("Player");
            Player.Tag = "Player";
            Player.Position = new Vector3(0f, 0f, -30f);
            PlayerReceiver = Player.Add<DamageManager>();
            PlayerReceiver.IsPlayer = true;

            var m = Runtime.CreateObject("GameManager").Add<GAmeManager>();
            SceneObject Panel(string name, bool shown)
            {
                var o = Runtime.CreateObject(name);
                o.SetActive(shown);
                return o;
            }
            Text TextOn(string name) => Runtime.CreateObject(name).Add<Text>();
            m.Min = 5;
            m.AnimalCount = Enumerable.Range(0, Levels).Select(i => i == 0 ? 3 : 1).ToArray();
            m.Instructiontexts = Enumerable.Repeat("Hunt", Levels).ToArray();
            var stand = Runtime.CreateObject("Stand");
            stand.Position = Player.Position;
            m.PlayerPositions = Enumerable.Repeat(stand, Levels).ToArray();
            m.RandomMovement = waypoints.Select(w =>
            {
                var o = Runtime.CreateObject(w.Name);
                o.Position = w.Position;
                return o;
            }).ToArray();
            m.Player = Player;
            m.Deadsound = Player.Add<Savanna.Runtime.Audio.AudioSource>();
            m.Mainpnl = Panel("Mainpnl", true);
            m.Instructionpnl = Panel("Instructionpnl", true);
            m.Pausepnl = Panel("Pausepnl", false);
            m.gameoverpnl = Panel("gameoverpnl", false);
            m.GameComplete = Panel("GameComplete", false);
            m.Cross_Btn = Panel("Cross_Btn", false);
            m.OkBtn = Panel("OkBtn", false);
            m.continueBtn = Panel("continueBtn", false);
            m.home = Panel("home", true);
            m.InstructionText = TextOn("InstructionText");
            m.totalanimaltxt = TextOn("totalanimaltxt");
            m.Killedanimaltxt = TextOn("Killedanimaltxt");
            m.MinT = TextOn("MinT");
            m.SecT = TextOn("SecT");
            m.Reward = TextOn("Reward");
            Manager = m;
        }
    }

    public GameRuntime Runtime { get; }

    public HeadlessHost Host { get; }

    public GAmeManager Manager { get; }

    public SceneObject Player { get; }

    public DamageManager PlayerReceiver { get; }

    /// <summary>Clips named as the lion behaviour plays them; each turns a stub part so a player has something to pose.</summary>
    public static readonly string[] LionClips = { "walk", "run", "roar", "hit", "attack", "idle" };

    /// <summary>
    /// A lion at <paramref name="position"/>: nav agent (stops within 1 m), lion behaviour with walk 2 and
    /// run 8 m/s and a wait of <paramref name="stay"/> s, an animation player, a damage receiver with no
    /// dead body, and a body zone below the root.
    /// </summary>
    public LionAI Lion(Vector3 position, bool canAttack, float stay = 2f, int hp = 100)
    {
        using (Runtime.Building())
        {
            var root = Runtime.CreateObject("Lion");
            root.Position = position;
            var part = Runtime.CreateObject("body", root);
            part.Layer = 11;
            part.Add<BoxCollider>().Size = new Vector3(0.5f, 0.6f, 1.6f);
            part.Add<Hit_Body>();
            var anim = root.Add<AnimationPlayer>();
            anim.PlayOnStart = false;
            foreach (var name in LionClips) anim.AddClip(AnimationClip.Define(name, 1f, WrapMode.Loop).Euler("body", 0f, 0f, 0f, 0f).Euler("body", 1f, 0f, 10f, 0f).Build());
            var nav = root.Add<NavAgent>();
            nav.StoppingDistance = 1f;
            nav.Acceleration = 50f;
            root.Add<DamageManager>().hp = hp;
            var lion = root.Add<LionAI>();
            lion.CanAttack = canAttack;
            lion.Staytime = stay;
            lion.walkspeed = 2f;
            lion.runspeed = 8f;
            return lion;
        }
    }

    /// <summary>A bullet to hand to a hit zone: its object stays inactive, so only its values matter.</summary>
    public AS_Bullet Bullet(int damage, Vector3 from, Vector3 direction, int force = 3000)
    {
        var obj = Runtime.CreateObject("Bullet");
        obj.SetActive(false);
        obj.Position = from;
        obj.SetForward(direction);
        var b = obj.Add<AS_Bullet>();
        b.Damage = damage;
        b.HitForce = force;
        b.pointShoot = from;
        return b;
    }

    /// <summary>A ray hit on <paramref name="zone"/>'s collider at <paramref name="point"/>, facing back at the shooter.</summary>
    public static RaycastHit HitOn(AS_BulletHiter zone, Vector3 point, Vector3 normal) => new()
    {
        Point = point,
        Normal = normal,
        Collider = zone.Owner.Find<Collider>(),
        Distance = 1f,
    };
}

/// <summary>Counts the "OnHit" messages its object receives.</summary>
internal sealed class HitCounter : Behaviour
{
    public int Count;

    public void OnHit() => Count++;
}
