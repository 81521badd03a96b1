/*
 * Exercises the pools that clone scene objects from a template, where the template may arrive some
 * frames after it is asked for. A test typically queues requests on a pool, runs frames until the
 * template is in and the pool has updated, then checks idle and using counts, object identity or
 * the log. Requests with a callback are answered in a pool update, not inside the call, so a frame
 * must run before their results are read. Requests that return an instance directly need the
 * template loaded first.
 */
using Bounce.Engine.Core;

namespace Zentrik.Tests.Pools;

/// <summary>
/// Shares a collection with the idle allocation test, and xUnit does not run tests of one
/// collection in parallel, so they cannot disturb each other's allocation readings.
/// </summary>
[Collection(AllocationCollection.Name)]
public class InstancePoolTests
{
    /// <summary>
    /// The pool is asked with the bundle_resources/ prefix, while the manifest entry below leaves
    /// it out. The .prefab ending matters: it makes the harness deliver a scene object instead of a
    /// string.
    /// </summary>
    private const string Ball = "bundle_resources/assets/vmodels/balls/ball_a.prefab";

    /// <summary>
    /// The caller owns the harness and must dispose it.
    /// </summary>
    private static PoolHarness WithBall()
    {
        var h = new PoolHarness();
        h.P.Manifest.Add("assets/vmodels/balls/ball_a.prefab");
        return h;
    }

    [Fact]
    public void Pre_instancing_twice_before_arrival_makes_the_larger_count_and_calls_both_later()
    {
        using var h = WithBall();
        var pool = h.Pool<VPrefabPool>();
        var calls = new List<string>();
        pool.PreInstances(Ball, 10, (_, _) => calls.Add("ten"));
        pool.PreInstances(Ball, 5, (_, _) => calls.Add("five"));
        Assert.Empty(calls);

        // The template arrives in the load module's update; the pool, updated after it, answers then.
        Assert.True(h.Until(() => calls.Count == 2));
        Assert.Equal(new[] { "ten", "five" }, calls);
        // The counts are targets and do not add up: 10 and 5 leave 10 idle, not 15.
        Assert.Equal(10, pool.IdleCount(Ball));
        // Idle instances wait under the pool's root, switched off.
        Assert.False(pool.instanceRoot.Transform.GetChild(0).SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void Pre_instancing_with_a_loaded_template_tops_up_the_idle_list_and_caps_at_1000()
    {
        using var h = WithBall();
        var pool = h.Pool<VPrefabPool>();
        pool.PreInstances(Ball, 4);
        Assert.True(h.Until(() => pool.IdleCount(Ball) == 4));
        // With the template loaded, the call clones at once, so no frame runs before the check.
        // Four are idle and 10 are wanted, so six are added.
        pool.PreInstances(Ball, 10);
        Assert.Equal(10, pool.IdleCount(Ball));
        pool.PreInstances(Ball, 5000);
        Assert.Equal(1000, pool.IdleCount(Ball));
    }

    [Fact]
    public void Asking_for_and_giving_back_instances_of_a_loaded_template_allocates_nothing_once_warm()
    {
        using var h = WithBall();
        var pool = h.Pool<VPrefabPool>();
        pool.PreInstances(Ball, 3);
        Assert.True(h.Until(() => pool.IdleCount(Ball) == 3));
        SceneObject? got = null;
        // Created once out here, because a capturing lambda built inside the cycle would allocate
        // and spoil the reading.
        Action<string, SceneObject?, object[]?> take = (_, o, _) => got = o;
        bool served = true;
        // Plain loop, no asserts inside: only the pool's own work lies between the two readings.
        void Cycle()
        {
            got = null;
            pool.GetInstance(Ball, take);
            h.Frames(1);
            served &= got is not null;
            if (got is not null) pool.RetrieveInstance(got);
        }
        // Warm-up cycles, so that first-use allocations fall outside the measurement.
        for (int i = 0; i < 3; i++) Cycle();
        long allocated = AllocationMeter.Measure(() => { for (int i = 0; i < 10; i++) Cycle(); });
        Assert.True(served);
        Assert.Equal(0, allocated);
        // Each instance taken was given back, so the idle count is where it started.
        Assert.Equal(3, pool.IdleCount(Ball));
    }

    [Fact]
    public void Asynchronous_requests_take_idle_instances_oldest_first_then_clone()
    {
        using var h = WithBall();
        var pool = h.Pool<VPrefabPool>();
        pool.PreInstances(Ball, 2);
        Assert.True(h.Until(() => pool.IdleCount(Ball) == 2));
        // The order of children under the root stands for the order of the idle list, so these two
        // are the expected first answers.
        var idle0 = pool.instanceRoot.Transform.GetChild(0).SceneObject;
        var idle1 = pool.instanceRoot.Transform.GetChild(1).SceneObject;
        var got = new List<SceneObject?>();
        // Three requests against two idle instances: the first two get idle0 and idle1, the third
        // gets a new clone. Nothing is delivered until the next frame.
        for (int i = 0; i < 3; i++) pool.GetInstance(Ball, (_, o, _) => got.Add(o));
        Assert.Empty(got);
        h.Frames(1);

        Assert.Equal(3, got.Count);
        Assert.Same(idle0, got[0]);
        Assert.Same(idle1, got[1]);
        Assert.NotNull(got[2]);
        Assert.All(got, o => Assert.True(o!.ActiveInHierarchy));
        Assert.Equal(3, pool.UsingCount(Ball));
    }

    [Fact]
    public void A_retrieved_instance_is_the_next_one_handed_out()
    {
        using var h = WithBall();
        var pool = h.Pool<VPrefabPool>();
        pool.LoadAsset(Ball);
        Assert.True(h.Until(() => pool.IsAssetExists(Ball)));
        // This overload answers in the call itself, which is why the template was awaited above.
        var x = pool.GetInstance(Ball)!;
        pool.RetrieveInstance(x);
        Assert.False(x.ActiveInHierarchy);
        Assert.Same(x, pool.GetInstance(Ball));
        // An empty path yields null here, unlike in the game object pool, which serves it.
        Assert.Null(pool.GetInstance(""));
    }

    [Fact]
    public void Retrieving_an_instance_of_another_pool_is_refused_unless_destroying()
    {
        using var h = WithBall();
        var prefabs = h.Pool<VPrefabPool>();
        prefabs.LoadAsset(Ball);
        Assert.True(h.Until(() => prefabs.IsAssetExists(Ball)));
        var x = prefabs.GetInstance(Ball)!;
        var parent = x.Transform.Parent;

        // The effect pool did not hand out this instance, so it logs an error and leaves the
        // object alive under its old parent.
        h.Pool<VEffectPool>().RetrieveInstance(x);
        Assert.True(h.P.T.Log.Contains(typeof(VEffectPool).FullName + " 回收资源失败~", LogLevel.Error));
        Assert.Same(parent, x.Transform.Parent);
        Assert.False(x.IsDestroyed);

        // With the destroy flag set, the same foreign instance is accepted and destroyed.
        h.Pool<VEffectPool>().RetrieveInstance(x, true);
        Assert.True(x.IsDestroyed);
    }

    [Fact]
    public void Unloading_drops_pending_instance_requests_without_calling_them()
    {
        using var h = WithBall();
        var pool = h.Pool<VPrefabPool>();
        bool called = false;
        pool.GetInstance(Ball, (_, _, _) => called = true);
        pool.PreInstances(Ball, 3, (_, _) => called = true);
        // Both requests are still waiting for the template when the path is unloaded.
        pool.UnLoadAsset(Ball);
        // Leaves time for a late arrival to show itself; neither callback may run and no instance
        // may be made.
        h.Frames(30);
        Assert.False(called);
        Assert.Equal(0, pool.IdleCount(Ball));
    }

    [Fact]
    public void A_non_object_asset_in_an_instance_pool_is_reported()
    {
        using var h = new PoolHarness();
        // The harness answers a path without .prefab with a string, which cannot be cloned.
        h.P.Manifest.Add("assets/vpanels/text.txt");
        var pool = h.Pool<VPanelPool>();
        pool.PreInstances("bundle_resources/assets/vpanels/text.txt", 2);
        Assert.True(h.Until(() => h.P.T.Log.Contains("非SceneObject类型用了多实例内存池!")));
        Assert.Equal(0, pool.IdleCount("bundle_resources/assets/vpanels/text.txt"));
    }

    [Fact]
    public void The_game_object_pool_serves_every_path_from_one_idle_list()
    {
        using var h = new PoolHarness();
        var pool = h.Pool<VGameObjectPool>();
        pool.PreInstances("", 3);
        Assert.True(h.Until(() => pool.IdleCount(VDefine.GAMEOBJECT_POOL_ASSET) == 3));
        // The template is not downloaded, so the platform sees no request.
        Assert.Empty(h.P.Platform.Requests);

        var a = pool.GetInstance("anything")!;
        var b = pool.GetInstance("")!;
        Assert.NotSame(a, b);
        // Two different paths drew on the same list: 3 idle less 2 leaves 1.
        Assert.Equal(1, pool.IdleCount(VDefine.GAMEOBJECT_POOL_ASSET));
        Assert.Equal(0, h.P.T.Count(LogLevel.Error));
        var template = pool.GetAsset<SceneObject>("x")!;
        Assert.Equal(VDefine.GAMEOBJECT_POOL_ASSET, template.Name);
        Assert.True(template.SurvivesSceneLoads);
    }
}
