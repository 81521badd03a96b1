/*
 * An engine with nothing in its scene runs 100 frames and counts every one.
 */
using Bounce.Engine.Core;
using Bounce.Engine.Hosting;

namespace Bounce.Engine.Tests.Core;

public class SmokeTests
{
    [Fact]
    public void EmptySceneRunsFrames()
    {
        using var host = new HeadlessHost();
        Assert.Equal(100, host.RunFrames(100));
        Assert.Equal(100, host.Engine.Time.FrameCount);
    }
}
