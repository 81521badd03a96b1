using Bounce.Engine.Core;
using Zentrik.Tests.Assets;

namespace Zentrik.Tests.Pools;

/// <summary>A load module and a pool module with its twelve pools over scripted downloads of templates.</summary>
internal sealed class PoolHarness : IDisposable
{
    public readonly PipelineHarness P = new();
    public readonly VPoolModule Pools;
    public readonly SceneObject TemplateSource;

    public PoolHarness()
    {
        Pools = new VPoolModule();
        Pools.Initialize();
        // The manifest pool installs itself as the manifest source; these tests script the manifest instead.
        VAssetServices.Current!.manifestResolver = p => p == EProject.Resources ? P.Manifest : null;
        P.Driver.Logics.Add(Pools);
        TemplateSource = SceneObject.CreateDetached("ball");
        P.Platform.AssetFor = url => url.EndsWith(".prefab", StringComparison.Ordinal) ? MakeTemplate(url) : "asset:" + url;
    }

    private static SceneObject MakeTemplate(string url)
    {
        var o = SceneObject.CreateDetached(Path.GetFileNameWithoutExtension(url));
        new SceneObject("child", new Transform()).Transform.SetParent(o.Transform, false);
        return o;
    }

    public T Pool<T>() where T : VLogic => Pools.GetPool<T>()!;

    public void Frames(int n) => P.Frames(n);
    public bool Until(Func<bool> c, int max = 600) => P.Until(c, max);

    public void Dispose() => P.Dispose();
}
