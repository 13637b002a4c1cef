using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Savanna.Runtime.Services;

/// <summary>What reachability needs to know of one network interface.</summary>
public readonly record struct InterfaceSnapshot(NetworkInterfaceType Type, OperationalStatus Status, IReadOnlyList<IPAddress> Addresses);

/// <summary>
/// Reachability read from the machine's network interfaces: an interface that is up, is not the
/// loopback or a tunnel, and holds an address beyond the link (not 169.254.x.x, not fe80::) means
/// the internet may be reached: through a mobile broadband interface that is the carrier network (1),
/// through anything else the local network (2). The interfaces are read again when the system reports
/// a change of address or availability, and every few hundred questions in case it never does.
/// </summary>
public sealed class InterfaceReachability : IReachability, IDisposable
{
    /// <summary>Questions answered from the last reading before the interfaces are read again.</summary>
    public const int ReadEvery = 300;

    private readonly Func<IReadOnlyList<InterfaceSnapshot>> _read;
    private volatile bool _stale = true;
    private int _asked;
    private InternetReachability _value;
    private bool _listening;

    /// <param name="read">Reads the interfaces; the machine's own when null.</param>
    public InterfaceReachability(Func<IReadOnlyList<InterfaceSnapshot>>? read = null)
    {
        _read = read ?? ReadMachine;
        if (read is null)
        {
            try
            {
                NetworkChange.NetworkAddressChanged += OnChange;
                NetworkChange.NetworkAvailabilityChanged += OnAvailability;
                _listening = true;
            }
            catch (Exception ex) when (ex is NetworkInformationException or PlatformNotSupportedException)
            {
                // No change notices here: the periodic reading still follows the network.
            }
        }
    }

    /// <summary>Times the interfaces have been read.</summary>
    public int Readings { get; private set; }

    public InternetReachability Current
    {
        get
        {
            if (_stale || ++_asked >= ReadEvery)
            {
                _stale = false;
                _asked = 0;
                Readings++;
                try
                {
                    _value = Classify(_read());
                }
                catch (Exception ex) when (ex is NetworkInformationException or PlatformNotSupportedException)
                {
                    _value = InternetReachability.NotReachable;
                }
            }
            return _value;
        }
    }

    /// <summary>Asks for a fresh reading on the next question.</summary>
    public void Invalidate() => _stale = true;

    /// <summary>The reachability these interfaces give.</summary>
    public static InternetReachability Classify(IEnumerable<InterfaceSnapshot> interfaces)
    {
        var best = InternetReachability.NotReachable;
        foreach (var nic in interfaces)
        {
            if (nic.Status != OperationalStatus.Up) continue;
            if (nic.Type is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
            if (!nic.Addresses.Any(BeyondTheLink)) continue;
            if (nic.Type is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2)
            {
                if (best == InternetReachability.NotReachable) best = InternetReachability.ViaCarrierDataNetwork;
            }
            else
            {
                return InternetReachability.ViaLocalAreaNetwork;
            }
        }
        return best;
    }

    private static bool BeyondTheLink(IPAddress address)
    {
        if (IPAddress.IsLoopback(address)) return false;
        if (address.AddressFamily == AddressFamily.InterNetworkV6) return !address.IsIPv6LinkLocal && !address.Equals(IPAddress.IPv6Any);
        if (address.AddressFamily != AddressFamily.InterNetwork) return false;
        var b = address.GetAddressBytes();
        return !(b[0] == 169 && b[1] == 254) && !address.Equals(IPAddress.Any);
    }

    private static IReadOnlyList<InterfaceSnapshot> ReadMachine()
    {
        var list = new List<InterfaceSnapshot>();
        foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
        {
            var addresses = nic.GetIPProperties().UnicastAddresses.Select(a => a.Address).ToArray();
            list.Add(new InterfaceSnapshot(nic.NetworkInterfaceType, nic.OperationalStatus, addresses));
        }
        return list;
    }

    private void OnChange(object? sender, EventArgs e) => _stale = true;

    private void OnAvailability(object? sender, NetworkAvailabilityEventArgs e) => _stale = true;

    public void Dispose()
    {
        if (!_listening) return;
        _listening = false;
        NetworkChange.NetworkAddressChanged -= OnChange;
        NetworkChange.NetworkAvailabilityChanged -= OnAvailability;
    }
}
