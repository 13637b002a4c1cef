using System.Numerics;
using Savanna.Scenes.Levels;

namespace Savanna.Scenes.World;

/// <summary>
/// Where things stand on a level scene's ground, on the flat XZ plane: the animals' area, the player
/// stands of the 30 levels, the waypoints of roaming lions, the spawn points and the waterhole.
/// Heights come later from the terrain.
/// </summary>
public sealed class LevelLayout
{
    /// <summary>Side of the square of ground, in metres.</summary>
    public const float GroundSize = 400f;

    /// <summary>
    /// The middle of the animals' area, at the world origin: wandering animals pick their targets in a
    /// square round the origin, so the herd stays where the lions roam and away from the stands.
    /// </summary>
    public static readonly Vector2 HerdCentre = new(0f, 0f);

    /// <summary>Radius of the animals' area, in metres.</summary>
    public const float HerdRadius = 48f;

    /// <summary>Radius of the flat pad around each stand.</summary>
    public const float PadRadius = 4f;

    private LevelLayout(Vector2[] stands, (string Name, Vector2 Position)[] waypoints, Vector2[] spawns, Vector2 waterhole)
    {
        Stands = stands;
        Waypoints = waypoints;
        SpawnPoints = spawns;
        Waterhole = waterhole;
    }

    /// <summary>The stand of each level.</summary>
    public Vector2[] Stands { get; }

    /// <summary>Named waypoints spread over the animals' area.</summary>
    public (string Name, Vector2 Position)[] Waypoints { get; }

    /// <summary>Points in the animals' area where animals appear.</summary>
    public Vector2[] SpawnPoints { get; }

    /// <summary>Centre of the waterhole (or the dry pan).</summary>
    public Vector2 Waterhole { get; }

    /// <summary>Radius of the waterhole.</summary>
    public const float WaterholeRadius = 11f;

    /// <summary>The stand on the ground plane for a distance and compass bearing from the herd's centre.</summary>
    public static Vector2 StandPosition(float distance, float bearingDegrees)
    {
        float b = bearingDegrees * MathF.PI / 180f;
        return HerdCentre + new Vector2(MathF.Sin(b), MathF.Cos(b)) * distance;
    }

    /// <summary>The layout of a mode's level scene.</summary>
    public static LevelLayout ForMode(int mode)
    {
        var design = LevelTable.Mode(mode);
        var stands = design.Levels.Select(l => StandPosition(l.StandDistance, l.StandBearing)).ToArray();
        var waypoints = WaypointsFor(mode)
            .Select(w => (w.Name, HerdCentre + Polar(w.Distance, w.Bearing)))
            .ToArray();
        var spawns = new Vector2[10];
        for (int i = 0; i < spawns.Length; i++)
        {
            // Two rings, turned against each other, so a herd starts spread over the area.
            float ring = i % 2 == 0 ? 14f : 30f;
            spawns[i] = HerdCentre + Polar(ring, i * 36f + (i % 2) * 18f + mode * 11f);
        }
        var water = HerdCentre + mode switch { 1 => Polar(32f, 320f), 2 => Polar(30f, 60f), _ => Polar(32f, 90f) };
        return new LevelLayout(stands, waypoints, spawns, water);
    }

    private static Vector2 Polar(float distance, float bearingDegrees)
    {
        float b = bearingDegrees * MathF.PI / 180f;
        return new Vector2(MathF.Sin(b), MathF.Cos(b)) * distance;
    }

    private static (string Name, float Distance, float Bearing)[] WaypointsFor(int mode) => mode switch
    {
        1 =>
        [
            ("Waypoint Evening Waterhole", 48f, 320f),
            ("Waypoint Baobab Shade", 40f, 20f),
            ("Waypoint Hyena Den", 28f, 120f),
            ("Waypoint Long Grass", 22f, 210f),
            ("Waypoint Fallen Tree", 44f, 75f),
            ("Waypoint Dry Gully", 38f, 250f),
            ("Waypoint Open Plain", 12f, 160f),
            ("Waypoint Termite Hill", 30f, 345f),
        ],
        2 =>
        [
            ("Waypoint Rocky Outcrop", 36f, 40f),
            ("Waypoint Thorn Thicket", 30f, 100f),
            ("Waypoint Salt Pan", 30f, 60f),
            ("Waypoint Boulder Field", 42f, 300f),
            ("Waypoint Ridge Foot", 44f, 0f),
            ("Waypoint Dry Riverbed", 26f, 210f),
            ("Waypoint High Pasture", 14f, 150f),
            ("Waypoint Lookout Rock", 38f, 255f),
        ],
        _ =>
        [
            ("Waypoint Waterhole", 48f, 90f),
            ("Waypoint Acacia Grove", 40f, 330f),
            ("Waypoint Termite Mounds", 28f, 120f),
            ("Waypoint Tall Grass", 22f, 220f),
            ("Waypoint Baobab", 44f, 20f),
            ("Waypoint Salt Lick", 36f, 270f),
            ("Waypoint Open Plain", 10f, 170f),
            ("Waypoint Riverbank", 40f, 145f),
        ],
    };

    /// <summary>Distance on the ground plane from a point to the nearest sightline between a stand and the herd's centre.</summary>
    public float DistanceToSightlines(Vector2 p)
    {
        float best = float.MaxValue;
        foreach (var s in Stands) best = MathF.Min(best, DistanceToSegment(p, s, HerdCentre));
        return best;
    }

    /// <summary>Distance on the ground plane to the nearest stand.</summary>
    public float DistanceToStands(Vector2 p)
    {
        float best = float.MaxValue;
        foreach (var s in Stands) best = MathF.Min(best, Vector2.Distance(p, s));
        return best;
    }

    internal static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Where on a stand's sightline a point lies: 0 at the stand, 1 at the herd's centre, and how far to the side.</summary>
    internal static (float T, float Side) AlongSightline(Vector2 p, Vector2 stand)
    {
        var ab = HerdCentre - stand;
        float len2 = ab.LengthSquared();
        if (len2 <= 0f) return (0f, Vector2.Distance(p, stand));
        float t = Vector2.Dot(p - stand, ab) / len2;
        float tc = Math.Clamp(t, 0f, 1f);
        return (t, Vector2.Distance(p, stand + ab * tc));
    }
}
