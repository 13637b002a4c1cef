using Savanna.Runtime;

namespace Savanna.Game.menus;

/// <summary>Plays the level-complete or level-failed jingle the first time its panel shows in a scene.</summary>
public class LevelJingle : Behaviour
{
    /// <summary>True: the complete jingle; false: the failed one.</summary>
    public bool Complete;

    private bool _played;

    protected override void SwitchedOn()
    {
        if (_played || !Live(SoundHandler.SoundInstance)) return;
        _played = true;
        if (Complete) SoundHandler.SoundInstance!.PlayGameComplete();
        else SoundHandler.SoundInstance!.PlayGameFail();
    }
}
