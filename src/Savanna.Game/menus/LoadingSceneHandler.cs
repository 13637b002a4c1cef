using System.Globalization;
using Savanna.Game.ads;
using Savanna.Runtime;
using Savanna.Runtime.UI;

namespace Savanna.Game.menus;

/// <summary>
/// The ad-loading overlay: while its panel is on, a bar and a percentage fill over five seconds of game
/// time; then the panel switches itself off and, if the ad flow asks for it at that moment, an
/// interstitial is requested. Each switching on starts from an empty bar.
/// </summary>
public class LoadingSceneHandler : Behaviour
{
    /// <summary>Seconds the bar takes to fill.</summary>
    public const float FillSeconds = 5f;

    public Image? imgFillAmount;
    public bool isPlay;
    public float timer;
    public float duration = FillSeconds;
    public Text? progressText;

    protected override void SwitchedOn() => Restart();

    protected override void SwitchedOff() => Restart();

    private void Restart()
    {
        duration = FillSeconds;
        isPlay = false;
        if (imgFillAmount is not null) imgFillAmount.FillAmount = 0f;
        timer = 0f;
    }

    protected override void Frame()
    {
        if (isPlay || imgFillAmount is null) return;
        if (imgFillAmount.FillAmount < 1f)
        {
            timer += Clock.Delta;
            float fill = duration > 0f ? Math.Clamp(timer / duration, 0f, 1f) : 1f;
            imgFillAmount.FillAmount = fill;
            if (progressText is not null) progressText.Content = (fill * 100f).ToString("F0", CultureInfo.InvariantCulture) + "%";
            return;
        }
        Owner.SetActive(false);
        isPlay = true;
        if (AdFlowState.showFullScreenAd) MenuAds.Calls.ShowIntestitialAd();
    }
}
