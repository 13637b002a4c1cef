/*
 * Covers what the player's aim shows for whatever the view ray meets: mark colour and shape, zone
 * name, distance and the outline of the animal. The fixture puts an eye with its widgets over flat
 * ground, and tests add animals, turn the eye and run one frame per aim. Since the display depends
 * on the previous target as well, many tests aim twice and check what is kept, switched off or
 * handed over. A last test calls the aim component directly as a camera preset.
 */
using System.Numerics;
using Savanna.Game.actioncam;
using Savanna.Game.player;
using Savanna.Game.wildlife;
using Savanna.Runtime;
using Savanna.Runtime.Physics;
using Savanna.Runtime.Rendering;
using Savanna.Runtime.UI;

namespace Savanna.Game.Tests.actioncam;

/// <summary>
/// An eye at (0, 1.6, 0) with aim detection and its three widgets over flat ground; targets are made by
/// each test: zones of layer 11, each under an animal root with its own outline.
/// </summary>
internal sealed class AimFixture
{
    public readonly GameRuntime Runtime;
    public readonly HeadlessHost Host;
    public readonly SceneObject Eye;
    public readonly camRAy Aim;
    public readonly Image Mark;
    public readonly AimMarkShape Shape;
    public readonly Text Zone;
    public readonly Text Distance;

    public AimFixture()
    {
        Runtime = new GameRuntime(new RuntimeOptions { Seed = 2 });
        GameSession.Begin(Runtime);
        Host = new HeadlessHost(Runtime);
        // The widgets are wired to the aim component inside the building scope, before the first
        // step runs it.
        using (Runtime.Building())
        {
            var ground = Runtime.CreateObject("Ground");
            ground.Position = new Vector3(-200f, 0f, -200f);
            // 41 samples 10 m apart span 400 m, so the shift by -200 centres the flat ground on
            // the origin.
            ground.Add<TerrainCollider>().SetHeights(new float[41, 41], 10f);

            Eye = Runtime.CreateObject("Eye");
            Eye.Position = new Vector3(0f, 1.6f, 0f);
            Mark = Runtime.CreateObject("SimpleAim").Add<Image>();
            Shape = Mark.Owner.Add<AimMarkShape>();
            Shape.Open = new Texture2D("open", 4, 4);
            Shape.Locked = new Texture2D("locked", 4, 4);
            Zone = Runtime.CreateObject("BodyDetectionText").Add<Text>();
            Distance = Runtime.CreateObject("DistanceText").Add<Text>();
            Aim = Eye.Add<camRAy>();
            Aim.simpleAim = Mark;
            Aim.BodyDetectiontext = Zone;
            Aim.showDistance = Distance;
        }
        Host.Step();
    }

    /// <summary>An animal root at <paramref name="at"/> with its outline, and one zone box on it of the given kind.</summary>
    public (SceneObject Zone, OutlineHighlight? Outline) Animal(Vector3 at, string tag = "Untagged", bool body = true, bool outline = true, int layer = 11, bool head = false)
    {
        using (Runtime.Building())
        {
            var root = Runtime.CreateObject("Animal");
            root.Position = at;
            var lit = outline ? root.Add<OutlineHighlight>() : null;
            var part = Runtime.CreateObject("part", root);
            part.Layer = layer;
            part.Tag = tag;
            part.Add<BoxCollider>().Size = new Vector3(4f, 2f, 1f);
            if (body) part.Add<Hit_Body>().hig = lit;
            if (head) part.Add<Hit_Head>();
            return (part, lit);
        }
    }

    /// <summary>Turns the eye onto a point and runs the frame.</summary>
    public void AimAt(Vector3 point)
    {
        // The step is what makes the aim look again; turning the eye alone would leave the widgets
        // as they were.
        Eye.LookAt(point);
        Host.Step();
    }

    /// <summary>
    /// Steeply upwards, ten up for one ahead, so the ray meets neither ground nor animals.
    /// </summary>
    public void AimAtSky() => AimAt(Eye.Position + new Vector3(0f, 10f, 1f));

    /// <summary>
    /// Meets the ground 6 m out, well before the animals, which these tests put at 30 m or more.
    /// </summary>
    public void AimAtGround() => AimAt(new Vector3(0f, 0f, 6f));
}

public sealed class AimDetectionTests
{
    private static readonly Vector3 Ahead = new(0f, 1.6f, 30f);

    [Fact]
    public void Over_an_animal_the_mark_locks_green_names_the_zone_and_the_distance_and_the_animal_is_outlined()
    {
        var f = new AimFixture();
        var (_, outline) = f.Animal(Ahead);
        f.AimAt(Ahead);

        Assert.Equal(camRAy.OnTarget, f.Mark.Color);
        Assert.True(f.Shape.IsLocked);
        Assert.Same(f.Shape.Locked, f.Mark.Sprite);
        Assert.True(f.Zone.Enabled);
        Assert.Equal("BODY", f.Zone.Content);
        Assert.True(f.Distance.Enabled);
        Assert.Equal("30M", f.Distance.Content);
        Assert.True(outline!.IsLit);
    }

    [Fact]
    public void The_sky_keeps_what_the_last_target_showed()
    {
        var f = new AimFixture();
        var (_, outline) = f.Animal(Ahead);
        f.AimAt(Ahead);
        // A ray that meets nothing is not the same as one that meets a wrong target: the whole
        // display stays as it was, outline included.
        f.AimAtSky();

        Assert.Equal(camRAy.OnTarget, f.Mark.Color);
        Assert.True(f.Zone.Enabled);
        Assert.Equal("30M", f.Distance.Content);
        Assert.True(outline!.IsLit);
    }

    [Fact]
    public void The_ground_turns_the_mark_red_and_open_hides_the_texts_and_puts_the_outline_out()
    {
        var f = new AimFixture();
        var (_, outline) = f.Animal(Ahead);
        f.AimAt(Ahead);
        f.AimAtGround();

        Assert.Equal(camRAy.OffTarget, f.Mark.Color);
        Assert.False(f.Shape.IsLocked);
        Assert.Same(f.Shape.Open, f.Mark.Sprite);
        Assert.False(f.Zone.Enabled);
        Assert.False(f.Distance.Enabled);
        // The texts are only disabled and keep their last content. The outline is put out but
        // still remembered, so a later aim can compare with it.
        Assert.Equal("BODY", f.Zone.Content);
        Assert.False(outline!.IsLit);
        Assert.Same(outline, f.Aim.temphig);
    }

    /// <summary>
    /// Both rows lack the body component; the second has a head component, which does not count by
    /// itself. The tag "Head" makes no difference either.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void A_target_layer_collider_without_a_body_zone_changes_nothing(bool body, bool head)
    {
        var f = new AimFixture();
        var (_, outline) = f.Animal(Ahead);
        // Zones are 4 m wide, so 10 m to the side leaves a clear gap and each aim meets just one
        // of them.
        var other = Ahead + new Vector3(10f, 0f, 0f);
        f.Animal(other, tag: "Head", body: body, head: head);
        f.AimAt(Ahead);
        f.AimAt(other);

        Assert.Equal(camRAy.OnTarget, f.Mark.Color);
        Assert.Equal("BODY", f.Zone.Content);
        Assert.True(outline!.IsLit);

        // The same collider is tried again from the off-target state. It has to leave that alone
        // too, which shows that it keeps the display and does not set it.
        f.AimAtGround();
        f.AimAt(other);
        Assert.Equal(camRAy.OffTarget, f.Mark.Color);
        Assert.False(f.Zone.Enabled);
    }

    /// <summary>
    /// The comparison is case-sensitive, and any other tag falls back to BODY.
    /// </summary>
    [Theory]
    [InlineData("Head", "HEAD")]
    [InlineData("head", "BODY")]
    [InlineData("HEAD", "BODY")]
    [InlineData("Untagged", "BODY")]
    public void Only_a_body_zone_tagged_exactly_Head_shows_HEAD(string tag, string shown)
    {
        var f = new AimFixture();
        f.Animal(Ahead, tag: tag);
        f.AimAt(Ahead);
        Assert.Equal(shown, f.Zone.Content);
    }

    [Fact]
    public void The_distance_is_to_the_zone_s_origin_in_whole_metres()
    {
        var f = new AimFixture();
        var at = new Vector3(0f, 1.6f, 152.4f);
        f.Animal(at);
        // The eye is level with the zone and 152.4 m from its origin, so aiming at either side
        // still gives 152M. The direct call with 152.6 gives 153M, so the number is rounded and
        // not cut off.
        f.AimAt(at + new Vector3(-1.5f, 0f, 0f));
        Assert.Equal("152M", f.Distance.Content);
        f.AimAt(at + new Vector3(1.5f, 0.5f, 0f));
        Assert.Equal("152M", f.Distance.Content);
        Assert.Equal("153M", camRAy.FormatDistance(152.6f));
    }

    [Fact]
    public void Aiming_from_one_animal_to_another_leaves_only_the_new_one_outlined()
    {
        var f = new AimFixture();
        var (_, first) = f.Animal(Ahead);
        var other = Ahead + new Vector3(10f, 0f, 0f);
        var (_, second) = f.Animal(other);
        f.AimAt(Ahead);
        // No ground or sky comes between the two aims, so the change of target itself has to put
        // the first outline out.
        f.AimAt(other);

        Assert.False(first!.IsLit);
        Assert.True(second!.IsLit);
    }

    [Fact]
    public void Aiming_from_an_animal_to_one_without_an_outline_puts_the_first_out()
    {
        var f = new AimFixture();
        var (_, first) = f.Animal(Ahead);
        var other = Ahead + new Vector3(10f, 0f, 0f);
        f.Animal(other, outline: false);
        f.AimAt(Ahead);
        f.AimAt(other);

        Assert.Equal(camRAy.OnTarget, f.Mark.Color);
        Assert.False(first!.IsLit);
        // The new target has no outline to remember, so the reference becomes null and does not
        // keep pointing at the first animal.
        Assert.Null(f.Aim.temphig);
    }

    [Fact]
    public void As_a_preset_it_writes_its_line_on_a_first_detection_even_without_a_camera()
    {
        var f = new AimFixture();
        var (zone, _) = f.Animal(Ahead);
        var bullet = f.Runtime.CreateObject("Bullet");
        // Deactivated before the bullet component is added, so the bullet serves only as an
        // argument and does not fly.
        bullet.SetActive(false);
        var b = bullet.Add<AS_Bullet>();

        f.Aim.FirstDetected(b, zone.Find<Hit_Body>()!, Ahead);

        Assert.Null(f.Aim.ActionCam);
        Assert.Equal(1, f.Runtime.Log.Count(camRAy.FirstDetectedLine));
    }
}
