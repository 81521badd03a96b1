/*
 * Tests the tree of VLogic objects, in which a parent passes its update, fixed, late, GUI and
 * destroy walks on to the children on its dirveList. Probes write each walk into the shared
 * _journal, as "u:a" for an update of a, and OnDrive lets one change the tree in the middle of an
 * update. The expected journals thus fix both the order and the rules for changes during a walk.
 */
using Bounce.Engine.Core;

namespace Zentrik.Tests.Core;

public sealed class LogicTreeTests : FrameworkTest
{
    private readonly List<string> _journal = new();
    private Probe P(string name) => new(name, _journal);

    [Fact]
    public void Adding_twice_or_adding_a_destroyed_object_is_refused()
    {
        var root = new VLogic();
        var a = P("a");
        Assert.True(root.AddToDirveList(a));
        Assert.False(root.AddToDirveList(a));
        var gone = P("gone");
        gone.DoDestroy();
        // Being destroyed is final: such an object can no longer be put on a list.
        Assert.False(root.AddToDirveList(gone));
        Assert.Equal(new VLogic[] { a }, root.dirveList);
    }

    [Fact]
    public void A_sibling_removed_during_the_walk_is_skipped_and_one_added_waits_for_the_next_walk()
    {
        var root = new VLogic();
        Probe a = P("a"), b = P("b"), c = P("c"), late = P("late");
        root.AddToDirveList(a); root.AddToDirveList(b); root.AddToDirveList(c);
        a.OnDrive = () =>
        {
            root.RemoveFromDirveList(b);
            root.AddToDirveList(late);
        };
        root.DoUpdate();
        Assert.Equal(new[] { "u:a", "u:c" }, _journal);

        _journal.Clear();
        a.OnDrive = null;
        root.DoUpdate();
        // The late child joins at the end of the list, behind the siblings that were there before
        // it.
        Assert.Equal(new[] { "u:a", "u:c", "u:late" }, _journal);
    }

    [Fact]
    public void A_child_removed_and_added_again_in_the_same_walk_stays_skipped_for_that_walk()
    {
        var root = new VLogic();
        Probe a = P("a"), b = P("b");
        root.AddToDirveList(a); root.AddToDirveList(b);
        // When the walk gets to b it is on the list again, so checking membership alone would
        // wrongly run it.
        a.OnDrive = () => { root.RemoveFromDirveList(b); root.AddToDirveList(b); };
        root.DoUpdate();
        Assert.Equal(new[] { "u:a" }, _journal);
        _journal.Clear();
        a.OnDrive = null;
        root.DoUpdate();
        Assert.Equal(new[] { "u:a", "u:b" }, _journal);
    }

    [Fact]
    public void A_destroyed_child_left_on_the_list_is_skipped_by_every_walk_without_skipping_its_neighbour()
    {
        var root = new VLogic();
        Probe a = P("a"), b = P("b"), c = P("c");
        root.AddToDirveList(a); root.AddToDirveList(b); root.AddToDirveList(c);
        root.DoUpdate();
        b.DoDestroy();
        _journal.Clear();
        root.DoUpdate(); root.DoFixedUpdate(); root.DoLateUpdate(); root.DoOnGUI();
        Assert.Equal(new[] { "u:a", "u:c", "f:a", "f:c", "l:a", "l:c", "g:a", "g:c" }, _journal);
        // Destroying a child does not take it off its parent's list; the walks have to pass over
        // it.
        Assert.Contains(b, root.dirveList);
    }

    [Fact]
    public void Destroying_a_later_sibling_during_the_update_walk_does_not_skip_the_one_after_it()
    {
        var root = new VLogic();
        Probe a = P("a"), b = P("b"), c = P("c"), d = P("d");
        foreach (var p in new[] { a, b, c, d }) root.AddToDirveList(p);
        a.OnDrive = () => { b.DoDestroy(); c.DoDestroy(); };
        root.DoUpdate();
        // The "d:" entries come from a destroying b and c, not from the walk. The point is that d
        // still runs after two skipped neighbours.
        Assert.Equal(new[] { "u:a", "d:b", "d:c", "u:d" }, _journal);
    }

    [Fact]
    public void Removal_with_except_removes_everything_else_and_warns_about_names_not_on_the_list()
    {
        var root = new VLogic();
        Probe a = P("a"), b = P("b"), c = P("c"), stranger = P("x");
        root.AddToDirveList(a); root.AddToDirveList(b); root.AddToDirveList(c);
        // With the second argument true the list names what to keep, so a and c go, and the third
        // argument has them destroyed as well. The stranger is not on the list and only causes the
        // warning.
        Assert.True(root.RemoveFromDirveList(new List<VLogic> { b, stranger }, true, true));
        Assert.Equal(new VLogic[] { b }, root.dirveList);
        Assert.True(a.isDestroyed && c.isDestroyed && !b.isDestroyed && !stranger.isDestroyed);
        Assert.Equal(1, Count(LogLevel.Warning, "不在驱动列表的对象无法移除！"));

        // Null with "except" set spares nothing, so the remaining b is removed too.
        Assert.True(root.RemoveFromDirveList(null, true, false));
        Assert.Empty(root.dirveList);
        // Without "except" an empty list names nothing to remove, and the result is false.
        Assert.False(root.RemoveFromDirveList(new List<VLogic>(), false, false));
    }

    [Fact]
    public void Destroy_cascades_in_drive_order_and_a_second_destroy_logs_an_error()
    {
        var root = P("root");
        Probe a = P("a"), b = P("b"), a1 = P("a1");
        root.AddToDirveList(a); root.AddToDirveList(b); a.AddToDirveList(a1);
        root.DoDestroy();
        // Each object is recorded before its children, and a's whole branch is finished before b's
        // turn.
        Assert.Equal(new[] { "d:root", "d:a", "d:a1", "d:b" }, _journal);
        Assert.True(root.isDestroyed && a.isDestroyed && a1.isDestroyed && b.isDestroyed);
        Assert.Empty(root.dirveList);

        // The repeated call must log one error rather than throw.
        root.DoDestroy();
        Assert.Equal(1, Count(LogLevel.Error, "对象已经被释放过了！"));
    }
}
