using Savanna.Runtime;

namespace Savanna.Game.ads;

/// <summary>
/// Gives a behaviour class one instance for the whole run. The first one created registers itself and
/// is kept across scene loads; a later copy (a scene that carries its own) destroys its object on
/// creation. <see cref="Instance"/> finds or makes one when none is registered.
/// </summary>
public abstract class SingletonManager<T> : Behaviour where T : SingletonManager<T>, new()
{
    private static readonly GameStatic<T?> Registered = new(null);

    /// <summary>
    /// The registered instance. Without one, an existing T of the loaded scenes is registered; failing
    /// that, a new object with a T is made, registered and kept across scene loads.
    /// </summary>
    public static T Instance
    {
        get
        {
            var instance = Registered.Value;
            if (Live(instance)) return instance!;
            Registered.Value = null;
            var runtime = GameSession.Runtime;
            var found = runtime.FindFirst<T>();
            if (found is not null && !found.Owner.IsBeingDestroyed)
            {
                Registered.Value = found;
                return found;
            }
            var obj = runtime.CreateObject(typeof(T).Name);
            var made = obj.Add<T>();
            Registered.Value = made;
            runtime.Scenes.KeepAcrossLoads(obj);
            return made;
        }
    }

    protected sealed override void Created()
    {
        var instance = Registered.Value;
        if (Live(instance) && instance != this)
        {
            // A copy: it and everything on its object go, and it does nothing meanwhile.
            Enabled = false;
            Runtime.Destroy(Owner);
            return;
        }
        Registered.Value = (T)this;
        Runtime.Scenes.KeepAcrossLoads(Owner);
    }
}
