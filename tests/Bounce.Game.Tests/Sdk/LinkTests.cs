/*
 * Checks the store and mail addresses that the static QuexelSDKUtil builds and hands to the
 * platform. Host makes a headless engine whose UrlOpener writes each address into the test's list
 * and answers true, so a test calls the helper and then reads the list, the return value or the
 * captured log. The helper takes product, version, device and package from that host's
 * PlatformInfo, so a host has to exist before the first call. The last theory needs no host, as it
 * only checks which texts pass as a support address.
 */
using Bounce.Engine.Core;
using Bounce.Engine.Hosting;
using Bounce.Game.Sdk;

namespace Bounce.Game.Tests.Sdk;

public class LinkTests
{
    /// <summary>
    /// The device and system names contain spaces so that the mail test can see them escaped. The
    /// caller owns the returned host and disposes it.
    /// </summary>
    private static HeadlessHost Host(List<string> opened)
    {
        var platform = new PlatformInfo
        {
            AppVersion = "1.2.3", DeviceModel = "Pixel Test", OperatingSystem = "Linux 6", ProductName = "Bounce",
            PackageId = "com.zentrik.bounce", UrlOpener = url => { opened.Add(url); return true; },
        };
        return new HeadlessHost(platform);
    }

    [Fact]
    public void The_store_link_ends_with_the_package_identifier()
    {
        var opened = new List<string>();
        using var host = Host(opened);

        QuexelSDKUtil.OpenAppStoreURL();

        // Assert.Single fails unless exactly one address was opened, and returns that address for
        // the comparison.
        Assert.Equal(QuexelSDKUtil.StorePageAddress + "com.zentrik.bounce", Assert.Single(opened));
        Assert.EndsWith("/store/apps/details?id=com.zentrik.bounce", opened[0]);
    }

    [Fact]
    public void The_mail_link_carries_product_and_device_in_the_subject_and_escapes_spaces_as_percent_20()
    {
        var opened = new List<string>();
        using var host = Host(opened);
        QuexelSDKUtil.SupportAddress = "help@bounce-game.org";

        Assert.True(QuexelSDKUtil.SendEmailToUS());
        Assert.True(QuexelSDKUtil.SendEmailToUS("a+b & c"));

        // The subject is the product name with MyPhoneInfo's text in brackets: each space becomes
        // %20, each comma %2c and the line break in the body %0a, with lower-case hex digits. The
        // '@' of the address stays unescaped.
        Assert.Equal("mailto:help@bounce-game.org?subject=Bounce(1.2.3%20%2cPixel%20Test%20%2cLinux%206)"
            + "&body=Please%20write%20down%20your%20idea%0aThanks!%20", opened[0]);
        // An unescaped '&' would start a new field of the link and cut the body short, so it has
        // to arrive as %26, and the '+' as %2b.
        Assert.EndsWith("&body=a%2bb%20%26%20c", opened[1]);
    }

    [Fact]
    public void Phone_info_joins_version_model_and_system()
    {
        var opened = new List<string>();
        using var host = Host(opened);

        Assert.Equal("1.2.3 ,Pixel Test ,Linux 6", QuexelSDKUtil.MyPhoneInfo());
        // Text outside ASCII is escaped byte by byte from its UTF-8 form, so this one character
        // gives three escapes.
        Assert.Equal("%e4%bd%a0%20x", QuexelSDKUtil.MyEscapeURL("你 x"));
    }

    [Fact]
    public void A_store_address_that_is_not_a_web_link_is_refused()
    {
        var opened = new List<string>();
        using var host = Host(opened);
        host.Log.StartCapture();
        // StorePageAddress is static and outlives the host, so the finally block puts it back even
        // when the call throws.
        string saved = QuexelSDKUtil.StorePageAddress;
        try
        {
            QuexelSDKUtil.StorePageAddress = "file:///etc/passwd?id=";
            QuexelSDKUtil.OpenAppStoreURL();
        }
        finally { QuexelSDKUtil.StorePageAddress = saved; }

        Assert.Empty(opened);
        Assert.True(host.Log.Contains("is not an http, https or mailto address", LogLevel.Warning));
    }

    [Fact]
    public void Without_a_support_address_no_mail_is_opened_and_the_log_says_why()
    {
        var opened = new List<string>();
        using var host = Host(opened);
        host.Log.StartCapture();

        Assert.False(QuexelSDKUtil.HasSupportAddress);
        // The opener would have answered true, so the false result comes from the missing address
        // alone.
        Assert.False(QuexelSDKUtil.SendEmailToUS());

        Assert.Empty(opened);
        Assert.True(host.Log.Contains("SUPPORT_MAIL", LogLevel.Warning));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Opening_a_link_reports_whether_the_platform_opened_it(bool platformOpens, bool reported)
    {
        using var host = Host(new List<string>());
        // The opener is swapped after the host was built, which works only while the helper looks
        // it up at each call. The support address is set because SendEmailToUS returns false
        // without one, whatever the opener says.
        host.Engine.Platform.UrlOpener = _ => platformOpens;
        QuexelSDKUtil.SupportAddress = "help@bounce-game.org";
        Assert.Equal(reported, QuexelSDKUtil.OpenAppStoreURL());
        Assert.Equal(reported, QuexelSDKUtil.SendEmailToUS());
        // With no opener at all the call has to return false, not throw.
        host.Engine.Platform.UrlOpener = null;
        Assert.False(QuexelSDKUtil.OpenAppStoreURL());
    }

    /// <summary>
    /// The accepted form has one '@' with text on both sides and a dotted domain without empty
    /// parts. Characters that mean something in a mailto link, such as '?', '&amp;', ',' and '%',
    /// are refused because the address goes into the link unescaped.
    /// </summary>
    [Theory]
    [InlineData("support@bounce-game.org", true)]
    [InlineData("first.last+bounce@mail.example.com", true)]
    [InlineData("", false)]
    [InlineData("support", false)]
    [InlineData("@bounce-game.org", false)]
    [InlineData("support@", false)]
    [InlineData("support@localhost", false)]
    [InlineData("a@b@c.org", false)]
    [InlineData("me@x.org?cc=everyone@x.org", false)]  // would add a recipient to the link
    [InlineData("me@x.org&body=spam", false)]
    [InlineData("me@x.org,you@y.org", false)]
    [InlineData("me%40x.org@y.org", false)]
    [InlineData("me @x.org", false)]
    [InlineData("Me <me@x.org>", false)]
    [InlineData("me@x..org", false)]
    public void Only_a_plain_mail_address_is_taken_as_the_support_address(string value, bool taken) =>
        Assert.Equal(taken, MConfig.IsPlainMailAddress(value));
}
