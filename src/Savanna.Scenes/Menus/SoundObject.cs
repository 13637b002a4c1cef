using Savanna.Game.levelflow;
using Savanna.Game.menus;
using Savanna.Runtime;
using Savanna.Runtime.Audio;
using Savanna.Scenes.Sounds;

namespace Savanna.Scenes.Menus;

/// <summary>
/// The game's sound object: the two music loops, the click and the two jingles on sources of their own.
/// Every scene that may open the game places one; the first of the run stays and the others remove
/// themselves.
/// </summary>
public static class SoundObject
{
    public static SoundHandler AddTo(GameRuntime runtime, SoundBank bank)
    {
        using var build = runtime.Building();
        var obj = runtime.CreateObject("SoundHandler");
        var handler = obj.Add<SoundHandler>();
        handler.MainMusic = Source(runtime, obj, "MainMusic", bank.MenuMusic, loop: true, 0.8f);
        handler.GamePlaymusic = Source(runtime, obj, "GamePlaymusic", bank.GameplayMusic, loop: true, 0.45f);
        handler.clicksound = Source(runtime, obj, "clicksound", bank.ButtonClick, loop: false, 0.9f);
        handler.fail = Source(runtime, obj, "fail", bank.LevelFailed, loop: false, 1f);
        handler.complete = Source(runtime, obj, "complete", bank.LevelComplete, loop: false, 1f);
        return handler;
    }

    /// <summary>The level's sound: the sound object, and the jingles on the lost and complete panels.</summary>
    public static void AddToLevel(GameRuntime runtime, GAmeManager manager, SoundBank bank)
    {
        AddTo(runtime, bank);
        using var build = runtime.Building();
        if (manager.GameComplete is { } won) won.Add<LevelJingle>().Complete = true;
        if (manager.gameoverpnl is { } lost) lost.Add<LevelJingle>().Complete = false;
    }

    private static AudioSource Source(GameRuntime runtime, SceneObject parent, string name, AudioClip clip, bool loop, float volume)
    {
        var source = runtime.CreateObject(name, parent).Add<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        source.SpatialBlend = 0f;
        source.Volume = volume;
        return source;
    }
}
