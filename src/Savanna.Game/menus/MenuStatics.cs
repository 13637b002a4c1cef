namespace Savanna.Game.menus;

/// <summary>The menus' statics, cleared together when a game session begins.</summary>
internal static class MenuStatics
{
    public static void Reset()
    {
        SoundHandler.SoundInstance = null;
        MyMainMenu.ResetStatics();
        StartImagecontroller.firstcount = 0;
        GunHandler.gunPrice = 0;
        MenuAds.Reset();
    }
}
