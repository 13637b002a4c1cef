namespace Savanna.Game.menus;

/// <summary>The game's two web pages: its store page and its privacy terms. Fixed addresses, https only.</summary>
public static class MenuLinks
{
    /// <summary>The store's page for an app; the app's identifier goes last, as its <c>id</c> parameter.</summary>
    public const string StorePageBase = "https://savanna-hunting.example/store/details?id=";

    public const string PrivacyPage = "https://savanna-hunting.example/privacy";

    /// <summary>The store page of the app <paramref name="applicationId"/>, the identifier URL-encoded.</summary>
    public static string StorePage(string applicationId) => StorePageBase + Uri.EscapeDataString(applicationId ?? "");
}
