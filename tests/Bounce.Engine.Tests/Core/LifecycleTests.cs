/*
 * Fixes the order and timing of component hooks as seen through Probe journals. Create and enable
 * run at once when a component becomes active, while start and the per-frame hooks wait for
 * RunFrames. A journal or tag assigned after AddComponent therefore misses create and enable,
 * which several tests rely on to keep their expected lists short. The second class checks the
 * order of the update walk itself when components leave and rejoin it.
 */
using Bounce.Engine.Core;
using Bounce.Engine.Hosting;

namespace Bounce.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void First_frame_calls_hooks_in_frame_order()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var p = new SceneObject("a").AddComponent<Probe>();
        p.Journal = journal; p.Tag = "a";
        // Create and enable happened at AddComponent, before the journal was swapped in.
        host.RunFrames(1);
        Assert.Equal(new[] { "a:start", "a:fixed", "a:update", "a:late", "a:gui" }, journal);
    }

    [Fact]
    public void Create_and_enable_wait_until_the_object_is_active()
    {
        using var host = new HeadlessHost();
        var go = new SceneObject("a");
        // Must come before AddComponent, since adding to an active object would run create and
        // enable immediately.
        go.SetActive(false);
        var p = go.AddComponent<Probe>(); p.Tag = "a";
        host.RunFrames(2);
        Assert.Empty(p.Journal);
        go.SetActive(true);
        // No frame has run since activation, so the hooks came from SetActive itself, and start is
        // still missing.
        Assert.Equal(new[] { "a:create", "a:enable" }, p.Journal);
        go.SetActive(false);
        go.SetActive(true);
        // Create happens once in a component's life, while disable and enable follow each change
        // of activity.
        Assert.Equal(new[] { "a:create", "a:enable", "a:disable", "a:enable" }, p.Journal);
    }

    [Fact]
    public void Parent_deactivation_disables_descendants_but_keeps_their_own_flag()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        var p = child.AddComponent<Probe>();
        parent.SetActive(false);
        // ActiveSelf is the object's own switch; ActiveInHierarchy also needs the ancestors to be
        // active, so only the latter changes.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        Assert.Contains(":disable", p.Journal);
        host.RunFrames(1);
        Assert.DoesNotContain(":update", p.Journal);
    }

    [Fact]
    public void Component_added_during_update_starts_next_frame()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var spawner = new SceneObject("spawner").AddComponent<Probe>();
        spawner.Journal = journal; spawner.Tag = "s";
        spawner.OnUpdateAction = s =>
        {
            // FrameCount is already 1 during the first frame, so the spawn happens in that frame
            // and is not repeated in the second.
            if (s.Engine.Time.FrameCount != 1) return;
            var late = new SceneObject("late").AddComponent<Probe>();
            late.Journal = journal; late.Tag = "n";
        };
        host.RunFrames(1);
        Assert.DoesNotContain("n:update", journal);
        Assert.DoesNotContain("n:start", journal);
        journal.Clear();
        host.RunFrames(1);
        // The late probe's first entry after the clear has to be its start, ahead of any fixed
        // step or update.
        Assert.Equal("n:start", journal.First(j => j.StartsWith("n:")));
        Assert.Contains("n:update", journal);
    }

    [Fact]
    public void Exception_in_one_component_does_not_stop_the_others()
    {
        using var host = new HeadlessHost();
        var bad = new SceneObject("bad").AddComponent<Probe>();
        // Probe notes the update before it calls this action, so the throw comes from inside the
        // update hook.
        bad.OnUpdateAction = _ => throw new InvalidOperationException("boom");
        var good = new SceneObject("good").AddComponent<Probe>();
        host.RunFrames(3);
        Assert.Equal(3, good.Journal.Count(j => j.EndsWith("update")));
        // One exception per frame over three frames: the failing component is logged and stays in
        // the walk, it is not switched off.
        Assert.Equal(3, host.Log.Exceptions);
    }

    [Fact]
    public void Disabled_component_gets_no_updates_and_resumes_when_enabled()
    {
        using var host = new HeadlessHost();
        var p = new SceneObject("a").AddComponent<Probe>();
        host.RunFrames(1);
        p.Enabled = false;
        host.RunFrames(2);
        p.Enabled = true;
        host.RunFrames(1);
        // One update before disabling, none in the two frames while disabled and one after: 2 in
        // total. Start is not repeated on enabling.
        Assert.Equal(2, p.Journal.Count(j => j.EndsWith("update")));
        Assert.Equal(1, p.Journal.Count(j => j.EndsWith("start")));
    }
}

public class LifecycleListTests
{
    [Fact]
    public void Components_keep_their_update_order_when_many_are_disabled_between_frames()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var probes = new List<Probe>();
        for (int i = 0; i < 200; i++)
        {
            var p = new SceneObject("p" + i).AddComponent<Probe>();
            p.Journal = journal;
            p.Tag = "p" + i;
            probes.Add(p);
        }
        host.RunFrames(1);
        // Leaves the 67 probes whose index divides by 3 (0, 3, up to 198) and takes out 133 in one
        // go between frames, so the walk has many gaps to close without disturbing the order of
        // the rest.
        for (int i = 0; i < 200; i++) if (i % 3 != 0) probes[i].SceneObject.SetActive(false);
        // One comes back: it updates after the others.
        probes[1].SceneObject.SetActive(true);
        journal.Clear();
        host.RunFrames(1);
        // Cuts the suffix off, so "p12:update" becomes "p12" and can be compared with the tags.
        var updates = journal.Where(j => j.EndsWith(":update")).Select(j => j[..^":update".Length]).ToArray();
        // The 67 survivors in order of creation, then p1, which lost its old place between p0 and
        // p3 by being disabled.
        var expected = Enumerable.Range(0, 200).Where(i => i % 3 == 0).Select(i => "p" + i).Append("p1").ToArray();
        Assert.Equal(expected, updates);
    }

    [Fact]
    public void A_component_disabled_during_the_update_walk_is_skipped_in_that_walk()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var first = new SceneObject("first").AddComponent<Probe>();
        var second = new SceneObject("second").AddComponent<Probe>();
        first.Journal = second.Journal = journal;
        first.Tag = "first"; second.Tag = "second";
        // Gets both probes started and through a full frame before the action is set, so the next
        // frame tests only the walk.
        host.RunFrames(1);
        // first was created earlier and updates earlier, so second is switched off after the walk
        // began but before its turn.
        first.OnUpdateAction = _ => second.SceneObject.SetActive(false);
        journal.Clear();
        host.RunFrames(1);
        Assert.Contains("first:update", journal);
        Assert.DoesNotContain("second:update", journal);
    }
}
