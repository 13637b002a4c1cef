using Savanna.Runtime;

namespace Savanna.Game.ads;

/// <summary>Switches on its button when its panel opens.</summary>
public sealed class ShowFullAds : Behaviour
{
    public SceneObject? btn;

    protected override void SwitchedOn() => btn?.SetActive(true);
}
