/*
 * Starts the real game twice over one preferences store to check that the age question is asked
 * only on the first start.
 */
using Bounce.Engine.Storage;
using Bounce.Game.Tests.Flow;
using Bounce.PublisherSdk.Overlays;
using Bounce.Engine.Core;

namespace Bounce.Game.Tests.Screens;

public sealed class HomeScreenTests
{
    [Fact]
    public void The_age_question_is_asked_on_the_first_start_only()
    {
        var prefs = new MemoryPreferencesStore();
        using (var first = new RealGame(returning: false, prefs: prefs))
        {
            first.Until(() => first.StandIn.Screen.Find<ChoiceDialog>() is { Title: "Age" }, 60, "the age question");
            Assert.Equal(1, first.Host.Log.Count("需要弹出选择年龄窗口"));
            // The flag is already 1 while the dialog is still unanswered, so showing the question
            // is enough to count as asked.
            Assert.Equal(1, DataRecord.isChooseAge);
        }
        // The next start with the same preferences asks nothing.
        using var later = new RealGame(returning: false, prefs: prefs);
        later.Frames(60);
        Assert.Null(later.StandIn.Screen.Find<ChoiceDialog>());
        Assert.False(later.Host.Log.Contains("需要弹出选择年龄窗口"));
    }
}
