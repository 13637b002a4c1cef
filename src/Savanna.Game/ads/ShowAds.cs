using Savanna.Runtime;

namespace Savanna.Game.ads;

/// <summary>On a panel that shows the medium rectangle while it is open.</summary>
public sealed class ShowAds : Behaviour
{
    protected override void SwitchedOn() => AdController.Instance.showMediumBanner();

    protected override void SwitchedOff() => AdController.Instance.HideMediumBanner();
}
