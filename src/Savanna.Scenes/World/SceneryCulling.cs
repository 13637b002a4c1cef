using Savanna.Game;
using Savanna.Runtime.Rendering;

namespace Savanna.Scenes.World;

/// <summary>
/// How far a level's world cameras draw each kind of scenery. Grass and pebbles are a few pixels tall at
/// their distance and bushes little more, so leaving them out there changes nothing a player can see
/// but spares most of the level's triangles; trees, rocks and the ground are drawn to the far plane, so
/// the horizon keeps its trees. The distances are for the open view: through a scope they reach as much
/// farther as the view is narrower.
/// </summary>
public static class SceneryCulling
{
    /// <summary>The field of view, in degrees, the distances are set for: the player's open view.</summary>
    public const float RestFieldOfView = 60f;

    /// <summary>Metres out to which grass tufts and pebbles are drawn in the open view.</summary>
    public const float GrassDistance = 120f;

    /// <summary>Metres out to which bushes and thorn bushes are drawn in the open view.</summary>
    public const float BrushDistance = 240f;

    /// <summary>
    /// Metres (to a merged chunk's nearest point) beyond which trees, bushes, rocks and mounds are drawn in
    /// their distant forms in the open view: a tree there is under 40 pixels tall, where its plain form
    /// keeps the outline; a scope pushes it out by its zoom.
    /// </summary>
    public const float DistantFormDistance = 90f;

    /// <summary>Gives a world camera the level's cull distances (a fresh array, so cameras never share one).</summary>
    public static void Apply(Camera camera)
    {
        var distances = new float[32];
        distances[Layers.Grass] = GrassDistance;
        distances[Layers.Brush] = BrushDistance;
        camera.LayerCullDistances = distances;
        camera.CullFieldOfView = RestFieldOfView;
        camera.DistantFormDistance = DistantFormDistance;
    }

    /// <summary>Gives <paramref name="to"/> the same cull distances as <paramref name="from"/>.</summary>
    public static void Copy(Camera from, Camera to)
    {
        to.LayerCullDistances = (float[])from.LayerCullDistances.Clone();
        to.CullFieldOfView = from.CullFieldOfView;
        to.DistantFormDistance = from.DistantFormDistance;
    }
}
