using Bounce.Engine.Core;
using Bounce.Engine.Hosting;

namespace Zentrik.Tests;

/// <summary>A headless engine on this thread with its log captured and kept off the console.</summary>
internal sealed class TestEngine : IDisposable
{
    public readonly HeadlessHost Host;

    public TestEngine(PlatformInfo? platform = null)
    {
        Host = new HeadlessHost(platform);
        Host.Log.ToConsole = false;
        Host.Log.StartCapture();
    }

    public Log Log => Host.Log;

    public int Count(LogLevel level)
    {
        int n = 0;
        foreach (var e in Log.Captured) if (e.Level == level) n++;
        return n;
    }

    public void Dispose() => Host.Dispose();
}
