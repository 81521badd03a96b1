/*
 * Checks which links UrlOpener hands to the system and what it does with the rest. The function
 * that would start a process is replaced by one that records the start information, so no test
 * launches a program. Open's result, the recorded starts and the captured log together show which
 * path a link took.
 */
using System.Diagnostics;
using Bounce.Engine.Core;

namespace Bounce.Engine.Tests.Platform;

public class UrlOpenerTests
{
    /// <summary>
    /// The returned list is the one the starter function adds to, so a test sees starts that happen
    /// after Make returns.
    /// </summary>
    private static (UrlOpener, List<ProcessStartInfo>, Log) Make(bool headless)
    {
        var started = new List<ProcessStartInfo>();
        var log = new Log { ToConsole = false };
        // Capture begins before the opener is used, so its messages can be looked up with Contains
        // afterwards.
        log.StartCapture();
        return (new UrlOpener(log, headless, info => { started.Add(info); return true; }), started, log);
    }

    /// <summary>
    /// Paths and option-like text have no scheme and are refused just as unlisted schemes are.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/x")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("--help")]
    [InlineData("market://details?id=com.zentrik.bounce")]
    [InlineData("")]
    public void Other_schemes_are_refused_with_a_warning_and_start_nothing(string url)
    {
        var (opener, started, log) = Make(headless: false);
        Assert.False(opener.Open(url));
        Assert.Empty(started);
        Assert.Equal(1, log.Warnings);
        Assert.True(log.Contains("Refused", LogLevel.Warning));
    }

    /// <summary>
    /// Spaces become %20, while the semicolon, the ampersand and the tilde pass through unchanged.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/app?id=com.zentrik.bounce", "https://example.com/app?id=com.zentrik.bounce")]
    [InlineData("http://example.com/a b; rm -rf ~", "http://example.com/a%20b;%20rm%20-rf%20~")]
    [InlineData("mailto:help@example.com?subject=Bounce feedback&body=hi", "mailto:help@example.com?subject=Bounce%20feedback&body=hi")]
    public void Allowed_links_go_to_the_handler_as_one_argument(string url, string passed)
    {
        var (opener, started, _) = Make(headless: false);
        Assert.True(opener.Open(url));
        var info = Assert.Single(started);
        Assert.Equal(UrlOpener.Handler, info.FileName);
        Assert.False(info.UseShellExecute);
        // Comparing the whole list also shows that no further argument goes along with the link.
        Assert.Equal(new[] { passed }, info.ArgumentList);
    }

    [Fact]
    public void Headless_runs_only_log_the_link()
    {
        var (opener, started, log) = Make(headless: true);
        // Open reports success here although nothing was started, so callers behave the same in
        // headless runs.
        Assert.True(opener.Open("https://example.com/"));
        Assert.Empty(started);
        Assert.True(log.Contains("https://example.com/", LogLevel.Info));
    }

    [Fact]
    public void A_handler_that_does_not_start_is_a_warning_not_a_crash()
    {
        var log = new Log { ToConsole = false };
        // The starter returns false, as for a handler that could not be launched; Open passes that
        // on as its own result and logs one warning.
        var opener = new UrlOpener(log, headless: false, _ => false);
        Assert.False(opener.Open("https://example.com/"));
        Assert.Equal(1, log.Warnings);
    }
}
