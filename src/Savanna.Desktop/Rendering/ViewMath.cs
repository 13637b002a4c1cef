using System.Numerics;
using Savanna.Runtime.Rendering;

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
        => Projection(Lens.Of(fieldOfViewDegrees, aspect, near, far));

    /// <summary>GL perspective (depth −1..1 in clip space) through a lens.</summary>
    public static Matrix4x4 Projection(in Lens lens)
    {
        float aspect = lens.Aspect, near = lens.Near, far = lens.Far;
        float f = 1f / MathF.Tan(lens.FieldOfView * 0.5f * MathF.PI / 180f);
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
