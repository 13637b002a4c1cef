using Savanna.Game.levelflow;
using Savanna.Game.player;
using Savanna.Runtime;
using Savanna.Scenes.Levels;

namespace Savanna.Scenes.TestScenes;

/// <summary>
/// The three level scenes as a player sees them once the hunt has begun, from the first stand: in the
/// open view ("playday", "playdusk", "playhighland") or through the scope at its highest zoom
/// ("scopeday", "scopedusk", "scopehighland"),
/// looking straight ahead at the animals' area. What the renderer's speed and its pictures are judged on.
/// </summary>
public static class LevelViews
{
    public const int FirstIndex = 150;

    private static readonly string[] Keys = { "playday", "playdusk", "playhighland", "scopeday", "scopedusk", "scopehighland" };

    public static void Register(GameRuntime runtime, GameAssets assets)
    {
        for (int i = 0; i < Keys.Length; i++)
        {
            int mode = i % LevelTable.ModeCount, k = i;
            runtime.Scenes.Register(FirstIndex + i, "LevelView" + i, rt => Build(rt, assets, mode, scoped: k >= LevelTable.ModeCount));
        }
    }

    /// <summary>The build index of one of the views by its name; −1 otherwise.</summary>
    public static int IndexOf(string name)
    {
        int i = Array.IndexOf(Keys, name);
        return i < 0 ? -1 : FirstIndex + i;
    }

    /// <summary>The build index of a mode's level seen in the open view or through the scope.</summary>
    public static int IndexOf(int mode, bool scoped) => FirstIndex + mode + (scoped ? LevelTable.ModeCount : 0);

    /// <summary>The level scene of <paramref name="mode"/> at its first stand, with a director that starts the hunt and holds the view.</summary>
    public static SceneObject Build(GameRuntime runtime, GameAssets assets, int mode, bool scoped)
    {
        runtime.Store.SetInt(_PlayerPref.CurrentLevelKey, 0);
        // A hunt under way: the first start's controls card has been read and put away.
        runtime.Store.SetInt(ControlsCard.SeenKey, 1);
        LevelScene.Build(runtime, mode, assets);
        // The director holds the view; the pointer stays free for whoever watches.
        runtime.Input.MouseLook = false;
        var director = runtime.CreateObject("View Director").Add<ViewDirector>();
        director.Scoped = scoped;
        return director.Owner;
    }
}

/// <summary>Starts the hunt, keeps the view still and, when scoped, looks through the most powerful scope at its highest zoom.</summary>
public sealed class ViewDirector : Behaviour
{
    public bool Scoped;

    /// <summary>The gun, from the shop's list: the one with the narrowest scope.</summary>
    public int GunIndex = 7;

    private bool _started;

    protected override void Frame()
    {
        var level = GAmeManager.GameInstance;
        if (!Live(level) || !SceneObject.Live(level!.Player)) return;
        if (!_started)
        {
            _started = true;
            level.ButtonOk();
        }
        var player = level.Player!;
        if (player.Find<FPSController>() is { } look)
        {
            look.rotationX = look.rotationXtemp = 0f;
            look.rotationY = look.rotationYtemp = 0f;
            look.Noise = false;
        }
        if (!Scoped || player.Find<GunHanddle>() is not { } guns) return;
        if (guns.GunIndex != GunIndex) guns.SwitchGun(GunIndex);
        if (guns.CurrentGun is not { } gun) return;
        if (!gun.Zooming) guns.Zoom();
        gun.IndexZoom = Math.Max(0, gun.ZoomFOVLists.Length - 1);
    }
}
