using System.Numerics;
using System.Runtime.CompilerServices;

namespace Savanna.Runtime.Rendering;

/// <summary>
/// A camera's projection with unusable values replaced, so culling and the picture agree on one view:
/// the field of view (degrees) within 1..179, the near plane at least 0.1 mm, the far plane beyond it.
/// </summary>
public readonly record struct Lens
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; private init; }

    /// <summary>Width over height of the picture.</summary>
    public float Aspect { get; private init; }

    /// <summary>Near plane distance in metres.</summary>
    public float Near { get; private init; }

    /// <summary>Far plane distance in metres.</summary>
    public float Far { get; private init; }

    public static Lens Of(float fieldOfView, float aspect, float near, float far)
    {
        float fov = Math.Clamp(float.IsFinite(fieldOfView) ? fieldOfView : 60f, 1f, 179f);
        near = float.IsFinite(near) && near > 1e-4f ? near : 1e-4f;
        far = float.IsFinite(far) && far > near + 1e-3f ? far : near + 1f;
        aspect = float.IsFinite(aspect) && aspect > 1e-4f ? aspect : 1f;
        return new Lens { FieldOfView = fov, Aspect = aspect, Near = near, Far = far };
    }

    /// <summary>A camera's lens for a picture of the given aspect.</summary>
    public static Lens Of(Camera camera, float aspect) => Of(camera.FieldOfView, aspect, camera.NearClip, camera.FarClip);

    /// <summary>
    /// The narrowest lens on the same axis that still sees all of a window of this one's picture, given in
    /// normalised device coordinates (−1..1 each way).
    /// </summary>
    public Lens Within(Vector2 min, Vector2 max)
    {
        float tanV = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
        float up = tanV * Math.Clamp(MathF.Max(MathF.Abs(min.Y), MathF.Abs(max.Y)), 1e-3f, 1f);
        float side = tanV * Aspect * Math.Clamp(MathF.Max(MathF.Abs(min.X), MathF.Abs(max.X)), 1e-3f, 1f);
        return Of(2f * MathF.Atan(up) * MathUtil.Rad2Deg, side / up, Near, Far);
    }
}

/// <summary>What a camera can see: six planes in world space, each facing inwards, for sphere tests.</summary>
public readonly struct ViewVolume
{
    private readonly Planes _planes;

    private ViewVolume(in Planes planes) => _planes = planes;

    /// <summary>The volume of a camera at a pose (x right, y up, z forward in its own frame) through a lens.</summary>
    public static ViewVolume From(Vector3 position, Quaternion rotation, in Lens lens) => From(position, rotation, lens, -Vector2.One, Vector2.One);

    /// <summary>
    /// The part of that volume seen through a window of the picture, given in normalised device coordinates
    /// (x −1 at the left edge to 1 at the right, y −1 at the bottom to 1 at the top).
    /// </summary>
    public static ViewVolume From(Vector3 position, Quaternion rotation, in Lens lens, Vector2 windowMin, Vector2 windowMax)
    {
        var q = Quaternion.Normalize(rotation);
        float up = MathF.Tan(lens.FieldOfView * 0.5f * MathUtil.Deg2Rad);
        float side = up * lens.Aspect;
        var lo = Vector2.Clamp(windowMin, -Vector2.One, Vector2.One);
        var hi = Vector2.Max(lo, Vector2.Clamp(windowMax, -Vector2.One, Vector2.One));
        var forward = Vector3.Transform(Vector3.UnitZ, q);
        // A side plane holds the camera and one edge of the window: x = lo.x·side·z ... y = hi.y·up·z in the camera's frame.
        Vector4 Through(Vector3 local)
        {
            var n = Vector3.Normalize(Vector3.Transform(local, q));
            return new Vector4(n, -Vector3.Dot(n, position));
        }
        float ahead = Vector3.Dot(forward, position);
        var planes = new Planes();
        planes[0] = Through(new Vector3(1f, 0f, -lo.X * side));
        planes[1] = Through(new Vector3(-1f, 0f, hi.X * side));
        planes[2] = Through(new Vector3(0f, 1f, -lo.Y * up));
        planes[3] = Through(new Vector3(0f, -1f, hi.Y * up));
        planes[4] = new Vector4(forward, -(ahead + lens.Near));
        planes[5] = new Vector4(-forward, ahead + lens.Far);
        return new ViewVolume(planes);
    }

    /// <summary>False only when the sphere lies wholly outside one plane (or its centre is not a number).</summary>
    public bool Touches(Vector3 centre, float radius)
    {
        ReadOnlySpan<Vector4> p = _planes;
        return Side(p[0], centre) >= -radius && Side(p[1], centre) >= -radius
            && Side(p[2], centre) >= -radius && Side(p[3], centre) >= -radius
            && Side(p[4], centre) >= -radius && Side(p[5], centre) >= -radius;
    }

    private static float Side(Vector4 p, Vector3 c) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;

    [InlineArray(6)]
    private struct Planes
    {
        private Vector4 _plane;
    }
}
