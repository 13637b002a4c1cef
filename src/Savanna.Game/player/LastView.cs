using System.Numerics;
using Savanna.Runtime;
using Savanna.Runtime.Rendering;

namespace Savanna.Game.player;

/// <summary>
/// Keeps the picture after the player's death. The player's damage receiver switches the player object
/// off when the player dies, view camera and all; this camera, outside the player, then takes the last
/// pose of the view camera so the level-lost panel stands over the savanna rather than over black.
/// </summary>
public sealed class LastView : Behaviour
{
    /// <summary>The player's view camera to stand in for.</summary>
    public Camera? Watched;

    private Camera? _own;
    private Vector3 _position;
    private Quaternion _rotation = Quaternion.Identity;
    private float _fieldOfView = 60f;
    private bool _seen;

    protected override void Started()
    {
        _own = Owner.Find<Camera>();
        if (_own is not null) _own.Enabled = false;
    }

    protected override void LateFrame()
    {
        if (_own is null) return;
        if (Live(Watched) && Watched!.IsActiveAndEnabled)
        {
            _position = Watched.Owner.Position;
            _rotation = Watched.Owner.Rotation;
            _fieldOfView = Watched.FieldOfView;
            _seen = true;
            if (_own.Enabled) _own.Enabled = false;
            return;
        }
        // Another camera may hold the view on purpose (the action camera's lens): only stand in when
        // nothing at all would be drawn.
        if (!_seen || _own.Enabled || AnyOtherCameraOn()) return;
        Owner.SetPositionAndRotation(_position, _rotation);
        _own.FieldOfView = _fieldOfView;
        _own.Enabled = true;
    }

    private bool AnyOtherCameraOn()
    {
        var cameras = Runtime.Rendering.Cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (c != _own && c.IsActiveAndEnabled && c.Clear == CameraClear.Sky) return true;
        }
        return false;
    }
}
