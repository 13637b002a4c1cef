using Savanna.Runtime;

namespace Savanna.Game.player;

/// <summary>Points <see cref="AS_SniperKit.Environment"/> at the level's environment when the level is made.</summary>
public class AS_SniperManager : Behaviour
{
    protected override void Created()
    {
        AS_SniperKit.Environment = Runtime.FindFirst<AS_Environment>();
    }
}
