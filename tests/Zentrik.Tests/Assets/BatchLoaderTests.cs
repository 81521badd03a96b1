/*
 * Checks the loaders that run weighted batches in turn and add their weights up to one progress
 * value. Most tests call DoUpdate by hand, so the update on which a state changes is part of what
 * they fix. A batch's delegate issues its asset requests, and the batch is finished once the
 * requests counted for it are done. The test with real requests uses a PipelineHarness, whose
 * frames drive the loader instead.
 */
using Bounce.Engine.Core;

namespace Zentrik.Tests.Assets;

public class BatchLoaderTests
{
    /// <summary>
    /// Two methods on one object give delegates that differ, while the same method taken twice
    /// gives delegates that compare equal. The duplicate check depends on that.
    /// </summary>
    private sealed class Probe
    {
        public int Calls;
        public void Issue() => Calls++;
        public void Other() { }
    }

    /// <summary>
    /// The state is set by hand, as no multi-batch loader drives this batch. The first update
    /// completes it at its own weight of 0.5, and loadComplete is checked after a second.
    /// </summary>
    [Fact]
    public void A_batch_without_requests_completes_on_its_first_update()
    {
        using var t = new TestEngine();
        var batch = new VBatchLoader(0.5f, null);
        batch.currentState = EAssetLoaderState.Loading;
        batch.DoUpdate();
        Assert.Equal(EAssetLoaderState.Completed, batch.currentState);
        Assert.Equal(0.5f, batch.progress);
        batch.DoUpdate();
        Assert.True(batch.loadComplete);
        Assert.Equal(EAssetLoaderState.Adding, batch.currentState);
    }

    [Fact]
    public void Weights_25_and_75_report_099_when_both_are_done_and_1_after_the_next_update()
    {
        using var t = new TestEngine();
        var loader = new VMultBatchLoader();
        loader.AddLoader(new VBatchLoader(0.25f, null));
        loader.AddLoader(new VBatchLoader(0.75f, null));
        Assert.True(loader.Enter(null, null, null));
        // A second Enter is refused while the loader is running.
        Assert.False(loader.Enter(null, null, null));

        var seen = new List<float>();
        // The weights add up to 1, but progress is held at 0.99 for one update before it reports
        // 1. A caller that sees 1 can therefore rely on the loader being back in Waiting with its
        // list emptied. The bound of 12 stops the loop if 1 is never reached.
        for (int i = 0; i < 12 && loader.progress != 1f; i++)
        {
            loader.DoUpdate();
            seen.Add(loader.progress);
        }
        Assert.Equal(1f, seen[^1]);
        Assert.Equal(0.99f, seen[^2]);
        Assert.All(seen.Take(seen.Count - 2), p => Assert.True(p < 0.99f));
        Assert.Equal(EWMultBatchLoaderState.Waiting, loader.currentState);
        Assert.Empty(loader.allBatchLoader);
    }

    /// <summary>
    /// After one update only the first delegate has run. Ten more updates reach the second and must
    /// not call either again.
    /// </summary>
    [Fact]
    public void Batches_run_one_after_another_with_their_delegate_called_once()
    {
        using var t = new TestEngine();
        var a = new Probe();
        var b = new Probe();
        var loader = new VMultBatchLoader();
        loader.AddLoader(new VBatchLoader(0.5f, a.Issue));
        loader.AddLoader(new VBatchLoader(0.5f, b.Issue));
        loader.Enter(null, null, null);
        loader.DoUpdate();
        Assert.Equal((1, 0), (a.Calls, b.Calls));
        for (int i = 0; i < 10; i++) loader.DoUpdate();
        Assert.Equal((1, 1), (a.Calls, b.Calls));
    }

    [Fact]
    public void Adding_rejects_duplicates_overweight_and_late_batches()
    {
        using var t = new TestEngine();
        var p = new Probe();
        var loader = new VMultBatchLoader();
        loader.AddLoader(new VBatchLoader(0.5f, p.Issue));
        // p.Issue is a new delegate here but equal to the first, so the batch is refused as a
        // duplicate even though 0.5 + 0.2 would fit.
        loader.AddLoader(new VBatchLoader(0.2f, p.Issue));
        Assert.True(t.Log.Contains("重复的加载需求!", LogLevel.Error));
        // Another method passes the duplicate check, so the weight decides: 0.5 + 0.6 is above 1.
        loader.AddLoader(new VBatchLoader(0.6f, p.Other));
        Assert.True(t.Log.Contains("总进度大于1,当前不可追加下载任务!", LogLevel.Error));
        Assert.Single(loader.allBatchLoader);

        loader.Enter(null, null, null);
        // A weight of 0.1 would fit, which leaves the running state as the reason for the refusal.
        loader.AddLoader(new VBatchLoader(0.1f, null));
        Assert.True(t.Log.Contains("Loading 状态下不能再追加加载请求,VBatchLoader", LogLevel.Error));
        Assert.Single(loader.allBatchLoader);
    }

    [Fact]
    public void Requests_count_only_while_the_batch_is_adding()
    {
        using var h = new PipelineHarness();
        h.Manifest.Add("a").Add("late");
        h.Platform.Hold.Add(PipelineHarness.Url("late"));
        var loader = new VMultBatchLoader();
        // A delegate rather than a value, because the current batch changes while the loader runs.
        VAssetServices.Current!.currentBatch = () => loader.currentBatch;
        loader.AddLoader(new VBatchLoader(1f, () => h.Load.LoadBundle(VTools.GetAssetDependInfoList(PipelineHarness.Path("a"))[0], null, false, true, false)));
        loader.Enter(null, null, null);
        h.Driver.Logics.Add(loader);
        h.Frames(1);
        Assert.Equal(EAssetLoaderState.Loading, loader.currentBatch!.currentState);
        // Requested after the batch has moved from Adding to Loading, so requestCount stays at 1.
        // The held download then cannot keep the loader from reaching 1, though it is itself still
        // unfinished.
        var late = h.Load.LoadBundle(VTools.GetAssetDependInfoList(PipelineHarness.Path("late"))[0], null, false, true, false);
        Assert.Equal(1, loader.currentBatch.requestCount);

        Assert.True(h.Until(() => loader.progress == 1f));
        Assert.NotEqual(EBundleLoaderPhase.LOAD_COMPLETED, late.loadState);
    }

    [Fact]
    public void The_launch_loader_runs_four_weighted_batches_once()
    {
        using var t = new TestEngine();
        var loader = new VLaunchLoader();
        Assert.True(loader.Enter(null, null, null));
        Assert.Equal(new[] { 0.1f, 0.3f, 0.4f, 0.2f }, loader.allBatchLoader.Select(b => b.requestProgress));
        // The delegates' method names fix the order of the launch steps, not just their weights.
        Assert.Equal(new[] { "LoadAllMainfest", "LoadAllShader", "LoadAllStaticData", "LoadOtherAssets" },
            loader.allBatchLoader.Select(b => b.assetParseDelegate!.Method.Name));
        for (int i = 0; i < 20 && loader.progress != 1f; i++) loader.DoUpdate();
        Assert.Equal(1f, loader.progress);
        Assert.True(loader.hasExecuted);

        // Reaching 1 does not make this loader reusable: hasExecuted stays set and a second Enter
        // is refused with an error.
        Assert.False(loader.Enter(null, null, null));
        Assert.True(t.Log.Contains("VLaunchLoader 在游戏生命周期内只运行执行一次……", LogLevel.Error));
    }
}
