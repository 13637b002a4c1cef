/*
 * Checks how scene objects hold and combine position, rotation and scale, and what the Rotations
 * helpers return for angles in degrees. Tests that need scene objects build their own
 * HeadlessHost, so no objects or log entries carry over between cases. Expected values are worked
 * out by hand with +Z as forward and +X as right. Geometric results are compared through Near with
 * a small tolerance, while refused writes are compared exactly, because a refused write must leave
 * the old value untouched.
 */
using System.Numerics;

namespace Savanna.Runtime.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Measures the length of the difference, so the tolerance covers all three components
    /// together. A NaN in the actual vector makes the distance NaN, the comparison is then false,
    /// and the assertion fails as it should.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Positive_yaw_turns_right_and_positive_pitch_tilts_down()
    {
        // A yaw of 90 swings forward (+Z) round to +X, the right side. The other lines fix the
        // signs of pitch and roll in the same way.
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, Rotations.Euler(0, 90, 0)));
        Near(-Rotations.Up, Vector3.Transform(Vector3.UnitZ, Rotations.Euler(90, 0, 0)));
        // About the left axis a positive angle lifts the view: a gun's kick.
        Near(Rotations.Up, Vector3.Transform(Vector3.UnitZ, Rotations.AngleAxis(90, -Vector3.UnitX)));
        Near(Rotations.Up, Vector3.Transform(Vector3.UnitX, Rotations.Euler(0, 0, 90)));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(350, 270, 5)]
    [InlineData(45, 180, 0)]
    [InlineData(0, 359, 1)]
    [InlineData(80, 10, 200)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = Rotations.Euler(x, y, z);
        var back = Rotations.ToEuler(q);
        // Different angle triples can describe one rotation, so the returned angles are turned
        // back into a quaternion and that is compared with q. Comparing x, y and z directly could
        // fail on a correct answer.
        Assert.True(Rotations.Angle(q, Rotations.Euler(back)) < 0.05f, $"{back}");
        Assert.InRange(back.X, 0f, 360f);
        Assert.InRange(back.Y, 0f, 360f);
    }

    [Fact]
    public void Look_at_points_forward_at_the_target_with_world_up()
    {
        var host = new HeadlessHost();
        var o = host.Runtime.CreateObject("eye");
        o.Position = new Vector3(1, 1, 1);
        // The target differs from the eye by (10, 0, 0), so forward becomes +X, which is a yaw of
        // 90, and right swings from +X to -Z.
        o.LookAt(new Vector3(11, 1, 1));
        Near(Vector3.UnitX, o.Forward);
        Near(Rotations.Up, o.Up);
        Near(-Vector3.UnitZ, o.Right);
        Assert.Equal(90f, o.EulerAngles.Y, 2);

        // The target is now straight overhead, so the view runs along world up and up can no
        // longer settle the roll. That is why forward alone is checked.
        o.LookAt(new Vector3(1, 11, 1));
        Near(Rotations.Up, o.Forward);
    }

    [Fact]
    public void Children_follow_their_parent_and_reparenting_keeps_the_world_pose()
    {
        var host = new HeadlessHost();
        var rt = host.Runtime;
        var parent = rt.CreateObject("parent");
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = Rotations.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = rt.CreateObject("child", parent);
        child.LocalPosition = new Vector3(0, 0, 1);

        // The local offset (0, 0, 1) is scaled to (0, 0, 2), turned by the yaw of 90 to (2, 0, 0),
        // then moved by the parent's (10, 0, 0) to give (12, 0, 0).
        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);
        Near(child.Position, parent.TransformPoint(child.LocalPosition));
        Near(child.LocalPosition, parent.InverseTransformPoint(child.Position));

        parent.Position = new Vector3(0, 5, 0);
        Near(new Vector3(2, 5, 0), child.Position);

        // Detaching keeps the world pose without being asked, so the parent's scale of 2 has to
        // move into the child's own local scale.
        child.SetParent(null);
        Near(new Vector3(2, 5, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);
        Near(new Vector3(2, 2, 2), child.LocalScale);

        child.Position = new Vector3(1, 1, 1);
        child.SetParent(parent, keepWorldPose: true);
        Near(new Vector3(1, 1, 1), child.Position);
    }

    [Fact]
    public void Finding_behaviours_respects_inactive_objects_unless_asked()
    {
        var host = new HeadlessHost();
        var rt = host.Runtime;
        var root = rt.CreateObject("root");
        var hidden = rt.CreateObject("hidden", root);
        hidden.SetActive(false);
        // This object is never switched off itself. It counts as inactive through its parent,
        // which is what the searches have to notice.
        var deep = rt.CreateObject("deep", hidden);
        var marker = deep.Add<Marker>();

        Assert.Null(root.FindInChildren<Marker>());
        Assert.Same(marker, root.FindInChildren<Marker>(includeInactive: true));
        Assert.Null(rt.FindFirst<Marker>());
        Assert.Same(marker, rt.FindFirst<Marker>(includeInactive: true));
        Assert.Same(root, deep.Root);
        // Searching by name goes through inactive objects and down several levels, while FindChild
        // stops at direct children and so returns null for a grandchild.
        Assert.Same(deep, root.FindDescendant("deep"));
        Assert.Null(root.FindChild("deep"));
    }

    /// <summary>
    /// Empty because the searches above need nothing but a distinct type to look for.
    /// </summary>
    private sealed class Marker : Behaviour
    {
    }

    [Fact]
    public void Bad_values_are_refused_without_an_exception()
    {
        var host = new HeadlessHost();
        var o = host.Runtime.CreateObject("o");
        // Each of these four writes must leave the default in place: zero position, identity
        // rotation, layer 0 and no parent.
        o.Position = new Vector3(float.NaN, 0, 0);
        o.LocalRotation = new Quaternion(float.PositiveInfinity, 0, 0, 1);
        o.Layer = 40;
        o.SetParent(o);
        Assert.Equal(Vector3.Zero, o.Position);
        Assert.Equal(Quaternion.Identity, o.Rotation);
        Assert.Equal(0, o.Layer);
        Assert.Null(o.Parent);
        // The layer, the parent, and the object's first non-finite transform value.
        Assert.Equal(3, host.Runtime.Log.ErrorCount);
    }

    /// <summary>
    /// Each string picks the setter to spoil and is also the expected start of the log line, so a
    /// wording change in the runtime's message must be made here too. The last case, "forward
    /// direction", runs through the default arm of the switch.
    /// </summary>
    [Theory]
    [InlineData("position")]
    [InlineData("local position")]
    [InlineData("rotation")]
    [InlineData("local rotation")]
    [InlineData("local scale")]
    [InlineData("look-at target")]
    [InlineData("forward direction")]
    public void A_non_finite_transform_value_is_refused_and_each_objects_first_is_logged(string what)
    {
        var host = new HeadlessHost();
        var parent = host.Runtime.CreateObject("parent");
        // The parent is turned and the child gets a pose of its own, so a setter that fell back to
        // defaults instead of keeping the old value would show.
        parent.EulerAngles = new Vector3(0f, 30f, 0f);
        var o = host.Runtime.CreateObject("o", parent);
        o.LocalPosition = new Vector3(1f, 2f, 3f);
        o.LocalEulerAngles = new Vector3(10f, 20f, 0f);
        o.LocalScale = new Vector3(2f, 2f, 2f);
        var other = host.Runtime.CreateObject("other");
        var pose = (o.LocalPosition, o.LocalRotation, o.LocalScale);

        Action<SceneObject, float> spoil = what switch
        {
            "position" => (t, bad) => t.Position = new Vector3(bad, 0f, 0f),
            "local position" => (t, bad) => t.LocalPosition = new Vector3(0f, bad, 0f),
            "rotation" => (t, bad) => t.Rotation = new Quaternion(0f, bad, 0f, 1f),
            "local rotation" => (t, bad) => t.LocalRotation = new Quaternion(bad, 0f, 0f, 1f),
            "local scale" => (t, bad) => t.LocalScale = new Vector3(1f, 1f, bad),
            "look-at target" => (t, bad) => t.LookAt(new Vector3(0f, bad, 5f)),
            _ => (t, bad) => t.SetForward(new Vector3(bad, 0f, 1f)),
        };

        spoil(o, float.NaN);
        spoil(o, float.PositiveInfinity);
        // A frame passes between the bad writes to show that the one-line limit belongs to the
        // object and does not start again with each frame. The second object still gets its own
        // line.
        host.Step();
        spoil(o, float.NegativeInfinity);
        spoil(other, float.NaN);

        Assert.Equal(pose, (o.LocalPosition, o.LocalRotation, o.LocalScale));
        var lines = host.Runtime.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text).ToList();
        Assert.Equal(2, lines.Count);
        Assert.StartsWith(what + " ", lines[0]);
        Assert.Contains("for 'o' is not finite and is refused", lines[0]);
        Assert.Contains("for 'other' is not finite", lines[1]);
    }
}
