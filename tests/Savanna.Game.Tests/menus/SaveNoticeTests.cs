using Savanna.Runtime;
using Savanna.Runtime.Storage;
using Savanna.Runtime.UI;
using Savanna.Scenes;

namespace Savanna.Game.Tests.menus;

public sealed class SaveNoticeTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "savanna-notice-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>A store of a <paramref name="kind"/>: in memory, in a folder that could not be made, in a folder whose writes fail (as on a full or read-only disk), or a good one.</summary>
    private KeyValueStore Store(string kind, GameLog log)
    {
        switch (kind)
        {
            case "memory":
                return KeyValueStore.InMemory(log);
            case "unopened":
                // The data folder's path runs through a file: the store falls back to memory.
                Directory.CreateDirectory(_dir);
                File.WriteAllText(Path.Combine(_dir, "file"), "x");
                return KeyValueStore.Open(Path.Combine(_dir, "file", "sub", "progress.store"), log);
            default:
                Directory.CreateDirectory(_dir);
                var path = Path.Combine(_dir, "progress.store");
                if (kind == "unwritable") Directory.CreateDirectory(path + ".tmp");
                return KeyValueStore.Open(path, log);
        }
    }

    private (GameRuntime Runtime, HeadlessHost Host) Menu(string kind, bool meantForDisk)
    {
        var log = new GameLog(0);
        var store = Store(kind, log);
        var runtime = GameScenes.CreateGame(TestAssets.Shared, new RuntimeOptions { Seed = 2, Log = log, Store = store });
        runtime.Services.ProgressMeantForDisk = meantForDisk;
        var host = new HeadlessHost(runtime);
        runtime.Scenes.LoadNow(SceneCatalog.MenuScene);
        // A change the menu saves a moment later: the write that fails on a broken folder.
        runtime.Store.SetInt("Probe", 1);
        runtime.Store.Flush();
        host.RunSeconds(0.5f);
        return (runtime, host);
    }

    private static SceneObject Notice(GameRuntime runtime) => runtime.FindObject("SaveNotice")!;

    [Theory]
    [InlineData("good", true, false)]
    [InlineData("unwritable", true, true)]
    [InlineData("unopened", true, true)]
    [InlineData("memory", false, false)]
    [InlineData("memory", true, true)]
    public void The_menu_says_so_when_progress_cannot_be_saved(string kind, bool meantForDisk, bool shown)
    {
        var (runtime, _) = Menu(kind, meantForDisk);
        Assert.Equal(shown, Notice(runtime).ActiveSelf);
        if (shown) Assert.Contains("can't be saved", Notice(runtime).FindDescendant("SaveNotice Text")!.Find<Text>()!.Content, StringComparison.Ordinal);
    }

    [Fact]
    public void The_notice_shows_once_a_run_and_its_OK_puts_it_away()
    {
        var (runtime, host) = Menu("unwritable", meantForDisk: true);
        Assert.True(Notice(runtime).ActiveSelf);
        Assert.True(runtime.FindObject("SaveNotice OK")!.Find<Button>()!.Click());
        host.Step();
        Assert.False(Notice(runtime).ActiveSelf);

        runtime.Scenes.LoadNow(SceneCatalog.MenuScene);
        host.RunSeconds(0.5f);
        Assert.False(Notice(runtime).ActiveSelf);
    }
}
