using Savanna.Runtime;

namespace Savanna.Game.menus;

/// <summary>
/// The game's one sound object, reached through <see cref="SoundInstance"/>. For now it only answers
/// the calls the level makes; the music tracks, click sounds and volume settings come with the menus.
/// </summary>
public class SoundHandler : Behaviour
{
    /// <summary>The live sound object of the run, or null before one exists.</summary>
    public static SoundHandler? SoundInstance;

    protected override void Created()
    {
        if (!Live(SoundInstance)) SoundInstance = this;
    }

    /// <summary>Switches to the level's music.</summary>
    public void PlayGamePlayMusic()
    {
    }

    /// <summary>Plays the click of a button.</summary>
    public void PlayButtonSound()
    {
    }
}
