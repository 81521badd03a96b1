using System.Text.Json;
using Bounce.Engine.Core;
using Bounce.Game.Sdk;
using Bounce.PublisherSdk;
using Bounce.TestSupport;

namespace Bounce.Game.Tests.Sdk.StandIn;

public class ParamsAndAnalyticsTests
{
    [Fact]
    public void The_data_folder_file_overrides_the_package_key_by_key()
    {
        // The package text covers a comment line, a key whose value continues on an indented line,
        // and a second key. The user text replaces only the second key and ends in a Windows line
        // break.
        using var f = new StandInFixture(
            packageParams: "# comment\nin_app_opts {rate_pop=3}\n    {rate_pop_type=1}\nin_app_ad_opts {ad_banner=1}\n",
            userParams: "in_app_ad_opts {ad_banner=0}\r\n");

        // Continuation lines lose their indent and are joined with a line feed, and this key
        // survives because the data folder file does not name it.
        Assert.Equal("{rate_pop=3}\n{rate_pop_type=1}", QuexelSDKUtil.QuexelGetOnlineParam("in_app_opts"));
        Assert.Equal("{ad_banner=0}", QuexelSDKUtil.QuexelGetOnlineParam("in_app_ad_opts"));
        Assert.Equal("", QuexelSDKUtil.QuexelGetOnlineParam("not_served"));
        Assert.True(QuexelSDKUtil.ShowRateBoard(3, false, out _));
        // The banner is refused because ad_banner=0 from the data folder wins over ad_banner=1
        // from the package.
        Assert.False(QuexelSDKUtil.ShowBannerAD(3, true, 0));
    }

    [Fact]
    public void Without_a_package_file_the_built_in_parameters_are_served_with_a_warning()
    {
        using var f = new StandInFixture();

        Assert.True(f.Host.Log.Contains("using the built-in online parameters", LogLevel.Warning));
        // The pair of calls pins the built-in limit from both sides: 2 is refused and 3 is
        // accepted.
        Assert.False(QuexelSDKUtil.ShowRateBoard(2, false, out _));
        Assert.True(QuexelSDKUtil.ShowRateBoard(3, false, out _));
        Assert.True(QuexelSDKUtil.ShowBannerAD(1, false, 0));
        var helper = MDrovikDataHelper.Instance!;
        helper.InitParams();
        Assert.Equal(120f, helper.globalInterAdArgs.cdSeconds);
        Assert.DoesNotContain(f.Host.Log.Captured, e => e.Message.Contains("数据出现错误"));
    }

    [Fact]
    public void The_shipped_parameter_file_serves_every_key_the_game_reads()
    {
        string shipped = RepositoryFolder.ContentFile("online_params.txt");
        using var f = new StandInFixture(packageParams: File.ReadAllText(shipped));
        var helper = MDrovikDataHelper.Instance!;

        helper.InitParams();
        // The values are thrown away; the properties are read for what they might log, which the
        // next check inspects.
        _ = helper.GetFreeVideoAdArgs; _ = helper.GetReviveVideoAdArgs; _ = helper.GetLoginVideoAdArgs; _ = helper.GetOverVideoAdArgs;

        // Stricter than looking for errors: a single warning, such as the one about built-in
        // parameters, fails the test.
        Assert.DoesNotContain(f.Host.Log.Captured, e => e.Level != LogLevel.Info);
        Assert.True(QuexelSDKUtil.ShowBannerAD(1, false, 0));
        Assert.True(QuexelSDKUtil.QuexelHasVideo());
    }

    [Fact]
    public void Analytics_calls_append_one_json_line_each()
    {
        using var f = new StandInFixture();

        QuexelSDKUtil.QuexelStartLevel("7");
        QuexelSDKUtil.QuexelUMAnalayzForPaySuccess(0.99, "gems", 3, 30, 1);
        QuexelSDKUtil.QuexelOnEvent("revive", "\"quoted\"");
        QuexelSdk.Instance!.StatisticalWindowEvent(TaskWindowEventType.PRE_SHOW_WINDOW);

        var lines = File.ReadAllLines(f.StandIn.AnalyticsPath);
        Assert.Equal(4, lines.Length);
        // Parsing line by line proves that each line is a complete JSON document of its own.
        var docs = lines.Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(new[] { "startLevel", "pay", "onEvent", "statisticalWindowEvent" }, docs.Select(d => d.GetProperty("call").GetString()));
        Assert.Equal("7", docs[0].GetProperty("args")[0].GetString());
        // Argument types survive: the price is a JSON number, while the level "7" stays a string.
        Assert.Equal(0.99, docs[1].GetProperty("args")[0].GetDouble());
        Assert.Equal("\"quoted\"", docs[2].GetProperty("args")[1].GetString());
    }

    [Theory]
    [InlineData("https://facebook.example/bounce", true)]
    [InlineData("mailto:someone@example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("not a url", false)]
    public void Only_web_and_mail_links_are_opened(string url, bool opened)
    {
        using var f = new StandInFixture();

        QuexelSDKUtil.OpenFaceboolURL(url);
        f.Frames(2);

        Assert.Equal(opened, f.Opened.Contains(url));
        // A link is either opened or refused with a warning, so this expects the opposite of the
        // line above.
        Assert.Equal(!opened, f.Host.Log.Contains("link refused", LogLevel.Warning));
    }
}
