using Savanna.Game.levelflow;
using Savanna.Runtime;
using Savanna.Runtime.Rendering;
using Savanna.Runtime.UI;

namespace Savanna.Game.menus;

/// <summary>
/// Runs the start scene: on the very first start the privacy consent waits for the agree button; then
/// the maker's picture and the game's title picture show for about three seconds and the menu loads.
/// Entering the start scene again in the same run goes straight to the menu.
/// </summary>
public class StartImagecontroller : Behaviour
{
    /// <summary>Game seconds between the steps of the start sequence.</summary>
    public const float StepSeconds = 1f;

    public SceneObject? startimage;
    public SceneObject? PrivacyObj;
    public Texture2D? GameImg;

    private static readonly GameStatic<int> StartsRun = new(0);

    /// <summary>Times the start sequence has run in this run of the game.</summary>
    public static int firstcount
    {
        get => StartsRun.Value;
        set => StartsRun.Value = value;
    }

    protected override void Created()
    {
        if (firstcount != 0)
        {
            Runtime.Scenes.Load(SceneCatalog.MenuScene);
            return;
        }
        firstcount = 1;
        int consent = Runtime.Store.GetInt(_PlayerPref.ConsentKey);
        if (consent == 1) ShowPictures();
    }

    public void On_AgreeButton()
    {
        Runtime.Store.SetInt(_PlayerPref.ConsentKey, 1);
        ads.AdServiceStarter.ApplyConsent(Runtime);
        ShowPictures();
    }

    public void On_PrivacyButton() => Runtime.Services.OpenWebPage(MenuLinks.PrivacyPage, Log);

    public void companyimagefadein() => CallLater(nameof(load_gameimage), StepSeconds);

    public void load_gameimage()
    {
        if (startimage?.Find<Image>() is { } image) image.Sprite = GameImg;
        CallLater(nameof(gameimagefadein), StepSeconds);
    }

    public void gameimagefadein() => Runtime.Scenes.Load(SceneCatalog.MenuScene);

    private void ShowPictures()
    {
        PrivacyObj?.SetActive(false);
        startimage?.SetActive(true);
        CallLater(nameof(companyimagefadein), StepSeconds);
    }
}
