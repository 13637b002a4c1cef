using System.Globalization;
using System.Numerics;
using Savanna.Game;
using Savanna.Game.levelflow;
using Savanna.Game.menus;
using Savanna.Game.wildlife;
using Savanna.Runtime;
using Savanna.Runtime.Input;
using Savanna.Runtime.UI;
using Savanna.Scenes;

namespace Savanna.Bench;

/// <summary>
/// <c>--soak [FRAMES]</c>: the whole game headless for at most FRAMES frames (60 000 by default, a
/// sixtieth of a second each), from the start screen through cycles of play in every mode: win and
/// next, lose and retry, win and back to the menu, pause and back to the menu, with scripted fire,
/// scoping, reloads, gun switches and mouse look in every level. Prints, per cycle, the errors logged
/// and the live objects and the heap once back in the menu; and the heap at the start and the end. A leak shows as
/// objects or heap that grow from cycle to cycle; a fault as errors.
/// </summary>
internal static class Soak
{
    private enum Ending
    {
        WinThenNext,
        LoseThenRetry,
        WinThenMenu,
        PauseThenMenu,
    }

    private static readonly Ending[] Endings = Enum.GetValues<Ending>();

    public static bool TryRun(string[] args)
    {
        int at = Array.IndexOf(args, "--soak");
        if (at < 0) return false;
        int budget = at + 1 < args.Length && int.TryParse(args[at + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 60_000;
        new Run(budget).Go();
        return true;
    }

    private sealed class OutOfFrames : Exception;

    private sealed class Run
    {
        private readonly int _budget;
        private readonly GameRuntime _runtime;
        private readonly HeadlessHost _host;
        private readonly ScriptedInputDevice _device = new();
        private int _frames;
        private int _playFrame;
        private int _shots, _reloads, _switches;
        private Savanna.Game.player.Gun? _gun;
        private int _ammo, _state;

        public Run(int budget)
        {
            _budget = budget;
            _runtime = GameScenes.CreateGame(BenchAssets.Shared, new RuntimeOptions { Seed = 11, Log = new GameLog() });
            _host = new HeadlessHost(_runtime);
            _runtime.Input.Device = _device;
        }

        public void Go()
        {
            var store = _runtime.Store;
            store.SetInt(_PlayerPref.ConsentKey, 1);
            for (int gun = 1; gun <= 3; gun++) _PlayerPref.SetUnLockGun(gun);
            Console.WriteLine($"soak: at most {_budget} frames of 1/60 s, headless, seed 11");
            _runtime.Scenes.LoadNow(SceneCatalog.StartScene);
            StepUntil(() => InMenu() && _runtime.FindFirst<MyMainMenu>() is not null, 60 * 30);
            Frames(30);
            long heapStart = GC.GetTotalMemory(forceFullCollection: true);
            int objectsStart = _runtime.Objects.Count;
            Console.WriteLine($"in the menu after {_frames} frames: {objectsStart} objects, {_runtime.BehaviourCount} behaviours, heap {Mb(heapStart)}");
            Console.WriteLine("cycle  mode  level  ending             frames  errors  menu objects  behaviours      heap");

            int cycle = 0, errorsBefore = 0;
            try
            {
                while (true)
                {
                    int mode = cycle / Endings.Length % SceneCatalog.ModeCount;
                    var ending = Endings[cycle % Endings.Length];
                    int level = cycle * 7 % 30;
                    int start = _frames;
                    Play(mode, level, ending);
                    Frames(30);
                    cycle++;
                    int errors = _runtime.Log.ErrorCount;
                    Console.WriteLine($"{cycle,5}  {mode,4}  {level,5}  {Name(ending),-17}  {_frames - start,6}  {errors - errorsBefore,6}  {_runtime.Objects.Count,12}  {_runtime.BehaviourCount,10}  {Mb(GC.GetTotalMemory(forceFullCollection: true)),8}");
                    errorsBefore = errors;
                }
            }
            catch (OutOfFrames)
            {
                Console.WriteLine($"(frame budget spent inside cycle {cycle + 1}; it is not counted)");
                // Back to the menu, so the end is measured where the start was.
                _runtime.Scenes.LoadNow(SceneCatalog.MenuScene);
                for (int i = 0; i < 30; i++) _host.Step();
            }

            long heapEnd = GC.GetTotalMemory(forceFullCollection: true);
            Console.WriteLine($"cycles: {cycle}, frames: {_frames}; scripted play: {_shots} shots, {_reloads} reloads, {_switches} gun switches");
            Console.WriteLine($"errors logged: {_runtime.Log.ErrorCount}");
            foreach (var line in _runtime.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text).Distinct().Take(10)) Console.WriteLine("  " + line);
            Console.WriteLine($"menu objects: start {objectsStart}, end {_runtime.Objects.Count}");
            Console.WriteLine($"heap: start {Mb(heapStart)}, end {Mb(heapEnd)} (after full collections)");
        }

        private static string Name(Ending e) => e switch
        {
            Ending.WinThenNext => "win, next",
            Ending.LoseThenRetry => "lose, retry, menu",
            Ending.WinThenMenu => "win, menu",
            _ => "pause, menu",
        };

        private static string Mb(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("F1", CultureInfo.InvariantCulture) + " MB";

        private bool InMenu() => _runtime.Scenes.Active?.BuildIndex == SceneCatalog.MenuScene;

        private void Step()
        {
            if (_frames >= _budget) throw new OutOfFrames();
            _host.Step();
            _frames++;
        }

        private void Frames(int count)
        {
            for (int i = 0; i < count; i++) Step();
        }

        private void Seconds(float seconds) => Frames((int)MathF.Round(seconds * 60f));

        private void StepUntil(Func<bool> done, int maxFrames)
        {
            for (int i = 0; i < maxFrames && !done(); i++) Step();
            if (!done()) throw new InvalidOperationException($"the soak's script got stuck after {_frames} frames in scene {_runtime.Scenes.Active?.Name}");
        }

        private void Click(string name)
        {
            var button = _runtime.FindObject(name)?.Find<Button>();
            if (button is null || !button.Click()) throw new InvalidOperationException($"the soak could not press '{name}' after {_frames} frames");
        }

        private void Play(int mode, int level, Ending ending)
        {
            var menu = _runtime.FindFirst<MyMainMenu>()!;
            menu.m = mode;
            menu.LevelButtonPress(level);
            menu.btnPress("LevelToGun");
            menu.btnPress("GunToGamePlay");
            StepUntil(() => _runtime.Scenes.Active?.BuildIndex == SceneCatalog.LevelScene(mode), 60 * 10);
            StartLevel();

            switch (ending)
            {
                case Ending.WinThenNext:
                    Win();
                    Click("Next Button");
                    break;
                case Ending.LoseThenRetry:
                    GAmeManager.GameInstance!.GameOver();
                    Frames(10);
                    Click("Retry Button");
                    StepUntil(() => GAmeManager.GameInstance is { isGameOver: false }, 60);
                    StartLevel();
                    GAmeManager.GameInstance!.GameOver();
                    Frames(10);
                    Click("Lost Menu Button");
                    break;
                case Ending.WinThenMenu:
                    Win();
                    Click("Complete Menu Button");
                    break;
                default:
                    Click("Pause Button");
                    Frames(30);
                    Click("Pause Menu Button");
                    break;
            }
            StepUntil(InMenu, 60 * 5);
        }

        /// <summary>Past the instruction, then three seconds of fire, scope, reloads, switches and look.</summary>
        private void StartLevel()
        {
            Seconds(GAmeManager.OkButtonDelay + 0.1f);
            Click("OkBtn");
            for (int i = 0; i < 180; i++)
            {
                Script();
                Step();
            }
        }

        /// <summary>Counts what the scripted input did: shots leave the magazine, reloads start, guns change.</summary>
        private void Watch()
        {
            var gun = _runtime.FindFirst<Savanna.Game.player.GunHanddle>()?.CurrentGun;
            if (gun is null) return;
            if (gun != _gun)
            {
                if (_gun is not null && gun.Owner.Scene == _gun.Owner.Scene) _switches++;
                _gun = gun;
            }
            else
            {
                static bool Reloading(int state) => state is Savanna.Game.player.Gun.ReloadRequested or Savanna.Game.player.Gun.Reloading;
                // A reload throws the cartridges left away; only what leaves otherwise is a shot.
                if (Reloading(gun.gunState) && !Reloading(_state)) _reloads++;
                else if (gun.AmmoIn < _ammo) _shots += _ammo - gun.AmmoIn;
            }
            _ammo = gun.AmmoIn;
            _state = gun.gunState;
        }

        private void Script()
        {
            Watch();
            int f = _playFrame++;
            if (f % 40 == 0) _device.Tap(MouseButton.Right);
            // Fire for a second, then let the gun settle, reload, and now and then switch to the next gun.
            if (f % 120 < 60 && f % 9 == 0) _device.Tap(MouseButton.Left);
            if (f % 120 == 100) _device.Tap(KeyCode.R);
            if (f % 360 == 110) _device.Tap(KeyCode.Q);
            _device.MoveMouse(new Vector2(MathF.Sin(f * 0.05f) * 6f, MathF.Cos(f * 0.07f) * 2f));
        }

        /// <summary>Kills animals of the level one by one, the scripted fire going on, until the level is won.</summary>
        private void Win()
        {
            var manager = GAmeManager.GameInstance!;
            for (int tries = 0; tries < 600 && !manager.GameComplete!.ActiveSelf; tries++)
            {
                if (!manager.TargetReached)
                {
                    var prey = _runtime.FindAll<DamageManager>().FirstOrDefault(d => !d.IsPlayer && d.hp >= 1);
                    if (prey is not null) prey.ApplyDamage(10_000, Vector3.Zero, manager.Player!, 50f);
                    else manager.IncreaseEnemyDeadCount();
                }
                for (int i = 0; i < 6; i++)
                {
                    Script();
                    Step();
                }
            }
            if (!manager.GameComplete!.ActiveSelf) throw new InvalidOperationException($"the soak could not win level {manager.currentLevel} after {_frames} frames");
            Frames(20);
        }
    }
}
