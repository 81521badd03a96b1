/*
 * Checks version infos through their comparison operators and the log of a running TestEngine. A
 * comparison answers false both when the order does not hold and when a version cannot be read, so
 * the captured error lines are what tells the two cases apart.
 */
using Bounce.Engine.Core;

namespace Zentrik.Tests.Assets;

/// <summary>The version info as its bundle holds it: a "version" asset that starts at 0.0.0, and the words of a comparison that fails.</summary>
public class VersionInfoTextTests
{
    [Fact]
    public void A_new_version_info_is_the_version_asset_at_zero_and_compares_cleanly()
    {
        using var t = new TestEngine();
        var fresh = new VAssetsVersionInfo();
        Assert.Equal("version", fresh.Name);
        Assert.Equal("0.0.0", fresh.supportMinVersionCode);
        Assert.Equal("0.0.0", fresh.ToString());
        // Equal versions are not less than each other; the empty log below shows that this false
        // came from a real comparison.
        Assert.False(fresh < new VAssetsVersionInfo("0.0.0"));
        Assert.True(fresh < new VAssetsVersionInfo("0.0.1"));
        Assert.Empty(t.Log.Captured);
    }

    [Theory]
    [InlineData("1.a.0", "1.0.0", " > ", "1.a.0 > 1.0.0 判断失败,不符合规则的版本号字符,error 'a' is not a decimal integer")]
    [InlineData("1.0.0", "1.0.x", " < ", "1.0.0 < 1.0.x 判断失败,不符合规则的版本号字符,error 'x' is not a decimal integer")]
    [InlineData(null, "1.0.0", " > ", " > 1.0.0 判断失败,不符合规则的版本号字符!")]
    [InlineData("1.0.0", null, " < ", "1.0.0 <  判断失败,不符合规则的版本号字符!")]
    public void A_comparison_that_cannot_be_made_is_false_and_says_exactly_why(string? left, string? right, string op, string error)
    {
        using var t = new TestEngine();
        // The initializer assigns the text directly, so null and malformed versions reach the
        // operator without passing through the constructor that takes a version.
        var l = new VAssetsVersionInfo { supportMinVersionCode = left! };
        var r = new VAssetsVersionInfo { supportMinVersionCode = right! };
        // The operator text picks the comparison to run and also appears in the expected message,
        // where a null version prints as nothing.
        Assert.False(op == " > " ? l > r : l < r);
        Assert.Equal(new[] { error }, t.Log.Captured.Where(e => e.Level == LogLevel.Error).Select(e => e.Message));
    }
}
