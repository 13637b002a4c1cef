using Savanna.Runtime.Physics;

namespace Savanna.Game;

/// <summary>
/// The game's layers by name, and the masks made of them: the one place their numbers are written.
/// The runtime knows only its own ignore-ray-cast layer; everything else here is the game's choice.
/// </summary>
public static class Layers
{
    /// <summary>Where an object is unless it is put elsewhere: the ground, the scenery, the animals' bodies.</summary>
    public const int Default = 0;

    /// <summary>Ray casts pass it unless they ask for it: the player's body and the wanderers' walking capsules.</summary>
    public const int IgnoreRaycast = PhysicsWorld.IgnoreRaycastLayer;

    /// <summary>The interface's widgets, whose cameras the action camera never takes over.</summary>
    public const int Interface = 5;

    /// <summary>The guns' models in the hand and in the shop, drawn only by their own cameras.</summary>
    public const int Gun = 8;

    /// <summary>What a camera copy draws only up close (within its near cull distance).</summary>
    public const int Near = 10;

    /// <summary>The hit zones of the targets: what the aim mark looks for and bullets strike.</summary>
    public const int HitZone = 11;

    /// <summary>Grass tufts and pebbles: scenery without colliders, small enough to be drawn only near.</summary>
    public const int Grass = 12;

    /// <summary>Bushes and thorn bushes: scenery without colliders, drawn to a middle distance.</summary>
    public const int Brush = 13;

    /// <summary>The bit of one layer in a mask.</summary>
    public static int Mask(int layer) => 1 << layer;

    /// <summary>The bit of one layer in a camera's culling mask.</summary>
    public static uint Culling(int layer) => 1u << layer;

    /// <summary>The mask ray casts use unless told otherwise: every layer but <see cref="IgnoreRaycast"/>.</summary>
    public const int Raycast = PhysicsWorld.DefaultRaycastLayers;

    /// <summary>Solid surfaces: what a ray cast finds, hit zones left out (blood lands and wanderers stand on these).</summary>
    public const int Surfaces = Raycast & ~(1 << HitZone);

    /// <summary>
    /// The layers a bullet's hit ray flies through: <see cref="IgnoreRaycast"/> and four more (4, 26, 27 and
    /// 29) kept free for things a shot should pass; nothing of ours is on those yet.
    /// </summary>
    public const int ShotPassesThrough = (1 << IgnoreRaycast) | (1 << 4) | (1 << 26) | (1 << 27) | (1 << 29);

    /// <summary>The colliders that are no obstacle to the walkable grid: hit zones and ignore-ray-cast.</summary>
    public const int NotObstacles = (1 << HitZone) | (1 << IgnoreRaycast);

    /// <summary>
    /// The colliders a walking body passes through: the hit zones, which ride on animals whose walking
    /// capsules already keep them apart from each other, the player and the scenery.
    /// </summary>
    public const int NotInTheWay = 1 << HitZone;

    /// <summary>A world camera's culling mask: everything but the guns, which their own camera draws.</summary>
    public const uint WorldCulling = ~(1u << Gun);

    /// <summary>A gun camera's culling mask: the guns only.</summary>
    public const uint GunCulling = 1u << Gun;
}
