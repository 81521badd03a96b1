using Bounce.Engine.Core;
using Bounce.Engine.Hosting;
using Bounce.Engine.Storage;

namespace Zentrik.Tests.Core;

/// <summary>A headless engine with a captured log; the framework keeps its state in that engine's context.</summary>
public abstract class FrameworkTest : IDisposable
{
    protected readonly MemoryPreferencesStore Prefs = new();
    protected readonly HeadlessHost Host;

    protected FrameworkTest(PlatformInfo? platform = null)
    {
        Host = new HeadlessHost(platform, Prefs);
        Host.Log.StartCapture();
    }

    protected GameEngine Engine => Host.Engine;
    protected Log Log => Host.Log;

    /// <summary>A callback module that the framework's accessors find, driven by the test.</summary>
    protected VCallBackModule InstallCallBackModule()
    {
        var module = new VCallBackModule();
        VContext.Current!.callBackModule = module;
        return module;
    }

    protected int Count(LogLevel level, string fragment)
    {
        int n = 0;
        foreach (var e in Log.Captured) if (e.Level == level && e.Message.Contains(fragment, StringComparison.Ordinal)) n++;
        return n;
    }

    public virtual void Dispose()
    {
        Host.Dispose();
    }
}

/// <summary>A logic object that records its walks into a shared journal and can run an action when driven.</summary>
public class Probe : VLogic
{
    private readonly List<string> _journal;
    public readonly string Name;
    public Action? OnDrive;

    public Probe(string name, List<string> journal) { Name = name; _journal = journal; }

    public override void DoUpdate() { _journal.Add("u:" + Name); OnDrive?.Invoke(); base.DoUpdate(); }
    public override void DoFixedUpdate() { _journal.Add("f:" + Name); base.DoFixedUpdate(); }
    public override void DoLateUpdate() { _journal.Add("l:" + Name); base.DoLateUpdate(); }
    public override void DoOnGUI() { _journal.Add("g:" + Name); base.DoOnGUI(); }
    public override void DoDestroy() { _journal.Add("d:" + Name); base.DoDestroy(); }
}
