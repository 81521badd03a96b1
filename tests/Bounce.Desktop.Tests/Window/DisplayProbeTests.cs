/*
 * Checks how DisplayProbe.TryParse splits an X display name into host and display number, dropping
 * a screen number: remote.example:10.1 gives remote.example and 10. For the forms it declines, the
 * false result is all that is compared.
 */
using Bounce.Engine.Raylib;

namespace Bounce.Desktop.Tests.Window;

public class DisplayProbeTests
{
    // The forms DISPLAY takes; the ones the check cannot read are left to the windowing layer.
    [Theory]
    [InlineData(":0", true, "", 0)]
    [InlineData(":99.0", true, "", 99)]
    [InlineData("unix:12", true, "unix", 12)]
    [InlineData("remote.example:10.1", true, "remote.example", 10)]
    [InlineData("/private/tmp/com.apple.launchd.x/org.xquartz:0", false, "", 0)]
    [InlineData("[::1]:3", false, "", 0)]
    [InlineData(":x", false, "", 0)]
    [InlineData("nocolon", false, "", 0)]
    public void A_display_name_gives_its_host_and_number(string display, bool read, string host, int number)
    {
        Assert.Equal(read, DisplayProbe.TryParse(display, out var gotHost, out var gotNumber));
        if (read) Assert.Equal((host, number), (gotHost, gotNumber));
    }
}
