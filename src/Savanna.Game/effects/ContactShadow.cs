using System.Numerics;
using Savanna.Runtime;
using Savanna.Runtime.Physics;
using Savanna.Runtime.Rendering;

namespace Savanna.Game.effects;

/// <summary>
/// A soft dark patch on the ground under a body, so an animal stands on the grass instead of floating
/// over it: each frame it finds the ground under its target, lies flat on it, and grows fainter and
/// smaller as the target rises off it. The patch is an object of its own (made at start, removed with
/// this behaviour), so the body's own parts stay as they are.
/// </summary>
public sealed class ContactShadow : Behaviour
{
    /// <summary>The part the shadow follows; this behaviour's own object when not set.</summary>
    public SceneObject? Target;

    /// <summary>The patch's length and width on the ground at contact, metres.</summary>
    public Vector2 Size = new(1.5f, 0.8f);

    /// <summary>Height of the target over the ground at rest, metres: the patch is full there.</summary>
    public float RestHeight = 1f;

    /// <summary>How far above its rest height the target may rise before the patch is gone, metres.</summary>
    public float FadeHeight = 2f;

    /// <summary>The flat patch drawn for the shadow, from the scene's look.</summary>
    public Mesh? Patch;

    public Material? Look;

    /// <summary>The scene object the patches are kept under, one per scene.</summary>
    public const string HolderName = "Contact Shadows";

    /// <summary>Lift off the ground, metres, so the patch never fights with it.</summary>
    public const float Lift = 0.03f;

    // The ground and the rocks, never an animal's hit zones.
    private const int Ground = Layers.Surfaces;

    private SceneObject? _patch;
    private MeshRenderer? _renderer;
    private readonly List<RaycastHit> _hits = new();

    /// <summary>
    /// How far the target may move, metres, before the ground under it is looked for again: till then
    /// the last ground's plane is used, which a few centimetres on is the same ground.
    /// </summary>
    public const float ReachBeforeRecast = 0.03f;

    // Only ground this flat is carried on by its plane: on a steep face a few centimetres across a
    // crease would put the patch well off the next face.
    private const float FlatEnough = 0.9f;

    // The last ground found, where the target stood then, and the world's scenery at that moment.
    private bool _hasGround;
    private RaycastHit _ground;
    private Vector3 _groundFrom;
    private int _groundScenery;
    private int _groundBodyMoves;

    /// <summary>The patch's object, once made.</summary>
    public SceneObject? PatchObject => _patch;

    protected override void Started()
    {
        if (Patch is null || Look is null) return;
        var holder = Runtime.FindObject(HolderName) ?? Runtime.CreateObject(HolderName);
        _patch = Runtime.CreateObject(Owner.Name + " Shadow", holder);
        _renderer = _patch.Add<MeshRenderer>();
        _renderer.Mesh = Patch;
        _renderer.SharedMaterial = Look;
        // Near the view the sun's shadow map shadows the body; the patch stands in beyond it.
        _renderer.StandsInForShadow = true;
        _renderer.CastsShadows = false;
        Place();
    }

    protected override void LateFrame() => Place();

    protected override void SwitchedOff()
    {
        _hasGround = false;
        if (SceneObject.Live(_patch)) _patch!.SetActive(false);
    }

    protected override void SwitchedOn()
    {
        if (SceneObject.Live(_patch)) _patch!.SetActive(true);
    }

    protected override void Destroyed()
    {
        if (SceneObject.Live(_patch)) Runtime.Destroy(_patch!);
        _patch = null;
    }

    private void Place()
    {
        var patch = _patch;
        if (!SceneObject.Live(patch)) return;
        var target = Target ?? Owner;
        var at = target.Position;
        if (!GroundUnder(at, out var hit))
        {
            if (patch!.ActiveSelf) patch.SetActive(false);
            return;
        }
        float rise = MathF.Max(0f, at.Y - hit.Point.Y - RestHeight);
        float share = 1f - MathUtil.Clamp01(rise / FadeHeight);
        if (share <= 0.02f)
        {
            if (patch!.ActiveSelf) patch.SetActive(false);
            return;
        }
        if (!patch!.ActiveSelf) patch.SetActive(true);
        var normal = hit.Normal.LengthSquared() > 1e-6f ? Vector3.Normalize(hit.Normal) : Rotations.Up;
        // Along the target's heading, laid onto the slope.
        var ahead = target.Forward - normal * Vector3.Dot(target.Forward, normal);
        if (ahead.LengthSquared() < 1e-6f) ahead = Vector3.Cross(target.Right, normal);
        patch.Position = hit.Point + normal * Lift;
        patch.Rotation = Rotations.LookRotation(Vector3.Normalize(ahead), normal);
        float grow = 0.6f + 0.4f * share;
        patch.LocalScale = new Vector3(Size.Y * grow, 1f, Size.X * grow);
        if (_renderer is not null) _renderer.Enabled = true;
    }

    /// <summary>The nearest surface under <paramref name="at"/> that is not part of the body itself.</summary>
    private bool GroundUnder(Vector3 at, out RaycastHit ground)
    {
        var physics = Runtime.Physics;
        if (_hasGround && Vector3.DistanceSquared(at, _groundFrom) < ReachBeforeRecast * ReachBeforeRecast && _ground.Normal.Y >= FlatEnough
            && physics.StaticVersionOn(Ground) == _groundScenery && physics.BodyMoves == _groundBodyMoves && _ground.Collider is { InWorld: true, AttachedBody: null })
        {
            // Still over the same ground: where the ray down would meet the last ground's plane.
            ground = _ground;
            float drop = Vector3.Dot(at - _ground.Point, _ground.Normal) / _ground.Normal.Y;
            ground.Point = at - Rotations.Up * drop;
            ground.Distance = drop + 0.5f;
            return true;
        }
        _hasGround = Cast(at, out ground);
        if (_hasGround)
        {
            _ground = ground;
            _groundFrom = at;
            _groundScenery = physics.StaticVersionOn(Ground);
            _groundBodyMoves = physics.BodyMoves;
        }
        return _hasGround;
    }

    private bool Cast(Vector3 at, out RaycastHit ground)
    {
        ground = default;
        var root = Owner.Root;
        float best = float.PositiveInfinity;
        Runtime.Physics.RaycastAll(at + Rotations.Up * 0.5f, -Rotations.Up, RestHeight + FadeHeight + 0.5f, Ground, _hits);
        for (int i = 0; i < _hits.Count; i++)
        {
            var h = _hits[i];
            if (h.Distance >= best || h.Collider is null || h.Collider.Owner.Root == root) continue;
            best = h.Distance;
            ground = h;
        }
        return best < float.PositiveInfinity;
    }
}
