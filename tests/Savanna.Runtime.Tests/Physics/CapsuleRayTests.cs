using System.Numerics;
using Savanna.Runtime.Physics;

namespace Savanna.Runtime.Tests.Physics;

/// <summary>
/// The exact capsule ray test against a plain march along the ray: where the ray first comes within the
/// radius of the segment. Rays through the side wall, through either ball, slanting in past the wall's
/// end into a ball, grazing, missing, from inside, along the axis, and a capsule that is only a ball.
/// </summary>
public class CapsuleRayTests
{
    public static TheoryData<string, Vector3, Vector3, Vector3, Vector3, float> Rays => new()
    {
        // what, origin, direction (any length), segment end a, end b, radius
        { "side wall, level", new Vector3(-5, 1, 0), new Vector3(1, 0, 0), new Vector3(0, 0, 0), new Vector3(0, 2, 0), 0.5f },
        { "side wall, from above at a slant", new Vector3(-5, 4, 0.2f), new Vector3(1, -0.6f, 0), new Vector3(0, 0, 0), new Vector3(0, 2, 0), 0.5f },
        { "top ball, straight down", new Vector3(0.1f, 8, 0), new Vector3(0, -1, 0), new Vector3(0, 0, 0), new Vector3(0, 2, 0), 0.5f },
        { "bottom ball, straight up", new Vector3(0, -6, 0.3f), new Vector3(0, 1, 0), new Vector3(0, 0, 0), new Vector3(0, 2, 0), 0.5f },
        { "slanting down past the wall's top into the top ball", new Vector3(-3, 5, 0), new Vector3(1, -0.9f, 0), new Vector3(0, 0, 0), new Vector3(0, 2, 0), 0.5f },
        { "slanting up past the wall's foot into the bottom ball", new Vector3(-3, -3, 0.1f), new Vector3(1, 0.85f, 0), new Vector3(0, 0, 0), new Vector3(0, 2, 0), 0.5f },
        { "grazing the wall", new Vector3(-5, 1, 0.499f), new Vector3(1, 0, 0), new Vector3(0, 0, 0), new Vector3(0, 2, 0), 0.5f },
        { "passing beside", new Vector3(-5, 1, 0.52f), new Vector3(1, 0, 0), new Vector3(0, 0, 0), new Vector3(0, 2, 0), 0.5f },
        { "passing over the top", new Vector3(-5, 2.6f, 0), new Vector3(1, 0, 0), new Vector3(0, 0, 0), new Vector3(0, 2, 0), 0.5f },
        { "pointing away", new Vector3(-5, 1, 0), new Vector3(-1, 0, 0), new Vector3(0, 0, 0), new Vector3(0, 2, 0), 0.5f },
        { "from inside", new Vector3(0.1f, 1, 0), new Vector3(1, 0, 0), new Vector3(0, 0, 0), new Vector3(0, 2, 0), 0.5f },
        { "inside the wall's cylinder below the capsule, up", new Vector3(0.2f, -4, 0), new Vector3(0, 1, 0), new Vector3(0, 0, 0), new Vector3(0, 2, 0), 0.5f },
        { "turned capsule, side", new Vector3(0, 5, 0.5f), new Vector3(0, -1, 0), new Vector3(-1, 0, -1), new Vector3(1, 0.5f, 1), 0.3f },
        { "turned capsule, end ball", new Vector3(4, 0.5f, 1), new Vector3(-1, 0, 0), new Vector3(-1, 0, -1), new Vector3(1, 0.5f, 1), 0.3f },
        { "walker's centre into a grown neighbour", new Vector3(0.9f, 0.7f, -1.2f), new Vector3(-0.3f, 0, 1), new Vector3(0.5f, -0.4f, 0), new Vector3(0.5f, 1.8f, 0), 0.8f },
        { "a ball only", new Vector3(-5, 0.2f, 0), new Vector3(1, 0, 0), new Vector3(0, 0, 0), new Vector3(0, 0, 0), 0.5f },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void A_ray_enters_the_capsule_where_it_first_comes_within_the_radius(string what, Vector3 origin, Vector3 direction, Vector3 a, Vector3 b, float r)
    {
        var dir = Vector3.Normalize(direction);
        bool expected = March(origin, dir, a, b, r, out float expectedT);

        bool hit = ShapeRay.Capsule(origin, dir, a, b, r, out float t, out var normal);

        Assert.True(expected == hit, $"{what}: hit {hit}, march {expected}");
        if (!hit) return;
        Assert.True(MathF.Abs(t - expectedT) < 2e-3f, $"{what}: at {t}, march {expectedT}");
        var point = origin + dir * t;
        var outward = Vector3.Normalize(point - Closest(point, a, b));
        Assert.True(Vector3.Distance(outward, normal) < 1e-3f, $"{what}: normal {normal}, expected {outward}");
        Assert.True(Vector3.Dot(normal, dir) <= 1e-4f, $"{what}: the normal faces the ray");
    }

    // Steps of a millimetre up to 20 m; the start must lie outside, as the exact test treats a ray from inside as a miss.
    private static bool March(Vector3 origin, Vector3 dir, Vector3 a, Vector3 b, float r, out float at)
    {
        at = 0f;
        if (Vector3.Distance(origin, Closest(origin, a, b)) < r) return false;
        const float step = 1e-3f;
        for (int i = 0; i <= 20_000; i++)
        {
            var p = origin + dir * (i * step);
            if (Vector3.Distance(p, Closest(p, a, b)) <= r)
            {
                at = i * step;
                return true;
            }
        }
        return false;
    }

    private static Vector3 Closest(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float s = len2 > 0f ? Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return a + ab * s;
    }
}
