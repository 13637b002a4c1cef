using Savanna.Runtime;

namespace Savanna.Game.effects;

/// <summary>
/// Cycles five light objects so that exactly one is on at a time: red, yellow, green, orange, blue and
/// round again, 0.75 s of game time a cycle (it slows in slow motion and holds at time scale 0). The
/// cycle runs while the object is active and starts again from red whenever it is shown anew.
/// </summary>
public sealed class Lighton : Behaviour
{
    public SceneObject? Red;
    public SceneObject? Yellow;
    public SceneObject? Green;
    public SceneObject? orange;
    public SceneObject? blue;

    private bool _started;

    protected override void Started()
    {
        _started = true;
        CallLater(nameof(Red1), 0.12f);
    }

    protected override void SwitchedOn()
    {
        // The first showing is the start's; a later one begins the cycle again.
        if (_started) CallLater(nameof(Red1), 0.12f);
    }

    protected override void SwitchedOff() => CancelCalls();

    public void Red1()
    {
        Only(Red);
        CallLater(nameof(Yellow1), 0.14f);
    }

    public void Yellow1()
    {
        Only(Yellow);
        CallLater(nameof(Green1), 0.15f);
    }

    public void Green1()
    {
        Only(Green);
        CallLater(nameof(orangee), 0.16f);
    }

    public void orangee()
    {
        Only(orange);
        CallLater(nameof(blueu), 0.17f);
    }

    public void blueu()
    {
        Only(blue);
        CallLater(nameof(Red1), 0.13f);
    }

    private void Only(SceneObject? on)
    {
        Switch(Red, on);
        Switch(Yellow, on);
        Switch(Green, on);
        Switch(orange, on);
        Switch(blue, on);
    }

    private static void Switch(SceneObject? light, SceneObject? on)
    {
        if (SceneObject.Live(light)) light!.SetActive(light == on);
    }
}
