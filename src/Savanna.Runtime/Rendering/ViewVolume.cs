using System.Numerics;

namespace Savanna.Runtime.Rendering;

/// <summary>
/// A camera's projection with unusable values replaced, so culling and the picture agree on one view:
/// the field of view (degrees) within 1..179, the near plane at least 0.1 mm, the far plane beyond it.
/// </summary>
public readonly record struct Lens
{
    private Lens(float fieldOfView, float aspect, float near, float far)
    {
        FieldOfView = fieldOfView;
        Aspect = aspect;
        Near = near;
        Far = far;
    }

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; }

    /// <summary>Width over height of the picture.</summary>
    public float Aspect { get; }

    /// <summary>Near plane distance in metres.</summary>
    public float Near { get; }

    /// <summary>Far plane distance in metres.</summary>
    public float Far { get; }

    public static Lens Of(float fieldOfView, float aspect, float near, float far)
    {
        float fov = Math.Clamp(float.IsFinite(fieldOfView) ? fieldOfView : 60f, 1f, 179f);
        near = float.IsFinite(near) && near > 1e-4f ? near : 1e-4f;
        far = float.IsFinite(far) && far > near + 1e-3f ? far : near + 1f;
        aspect = float.IsFinite(aspect) && aspect > 1e-4f ? aspect : 1f;
        return new Lens(fov, aspect, near, far);
    }

    /// <summary>A camera's lens for a picture of the given aspect.</summary>
    public static Lens Of(Camera camera, float aspect) => Of(camera.FieldOfView, aspect, camera.NearClip, camera.FarClip);
}

/// <summary>What a camera can see: six planes in world space, each facing inwards, for sphere tests.</summary>
public readonly struct ViewVolume
{
    private readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    private ViewVolume(Vector4 left, Vector4 right, Vector4 bottom, Vector4 top, Vector4 near, Vector4 far)
    {
        _left = left;
        _right = right;
        _bottom = bottom;
        _top = top;
        _near = near;
        _far = far;
    }

    /// <summary>The volume of a camera at a pose (x right, y up, z forward in its own frame) through a lens.</summary>
    public static ViewVolume From(Vector3 position, Quaternion rotation, in Lens lens)
    {
        var q = Quaternion.Normalize(rotation);
        float up = MathF.Tan(lens.FieldOfView * 0.5f * MathUtil.Deg2Rad);
        float side = up * lens.Aspect;
        var forward = Vector3.Transform(Vector3.UnitZ, q);
        // A side plane holds the camera and one edge of the picture: x = ±side·z, y = ±up·z in the camera's frame.
        Vector4 Through(Vector3 local)
        {
            var n = Vector3.Normalize(Vector3.Transform(local, q));
            return new Vector4(n, -Vector3.Dot(n, position));
        }
        float ahead = Vector3.Dot(forward, position);
        return new ViewVolume(
            Through(new Vector3(1f, 0f, side)),
            Through(new Vector3(-1f, 0f, side)),
            Through(new Vector3(0f, 1f, up)),
            Through(new Vector3(0f, -1f, up)),
            new Vector4(forward, -(ahead + lens.Near)),
            new Vector4(-forward, ahead + lens.Far));
    }

    /// <summary>False only when the sphere lies wholly outside one plane.</summary>
    public bool Touches(Vector3 centre, float radius)
        => Side(_left, centre) >= -radius && Side(_right, centre) >= -radius
        && Side(_bottom, centre) >= -radius && Side(_top, centre) >= -radius
        && Side(_near, centre) >= -radius && Side(_far, centre) >= -radius;

    private static float Side(Vector4 p, Vector3 c) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;
}
