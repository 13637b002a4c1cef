using System.Numerics;
using Savanna.Runtime;
using Savanna.Runtime.Rendering;

namespace Savanna.Game.player;

/// <summary>
/// The bright speck that shows a bullet in flight; it goes out once the bullet is spent. Seen from
/// afar, by the player or by the action camera framing the target, it grows so that it never looks
/// thinner than <see cref="MinPixels"/>: a real bullet's size would be lost between two pixels.
/// </summary>
public class BulletGlint : Behaviour
{
    public SceneObject? Glint;

    /// <summary>The thinnest the speck is drawn, in pixels of the screen's height.</summary>
    public float MinPixels = 3f;

    /// <summary>The most it grows beyond its own size.</summary>
    public float MaxGrowth = 60f;

    private AS_Bullet? _bullet;
    private Vector3 _baseScale;
    private float _baseWidth;

    protected override void Created()
    {
        _bullet = Owner.Find<AS_Bullet>();
        if (Glint is null) return;
        _baseScale = Glint.LocalScale;
        _baseWidth = MathF.Min(_baseScale.X, _baseScale.Y);
    }

    protected override void LateFrame()
    {
        var glint = Glint;
        if (glint is null || !glint.ActiveSelf) return;
        if (_bullet is { destroyed: true })
        {
            glint.SetActive(false);
            return;
        }
        var camera = DrawingCamera();
        if (camera is null || _baseWidth <= 0f) return;
        float distance = Vector3.Distance(camera.Owner.Position, glint.Position);
        float tanHalf = MathF.Tan(camera.FieldOfView * 0.5f * MathUtil.Deg2Rad);
        int height = Runtime.Screen.Height;
        if (height <= 0 || tanHalf <= 0f) return;
        // The speck's world width that covers MinPixels at this distance and field of view.
        float wanted = MinPixels * 2f * distance * tanHalf / height;
        float growth = MathUtil.Clamp(wanted / _baseWidth, 1f, MaxGrowth);
        var scale = _baseScale * growth;
        if (glint.LocalScale != scale) glint.LocalScale = scale;
    }

    // The world view drawn last, on top: the action camera's lens while it has the view.
    private Camera? DrawingCamera()
    {
        Camera? best = null;
        var cameras = Runtime.Rendering.Cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (c.Clear != CameraClear.Sky || !c.IsActiveAndEnabled) continue;
            if (best is null || c.Depth >= best.Depth) best = c;
        }
        return best;
    }
}
