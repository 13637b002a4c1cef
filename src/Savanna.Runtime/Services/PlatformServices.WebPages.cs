namespace Savanna.Runtime.Services;

/// <summary>Opens a web page in the player's browser.</summary>
public interface IWebPageOpener
{
    /// <summary>Hands one absolute https address to the browser; false when nothing could take it.</summary>
    bool Open(string address);
}

/// <summary>No browser: every page is refused, so the game logs that it could not open it.</summary>
public sealed class NoWebPageOpener : IWebPageOpener
{
    public bool Open(string address) => false;
}

/// <summary>The check every address passes before it reaches a browser.</summary>
public static class WebAddress
{
    /// <summary>
    /// True for an absolute https address without blanks or control characters: the only kind the game
    /// ever opens, so nothing else can reach the program that opens it.
    /// </summary>
    public static bool IsSafe(string? address)
    {
        if (string.IsNullOrEmpty(address) || address.Length > 2048) return false;
        foreach (char c in address)
        {
            if (char.IsWhiteSpace(c) || char.IsControl(c)) return false;
        }
        return Uri.TryCreate(address, UriKind.Absolute, out var uri)
            && uri.Scheme == Uri.UriSchemeHttps
            && !string.IsNullOrEmpty(uri.Host)
            && string.IsNullOrEmpty(uri.UserInfo);
    }
}

public sealed partial class PlatformServices
{
    /// <summary>The identifier the game is published under; the store page names it.</summary>
    public const string DefaultApplicationId = "game.savanna.hunting";

    /// <summary>Where web pages open; refuses every page by default.</summary>
    public IWebPageOpener WebPages { get; set; } = new NoWebPageOpener();

    /// <summary>The application's package identifier, as the platform reports it.</summary>
    public string ApplicationId { get; set; } = DefaultApplicationId;

    /// <summary>
    /// Opens a page through <see cref="WebPages"/>. An address that is not plain https is never handed
    /// on; a refused or failed page costs one log line and nothing else.
    /// </summary>
    public bool OpenWebPage(string address, GameLog log)
    {
        if (!WebAddress.IsSafe(address))
        {
            log.Error("refused to open a web page that is not a plain https address");
            return false;
        }
        bool opened;
        try
        {
            opened = WebPages.Open(address);
        }
        catch (Exception ex)
        {
            log.Error($"opening {address} failed: {ex.GetType().Name}: {ex.Message}");
            return false;
        }
        if (!opened) log.Info("no web browser could open " + address);
        return opened;
    }
}
