using System.Numerics;
using Savanna.Game.player;
using Savanna.Runtime;

namespace Savanna.Scenes.Player;

/// <summary>
/// The wind of each level scene: a gentle, steady drift that bullets feel over long shots, different in
/// each game mode. Values are accelerations in metres per second squared.
/// </summary>
public static class LevelWind
{
    private static readonly Vector3[] ByMode =
    {
        // The savanna by day: a light breeze from the west.
        new(1.2f, 0f, 0.4f),
        // Dusk: the evening wind, stronger, from the east.
        new(-2.2f, 0f, 0.9f),
        // The highland in the dry season: the strongest, across the slopes at an angle.
        new(2.8f, 0f, -1.6f),
    };

    /// <summary>The wind of game mode <paramref name="mode"/> (0 to 2; others get the first mode's).</summary>
    public static Vector3 Of(int mode) => mode >= 0 && mode < ByMode.Length ? ByMode[mode] : ByMode[0];

    /// <summary>Makes the level's environment and the manager that hands it to the bullets.</summary>
    public static AS_Environment Build(GameRuntime runtime, int mode)
    {
        using var build = runtime.Building();
        var obj = runtime.CreateObject("Environment");
        var environment = obj.Add<AS_Environment>();
        environment.WindSpeed = Of(mode);
        obj.Add<AS_SniperManager>();
        return environment;
    }
}
