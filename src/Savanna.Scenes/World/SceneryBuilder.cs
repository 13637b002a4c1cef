using System.Numerics;
using Savanna.Game;
using Savanna.Runtime;
using Savanna.Runtime.Physics;
using Savanna.Runtime.Rendering;

namespace Savanna.Scenes.World;

/// <summary>
/// Scatters a level scene's trees, bushes, rocks, termite mounds and grass over its ground, from a
/// seed. Nothing grows in the water, on a stand's pad or in a stand's view of the animals' area;
/// the waypoints that are named after a landmark get that landmark beside them. Every piece is a
/// static mesh renderer with one of a few shared materials.
/// </summary>
/// <remarks>
/// The scattering needs no runtime: <see cref="Plan"/> lays every piece out (meshes made, places
/// drawn from the seed) on any thread, and <see cref="SceneryPlan.AddTo"/> makes the objects later, in
/// the same order, so a plan made ahead gives the very scene the one-pass build gives.
/// </remarks>
public sealed class SceneryBuilder
{
    private readonly GameRuntime _runtime;
    private readonly TerrainData _terrain;
    private readonly LevelLayout _layout;
    private readonly WorldLook _look;
    private readonly int _seed;
    private readonly SceneObject _root;
    private int _made;

    public SceneryBuilder(GameRuntime runtime, SceneObject parent, TerrainData terrain, LevelLayout layout, WorldLook look, int seed)
    {
        _runtime = runtime;
        _terrain = terrain;
        _layout = layout;
        _look = look;
        _seed = seed;
        _root = runtime.CreateObject("Scenery", parent);
    }

    /// <summary>How many scenery objects have been placed.</summary>
    public int Count => _made;

    /// <summary>Places everything the look asks for; trees and boulders on the far land stand on the vertices of its mesh.</summary>
    public void Build(Mesh? farLand = null)
    {
        var plan = Plan(_terrain, _layout, _look, _seed, farLand);
        plan.AddPieces(_runtime, _root);
        _made += plan.Count;
    }

    /// <summary>The seed a mode's level scatters its scenery with.</summary>
    public static int SeedFor(Levels.ModeDesign design) => design.TerrainSeed * 7 + 3;

    /// <summary>Lays out the scenery of a ground without making any object: the pieces, their meshes and places, in the order they are made.</summary>
    public static SceneryPlan Plan(TerrainData terrain, LevelLayout layout, WorldLook look, int seed, Mesh? farLand = null)
    {
        var planner = new Planner(terrain, layout, look, seed);
        planner.Build(farLand);
        return new SceneryPlan(planner.Pieces, planner.Made);
    }

    /// <summary>What a placed piece is made of besides its look.</summary>
    internal enum Kind
    {
        Acacia,
        Baobab,
        Bush,
        ThornBush,
        Rock,
        Boulder,
        TermiteMound,
        Grass,
        Pebble,
        FarScenery,
    }

    // Clearance from a stand's sightline, in metres, by kind: tall crowns need the most.
    private static float SightClearance(Kind kind) => kind switch
    {
        Kind.Acacia => 12f,
        Kind.Baobab => 11f,
        Kind.Boulder => 7f,
        Kind.TermiteMound => 4.5f,
        _ => 3.5f,
    };

    private static float Footprint(Kind kind) => kind switch
    {
        Kind.Acacia => 4f,
        Kind.Baobab => 5f,
        Kind.Boulder => 3f,
        Kind.Bush or Kind.ThornBush => 1.5f,
        _ => 1f,
    };

    /// <summary>Which of the scenery's three shared materials a piece is drawn with.</summary>
    internal enum Surface
    {
        Vegetation,
        Stone,
        Grass,
    }

    /// <summary>One scenery object as it will be made; null fields are left as a new object has them.</summary>
    internal readonly record struct Piece(string Name, Kind Kind, Vector3? Position, Quaternion? Rotation, float? Scale, int? Layer, Mesh Mesh, Surface Surface, bool IsStatic, bool CastsShadows);

    private sealed class Planner
    {
        private readonly TerrainData _terrain;
        private readonly LevelLayout _layout;
        private readonly WorldLook _look;
        private readonly ScatterRandom _rng;
        private readonly List<(Vector2 Position, float Radius)> _tall = new();
        private int _made;

        public Planner(TerrainData terrain, LevelLayout layout, WorldLook look, int seed)
        {
            _terrain = terrain;
            _layout = layout;
            _look = look;
            _rng = new ScatterRandom(seed);
        }

        public List<Piece> Pieces { get; } = new();

        public int Made => _made;

        public void Build(Mesh? farLand)
        {
            var c = _look.Counts;
            var meshes = new Dictionary<Kind, Mesh[]>
            {
                [Kind.Acacia] = Variants(4, v => SceneryMeshes.Acacia(_look, v)),
                [Kind.Baobab] = Variants(3, v => SceneryMeshes.Baobab(_look, v)),
                [Kind.Bush] = Variants(4, v => SceneryMeshes.Bush(_look, v)),
                [Kind.ThornBush] = Variants(3, v => SceneryMeshes.ThornBush(_look, v)),
                [Kind.Rock] = Variants(5, v => SceneryMeshes.Rock(_look, v)),
                [Kind.TermiteMound] = Variants(2, v => SceneryMeshes.TermiteMound(_look, v)),
            };
            meshes[Kind.Boulder] = meshes[Kind.Rock];

            Landmarks(meshes);
            Scatter(Kind.Baobab, c.Baobabs, meshes, minSpacing: 30f);
            Scatter(Kind.Acacia, c.Acacias, meshes, minSpacing: 9f);
            Scatter(Kind.TermiteMound, c.TermiteMounds, meshes, minSpacing: 6f);
            Scatter(Kind.Boulder, c.Boulders, meshes, minSpacing: 8f);
            Scatter(Kind.Bush, c.Bushes, meshes, minSpacing: 3f);
            Scatter(Kind.ThornBush, c.ThornBushes, meshes, minSpacing: 3f);
            Scatter(Kind.Rock, c.Rocks, meshes, minSpacing: 2f);
            Grass(c.GrassPatches, c.TuftsPerPatch);
            AroundStands(Variants(3, v => SceneryMeshes.Rock(_look, v, small: true)), c.TuftsPerPatch);
            if (farLand is not null) FarLand(farLand, c, meshes);
        }

        // What the player sees at their feet: grass either side of the view and a few pebbles, none of
        // them tall enough to hide an animal.
        private void AroundStands(Mesh[] rocks, int tuftsPerPatch)
        {
            for (int i = 0; i < _layout.Stands.Length; i++)
            {
                var stand = _layout.Stands[i];
                var toHerd = Vector2.Normalize(LevelLayout.HerdCentre - stand);
                var side = new Vector2(-toHerd.Y, toHerd.X);
                for (int k = 0; k < 3; k++)
                {
                    float ahead = _rng.Range(6f, 22f), across = (k % 2 == 0 ? 1f : -1f) * _rng.Range(3.5f, 9f);
                    var p = stand + toHerd * ahead + side * across;
                    if (!_terrain.Contains(p.X, p.Y) || Vector2.Distance(p, _layout.Waterhole) < LevelLayout.WaterholeRadius + 2f) continue;
                    var at = _terrain.PointAt(p.X, p.Y);
                    string name = "Grass " + (++_made).ToString("D3", System.Globalization.CultureInfo.InvariantCulture);
                    var mesh = SceneryMeshes.GrassPatch(_look, _terrain, at, _rng.Range(2.5f, 4f), tuftsPerPatch * 2 / 3, 9000 + i * 8 + k);
                    Pieces.Add(new Piece(name, Kind.Grass, at, null, null, Layers.Grass, mesh, Surface.Grass, IsStatic: true, CastsShadows: false));
                }
                for (int k = 0; k < 3; k++)
                {
                    float ahead = _rng.Range(3f, 14f), across = (k % 2 == 0 ? 1f : -1f) * _rng.Range(1.5f, 6f);
                    var p = stand + toHerd * ahead + side * across;
                    if (!_terrain.Contains(p.X, p.Y)) continue;
                    string name = "Pebble " + (++_made).ToString("D3", System.Globalization.CultureInfo.InvariantCulture);
                    float scale = _rng.Range(0.25f, 0.55f);
                    var position = new Vector3(p.X, _terrain.HeightAt(p.X, p.Y) - 0.05f, p.Y);
                    var rotation = Rotations.Euler(0f, _rng.Range(0f, 360f), 0f);
                    Pieces.Add(new Piece(name, Kind.Pebble, position, rotation, scale, Layers.Grass, rocks[_rng.Range(0, rocks.Length)], Surface.Stone, IsStatic: true, CastsShadows: true));
                }
            }
        }

        // Silhouettes on the rise beyond the playable ground, merged into one mesh for each sector of the
        // horizon: spread round the whole of it, they would otherwise cost a draw in every stretch of far
        // land, and in one piece a scope would draw them all. At that distance the trees need few faces.
        private void FarLand(Mesh farLand, SceneryCounts counts, Dictionary<Kind, Mesh[]> meshes)
        {
            var verts = farLand.Vertices;
            int perRing = verts.Length / TerrainSkirt.RingCount;
            var sectors = new List<(Mesh, Matrix4x4, Color)>[FarSectors];
            for (int i = 0; i < sectors.Length; i++) sectors[i] = new();
            var farAcacias = Variants(4, v => SceneryMeshes.Acacia(_look, v, far: true));
            var centre = _terrain.Centre;
            int made = 0;
            void Add(Kind kind, int count)
            {
                var variants = kind == Kind.Acacia ? farAcacias : meshes[kind];
                for (int i = 0; i < count; i++)
                {
                    // Rings 1 to 4: from just beyond the edge to about 140 m out. Vertices are world
                    // points on the far land, so a piece set on one sits on the ground exactly.
                    var p = verts[perRing * _rng.Range(1, 5) + _rng.Range(0, perRing)];
                    float scale = kind == Kind.Boulder ? _rng.Range(3f, 6f) : _rng.Range(0.9f, 1.3f);
                    var m = Matrix4x4.CreateScale(scale)
                        * Matrix4x4.CreateFromQuaternion(Rotations.Euler(0f, _rng.Range(0f, 360f), 0f))
                        * Matrix4x4.CreateTranslation(p - new Vector3(0f, 0.3f * scale, 0f));
                    float turn = MathF.Atan2(p.Z - centre.Z, p.X - centre.X) / (MathF.PI * 2f) + 0.5f;
                    int sector = Math.Clamp((int)(turn * FarSectors), 0, FarSectors - 1);
                    sectors[sector].Add((variants[_rng.Range(0, variants.Length)], m, Color.White));
                    made++;
                }
            }
            Add(Kind.Acacia, counts.FarTrees);
            Add(Kind.Boulder, counts.FarBoulders);
            for (int i = 0; i < sectors.Length; i++)
            {
                if (sectors[i].Count == 0) continue;
                string name = "Far Scenery " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
                // Beyond any shadow's reach; drawn as it is, not merged.
                Pieces.Add(new Piece(name, Kind.FarScenery, null, null, null, null, Mesh.Merge("far scenery", sectors[i]), Surface.Vegetation, IsStatic: false, CastsShadows: false));
            }
            _made += made;
        }

        private static Mesh[] Variants(int count, Func<int, Mesh> make)
        {
            var list = new Mesh[count];
            for (int i = 0; i < count; i++) list[i] = make(i);
            return list;
        }

        // Landmarks that waypoints are named after, set a few metres off the waypoint itself.
        private void Landmarks(Dictionary<Kind, Mesh[]> meshes)
        {
            foreach (var (name, at) in _layout.Waypoints)
            {
                var (kind, count) = name switch
                {
                    _ when name.Contains("Acacia", StringComparison.Ordinal) => (Kind.Acacia, 4),
                    _ when name.Contains("Baobab", StringComparison.Ordinal) => (Kind.Baobab, 1),
                    _ when name.Contains("Termite", StringComparison.Ordinal) => (Kind.TermiteMound, 4),
                    _ when name.Contains("Thorn", StringComparison.Ordinal) => (Kind.ThornBush, 6),
                    _ when name.Contains("Rock", StringComparison.Ordinal) || name.Contains("Boulder", StringComparison.Ordinal) => (Kind.Boulder, 4),
                    _ => (Kind.Rock, 0),
                };
                for (int i = 0; i < count; i++)
                {
                    for (int attempt = 0; attempt < 20; attempt++)
                    {
                        float a = _rng.Range(0f, MathF.PI * 2f), d = _rng.Range(5f, 10f);
                        var p = at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * d;
                        if (!Fits(kind, p, 5f, nearHerdAllowed: true)) continue;
                        Place(kind, p, meshes[kind]);
                        break;
                    }
                }
            }
        }

        private void Scatter(Kind kind, int count, Dictionary<Kind, Mesh[]> meshes, float minSpacing)
        {
            float inset = 6f;
            float half = LevelLayout.GroundSize * 0.5f - inset;
            var centre = new Vector2(_terrain.Centre.X, _terrain.Centre.Z);
            int placed = 0;
            for (int attempt = 0; attempt < count * 30 && placed < count; attempt++)
            {
                var p = centre + new Vector2(_rng.Range(-half, half), _rng.Range(-half, half));
                float dHerd = Vector2.Distance(p, LevelLayout.HerdCentre);
                // Thicker towards the hills, thinner on the open plain.
                float keep = kind == Kind.Boulder
                    ? 0.15f + 0.85f * TerrainGenerator.Smooth(_look.HillStart - 40f, _look.HillStart + 40f, dHerd)
                    : 0.3f + 0.7f * TerrainGenerator.Smooth(30f, 170f, dHerd);
                if (_rng.Next() > keep) continue;
                if (!Fits(kind, p, minSpacing, nearHerdAllowed: false)) continue;
                Place(kind, p, meshes[kind]);
                placed++;
            }
        }

        private bool Fits(Kind kind, Vector2 p, float minSpacing, bool nearHerdAllowed)
        {
            if (!_terrain.Contains(p.X, p.Y)) return false;
            if (Vector2.Distance(p, _layout.Waterhole) < LevelLayout.WaterholeRadius + 3f + Footprint(kind)) return false;
            if (_layout.DistanceToStands(p) < LevelLayout.PadRadius + 3f + Footprint(kind)) return false;
            if (_layout.DistanceToSightlines(p) < SightClearance(kind)) return false;
            bool tall = kind is Kind.Acacia or Kind.Baobab or Kind.Boulder or Kind.TermiteMound;
            if (!nearHerdAllowed && tall && Vector2.Distance(p, LevelLayout.HerdCentre) < LevelLayout.HerdRadius * 0.5f) return false;
            // Trees need fairly level ground; boulders lie on the slopes too.
            if (tall && kind != Kind.Boulder && _terrain.NormalAt(p.X, p.Y).Y < 0.8f) return false;
            foreach (var (q, r) in _tall)
            {
                if (Vector2.Distance(p, q) < MathF.Max(minSpacing, r + Footprint(kind))) return false;
            }
            return true;
        }

        private void Place(Kind kind, Vector2 p, Mesh[] variants)
        {
            var mesh = variants[_rng.Range(0, variants.Length)];
            float scale = kind switch
            {
                Kind.Boulder => _rng.Range(2.2f, 4.2f),
                Kind.Rock => _rng.Range(0.5f, 1.4f),
                Kind.Baobab => _rng.Range(0.9f, 1.15f),
                _ => _rng.Range(0.8f, 1.2f),
            };
            // Sink the base so it meets the ground on a slope.
            float sink = kind is Kind.Rock or Kind.Boulder ? 0.15f * scale : 0.1f;
            string name = kind + " " + (++_made).ToString("D3", System.Globalization.CultureInfo.InvariantCulture);
            var position = new Vector3(p.X, _terrain.HeightAt(p.X, p.Y) - sink, p.Y);
            var yaw = Rotations.Euler(0f, _rng.Range(0f, 360f), 0f);
            if (kind is Kind.Rock or Kind.Boulder)
            {
                // Rocks settle along the slope.
                var n = _terrain.NormalAt(p.X, p.Y);
                var axis = Vector3.Cross(Rotations.Up, n);
                if (axis.LengthSquared() > 1e-8f) yaw = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Math.Clamp(n.Y, -1f, 1f))) * yaw;
            }
            // Bushes have no collider, so their layer only tells the cameras how far to draw them.
            int? layer = kind is Kind.Bush or Kind.ThornBush ? Layers.Brush : null;
            var surface = kind is Kind.Rock or Kind.Boulder ? Surface.Stone : Surface.Vegetation;
            Pieces.Add(new Piece(name, kind, position, yaw, scale, layer, mesh, surface, IsStatic: true, CastsShadows: true));
            _tall.Add((p, Footprint(kind) * scale));
        }

        private void Grass(int patches, int tuftsPerPatch)
        {
            float half = LevelLayout.GroundSize * 0.5f - 4f;
            var centre = new Vector2(_terrain.Centre.X, _terrain.Centre.Z);
            int placed = 0;
            for (int attempt = 0; attempt < patches * 20 && placed < patches; attempt++)
            {
                // Grass gathers nearer the middle, where the player looks.
                var p = centre + new Vector2(_rng.Range(-half, half), _rng.Range(-half, half)) * (_rng.Next() < 0.6f ? 0.55f : 1f);
                if (!_terrain.Contains(p.X, p.Y)) continue;
                if (Vector2.Distance(p, _layout.Waterhole) < LevelLayout.WaterholeRadius + 2f) continue;
                if (_layout.DistanceToStands(p) < LevelLayout.PadRadius + 1f) continue;
                var at = _terrain.PointAt(p.X, p.Y);
                var mesh = SceneryMeshes.GrassPatch(_look, _terrain, at, _rng.Range(4f, 8f), tuftsPerPatch, 7000 + placed);
                string name = "Grass " + (++_made).ToString("D3", System.Globalization.CultureInfo.InvariantCulture);
                Pieces.Add(new Piece(name, Kind.Grass, at, null, null, Layers.Grass, mesh, Surface.Grass, IsStatic: true, CastsShadows: false));
                placed++;
            }
        }
    }

    /// <summary>Pieces the far land's silhouettes are cut into round the level, so a view draws only the ones in front of it.</summary>
    public const int FarSectors = 8;

    // Trunks, mounds and rocks stop bullets and keep walking animals out; leaves, bushes and grass do not.
    internal static void AddCollider(SceneObject obj, Kind kind, Mesh mesh)
    {
        var (min, max) = mesh.Bounds;
        switch (kind)
        {
            case Kind.Acacia or Kind.Baobab or Kind.TermiteMound:
            {
                float radius = kind switch { Kind.Baobab => 1.05f, Kind.TermiteMound => 0.55f, _ => 0.22f };
                float height = kind == Kind.TermiteMound ? max.Y : max.Y * 0.7f;
                var capsule = obj.Add<CapsuleCollider>();
                capsule.Radius = radius;
                capsule.Height = MathF.Max(height, radius * 2f);
                capsule.Center = new Vector3(0f, capsule.Height * 0.5f, 0f);
                break;
            }
            case Kind.Rock or Kind.Boulder:
            {
                var box = obj.Add<BoxCollider>();
                box.Center = (min + max) * 0.5f;
                box.Size = (max - min) * 0.85f;
                break;
            }
        }
    }

}
