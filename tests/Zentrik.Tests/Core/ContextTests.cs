/*
 * Checks that static accessors such as VEntry.instance, V.CallBackModule and Counter.Instance
 * answer for the engine bound to the calling thread. Creating a HeadlessHost binds its engine, and
 * Engine.MakeCurrent switches back to another one. The tests therefore build two hosts in turn, or
 * one per thread, and compare what the accessors return after each switch.
 */
using Bounce.Engine.Core;
using Bounce.Engine.Hosting;
using Zentrik.Tests.UI;

namespace Zentrik.Tests.Core;

/// <summary>Each engine keeps its own framework state: roots, module caches, services and singletons never leak to another.</summary>
public sealed class ContextTests
{
    /// <summary>
    /// The host must come first, because the scene object and the root join the engine its
    /// constructor has just bound. The caller owns the host and has to dispose of it.
    /// </summary>
    private static (HeadlessHost Host, VEntry Entry, VCallBackModule CallBacks) EngineWithRoot()
    {
        var host = new HeadlessHost();
        host.Log.StartCapture();
        var entry = new SceneObject("root").AddComponent<BareEntry>();
        var callbacks = new VCallBackModule();
        entry.AddModule(callbacks);
        return (host, entry, callbacks);
    }

    [Fact]
    public void Two_engines_on_one_thread_each_see_their_own_root_and_modules()
    {
        var (hostA, entryA, callbacksA) = EngineWithRoot();
        using var a = hostA;
        var (hostB, entryB, callbacksB) = EngineWithRoot();
        using var b = hostB;

        // The accessors follow whichever engine is bound to the thread.
        Assert.Same(entryB, VEntry.instance);
        Assert.Same(callbacksB, V.CallBackModule());
        hostA.Engine.MakeCurrent();
        Assert.Same(entryA, VEntry.instance);
        Assert.Same(callbacksA, V.CallBackModule());
        // The fragment belongs to the message that only one root may exist; a root in engine B
        // must not trigger it in A.
        Assert.False(hostA.Log.Contains("只允许存在一个"));

        // Losing one engine's root leaves the other's in place.
        SceneObject.DestroyNow(entryA.SceneObject);
        // Engine A is still current here, so null also shows that the accessor does not fall back
        // to B's root.
        Assert.Null(VEntry.instance);
        hostB.Engine.MakeCurrent();
        Assert.Same(entryB, VEntry.instance);
        Assert.Same(callbacksB, V.CallBackModule());
    }

    [Fact]
    public void Services_settings_and_singletons_set_on_one_engine_stay_with_it()
    {
        using var a = new HeadlessHost();
        var servicesA = VAssetServices.Current!;
        servicesA.packageRoot = () => "a/";
        V.logEnable = false;
        var singletonA = Counter.Instance;

        using var b = new HeadlessHost();
        Assert.NotSame(servicesA, VAssetServices.Current);
        Assert.Equal(b.Engine.Platform.PackagePath + "/android/", VAssetServices.Current!.PackageRoot());
        Assert.True(V.logEnable);
        // This has to be asked before Counter.Instance is read on the next line, since reading it
        // creates B's singleton.
        Assert.False(Counter.isActive);
        Assert.NotSame(singletonA, Counter.Instance);

        a.Engine.MakeCurrent();
        Assert.Equal("a/", VAssetServices.Current!.PackageRoot());
        Assert.False(V.logEnable);
        Assert.Same(singletonA, Counter.Instance);
    }

    [Fact]
    public void Engines_running_on_parallel_threads_keep_apart()
    {
        const int Engines = 4;
        var seen = new bool[Engines];
        // The barrier holds each thread until all four engines have been set up, so the frames
        // really overlap.
        using var start = new Barrier(Engines);
        var threads = Enumerable.Range(0, Engines).Select(i => new Thread(() =>
        {
            var (host, entry, callbacks) = EngineWithRoot();
            using var _ = host;
            start.SignalAndWait();
            bool own = true;
            for (int frame = 0; frame < 50; frame++)
            {
                host.RunFrames(1);
                own &= ReferenceEquals(VEntry.instance, entry) && ReferenceEquals(V.CallBackModule(), callbacks);
            }
            // Each thread writes only its own slot, and the array is read after all have been
            // joined, so no lock is needed.
            seen[i] = own;
        })).ToList();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        Assert.All(seen, Assert.True);
    }

    private sealed class Counter : XSingleton<Counter>
    {
        private Counter() { }
    }
}
