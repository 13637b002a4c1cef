namespace Savanna.Runtime.Storage;

/// <summary>Reads the game's own small files (kept replays) with the store's care: only ordinary files, never more than a limit.</summary>
public static class SmallFile
{
    /// <summary>
    /// The bytes of <paramref name="path"/>, or null with the reason when it is not an ordinary file or is
    /// larger than <paramref name="maxBytes"/>. A missing or unreadable file throws as <see cref="FileStream"/> does.
    /// </summary>
    public static byte[]? Read(string path, int maxBytes, out string? refusal)
    {
        using var stream = RegularFile.OpenRead(path, out refusal);
        if (stream is null) return null;
        if (stream.Length > maxBytes)
        {
            refusal = "larger than the limit";
            return null;
        }
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }
}
