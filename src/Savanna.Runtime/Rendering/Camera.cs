using System.Numerics;

namespace Savanna.Runtime.Rendering;

/// <summary>How a camera starts its picture.</summary>
public enum CameraClear
{
    /// <summary>Sky and a fresh depth buffer: a world view.</summary>
    Sky,

    /// <summary>Only a fresh depth buffer, drawing over the cameras before it (the gun view).</summary>
    DepthOnly,
}

/// <summary>
/// A view into the world. Enabled cameras are drawn in <see cref="Depth"/> order, lowest first; each
/// draws only the layers in <see cref="CullingMask"/>.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees; 60 by default.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Near plane distance in metres.</summary>
    public float NearClip { get; set; } = 0.1f;

    /// <summary>Far plane distance in metres.</summary>
    public float FarClip { get; set; } = 1500f;

    /// <summary>Drawing order among cameras; higher draws later, on top.</summary>
    public float Depth { get; set; }

    /// <summary>Bit i set: objects on layer i are drawn. All layers by default.</summary>
    public uint CullingMask { get; set; } = uint.MaxValue;

    /// <summary>Per-layer distance in metres beyond which that layer is not drawn; 0 means the far plane.</summary>
    public float[] LayerCullDistances { get; set; } = new float[32];

    public CameraClear Clear { get; set; } = CameraClear.Sky;

    /// <summary>True when this camera draws objects of <paramref name="layer"/>.</summary>
    public bool DrawsLayer(int layer) => (CullingMask & (1u << layer)) != 0;

    /// <summary>
    /// The field of view in degrees that <see cref="LayerCullDistances"/> are set for; 0 (the default) takes
    /// them as they stand. A narrower view (a scope) draws each layer farther by the ratio of the two views'
    /// widths, so what is left out is no bigger on the screen at any zoom.
    /// </summary>
    public float CullFieldOfView { get; set; }

    /// <summary>
    /// Metres from the camera beyond which merged scenery is drawn in its distant forms, for a view as wide
    /// as <see cref="CullFieldOfView"/>; a narrower view stretches it as it does the cull distances, so a
    /// tree takes its plain form only where it is as small on the screen. 0 (the default): never.
    /// </summary>
    public float DistantFormDistance { get; set; }

    /// <summary>Where the distant forms begin at this field of view, in metres; infinity when they are off.</summary>
    public float DistantFormsFrom()
    {
        float own = DistantFormDistance;
        if (!(own > 0f) || !float.IsFinite(own)) return float.PositiveInfinity;
        return own * ZoomStretch();
    }

    /// <summary>
    /// How far objects of <paramref name="layer"/> are drawn, in metres: the layer's own distance (stretched
    /// by the zoom past <see cref="CullFieldOfView"/>), or the far plane when that is 0, unset or nearer.
    /// </summary>
    public float CullDistance(int layer)
    {
        var d = LayerCullDistances;
        float own = d is not null && layer >= 0 && layer < d.Length ? d[layer] : 0f;
        if (!(own > 0f) || !float.IsFinite(own)) return FarClip;
        return MathF.Min(own * ZoomStretch(), FarClip);
    }

    /// <summary>How many times farther the cull distances reach at this field of view than at <see cref="CullFieldOfView"/>; never below 1.</summary>
    private float ZoomStretch()
    {
        float rest = CullFieldOfView, now = FieldOfView;
        if (!(rest > 0f && rest < 180f) || !(now > 0f) || now >= rest) return 1f;
        return MathF.Tan(rest * 0.5f * MathUtil.Deg2Rad) / MathF.Tan(now * 0.5f * MathUtil.Deg2Rad);
    }

    /// <summary>Aspect ratio of the screen the camera draws to.</summary>
    public float Aspect => Runtime.Screen.Width / (float)Runtime.Screen.Height;

    /// <summary>
    /// World point for a screen pixel (origin bottom left) at a distance along the view; depth 0 is the
    /// camera's own position.
    /// </summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        if (screen.Z <= 0f) return Owner.Position;
        return ScreenPointToRay(new Vector2(screen.X, screen.Y)).Origin + ScreenPointToRay(new Vector2(screen.X, screen.Y)).Direction * screen.Z;
    }

    /// <summary>The ray from the camera through a screen pixel (origin bottom left).</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        var s = Runtime.Screen;
        float ndcX = screen.X / s.Width * 2f - 1f;
        float ndcY = screen.Y / s.Height * 2f - 1f;
        float tanHalf = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
        var local = new Vector3(ndcX * tanHalf * Aspect, ndcY * tanHalf, 1f);
        var dir = Vector3.Normalize(Owner.TransformDirection(local));
        return (Owner.Position, dir);
    }

    /// <summary>Screen pixel (origin bottom left) and view depth of a world point; depth ≤ 0 is behind the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Owner.InverseTransformDirection(world - Owner.Position);
        var s = Runtime.Screen;
        if (local.Z <= 1e-6f) return new Vector3(float.NaN, float.NaN, local.Z);
        float tanHalf = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
        float ndcX = local.X / (local.Z * tanHalf * Aspect);
        float ndcY = local.Y / (local.Z * tanHalf);
        return new Vector3((ndcX + 1f) * 0.5f * s.Width, (ndcY + 1f) * 0.5f * s.Height, local.Z);
    }

    protected internal override void Created() => Runtime.Rendering.CameraList.Add(this);

    protected internal override void Destroyed() => Runtime.Rendering.CameraList.Remove(this);
}
