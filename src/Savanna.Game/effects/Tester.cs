using Savanna.Runtime;

namespace Savanna.Game.effects;

/// <summary>Writes one test line to the log at start: "a" while <see cref="a1"/> is 1, else 2 while <see cref="b1"/> is 2.</summary>
public sealed class Tester : Behaviour
{
    public int a1 = 1;
    public int b1 = 2;

    protected override void Started()
    {
        if (a1 == 1) Log.Info("a");
        else if (b1 == 2) Log.Info(2);
    }
}
