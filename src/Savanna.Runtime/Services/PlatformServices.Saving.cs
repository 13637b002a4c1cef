namespace Savanna.Runtime.Services;

public sealed partial class PlatformServices
{
    /// <summary>
    /// The platform meant the progress to be kept on disk (the desktop does; tests and headless runs keep
    /// it in memory on purpose), so a store that is not persistent means the data folder failed. False by default.
    /// </summary>
    public bool ProgressMeantForDisk { get; set; }

    /// <summary>The notice that progress cannot be saved has been shown in this run.</summary>
    public bool SaveNoticeShown { get; set; }
}
