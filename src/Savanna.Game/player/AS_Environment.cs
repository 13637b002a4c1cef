using System.Numerics;
using Savanna.Runtime;

namespace Savanna.Game.player;

/// <summary>The level's wind, in metres per second squared; the bullets read it when they are made.</summary>
public class AS_Environment : Behaviour
{
    public Vector3 WindSpeed;
}
