/*
 * Checks the greater and less operators of VAssetsVersionInfo, including how they fail. A
 * comparison that cannot be made returns false and logs an error, so each test creates a
 * TestEngine to capture the log.
 */
using Bounce.Engine.Core;

namespace Zentrik.Tests.Assets;

public class VersionInfoTests
{
    private static VAssetsVersionInfo V(string s) => new(s);

    /// <summary>
    /// The first two rows need integer comparison: 10 is above 9, whereas as text 1.2.10 would sort
    /// before 1.2.9.
    /// </summary>
    [Theory]
    [InlineData("1.2.10", "1.2.9", true, false)]
    [InlineData("1.2.9", "1.2.10", false, true)]
    [InlineData("2.0.0", "1.9.9", true, false)]
    [InlineData("1.2.3", "1.2.3", false, false)]
    public void Parts_compare_as_integers_from_the_left(string l, string r, bool greater, bool less)
    {
        using var t = new TestEngine();
        Assert.Equal(greater, V(l) > V(r));
        Assert.Equal(less, V(l) < V(r));
        Assert.Empty(t.Log.Captured);
    }

    [Fact]
    public void Different_lengths_fail_both_ways_with_the_length_error()
    {
        using var t = new TestEngine();
        // Both directions give false for unequal lengths, so a false from one operator does not
        // imply the opposite order.
        Assert.False(V("1.2") > V("1.2.0"));
        Assert.False(V("1.2") < V("1.2.0"));
        Assert.True(t.Log.Contains("1.2 > 1.2.0 判断失败,版本号字符长度不等!", LogLevel.Error));
        Assert.True(t.Log.Contains("1.2 < 1.2.0 判断失败,版本号字符长度不等!", LogLevel.Error));
    }

    [Fact]
    public void A_non_numeric_part_fails_with_the_format_error()
    {
        using var t = new TestEngine();
        Assert.False(V("1.a.0") > V("1.0.0"));
        Assert.True(t.Log.Contains("1.a.0 > 1.0.0 判断失败,不符合规则的版本号字符,error ", LogLevel.Error));
    }

    [Fact]
    public void Empty_texts_parts_and_absent_sides()
    {
        using var t = new TestEngine();
        // An empty text and an empty middle part are both refused, but with different messages.
        Assert.False(V("") > V("1"));
        Assert.True(t.Log.Contains(" > 1 判断失败,不符合规则的版本号字符!", LogLevel.Error));
        Assert.False(V("1..2") < V("1.0.2"));
        Assert.True(t.Log.Contains("无效的版本信息，比较失败……", LogLevel.Error));
        // The count is taken first because a null on either side must give false without adding a
        // log entry.
        int before = t.Log.Captured.Count;
        Assert.False(V("1") > null);
        Assert.False(null < V("1"));
        Assert.Equal(before, t.Log.Captured.Count);
    }
}
