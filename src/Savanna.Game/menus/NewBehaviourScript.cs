using Savanna.Runtime;

namespace Savanna.Game.menus;

/// <summary>A delayed scene switch: loads the menu scene four seconds of game time after its scene starts.</summary>
public class NewBehaviourScript : Behaviour
{
    public const float DelaySeconds = 4f;

    protected override void Started() => CallLater(nameof(loadscene), DelaySeconds);

    public void loadscene() => Runtime.Scenes.Load(SceneCatalog.MenuScene);
}
