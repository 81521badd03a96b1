/*
 * Wires a VLoadModule to the fake platform and manifest inside a test engine. RunFrames advances
 * the engine, whose updates reach LogicDriver, which passes them on to the module. Tests script
 * the platform and manifest, then step with Frames or wait with Until.
 */
using Bounce.Engine.Core;

namespace Zentrik.Tests.Assets;

/// <summary>Drives framework logic objects from the engine's frame, in the order they were added.</summary>
internal sealed class LogicDriver : Component
{
    public readonly List<VLogic> Logics = new();

    protected override void OnUpdate()
    {
        // The list must not change while a logic updates, since the enumeration would throw;
        // destroyed logics stay listed and are skipped.
        foreach (var l in Logics) if (!l.isDestroyed) l.DoUpdate();
    }

    protected override void OnLateUpdate()
    {
        foreach (var l in Logics) if (!l.isDestroyed) l.DoLateUpdate();
    }
}

/// <summary>A headless engine with a load module over scripted downloads and a manifest.</summary>
internal sealed class PipelineHarness : IDisposable
{
    public readonly TestEngine T = new();
    public readonly FakeBundlePlatform Platform = new();
    public readonly FakeManifest Manifest = new();
    public readonly VLoadModule Load;
    public readonly LogicDriver Driver;

    public PipelineHarness(int maxInFlight = 20)
    {
        // The field initialisers have already created the engine here, and the services are set
        // before the module is constructed.
        VAssetServices.Current!.platform = Platform;
        VAssetServices.Current!.manifestResolver = p => p == EProject.Resources ? Manifest : null;
        VAssetServices.Current!.maxInFlight = () => maxInFlight;
        VAssetServices.Current!.packageRoot = () => "pkg/android/";
        Load = new VLoadModule();
        Driver = new SceneObject("driver").AddComponent<LogicDriver>();
        // Keeps the driver, and so the module's updates, alive through a scene load.
        Driver.SceneObject.KeepAcrossSceneLoads();
        Driver.Logics.Add(Load);
    }

    public static string Url(string bundle) => "pkg/android/bundle_resources/" + bundle;

    public static string Path(string bundle) => "bundle_resources/" + bundle;

    public void Frames(int n) => T.Host.RunFrames(n);

    public bool Until(Func<bool> condition, int max = 600)
    {
        // Never returns false: a timeout throws with the captured log, which tells more than a
        // failed assert.
        if (T.Host.RunUntil(condition, max)) return true;
        throw new Xunit.Sdk.XunitException("condition not reached; log:\n" + string.Join("\n", T.Log.Captured.Select(e => e.Level + " " + e.Message)));
    }

    public void Dispose()
    {
        T.Dispose();
    }
}
