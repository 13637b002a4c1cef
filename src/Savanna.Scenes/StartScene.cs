using Savanna.Game.menus;
using Savanna.Runtime;
using Savanna.Runtime.UI;
using Savanna.Scenes.Menus;
using static Savanna.Scenes.UiKit;

namespace Savanna.Scenes;

/// <summary>What the start scene is made of, for tests.</summary>
public sealed record StartWorld(StartImagecontroller Controller, SceneObject Consent, SceneObject Splash, Button Agree, Button Privacy);

/// <summary>
/// The start scene (build index 0): the privacy consent on the first start, then the maker's splash and
/// the game's title picture, then the menu. It also places the run's sound object.
/// </summary>
public static class StartScene
{
    /// <summary>Game seconds from agreeing (or from the start, once agreed) to the menu.</summary>
    public const float SplashSeconds = 3f * StartImagecontroller.StepSeconds;

    public static void Build(GameRuntime runtime, GameAssets assets) => Create(runtime, assets);

    public static StartWorld Create(GameRuntime runtime, GameAssets assets)
    {
        SoundObject.AddTo(runtime, assets.Sounds);
        using var build = runtime.Building();
        var canvas = SkyCanvas(runtime, new Color(0.03f, 0.02f, 0.02f), new Color(0.09f, 0.06f, 0.05f));

        // The pictures keep their shape on any window; the dark sky fills the rest.
        var picture = Node(runtime, canvas, "startimage").Add<Image>();
        picture.Sprite = assets.Menu.MakerPicture;
        picture.Place(Centre, Centre, V(0f, 0f), V(1280f, 720f));
        picture.Owner.SetActive(false);

        var (consent, card) = Modal(runtime, canvas, "PrivacyObj", 820f, 470f);
        Label(runtime, card, "Consent Title", "BEFORE YOU HUNT", 40f, Gold).Place(Top, Top, V(0f, -34f), V(760f, 50f), Top);
        Panel(runtime, card, "Consent Rule", Gold.WithAlpha(0.45f), 1f).Place(Top, Top, V(0f, -96f), V(640f, 2f), Top);
        Label(runtime, card, "Consent Text",
            "Savanna keeps your progress on this computer. It shows ads for the game itself and counts a few "
            + "events, such as starting a hunt, to learn what players enjoy. Nothing is sold. Please agree to "
            + "our privacy terms to play.", 23f, Color.White)
            .Place(Centre, Centre, V(0f, 18f), V(720f, 190f));
        var agree = Button(runtime, card, "Agree Button", "I AGREE", primary: true, () => { }, 30f);
        agree.Place(Bottom, Bottom, V(150f, 36f), V(280f, 74f), Bottom);
        var privacy = Button(runtime, card, "Privacy Button", "PRIVACY TERMS", primary: false, () => { }, 24f);
        privacy.Place(Bottom, Bottom, V(-150f, 36f), V(280f, 74f), Bottom);

        MenuMotion.DropIn(card);

        var controllerObject = runtime.CreateObject("StartImagecontroller");
        var controller = controllerObject.Add<StartImagecontroller>();
        controller.startimage = picture.Owner;
        controller.PrivacyObj = consent;
        controller.GameImg = assets.Menu.TitlePicture;
        agree.OnClick(() =>
        {
            SoundHandler.SoundInstance?.PlayButtonSound();
            controller.On_AgreeButton();
        });
        privacy.OnClick(() =>
        {
            SoundHandler.SoundInstance?.PlayButtonSound();
            controller.On_PrivacyButton();
        });
        return new StartWorld(controller, consent, picture.Owner, agree, privacy);
    }
}
