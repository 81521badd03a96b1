/*
 * Checks how interface types and states turn into a reachability value, and how long a probe holds
 * its answer. The case table feeds the static Classify directly, while the caching test drives a
 * probe through a fake interface source and a fake tick counter. The last test runs the
 * parameterless probe against the machine's real interfaces.
 */
using System.Net.NetworkInformation;
using Bounce.Engine.Core;

namespace Bounce.Engine.Tests.Platform;

public class NetworkProbeTests
{
    private static (NetworkInterfaceType, OperationalStatus) If(NetworkInterfaceType t, OperationalStatus s = OperationalStatus.Up) => (t, s);

    /// <summary>
    /// Loopback does not count even when up, nor does Ethernet that is down. With both links up,
    /// Wi-Fi wins although the carrier link is listed first.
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
    public void An_answer_is_kept_for_a_second_and_then_the_interfaces_are_read_again()
    {
        // The probe's lambdas capture these variables, not their values, so assigning to them
        // later changes what it reads next.
        var links = new[] { If(NetworkInterfaceType.Ethernet) };
        long now = 1_000;
        var probe = new NetworkProbe(() => links, () => now);
        Assert.Equal(NetworkReachability.ViaLocalAreaNetwork, probe.Current());

        // The cable is pulled: a caller asking every frame keeps the answer until a second has passed.
        links = [If(NetworkInterfaceType.Ethernet, OperationalStatus.Down)];
        // Time is in Stopwatch ticks: this is one tick short of a second after the reading at
        // 1,000. One tick more makes the age exactly Frequency, which already counts as expired.
        now += System.Diagnostics.Stopwatch.Frequency - 1;
        Assert.Equal(NetworkReachability.ViaLocalAreaNetwork, probe.Current());
        now += 1;
        Assert.Equal(NetworkReachability.NotReachable, probe.Current());

        links = [If(NetworkInterfaceType.Wwanpp)];
        now += System.Diagnostics.Stopwatch.Frequency;
        Assert.Equal(NetworkReachability.ViaCarrierDataNetwork, probe.Current());
    }

    [Fact]
    public void The_machine_probe_judges_the_machines_own_interfaces()
    {
        var own = NetworkInterface.GetAllNetworkInterfaces().Select(n => (n.NetworkInterfaceType, n.OperationalStatus)).ToArray();
        Assert.Equal(NetworkProbe.Classify(own), new NetworkProbe().Current());
    }
}
