using Savanna.Game.actioncam;

namespace Savanna.Game.player;

/// <summary>Holds the scene's one environment and one action camera, where the bullets find them.</summary>
public static class AS_SniperKit
{
    public static AS_Environment? Environment;
    public static AS_ActionCamera? ActionCam;

    internal static void Reset()
    {
        Environment = null;
        ActionCam = null;
    }
}
