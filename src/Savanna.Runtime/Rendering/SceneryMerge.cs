using System.Numerics;
using System.Runtime.CompilerServices;

namespace Savanna.Runtime.Rendering;

/// <summary>A piece of merged scenery: the static renderers of one layer, one square of ground and one look, in world space.</summary>
public sealed class SceneryChunk
{
    public int Layer { get; internal init; }

    /// <summary>The material drawn with; null for plain lit colours, which are baked into the vertex colours.</summary>
    public Material? Material { get; internal init; }

    /// <summary>The merged triangles in world coordinates.</summary>
    public required Mesh Geometry { get; init; }

    /// <summary>Per vertex, the centre of the renderer it came from: a layer's cull distance is measured to it.</summary>
    public required Vector3[] Origins { get; init; }

    /// <summary>Centre of the chunk's bounding sphere, in world coordinates.</summary>
    public Vector3 Centre => Geometry.Centre;

    /// <summary>Radius of the chunk's bounding sphere in metres.</summary>
    public float Radius => Geometry.Radius;

    /// <summary>How far from <see cref="Centre"/> the farthest of its renderers' centres lies, in metres.</summary>
    public float PartReach { get; internal init; }

    /// <summary>True when its renderers throw shadows; those that don't are merged apart.</summary>
    public bool CastsShadows { get; internal init; }

    /// <summary>
    /// The same renderers baked from their meshes' <see cref="Mesh.Distant"/> forms (the others as they
    /// are), for a view that sees the chunk small; null when none of its meshes has one.
    /// </summary>
    public SceneryChunk? Distant { get; internal init; }
}

/// <summary>
/// Static scenery merged into few big meshes: renderers marked static, opaque and shown are grouped by
/// layer, by a square of ground, by look and by whether they throw shadows, and baked into world-space vertices. Plain untextured lit
/// materials differ only in colour, so they share one group and keep their colours in the vertices.
/// The merge is rebuilt when the world's static version changes, or when a merged renderer is shown,
/// hidden, or given another mesh, material or plain colour; one that moves leaves the merge for good.
/// A rebuild bakes again only the chunks whose parts changed (the others stay the same objects), and
/// bakes those side by side on the worker threads. Chunks of the last few merges are kept by what they
/// are made of, so a scene built again from the same meshes in the same places (a level loaded once
/// more, or drawn once ahead of its load) finds its chunks already baked.
/// </summary>
public sealed class SceneryMerge
{
    /// <summary>Side of the squares of ground that scenery is grouped by, in metres, so culling still works.</summary>
    public const float CellSize = 48f;

    private readonly List<SceneryChunk> _chunks = new();
    private readonly List<Snapshot> _snapshot = new();
    private readonly HashSet<MeshRenderer> _moved = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<MeshRenderer, Cut> _cuts = new(ReferenceEqualityComparer.Instance);
    private Dictionary<Key, Group> _groups = new();
    private readonly Dictionary<Key, List<Group>> _recent = new();
    private readonly HashSet<SceneryChunk> _kept = new(ReferenceEqualityComparer.Instance);

    /// <summary>Chunks kept per square, layer and look from earlier merges, newest first.</summary>
    public const int KeptPerSquare = 4;
    private int _version = -1;

    private readonly record struct Snapshot(MeshRenderer Renderer, bool On, Mesh? Mesh, Material? Material, uint Pose, Color Plain);

    private readonly record struct Key(int Layer, int X, int Z, Material? Material, bool Casts);

    /// <summary>
    /// One renderer (or the triangles of it that fall in the chunk's square, and those of its distant form
    /// that fall there) as it is baked: all a worker thread needs.
    /// </summary>
    private readonly record struct Part(Mesh Mesh, Matrix4x4 Model, Color Tint, List<int>? Triangles, List<int>? DistantTriangles = null)
    {
        /// <summary>True when both bake into the same vertices: the same mesh, pose and colour, and the same triangles of it.</summary>
        public bool Bakes(in Part other) => ReferenceEquals(Mesh, other.Mesh) && Model == other.Model && Tint == other.Tint
            && (ReferenceEquals(Triangles, other.Triangles) || (Triangles is not null && other.Triangles is not null && Triangles.SequenceEqual(other.Triangles)));
    }

    /// <summary>A large renderer's triangles sorted by square, kept while its mesh and pose stay.</summary>
    private sealed record Cut(Mesh Mesh, uint Pose, List<((int X, int Z) Cell, List<int> Triangles, List<int>? Distant)> Cells);

    private sealed class Group
    {
        public List<Part> Parts { get; } = new();

        public SceneryChunk? Chunk { get; set; }

        public bool Bakes(Group other)
        {
            if (Parts.Count != other.Parts.Count) return false;
            for (int i = 0; i < Parts.Count; i++)
            {
                if (!Parts[i].Bakes(other.Parts[i])) return false;
            }
            return true;
        }
    }

    public IReadOnlyList<SceneryChunk> Chunks => _chunks;

    /// <summary>Renderers baked into the current chunks.</summary>
    public int MergedRenderers { get; private set; }

    /// <summary>Static renderers that moved after being merged, and are drawn as moving since.</summary>
    public int MovedRenderers => _moved.Count;

    /// <summary>How many times the scenery has been merged; the chunks whose renderers changed are new objects after each.</summary>
    public int Builds { get; private set; }

    /// <summary>True when the chunk is one of the current merge's or one kept from an earlier merge for reuse: worth keeping on the card.</summary>
    public bool Keeps(SceneryChunk chunk) => _kept.Contains(chunk);

    /// <summary>
    /// Takes over the chunks of another merge's last merge as if this one had baked them, so a scene merged
    /// elsewhere (on a worker thread, ahead of its load) bakes nothing here. The other merge must be done
    /// with: its chunks are shared, not copied.
    /// </summary>
    public void Learn(SceneryMerge other)
    {
        if (ReferenceEquals(other, this)) return;
        foreach (var (key, g) in other._groups) Keep(key, g);
        // The current merge's chunks go back in front, so what is drawn now is never the one let go.
        foreach (var (key, g) in _groups) Keep(key, g);
    }

    /// <summary>Chunks baked by the last merge; the rest were kept from the one before.</summary>
    public int BakedChunks { get; private set; }

    /// <summary>
    /// True for a renderer the merge takes: static, with a mesh, opaque, and not one that has moved since
    /// it was merged (scenery marked static by mistake is drawn as moving rather than merged every frame).
    /// </summary>
    public bool Takes(MeshRenderer r)
    {
        if (!r.IsStatic || r.Mesh is null || _moved.Contains(r)) return false;
        var m = r.SharedMaterial;
        if (m is null) return true;
        if (m.Color.A < 0.999f) return false;
        return m.Texture is null || !m.Texture.HasTransparency;
    }

    private static bool IsPlain(Material? m)
        => m is null || (m.Texture is null && !m.Unlit && m.Emission.R <= 0f && m.Emission.G <= 0f && m.Emission.B <= 0f);

    private static Snapshot Take(MeshRenderer r)
    {
        var m = r.SharedMaterial;
        return new Snapshot(r, r.IsActiveAndEnabled, r.Mesh, m, r.Owner.PoseVersion, IsPlain(m) ? m?.Color ?? Color.White : default);
    }

    /// <summary>Merges again if anything merged has changed; call once a frame before drawing.</summary>
    public void Refresh(RenderWorld world)
    {
        if (world.StaticVersion == _version && !Changed(world.Renderers)) return;
        Rebuild(world);
    }

    private bool Changed(IReadOnlyList<MeshRenderer> renderers)
    {
        int k = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!Takes(r)) continue;
            if (k >= _snapshot.Count) return true;
            var now = Take(r);
            var then = _snapshot[k];
            if (now != then)
            {
                if (now with { Pose = then.Pose } == then) _moved.Add(r);
                return true;
            }
            k++;
        }
        return k != _snapshot.Count;
    }

    // A merge runs a few times a scene, over thousands of renderers: too seldom for the runtime to
    // optimise it before a level's first frame, which then pays ten times the time.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Rebuild(RenderWorld world)
    {
        _chunks.Clear();
        _snapshot.Clear();
        _moved.RemoveWhere(static r => !r.Exists);
        _version = world.StaticVersion;
        Builds++;
        MergedRenderers = 0;

        var groups = new Dictionary<Key, Group>();
        var seen = new HashSet<MeshRenderer>(ReferenceEqualityComparer.Instance);
        foreach (var r in world.Renderers)
        {
            if (!Takes(r)) continue;
            var snap = Take(r);
            _snapshot.Add(snap);
            if (!r.IsActiveAndEnabled) continue;
            MergedRenderers++;
            var m = r.SharedMaterial;
            var group = IsPlain(m) ? null : m;
            var model = r.Owner.LocalToWorld;
            var mesh = r.Mesh!;
            var tint = group is null ? m?.Color ?? Color.White : Color.White;
            var centre = Vector3.Transform(mesh.Centre, model);
            float radius = mesh.Radius * MaxScale(r.Owner.LossyScale);
            if (radius <= CellSize)
            {
                For(groups, new Key(r.Owner.Layer, Cell(centre.X), Cell(centre.Z), group, r.CastsShadows)).Parts.Add(new Part(mesh, model, tint, null));
            }
            else
            {
                // Ground and other large pieces are cut along the cells too, so the view culls them piece by piece.
                seen.Add(r);
                foreach (var ((x, z), triangles, distant) in CutByCell(r, mesh, model, snap.Pose))
                {
                    For(groups, new Key(r.Owner.Layer, x, z, group, r.CastsShadows)).Parts.Add(new Part(mesh, model, tint, triangles, distant));
                }
            }
        }
        if (_cuts.Count > seen.Count)
        {
            foreach (var gone in _cuts.Keys.Where(k => !seen.Contains(k)).ToList()) _cuts.Remove(gone);
        }

        // A chunk made of the very same parts as before is kept; the others are baked, side by side.
        var bake = new List<(Key Key, Group Group)>();
        foreach (var (key, g) in groups)
        {
            if (Kept(key, g) is { } chunk) g.Chunk = chunk;
            else bake.Add((key, g));
        }
        if (bake.Count > 2) Parallel.For(0, bake.Count, i => Bake(bake[i].Key, bake[i].Group));
        else foreach (var (key, g) in bake) Bake(key, g);
        BakedChunks = bake.Count;

        foreach (var (key, g) in groups)
        {
            if (g.Chunk is not null) _chunks.Add(g.Chunk);
            Keep(key, g);
        }
        _groups = groups;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private SceneryChunk? Kept(Key key, Group g)
    {
        if (_groups.TryGetValue(key, out var now) && now.Chunk is not null && now.Bakes(g)) return now.Chunk;
        if (!_recent.TryGetValue(key, out var kept)) return null;
        foreach (var old in kept)
        {
            if (old.Chunk is not null && old.Bakes(g)) return old.Chunk;
        }
        return null;
    }

    private void Keep(Key key, Group g)
    {
        if (g.Chunk is null) return;
        if (!_recent.TryGetValue(key, out var kept)) _recent[key] = kept = new List<Group>(KeptPerSquare);
        int at = kept.FindIndex(k => ReferenceEquals(k.Chunk, g.Chunk));
        if (at >= 0) kept.RemoveAt(at);
        kept.Insert(0, g);
        _kept.Add(g.Chunk);
        if (g.Chunk.Distant is { } distant) _kept.Add(distant);
        if (kept.Count <= KeptPerSquare) return;
        var dropped = kept[^1].Chunk!;
        _kept.Remove(dropped);
        if (dropped.Distant is { } gone) _kept.Remove(gone);
        kept.RemoveAt(kept.Count - 1);
    }

    private static Group For(Dictionary<Key, Group> groups, Key key)
    {
        if (!groups.TryGetValue(key, out var g)) groups[key] = g = new Group();
        return g;
    }

    private static void Bake(Key key, Group g)
    {
        var b = new Builder();
        var remap = new int[1024];
        bool distant = false;
        foreach (var part in g.Parts)
        {
            b.Append(part, part.Mesh, part.Triangles, ref remap);
            distant |= part.Mesh.Distant is not null && (part.Triangles is null || part.DistantTriangles is not null);
        }
        if (b.Indices.Count == 0)
        {
            g.Chunk = null;
            return;
        }
        string name = $"Scenery {key.Layer} ({key.X}, {key.Z})";
        SceneryChunk? far = null;
        if (distant)
        {
            var d = new Builder();
            foreach (var part in g.Parts)
            {
                if (part.Mesh.Distant is { } m && part.Triangles is null) d.Append(part, m, null, ref remap);
                else if (part.Mesh.Distant is { } cut && part.DistantTriangles is not null) d.Append(part, cut, part.DistantTriangles, ref remap);
                else d.Append(part, part.Mesh, part.Triangles, ref remap);
            }
            far = d.Chunk(name + " distant", key.Layer, key.Material, key.Casts, null);
        }
        g.Chunk = b.Chunk(name, key.Layer, key.Material, key.Casts, far);
    }

    private static int Cell(float v) => (int)MathF.Floor(v / CellSize);

    private static float MaxScale(Vector3 s) => MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private List<((int X, int Z) Cell, List<int> Triangles, List<int>? Distant)> CutByCell(MeshRenderer r, Mesh mesh, in Matrix4x4 model, uint pose)
    {
        if (_cuts.TryGetValue(r, out var cut) && cut.Mesh == mesh && cut.Pose == pose) return cut.Cells;
        var byCell = ByCell(mesh, model);
        // The distant form is cut along the same squares, so a square seen from afar swaps its own piece for the plainer one.
        var far = mesh.Distant is { } distant ? ByCell(distant, model) : null;
        var cells = byCell.Select(kv => (kv.Key, kv.Value, far is not null && far.TryGetValue(kv.Key, out var d) ? d : null)).ToList();
        _cuts[r] = new Cut(mesh, pose, cells);
        return cells;
    }

    private static Dictionary<(int X, int Z), List<int>> ByCell(Mesh mesh, in Matrix4x4 model)
    {
        var world = new Vector3[mesh.Vertices.Length];
        for (int i = 0; i < world.Length; i++) world[i] = Vector3.Transform(mesh.Vertices[i], model);
        var byCell = new Dictionary<(int X, int Z), List<int>>();
        var idx = mesh.Indices;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            var c = (world[idx[t]] + world[idx[t + 1]] + world[idx[t + 2]]) / 3f;
            var key = (Cell(c.X), Cell(c.Z));
            if (!byCell.TryGetValue(key, out var list)) byCell[key] = list = new List<int>();
            list.Add(t);
        }
        return byCell;
    }

    /// <summary>One vertex baked into world space, with the centre of the renderer it came from.</summary>
    private readonly record struct Baked(Vector3 Position, Vector3 Normal, Vector2 Uv, Color Color, Vector3 Origin);

    /// <summary>The vertices and triangles of one chunk being merged.</summary>
    private sealed class Builder
    {
        private readonly List<Baked> _vertices = new();
        private readonly List<Vector3> _partCentres = new();

        public List<int> Indices { get; } = new();

        /// <summary>
        /// Bakes a renderer (or only the given <paramref name="triangles"/> of the mesh drawn) into the chunk, in world space, drawn as
        /// <paramref name="mesh"/> (the part's own mesh or its distant form; the cull distance is measured to
        /// the centre of its own, so both forms leave the view together); the <paramref name="remap"/> array
        /// is scratch room for the mesh's vertex numbers, shared by the parts of one chunk.
        /// </summary>
        public void Append(in Part part, Mesh mesh, List<int>? triangles, ref int[] remap)
        {
            var m = part.Model;
            Matrix4x4.Invert(m, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var tint = part.Tint;
            var origin = Vector3.Transform(part.Mesh.Centre, m);
            _partCentres.Add(origin);
            var idx = mesh.Indices;
            // A mirroring matrix turns triangles inside out; swap two corners to keep them facing out.
            bool mirrored = m.GetDeterminant() < 0f;
            int count = mesh.Vertices.Length;
            if (remap.Length < count) remap = new int[Math.Max(count, remap.Length * 2)];
            var map = remap;
            Array.Fill(map, -1, 0, count);
            if (triangles is null)
            {
                _vertices.EnsureCapacity(_vertices.Count + count);
                Indices.EnsureCapacity(Indices.Count + idx.Length);
            }
            int Vertex(int i)
            {
                int at = map[i];
                if (at >= 0) return at;
                at = _vertices.Count;
                map[i] = at;
                _vertices.Add(new Baked(
                    Vector3.Transform(mesh.Vertices[i], m),
                    MathUtil.SafeNormalize(Vector3.TransformNormal(mesh.Normals[i], normalMatrix)),
                    mesh.Uvs[i],
                    (mesh.Colors?[i] ?? Color.White) * tint,
                    origin));
                return at;
            }
            void Triangle(int t)
            {
                Indices.Add(Vertex(idx[t]));
                Indices.Add(Vertex(idx[mirrored ? t + 2 : t + 1]));
                Indices.Add(Vertex(idx[mirrored ? t + 1 : t + 2]));
            }
            if (triangles is null)
            {
                for (int t = 0; t + 2 < idx.Length; t += 3) Triangle(t);
            }
            else
            {
                foreach (int t in triangles) Triangle(t);
            }
        }

        public SceneryChunk Chunk(string name, int layer, Material? material, bool casts, SceneryChunk? distant)
        {
            int n = _vertices.Count;
            var positions = new Vector3[n];
            var normals = new Vector3[n];
            var uvs = new Vector2[n];
            var colors = new Color[n];
            var origins = new Vector3[n];
            for (int i = 0; i < n; i++)
            {
                (positions[i], normals[i], uvs[i], colors[i], origins[i]) = _vertices[i];
            }
            var geometry = new Mesh(name, positions, normals, uvs, Indices.ToArray(), colors);
            float reach = 0f;
            foreach (var o in _partCentres) reach = MathF.Max(reach, Vector3.Distance(o, geometry.Centre));
            return new SceneryChunk { Layer = layer, Material = material, Geometry = geometry, Origins = origins, PartReach = reach, CastsShadows = casts, Distant = distant };
        }
    }
}
