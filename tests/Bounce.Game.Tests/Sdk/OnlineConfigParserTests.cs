/*
 * Pins down how ParseUMengOnlineConfig picks one value out of a text made of "{key=value}" groups.
 * A value is returned as a string, and an empty string stands for everything that cannot be found.
 * A host is needed because the parser writes to its log.
 */
using Bounce.Engine.Core;
using Bounce.Engine.Hosting;
using Bounce.Game.Sdk;

namespace Bounce.Game.Tests.Sdk;

public class OnlineConfigParserTests
{
    /// <summary>
    /// Blanks vanish even inside a value, so "1 2" gives "12". The first equals sign ends the key,
    /// the first of two equal keys wins, and an unclosed group does not count.
    /// </summary>
    [Theory]
    [InlineData("{rate_pop=5}{rate_pop_type=1}", "rate_pop", "5")]
    [InlineData("{rate_pop=5}{rate_pop_type=1}", "rate_pop_type", "1")]
    [InlineData("{ rate_pop = 5 }", "rate_pop", "5")]
    [InlineData("{\n\trate_pop\n=\n 1 2 \n}", "rate_pop", "12")]
    [InlineData("{rate_pop=5}\r\n{ad_banner=2}\r\n", "ad_banner", "2")]
    [InlineData("noise {a=1} more noise {b=2} tail", "b", "2")]
    [InlineData("{url=a=b=c}", "url", "a=b=c")]
    [InlineData("{a=1}{a=2}", "a", "1")]
    [InlineData("{rate_popx=5}", "rate_pop", "")]
    [InlineData("{rate_pop=5", "rate_pop", "")]
    [InlineData("rate_pop=5", "rate_pop", "")]
    [InlineData("", "rate_pop", "")]
    [InlineData("{rate_pop=5}", "", "")]
    public void Groups_are_found_by_key_with_blanks_dropped(string text, string key, string expected)
    {
        using var host = new HeadlessHost();
        Assert.Equal(expected, QuexelSDKUtil.ParseUMengOnlineConfig(text, key));
    }

    [Fact]
    public void Absent_keys_and_empty_input_are_logged()
    {
        using var host = new HeadlessHost();
        host.Log.StartCapture();

        QuexelSDKUtil.ParseUMengOnlineConfig("{a=1}", "missing");
        // Empty text logs two lines, one for the unusable text and one for the missing key.
        QuexelSDKUtil.ParseUMengOnlineConfig("", "a");

        Assert.True(host.Log.Contains("Can't Get missing OnlineSTR"));
        Assert.True(host.Log.Contains("DrovikOnlineConfigSTR is unable !"));
        Assert.True(host.Log.Contains("Can't Get a OnlineSTR"));
    }
}
