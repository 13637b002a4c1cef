namespace Savanna.Runtime.Services;

/// <summary>How the machine reaches the internet; the values are the platform's reachability numbers.</summary>
public enum InternetReachability
{
    NotReachable = 0,
    ViaCarrierDataNetwork = 1,
    ViaLocalAreaNetwork = 2,
}

/// <summary>Tells how the machine reaches the internet now.</summary>
public interface IReachability
{
    InternetReachability Current { get; }
}

/// <summary>A reachability that is whatever it is told; the do-nothing default says offline.</summary>
public sealed class FixedReachability : IReachability
{
    public FixedReachability(InternetReachability value = InternetReachability.NotReachable) => Current = value;

    public InternetReachability Current { get; set; }
}

public sealed partial class PlatformServices
{
    /// <summary>Internet reachability; offline unless the host plugs in a probe.</summary>
    public IReachability Reachability { get; set; } = new FixedReachability();
}
