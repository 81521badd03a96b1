/*
 * Verifies the addresses that QuexelSDKUtil hands to the platform for the store page and for
 * support mail. The private Host method builds a host with fixed version, device and product
 * values, and its UrlOpener appends each address to a list instead of opening it. Tests call the
 * utility and compare that list, so the expected strings follow directly from those fixed values.
 */
using Bounce.Engine.Core;
using Bounce.Engine.Hosting;
using Bounce.Game.Sdk;

namespace Bounce.Game.Tests.Sdk;

public class LinkTests
{
    private static HeadlessHost Host(List<string> opened)
    {
        var platform = new PlatformInfo
        {
            AppVersion = "1.2.3", DeviceModel = "Pixel Test", OperatingSystem = "Linux 6", ProductName = "Bounce",
            PackageId = "com.zentrik.bounce", UrlOpener = opened.Add,
        };
        return new HeadlessHost(platform);
    }

    [Fact]
    public void The_store_link_ends_with_the_package_identifier()
    {
        var opened = new List<string>();
        using var host = Host(opened);

        QuexelSDKUtil.OpenAppStoreURL();

        Assert.Equal(QuexelSDKUtil.StorePageAddress + "com.zentrik.bounce", Assert.Single(opened));
        Assert.EndsWith("/store/apps/details?id=com.zentrik.bounce", opened[0]);
    }

    [Fact]
    public void The_mail_link_carries_product_and_device_in_the_subject_and_escapes_spaces_as_percent_20()
    {
        var opened = new List<string>();
        using var host = Host(opened);

        QuexelSDKUtil.SendEmailToUS();
        QuexelSDKUtil.SendEmailToUS("a+b & c");

        // The space before each comma is part of the phone info, hence "%20%2c", and the line
        // break in the default body becomes "%0a".
        Assert.Equal("mailto:" + QuexelSDKUtil.SupportAddress + "?subject=Bounce(1.2.3%20%2cPixel%20Test%20%2cLinux%206)"
            + "&body=Please%20write%20down%20your%20idea%0aThanks!%20", opened[0]);
        // A literal plus must become "%2b" and a space "%20"; the ampersand is escaped so that it
        // cannot start another mail field.
        Assert.EndsWith("&body=a%2bb%20%26%20c", opened[1]);
    }

    [Fact]
    public void Phone_info_joins_version_model_and_system()
    {
        var opened = new List<string>();
        using var host = Host(opened);

        Assert.Equal("1.2.3 ,Pixel Test ,Linux 6", QuexelSDKUtil.MyPhoneInfo());
        // The character is escaped as its three UTF-8 bytes, with lower-case hex digits.
        Assert.Equal("%e4%bd%a0%20x", QuexelSDKUtil.MyEscapeURL("你 x"));
    }

    [Fact]
    public void A_store_address_that_is_not_a_web_link_is_refused()
    {
        var opened = new List<string>();
        using var host = Host(opened);
        host.Log.StartCapture();
        // The address is static and outlives the host, so the finally block restores it for other
        // tests.
        string saved = QuexelSDKUtil.StorePageAddress;
        try
        {
            QuexelSDKUtil.StorePageAddress = "file:///etc/passwd?id=";
            QuexelSDKUtil.OpenAppStoreURL();
        }
        finally { QuexelSDKUtil.StorePageAddress = saved; }

        // A refused address must leave a warning and not reach the opener at all.
        Assert.Empty(opened);
        Assert.True(host.Log.Contains("is not an http, https or mailto address", LogLevel.Warning));
    }
}
