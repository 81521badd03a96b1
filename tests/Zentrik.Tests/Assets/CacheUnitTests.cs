/*
 * Runs a cache unit against the scripted platform inside PipelineHarness and compares the unit's
 * own state with what that platform recorded. The usual path is DoCahe to start an attempt, isDone
 * or HasBundle to poll it, then Dispose or StopWaiting to let it go, after which DoCahe may start
 * another. The unit is never handed a platform, so the harness has to exist before an attempt
 * starts.
 */
using Bounce.Engine.Assets;
using Bounce.Engine.Core;

namespace Zentrik.Tests.Assets;

/// <summary>One bundle on its way into the cache: its attempts, what each asks of the download, and how it lets go.</summary>
public class CacheUnitTests
{
    private static readonly Hash128 Hash = Hash128.Of("x"u8);

    [Theory]
    [InlineData("http://cdn.test/android/bundle_resources/a.prefab", 3)]
    [InlineData("pkg/android/bundle_resources/a.prefab", 0)]
    public void An_attempt_asks_for_the_bundle_with_its_checks_size_and_limits_once_until_it_ends(string url, double stall)
    {
        using var h = new PipelineHarness();
        var unit = new VAssetsCacheState.CacheUnit(EProject.Resources, "a", "a.prefab", url, Hash, verifyContent: true) { size = 42 };
        // A unit that holds no request counts as done with zero progress, the same state it
        // returns to after StopWaiting.
        Assert.True(unit.isDone);
        Assert.Equal(0f, unit.progress);
        unit.DoCahe(7.5);
        // The first request has not been let go, so this call must neither raise cacheCount nor
        // reach the platform.
        unit.DoCahe(7.5);
        Assert.Equal(1, unit.cacheCount);
        Assert.Equal(1, h.Platform.Requests[url]);
        // The 42 comes from size and the 7.5 from the argument; the third value depends on the
        // address, 3 for the http one and 0 for the package path.
        Assert.Equal(new VBundleFetch(true, 42, stall, 7.5), h.Platform.Fetches[url]);
        Assert.True(unit.verifyContent);
        Assert.Equal((EProject.Resources, "a", "a.prefab", url, Hash), (unit.project, unit.assetName, unit.bundleName, unit.url, unit.hash128));
    }

    [Fact]
    public void A_finished_attempt_gives_its_bundle_and_asset_and_closes_it_when_disposed()
    {
        using var h = new PipelineHarness();
        const string url = "pkg/android/bundle_resources/a.prefab";
        h.Platform.PollsToFinish = 2;
        var unit = new VAssetsCacheState.CacheUnit(EProject.Resources, "a", "a.prefab", url, Hash, verifyContent: false);
        unit.DoCahe();
        // The fake counts a poll at each read of isDone. With two polls needed, this HasBundle
        // uses up the first and the isDone below gets the second.
        Assert.False(unit.HasBundle());
        Assert.True(unit.isDone);
        Assert.True(unit.HasBundle());
        Assert.True(unit.HasBundle());
        Assert.Equal("asset:" + url, unit.GetAsset<string>());
        Assert.Null(unit.GetAsset<VAssetsVersionInfo>());
        // The fake opens a new bundle at each TakeBundle, so a single entry after two successful
        // HasBundle calls shows that the unit keeps the one it took.
        var bundle = Assert.Single(h.Platform.Opened);
        unit.Dispose();
        Assert.True(bundle.Closed);
        // The bundle is unloaded without its loaded objects, so an asset already handed out
        // outlives the unit's Dispose.
        Assert.False(bundle.ClosedWithObjects);
        Assert.Null(unit.webRequest);
        Assert.Null(unit.GetAsset<string>());
    }

    [Fact]
    public void A_failed_attempt_has_no_bundle_and_says_which_address_failed()
    {
        using var h = new PipelineHarness();
        const string url = "pkg/android/bundle_resources/missing.prefab";
        h.Platform.FailAlways.Add(url);
        var unit = new VAssetsCacheState.CacheUnit(EProject.Resources, "missing", "missing.prefab", url, Hash, verifyContent: true);
        unit.DoCahe();
        Assert.True(unit.isDone);
        // The fake's TakeBundle would still give a bundle for a failed address; the unit has to
        // look at the error to answer false here.
        Assert.False(unit.HasBundle());
        // The unit keeps its failure for the cache state, which names the address once for the whole run.
        Assert.Equal("404 Not Found", unit.error);
        Assert.Equal(url, unit.url);
        unit.Dispose();
        // Tried again, it is a second attempt.
        unit.DoCahe();
        // Dispose drops the request but not the count, which therefore goes from 1 to 2.
        Assert.Equal(2, unit.cacheCount);
    }

    [Fact]
    public void Letting_go_of_an_attempt_in_flight_stops_waiting_without_cancelling_and_frees_the_unit()
    {
        using var h = new PipelineHarness();
        const string url = "http://cdn.test/android/bundle_resources/slow.prefab";
        h.Platform.Hold.Add(url);
        var unit = new VAssetsCacheState.CacheUnit(EProject.Resources, "slow", "slow.prefab", url, Hash, verifyContent: true);
        unit.DoCahe();
        Assert.False(unit.isDone);
        Assert.False(unit.HasBundle());
        // A held address without an entry in HeldProgress reports 0.5.
        Assert.Equal(0.5f, unit.progress);
        unit.StopWaiting();
        Assert.Equal(0f, unit.progress);
        Assert.Equal(new[] { url }, h.Platform.StoppedWaiting);
        Assert.Null(unit.webRequest);
        // The address is still held, so done now comes from the unit having no request, not from
        // the download ending.
        Assert.True(unit.isDone);
        unit.DoCahe();
        Assert.Equal(2, h.Platform.Requests[url]);
    }
}
