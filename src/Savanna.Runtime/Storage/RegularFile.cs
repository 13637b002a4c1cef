using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Savanna.Runtime.Storage;

/// <summary>
/// Opens the store's files for reading only when they are ordinary files. Opening a named pipe for
/// reading waits until something writes to it, so a pipe planted where the store expects its file
/// would hang the start; it is recognised without waiting and refused.
/// </summary>
internal static class RegularFile
{
    /// <summary>
    /// Opens <paramref name="path"/> for reading, or returns null with the reason when it is a folder, a
    /// pipe or a socket. A missing or unreadable file throws as <see cref="FileStream"/> does.
    /// </summary>
    public static FileStream? OpenRead(string path, out string? refusal)
    {
        refusal = null;
        if (Directory.Exists(path))
        {
            refusal = "is a folder, not a file";
            return null;
        }
        if (IsStream(path))
        {
            refusal = "is not a regular file (a pipe or a socket)";
            return null;
        }
        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
    }

    /// <summary>True when the path opens, without waiting, as something that can't seek: a pipe, a socket, a terminal.</summary>
    private static bool IsStream(string path)
    {
        int nonBlocking;
        if (OperatingSystem.IsLinux()) nonBlocking = 0x800;
        else if (OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD()) nonBlocking = 0x4;
        else return false; // elsewhere pipes don't live among files
        int fd;
        try
        {
            fd = Native.open(path, nonBlocking);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
        // A path that won't open is left to the ordinary open, which says why.
        if (fd < 0) return false;
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        using var probe = new FileStream(handle, FileAccess.Read, 1);
        return !probe.CanSeek;
    }

    private static class Native
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
    }
}
