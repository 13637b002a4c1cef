/*
 * Draws small worlds in a real window and judges them by the pixels of the screenshot read back. A
 * test builds a runtime with World or Dark, adds objects through Renderer and Widget, and calls
 * Render on the fixture, which shows the runtime, steps some frames and returns the last as a
 * Picture. Colour predicates then count pixels in a region, or single pixels are compared. The
 * window is shared and stays open between tests, so a test brings its own runtime. Positions are
 * given for 1280 by 720 pixels with row 0 at the top, while interface places count upwards from
 * the bottom.
 */
using System.Numerics;
using Savanna.Runtime;
using Savanna.Runtime.Rendering;
using Savanna.Runtime.UI;

namespace Savanna.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public class WindowTests
{
    private readonly WindowFixture _window;

    public WindowTests(WindowFixture window) => _window = window;

    /// <summary>
    /// Used both to paint the widget and to check its pixel, so the two can't drift apart.
    /// </summary>
    private static readonly Color PanelColour = new(0.1f, 0.6f, 0.3f);
    private static readonly Color ButtonColour = new(0.8f, 0.2f, 0.8f);

    /// <summary>
    /// Wide enough on the red side to take in shaded faces of a lit box, while the low green and
    /// blue limits keep out the grey floor and the sky.
    /// </summary>
    private static bool Red((byte R, byte G, byte B) p) => p.R > 120 && p.G < 50 && p.B < 50;

    private static bool OutlineGreen((byte R, byte G, byte B) p) => p.G > 200 && p.R < 90 && p.B < 90;

    private static bool Yellow((byte R, byte G, byte B) p) => p.R > 200 && p.G > 200 && p.B < 60;

    /// <summary>A camera at the origin looking along +Z, a sun behind it, a grey floor 2 m below, no fog.</summary>
    private static GameRuntime World()
    {
        var rt = new GameRuntime(new RuntimeOptions { Seed = 1 });
        var env = rt.Rendering.Environment;
        env.FogEnabled = false;
        env.SkyTop = env.SkyHorizon = new Color(0.25f, 0.45f, 0.85f);
        env.Ambient = new Color(0.3f, 0.3f, 0.3f);
        var cam = rt.CreateObject("Camera").Add<Camera>();
        cam.FieldOfView = 60f;
        // Leaves layer 8 out and draws the other layers. The depth-only test puts its gun there,
        // so only that test's second camera can show it.
        cam.CullingMask = ~(1u << 8);
        var sun = rt.CreateObject("Sun");
        sun.EulerAngles = new Vector3(30f, 0f, 0f);
        sun.Add<Light>().Kind = LightKind.Directional;
        var floor = Renderer(rt, "Floor", Meshes.Plane(200f, 200f), new Color(0.5f, 0.5f, 0.5f), new Vector3(0f, -2f, 30f));
        floor.IsStatic = true;
        return rt;
    }

    /// <summary>
    /// Makes a new material for each renderer, so a test may set Unlit or Texture on SharedMaterial
    /// without changing another object.
    /// </summary>
    private static MeshRenderer Renderer(GameRuntime rt, string name, Mesh mesh, Color colour, Vector3 at, SceneObject? parent = null)
    {
        var obj = rt.CreateObject(name, parent);
        obj.Position = at;
        var r = obj.Add<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = new Material(name, colour);
        return r;
    }

    /// <summary>
    /// One value serves as both anchors and the pivot, so pos is the offset between matching
    /// corners of widget and parent. With anchor (1, 1), pos (-40, -40) and size 300 by 30, the
    /// widget spans x 940 to 1240 and screen rows 40 to 70.
    /// </summary>
    private static T Widget<T>(GameRuntime rt, string name, Vector2 anchor, Vector2 pos, Vector2 size, SceneObject? parent = null) where T : Widget, new()
    {
        var w = rt.CreateObject(name, parent).Add<T>();
        w.Place(anchor, anchor, pos, size, pivot: anchor);
        return w;
    }

    [WindowFact]
    public void A_scene_shows_the_box_on_the_right_the_outline_and_the_interface()
    {
        var rt = World();
        Renderer(rt, "Box", Meshes.Box(new Vector3(2f, 2f, 2f)), Color.Red, new Vector3(3f, 0f, 10f));
        var animal = rt.CreateObject("Animal");
        animal.Position = new Vector3(-3f, 0f, 10f);
        Renderer(rt, "Body", Meshes.Sphere(1f), new Color(0.6f, 0.6f, 0.6f), new Vector3(-3f, 0f, 10f), animal);
        var outline = animal.Add<OutlineHighlight>();
        outline.Color = Color.Green;
        outline.SwitchOn();

        var panel = Widget<Image>(rt, "Panel", Vector2.Zero, new Vector2(40f, 40f), new Vector2(300f, 160f));
        panel.Color = PanelColour;
        var title = Widget<Text>(rt, "Title", new Vector2(0f, 1f), new Vector2(10f, -10f), new Vector2(280f, 60f), panel.Owner);
        title.Content = "Savanna";
        title.FontSize = 44f;
        title.Shadow = false;
        var button = Widget<Button>(rt, "Go", Vector2.UnitX, new Vector2(-40f, 40f), new Vector2(240f, 80f));
        button.Color = ButtonColour;
        // Square corners keep the button's colour right up to its edge, where its pixel is read
        // beside the label.
        button.CornerRadius = 0f;
        var label = rt.CreateObject("Label", button.Owner).Add<Text>();
        label.Stretch();
        label.Content = "GO";
        var slider = Widget<Slider>(rt, "Volume", Vector2.One, new Vector2(-40f, -40f), new Vector2(300f, 30f));
        slider.Value = 0.5f;

        var p = _window.Render(rt);

        Assert.Equal((1280, 720), (p.Width, p.Height));
        Assert.True(p.DistinctColours() > 100, "the picture is nearly blank");
        // Panel: canvas (40..340, 40..200) is screen rows 520..680; its lower part has no text.
        Assert.True(Picture.Near(p[60, 660], PanelColour.R, PanelColour.G, PanelColour.B), $"panel pixel is {p[60, 660]}");
        // The title hangs 10 in and 10 down from the panel's top left corner at (40, 520) and is
        // 280 by 60, which gives this region: x 50 to 330, rows 530 to 590.
        Assert.True(p.Count(c => c.R > 220 && c.G > 220 && c.B > 220, 50, 530, 330, 590) > 200, "no white letters in the panel's title");
        // Button: canvas x 1000..1240, y 40..120; its label is in the middle, its edge is plain.
        Assert.True(Picture.Near(p[1010, 640], ButtonColour.R, ButtonColour.G, ButtonColour.B), $"button pixel is {p[1010, 640]}");
        // Slider: canvas x 940..1240 at the top; the handle of a half value sits at x 1090.
        Assert.True(p.Count(c => c.R > 240 && c.G > 240 && c.B > 240, 1080, 45, 1100, 65) > 200, "no slider handle");

        // The box stands at x 3 and the animal at x -3, so demanding none of either colour in the
        // other half also catches a mirrored picture.
        int redLeft = p.Count(Red, 0, 0, 640, 720), redRight = p.Count(Red, 640, 0, 1280, 720);
        Assert.Equal(0, redLeft);
        Assert.True(redRight > 2000, $"only {redRight} red pixels on the right");
        int outlineLeft = p.Count(OutlineGreen, 0, 0, 640, 720), outlineRight = p.Count(OutlineGreen, 640, 0, 1280, 720);
        Assert.True(outlineLeft > 100, $"only {outlineLeft} outline pixels around the animal");
        Assert.Equal(0, outlineRight);
        // The one-sided floor faces the camera from below: it shows (grey, not sky) under the horizon.
        var floor = p[640, 560];
        Assert.True(Math.Abs(floor.R - floor.B) < 25 && floor.R > 40, $"floor pixel is {floor}");
        var sky = p[640, 150];
        Assert.True(sky.B > sky.R + 60, $"sky pixel is {sky}");
    }

    [WindowFact]
    public void A_depth_only_camera_draws_its_layers_over_the_world()
    {
        var rt = World();
        // The wall is nearer than the gun and covers it whole. The gun can show only if the second
        // camera clears the depth the wall left behind.
        Renderer(rt, "Wall", Meshes.Box(new Vector3(20f, 20f, 1f)), new Color(0.4f, 0.4f, 0.4f), new Vector3(0f, 0f, 6f));
        var gun = Renderer(rt, "Gun", Meshes.Box(new Vector3(2f, 2f, 2f)), new Color(1f, 1f, 0f), new Vector3(0f, 0f, 12f));
        gun.Owner.Layer = 8;
        // Unlit keeps the yellow at full strength, so the strict limits of Yellow don't depend on
        // the sun.
        gun.SharedMaterial!.Unlit = true;
        var view = rt.CreateObject("GunView").Add<Camera>();
        view.Clear = CameraClear.DepthOnly;
        view.Depth = 1f;
        view.CullingMask = 1u << 8;

        var over = _window.Render(rt);
        view.Enabled = false;
        var without = _window.Render(rt);

        Assert.True(Yellow(over[640, 360]), $"centre is {over[640, 360]}");
        // With the second camera off no yellow may be left, which shows that the gun came from
        // that camera alone.
        Assert.Equal(0, without.Count(Yellow));
    }

    [WindowFact]
    public void Cameras_draw_in_depth_order_whatever_their_creation_order()
    {
        var rt = World();
        // Made first but drawn last: its sky covers what the main camera drew.
        var late = rt.CreateObject("Late").Add<Camera>();
        late.Depth = 5f;
        // Nothing stands on layer 9, so this camera adds only its background. The red box in the
        // middle vanishes only if that background is drawn after it.
        late.CullingMask = 1u << 9;
        Renderer(rt, "Box", Meshes.Box(new Vector3(4f, 4f, 4f)), Color.Red, new Vector3(0f, 0f, 10f));

        var p = _window.Render(rt);

        Assert.Equal(0, p.Count(Red));
    }

    [WindowTheory]
    [InlineData(10f, false, true)]
    [InlineData(20f, false, false)]
    [InlineData(10f, true, true)]
    [InlineData(20f, true, false)]
    public void A_layers_cull_distance_hides_what_lies_beyond_it(float distance, bool isStatic, bool shown)
    {
        var rt = World();
        var cam = rt.FindFirst<Camera>()!;
        // The array is indexed by layer number. With 15 m for layer 10, the box at 10 m shows and
        // the one at 20 m doesn't, though a 3 m box at 20 m would still cover thousands of pixels.
        cam.LayerCullDistances[10] = 15f;
        var box = Renderer(rt, "Grass", Meshes.Box(new Vector3(3f, 3f, 0.5f)), Color.Red, new Vector3(0f, 0f, distance));
        box.Owner.Layer = 10;
        // Run with both values because static renderers are merged into the scenery and the others
        // are drawn by themselves; the distance must hold on either path.
        box.IsStatic = isStatic;

        var p = _window.Render(rt);

        Assert.Equal(shown, p.Count(Red) > 100);
    }

    [WindowFact]
    public void Merged_scenery_follows_its_renderers_being_hidden_and_shown()
    {
        var rt = World();
        var box = Renderer(rt, "Rock", Meshes.Box(new Vector3(3f, 3f, 3f)), Color.Red, new Vector3(0f, 0f, 10f));
        box.IsStatic = true;

        int before = _window.Render(rt).Count(Red);
        box.Owner.SetActive(false);
        int hidden = _window.Render(rt).Count(Red);
        box.Owner.SetActive(true);
        int again = _window.Render(rt).Count(Red);

        Assert.True(before > 1000, $"only {before} red pixels at first");
        Assert.Equal(0, hidden);
        // An exact match, not just some red: showing the rock again must bring back the same
        // picture, with nothing lost or drawn elsewhere.
        Assert.Equal(before, again);
    }

    [WindowFact]
    public void Meshes_textures_and_scenery_go_to_the_card_once_a_camera_sees_them()
    {
        var rt = World();
        var box = Renderer(rt, "Box", Meshes.Box(new Vector3(2f, 2f, 2f)), Color.Red, new Vector3(3f, 0f, 10f));
        var ball = Renderer(rt, "Ball", Meshes.Sphere(1f), Color.White, new Vector3(0f, 0f, -10f));
        // The ball's own colour is white, so red pixels at its place prove that the texture was
        // uploaded and used, not only the mesh.
        ball.SharedMaterial!.Texture = Texture2D.Solid("hide", 2, 2, Color.Red);
        ball.SharedMaterial.Unlit = true;
        var rock = Renderer(rt, "Rock", Meshes.Box(new Vector3(3f, 3f, 3f)), Color.Red, new Vector3(0f, 0f, -120f));
        rock.SharedMaterial!.Unlit = true;
        rock.IsStatic = true;

        _window.Render(rt);
        var world = _window.Host!.World;
        // The floor is 200 m long around z 30 and reaches back only to -70, so a chunk centred
        // beyond -100 can only be the rock's. Single throws if there is none or more than one.
        var behind = world.Scenery.Chunks.Single(c => c.Centre.Z < -100f);

        Assert.True(world.Cache.Holds(box.Mesh!));
        Assert.False(world.Cache.Holds(ball.Mesh!));
        Assert.False(world.Cache.Holds(ball.SharedMaterial.Texture));
        Assert.False(world.Holds(behind));
        // The rock's chunk is the only one held back; the rest of the scenery must be on the card
        // already.
        Assert.Equal(world.Scenery.Chunks.Count - 1, world.UploadedChunks);

        // Turned round, the camera sees them and they follow.
        rt.FindFirst<Camera>()!.Owner.EulerAngles = new Vector3(0f, 180f, 0f);
        var p = _window.Render(rt);
        Assert.True(world.Cache.Holds(ball.Mesh!));
        Assert.True(world.Cache.Holds(ball.SharedMaterial.Texture));
        Assert.True(world.Holds(behind));
        // The rock is red too, but a 3 m box at 120 m is far too small to make 5000 pixels, so the
        // count speaks for the ball.
        Assert.True(p.Count(Red, 560, 280, 720, 440) > 5000, "the ball is not drawn");
    }

    [WindowFact]
    public void What_the_card_is_told_to_keep_outlasts_the_sweep_of_what_nobody_draws()
    {
        var rt = World();
        Renderer(rt, "Box", Meshes.Box(new Vector3(2f, 2f, 2f)), Color.Red, new Vector3(3f, 0f, 10f));
        var kept = Renderer(rt, "Kept", Meshes.Sphere(3f), Color.White, new Vector3(-8f, 0f, -120f));
        kept.SharedMaterial!.Texture = Texture2D.Solid("kept", 2, 2, Color.Red);
        var dropped = Renderer(rt, "Dropped", Meshes.Box(new Vector3(6f, 6f, 6f)), Color.White, new Vector3(8f, 0f, -120f));
        dropped.SharedMaterial!.Texture = Texture2D.Solid("dropped", 2, 2, Color.Red);
        var camera = rt.FindFirst<Camera>()!.Owner;

        // Seen once, behind the camera's rest view and beyond the sun's shadow reach, so only a view puts them on the card.
        camera.EulerAngles = new Vector3(0f, 180f, 0f);
        var host = _window.Show(rt);
        host.Step();
        var cache = host.World.Cache;
        // Both meshes must be on the card first, or finding the dropped one gone at the end would
        // prove nothing.
        Assert.True(cache.Holds(kept.Mesh!) && cache.Holds(dropped.Mesh!));
        // Mesh and texture are kept by separate calls, since the cache holds them as separate
        // entries.
        cache.Keep(kept.Mesh!);
        cache.Keep(kept.SharedMaterial.Texture);

        // Then unseen for longer than the cache keeps what nobody draws.
        camera.EulerAngles = Vector3.Zero;
        // A fixed step is a sixtieth of a second, so 800 frames make about 13.3 s of game time,
        // however quickly they run.
        for (int i = 0; i < 800; i++) host.Step();

        Assert.True(cache.Holds(kept.Mesh!));
        Assert.True(cache.Holds(kept.SharedMaterial.Texture));
        Assert.False(cache.Holds(dropped.Mesh!));
        Assert.False(cache.Holds(dropped.SharedMaterial.Texture));
    }

    /// <summary>Nothing but one light over a white wall facing the camera 10 m ahead, no ambient light.</summary>
    private static GameRuntime Dark()
    {
        // Has no sun of its own: the caller adds the one light, and with black ambient whatever
        // brightness the wall shows comes from it.
        var rt = new GameRuntime(new RuntimeOptions { Seed = 1 });
        var env = rt.Rendering.Environment;
        env.FogEnabled = false;
        env.Ambient = Color.Black;
        rt.CreateObject("Camera").Add<Camera>();
        Renderer(rt, "Wall", Meshes.Box(new Vector3(40f, 40f, 1f)), Color.White, new Vector3(0f, 0f, 10f));
        return rt;
    }

    [WindowTheory]
    [InlineData(LightKind.Point, 0f, true)]
    [InlineData(LightKind.Spot, 0f, true)]     // aimed at the wall
    [InlineData(LightKind.Spot, 180f, false)]  // aimed away from it
    [InlineData(LightKind.Directional, 0f, true)]
    [InlineData(LightKind.Directional, 180f, false)]
    public void Lights_light_what_they_face_and_reach(LightKind kind, float yaw, bool lit)
    {
        var rt = Dark();
        var obj = rt.CreateObject("Light");
        // The wall is 1 m thick around z 10, so its near face lies at 9.5, 3.5 m from the light
        // and well within the range of 12. For a directional light only the angles matter.
        obj.Position = new Vector3(0f, 0f, 6f);
        obj.EulerAngles = new Vector3(0f, yaw, 0f);
        var light = obj.Add<Light>();
        light.Kind = kind;
        light.Range = 12f;
        light.SpotAngle = 60f;

        var p = _window.Render(rt);

        var centre = p[640, 360];
        Assert.Equal(lit, centre.R > 100);
        // A directional light falls evenly on a flat wall, so it has no brighter middle to
        // compare. In the row with the spot turned away the check passes by the second condition.
        if (kind != LightKind.Directional)
        {
            Assert.True(p[5, 5].R < centre.R || !lit, "a near light should light the middle more than the corner");
        }
    }

    // A red sign 10 m away in yellow fog keeps this share of its own colour.
    [WindowTheory]
    [InlineData(FogMode.Linear, 0f, true, 0.75f)]               // from 0 to 40 m
    [InlineData(FogMode.Exponential, 0.1f, true, 0.3679f)]      // e^-1
    [InlineData(FogMode.ExponentialSquared, 0.05f, true, 0.7788f)] // e^-0.25
    [InlineData(FogMode.Exponential, 0.1f, false, 1f)]
    public void Fog_thickens_with_distance_as_its_mode_says(FogMode mode, float density, bool on, float keep)
    {
        var rt = World();
        var env = rt.Rendering.Environment;
        env.FogEnabled = on;
        env.FogMode = mode;
        // Only the linear row's share rests on start and end: (40 - 10) / 40 = 0.75. The other
        // modes use density times distance: 0.1 * 10 = 1 gives e^-1, and 0.05 * 10 = 0.5, squared,
        // gives e^-0.25.
        env.FogStart = 0f;
        env.FogEnd = 40f;
        env.FogDensity = density;
        var fog = new Color(0.9f, 0.9f, 0.2f);
        env.FogColor = fog;
        // The sign is only 2 cm thick, so its face is practically 10 m away, and the centre pixel
        // looks straight at it. Unlit leaves fog as the only thing that changes its colour.
        var sign = Renderer(rt, "Sign", Meshes.Box(new Vector3(1f, 1f, 0.02f)), Color.Red, new Vector3(0f, 0f, 10f));
        sign.SharedMaterial!.Unlit = true;

        var seen = _window.Render(rt)[640, 360];

        // Mixes the sign's red (1, 0, 0) with the fog by the share kept. For 0.75 that is 0.975,
        // 0.225 and 0.05, or about 249, 57 and 13 in bytes; a share of 1 gives pure red.
        float r = fog.R + (1f - fog.R) * keep, g = fog.G * (1f - keep), b = fog.B * (1f - keep);
        Assert.True(Picture.Near(seen, r, g, b, tolerance: 8), $"sign is {seen}, expected {(r * 255, g * 255, b * 255)}");
    }

    [WindowFact]
    public void A_static_renderer_that_moves_is_drawn_where_it_is()
    {
        var rt = World();
        var box = Renderer(rt, "Crate", Meshes.Box(new Vector3(2f, 2f, 2f)), Color.Red, new Vector3(3f, 0f, 10f));
        box.IsStatic = true;

        var before = _window.Render(rt);
        box.Owner.Position = new Vector3(-3f, 0f, 10f);
        var after = _window.Render(rt);

        Assert.True(before.Count(Red, 640, 0, 1280, 720) > 1000);
        // No red at all may stay on the right: the merged copy at the old place has to go, not
        // just a second box appear on the left.
        Assert.Equal(0, after.Count(Red, 640, 0, 1280, 720));
        Assert.True(after.Count(Red, 0, 0, 640, 720) > 1000);
    }

    [WindowFact]
    public void Textures_upload_again_when_changed_and_the_gui_pass_draws_on_top()
    {
        var rt = World();
        var picture = Texture2D.Solid("sign", 4, 4, new Color(0f, 1f, 1f));
        var sign = Renderer(rt, "Sign", Meshes.Box(new Vector3(4f, 4f, 0.2f)), Color.White, new Vector3(0f, 0f, 8f));
        sign.SharedMaterial!.Texture = picture;
        sign.SharedMaterial.Unlit = true;
        var badge = rt.CreateObject("Badge").Add<GuiBadge>();
        badge.Picture = Texture2D.Solid("badge", 2, 2, new Color(1f, 0.5f, 0f));

        var first = _window.Render(rt);
        // Writes into the same pixel array, so the texture object stays the same one; MarkChanged
        // is what announces the new contents before the next frame.
        Array.Fill(picture.Pixels, new Color(1f, 1f, 0f));
        picture.MarkChanged();
        var second = _window.Render(rt);

        Assert.True(Picture.Near(first[640, 360], 0f, 1f, 1f), $"sign was {first[640, 360]}");
        Assert.True(Picture.Near(second[640, 360], 1f, 1f, 0f), $"sign became {second[640, 360]}");
        // The badge fills pixels 100 to 140 both ways, so (110, 110) is well inside it and clear
        // of its edges.
        Assert.True(Picture.Near(second[110, 110], 1f, 0.5f, 0f, tolerance: 3), $"badge pixel is {second[110, 110]}");
    }

    [WindowFact]
    public void The_runtime_screen_follows_the_window()
    {
        var rt = World();
        _window.Render(rt, frames: 1);
        Assert.Equal((Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight()), (rt.Screen.Width, rt.Screen.Height));
        // At a scale of 1 a canvas unit is one pixel, which the pixel positions worked out from
        // widget places in these tests rely on.
        Assert.Equal(1f, rt.Ui.Scale, 3);
    }

    [WindowFact]
    public void In_the_fixed_step_mode_frame_n_is_the_same_picture_however_long_the_frames_took()
    {
        // Builds a fresh world for each run, with the same seed and a clock of its own, so nothing
        // carries over from the first run but the window.
        GameRuntime Sliding()
        {
            var rt = World();
            Renderer(rt, "Box", Meshes.Box(new Vector3(2f, 2f, 2f)), Color.Red, new Vector3(-6f, 0f, 12f)).Owner.Add<Slide>();
            return rt;
        }

        var first = Sliding();
        var a = _window.Render(first, frames: 20);
        var second = Sliding();
        var b = _window.Render(second, frames: 20);

        // Twenty steps of a sixtieth are a third of a second, in which the box slides from x -6 to
        // near the middle. It moves a third of a metre per frame, so a run one frame out would
        // show in the pixels.
        Assert.Equal(20 / 60.0, first.Clock.RealTimeExact, 6);
        Assert.Equal(20 / 60.0, second.Clock.RealTimeExact, 6);
        // Two pictures without the box would match as well, so it must be in view for the
        // comparison to mean anything.
        Assert.True(a.Count(Red) > 1000, "the box is not in the picture");
        int differ = 0;
        for (int y = 0; y < a.Height; y++)
        {
            for (int x = 0; x < a.Width; x++)
            {
                if (a[x, y] != b[x, y]) differ++;
            }
        }
        Assert.Equal(0, differ);
    }

    /// <summary>Moves its object to the right at 20 m/s of game time.</summary>
    private sealed class Slide : Behaviour
    {
        protected override void Frame() => Owner.Position += new Vector3(20f * Clock.Delta, 0f, 0f);
    }

    private sealed class GuiBadge : Behaviour
    {
        public Texture2D? Picture;

        /// <summary>
        /// Called in the interface pass, after the world, so the rectangle is in screen pixels and
        /// no camera or light affects it.
        /// </summary>
        protected override void Gui() => Runtime.Gui.DrawTexture(new Rect(100f, 100f, 40f, 40f), Picture);
    }
}

/// <summary>A theory that needs a real window; see <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    /// <summary>
    /// A skip reason set here skips the theory with all its rows. Where a display is required but
    /// missing, SkipReason is null, so the tests do run and fail in the fixture's constructor.
    /// </summary>
    public WindowTheoryAttribute()
    {
        if (WindowFixture.SkipReason is string reason) Skip = reason;
    }
}
