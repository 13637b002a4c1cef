using System.Globalization;
using Savanna.Runtime;

namespace Savanna.Game.levelflow;

/// <summary>
/// The level a level scene starts with, read from "CurrentLevel". A stored number outside the levels
/// (an edited or damaged store) would start a level with no stand and no kill target, so it is taken
/// as the nearest level, stored back, and told in one log line.
/// </summary>
public static class StoredLevel
{
    /// <summary>The stored current level, mended to lie within 0 and the last of <paramref name="levelCount"/> levels.</summary>
    public static int Mend(GameRuntime runtime, int levelCount)
    {
        int stored = runtime.Store.GetInt(_PlayerPref.CurrentLevelKey);
        int last = Math.Min(GAmeManager.LastLevel, levelCount - 1);
        if (stored >= 0 && stored <= last) return stored;
        int level = Math.Clamp(stored, 0, last);
        runtime.Log.Error($"the stored current level {stored.ToString(CultureInfo.InvariantCulture)} is not a level (0 to {last.ToString(CultureInfo.InvariantCulture)}); playing level {level.ToString(CultureInfo.InvariantCulture)}");
        runtime.Store.SetInt(_PlayerPref.CurrentLevelKey, level);
        return level;
    }
}
