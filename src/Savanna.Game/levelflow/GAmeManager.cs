using System.Globalization;
using Savanna.Game.actioncam;
using Savanna.Game.ads;
using Savanna.Game.menus;
using Savanna.Runtime;
using Savanna.Runtime.Audio;
using Savanna.Runtime.UI;

namespace Savanna.Game.levelflow;

/// <summary>
/// Runs one level of a level scene: puts the player at the level's stand, shows its instruction, runs
/// the countdown, counts kills against the target and ends the level as complete or lost. Carries the
/// handlers of the in-level buttons and the waypoint draw of roaming lions. Other behaviours reach the
/// running level through <see cref="GameInstance"/>.
/// </summary>
public sealed class GAmeManager : Behaviour
{
    private static readonly GameStatic<GAmeManager?> RunningLevel = new(null);

    /// <summary>The manager of the running level scene; null (or not live) outside a level.</summary>
    public static GAmeManager? GameInstance
    {
        get => RunningLevel.Value;
        set => RunningLevel.Value = value;
    }

    /// <summary>What a lion plays when it strikes the player.</summary>
    public AudioSource? Deadsound;

    /// <summary>The animals' spawn points of this scene; kept for the designer, no operation here reads it.</summary>
    public SceneObject[] Enemypos = [];

    /// <summary>The player's stand of each level; only the position is used.</summary>
    public SceneObject[] PlayerPositions = [];

    /// <summary>Waypoints among which roaming lions move.</summary>
    public SceneObject[] RandomMovement = [];

    /// <summary>The player object (damage receiver and input controller sit on it).</summary>
    public SceneObject? Player;

    public SceneObject? gameoverpnl;
    public SceneObject? Instructionpnl;
    public SceneObject? Pausepnl;
    public SceneObject? GameComplete;
    public SceneObject? Mainpnl;

    /// <summary>The button object that <see cref="waitcross"/> shows.</summary>
    public SceneObject? Cross_Btn;

    public Text? InstructionText;
    public Text? totalanimaltxt;
    public Text? Killedanimaltxt;
    public Text? MinT;
    public Text? SecT;
    public Text? Reward;

    /// <summary>The instruction of each level.</summary>
    public string[] Instructiontexts = [];

    /// <summary>The waypoint index drawn last.</summary>
    public int n1;

    /// <summary>The waypoint index drawn by the latest draw.</summary>
    public int n;

    /// <summary>Kills counted in this level.</summary>
    public int DeadEnemies;

    /// <summary>Remaining whole minutes of the countdown.</summary>
    public int Min;

    /// <summary>Remaining seconds within the minute.</summary>
    public int Sec;

    /// <summary>The kill target of each level.</summary>
    public int[] AnimalCount = [];

    /// <summary>The level is lost; lions read it every frame.</summary>
    public bool isGameOver;

    /// <summary>The countdown runs.</summary>
    public bool Check;

    /// <summary>The pause panel is up; the countdown does not count meanwhile.</summary>
    public bool IsPaused;

    /// <summary>The scene's action camera; set by the designer, no operation here reads it.</summary>
    public AS_ActionCamera? zoomcam;

    /// <summary>The level being played; one more after completion.</summary>
    public int currentLevel;

    /// <summary>The instruction panel's OK button, hidden until 4 s after start.</summary>
    public SceneObject? OkBtn;

    /// <summary>Shown by completion.</summary>
    public SceneObject? continueBtn;

    /// <summary>Hidden by completion.</summary>
    public SceneObject? home;

    /// <summary>Seconds after start until the OK button shows.</summary>
    public const float OkButtonDelay = 4f;

    /// <summary>Game seconds between the target kill and the completion panel.</summary>
    public const float CompletionDelay = 0.5f;

    /// <summary>The last level; finishing it leaves nothing further to store for the next button.</summary>
    public const int LastLevel = 29;

    // The level is decided once: the kill that first reaches the target wins it, and a loss after
    // that (or a target reached after a loss) changes nothing.
    private bool _targetReached;

    // Each missing scene reference is told once, the first time an operation needs it.
    private HashSet<string>? _reported;

    /// <summary>True once the kill that reaches the target has been counted.</summary>
    public bool TargetReached => _targetReached;

    /// <summary>The coins the completion of <paramref name="level"/> pays.</summary>
    public static int RewardFor(int level) => level * 10 + 250;

    // ---- start-up ----

    protected override void Created()
    {
        currentLevel = _PlayerPref.GetCurrentLevel();
        if (!Live(GameInstance)) GameInstance = this;
    }

    protected override void Started()
    {
        Clock.TimeScale = 1f;
        LevelStartUp();
        if (Entry(AnimalCount, nameof(AnimalCount), out int target)) Put(totalanimaltxt, nameof(totalanimaltxt), Dec(target));
        SoundHandler.SoundInstance?.PlayGamePlayMusic();
        CallLater(nameof(ShowOKBtn), OkButtonDelay);
        Log.Info("LevelNo_" + Dec(currentLevel));
    }

    /// <summary>Places the player at the level's stand and shows the level's instruction.</summary>
    public void LevelStartUp()
    {
        currentLevel = _PlayerPref.GetCurrentLevel();
        if (Entry(Instructiontexts, nameof(Instructiontexts), out string? instruction)) Put(InstructionText, nameof(InstructionText), instruction ?? "");
        if (!Entry(PlayerPositions, nameof(PlayerPositions), out SceneObject? stand)) return;
        if (!SceneObject.Live(Player)) ReportMissing(nameof(Player));
        else if (!SceneObject.Live(stand)) ReportMissing(nameof(PlayerPositions) + "[" + Dec(currentLevel) + "]");
        else Player!.Position = stand!.Position;
    }

    /// <summary>Shows the OK button of the instruction panel.</summary>
    public void ShowOKBtn() => Show(OkBtn, nameof(OkBtn), true);

    /// <summary>Closes the instruction and starts the countdown.</summary>
    public void ButtonOk()
    {
        ButtonSound();
        Show(Instructionpnl, nameof(Instructionpnl), false);
        Check = true;
        // One countdown only, however often the button is pressed.
        StopRoutine(nameof(Timerstart));
        StartRoutine(nameof(Timerstart));
    }

    // ---- countdown ----

    /// <summary>The countdown: one step per second of game time, the first at once.</summary>
    public IEnumerator<Wait> Timerstart()
    {
        while (true)
        {
            if (!Check)
            {
                yield return Wait.NextFrame;
                yield break;
            }
            if (!IsPaused)
            {
                Sec--;
                if (Sec <= 0)
                {
                    Min--;
                    if (Min < 0)
                    {
                        Min = 0;
                        Sec = 0;
                        Put(MinT, nameof(MinT), "0");
                        Put(SecT, nameof(SecT), "0");
                        if (!isGameOver) GameOver();
                        Check = false;
                        yield return Wait.NextFrame;
                        yield break;
                    }
                    Put(MinT, nameof(MinT), Dec(Min));
                    Sec = 60;
                }
            }
            Put(SecT, nameof(SecT), Dec(Sec));
            yield return Wait.Seconds(1f);
        }
    }

    // ---- kills, completion, loss ----

    /// <summary>Counts a kill; the kill that first reaches the target pays the reward and schedules completion.</summary>
    public void IncreaseEnemyDeadCount()
    {
        DeadEnemies++;
        Put(Killedanimaltxt, nameof(Killedanimaltxt), Dec(DeadEnemies));
        if (!Entry(AnimalCount, nameof(AnimalCount), out int target)) return;
        if (DeadEnemies >= target && !_targetReached && !isGameOver)
        {
            _targetReached = true;
            CallLater(nameof(comp), CompletionDelay);
            int reward = RewardFor(currentLevel);
            Put(Reward, nameof(Reward), Dec(reward));
            _PlayerPref.AddCoins(reward);
        }
        Clock.TimeScale = 0f;
    }

    /// <summary>Completes the level: unlocks the next one and shows the complete panel.</summary>
    public void comp()
    {
        Show(continueBtn, nameof(continueBtn), true);
        Show(home, nameof(home), false);
        currentLevel++;
        _PlayerPref.SetScene1LevelNo(currentLevel);
        Log.Info("LevelNo_" + Dec(currentLevel));
        Check = false;
        Show(Mainpnl, nameof(Mainpnl), false);
        Show(GameComplete, nameof(GameComplete), true);
        AdController.Instance?.ShowIntestitialAd();
        StopRoutines();
    }

    /// <summary>Loses the level: the countdown stops, the lost panel shows and game time stands still.</summary>
    public void GameOver()
    {
        if (_targetReached) return;
        Check = false;
        Show(gameoverpnl, nameof(gameoverpnl), true);
        AdController.Instance?.ShowIntestitialAd();
        isGameOver = true;
        Clock.TimeScale = 0f;
        StopRoutines();
    }

    // ---- waypoints ----

    /// <summary>
    /// Draws a waypoint for a roaming lion, never the one drawn last. With a single waypoint that one
    /// is returned; with none, null (the lion stays where it is).
    /// </summary>
    public SceneObject? AssignmovementPoint()
    {
        int count = RandomMovement.Length;
        if (count == 0) return null;
        if (count == 1)
        {
            n = 0;
            n1 = 0;
            return RandomMovement[0];
        }
        do
        {
            n = Runtime.Random.Range(0, count);
        }
        while (n == n1);
        n1 = n;
        return RandomMovement[n];
    }

    // ---- buttons ----

    public void ButtonPause()
    {
        ButtonSound();
        Show(Mainpnl, nameof(Mainpnl), false);
        Show(Pausepnl, nameof(Pausepnl), true);
        AdController.Instance?.ShowIntestitialAd();
        IsPaused = true;
        Clock.TimeScale = 0f;
    }

    public void Buttonresume()
    {
        ButtonSound();
        Show(Mainpnl, nameof(Mainpnl), true);
        Show(Pausepnl, nameof(Pausepnl), false);
        IsPaused = false;
        Clock.TimeScale = 1f;
    }

    /// <summary>Plays the level again: the active scene is loaded afresh.</summary>
    public void ButtonRetry()
    {
        ButtonSound();
        if (Runtime.Scenes.Active is not { } scene) return;
        RestartClock();
        Runtime.Scenes.Load(scene.BuildIndex);
    }

    /// <summary>Back to the menu.</summary>
    public void ButtonMain()
    {
        Runtime.Store.SetInt(_PlayerPref.RewardKey, 0);
        ButtonSound();
        RestartClock();
        Runtime.Scenes.Load(SceneCatalog.MenuScene);
    }

    /// <summary>To the menu's level panel, with the next level stored as the one to play.</summary>
    public void ButtonNext()
    {
        if (AdController.Instance is { } ads) ads.nextBtn = true;
        ButtonSound();
        if (currentLevel <= LastLevel - 1) _PlayerPref.SetCurrentLevel(currentLevel);
        RestartClock();
        Runtime.Scenes.Load(SceneCatalog.MenuSceneName);
    }

    /// <summary>Shows the cross button.</summary>
    public void waitcross() => Show(Cross_Btn, nameof(Cross_Btn), true);

    /// <summary>Shows the level-complete panel.</summary>
    public void cross() => Show(GameComplete, nameof(GameComplete), true);

    // ---- helpers ----

    // A pause, a loss or a kill leaves game time stopped; the scene loaded next must not inherit
    // that, or its own timed steps would never come.
    private void RestartClock() => Clock.TimeScale = 1f;

    private static void ButtonSound() => SoundHandler.SoundInstance?.PlayButtonSound();

    private static string Dec(int value) => value.ToString(CultureInfo.InvariantCulture);

    private void Put(Text? text, string field, string content)
    {
        if (text is not null) text.Content = content;
        else ReportMissing(field);
    }

    private void Show(SceneObject? obj, string field, bool shown)
    {
        if (SceneObject.Live(obj)) obj!.SetActive(shown);
        else ReportMissing(field);
    }

    private void ReportMissing(string field)
    {
        _reported ??= new HashSet<string>(StringComparer.Ordinal);
        if (_reported.Add(field)) Log.Error($"GAmeManager on '{Owner.Name}': {field} is not set");
    }

    /// <summary>The table's entry for the current level; a level beyond the table is logged and stops the caller.</summary>
    private bool Entry<T>(T[] table, string tableName, out T value)
    {
        if (currentLevel >= 0 && currentLevel < table.Length)
        {
            value = table[currentLevel];
            return true;
        }
        value = default!;
        Log.Error($"GAmeManager: level {Dec(currentLevel)} has no entry in {tableName} ({Dec(table.Length)} entries)");
        return false;
    }
}
