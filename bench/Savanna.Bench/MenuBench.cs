using BenchmarkDotNet.Attributes;
using Savanna.Game;
using Savanna.Runtime;
using Savanna.Scenes;
using Savanna.Scenes.Menus;

namespace Savanna.Bench;

/// <summary>
/// The menus' loading work, the timed waits aside: building the menu scene (with the shop's eight gun
/// models), the models alone, paging through the whole shop, and the switch from the menu to a
/// playable level (the level scene built and its first frames run). The sounds and pictures are made
/// once per process before any of these, as in the game.
/// </summary>
[MemoryDiagnoser]
public class MenuBench
{
    private GameRuntime _menu = null!;
    private Savanna.Game.menus.GunHandler _shop = null!;

    [Params(0, 2)]
    public int Mode { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _ = BenchAssets.Shared.Sounds;
        _ = BenchAssets.Shared.Menu.TitlePicture;
        _menu = GameScenes.CreateGame(BenchAssets.Shared, new RuntimeOptions { Seed = 1 });
        var world = MenuScene.Create(_menu, BenchAssets.Shared);
        _menu.RunFrame(1f / 60f);
        world.Menu.btnPress("LevelToGun");
        _menu.RunFrame(1f / 60f);
        _shop = world.Shop;
    }

    /// <summary>A fresh runtime with the menu scene loaded: what leaving a level costs.</summary>
    [Benchmark]
    public int MenuSceneLoad()
    {
        var runtime = GameScenes.CreateGame(BenchAssets.Shared, new RuntimeOptions { Seed = 1 });
        runtime.Scenes.LoadNow(SceneCatalog.MenuScene);
        runtime.RunFrame(1f / 60f);
        return runtime.Objects.Count;
    }

    /// <summary>The shop's eight models on their stands; part of every menu load, never of paging.</summary>
    [Benchmark]
    public int ShopModelsBuildOnce()
    {
        var runtime = new GameRuntime(new RuntimeOptions { Seed = 1 });
        using (runtime.Building()) return MenuShop.BuildModels(runtime, BenchAssets.Shared.GunModels).Stands.Length;
    }

    /// <summary>Paging through all eight guns in the shop: switching models, cards and texts only.</summary>
    [Benchmark]
    public int ShopPageThroughAll()
    {
        for (int i = 0; i < 8; i++) _shop.NextGun();
        return _shop.CurrentGun;
    }

    /// <summary>From the menu to a playable level of the mode: the level scene built and its first two frames.</summary>
    [Benchmark]
    public int MenuToPlayableLevel()
    {
        var runtime = GameScenes.CreateGame(BenchAssets.Shared, new RuntimeOptions { Seed = 1 });
        runtime.Scenes.LoadNow(SceneCatalog.MenuScene);
        runtime.RunFrame(1f / 60f);
        runtime.Scenes.LoadNow(SceneCatalog.LevelScene(Mode));
        runtime.RunFrame(1f / 60f);
        runtime.RunFrame(1f / 60f);
        return runtime.Objects.Count;
    }
}
