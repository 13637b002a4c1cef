using Savanna.Game.levelflow;
using Savanna.Runtime;
using Savanna.Runtime.Audio;

namespace Savanna.Game.menus;

/// <summary>
/// The game's one sound object, reached through <see cref="SoundInstance"/>: the menu and gameplay music,
/// the button click and the two jingles, and the player's music and sound volumes. The first one made in
/// a run survives every scene load; copies in scenes loaded later remove themselves.
/// </summary>
public class SoundHandler : Behaviour
{
    private static readonly GameStatic<SoundHandler?> RunSound = new(null);

    /// <summary>The live sound object of the run, or null before one exists.</summary>
    public static SoundHandler? SoundInstance
    {
        get => RunSound.Value;
        set => RunSound.Value = value;
    }

    public AudioSource? MainMusic;
    public AudioSource? GamePlaymusic;
    public AudioSource? clicksound;
    public AudioSource? fail;
    public AudioSource? complete;

    protected override void Created()
    {
        if (!Live(SoundInstance)) SoundInstance = this;
        else if (SoundInstance != this) Destroy(Owner);
        Runtime.Scenes.KeepAcrossLoads(Owner);
    }

    /// <summary>Plays the menu music (carrying on if it already plays) and stops the gameplay music.</summary>
    public void PlayMainMenuMusic()
    {
        if (MainMusic is { IsPlaying: false }) MainMusic.Play();
        GamePlaymusic?.Stop();
    }

    /// <summary>Plays the gameplay music (carrying on if it already plays) and stops the menu music.</summary>
    public void PlayGamePlayMusic()
    {
        if (GamePlaymusic is { IsPlaying: false }) GamePlaymusic.Play();
        MainMusic?.Stop();
    }

    public void PlayButtonSound() => clicksound?.Play();

    public void PlayGameFail() => fail?.Play();

    public void PlayGameComplete() => complete?.Play();

    /// <summary>The menu music's volume, 0 to 1; stored at once.</summary>
    public void SetMusic(float v)
    {
        if (MainMusic is not null) MainMusic.Volume = v;
        Runtime.Store.SetFloat(_PlayerPref.MusicVolumeKey, v);
    }

    /// <summary>The master volume of all game audio, 0 to 1; stored at once.</summary>
    public void SetSound(float v)
    {
        Runtime.Audio.ListenerVolume = v;
        Runtime.Store.SetFloat(_PlayerPref.SoundVolumeKey, v);
    }

    public void StopOnlyMusic()
    {
        MainMusic?.Stop();
        _PlayerPref.SetMuteOnlyMusic(1);
    }

    public void Startmusic()
    {
        MainMusic?.Play();
        _PlayerPref.SetMuteOnlyMusic(0);
    }

    public void MuteeverySound()
    {
        Runtime.Audio.Paused = true;
        _PlayerPref.SetMuteEveryThing(1);
    }

    public void UnMuteEverySound()
    {
        Runtime.Audio.Paused = false;
        _PlayerPref.SetMuteEveryThing(0);
    }
}
