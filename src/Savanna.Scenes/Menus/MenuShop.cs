/*
 * Sets up the gun shop in two steps: BuildModels puts the gun models and their camera into the
 * scene, and BuildPanel lays the widgets around the view and connects them to a GunHandler.
 * BuildModels has to run first, because BuildPanel takes its ShopModels and gives the anchor the
 * frame to follow. One index, the gun's place in GunCatalog, ties stand, attribute card and price
 * together, so the arrays must keep the same order. The figures on the cards are worked out once,
 * while the panel is built.
 */
using System.Globalization;
using System.Numerics;
using Savanna.Game;
using Savanna.Game.effects;
using Savanna.Game.menus;
using Savanna.Runtime;
using Savanna.Runtime.Rendering;
using Savanna.Runtime.UI;
using Savanna.Scenes.Guns;
using static Savanna.Scenes.UiKit;

namespace Savanna.Scenes.Menus;

/// <summary>The shop's 3D side: the eight gun models on their turntables, the camera that draws only them, and their light.</summary>
public sealed record ShopModels(SceneObject Holder, SceneObject[] Stands, Camera Camera, GunViewAnchor Anchor);

/// <summary>
/// The gun panel of the menu: the eight guns' own models turning in the gun view, each gun's attribute
/// card with its real figures from the catalogue, the price or state, buy and select, and the shop
/// controller that runs them.
/// </summary>
public static class MenuShop
{
    /// <summary>Degrees per second the shown gun turns.</summary>
    public const float TurnSpeed = 28f;

    /// <summary>
    /// Where the shop camera stands, 60 units up. The guns' holder gets no position in BuildModels;
    /// it is tied to the camera through the anchor's View.
    /// </summary>
    private static readonly Vector3 StudioPosition = new(0f, 60f, 0f);

    /// <summary>Builds the eight models once, hidden until the gun panel shows them.</summary>
    public static ShopModels BuildModels(GameRuntime runtime, GunModels gunModels)
    {
        // The sky camera leaves the models to the shop camera.
        if (runtime.FindObject("Backdrop Camera")?.Find<Camera>() is { } backdrop) backdrop.CullingMask &= Layers.WorldCulling;
        var cameraObject = runtime.CreateObject("Shop Camera");
        cameraObject.Position = StudioPosition;
        var camera = cameraObject.Add<Camera>();
        // Clearing depth alone keeps the picture already drawn, so the gun appears in front of the
        // backdrop instead of on a blank screen.
        camera.Clear = CameraClear.DepthOnly;
        camera.CullingMask = Layers.GunCulling;
        camera.FieldOfView = 30f;
        camera.NearClip = 0.1f;
        camera.FarClip = 30f;
        camera.Depth = 1f;

        var light = runtime.CreateObject("Shop Light");
        light.Rotation = Rotations.Euler(38f, -35f, 0f);
        var sun = light.Add<Light>();
        sun.Color = new Color(1f, 0.95f, 0.86f);
        sun.Intensity = 1.15f;

        var holder = runtime.CreateObject("Guns");
        holder.Layer = Layers.Gun;
        var anchor = holder.Add<GunViewAnchor>();
        // Half of the anchor's wiring: BuildPanel supplies the other half, ViewFrame, once the
        // widget exists.
        anchor.View = camera;
        var stands = new SceneObject[GunCatalog.Count];
        for (int i = 0; i < stands.Length; i++)
        {
            var design = GunCatalog.Get(i);
            var stand = runtime.CreateObject("Gun " + i.ToString(CultureInfo.InvariantCulture), holder);
            stand.Layer = Layers.Gun;
            // A little tilt towards the camera, so the top of the gun shows as it turns.
            stand.LocalRotation = Rotations.Euler(14f, 0f, 0f);
            // The turning object is a child of the tilted stand, so the spin runs about the tilted
            // axis and the 14 degree lean stays the same all the way round. With both rotations on
            // one object the spin would have to preserve the tilt itself.
            var turn = runtime.CreateObject(design.Name, stand);
            turn.Layer = Layers.Gun;
            turn.LocalRotation = Rotations.Euler(0f, -70f, 0f);
            var spin = turn.Add<rotation1>();
            spin.y = true;
            spin.speed = TurnSpeed;
            var model = gunModels.Build(runtime, design, turn);
            var (min, max) = BodyBounds(model.Model);
            // Guns lie along Z, so their Z extent is their length, and dividing by it makes long
            // and short guns one unit long on screen: a length of 1.25 gives a scale of 0.8. The
            // floor of 0.1 prevents a division by zero for a model without meshes.
            float length = MathF.Max(0.1f, max.Z - min.Z);
            turn.LocalScale = Vector3.One / length;
            // Moves the middle of the bounds onto the turning axis, so the gun spins in place
            // instead of swinging round its own origin. The offset is in unscaled units, as the
            // scale sits on the parent.
            model.Model.LocalPosition = -(min + max) * 0.5f;
            // Gun 0 is the one left on, matching the card that BuildPanel leaves on.
            stand.SetActive(i == 0);
            stands[i] = stand;
        }
        holder.SetActive(false);
        return new ShopModels(holder, stands, camera, anchor);
    }

    /// <summary>
    /// Joins the mesh bounds of the model's direct children, in the model's own space. It adds each
    /// child's position but not its rotation or scale, and does not look at grandchildren.
    /// </summary>
    private static (Vector3 Min, Vector3 Max) BodyBounds(SceneObject model)
    {
        // Starting inside out lets the first mesh replace both corners, whatever its coordinates.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var child in model.Children)
        {
            if (child.Find<MeshRenderer>()?.Mesh is not { } mesh) continue;
            // A mesh reaching from 0 to 0.3 on a child at 0.5 counts as 0.5 to 0.8.
            min = Vector3.Min(min, mesh.Bounds.Min + child.LocalPosition);
            max = Vector3.Max(max, mesh.Bounds.Max + child.LocalPosition);
        }
        // With no mesh found the corners are still inside out, and a zero box is returned so that
        // the caller's centre stays finite.
        return min.X > max.X ? (Vector3.Zero, Vector3.Zero) : (min, max);
    }

    /// <summary>
    /// Builds the panel hidden parts and all, and returns its controller. The buttons are bound to
    /// the controller's methods before its fields are filled, which works because those methods run
    /// on a click, after the wiring at the end.
    /// </summary>
    internal static GunHandler BuildPanel(GameRuntime runtime, SceneObject canvas, MyMainMenu menu, ShopModels models, Text coins, Projectiles projectiles)
    {
        var panel = MenuScene.Screen(runtime, canvas, "Gunpnl");
        menu.Gunpnl = panel;
        MenuMotion.SlideIn(panel, UI_SlideIn.SlideType.FromRight);
        var shop = panel.Add<GunHandler>();
        MenuScene.Heading(runtime, panel, "GUN SHOP", "Buy a rifle with the coins your hunts earn, then select it to carry.");

        var view = Group(runtime, panel, "Gun View");
        // Both arrows sit 360 units from the view's centre at -230. Half the view is 310 and half
        // an arrow 35, which leaves a gap of 15 on either side.
        view.Place(Centre, Centre, V(-230f, 40f), V(620f, 280f));
        models.Anchor.ViewFrame = view;
        Button(runtime, panel, "Previous Gun", "<", primary: false, shop.PreviousGun, 44f).Place(Centre, Centre, V(-590f, 40f), V(70f, 110f));
        Button(runtime, panel, "Next Gun", ">", primary: false, shop.NextGun, 44f).Place(Centre, Centre, V(130f, 40f), V(70f, 110f));

        var price = Label(runtime, panel, "Price", "", 34f, Color.White);
        price.Place(Centre, Centre, V(-230f, -128f), V(360f, 44f));
        var buy = Button(runtime, panel, "Buy", "BUY", primary: true, shop.Buybtn, 30f);
        buy.Place(Centre, Centre, V(-230f, -200f), V(260f, 68f));
        buy.Owner.SetActive(false); // gun 0, shown first, is always owned
        var select = Button(runtime, panel, "Select", "SELECT", primary: true, shop.SelectGun, 30f);
        // Buy and select share one spot, so one of them should be showing at a time; select is the
        // one left on at the start.
        select.Place(Centre, Centre, V(-230f, -200f), V(260f, 68f));

        // One range serves the range cards of all the guns.
        var range = new BallisticRange(projectiles);
        var cards = new SceneObject?[GunCatalog.Count];
        for (int i = 0; i < cards.Length; i++)
        {
            cards[i] = AttributeCard(runtime, panel, i);
            HuntersLog.RangeCardPanel.AddTo(runtime, cards[i]!, i, menu, range);
            cards[i]!.SetActive(i == 0);
        }

        Button(runtime, panel, "Back Button", "BACK", primary: false, () => menu.btnPress("GunToLevel"), 28f).Place(BottomLeft, BottomLeft, V(40f, 36f), V(220f, 70f), BottomLeft);
        Button(runtime, panel, "Play Button", "PLAY", primary: true, () => menu.btnPress("GunToGamePlay"), 32f).Place(BottomRight, BottomRight, V(-40f, 36f), V(260f, 70f), BottomRight);

        // From here the controller gets what it switches. Guns, GunAttributepnl and Prices are all
        // indexed by catalogue position.
        shop.Guns = models.Stands;
        shop.GunAttributepnl = cards;
        shop.Buy = buy.Owner;
        shop.Select = select.Owner;
        shop.Slct = select;
        shop.gun = models.Holder;
        shop.Prices = GunCatalog.Prices();
        shop.Price = price;
        shop.Coins = coins;
        return shop;
    }

    /// <summary>A gun's card: its name and blurb, and its figures with bars against the best in the shop.</summary>
    private static SceneObject AttributeCard(GameRuntime runtime, SceneObject panel, int index)
    {
        var g = GunCatalog.Get(index);
        var all = GunCatalog.Guns;
        var card = Panel(runtime, panel, "GunAttributepnl " + index.ToString(CultureInfo.InvariantCulture), Card, 20f);
        // Clear of the heading's hint above and of the play button below.
        card.Place(Centre, Centre, V(400f, -40f), V(420f, 392f));
        Label(runtime, card.Owner, "Gun Name", g.Name.ToUpperInvariant(), 32f, Gold).Place(Top, Top, V(0f, -22f), V(390f, 40f), Top);
        Label(runtime, card.Owner, "Gun Blurb", g.Blurb, 18f, Muted).Place(Top, Top, V(0f, -68f), V(380f, 64f), Top);

        // Magnification is taken as 60 degrees over the narrowest field of view, so 15 degrees
        // reads as x4. The list must not be empty, since Min throws on an empty one.
        float zoom = 60f / g.ZoomFOVLists.Min();
        float bestZoom = all.Max(x => 60f / x.ZoomFOVLists.Min());
        // FireRate is the time between shots in seconds, so 1.5 gives 40 rounds a minute. Less is
        // faster, which is why the bar compares the rates and not the raw values.
        float rpm = 60f / g.FireRate;
        float bestRpm = all.Max(x => 60f / x.FireRate);
        var rows = new (string Name, string Value, float Share)[]
        {
            ("DAMAGE", Dec(g.Damage), g.Damage / (float)all.Max(x => x.Damage)),
            ("MUZZLE SPEED", Dec((int)g.MuzzleVelocity) + " m/s", g.MuzzleVelocity / all.Max(x => x.MuzzleVelocity)),
            ("ZOOM", "x" + zoom.ToString("0.#", CultureInfo.InvariantCulture), zoom / bestZoom),
            ("FIRE RATE", Dec((int)MathF.Round(rpm)) + "/min", rpm / bestRpm),
            ("MAGAZINE", Dec(g.ClipSize), g.ClipSize / (float)all.Max(x => x.ClipSize)),
            ("ACCURACY", g.Spread == 0 ? "pin-point" : "spread " + Dec(g.Spread), 1f - g.Spread / (float)(all.Max(x => x.Spread) + 1)),
        };
        // The sixth row starts at -142 - 5 * 34 = -312 and ends at -336. The action line below
        // begins at -344 on a card 392 high, so another row would not fit without moving
        // something.
        for (int r = 0; r < rows.Length; r++)
        {
            float y = -142f - r * 34f;
            Label(runtime, card.Owner, rows[r].Name, rows[r].Name, 16f, Muted, TextAlign.Left).Place(TopLeft, TopLeft, V(24f, y), V(150f, 24f), TopLeft);
            var track = Panel(runtime, card.Owner, rows[r].Name + " Track", new Color(1f, 1f, 1f, 0.12f), 4f);
            track.Place(TopLeft, TopLeft, V(176f, y - 7f), V(130f, 10f), TopLeft);
            var bar = Panel(runtime, track.Owner, rows[r].Name + " Bar", Gold, 4f);
            bar.Stretch();
            bar.Fill = ImageFill.Horizontal;
            // The lower limit leaves a visible sliver, 5.2 of the track's 130 units, even for a
            // share near zero. Accuracy also avoids zero by dividing by the worst spread plus one:
            // a worst spread of 9 gives 1 - 9 / 10 = 0.1.
            bar.FillAmount = Math.Clamp(rows[r].Share, 0.04f, 1f);
            Label(runtime, card.Owner, rows[r].Name + " Value", rows[r].Value, 16f, Color.White, TextAlign.Right).Place(TopRight, TopRight, V(-20f, y), V(96f, 24f), TopRight);
        }
        string action = g.SemiAuto ? "Self-loading" : "Bolt action";
        string drop = g.Gravity ? "heavy bullet: aim above far game" : "flat-shooting";
        Label(runtime, card.Owner, "Gun Action", action + ", " + drop, 17f, Color.White).Place(Bottom, Bottom, V(0f, 20f), V(390f, 28f), Bottom);
        return card.Owner;
    }

    /// <summary>
    /// Invariant digits, so the figures look the same under every system language.
    /// </summary>
    private static string Dec(int n) => n.ToString(CultureInfo.InvariantCulture);
}
