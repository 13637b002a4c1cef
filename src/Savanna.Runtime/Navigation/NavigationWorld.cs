using System.Numerics;
using Savanna.Runtime.Physics;

namespace Savanna.Runtime.Navigation;

/// <summary>
/// Where agents may walk, and the paths between (<see cref="GameRuntime.Navigation"/>). It moves every
/// <see cref="NavAgent"/> once per frame, after the behaviours' frame hooks.
/// </summary>
/// <remarks>
/// <para>How the grid is built: square cells of <see cref="CellSize"/> metres cover the terrains (or, in a
/// scene without terrain, the static colliders and the agents, padded by <see cref="Padding"/>). A cell's
/// ground is the terrain height at its centre; a cell is not walkable where the terrain is steeper than
/// <see cref="MaxSlope"/>, or where a static obstacle comes within <see cref="AgentRadius"/> of the column
/// an agent would fill (from <see cref="StepHeight"/> to <see cref="AgentHeight"/> above the ground).
/// Obstacles are the colliders without a rigid body that are no trigger, not empty, not on a layer of
/// <see cref="IgnoredLayers"/> (by default only the ignore-ray-cast layer; a scene adds its own), and not on or
/// below an object that moves itself (one with a nav agent, a character body or a rigid body). Objects
/// lower than <see cref="StepHeight"/> are stepped over. Paths are searched with A* over eight neighbours
/// and then straightened where the line between corners stays on walkable cells.</para>
/// <para>When it is built: lazily, at the first path request after a scene has loaded; it is built
/// again at a later request when the obstacles or terrains have changed (joined, left, moved or resized),
/// at most once per <see cref="RebuildInterval"/> seconds of game time, or at once by <see cref="Rebuild"/>.</para>
/// </remarks>
public sealed class NavigationWorld : IRuntimeSystem
{
    private readonly GameRuntime _runtime;
    private readonly List<NavAgent> _agents = new();
    private readonly PathSearch _search = new();
    private readonly List<int> _cells = new();
    private NavGrid? _grid;
    private long _builtSignature;
    private double _builtAt = double.NegativeInfinity;
    private bool _forceRebuild;

    internal NavigationWorld(GameRuntime runtime)
    {
        _runtime = runtime;
        runtime.Scenes.Loaded += SceneLoaded;
    }

    /// <summary>Side of a grid cell in metres; 1 by default. Larger areas than <see cref="MaxCells"/> allows get larger cells.</summary>
    public float CellSize { get; set; } = 1f;

    /// <summary>Most cells the grid may have; 160 000 by default (a 400 m square at 1 m).</summary>
    public int MaxCells { get; set; } = 160_000;

    /// <summary>How far agents keep from obstacles, metres; 0.5 by default.</summary>
    public float AgentRadius { get; set; } = 0.5f;

    /// <summary>Height of the space an agent needs, metres; 1.8 by default.</summary>
    public float AgentHeight { get; set; } = 1.8f;

    /// <summary>Obstacles lower than this above the ground are stepped over, metres; 0.4 by default.</summary>
    public float StepHeight { get; set; } = 0.4f;

    /// <summary>Steepest walkable terrain in degrees; 45 by default.</summary>
    public float MaxSlope { get; set; } = 45f;

    /// <summary>Border around the obstacles of a scene without terrain, metres; 30 by default.</summary>
    public float Padding { get; set; } = 30f;

    /// <summary>Layers whose colliders are no obstacles, as a mask; the ignore-ray-cast layer by default.</summary>
    public int IgnoredLayers { get; set; } = 1 << PhysicsWorld.IgnoreRaycastLayer;

    /// <summary>Shortest time between two rebuilds caused by changed obstacles, game seconds; 1 by default.</summary>
    public float RebuildInterval { get; set; } = 1f;

    /// <summary>Most cells one search may expand before it gives up; 200 000 by default.</summary>
    public int MaxSearchNodes { get; set; } = 200_000;

    /// <summary>Number of times the grid has been built.</summary>
    public int BuildCount { get; private set; }

    /// <summary>True once a grid exists.</summary>
    public bool IsBuilt => _grid is not null;

    /// <summary>The agents that are on.</summary>
    public IReadOnlyList<NavAgent> Agents => _agents;

    /// <summary>World area the grid covers (x and z; y spans the ground heights), or null before the first build.</summary>
    public Bounds? Area
    {
        get
        {
            if (_grid is null) return null;
            var g = _grid;
            return new Bounds(new Vector3(g.Origin.X, -1e4f, g.Origin.Y), new Vector3(g.Origin.X + g.Width * g.CellSize, 1e4f, g.Origin.Y + g.Depth * g.CellSize));
        }
    }

    /// <summary>Builds the grid now, whatever changed.</summary>
    public void Rebuild()
    {
        _forceRebuild = true;
        EnsureGrid();
    }

    /// <summary>True when an agent could stand at the world point (false off the grid).</summary>
    public bool IsWalkable(Vector3 point)
    {
        var grid = EnsureGrid();
        return grid.TryCell(point.X, point.Z, out int cx, out int cz) && grid.IsWalkable(cx, cz);
    }

    /// <summary>
    /// Finds a path over the ground from <paramref name="from"/> to <paramref name="to"/> into
    /// <paramref name="corners"/> (cleared first): the turning points, ending at the goal. False when either
    /// end is off the grid or no walkable way joins them. A start or goal on a blocked cell is moved to the
    /// nearest walkable cell within a few metres.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        if (!MathUtil.IsFinite(from) || !MathUtil.IsFinite(to)) return false;
        var grid = EnsureGrid();
        if (!grid.TryCell(from.X, from.Z, out int sx, out int sz) || !grid.TryCell(to.X, to.Z, out int gx, out int gz)) return false;
        int rings = Math.Max(2, (int)MathF.Ceiling(3f / grid.CellSize));
        if (!grid.NearestWalkable(sx, sz, rings, out sx, out sz)) return false;
        bool goalMoved = !grid.IsWalkable(gx, gz);
        if (!grid.NearestWalkable(gx, gz, rings, out gx, out gz)) return false;
        int w = grid.Width;
        if (!_search.Find(grid, sx + sz * w, gx + gz * w, _cells, MaxSearchNodes)) return false;

        // Straighten: from each corner go to the farthest cell still in sight.
        int anchor = 0;
        int i = 1;
        while (i < _cells.Count)
        {
            int next = i;
            while (next + 1 < _cells.Count && grid.LineOfSight(_cells[anchor] % w, _cells[anchor] / w, _cells[next + 1] % w, _cells[next + 1] / w)) next++;
            if (next == _cells.Count - 1) break;
            var c = grid.CellCenter(_cells[next] % w, _cells[next] / w);
            corners.Add(new Vector3(c.X, GroundAt(grid, _cells[next], to.Y), c.Y));
            anchor = next;
            i = next + 1;
        }
        var end = goalMoved ? grid.CellCenter(gx, gz) : new Vector2(to.X, to.Z);
        corners.Add(new Vector3(end.X, GroundOr(end.X, end.Y, to.Y), end.Y));
        return true;
    }

    private static float GroundAt(NavGrid grid, int cell, float fallback)
    {
        float h = grid.Height[cell];
        return float.IsNaN(h) ? fallback : h;
    }

    /// <summary>The ground height under (x, z): the terrain's, else <paramref name="fallback"/>.</summary>
    internal float GroundOr(float x, float z, float fallback)
    {
        var physics = _runtime.Physics;
        return physics.TryGetTerrainHeight(new Vector3(x, 0f, z), out float h) ? h : fallback;
    }

    internal void Register(NavAgent agent)
    {
        if (!_agents.Contains(agent)) _agents.Add(agent);
    }

    internal void Unregister(NavAgent agent) => _agents.Remove(agent);

    void IRuntimeSystem.AfterFrame()
    {
        float dt = _runtime.Clock.Delta;
        for (int i = 0; i < _agents.Count; i++)
        {
            var a = _agents[i];
            if (a.IsActiveAndEnabled) a.Advance(dt);
        }
    }

    // A loaded scene starts with a fresh grid, built at its first path request; agents kept across the
    // load plan their way again on it.
    private void SceneLoaded(Scene scene)
    {
        if (_grid is null) return;
        _grid = null;
        foreach (var a in _agents) a.GridRebuilt();
    }

    // ---- building ----

    internal NavGrid EnsureGrid()
    {
        var physics = _runtime.Physics;
        if (_grid is not null && !_forceRebuild)
        {
            if (_runtime.Clock.GameTimeExact - _builtAt < RebuildInterval) return _grid;
            if (Signature(physics) == _builtSignature) return _grid;
        }
        _forceRebuild = false;
        _grid = Build(physics);
        _builtSignature = Signature(physics);
        _builtAt = _runtime.Clock.GameTimeExact;
        BuildCount++;
        foreach (var a in _agents) a.GridRebuilt();
        return _grid;
    }

    private bool IsObstacle(Collider c)
    {
        if (c is TerrainCollider or CharacterBody || c.AttachedBody is not null || c.IsTrigger || c.EmptyGeometry || !c.Registered) return false;
        if ((IgnoredLayers & (1 << c.Owner.Layer)) != 0) return false;
        for (var o = c.Owner; o is not null; o = o.Parent)
        {
            var behaviours = o.Behaviours;
            for (int i = 0; i < behaviours.Count; i++)
            {
                if (behaviours[i] is NavAgent or CharacterBody or Physics.RigidBody) return false;
            }
        }
        return true;
    }

    private long Signature(PhysicsWorld physics)
    {
        long sig = 17;
        var colliders = physics.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c is TerrainCollider t)
            {
                sig = sig * 31 + t.Owner.Id * 7 + t.Owner.PoseVersion + System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(t.Heights) + (long)(t.CellSize * 1000);
            }
            else if (IsObstacle(c))
            {
                sig = sig * 31 + c.Owner.Id * 13 + c.Owner.PoseVersion;
            }
        }
        return sig;
    }

    private NavGrid Build(PhysicsWorld physics)
    {
        var colliders = physics.Colliders;
        var obstacles = new List<Collider>();
        foreach (var c in colliders)
        {
            if (IsObstacle(c)) obstacles.Add(c);
        }
        Bounds? area = null;
        foreach (var t in physics.Terrains)
        {
            var b = t.Bounds;
            area = area is null ? b : area.Value.Encapsulate(b);
        }
        if (area is null)
        {
            foreach (var c in obstacles)
            {
                var b = c.Bounds;
                area = area is null ? b : area.Value.Encapsulate(b);
            }
            foreach (var a in _agents)
            {
                var p = a.Owner.Position;
                area = area is null ? new Bounds(p, p) : area.Value.Encapsulate(p);
            }
            area = (area ?? new Bounds(Vector3.Zero, Vector3.Zero)).Expand(MathF.Max(0f, Padding));
        }
        var box = area.Value;
        float cell = CellSize > 0f && float.IsFinite(CellSize) ? CellSize : 1f;
        float sizeX = MathF.Max(box.Size.X, cell), sizeZ = MathF.Max(box.Size.Z, cell);
        int maxCells = Math.Max(16, MaxCells);
        if (sizeX / cell * (sizeZ / cell) > maxCells) cell = MathF.Sqrt(sizeX * sizeZ / maxCells);
        int w = Math.Max(1, (int)MathF.Ceiling(sizeX / cell));
        int d = Math.Max(1, (int)MathF.Ceiling(sizeZ / cell));
        var grid = new NavGrid(new Vector2(box.Min.X, box.Min.Z), cell, w, d);

        float cosSlope = MathF.Cos(MathUtil.Clamp(MaxSlope, 0f, 90f) * MathUtil.Deg2Rad);
        for (int z = 0; z < d; z++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = x + z * w;
                var c = grid.CellCenter(x, z);
                var terrain = physics.TerrainUnder(new Vector3(c.X, 0f, c.Y));
                if (terrain is null)
                {
                    grid.Height[i] = float.NaN;
                    grid.Walkable[i] = physics.HasTerrain ? false : true;
                    continue;
                }
                grid.Height[i] = terrain.HeightAt(c.X, c.Y);
                grid.Walkable[i] = terrain.NormalAt(c.X, c.Y).Y >= cosSlope;
            }
        }

        // Mark the cells each obstacle reaches, grown by the agent's radius and half a cell so thin
        // obstacles between cell centres still count.
        float reach = MathF.Max(0f, AgentRadius) + cell * 0.5f;
        float step = MathF.Max(0f, StepHeight), top = MathF.Max(step + 0.01f, AgentHeight);
        foreach (var o in obstacles)
        {
            var b = o.Bounds;
            int x0 = Math.Max(0, (int)MathF.Floor((b.Min.X - reach - grid.Origin.X) / cell));
            int x1 = Math.Min(w - 1, (int)MathF.Floor((b.Max.X + reach - grid.Origin.X) / cell));
            int z0 = Math.Max(0, (int)MathF.Floor((b.Min.Z - reach - grid.Origin.Y) / cell));
            int z1 = Math.Min(d - 1, (int)MathF.Floor((b.Max.Z + reach - grid.Origin.Y) / cell));
            for (int z = z0; z <= z1; z++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    int i = x + z * w;
                    if (!grid.Walkable[i]) continue;
                    var c = grid.CellCenter(x, z);
                    float ground = float.IsNaN(grid.Height[i]) ? GroundWithoutTerrain(b) : grid.Height[i];
                    if (b.Max.Y < ground + step || b.Min.Y > ground + top) continue;
                    // Sample the agent's column at a few heights.
                    for (int k = 0; k < 4; k++)
                    {
                        float y = ground + step + (top - step) * k / 3f;
                        if (o.DistanceTo(new Vector3(c.X, y, c.Y)) <= reach)
                        {
                            grid.Walkable[i] = false;
                            break;
                        }
                    }
                }
            }
        }
        return grid;
    }

    // Without terrain the ground is taken to be where the agents stand.
    private float GroundWithoutTerrain(Bounds obstacle)
    {
        if (_agents.Count > 0) return _agents[0].Owner.Position.Y - _agents[0].BaseOffset;
        return obstacle.Min.Y;
    }
}
