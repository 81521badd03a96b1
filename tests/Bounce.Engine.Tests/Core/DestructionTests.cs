/*
 * Pins down when destruction happens and what it leaves behind. Destroy only marks its target and
 * the end of the frame carries it out, while DestroyNow acts before it returns. Probe components
 * journal their hooks, so the tests can tell a hook that ran from one that was skipped. The last
 * test covers scene loading, which destroys all but the objects marked to be kept.
 */
using Bounce.Engine.Core;
using Bounce.Engine.Hosting;

namespace Bounce.Engine.Tests.Core;

public class DestructionTests
{
    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var victim = new SceneObject("victim");
        var vp = victim.AddComponent<Probe>(); vp.Journal = journal; vp.Tag = "v";
        var killer = new SceneObject("killer").AddComponent<Probe>();
        // Runs in the middle of the update walk, so the victim must outlive this call until the
        // frame ends.
        killer.OnUpdateAction = _ => SceneObject.Destroy(victim);
        host.RunFrames(1);
        // Still updated and late-updated in the frame it was marked, gone afterwards.
        Assert.Contains("v:late", journal);
        Assert.True(victim.IsDestroyed);
        // The variable still holds a reference; the type's own equality is what reports a
        // destroyed object as null.
        Assert.True(victim == null);
        Assert.Equal(new[] { "v:disable", "v:destroy" }, journal.TakeLast(2));
        journal.Clear();
        // The killer's action runs again here, so destroying an already destroyed object must add
        // no second set of hooks.
        host.RunFrames(1);
        Assert.Empty(journal);
    }

    [Fact]
    public void Destroyed_object_compares_as_gone_everywhere()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        var comp = child.AddComponent<Probe>();
        // C# picks operators by static type, so this variable tests the comparison through the
        // base class.
        Component held = comp;
        SceneObject.DestroyNow(parent);
        Assert.True(held == null);
        Assert.False(held);
        Assert.True(child == null);
        Assert.Null(host.Engine.Scenes.FindByName("child"));
        Assert.Equal(0, host.Engine.Scenes.ActiveScene.RootCount);
        // Tag was left empty, so entries begin with the colon.
        Assert.Contains(":destroy", comp.Journal);
    }

    [Fact]
    public void Never_activated_object_gets_no_destroy_call()
    {
        using var host = new HeadlessHost();
        var go = new SceneObject("a");
        // Deactivated before the component is added, so OnCreate has not run and there is nothing
        // for OnDestroy to pair with.
        go.SetActive(false);
        var p = go.AddComponent<Probe>();
        SceneObject.DestroyNow(go);
        Assert.Empty(p.Journal);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Destroying_a_component_leaves_the_object()
    {
        using var host = new HeadlessHost();
        var go = new SceneObject("a");
        var p = go.AddComponent<Probe>();
        SceneObject.Destroy(p);
        host.RunFrames(1);
        Assert.Null(go.GetComponent<Probe>());
        Assert.False(go.IsDestroyed);
    }

    [Fact]
    public void Survivors_outlive_scene_loads()
    {
        using var host = new HeadlessHost();
        var keep = new SceneObject("keep");
        keep.KeepAcrossSceneLoads();
        var drop = new SceneObject("drop");
        host.Engine.Scenes.RegisterBuiltIn("Next", s => SceneManager.CreateIn(s, "fresh"));
        Assert.True(host.Engine.Scenes.LoadScene("Next"));
        Assert.True(drop.IsDestroyed);
        Assert.False(keep.IsDestroyed);
        Assert.Equal("Next", host.Engine.Scenes.ActiveScene.Name);
        Assert.NotNull(host.Engine.Scenes.FindByName("fresh"));
        // An unknown scene name is answered with false and a logged error, not an exception.
        Assert.False(host.Engine.Scenes.LoadScene("Missing"));
        Assert.True(host.Log.Errors > 0);
    }
}
