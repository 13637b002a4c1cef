using Savanna.Runtime.Navigation;

namespace Savanna.Runtime;

public sealed partial class GameRuntime
{
    private NavigationWorld? _navigation;

    /// <summary>The walkable grid, path search and agent movement. Made on first use.</summary>
    public NavigationWorld Navigation => _navigation ??= CreateNavigation();

    private NavigationWorld CreateNavigation()
    {
        var world = new NavigationWorld(this);
        AddSystem(world, SystemOrder.Navigation);
        return world;
    }
}
