using Bounce.Engine.Hosting;
using Bounce.Engine.Storage;

namespace Bounce.Game.Tests.Screens;

public sealed class HomeScreenTests
{
    [Fact]
    public void The_age_question_is_asked_on_the_first_start_only()
    {
        var prefs = new MemoryPreferencesStore();
        using (var first = new HeadlessHost(prefs: prefs))
        {
            first.Log.StartCapture();
            new MHomePanel().DoStart();
            Assert.True(first.Log.Contains("需要弹出选择年龄窗口"));
            Assert.Equal(1, DataRecord.isChooseAge);
        }
        using var later = new HeadlessHost(prefs: prefs);
        later.Log.StartCapture();
        new MHomePanel().DoStart();
        Assert.False(later.Log.Contains("需要弹出选择年龄窗口"));
    }
}
