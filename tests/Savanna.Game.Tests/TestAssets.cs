using Savanna.Scenes;

namespace Savanna.Game.Tests;

/// <summary>The game's assets, made once for the whole test run: they never change, so every test's runtimes share them.</summary>
internal static class TestAssets
{
    public static readonly GameAssets Shared = new();
}
