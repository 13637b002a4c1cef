namespace Savanna.Runtime.Services;

/// <summary>
/// What a phone would give the game beside the engine: opening web pages, the ad network, analytics,
/// reachability. Each service starts as a do-nothing stand-in so the game runs headless with its real
/// behaviours; the desktop host plugs in working ones and tests plug in scripted fakes. Each service
/// keeps its own part of this class beside its interface.
/// </summary>
public sealed partial class PlatformServices
{
}
