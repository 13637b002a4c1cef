/*
 * Registers four scenes at consecutive build indices that share one builder and differ only in
 * which ad format presses itself. The builder lays out the status line, a closed panel and the
 * buttons, and gives the text and the panel to a driver on the canvas. Each frame the driver polls
 * the ad controller, rewrites the status and, in the automatic variants, triggers its format once
 * when that is ready. Rewards arrive through an event the driver listens to from its creation to
 * its destruction.
 */
using System.Globalization;
using Savanna.Game.ads;
using Savanna.Runtime;
using Savanna.Runtime.UI;
using Savanna.Scenes.Ads;
using static Savanna.Scenes.UiKit;

namespace Savanna.Scenes.TestScenes;

/// <summary>
/// A scene for looking at the ads: buttons that open a panel carrying the medium rectangle, ask for an
/// interstitial and ask for a rewarded ad, with the rewards counted. The named variants press one of
/// them by themselves as soon as that format has loaded.
/// </summary>
public static class AdShowcase
{
    public const int Index = 120;

    public static void Register(GameRuntime runtime)
    {
        for (int auto = 0; auto <= 3; auto++)
        {
            // The builders run later and would share the loop variable, so without this copy each
            // would see its final value, 4.
            int a = auto;
            runtime.Scenes.Register(Index + a, "AdShowcase" + a, rt => Build(rt, (AdShowcaseDriver.Press)a));
        }
    }

    /// <summary>"ads" for the buttons; "admrec", "adinterstitial", "adrewarded" press one by themselves; −1 otherwise.</summary>
    public static int IndexOf(string name) => name switch
    {
        "ads" => Index,
        "admrec" => Index + 1,
        "adinterstitial" => Index + 2,
        "adrewarded" => Index + 3,
        _ => -1,
    };

    private static void Build(GameRuntime runtime, AdShowcaseDriver.Press auto)
    {
        var canvas = SkyCanvas(runtime, new Color(0.10f, 0.12f, 0.16f), new Color(0.55f, 0.36f, 0.20f));
        var driver = canvas.Add<AdShowcaseDriver>();
        driver.Auto = auto;
        Label(runtime, canvas, "Title", "HOUSE ADS", 60f, Gold).Place(Top, Top, V(0f, -90f), V(900f, 70f), Top);
        driver.Status = Label(runtime, canvas, "Status", "", 24f, Muted);
        driver.Status.Place(Top, Top, V(0f, -170f), V(900f, 34f), Top);

        var panel = Panel(runtime, canvas, "Medium Rectangle Panel", Card, 20f);
        panel.Place(Centre, Centre, V(180f, -40f), V(560f, 300f));
        Label(runtime, panel.Owner, "Panel Text", "This panel carries the medium rectangle while it is open.", 24f, Color.White)
            .Place(Centre, Centre, V(0f, 40f), V(500f, 120f));
        Button(runtime, panel.Owner, "Close Panel", "Close", primary: false, () => panel.Owner.SetActive(false), 26f)
            .Place(Bottom, Bottom, V(0f, 24f), V(200f, 60f), Bottom);
        panel.Owner.Add<ShowAds>();
        // Starts closed; the Open Panel button or the driver's medium rectangle press opens it.
        panel.Owner.SetActive(false);
        driver.Panel = panel.Owner;

        Button(runtime, canvas, "Open Panel", "Medium rectangle", primary: false, () => panel.Owner.SetActive(true), 24f)
            .Place(Centre, Centre, V(-330f, 60f), V(300f, 64f));
        // The controller is looked up at the click, so laying out this button needs none yet.
        Button(runtime, canvas, "Interstitial", "Interstitial", primary: false, () => AdController.Instance.ShowIntestitialAd(), 24f)
            .Place(Centre, Centre, V(-330f, -20f), V(300f, 64f));
        Button(runtime, canvas, "Rewarded", "Rewarded", primary: true, driver.AskForReward, 24f)
            .Place(Centre, Centre, V(-330f, -100f), V(300f, 64f));
        AdObjects.AddTo(runtime);
    }
}

/// <summary>The showcase's state: the rewards earned, and the button it presses by itself.</summary>
public sealed class AdShowcaseDriver : Behaviour
{
    /// <summary>
    /// The order counts: Register casts the offset from Index to this enum, and IndexOf adds the
    /// same offsets. "adrewarded" gives 120 + 3 = 123, which builds with (Press)3, Rewarded.
    /// </summary>
    public enum Press
    {
        None,
        MediumRectangle,
        Interstitial,
        Rewarded,
    }

    public Press Auto;
    public Text? Status;
    public SceneObject? Panel;
    public int Rewards;
    /// <summary>
    /// Readiness can last many frames; this flag keeps the automatic press to one per driver.
    /// </summary>
    private bool _pressed;

    protected override void Created()
    {
        // The showcase keeps time running; a level may have left it stopped.
        Clock.TimeScale = 1f;
        AdFlowState._rewardReceived += Rewarded;
    }

    /// <summary>
    /// The event is static and outlives the scene. Without this, a destroyed driver would stay
    /// referenced and go on counting rewards.
    /// </summary>
    protected override void Destroyed() => AdFlowState._rewardReceived -= Rewarded;

    public void AskForReward() => AdController.Instance.ShowRewardedAd();

    private void Rewarded() => Rewards++;

    protected override void Frame()
    {
        var ads = AdController.Instance;
        if (Status is not null)
        {
            Status.Content = "Rewards earned: " + Rewards.ToString(CultureInfo.InvariantCulture) + (ads.RewardedAdReady ? "   ·   a rewarded ad is ready" : "   ·   no rewarded ad yet");
        }
        // Comes after the status update, so the text stays current in the manual scene and after
        // the automatic press.
        if (_pressed || Auto == Press.None) return;
        // The property patterns are false on null, so a format whose view or controller does not
        // exist yet counts as not ready and is polled again next frame.
        bool ready = Auto switch
        {
            Press.MediumRectangle => ads.MediumbannerView is { showCustomMerc: true },
            Press.Interstitial => ads.InterstitialAdController is { showCustominterstitial: true },
            _ => ads.RewardedAdReady,
        };
        if (!ready) return;
        _pressed = true;
        switch (Auto)
        {
            case Press.MediumRectangle:
                Panel?.SetActive(true);
                break;
            case Press.Interstitial:
                ads.ShowIntestitialAd();
                break;
            default:
                AskForReward();
                break;
        }
    }
}
