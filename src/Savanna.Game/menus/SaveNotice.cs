using Savanna.Runtime;
using Savanna.Runtime.Storage;

namespace Savanna.Game.menus;

/// <summary>
/// Tells the player, in the menu and once a run, that their progress cannot be saved: the data folder
/// could not be opened or a write to it failed, so what they win now lasts only until they quit. The
/// notice stays until its OK is pressed or the menu is left.
/// </summary>
public class SaveNotice : Behaviour
{
    /// <summary>The notice's panel, shown and hidden.</summary>
    public SceneObject? Notice;

    /// <summary>The line that says so.</summary>
    public const string Message = "Your progress can't be saved: the game's data folder can't be written. What you win now is lost when you quit.";

    protected override void Started()
    {
        Notice?.SetActive(false);
        Check();
    }

    // A write can fail while the menu is up (it saves a moment after each change).
    protected override void Frame() => Check();

    private void Check()
    {
        var services = Runtime.Services;
        if (services.SaveNoticeShown || !CannotSave(Runtime.Store, services.ProgressMeantForDisk)) return;
        services.SaveNoticeShown = true;
        Notice?.SetActive(true);
    }

    /// <summary>Whether a store is failing to keep progress: it has a file it can no longer write, or it fell back to memory when a file was meant.</summary>
    public static bool CannotSave(KeyValueStore store, bool meantForDisk) =>
        !store.IsPersistent && (store.FilePath is not null || meantForDisk);

    /// <summary>The notice's OK.</summary>
    public void ButtonOk() => Notice?.SetActive(false);
}
