/*
 * Checks how object wrappers get their visuals: VAsyncGameObject asks the effect pool and receives
 * an instance in a later frame, while VSyncGamObject takes a pooled or a given object at
 * construction. Provide decides when a template arrives, so a test can change the path or destroy
 * the wrapper while a request is still open. The pool's idle and using counts then show where the
 * instance ended up.
 */
using Bounce.Engine.Core;

namespace Zentrik.Tests.Scene.Objects;

public class AsyncVisualTests
{
    private const string A = "bundle_resources/assets/veffects/a.prefab";
    private const string B = "bundle_resources/assets/veffects/b.prefab";

    [Fact]
    public void Repeated_loads_make_one_request_and_a_forced_load_gives_the_visual_back_first()
    {
        using var h = new WrapperHarness();
        h.Effects.Provide(A, WrapperHarness.Template("a"));
        var w = new VAsyncGameObject(h.Effects, null);
        h.Drive(w);
        int updates = 0;
        w.onAsyncGameObjectUpdate += _ => updates++;

        w.LoadGameObject(A, false);
        // Same path and not forced, so it joins the load already under way: one request, and one
        // update callback when the visual arrives.
        w.LoadGameObject(A, false);
        h.Frames(3);
        Assert.Single(h.Effects.Requests);
        var first = w.asyncGameObject;
        Assert.NotNull(first);
        Assert.Same(w.transform, first!.Transform.Parent);
        Assert.Equal(1, updates);

        // Forcing gives the old visual back within the call: before another frame runs the wrapper
        // is empty, the callback has fired again and one instance is idle. The second request
        // follows from the same call.
        w.LoadGameObject(A, true);
        Assert.Null(w.asyncGameObject);
        Assert.Equal(2, updates);
        Assert.Equal(1, h.Effects.IdleCount(A));
        h.Frames(3);
        Assert.Equal(2, h.Effects.Requests.Count);
        Assert.NotNull(w.asyncGameObject);

        // An empty forced path drops the visual and asks for nothing.
        w.LoadGameObject(string.Empty, true);
        h.Frames(3);
        Assert.Null(w.asyncGameObject);
        Assert.Equal(2, h.Effects.Requests.Count);
        Assert.Equal(string.Empty, w.asyncBundlePath);
    }

    [Fact]
    public void An_instance_for_a_replaced_path_goes_straight_back_to_the_pool()
    {
        using var h = new WrapperHarness();
        var w = new VAsyncGameObject(h.Effects, null);
        h.Drive(w);
        w.LoadGameObject(A, false);
        h.Frames(1);
        // A has no template yet, so its request is still open when B replaces the path.
        w.LoadGameObject(B, false);
        h.Frames(1);
        h.Effects.Provide(A, WrapperHarness.Template("a"));
        h.Effects.Provide(B, WrapperHarness.Template("b"));
        h.Frames(2);

        Assert.Equal(1, h.Effects.IdleCount(A));
        Assert.Equal(0, h.Effects.UsingCount(A));
        Assert.StartsWith("b", w.asyncGameObject!.Name);
    }

    [Fact]
    public void A_visual_arriving_after_destruction_is_returned_and_the_wrapper_object_goes_back()
    {
        using var h = new WrapperHarness();
        var w = new VAsyncGameObject(h.Effects, null);
        h.Drive(w);
        var own = w.gameobject!;
        w.LoadGameObject(A, false);
        h.Frames(1);
        w.DoDestroy();
        h.Effects.Provide(A, WrapperHarness.Template("a"));
        h.Frames(2);
        Assert.Equal(1, h.Effects.IdleCount(A));
        Assert.Null(w.gameobject);
        // Fails only if the wrapper's own object is still active at the scene root; being inactive
        // or parented elsewhere both pass.
        Assert.False(own.ActiveInHierarchy && own.Transform.Parent is null);
    }

    [Fact]
    public void A_synchronous_wrapper_over_an_unloaded_template_logs_and_has_no_object()
    {
        using var h = new WrapperHarness();
        // Nothing has loaded A into the prefab pool, and a synchronous wrapper cannot wait for it.
        var w = new VSyncGamObject(A, h.Pools.GetPool<VPrefabPool>());
        Assert.Null(w.gameobject);
        Assert.True(h.Logged(LogLevel.Error, "需要使用 "));
        Assert.True(h.Logged(LogLevel.Error, " 预加载 " + A));

        var noPath = new VSyncGamObject(string.Empty, h.Pools.GetPool<VPrefabPool>());
        Assert.Null(noPath.gameobject);
        Assert.True(h.Logged(LogLevel.Error, "内存池,获取资源的地址"));
    }

    [Fact]
    public void A_given_object_is_wrapped_as_it_is_and_survives_the_wrapper()
    {
        using var h = new WrapperHarness();
        // The layer is set to 7 so that a reset of the object on destruction would show.
        var given = new SceneObject("mine") { Layer = 7 };
        var w = new VSyncGamObject(given);
        Assert.Same(given, w.gameobject);
        w.DoDestroy();
        Assert.False(given.IsDestroyed);
        Assert.Equal("mine", given.Name);
        Assert.Equal(7, given.Layer);
    }
}
