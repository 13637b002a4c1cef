using System.Globalization;
using Savanna.Game.ads;
using Savanna.Game.levelflow;
using Savanna.Runtime;
using Savanna.Runtime.UI;

namespace Savanna.Game.menus;

/// <summary>
/// The controller of the menu scene: leads the player from the main panel through the mission kind,
/// the game mode and the level to the gun shop and into the level scene of the chosen mode; owns the
/// settings, the exit question, the store page and the rewarded unlock of levels. Most buttons go
/// through <see cref="btnPress"/> by name. Every step along the chain switches on the ad-loading overlay.
/// </summary>
public class MyMainMenu : Behaviour
{
    /// <summary>Game seconds the loading picture stays before the level scene loads.</summary>
    public const float LoadingSeconds = 6.5f;

    /// <summary>Game seconds after a reward before the congratulation's confirm button shows.</summary>
    public const float CongratulationOkDelay = 3f;

    private static readonly GameStatic<MyMainMenu?> RunMenu = new(null);
    private static readonly GameStatic<int> MissionKind = new(0);
    private static readonly GameStatic<int> ModePlayed = new(0);

    public static MyMainMenu? menuInstance
    {
        get => RunMenu.Value;
        set => RunMenu.Value = value;
    }

    public SceneObject? Mainpnl;
    public SceneObject? ModePnl;
    public SceneObject? Gunpnl;
    public SceneObject? SettingPnl;
    public SceneObject? InfoPnl;
    public SceneObject? Levelpnl;
    public SceneObject? Loadingimg;
    public SceneObject? Selectbutton;
    public SceneObject? Guns;
    public SceneObject? missionselection;
    public SceneObject? Nextbutton;
    public SceneObject? glowimages;
    public SceneObject? glowimagem;
    public SceneObject? RewardedbuttonName;
    public SceneObject? exitPanel;
    public SceneObject?[] LevelGlow = Array.Empty<SceneObject?>();
    public SceneObject?[] ModeGlow = Array.Empty<SceneObject?>();
    public SceneObject?[] Locks = Array.Empty<SceneObject?>();
    public Button?[] LevelButtons = Array.Empty<Button?>();
    public Slider? music;
    public Slider? sound;
    public int LevelNo;
    public int m;
    public bool gn;

    /// <summary>Mission kind: 0 none picked yet, 1 story missions, 2 monster missions. Kept for the run.</summary>
    public static int mod
    {
        get => MissionKind.Value;
        set => MissionKind.Value = value;
    }

    public int lockNo;
    public SceneObject? COngPanel;
    public SceneObject? COngOk;
    public SceneObject? adLoadingPanel;

    /// <summary>Says on the level panel that no rewarded ad can be shown now; hidden again after a moment.</summary>
    public SceneObject? NoAdNotice;

    /// <summary>Game seconds the no-ad notice stays.</summary>
    public const float NoAdNoticeSeconds = 2.5f;

    /// <summary>
    /// The mode whose level scene the menu loaded last, kept for the run, so the next-level button of a
    /// finished level comes back to the same mode instead of mode 0.
    /// </summary>
    public static int playedMode
    {
        get => ModePlayed.Value;
        set => ModePlayed.Value = value;
    }

    private bool _subscribed;

    private static SoundHandler? Sounds => Live(SoundHandler.SoundInstance) ? SoundHandler.SoundInstance : null;

    private static IMenuAds Ads => MenuAds.Calls;

    protected override void Created()
    {
        _PlayerPref.SetScene1LevelNo(0);
        // A level left paused or lost stops the game clock; the menu's waits run on it.
        Clock.TimeScale = 1f;
    }

    protected override void Started()
    {
        if (!Live(menuInstance)) menuInstance = this;
        Sounds?.PlayMainMenuMusic();
        Runtime.Input.CursorLocked = false;
        Runtime.Input.CursorVisible = true;
        music?.SetValueWithoutNotify(Runtime.Store.GetFloat(_PlayerPref.MusicVolumeKey, 1f));
        sound?.SetValueWithoutNotify(Runtime.Store.GetFloat(_PlayerPref.SoundVolumeKey, 1f));
        Music();
        Sound();
        if (AdController.Instance is { nextBtn: true } ads)
        {
            m = playedMode;
            ResetLevels();
            Mainpnl?.SetActive(false);
            Levelpnl?.SetActive(true);
            ads.nextBtn = false;
        }
    }

    protected override void Destroyed() => Unsubscribe();

    /// <summary>The navigation buttons, by name.</summary>
    public void btnPress(string? btnName)
    {
        Log.Info("btnName  " + btnName);
        Sounds?.clicksound?.Play();
        if (btnName is null) return;
        switch (btnName)
        {
            case "MainToMode":
                AdFlowState.showFullScreenAd = false;
                OverlayOn();
                Show(InfoPnl, false);
                Show(Mainpnl, false);
                Show(missionselection, true);
                Ads.LogAnalyticsEvent("Play");
                break;
            case "ModeToMain":
                AdFlowState.showFullScreenAd = false;
                OverlayOn();
                Show(InfoPnl, true);
                Show(Mainpnl, true);
                Show(ModePnl, false);
                break;
            case "MissionToMain":
                // Back from the mission selection, which the chain itself has no way back from.
                AdFlowState.showFullScreenAd = false;
                OverlayOn();
                Show(InfoPnl, true);
                Show(Mainpnl, true);
                Show(missionselection, false);
                break;
            case "ModeToLevel":
                AdFlowState.showFullScreenAd = false;
                OverlayOn();
                ResetLevels();
                Show(ModePnl, false);
                crossunloclevelss();
                break;
            case "LevelToMode":
                AdFlowState.showFullScreenAd = false;
                OverlayOn();
                Show(Levelpnl, false);
                Show(missionselection, true);
                break;
            case "LevelToGun":
                AdFlowState.showFullScreenAd = true;
                OverlayOn();
                Show(InfoPnl, true);
                Show(Levelpnl, false);
                gn = true;
                crossunlockGunss();
                _PlayerPref.SetCurrentLevel(LevelNo);
                Log.Info("LevelNo_" + Dec(LevelNo));
                break;
            case "GunToLevel":
                AdFlowState.showFullScreenAd = false;
                OverlayOn();
                Show(InfoPnl, false);
                Show(Levelpnl, true);
                Show(Gunpnl, false);
                Show(Guns, false);
                gn = false;
                break;
            case "GunToGamePlay":
                AdFlowState.showFullScreenAd = true;
                OverlayOn();
                Show(InfoPnl, false);
                Show(Loadingimg, true);
                CallLater(nameof(loadingwait), LoadingSeconds);
                Show(Gunpnl, false);
                Show(Guns, false);
                break;
            case "Settings":
                Ads.ShowIntestitialAd();
                Show(SettingPnl, true);
                break;
            case "SettingsBack":
                Show(SettingPnl, false);
                break;
            case "Exit":
                Ads.ShowIntestitialAd();
                Show(exitPanel, true);
                break;
            case "Yes":
                Runtime.Quit();
                break;
            case "No":
                Show(exitPanel, false);
                break;
        }
    }

    public void Storymode()
    {
        mod = 1;
        Show(Nextbutton, true);
        Show(glowimages, true);
        Show(glowimagem, false);
    }

    public void Monstormode()
    {
        m = 1;
        mod = 2;
        Log.Info("value of m " + Dec(m));
        Show(Nextbutton, true);
        Show(glowimagem, true);
        Show(glowimages, false);
    }

    public void GoNext()
    {
        if (mod == 1)
        {
            Show(ModePnl, true);
            Show(missionselection, false);
        }
        if (mod == 2)
        {
            // The level panel opens straight from here: it must show the levels the player has opened.
            ResetLevels();
            Show(missionselection, false);
            Show(Levelpnl, true);
            Log.Info("mode2");
        }
        AdFlowState.showFullScreenAd = true;
        OverlayOn();
    }

    public void ModeButton(int mm)
    {
        Sounds?.clicksound?.Play();
        Show(At(ModeGlow, m), false);
        m = mm;
        Log.Info("vALUE OF m is " + Dec(m));
        Show(At(ModeGlow, m), true);
        Show(Selectbutton, false);
        ResetLevels();
        if (mm == 1)
        {
            Log.Info("You NEED TO cALL ");
            Monstormode();
            ResetLevels();
        }
    }

    public void LevelButtonPress(int n)
    {
        Sounds?.clicksound?.Play();
        Show(At(LevelGlow, LevelNo), false);
        LevelNo = n;
        Log.Info("LevelNo is " + Dec(n));
        Show(At(LevelGlow, LevelNo), true);
        Show(Selectbutton, true);
    }

    /// <summary>Opens the level buttons whose levels are unlocked; never locks one again.</summary>
    public void ResetLevels()
    {
        for (int i = 0; i < 30; i++)
        {
            if (_PlayerPref.GetScene1LevelNo(i) != 1) continue;
            if (At(LevelButtons, i) is { } b) b.Interactable = true;
            Show(At(Locks, i), false);
        }
    }

    public void crossunloclevelss() => Show(Levelpnl, true);

    public void crossunlockGunss()
    {
        Show(Gunpnl, true);
        if (gn)
        {
            Show(Guns, true);
            gn = false;
        }
    }

    public void loadingwait() => startGame();

    /// <summary>Loads the level scene of mode <see cref="m"/>: build index 2, 3 or 4.</summary>
    public void startGame()
    {
        if (m < 0 || m >= SceneCatalog.ModeCount) return;
        playedMode = m;
        int scene = SceneCatalog.LevelScene(m);
        Runtime.Scenes.Load(scene);
        Log.Info("scene " + Dec(scene));
    }

    public void Music()
    {
        if (music is not null) Sounds?.SetMusic(music.Value);
    }

    public void Sound()
    {
        if (sound is not null) Sounds?.SetSound(sound.Value);
    }

    /// <summary>Opens the game's page in the store.</summary>
    public void RateUs() => Runtime.Services.OpenWebPage(MenuLinks.StorePage(Runtime.Services.ApplicationId), Log);

    /// <summary>The rewarded-unlock button of level <paramref name="no"/>: only once the level before it is open.</summary>
    public void RewardedBtnClicked(int no)
    {
        if (_PlayerPref.GetScene1LevelNo(no - 1) != 1) return;
        lockNo = no;
        RewardedbuttonName = Runtime.Ui.Selected?.Owner;
        // One subscription however often the button is pressed: one reward unlocks once.
        if (!_subscribed)
        {
            AdFlowState._rewardReceived += RewardedAfterReward;
            _subscribed = true;
        }
        bool ready = Ads.RewardedAdReady;
        Ads.ShowRewardedAd();
        if (!ready && NoAdNotice is not null)
        {
            NoAdNotice.SetActive(true);
            CancelCalls(nameof(HideNoAdNotice));
            CallLater(nameof(HideNoAdNotice), NoAdNoticeSeconds);
        }
    }

    public void HideNoAdNotice() => Show(NoAdNotice, false);

    /// <summary>The reward arrived: the pending level opens and the congratulation shows.</summary>
    public void RewardedAfterReward()
    {
        Unsubscribe();
        _PlayerPref.SetScene1LevelNo(lockNo);
        Show(RewardedbuttonName, false);
        if (At(LevelButtons, lockNo) is { } b) b.Interactable = true;
        Runtime.Store.SetInt(_PlayerPref.RewardKey, 1);
        Show(COngPanel, true);
        CallLater(nameof(ENabelCOnOKBtn), CongratulationOkDelay);
    }

    public void ENabelCOnOKBtn() => Show(COngOk, true);

    /// <summary>The congratulation's confirm button.</summary>
    public void CloseCongratulation()
    {
        Sounds?.clicksound?.Play();
        Show(COngOk, false);
        Show(COngPanel, false);
    }

    private void Unsubscribe()
    {
        if (!_subscribed) return;
        AdFlowState._rewardReceived -= RewardedAfterReward;
        _subscribed = false;
    }

    private void OverlayOn() => Show(adLoadingPanel, true);

    private static void Show(SceneObject? panel, bool on)
    {
        if (SceneObject.Live(panel)) panel!.SetActive(on);
    }

    private static T? At<T>(T?[] list, int i) where T : class => i >= 0 && i < list.Length ? list[i] : null;

    private static string Dec(int n) => n.ToString(CultureInfo.InvariantCulture);
}
