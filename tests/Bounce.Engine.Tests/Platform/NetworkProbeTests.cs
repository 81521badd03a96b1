/*
 * Checks how a machine's network interfaces become one reachability answer. Classify works on
 * pairs of type and status, so the table can describe machines unlike the one running the tests.
 * Current looks at the real machine, whose answer is not known beforehand, so its test accepts any
 * defined value.
 */
using System.Net.NetworkInformation;
using Bounce.Engine.Core;

namespace Bounce.Engine.Tests.Platform;

public class NetworkProbeTests
{
    /// <summary>
    /// Status defaults to Up, so a row mentions it just where an interface is down.
    /// </summary>
    private static (NetworkInterfaceType, OperationalStatus) If(NetworkInterfaceType t, OperationalStatus s = OperationalStatus.Up) => (t, s);

    /// <summary>
    /// Loopback never counts, nor does an interface that is down. When mobile and wireless are both
    /// up, the local network wins, even though mobile is listed first.
    /// </summary>
    public static TheoryData<(NetworkInterfaceType, OperationalStatus)[], NetworkReachability> Cases() => new()
    {
        { [], NetworkReachability.NotReachable },
        { [If(NetworkInterfaceType.Loopback)], NetworkReachability.NotReachable },
        { [If(NetworkInterfaceType.Loopback), If(NetworkInterfaceType.Ethernet, OperationalStatus.Down)], NetworkReachability.NotReachable },
        { [If(NetworkInterfaceType.Loopback), If(NetworkInterfaceType.Ethernet)], NetworkReachability.ViaLocalAreaNetwork },
        { [If(NetworkInterfaceType.Wireless80211)], NetworkReachability.ViaLocalAreaNetwork },
        { [If(NetworkInterfaceType.Wwanpp)], NetworkReachability.ViaCarrierDataNetwork },
        { [If(NetworkInterfaceType.Wwanpp), If(NetworkInterfaceType.Wireless80211)], NetworkReachability.ViaLocalAreaNetwork },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Interfaces_decide_reachability((NetworkInterfaceType, OperationalStatus)[] interfaces, NetworkReachability expected) =>
        Assert.Equal(expected, NetworkProbe.Classify(interfaces));

    [Fact]
    public void The_machine_probe_answers_without_failing() =>
        Assert.True(Enum.IsDefined(new NetworkProbe().Current()));
}
