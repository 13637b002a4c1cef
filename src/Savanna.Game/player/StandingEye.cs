using System.Numerics;
using Savanna.Runtime;

namespace Savanna.Game.player;

/// <summary>
/// Puts the view camera, on the first frame, where the movement controller holds a standing player's
/// eye (0.3 above its rest), so a level does not open with the view rising into place. It must come
/// after the <see cref="FPSController"/> on the player object, which records the rest when it starts.
/// </summary>
public class StandingEye : Behaviour
{
    public FPSController? FPSmotor;

    /// <summary>How far above its rest the controller holds the camera of a player standing still.</summary>
    public const float StandingLift = 0.3f;

    protected override void Started()
    {
        FPSmotor ??= Owner.Find<FPSController>();
        var camera = FPSmotor?.FPSCamera;
        if (camera is null) return;
        camera.Owner.LocalPosition = FPSmotor!.localCameraPositionTemp + new Vector3(0f, StandingLift, 0f);
    }
}
