using System.Diagnostics;
using System.Net.NetworkInformation;

namespace Bounce.Engine.Core;

/// <summary>Network reachability from the machine's interfaces: any working non-loopback link counts.</summary>
/// <remarks>
/// Only whether a link is up can be known this way, not whether the internet answers; that matches
/// what a phone reports. The answer is kept for a second because listing interfaces reads the
/// system's tables and callers may ask every frame.
/// </remarks>
public sealed class NetworkProbe
{
    private static readonly long RefreshTicks = Stopwatch.Frequency;

    private readonly Func<IEnumerable<(NetworkInterfaceType Type, OperationalStatus Status)>> _interfaces;
    private readonly Func<long> _timestamp;
    private NetworkReachability _last;
    private long _checkedAt;
    private bool _checked;

    public NetworkProbe() : this(MachineInterfaces) { }

    /// <summary>Probes the given interface list (tests pass their own).</summary>
    public NetworkProbe(Func<IEnumerable<(NetworkInterfaceType Type, OperationalStatus Status)>> interfaces)
        : this(interfaces, Stopwatch.GetTimestamp) { }

    /// <summary>Probes the given interfaces on a clock counting <see cref="Stopwatch.Frequency"/> ticks a second.</summary>
    internal NetworkProbe(Func<IEnumerable<(NetworkInterfaceType Type, OperationalStatus Status)>> interfaces, Func<long> timestamp)
    {
        _interfaces = interfaces;
        _timestamp = timestamp;
    }

    /// <summary>The current reachability, at most a second old.</summary>
    public NetworkReachability Current()
    {
        long now = _timestamp();
        if (!_checked || now - _checkedAt >= RefreshTicks)
        {
            _last = Classify(_interfaces());
            _checkedAt = now;
            _checked = true;
        }
        return _last;
    }

    /// <summary>Local network when a wired or wireless link is up, carrier when only a mobile link is, else not reachable.</summary>
    public static NetworkReachability Classify(IEnumerable<(NetworkInterfaceType Type, OperationalStatus Status)> interfaces)
    {
        var result = NetworkReachability.NotReachable;
        foreach (var (type, status) in interfaces)
        {
            if (status != OperationalStatus.Up || type is NetworkInterfaceType.Loopback) continue;
            if (type is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2 or NetworkInterfaceType.Ppp)
                result = NetworkReachability.ViaCarrierDataNetwork;
            else
                return NetworkReachability.ViaLocalAreaNetwork;
        }
        return result;
    }

    private static IEnumerable<(NetworkInterfaceType, OperationalStatus)> MachineInterfaces()
    {
        NetworkInterface[] all;
        try { all = NetworkInterface.GetAllNetworkInterfaces(); }
        catch (NetworkInformationException) { return Array.Empty<(NetworkInterfaceType, OperationalStatus)>(); }
        var list = new (NetworkInterfaceType, OperationalStatus)[all.Length];
        for (int i = 0; i < all.Length; i++) list[i] = (all[i].NetworkInterfaceType, all[i].OperationalStatus);
        return list;
    }
}
