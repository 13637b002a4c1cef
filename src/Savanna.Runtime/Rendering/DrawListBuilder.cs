using System.Numerics;

namespace Savanna.Runtime.Rendering;

/// <summary>
/// Makes each frame's <see cref="DrawList"/> from the scene without the graphics card: the enabled cameras
/// in depth order and, for each, the merged scenery and moving renderers it sees, culled by its layers,
/// its per-layer cull distances and its view volume on the meshes' own bounds; opaque copies batched by
/// mesh and look, outline hulls of highlighted hierarchies, transparent surfaces back to front, line
/// ribbons, the sun and the nearest other lights. The drawer uploads and draws only what the list names.
/// </summary>
/// <remarks>
/// A layer's cull distance is measured from the camera to the centre of a renderer's bounds, the same
/// way whether the renderer is drawn moving or merged into scenery: a chunk is left out when every one of
/// its renderers' centres lies beyond the distance, and a kept chunk carries the distance so the drawer
/// leaves out its parts beyond it. Lists and batches live on between frames and the scene's lists are
/// walked by index (their enumerators would be boxed), so a steady scene allocates nothing.
/// </remarks>
public sealed class DrawListBuilder
{
    private const int KeepBatchFrames = 300;

    private readonly int _maxLights;
    private readonly SceneryMerge _scenery = new();
    private readonly DrawList _list;
    private readonly List<ViewDraws> _views = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<MeshRenderer> _hierarchy = new();
    private readonly List<Light> _nearLights = new();
    private readonly Comparison<Light> _byReach;
    private readonly Material _defaultMaterial = new("default", new Color(0.7f, 0.7f, 0.7f));
    private readonly ShadowCasters _shadow = new();
    private ShadowField _covering;
    private Vector3 _reachFrom;
    private Vector2 _windowMin, _windowMax;
    private long _frame;

    /// <param name="maxLights">Most lights a view takes besides the sun; the nearest win.</param>
    public DrawListBuilder(int maxLights = 8)
    {
        _maxLights = Math.Max(0, maxLights);
        _list = new DrawList(new RenderWorld(), _scenery);
        _byReach = (a, b) => Reach(a, _reachFrom).CompareTo(Reach(b, _reachFrom));
        _list.Shadow = _shadow.Draws;
    }

    /// <summary>True (the default) to fit the sun's shadow box and pick its casters each frame.</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>
    /// Texels along each side of the sun's shadow map in the open view. 1024 by default: a texel of about
    /// 10 cm, and the lookup's blend over it softens the edges as much as the view needs; a scope's view,
    /// which magnifies them, gets twice as many (<see cref="ShadowField.Texels"/>), and an eighth more again
    /// for the slack its box keeps round the aim.
    /// </summary>
    public int ShadowResolution { get; set; } = 1024;

    /// <summary>The merged static scenery, refreshed by every <see cref="Build"/>.</summary>
    public SceneryMerge Scenery => _scenery;

    /// <summary>Makes the list for a picture of the given size in pixels. The list is reused by the next call.</summary>
    public DrawList Build(RenderWorld world, int width, int height)
    {
        _frame++;
        _scenery.Refresh(world);
        _list.World = world;

        _cameras.Clear();
        var cameras = world.Cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (!c.IsActiveAndEnabled) continue;
            int at = _cameras.Count;
            while (at > 0 && _cameras[at - 1].Depth > c.Depth) at--; // stable: equal depths keep creation order
            _cameras.Insert(at, c);
        }

        float aspect = width / (float)Math.Max(1, height);
        var window = ScreenWindow.Of(world.Windows, width, height);
        _list.Window = window;
        (_windowMin, _windowMax) = window.IsWhole(width, height) ? (-Vector2.One, Vector2.One) : window.Device(width, height);
        _shadow.Fit(_cameras, ShadowCasters.SunOf(world), aspect, Shadows, ShadowResolution, _windowMin, _windowMax);
        _list.ViewList.Clear();
        for (int i = 0; i < _cameras.Count; i++)
        {
            if (_views.Count <= i) _views.Add(new ViewDraws(_cameras[i], _maxLights));
            var view = _views[i];
            view.Camera = _cameras[i];
            _covering = _shadow.Draws.FallsIn(i) ? _shadow.Draws.Field : default;
            Collect(world, view, aspect);
            _list.ViewList.Add(view);
        }
        _shadow.Collect(world, _scenery, _cameras);
        PruneBatches();
        return _list;
    }

    private void Collect(RenderWorld world, ViewDraws view, float aspect)
    {
        var cam = view.Camera;
        view.Position = cam.Owner.Position;
        view.Rotation = cam.Owner.Rotation;
        view.Lens = Lens.Of(cam, aspect);
        // Culled to the frame's window: what lies under the picture over the world is never seen.
        view.SetVolume(ViewVolume.From(view.Position, view.Rotation, view.Lens, _windowMin, _windowMax));
        PickLights(world, view);

        view.ChunkList.Clear();
        view.OutlineList.Clear();
        view.TransparentList.Clear();
        view.LineList.Clear();
        foreach (var b in view.BatchList) b.Reset();
        view.BatchList.Clear();
        view.Renderers = 0;

        CollectChunks(view);
        CollectRenderers(world, view);
        CollectOutlines(world, view);
        CollectLines(world, view);
        // Opaque surfaces nearest first, so hidden pixels fail the depth test before they are shaded;
        // surfaces seen through farthest first, so each blends over what lies behind it.
        view.ChunkList.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        view.BatchList.Sort(static (a, b) => a.Nearest.CompareTo(b.Nearest));
        view.TransparentList.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
    }

    private void CollectChunks(ViewDraws view)
    {
        var cam = view.Camera;
        var chunks = _scenery.Chunks;
        float distantFrom = cam.DistantFormsFrom();
        for (int i = 0; i < chunks.Count; i++)
        {
            var chunk = chunks[i];
            if (!cam.DrawsLayer(chunk.Layer)) continue;
            float own = LayerDistance(cam, chunk.Layer);
            float distance = Vector3.Distance(chunk.Centre, view.Position);
            if (Beyond(own, distance - chunk.PartReach)) continue;
            if (!view.Volume.Touches(chunk.Centre, chunk.Radius)) continue;
            float nearest = MathF.Max(0f, distance - chunk.Radius);
            // Small on the screen even at its nearest point: its plain forms show the same outline.
            var drawn = chunk.Distant is { } distant && nearest > distantFrom ? distant : chunk;
            view.ChunkList.Add(new ChunkDraw(drawn, own, nearest, Reaches(view, chunk.Centre, chunk.Radius)));
        }
    }

    /// <summary>The renderers not merged into scenery: opaque ones into batches, the others to be drawn one by one.</summary>
    private void CollectRenderers(RenderWorld world, ViewDraws view)
    {
        var cam = view.Camera;
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled || r.Mesh is not { } mesh || !cam.DrawsLayer(r.Owner.Layer)) continue;
            if (r.IsStatic && _scenery.Takes(r)) continue;
            var model = r.Owner.LocalToWorld;
            if (r.StandsInForShadow && _covering.Covers(model.Translation)) continue;
            if (!Visible(view, r.Owner, mesh, model, out var centre, out float radius)) continue;

            var mat = r.SharedMaterial ?? _defaultMaterial;
            var instance = new DrawInstance(model, mat.Color);
            float near = Vector3.DistanceSquared(centre, view.Position);
            view.Renderers++;
            if (mat.Color.A < 0.999f || mat.Texture is { HasTransparency: true })
            {
                view.TransparentList.Add(new TransparentDraw(mesh, mat, instance, near, centre, radius, Reaches(view, centre, radius)));
            }
            else
            {
                AddToBatch(view, mesh, mat, instance, near, centre, radius);
            }
        }
        foreach (var b in view.BatchList)
        {
            var centre = (b.Min + b.Max) * 0.5f;
            b.NearLights = Reaches(view, centre, Vector3.Distance(b.Max, centre));
        }
    }

    private void AddToBatch(ViewDraws view, Mesh mesh, Material mat, in DrawInstance instance, float near, Vector3 centre, float radius)
    {
        var key = new DrawBatchKey(mesh, mat.Texture, mat.TextureOffset == Vector2.Zero ? null : mat, mat.TextureScale, mat.Unlit, mat.Emission);
        if (!view.BatchByKey.TryGetValue(key, out var batch))
        {
            batch = new DrawBatch(key);
            view.BatchByKey[key] = batch;
        }
        var lo = centre - new Vector3(radius);
        var hi = centre + new Vector3(radius);
        if (batch.Count == 0)
        {
            view.BatchList.Add(batch);
            batch.Offset = mat.TextureOffset;
            batch.Nearest = near;
            batch.Min = lo;
            batch.Max = hi;
        }
        else
        {
            batch.Nearest = MathF.Min(batch.Nearest, near);
            batch.Min = Vector3.Min(batch.Min, lo);
            batch.Max = Vector3.Max(batch.Max, hi);
        }
        batch.Add(instance);
        batch.LastUsed = _frame;
    }

    /// <summary>Hulls round the meshes in view of every lit highlight's hierarchy, merged or not.</summary>
    private void CollectOutlines(RenderWorld world, ViewDraws view)
    {
        var highlights = world.Highlights;
        for (int i = 0; i < highlights.Count; i++)
        {
            var h = highlights[i];
            if (!h.IsLit || !h.IsActiveAndEnabled) continue;
            _hierarchy.Clear();
            h.Owner.FindAllInChildren(_hierarchy);
            foreach (var r in _hierarchy)
            {
                if (!r.IsActiveAndEnabled || r.Mesh is not { } mesh || !view.Camera.DrawsLayer(r.Owner.Layer)) continue;
                var model = r.Owner.LocalToWorld;
                if (!Visible(view, r.Owner, mesh, model, out _, out _)) continue;
                view.OutlineList.Add(new OutlineDraw(mesh, model, h.Color));
            }
        }
    }

    /// <summary>The layer's own cull distance when it is nearer than the far plane, else 0: the view volume alone decides.</summary>
    private static float LayerDistance(Camera cam, int layer)
    {
        float d = cam.CullDistance(layer);
        return d < cam.FarClip ? d : 0f;
    }

    /// <summary>True when a centre this far from the camera lies beyond the layer's cull distance.</summary>
    private static bool Beyond(float cullDistance, float distance) => cullDistance > 0f && distance > cullDistance;

    /// <summary>True when a renderer's bounding sphere is within its layer's cull distance and touches the view volume.</summary>
    private static bool Visible(ViewDraws view, SceneObject owner, Mesh mesh, in Matrix4x4 model, out Vector3 centre, out float radius)
    {
        var scale = owner.LossyScale;
        centre = Vector3.Transform(mesh.Centre, model);
        radius = mesh.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        if (Beyond(LayerDistance(view.Camera, owner.Layer), Vector3.Distance(centre, view.Position))) return false;
        return view.Volume.Touches(centre, radius);
    }

    private void CollectLines(RenderWorld world, ViewDraws view)
    {
        var cam = view.Camera;
        var lines = world.Lines;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (!line.IsActiveAndEnabled || !cam.DrawsLayer(line.Owner.Layer)) continue;
            var a = line.Start;
            var b = line.End;
            var along = b - a;
            if (along.LengthSquared() < 1e-12f || !MathUtil.IsFinite(along)) continue;
            // A ribbon that turns its face to the camera.
            var side = Vector3.Cross(along, view.Position - (a + b) * 0.5f);
            if (side.LengthSquared() < 1e-12f) side = Vector3.Cross(along, Rotations.Up);
            side = MathUtil.SafeNormalize(side) * (MathF.Max(line.Width, 0.001f) * 0.5f);
            view.LineList.Add(new LineQuad(a - side, a + side, b + side, b - side, line.Color));
        }
    }

    /// <summary>The sun (the first shining directional light) and up to the limit of other lights, nearest first.</summary>
    private void PickLights(RenderWorld world, ViewDraws view)
    {
        Light? sun = null;
        _nearLights.Clear();
        var lights = world.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (!l.IsActiveAndEnabled || l.Intensity <= 0f) continue;
            if (sun is null && l.Kind == LightKind.Directional) sun = l;
            else _nearLights.Add(l);
        }
        if (_nearLights.Count > _maxLights)
        {
            _reachFrom = view.Position;
            _nearLights.Sort(_byReach);
        }
        int n = Math.Min(_nearLights.Count, _maxLights);
        for (int i = 0; i < n; i++)
        {
            var l = _nearLights[i];
            float half = Math.Clamp(l.SpotAngle, 1f, 179f) * 0.5f * MathUtil.Deg2Rad;
            var c = l.Color;
            view.SetLight(i, new ViewLight(
                l.Owner.Position,
                l.Kind == LightKind.Directional ? -1f : MathF.Max(l.Range, 0.01f),
                l.Owner.Forward,
                l.Kind == LightKind.Spot ? MathF.Cos(half) : -2f,
                new Vector3(c.R * l.Intensity, c.G * l.Intensity, c.B * l.Intensity),
                MathF.Cos(half * 0.75f)));
        }
        view.LightCount = n;
        if (sun is null)
        {
            view.SunDirection = new Vector3(0f, -1f, 0f);
            view.SunColor = Vector3.Zero;
        }
        else
        {
            var c = sun.Color;
            view.SunDirection = sun.Owner.Forward;
            view.SunColor = new Vector3(c.R, c.G, c.B) * sun.Intensity;
        }
    }

    private static float Reach(Light l, Vector3 camPos)
        => l.Kind == LightKind.Directional ? float.MinValue : Vector3.Distance(l.Owner.Position, camPos) - l.Range;

    /// <summary>True when a light besides the sun reaches a sphere: distant draws skip the light loop.</summary>
    private static bool Reaches(ViewDraws view, Vector3 centre, float radius)
    {
        foreach (var l in view.Lights)
        {
            if (l.Range < 0f || Vector3.Distance(l.Position, centre) < radius + l.Range) return true;
        }
        return false;
    }

    private void PruneBatches()
    {
        if (_frame % KeepBatchFrames != 0) return;
        foreach (var view in _views)
        {
            List<DrawBatchKey>? stale = null;
            foreach (var (key, b) in view.BatchByKey)
            {
                if (_frame - b.LastUsed > KeepBatchFrames) (stale ??= new()).Add(key);
            }
            if (stale is null) continue;
            foreach (var k in stale) view.BatchByKey.Remove(k);
        }
    }
}
