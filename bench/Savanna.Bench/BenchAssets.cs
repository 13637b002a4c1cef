using Savanna.Scenes;

namespace Savanna.Bench;

/// <summary>The game's assets, made once per benchmark process as the game makes them once per run.</summary>
internal static class BenchAssets
{
    public static readonly GameAssets Shared = new();
}
