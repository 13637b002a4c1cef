using System.Numerics;

namespace Savanna.Desktop.Rendering;

/// <summary>
/// Camera matrices, in System.Numerics' row-vector convention (clip = world × view × projection); the
/// shaders multiply row vectors too (<c>vec4(p, 1) * uViewProj</c>), so matrices go to them untransposed.
/// </summary>
/// <remarks>
/// The game's world is left-handed (+X right, +Y up, +Z forward); OpenGL's eye space is right-handed
/// and looks down −Z. This is the one place where the two meet: the view matrix mirrors Z. Mirroring
/// turns every triangle's winding around on screen, so the renderer culls GL's front faces
/// (<see cref="WorldRenderer"/>); model matrices and normals stay in the game's own frame.
/// </remarks>
internal static class ViewMath
{
    /// <summary>World to GL eye space for a camera at a pose.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
        => Matrix4x4.CreateTranslation(-position)
           * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Quaternion.Normalize(rotation)))
           * Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>GL perspective (depth −1..1 in clip space) for a vertical field of view in degrees.</summary>
    public static Matrix4x4 Projection(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        float fov = Math.Clamp(float.IsFinite(fieldOfViewDegrees) ? fieldOfViewDegrees : 60f, 1f, 179f);
        near = float.IsFinite(near) && near > 1e-4f ? near : 1e-4f;
        far = float.IsFinite(far) && far > near + 1e-3f ? far : near + 1f;
        aspect = float.IsFinite(aspect) && aspect > 1e-4f ? aspect : 1f;
        float f = 1f / MathF.Tan(fov * 0.5f * MathF.PI / 180f);
        var m = new Matrix4x4
        {
            M11 = f / aspect,
            M22 = f,
            M33 = (far + near) / (near - far),
            M34 = -1f,
            M43 = 2f * far * near / (near - far),
        };
        return m;
    }

    /// <summary>Normalised device coordinates of a world point (x right, y up, z −1 near to 1 far); w ≤ 0 behind the camera.</summary>
    public static Vector4 ToClip(in Matrix4x4 viewProjection, Vector3 world) => Vector4.Transform(new Vector4(world, 1f), viewProjection);
}

/// <summary>The six planes of a view volume, each pointing inwards, for sphere tests.</summary>
internal struct Frustum
{
    private Vector4 _left, _right, _bottom, _top, _near, _far;

    public static Frustum From(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            _left = Normalise(c4 + c1),
            _right = Normalise(c4 - c1),
            _bottom = Normalise(c4 + c2),
            _top = Normalise(c4 - c2),
            _near = Normalise(c4 + c3),
            _far = Normalise(c4 - c3),
        };
    }

    private static Vector4 Normalise(Vector4 p)
    {
        float len = new Vector3(p.X, p.Y, p.Z).Length();
        return len > 1e-12f ? p / len : p;
    }

    /// <summary>False only when the sphere lies wholly outside one plane.</summary>
    public readonly bool Touches(Vector3 centre, float radius)
        => Side(_left, centre) >= -radius && Side(_right, centre) >= -radius
        && Side(_bottom, centre) >= -radius && Side(_top, centre) >= -radius
        && Side(_near, centre) >= -radius && Side(_far, centre) >= -radius;

    private static float Side(Vector4 p, Vector3 c) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;
}
