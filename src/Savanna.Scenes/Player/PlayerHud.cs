using System.Numerics;
using Savanna.Game.player;
using Savanna.Runtime;
using Savanna.Runtime.Rendering;
using Savanna.Runtime.UI;
using Savanna.Scenes.Guns;
using static Savanna.Scenes.UiKit;

namespace Savanna.Scenes.Player;

/// <summary>The player's widgets, for the builder that wires them and for tests.</summary>
public sealed record PlayerHud(
    SceneObject Root,
    SceneObject ZoomScope,
    SceneObject[] ZoomCursors,
    Slider ZoomSlider,
    Button Fire,
    Button Scope,
    Button Reload,
    Button NextGun,
    GunReadout Readout);

/// <summary>
/// Builds the player's widgets: the scope overlay (a square lens, clear in a circle with reticle and
/// mil-dots, black all round it to the screen's edges, and each gun's lit centre mark), the zoom rocker
/// shown while zoomed, round buttons for fire, scope, reload and the next gun, and the gun card with the
/// gun's name, cartridges, zoom level and zeroing. Positions are in the 1280 × 720 reference layout, y up.
/// </summary>
public static class PlayerHudBuilder
{
    /// <summary>Side of the square scope lens, reference units: the reference height.</summary>
    public const float LensSide = Screen.ReferenceHeight;

    /// <summary>Name of the root object of the player's widgets.</summary>
    public const string RootName = "PlayerHud";

    /// <summary>Name of the flash's flare under the scope overlay.</summary>
    public const string ScopeFlareName = "Scope Flare";

    private static readonly (CentreMark Mark, Color Colour)[] Marks =
    {
        (CentreMark.Dot, new Color(1f, 0.16f, 0.1f)),
        (CentreMark.Dot, new Color(0.35f, 1f, 0.35f)),
        (CentreMark.Chevron, new Color(1f, 0.7f, 0.12f)),
        (CentreMark.Ring, new Color(1f, 0.16f, 0.1f)),
        (CentreMark.Chevron, new Color(0.35f, 1f, 0.35f)),
        (CentreMark.Dot, new Color(1f, 0.7f, 0.12f)),
        (CentreMark.Ring, new Color(0.35f, 1f, 0.35f)),
        (CentreMark.Cross, new Color(1f, 0.16f, 0.1f)),
    };

    /// <summary>The centre mark of gun <paramref name="index"/>'s scope.</summary>
    public static (CentreMark Mark, Color Colour) MarkOf(int index) => Marks[((index % Marks.Length) + Marks.Length) % Marks.Length];

    public static PlayerHud Build(GameRuntime runtime, GunHanddle guns, IReadOnlyList<string> gunNames, ScopeArt art)
    {
        var root = Node(runtime, null, RootName);
        root.Add<Widget>().Stretch().BlocksPointer = false;

        var scope = BuildScope(runtime, root, art);
        var cursors = new SceneObject[gunNames.Count];
        for (int i = 0; i < cursors.Length; i++)
        {
            var (mark, colour) = MarkOf(i);
            var image = Node(runtime, root, "ZoomCursor " + gunNames[i]).Add<Image>();
            image.Sprite = art.Mark(mark, colour);
            image.BlocksPointer = false;
            image.Place(Centre, Centre, Vector2.Zero, new Vector2(48f, 48f));
            image.Owner.SetActive(false);
            cursors[i] = image.Owner;
        }

        var slider = BuildZoomSlider(runtime, root, guns);
        // One column up the right edge, clear of the gun model that fills the lower right of the view.
        var fire = RoundButton(runtime, root, "Fire Button", "FIRE", "LMB", 132f, new Vector2(-36f, 36f), primary: true, guns.Shoot);
        var reload = RoundButton(runtime, root, "Reload Button", "RELOAD", "R", 96f, new Vector2(-54f, 190f), primary: false, guns.Reload);
        var zoom = RoundButton(runtime, root, "Scope Button", "SCOPE", "RMB", 96f, new Vector2(-54f, 302f), primary: false, guns.Zoom);
        var next = RoundButton(runtime, root, "Next Gun Button", "NEXT GUN", "Q", 96f, new Vector2(-54f, 414f), primary: false, guns.SwitchGun);
        var readout = BuildGunCard(runtime, root, guns);

        return new PlayerHud(root, scope, cursors, slider, fire, zoom, reload, next, readout);
    }

    /// <summary>The muzzle flash's glow and scope flare, added onto the view under the scope overlay's mark.</summary>
    public static MuzzleGlare AddMuzzleGlare(GameRuntime runtime, PlayerHud hud, GunHanddle guns, Camera gunView, FlashArt art)
    {
        var glare = hud.Root.Add<MuzzleGlare>();
        glare.gunHanddle = guns;
        glare.GunView = gunView;
        glare.Glow = Glare(runtime, hud.Root, "Muzzle Glow", art.Glow);
        // Made first under the scope overlay, so the lens's rim and the reticle lie over it.
        var flare = hud.ZoomScope.FindChild(ScopeFlareName)!.Find<Image>()!;
        flare.Sprite = art.Flare;
        glare.Flare = flare;
        return glare;
    }

    private static Image Glare(GameRuntime runtime, SceneObject parent, string name, Texture2D sprite)
    {
        var image = Node(runtime, parent, name).Add<Image>();
        image.Sprite = sprite;
        image.Additive = true;
        image.BlocksPointer = false;
        image.Owner.SetActive(false);
        return image;
    }

    private static SceneObject BuildScope(GameRuntime runtime, SceneObject root, ScopeArt art)
    {
        var scope = Node(runtime, root, "ZoomScope");
        scope.Add<Widget>().Stretch().BlocksPointer = false;
        var flare = Node(runtime, scope, ScopeFlareName).Add<Image>();
        flare.Additive = true;
        flare.BlocksPointer = false;
        flare.Owner.SetActive(false);

        var lens = Node(runtime, scope, "Scope Lens").Add<Image>();
        lens.Sprite = art.Lens;
        lens.BlocksPointer = false;
        lens.Place(Centre, Centre, Vector2.Zero, new Vector2(LensSide, LensSide));
        // The world shows only through the lens's clear circle while the scope is up.
        lens.Owner.Add<ViewWindow>().RoundShare = ScopeArt.ClearRadius;

        // Black from the lens to every edge, whatever the window's shape; a hair of overlap hides seams.
        float half = LensSide * 0.5f - 1f;
        Blackout(runtime, scope, "Scope Left", new Vector2(0f, 0f), new Vector2(0.5f, 1f), new Vector2(-half, 0f), new Vector2(0f, 0.5f));
        Blackout(runtime, scope, "Scope Right", new Vector2(0.5f, 0f), new Vector2(1f, 1f), new Vector2(-half, 0f), new Vector2(1f, 0.5f));
        Blackout(runtime, scope, "Scope Top", new Vector2(0f, 0.5f), new Vector2(1f, 1f), new Vector2(0f, -half), new Vector2(0.5f, 1f));
        Blackout(runtime, scope, "Scope Bottom", new Vector2(0f, 0f), new Vector2(1f, 0.5f), new Vector2(0f, -half), new Vector2(0.5f, 0f));

        var hint = Label(runtime, scope, "Steady Hint", "HOLD LEFT SHIFT TO STEADY   WHEEL TO ZOOM", 16f, Muted);
        hint.Place(Bottom, Bottom, new Vector2(0f, 22f), new Vector2(600f, 24f), Bottom);
        scope.SetActive(false);
        return scope;
    }

    private static void Blackout(GameRuntime runtime, SceneObject parent, string name, Vector2 min, Vector2 max, Vector2 size, Vector2 pivot)
    {
        var image = Panel(runtime, parent, name, Color.Black, 0f);
        image.BlocksPointer = false;
        image.Place(min, max, Vector2.Zero, size, pivot);
    }

    private static Slider BuildZoomSlider(GameRuntime runtime, SceneObject root, GunHanddle guns)
    {
        var slider = Node(runtime, root, "Zoom Slider").Add<Slider>();
        // Controls of the aiming view: they take clicks without taking the mouse away from the look.
        slider.IsHudControl = true;
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        slider.WholeNumbers = true;
        slider.SetValueWithoutNotify(0f);
        slider.TrackColor = new Color(0.08f, 0.08f, 0.08f, 0.8f);
        slider.FillColor = new Color(0.93f, 0.6f, 0.16f, 0.9f);
        // Left of the lens, in the black beside it: the right edge holds the round buttons.
        slider.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(60f, 0f), new Vector2(180f, 34f), new Vector2(0f, 0.5f));
        slider.Owner.Add<ZoomKnob>().gunHanddle = guns;
        Label(runtime, slider.Owner, "Zoom Out Label", "-", 30f, Color.White).Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(-20f, 0f), new Vector2(30f, 34f));
        Label(runtime, slider.Owner, "Zoom In Label", "+", 30f, Color.White).Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(20f, 0f), new Vector2(30f, 34f));
        Label(runtime, slider.Owner, "Zoom Caption", "ZOOM", 16f, Muted).Place(Top, Top, new Vector2(0f, 26f), new Vector2(180f, 22f));
        slider.Owner.SetActive(false);
        return slider;
    }

    private static Button RoundButton(GameRuntime runtime, SceneObject parent, string name, string label, string key, float size, Vector2 fromBottomRight, bool primary, Action onClick)
    {
        var button = Node(runtime, parent, name).Add<Button>();
        button.IsHudControl = true;
        if (primary)
        {
            button.Color = new Color(0.93f, 0.60f, 0.16f, 0.78f);
            button.HoverColor = new Color(1f, 0.70f, 0.27f, 0.88f);
            button.PressedColor = new Color(0.76f, 0.47f, 0.11f, 0.95f);
        }
        else
        {
            button.Color = new Color(0.10f, 0.11f, 0.12f, 0.6f);
            button.HoverColor = new Color(0.22f, 0.23f, 0.25f, 0.75f);
            button.PressedColor = new Color(0.06f, 0.06f, 0.07f, 0.85f);
        }
        button.CornerRadius = size * 0.5f;
        button.Place(BottomRight, BottomRight, fromBottomRight, new Vector2(size, size), BottomRight);
        button.OnClick(onClick);
        var text = Label(runtime, button.Owner, name + " Label", label, primary ? 26f : 17f, primary ? Ink : Color.White);
        text.Shadow = !primary;
        text.Place(Centre, Centre, new Vector2(0f, 6f), new Vector2(size, 30f));
        Label(runtime, button.Owner, name + " Key", key, 13f, primary ? Ink : Muted).Place(Centre, Centre, new Vector2(0f, -16f), new Vector2(size, 18f));
        return button;
    }

    private static GunReadout BuildGunCard(GameRuntime runtime, SceneObject root, GunHanddle guns)
    {
        var card = Panel(runtime, root, "Gun Card", HudCard, 16f);
        card.BlocksPointer = false;
        card.Place(BottomLeft, BottomLeft, new Vector2(24f, 24f), new Vector2(300f, 108f), BottomLeft);
        var name = Label(runtime, card.Owner, "Gun Name", "", 18f, Gold, TextAlign.Left);
        name.Place(TopLeft, TopLeft, new Vector2(18f, -10f), new Vector2(270f, 24f), TopLeft);
        var ammo = Label(runtime, card.Owner, "Ammo", "", 36f, Color.White, TextAlign.Left);
        ammo.Place(TopLeft, TopLeft, new Vector2(18f, -34f), new Vector2(270f, 44f), TopLeft);
        var scope = Label(runtime, card.Owner, "Scope Readout", "", 14f, Muted, TextAlign.Left);
        scope.Place(BottomLeft, BottomLeft, new Vector2(18f, 10f), new Vector2(270f, 20f), BottomLeft);
        var readout = card.Owner.Add<GunReadout>();
        readout.gunHanddle = guns;
        readout.GunName = name;
        readout.Ammo = ammo;
        readout.Scope = scope;
        return readout;
    }
}
