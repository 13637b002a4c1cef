using System.Numerics;
using Savanna.Game.levelflow;
using Savanna.Game.wildlife;
using Savanna.Runtime;
using Savanna.Runtime.Rendering;
using Savanna.Scenes.Guns;
using Savanna.Scenes.World;

namespace Savanna.Scenes.TestScenes;

/// <summary>
/// One animal kind standing side on in a mode's land, seen from the first stand through the starting
/// rifle's top zoom at <see cref="Distance"/> metres, with no panels, no other animals and no gun in the
/// view: "look" + the mode ("day", "dusk", "highland") + the kind ("zebra", "lion" ...), or + "none"
/// for the same view with no animal. The animal throws no shadow here, so the two pictures differ only
/// by the animal itself, which is how its colours are judged against the ground around it.
/// </summary>
public static class KindInMood
{
    public const int FirstIndex = 400;

    /// <summary>Metres from the stand: the middle of the first levels' 40 to 100 m.</summary>
    public const float Distance = 70f;

    /// <summary>Metres above the animal's feet the view is aimed at.</summary>
    public const float AimHeight = 1.6f;

    private const int None = 19;

    private static readonly string[] Moods = { "day", "dusk", "highland" };

    public static void Register(GameRuntime runtime, GameAssets assets)
    {
        for (int mode = 0; mode < Moods.Length; mode++)
        {
            for (int slot = 0; slot <= None; slot++)
            {
                if (slot != None && assets.Animals.ForSlot(slot) is null) continue;
                int m = mode, s = slot;
                runtime.Scenes.Register(FirstIndex + mode * 20 + slot, "KindInMood" + mode + "_" + slot, rt => Build(rt, assets, m, s));
            }
        }
    }

    /// <summary>The build index of a name such as "lookduskzebra" or "lookhighlandnone"; −1 otherwise.</summary>
    public static int IndexOf(string name)
    {
        if (!name.StartsWith("look", StringComparison.Ordinal)) return -1;
        for (int mode = 0; mode < Moods.Length; mode++)
        {
            if (!name.AsSpan(4).StartsWith(Moods[mode], StringComparison.Ordinal)) continue;
            string kind = name[(4 + Moods[mode].Length)..];
            if (kind == "none") return FirstIndex + mode * 20 + None;
            int slot = AnimalLineup.SlotOf(kind);
            return slot < 0 ? -1 : FirstIndex + mode * 20 + slot;
        }
        return -1;
    }

    private static void Build(GameRuntime runtime, GameAssets assets, int mode, int slot)
    {
        runtime.Store.SetInt(_PlayerPref.CurrentLevelKey, 0);
        runtime.Store.SetInt(ControlsCard.SeenKey, 1);
        var world = LevelScene.Build(runtime, mode, assets);
        runtime.Input.MouseLook = false;
        foreach (var spawner in runtime.FindAll<AnimalReSpawn>(includeInactive: true)) spawner.Enabled = false;

        var stand = world.Stands[0].Position;
        var toHerd = Vector2.Normalize(LevelLayout.HerdCentre - new Vector2(stand.X, stand.Z));
        var at = world.Terrain.PointAt(stand.X + toHerd.X * Distance, stand.Z + toHerd.Y * Distance);
        if (slot != None)
        {
            // Side on, facing to the right of the view.
            float yaw = MathF.Atan2(toHerd.X, toHerd.Y) * 180f / MathF.PI + 90f;
            var animal = runtime.Spawn(assets.Animals.ForSlot(slot)!, at, Rotations.Euler(0f, yaw, 0f));
            AnimalLineup.Still(animal, AnimalLineup.Pose.Idle);
            // Its shadow would count as the animal's in the difference of the two pictures.
            foreach (var r in animal.FindAllInChildren<MeshRenderer>(includeInactive: true)) r.CastsShadows = false;
        }

        var eye = new Vector3(stand.X, world.Terrain.HeightAt(stand.X, stand.Z) + TerrainGenerator.EyeHeight, stand.Z);
        var cameraObject = runtime.CreateObject("Kind Camera");
        cameraObject.Position = eye;
        // The same view for every kind (the tallest fits), so the picture without an animal matches each.
        cameraObject.LookAt(at + new Vector3(0f, AimHeight, 0f));
        var camera = cameraObject.Add<Camera>();
        camera.FieldOfView = GunCatalog.Get(0).ZoomFOVLists[^1];
        camera.NearClip = 0.1f;
        camera.FarClip = 1500f;
        SceneryCulling.Apply(camera);
        runtime.CreateObject("Kind Director").Add<KindDirector>().View = camera;
    }
}

/// <summary>Starts the hunt and leaves the world to the one camera: the player's views and every panel go.</summary>
public sealed class KindDirector : Behaviour
{
    public Camera? View;

    private bool _started;

    protected override void LateFrame()
    {
        var level = GAmeManager.GameInstance;
        if (!_started && Live(level))
        {
            _started = true;
            level!.ButtonOk();
        }
        foreach (var camera in Runtime.FindAll<Camera>())
        {
            if (camera != View && camera.Enabled) camera.Enabled = false;
        }
        foreach (var widget in Runtime.FindAll<Runtime.UI.Widget>())
        {
            var top = widget.Owner;
            while (top.Parent is not null) top = top.Parent;
            if (top.ActiveSelf) top.SetActive(false);
        }
    }
}
