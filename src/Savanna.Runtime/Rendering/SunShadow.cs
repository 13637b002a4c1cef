using System.Numerics;
using System.Runtime.InteropServices;

namespace Savanna.Runtime.Rendering;

/// <summary>
/// The box the sun's shadow map covers: square across the sunlight, long along it, fitted round the
/// near part of what one view sees. Its size depends only on the lens, so it keeps its size as the view
/// turns, and its middle moves in whole texels of the map, so shadow edges do not crawl as the view
/// turns or walks.
/// </summary>
public readonly record struct ShadowField
{
    /// <summary>How far the view's shadows reach in the open view, metres.</summary>
    public const float Reach = 45f;

    /// <summary>The farthest the shadows reach through the narrowest scope, metres.</summary>
    public const float MaxReach = 160f;

    /// <summary>The field of view the open reach is set for, degrees; narrower views reach farther.</summary>
    public const float RestFieldOfView = 60f;

    /// <summary>How far towards the sun, beyond the fitted sphere, casters are still taken, metres.</summary>
    public const float CasterMargin = 60f;

    /// <summary>The share of the reach over which the shadows fade out, so the map's end is never a line.</summary>
    public const float FadeShare = 0.2f;

    /// <summary>False when there is nothing to fit: no sun, or no view that draws the world.</summary>
    public bool On { get; private init; }

    /// <summary>The view's position when fitted, in world coordinates.</summary>
    public Vector3 ViewPosition { get; private init; }

    /// <summary>The way the sunlight travels (unit length).</summary>
    public Vector3 SunDirection { get; private init; }

    /// <summary>The map's axes across the sunlight; with <see cref="SunDirection"/> they make the light's frame.</summary>
    public Vector3 Right { get; private init; }

    public Vector3 Up { get; private init; }

    /// <summary>The middle of the map in the light's frame: across (x, y) and along the sunlight (z), metres.</summary>
    public Vector3 Middle { get; private init; }

    /// <summary>Half the side of the map's square, metres.</summary>
    public float HalfSize { get; private init; }

    /// <summary>Where along the sunlight the box starts (towards the sun) and ends, metres in the light's frame.</summary>
    public float DepthNear { get; private init; }

    public float DepthFar { get; private init; }

    /// <summary>Texels along each side of the map.</summary>
    public int Resolution { get; private init; }

    /// <summary>From the view, how far shadows are drawn, metres: they fade out over the last <see cref="FadeShare"/>.</summary>
    public float Distance { get; private init; }

    /// <summary>Side of one texel of the map, metres.</summary>
    public float TexelSize => 2f * HalfSize / Math.Max(1, Resolution);

    /// <summary>Where the map's shadows have faded to half and stand-in patches take over, metres from the view.</summary>
    public float HandOver => Distance * (1f - FadeShare * 0.5f);

    /// <summary>
    /// Fits the box to a view at a pose through a lens: the sphere round the part of its view volume
    /// nearer than the reach (stretched as the view narrows, up to <see cref="MaxReach"/>), taken square
    /// across the sunlight and stretched towards the sun by <see cref="CasterMargin"/>.
    /// </summary>
    public static ShadowField Fit(Vector3 position, Quaternion rotation, in Lens lens, Vector3 sunDirection, int resolution) => Fit(position, rotation, lens, sunDirection, resolution, lens);

    /// <summary>
    /// As <see cref="Fit(Vector3, Quaternion, in Lens, Vector3, int)"/>, with the sphere round only the part
    /// of the view that <paramref name="seen"/> (a narrower lens on the same axis) shows: the scope's circle.
    /// The reach still follows the whole lens's zoom.
    /// </summary>
    public static ShadowField Fit(Vector3 position, Quaternion rotation, in Lens lens, Vector3 sunDirection, int resolution, in Lens seen)
    {
        if (!MathUtil.IsFinite(sunDirection) || sunDirection.LengthSquared() < 1e-12f || !MathUtil.IsFinite(position) || resolution < 1)
        {
            return default;
        }
        var sun = Vector3.Normalize(sunDirection);
        float tanV = MathF.Tan(seen.FieldOfView * 0.5f * MathUtil.Deg2Rad);
        float reach = MathF.Min(lens.Far, StretchedReach(lens.FieldOfView));
        float near = MathF.Min(lens.Near, reach);

        // The sphere round the slice of the view volume from the near plane to the reach, on its axis:
        // equally far from the near and the far corners, or at the far plane's middle if that is farther.
        float s2 = tanV * tanV * (1f + seen.Aspect * seen.Aspect);
        float along = MathF.Min(reach, (reach + near) * (1f + s2) * 0.5f);
        float radius = MathF.Sqrt((reach - along) * (reach - along) + reach * reach * s2);
        var forward = Vector3.Transform(Vector3.UnitZ, Quaternion.Normalize(rotation));
        return Box(position, position + forward * along, radius, sun, resolution, reach);
    }

    /// <summary>
    /// The box round the whole sphere of the reach about a view, <paramref name="slack"/> metres wider: it
    /// holds every point the shadows fade in for any aim, so it stays while the view turns. Smaller than
    /// the box of <see cref="Fit(Vector3, Quaternion, in Lens, Vector3, int)"/> for wide views.
    /// </summary>
    public static ShadowField Around(Vector3 position, float reach, Vector3 sunDirection, int resolution, float slack)
    {
        if (!MathUtil.IsFinite(sunDirection) || sunDirection.LengthSquared() < 1e-12f || !MathUtil.IsFinite(position) || resolution < 1 || !(reach > 0f))
        {
            return default;
        }
        return Box(position, position, reach + MathF.Max(0f, slack), Vector3.Normalize(sunDirection), resolution, reach);
    }

    private static ShadowField Box(Vector3 position, Vector3 centre, float radius, Vector3 sun, int resolution, float reach)
    {
        // The light's frame depends on the sun alone, so the map's axes never turn with the view.
        var helper = MathF.Abs(sun.Y) > 0.99f ? Vector3.UnitZ : Rotations.Up;
        var right = Vector3.Normalize(Vector3.Cross(helper, sun));
        var up = Vector3.Cross(sun, right);
        float texel = 2f * radius / resolution;
        float x = MathF.Round(Vector3.Dot(centre, right) / texel) * texel;
        float y = MathF.Round(Vector3.Dot(centre, up) / texel) * texel;
        float z = Vector3.Dot(centre, sun);
        return new ShadowField
        {
            On = true,
            ViewPosition = position,
            SunDirection = sun,
            Right = right,
            Up = up,
            Middle = new Vector3(x, y, z),
            HalfSize = radius,
            DepthNear = z - radius - CasterMargin,
            DepthFar = z + radius,
            Resolution = resolution,
            Distance = reach,
        };
    }

    /// <summary>The box with the same middle, a share wider on every side, with as many more texels (in steps of 64), so its texels stay as fine.</summary>
    public ShadowField Widened(float share)
    {
        if (!On) return this;
        float grow = 1f + MathF.Max(0f, share);
        int texels = Math.Min(4096, (int)MathF.Ceiling(Resolution * grow / 64f) * 64);
        var centre = Right * Middle.X + Up * Middle.Y + SunDirection * Middle.Z;
        return Box(ViewPosition, centre, HalfSize * grow, SunDirection, texels, Distance);
    }

    /// <summary>The same box, seen from a view at another position with another reach: what the view's shadows fade by.</summary>
    public ShadowField SeenFrom(Vector3 position, float reach) => this with { ViewPosition = position, Distance = reach };

    /// <summary>True when the two cover the same box at the same texels, so a map drawn for one serves the other.</summary>
    public bool SameBox(in ShadowField other)
        => On && other.On && Resolution == other.Resolution && HalfSize == other.HalfSize && Middle == other.Middle
            && SunDirection == other.SunDirection && DepthNear == other.DepthNear && DepthFar == other.DepthFar;

    /// <summary>True when the box holds all of another box's square across the sunlight and its depth, so the other's receivers lie in it.</summary>
    public bool Encloses(in ShadowField inner)
    {
        if (!On || !inner.On || SunDirection != inner.SunDirection) return false;
        float room = HalfSize - inner.HalfSize;
        return MathF.Abs(inner.Middle.X - Middle.X) <= room && MathF.Abs(inner.Middle.Y - Middle.Y) <= room
            && inner.DepthNear >= DepthNear && inner.DepthFar <= DepthFar;
    }

    /// <summary>
    /// The map's texels a sphere covers, one more all round: x and y from (inclusive) and to (exclusive),
    /// clamped to the map; empty when it lies off the map.
    /// </summary>
    public TexelRect TexelsOf(Vector3 centre, float radius)
    {
        if (!On) return default;
        var l = ToLight(centre);
        float scale = Resolution / (2f * HalfSize);
        float u = (l.X - Middle.X + HalfSize) * scale, v = (l.Y - Middle.Y + HalfSize) * scale, r = radius * scale;
        int x0 = Math.Clamp((int)MathF.Floor(u - r) - 1, 0, Resolution), x1 = Math.Clamp((int)MathF.Ceiling(u + r) + 1, 0, Resolution);
        int y0 = Math.Clamp((int)MathF.Floor(v - r) - 1, 0, Resolution), y1 = Math.Clamp((int)MathF.Ceiling(v + r) + 1, 0, Resolution);
        return x1 > x0 && y1 > y0 ? new TexelRect(x0, y0, x1, y1) : default;
    }

    /// <summary>
    /// Texels along the map's side for a view: the open view's number, doubled for a view at least twice
    /// as narrow (a scope), whose magnification would show the open view's texels as steps.
    /// </summary>
    public static int Texels(int openView, float fieldOfView)
        => fieldOfView < RestFieldOfView * 0.5f ? Math.Min(openView * 2, 4096) : openView;

    /// <summary>The reach for a view of this field of view: as much farther as the view is narrower, within <see cref="MaxReach"/>.</summary>
    public static float StretchedReach(float fieldOfView)
    {
        float fov = Math.Clamp(fieldOfView, 1f, 179f);
        if (fov >= RestFieldOfView) return Reach;
        float stretch = MathF.Tan(RestFieldOfView * 0.5f * MathUtil.Deg2Rad) / MathF.Tan(fov * 0.5f * MathUtil.Deg2Rad);
        return MathF.Min(MaxReach, Reach * stretch);
    }

    /// <summary>A world point in the light's frame: across the sunlight (x, y) and along it (z).</summary>
    public Vector3 ToLight(Vector3 p) => new(Vector3.Dot(p, Right), Vector3.Dot(p, Up), Vector3.Dot(p, SunDirection));

    /// <summary>
    /// World to the map's clip space (row vectors, as the views' matrices): x and y −1..1 across the map,
    /// z −1 at the box's sunward end to 1 at its far end.
    /// </summary>
    public Matrix4x4 ViewProjection
    {
        get
        {
            float inv = 1f / HalfSize;
            float depth = 2f / MathF.Max(1e-3f, DepthFar - DepthNear);
            return new Matrix4x4(
                Right.X * inv, Up.X * inv, SunDirection.X * depth, 0f,
                Right.Y * inv, Up.Y * inv, SunDirection.Y * depth, 0f,
                Right.Z * inv, Up.Z * inv, SunDirection.Z * depth, 0f,
                -Middle.X * inv, -Middle.Y * inv, -DepthNear * depth - 1f, 1f);
        }
    }

    /// <summary>True when a sphere lies at least partly in the box, so what it holds can throw a shadow into the view.</summary>
    public bool Holds(Vector3 centre, float radius)
    {
        if (!On) return false;
        var l = ToLight(centre);
        float across = HalfSize + radius;
        return MathF.Abs(l.X - Middle.X) <= across && MathF.Abs(l.Y - Middle.Y) <= across
            && l.Z >= DepthNear - radius && l.Z <= DepthFar + radius;
    }

    /// <summary>True when part of a sphere is near enough the view for the map's shadows to fall on it.</summary>
    public bool Reaches(Vector3 centre, float radius) => On && Vector3.Distance(centre, ViewPosition) - radius < Distance;

    /// <summary>True when a point is near enough the view that the map shadows it and a stand-in patch there would darken it twice.</summary>
    public bool Covers(Vector3 point) => On && Vector3.Distance(point, ViewPosition) < HandOver;
}

/// <summary>A rectangle of a shadow map's texels: x and y from (inclusive) and to (exclusive).</summary>
public readonly record struct TexelRect(int X0, int Y0, int X1, int Y1)
{
    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

    public int Width => X1 - X0;

    public int Height => Y1 - Y0;

    public bool Contains(TexelRect other) => !other.IsEmpty && other.X0 >= X0 && other.Y0 >= Y0 && other.X1 <= X1 && other.Y1 <= Y1;
}

/// <summary>
/// What the sun's shadow map is drawn from this frame: the box fitted to the last world view (the view
/// the player sees), and within it every shown, opaque, lit renderer and merged scenery that throws shadows
/// and is drawn by that view or by a view drawn over it (the gun in the hand).
/// </summary>
public sealed class ShadowDraws
{
    internal readonly List<SceneryChunk> ChunkList = new();
    internal readonly List<DrawBatch> BatchList = new();
    internal readonly Dictionary<Mesh, DrawBatch> BatchByMesh = new(ReferenceEqualityComparer.Instance);

    /// <summary>The fitted box; not <see cref="ShadowField.On"/> when nothing throws a shadow this frame.</summary>
    public ShadowField Field { get; internal set; }

    /// <summary>Which of the frame's views the shadows fall in; −1 for none.</summary>
    public int View { get; internal set; } = -1;

    /// <summary>Merged scenery in the box that throws shadows.</summary>
    public ReadOnlySpan<SceneryChunk> Chunks => CollectionsMarshal.AsSpan(ChunkList);

    /// <summary>Moving casters by mesh; the copies' tints are of no account here.</summary>
    public ReadOnlySpan<DrawBatch> Batches => CollectionsMarshal.AsSpan(BatchList);

    internal readonly List<TexelRect> MovingList = new();

    /// <summary>The texels of the map each moving caster may cover this frame: all a map needs to redraw of them.</summary>
    public ReadOnlySpan<TexelRect> MovingTexels => CollectionsMarshal.AsSpan(MovingList);

    /// <summary>
    /// Changes whenever the box or the merged scenery in it changes. A map whose scenery was drawn at
    /// this number keeps that depth, and only the moving casters need drawing over it.
    /// </summary>
    public long SceneryVersion { get; internal set; }

    /// <summary>True when the shadows fall in this view of the frame.</summary>
    public bool FallsIn(int view) => Field.On && view == View;
}

/// <summary>Fits the sun's shadow box to the frame's views and picks what throws a shadow into it.</summary>
internal sealed class ShadowCasters
{
    private const int KeepBatchFrames = 300;

    /// <summary>How far, metres, the view may move from where the box round its reach was fitted before it is fitted again.</summary>
    public const float StandSlack = 0.5f;

    /// <summary>
    /// How much wider than the view needs a box fitted to the aim is made (with as many more texels), so
    /// that aiming about within it keeps the box and its drawn scenery.
    /// </summary>
    public const float AimSlack = 0.125f;

    private readonly ShadowDraws _draws = new();
    // The box and scenery of the last two numbers given out, so going back to the one before reuses its number.
    private List<SceneryChunk> _lastChunks = new(), _otherChunks = new();
    private ShadowField _lastBox, _otherBox;
    private long _lastVersion, _otherVersion, _versions;
    private ShadowField _kept;
    private bool _keptRoundReach;
    private Vector3 _keptAt;
    private long _frame;

    public ShadowDraws Draws => _draws;

    /// <summary>The first shining directional light, as the views take it.</summary>
    public static Light? SunOf(RenderWorld world)
    {
        var lights = world.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.IsActiveAndEnabled && l.Intensity > 0f && l.Kind == LightKind.Directional) return l;
        }
        return null;
    }

    /// <summary>
    /// Fits the box to the last view that clears to the sky (the others draw over it or are covered by it).
    /// Call before the views are collected, so they can leave out the stand-in patches the map covers.
    /// </summary>
    public void Fit(IReadOnlyList<Camera> cameras, Light? sun, float aspect, bool on, int resolution, Vector2 windowMin, Vector2 windowMax)
    {
        _frame++;
        _draws.ChunkList.Clear();
        foreach (var b in _draws.BatchList) b.Reset();
        _draws.BatchList.Clear();
        _draws.View = -1;
        _draws.Field = default;
        if (!on || sun is null) return;
        for (int i = cameras.Count - 1; i >= 0; i--)
        {
            if (cameras[i].Clear != CameraClear.Sky) continue;
            var owner = cameras[i].Owner;
            _draws.View = i;
            var lens = Lens.Of(cameras[i], aspect);
            var fitted = ShadowField.Fit(owner.Position, owner.Rotation, lens, sun.Owner.Forward, ShadowField.Texels(resolution, lens.FieldOfView), lens.Within(windowMin, windowMax));
            _draws.Field = Steady(fitted, owner.Position);
            return;
        }
        _kept = default;
    }

    /// <summary>
    /// The box for a view, kept from the frames before while it still holds what the view needs, so the
    /// map's scenery need not be drawn again: the box round the reach (any aim) while the view stays
    /// within <see cref="StandSlack"/> of where it was fitted, where that box is no larger than the one
    /// fitted to the aim; otherwise the aim's box made <see cref="AimSlack"/> wider, kept while it holds
    /// the aim's.
    /// </summary>
    private ShadowField Steady(in ShadowField fitted, Vector3 at)
    {
        if (!fitted.On)
        {
            _kept = default;
            return fitted;
        }
        var round = ShadowField.Around(at, fitted.Distance, fitted.SunDirection, fitted.Resolution, StandSlack);
        if (round.HalfSize <= fitted.HalfSize)
        {
            bool keep = _kept.On && _keptRoundReach && _kept.Resolution == round.Resolution && _kept.HalfSize == round.HalfSize
                && _kept.SunDirection == round.SunDirection && Vector3.Distance(_keptAt, at) <= StandSlack;
            if (!keep)
            {
                _kept = round;
                _keptRoundReach = true;
                _keptAt = at;
            }
            return _kept.SeenFrom(at, fitted.Distance);
        }
        var wide = fitted.Widened(AimSlack);
        // A lens easing to its zoom changes the box by a hair a frame: the kept one serves while it holds
        // the view's and its texels are no more than the slack coarser than a fresh one's.
        bool fits = _kept.On && !_keptRoundReach && _kept.Resolution == wide.Resolution && _kept.Encloses(fitted)
            && _kept.HalfSize <= wide.HalfSize * (1f + AimSlack * 0.5f);
        if (!fits)
        {
            _kept = wide;
            _keptRoundReach = false;
            _keptAt = at;
        }
        return _kept.SeenFrom(at, fitted.Distance);
    }

    /// <summary>Takes the casters in the fitted box, from the scenery and the world's renderers.</summary>
    public void Collect(RenderWorld world, SceneryMerge scenery, IReadOnlyList<Camera> cameras)
    {
        _draws.MovingList.Clear();
        var field = _draws.Field;
        if (!field.On) return;
        uint layers = 0;
        for (int i = _draws.View; i < cameras.Count; i++)
        {
            if (i == _draws.View || cameras[i].Clear == CameraClear.DepthOnly) layers |= cameras[i].CullingMask;
        }

        var chunks = scenery.Chunks;
        for (int i = 0; i < chunks.Count; i++)
        {
            var c = chunks[i];
            if (c.CastsShadows && c.Material is not { Unlit: true } && InMask(layers, c.Layer) && field.Holds(c.Centre, c.Radius)) _draws.ChunkList.Add(c);
        }
        if (!field.SameBox(_lastBox) || !SameChunks(_lastChunks))
        {
            // Back to the box before (scoping out, say): its number again, so a map kept from then still serves.
            if (field.SameBox(_otherBox) && SameChunks(_otherChunks))
            {
                (_lastBox, _otherBox) = (_otherBox, _lastBox);
                (_lastChunks, _otherChunks) = (_otherChunks, _lastChunks);
                (_lastVersion, _otherVersion) = (_otherVersion, _lastVersion);
            }
            else
            {
                // The list of the box given up is reused: while the scope zooms the box changes every frame.
                var reused = _otherChunks;
                (_otherBox, _otherChunks, _otherVersion) = (_lastBox, _lastChunks, _lastVersion);
                reused.Clear();
                reused.AddRange(_draws.ChunkList);
                _lastChunks = reused;
                _lastBox = field;
                _lastVersion = ++_versions;
            }
            _draws.SceneryVersion = _lastVersion;
        }

        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.CastsShadows || r.StandsInForShadow || !r.IsActiveAndEnabled || r.Mesh is not { } mesh || !InMask(layers, r.Owner.Layer)) continue;
            if (r.IsStatic && scenery.Takes(r)) continue;
            // Surfaces seen through pass the light; unlit ones (flashes, glows) give light rather than block it.
            var mat = r.SharedMaterial;
            if (mat is not null && (mat.Unlit || mat.Color.A < 0.999f || mat.Texture is { HasTransparency: true })) continue;
            var model = r.Owner.LocalToWorld;
            var scale = r.Owner.LossyScale;
            var centre = Vector3.Transform(mesh.Centre, model);
            float radius = mesh.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
            if (!field.Holds(centre, radius)) continue;
            if (!_draws.BatchByMesh.TryGetValue(mesh, out var batch))
            {
                batch = new DrawBatch(new DrawBatchKey(mesh, null, null, Vector2.One, false, default));
                _draws.BatchByMesh[mesh] = batch;
            }
            if (batch.Count == 0) _draws.BatchList.Add(batch);
            batch.Add(new DrawInstance(model, Color.White));
            batch.LastUsed = _frame;
            var texels = field.TexelsOf(centre, radius);
            if (!texels.IsEmpty) _draws.MovingList.Add(texels);
        }
        Prune();
    }

    private bool SameChunks(List<SceneryChunk> before)
    {
        var now = _draws.ChunkList;
        if (now.Count != before.Count) return false;
        for (int i = 0; i < now.Count; i++)
        {
            if (!ReferenceEquals(now[i], before[i])) return false;
        }
        return true;
    }

    private static bool InMask(uint mask, int layer) => (mask & (1u << layer)) != 0;

    private void Prune()
    {
        if (_frame % KeepBatchFrames != 0) return;
        List<Mesh>? stale = null;
        foreach (var (mesh, b) in _draws.BatchByMesh)
        {
            if (_frame - b.LastUsed > KeepBatchFrames) (stale ??= new()).Add(mesh);
        }
        if (stale is null) return;
        foreach (var m in stale) _draws.BatchByMesh.Remove(m);
    }
}
