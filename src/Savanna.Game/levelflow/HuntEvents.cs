using System.Numerics;
using Savanna.Game.player;
using Savanna.Game.wildlife;
using Savanna.Runtime;

namespace Savanna.Game.levelflow;

/// <summary>Hears the shots of a level: each bullet as it leaves a gun, and each hit zone a bullet strikes.</summary>
public interface IHuntWatcher
{
    /// <summary>A bullet object has just been made by <paramref name="gun"/>, already turned along its shot.</summary>
    void Fired(Gun gun, SceneObject bullet);

    /// <summary>A bullet has struck a hit zone at <paramref name="point"/>; the zone has already dealt its damage.</summary>
    void Struck(AS_Bullet bullet, AS_BulletHiter zone, Vector3 point);
}

/// <summary>
/// Where guns and bullets tell the hunter's log what happened: the level's tally and the shot recorder
/// sign up while their level runs. Nothing here changes how a shot flies or hurts.
/// </summary>
public static class HuntEvents
{
    private static readonly GameStatic<List<IHuntWatcher>?> Watching = new(null);

    /// <summary>Starts telling <paramref name="watcher"/> of shots and hits.</summary>
    public static void Watch(IHuntWatcher watcher)
    {
        var list = Watching.Value ??= new List<IHuntWatcher>(4);
        if (!list.Contains(watcher)) list.Add(watcher);
    }

    /// <summary>Stops telling <paramref name="watcher"/>.</summary>
    public static void Unwatch(IHuntWatcher watcher) => Watching.Value?.Remove(watcher);

    /// <summary>Called by a gun for each bullet it fires.</summary>
    public static void Fired(Gun gun, SceneObject bullet)
    {
        var list = Watching.Value;
        if (list is null) return;
        for (int i = 0; i < list.Count; i++) list[i].Fired(gun, bullet);
    }

    /// <summary>Called by a bullet after a hit zone has taken its hit.</summary>
    public static void Struck(AS_Bullet bullet, AS_BulletHiter zone, Vector3 point)
    {
        var list = Watching.Value;
        if (list is null) return;
        for (int i = 0; i < list.Count; i++) list[i].Struck(bullet, zone, point);
    }

    /// <summary>The shop number of the gun <paramref name="gun"/> is, from its handler's list; -1 when it has none.</summary>
    public static int GunNumber(Gun gun)
    {
        for (var o = gun.Owner; o is not null; o = o.Parent)
        {
            var handler = o.Find<GunHanddle>();
            if (handler is null) continue;
            int at = Array.IndexOf(handler.Guns, gun);
            if (at >= 0) return at;
        }
        return -1;
    }
}
