/*
 * Plays two levels on two threads in lockstep and checks that static members such as
 * MyMainMenu.mod and GAmeManager.GameInstance resolve to the game made on the calling thread. A
 * third game, made first on the test's own thread, must keep its values throughout. Play is the
 * body of each thread; it stores exceptions in a shared list that the test reads after both
 * threads have joined.
 */
using Savanna.Game.ads;
using Savanna.Game.levelflow;
using Savanna.Game.menus;
using Savanna.Game.player;
using Savanna.Runtime;
using Savanna.Scenes;

namespace Savanna.Game.Tests;

public class GameSessionTests
{
    [Fact]
    public void Two_games_played_at_once_each_see_only_their_own_statics()
    {
        var mine = GameScenes.CreateGame(TestAssets.Shared, new RuntimeOptions { Seed = 1 });
        MyMainMenu.mod = 7;
        // Both threads meet here before each frame, so their steps overlap and a value leaking
        // between games can show.
        using var lockstep = new Barrier(2);
        var failures = new List<Exception>();

        void Play(int mode, int kind)
        {
            try
            {
                var runtime = GameScenes.CreateGame(TestAssets.Shared, new RuntimeOptions { Seed = 5 + mode });
                var host = new HeadlessHost(runtime);
                // A new game starts at 0 even though the test's thread has just set 7.
                Assert.Equal(0, MyMainMenu.mod);
                runtime.Scenes.LoadNow(SceneCatalog.LevelScene(mode));
                MyMainMenu.mod = kind;
                AdFlowState.showFullScreenAd = kind == 2;
                for (int frame = 0; frame < 120; frame++)
                {
                    lockstep.SignalAndWait();
                    host.Step();
                    Assert.Same(runtime, GameSession.Runtime);
                    Assert.Same(runtime, GAmeManager.GameInstance!.Runtime);
                    Assert.Same(runtime, AS_SniperKit.ActionCam!.Runtime);
                    Assert.Same(runtime, SoundHandler.SoundInstance!.Runtime);
                    Assert.Same(runtime, AdController.Instance.Runtime);
                    Assert.Equal(kind, MyMainMenu.mod);
                    Assert.Equal(kind == 2, AdFlowState.showFullScreenAd);
                }
            }
            catch (Exception ex)
            {
                // An exception escaping a thread would end the process, so it is kept for
                // Assert.Empty; the lock covers both threads failing together.
                lock (failures) failures.Add(ex);
            }
            finally
            {
                // A thread that fails early must leave the barrier, or the other would wait
                // forever in SignalAndWait.
                lockstep.RemoveParticipant();
            }
        }

        // Kinds 1 and 2 make both statics differ: mod is 1 against 2, and the ad flag false
        // against true.
        var games = new[] { new Thread(() => Play(0, 1)), new Thread(() => Play(2, 2)) };
        foreach (var g in games) g.Start();
        foreach (var g in games) g.Join();

        Assert.Empty(failures);
        Assert.Same(mine, GameSession.Runtime);
        Assert.Null(GAmeManager.GameInstance);
        Assert.Equal(7, MyMainMenu.mod);
    }
}
