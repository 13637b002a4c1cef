/*
 * Rebuilds the setting of a recorded shot and connects it to a ReplayPlayback. Build loads the
 * replay named by ReplayRequest.Id, lays out the land of its mode, and adds a camera. With a
 * loaded replay it also makes the bullet, the trail and the animal model, whose parts are listed
 * in the replay's own part order. BuildBar comes last, because its buttons and texts are tied to
 * the playback object. If loading fails, the scene still gets its land, a message and a way back
 * to the menu.
 */
using System.Globalization;
using System.Numerics;
using Savanna.Game;
using Savanna.Game.actioncam;
using Savanna.Game.wildlife;
using Savanna.Runtime;
using Savanna.Runtime.Physics;
using Savanna.Runtime.Rendering;
using Savanna.Runtime.UI;
using Savanna.Scenes.Guns;
using Savanna.Scenes.Levels;
using Savanna.Scenes.World;
using static Savanna.Scenes.UiKit;

namespace Savanna.Scenes.HuntersLog;

/// <summary>What the replay scene is made of, for tests.</summary>
public sealed record ReplayWorld(ReplayPlayback Playback, ShotReplay? Replay, Text Title);

/// <summary>
/// The scene that plays a kept shot: the land of the shot's game mode, the struck animal's model posed as
/// recorded, the bullet with its trail, a camera, and the playback bar.
/// </summary>
public static class ReplayScene
{
    /// <summary>Adds the replay scene to the game's scenes.</summary>
    public static void Register(GameRuntime runtime, GameAssets assets) =>
        runtime.Scenes.Register(ReplayRequest.Scene, ReplayRequest.SceneName, rt => Build(rt, assets));

    /// <summary>Builds the scene for the replay that <see cref="ReplayRequest.Id"/> names.</summary>
    public static ReplayWorld Build(GameRuntime runtime, GameAssets assets)
    {
        var replay = new ShotReplay();
        // The result steers the rest of the build: on failure the replay object is still passed to
        // BuildBar, but its contents are not used and the returned ReplayWorld carries null
        // instead.
        bool loaded = ReplayShelf.For(runtime).Load(ReplayRequest.Id, replay);
        using var build = runtime.Building();
        // The recorded mode is forced into the range of known modes before it is used to look up
        // tables, so -1 becomes 0 and a number too high becomes the last mode. A failed load shows
        // mode 0.
        int mode = loaded ? Math.Clamp(replay.Mode, 0, SceneCatalog.ModeCount - 1) : 0;
        BuildLand(runtime, mode);

        var eye = runtime.CreateObject("Replay Camera");
        var camera = eye.Add<Camera>();
        // Half the near distance of the player's camera, which uses 0.1, so the view can come
        // closer to the bullet and animal before they are cut off. The far distance and field of
        // view match the player's.
        camera.NearClip = 0.05f;
        camera.FarClip = 1500f;
        camera.FieldOfView = 60f;
        SceneryCulling.Apply(camera);

        var playback = runtime.CreateObject("Replay").Add<ReplayPlayback>();
        playback.View = camera;
        if (loaded)
        {
            playback.Replay = replay;
            playback.BulletMarker = BulletMarker(runtime);
            var trail = runtime.CreateObject("Bullet Trail").Add<LineRenderer>();
            trail.Width = 0.03f;
            trail.Color = new Color(1f, 0.86f, 0.55f, 0.7f);
            playback.Trail = trail;
            (playback.Animal, playback.Parts) = Animal(runtime, assets, replay);
        }
        var title = BuildBar(runtime, playback, replay, loaded);
        return new ReplayWorld(playback, loaded ? replay : null, title);
    }

    /// <summary>The sky and the ground of a game mode, as its level shows them.</summary>
    private static void BuildLand(GameRuntime runtime, int mode)
    {
        var design = LevelTable.Mode(mode);
        var look = WorldLook.ForMode(mode);
        var layout = LevelLayout.ForMode(mode);
        LevelScene.ApplyEnvironment(runtime, look);
        var world = runtime.CreateObject("World");
        LevelScene.BuildSun(runtime, world, look);

        // The generator is kept after Generate because BuildGround also takes the ground's colours
        // and the far land from it.
        var generator = new TerrainGenerator(look, layout, design.TerrainSeed);
        var terrain = generator.Generate();
        var (_, farLand) = LevelScene.BuildGround(runtime, world, terrain, generator, look);
        // The scenery seed is worked out from the terrain seed, so a terrain seed of 10 gives 73.
        // The far land mesh must exist first, as Build takes it.
        new SceneryBuilder(runtime, world, terrain, layout, look, design.TerrainSeed * 7 + 3).Build(farLand);
    }

    private static SceneObject BulletMarker(GameRuntime runtime)
    {
        var obj = runtime.CreateObject("Replay Bullet");
        // The stretch sits on a child, leaving the marker object itself unscaled. The glint is six
        // times as long on its local Z axis as it is wide, so Z is the axis to point along the
        // flight.
        var glint = runtime.CreateObject("Glint", obj);
        glint.LocalScale = new Vector3(0.03f, 0.03f, 0.18f);
        var r = glint.Add<MeshRenderer>();
        r.Mesh = Meshes.Sphere(0.5f, 8, 5);
        r.SharedMaterial = new Material("Replay Bullet", new Color(1f, 0.93f, 0.7f)) { Unlit = true, Emission = new Color(1f, 0.85f, 0.5f) };
        return obj;
    }

    /// <summary>The struck animal's model, from its dead body with the body's physics taken off, and its parts matched to the replay's.</summary>
    private static (SceneObject?, SceneObject?[]) Animal(GameRuntime runtime, GameAssets assets, ShotReplay replay)
    {
        // An animal's object carries its kind's name, sometimes with more around it ("Target Zebra"):
        // the longest kind name found in it wins.
        Template? template = null;
        // Length of the best name so far. Once "Zebra" has matched, only a matching name of six or
        // more letters can replace it; on equal lengths the earlier slot stays. Starting at 0 also
        // rules out an empty name, which every string contains.
        int matched = 0;
        for (int slot = 0; slot < AnimalSlots.SlotCount; slot++)
        {
            string kind = assets.Animals.NameOf(slot);
            if (kind.Length <= matched || !replay.Animal.Contains(kind, StringComparison.Ordinal)) continue;
            template = assets.Animals.DeadBodyFor(slot);
            matched = kind.Length;
        }
        // With no matching kind the scene goes on without a model, and the parts array is empty
        // rather than PartCount long.
        if (template is null) return (null, []);
        // The first recorded sample sets the starting pose, so the replay needs at least one
        // animal position and rotation.
        var model = runtime.Spawn(template, replay.AnimalPosition[0], replay.AnimalRotation[0]);
        model.Name = "Replay " + replay.Animal;
        // The model only shows the recorded poses: nothing of its own may move it.
        var still = new List<Behaviour>();
        // All four kinds are gathered before any is removed, so the searches never walk a model
        // that is already being taken apart.
        Collect<RigidBody>(model, still);
        Collect<Collider>(model, still);
        Collect<DeadBodyFall>(model, still);
        Collect<RagdollForce>(model, still);
        foreach (var b in still)
        {
            // Switched off before it is destroyed, so it is already disabled whenever the removal
            // takes effect.
            b.Enabled = false;
            runtime.Destroy(b);
        }
        var parts = new SceneObject?[replay.PartCount];
        for (int p = 0; p < replay.PartCount; p++)
        {
            // A negative parent means the part hangs directly under the model; otherwise it is an
            // index into the parts found so far, so parents must come before their children. With
            // parents -1, 0, 1, each part is looked up under the previous one. A part that isn't
            // found stays null, and so do the parts below it, while the indices still line up with
            // the replay's.
            int parent = replay.PartParents[p];
            var under = parent < 0 ? model : parts[parent];
            parts[p] = under?.FindChild(replay.PartNames[p]);
        }
        return (model, parts);
    }

    private static void Collect<T>(SceneObject root, List<Behaviour> into) where T : Behaviour
    {
        // Inactive children are searched too, so a component on a hidden part is also removed.
        foreach (var b in root.FindAllInChildren<T>(includeInactive: true)) into.Add(b);
    }

    private static Text BuildBar(GameRuntime runtime, ReplayPlayback playback, ShotReplay replay, bool loaded)
    {
        var canvas = Node(runtime, null, "Canvas");
        var top = Panel(runtime, canvas, "Replay Title Card", HudCard, 16f);
        // Below the strip the top banner takes.
        top.Place(Top, Top, V(0f, -70f), V(900f, 56f), Top);
        // Distance is rounded to whole metres and the zero-based level is shown from one: 182.6
        // and level 4 read "183 M" and "LEVEL 5". The gun is looked up only for a loaded replay.
        string titleText = loaded
            ? replay.Animal.ToUpperInvariant() + " AT " + Dec((int)MathF.Round(replay.Distance)) + " M  -  " + GunCatalog.Get(replay.Gun).Name.ToUpperInvariant() + "  -  LEVEL " + Dec(replay.Level + 1)
            : "This replay could not be loaded.";
        var title = Label(runtime, top.Owner, "Replay Title", titleText, 26f, Gold);
        title.Stretch();

        var bar = Panel(runtime, canvas, "Replay Bar", Card, 16f);
        bar.Place(Bottom, Bottom, V(0f, 14f), V(1200f, 176f), Bottom);
        Button(runtime, bar.Owner, "Replay Back", "BACK", primary: false, () => runtime.Scenes.Load(SceneCatalog.MenuScene), 24f)
            .Place(BottomLeft, BottomLeft, V(16f, 14f), V(150f, 56f), BottomLeft);
        // BACK is already in place here, so a failed load can still be left. The playback's Scrub
        // and text fields stay unset in that case.
        if (!loaded) return title;

        var scrub = Node(runtime, bar.Owner, "Replay Scrub").Add<Slider>();
        scrub.Place(Top, Top, V(0f, -18f), V(1100f, 28f), Top);
        playback.Scrub = scrub;

        // The four control buttons are 150 wide with centres 160 apart, from -330 to 150, which
        // leaves 10 units between neighbours.
        var play = Button(runtime, bar.Owner, "Replay Play", "PAUSE", primary: true, playback.TogglePlay, 24f);
        play.Place(Bottom, Bottom, V(-330f, 14f), V(150f, 56f), Bottom);
        playback.PlayText = play.Owner.FindInChildren<Text>();
        Button(runtime, bar.Owner, "Replay Slower", "SLOWER", primary: false, playback.Slower, 22f).Place(Bottom, Bottom, V(-170f, 14f), V(150f, 56f), Bottom);
        Button(runtime, bar.Owner, "Replay Faster", "FASTER", primary: false, playback.Faster, 22f).Place(Bottom, Bottom, V(-10f, 14f), V(150f, 56f), Bottom);
        Button(runtime, bar.Owner, "Replay Camera", "CAMERA", primary: false, playback.NextView, 22f).Place(Bottom, Bottom, V(150f, 14f), V(150f, 56f), Bottom);

        // These three texts start blank, and the playback holds the references through which they
        // are filled.
        playback.SpeedText = Label(runtime, bar.Owner, "Replay Speed", "", 20f, Gold, TextAlign.Right);
        playback.SpeedText.Place(BottomRight, BottomRight, V(-16f, 80f), V(230f, 26f), BottomRight);
        playback.TimeText = Label(runtime, bar.Owner, "Replay Time", "", 20f, Color.White, TextAlign.Right);
        playback.TimeText.Place(BottomRight, BottomRight, V(-16f, 46f), V(230f, 26f), BottomRight);
        playback.ViewText = Label(runtime, bar.Owner, "Replay View", "", 18f, Muted, TextAlign.Right);
        playback.ViewText.Place(BottomRight, BottomRight, V(-16f, 16f), V(460f, 24f), BottomRight);
        Label(runtime, bar.Owner, "Replay Keys", "K play  -  S/F slower, faster  -  J/L step  -  C camera  -  right drag orbits, wheel zooms", 15f, Muted, TextAlign.Left)
            .Place(TopLeft, TopLeft, V(50f, -58f), V(760f, 20f), TopLeft);
        return title;
    }

    /// <summary>
    /// The invariant culture keeps the numbers in the title the same whatever the machine's
    /// regional settings.
    /// </summary>
    private static string Dec(int n) => n.ToString(CultureInfo.InvariantCulture);
}
