using Bounce.Engine.Core;
using Zentrik.Tests.Assets;

namespace Zentrik.Tests.Pools;

[Collection(AllocationCollection.Name)]
public class IdleAllocationTests
{
    [Fact]
    public void Idle_loader_pools_and_scene_modules_allocate_nothing_per_frame()
    {
        using var h = new PoolHarness();
        h.P.Manifest.Add("assets/vaudios/click.wav").Add("dep");
        var audio = h.Pool<VAudioPool>();
        audio.LoadAsset("bundle_resources/assets/vaudios/click.wav");
        h.P.Load.LoadBundle(new VBundleInfo("dep", new Bounce.Engine.Assets.Hash128(1, 1, 1, 1), null) { shortPath = "bundle_resources/dep" }, null, true, false, false);
        VAssetServices.Current!.inLoadingState = static () => true; // keeps a dependency bundle open, so the release check runs each frame
        Assert.True(h.Until(() => audio.IsAssetExists("bundle_resources/assets/vaudios/click.wav") && h.P.Load.path2DependBundle.Count == 1));
        h.P.Driver.Logics.Add(new VSceneLoadModule());
        h.P.Driver.Logics.Add(new VSceneModule());

        // Whole engine frames, so both the odd and the even frame paths of the loader run.
        void Frame() => h.Frames(1);

        for (int i = 0; i < 4; i++) Frame();
        Assert.Equal(0, AllocationMeter.Measure(() => { for (int i = 0; i < 200; i++) Frame(); }));
    }
}
