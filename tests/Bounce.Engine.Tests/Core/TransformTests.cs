/*
 * Covers placement, hierarchy and component lookup of transforms. World placement is derived from
 * local values and the ancestors, and setting a world position has to run that the other way
 * through the parent's inverse. Because results are kept between reads, the tests change ancestors
 * between placements to catch stale ones. The rest checks sibling order, lookup by path, the ban
 * on cycles and how queries treat inactive objects.
 */
using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Engine.Hosting;

namespace Bounce.Engine.Tests.Core;

public class TransformTests
{
    [Fact]
    public void World_placement_follows_parent_and_reparenting()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("p");
        parent.Transform.LocalPosition = new Vector3(2, 0, 1);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        parent.Transform.LocalAngles = new Vector3(0, 0, 90);
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        child.Transform.LocalPosition = new Vector3(1, 0, 0.5f);
        var pos = child.Transform.Position;
        // Scale, then turn, then shift: the local (1, 0) doubles to (2, 0), turns by 90 degrees to
        // (0, 2) and moves by (2, 0) to (2, 2). Depth is 1 + 0.5 = 1.5.
        Assert.Equal(2f, pos.X, 4); Assert.Equal(2f, pos.Y, 4); Assert.Equal(1.5f, pos.Z, 4);

        int before = child.Transform.WorldVersion;
        parent.Transform.LocalPosition = new Vector3(0, 0, 0);
        // The child itself was not touched; its version has to change because an ancestor moved,
        // so that anyone comparing versions knows to read again.
        Assert.NotEqual(before, child.Transform.WorldVersion);

        var world = child.Transform.Position;
        // With keepWorld the local values are recomputed so the object stays put; the 90 degrees
        // it had from its parent become its own.
        child.Transform.SetParent(null, keepWorld: true);
        Assert.Equal(world.X, child.Transform.Position.X, 4);
        Assert.Equal(world.Y, child.Transform.Position.Y, 4);
        Assert.Equal(90f, child.Transform.Angle, 3);
    }

    [Fact]
    public void Children_placed_by_world_position_land_there_after_every_change_of_their_ancestors()
    {
        // A parent's inverse placement is kept between placements of its children: each change above must be seen.
        using var host = new HeadlessHost();
        var grand = new SceneObject("g");
        var parent = new SceneObject("p");
        parent.Transform.SetParent(grand.Transform, false);
        var children = Enumerable.Range(0, 3).Select(i => new SceneObject("c" + i)).ToList();
        foreach (var c in children) c.Transform.SetParent(parent.Transform, false);
        // The changes add up from one to the next. The first does nothing and gives the plain
        // case, the next three alter the parent, and the last two alter the grandparent, which the
        // parent has to notice.
        var changes = new Action[]
        {
            () => { },
            () => parent.Transform.LocalPosition = new Vector3(2, -1, 0.5f),
            () => parent.Transform.LocalAngles = new Vector3(0, 0, 30),
            () => parent.Transform.LocalScale = new Vector3(2, 0.5f, 1),
            () => grand.Transform.LocalPosition = new Vector3(-3, 4, 1),
            () => grand.Transform.LocalAngles = new Vector3(0, 0, -75),
        };
        int k = 0;
        foreach (var change in changes)
        {
            change();
            // Several children per change: the first placement follows the change, the others can
            // reuse the inverse kept from it.
            foreach (var c in children)
            {
                // k rises with each placement, so every target is new: (-1, 2, 3) first, then
                // (-0.3, 1.7, 3).
                var want = new Vector3(k * 0.7f - 1, 2 - k * 0.3f, 3);
                c.Transform.Position = want;
                var got = c.Transform.Position;
                Assert.Equal(want.X, got.X, 3); Assert.Equal(want.Y, got.Y, 3); Assert.Equal(want.Z, got.Z, 3);
                // Taking the world point back through the parent must give the child's local
                // position, which ties the two directions together.
                var back = parent.Transform.InverseTransformPoint(new Vector2(got.X, got.Y));
                Assert.Equal(c.Transform.LocalPosition.X, back.X, 3); Assert.Equal(c.Transform.LocalPosition.Y, back.Y, 3);
                // Moved in the plane, a child lands on the point and keeps its depth under the parent.
                float depth = c.Transform.LocalPosition.Z;
                // Swapping X and Y gives a second target. They coincide only at k = 3, where both
                // are 1.1.
                c.Transform.MoveInPlane(new Vector2(want.Y, want.X));
                got = c.Transform.Position;
                Assert.Equal(want.Y, got.X, 3); Assert.Equal(want.X, got.Y, 3);
                // Compared without tolerance, because a move in the plane must leave local Z
                // untouched, not recompute it.
                Assert.Equal(depth, c.Transform.LocalPosition.Z);
                k++;
            }
        }
    }

    [Fact]
    public void Sibling_order_and_find_by_path()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("root");
        var names = new[] { "a", "b", "c" };
        foreach (var n in names) new SceneObject(n).Transform.SetParent(root.Transform, false);
        var c = root.Transform.Find("c")!;
        c.SetAsFirstSibling();
        // Moving a child shifts the others along but keeps their order among themselves.
        Assert.Equal(new[] { "c", "a", "b" }, root.Transform.Children.Select(t => t.SceneObject.Name));
        root.Transform.Find("a")!.SetAsLastSibling();
        Assert.Equal(new[] { "c", "b", "a" }, root.Transform.Children.Select(t => t.SceneObject.Name));
        new SceneObject("deep").Transform.SetParent(c, false);
        Assert.Equal("deep", root.Transform.Find("c/deep")!.SceneObject.Name);
        Assert.Null(root.Transform.Find("c/none"));
        // The path leaves out the starting object's name, so it can be passed back to Find on that
        // same object.
        Assert.Equal("c/deep", root.Transform.Find("c/deep")!.PathFrom(root.Transform));
    }

    [Fact]
    public void Parenting_under_own_descendant_is_refused()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("a"); var b = new SceneObject("b");
        b.Transform.SetParent(a.Transform);
        // Such a link would close a loop, and walking up the parents would then never reach a
        // root.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void Component_queries_honour_inactive_flag()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        child.AddComponent<Probe>();
        child.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Probe>());
        Assert.NotNull(root.GetComponentInChildren<Probe>(includeInactive: true));
        // The search upwards begins at the object itself: the Probe sits on child, and root has
        // none.
        Assert.NotNull(child.GetComponentInParent<Probe>(includeInactive: true));
    }
}
