using Savanna.Game.actioncam;

namespace Savanna.Game.player;

/// <summary>Holds the scene's one environment and one action camera, where the bullets find them.</summary>
public static class AS_SniperKit
{
    private static readonly GameStatic<AS_Environment?> SceneWind = new(null);
    private static readonly GameStatic<AS_ActionCamera?> SceneActionCamera = new(null);

    public static AS_Environment? Environment
    {
        get => SceneWind.Value;
        set => SceneWind.Value = value;
    }

    public static AS_ActionCamera? ActionCam
    {
        get => SceneActionCamera.Value;
        set => SceneActionCamera.Value = value;
    }
}
