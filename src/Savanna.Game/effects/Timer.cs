using Savanna.Runtime;

namespace Savanna.Game.effects;

/// <summary>Holds three values for the designer and does nothing.</summary>
public sealed class Timer : Behaviour
{
    public int min;
    public int Sec;

#pragma warning disable CS0414 // kept as the designer's data lists it; nothing reads it
    private bool check = true;
#pragma warning restore CS0414
}
