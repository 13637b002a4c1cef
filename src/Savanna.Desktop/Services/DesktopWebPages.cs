using System.ComponentModel;
using System.Diagnostics;
using Savanna.Runtime.Services;

namespace Savanna.Desktop.Services;

/// <summary>
/// Opens web pages with the desktop's own opener: <c>xdg-open</c> on Linux, the shell's open verb
/// elsewhere. The address goes as one argument and never through a shell command line.
/// </summary>
internal sealed class DesktopWebPages : IWebPageOpener
{
    private readonly Func<ProcessStartInfo, bool> _start;
    private readonly bool _linux;

    /// <param name="start">Starts the opener; the real process by default, a recorder in tests.</param>
    /// <param name="linux">Whether to start the Linux opener; this machine's system when null.</param>
    public DesktopWebPages(Func<ProcessStartInfo, bool>? start = null, bool? linux = null)
    {
        _start = start ?? StartProcess;
        _linux = linux ?? OperatingSystem.IsLinux();
    }

    /// <summary>How the opener is started for an address.</summary>
    public static ProcessStartInfo StartInfoFor(string address, bool linux)
    {
        if (linux)
        {
            var info = new ProcessStartInfo("xdg-open") { UseShellExecute = false, CreateNoWindow = true };
            info.ArgumentList.Add(address);
            return info;
        }
        return new ProcessStartInfo(address) { UseShellExecute = true, Verb = "open" };
    }

    public bool Open(string address)
    {
        if (!WebAddress.IsSafe(address)) return false;
        return _start(StartInfoFor(address, _linux));
    }

    private static bool StartProcess(ProcessStartInfo info)
    {
        try
        {
            using var process = Process.Start(info);
            return process is not null;
        }
        catch (Win32Exception)
        {
            return false; // no opener installed
        }
    }
}
