/*
 * Checks how a machine's network interfaces are sorted into kinds of internet reachability, and
 * how long such an answer is kept. The table feeds made-up interface snapshots to the pure
 * Classify step. The last test drives a probe through a delegate, where a cached answer stays
 * until Invalidate is called or enough questions have been asked.
 */
using System.Net;
using System.Net.NetworkInformation;
using Savanna.Runtime.Services;
using static System.Net.NetworkInformation.NetworkInterfaceType;
using static System.Net.NetworkInformation.OperationalStatus;

namespace Savanna.Runtime.Tests.Services;

public class ReachabilityTests
{
    private static InterfaceSnapshot Nic(NetworkInterfaceType type, OperationalStatus status, params string[] addresses)
        => new(type, status, addresses.Select(IPAddress.Parse).ToArray());

    /// <summary>
    /// Loopback, tunnels, interfaces that are down and those with link-local addresses alone
    /// (169.254.x.x, fe80::) count for nothing. One routable address is enough beside a link-local
    /// one, and a local network wins over a carrier's even when listed after it.
    /// </summary>
    public static TheoryData<InterfaceSnapshot[], InternetReachability> Machines => new()
    {
        { Array.Empty<InterfaceSnapshot>(), InternetReachability.NotReachable },
        { new[] { Nic(Loopback, Up, "127.0.0.1", "::1") }, InternetReachability.NotReachable },
        { new[] { Nic(Loopback, Up, "127.0.0.1"), Nic(Ethernet, Up, "192.168.1.20") }, InternetReachability.ViaLocalAreaNetwork },
        { new[] { Nic(Ethernet, Down, "192.168.1.20") }, InternetReachability.NotReachable },
        { new[] { Nic(Ethernet, Up, "169.254.10.3", "fe80::1") }, InternetReachability.NotReachable },
        { new[] { Nic(Wireless80211, Up, "fe80::1", "2001:db8::5") }, InternetReachability.ViaLocalAreaNetwork },
        { new[] { Nic(Tunnel, Up, "10.8.0.2") }, InternetReachability.NotReachable },
        { new[] { Nic(Wwanpp, Up, "10.64.1.9") }, InternetReachability.ViaCarrierDataNetwork },
        { new[] { Nic(Wwanpp2, Up, "10.64.1.9"), Nic(Ethernet, Up, "192.168.1.20") }, InternetReachability.ViaLocalAreaNetwork },
    };

    [Theory]
    [MemberData(nameof(Machines))]
    public void Reachability_comes_from_interfaces_that_are_up_and_reach_beyond_the_link(InterfaceSnapshot[] interfaces, InternetReachability expected)
        => Assert.Equal(expected, InterfaceReachability.Classify(interfaces));

    [Fact]
    public void The_interfaces_are_read_again_when_told_of_a_change_and_every_few_hundred_questions()
    {
        var nics = new[] { Nic(Ethernet, Up, "192.168.1.20") };
        // The lambda captures the variable, not the array, so assigning nics below changes what
        // the next reading finds.
        using var probe = new InterfaceReachability(() => nics);
        Assert.Equal(InternetReachability.ViaLocalAreaNetwork, probe.Current);

        nics = new[] { Nic(Ethernet, Down, "192.168.1.20") };
        Assert.Equal(InternetReachability.ViaLocalAreaNetwork, probe.Current);
        probe.Invalidate();
        Assert.Equal(InternetReachability.NotReachable, probe.Current);

        nics = new[] { Nic(Wwanpp, Up, "10.64.1.9") };
        int readings = probe.Readings;
        // The reading after Invalidate answered the first question; the next ReadEvery - 1 repeat
        // its answer, and the one after them reads the interfaces again.
        for (int i = 0; i < InterfaceReachability.ReadEvery - 1; i++) Assert.Equal(InternetReachability.NotReachable, probe.Current);
        Assert.Equal(InternetReachability.ViaCarrierDataNetwork, probe.Current);
        Assert.Equal(readings + 1, probe.Readings);
    }
}
