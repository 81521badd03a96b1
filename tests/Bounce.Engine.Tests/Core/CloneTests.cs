/*
 * Instantiating a detached object tree must give independent copies, and these tests prove it by
 * comparing references by identity. BuildTemplate makes a three-level tree whose Linker components
 * point at each other, at a transform in the tree and at an object outside it. The tests clone
 * such templates, find the copied parts by path and check where their fields now point. The host
 * is created before any scene object in each test, and the template stays out of every scene.
 */
using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Engine.Hosting;

namespace Bounce.Engine.Tests.Core;

/// <summary>
/// Holds one field for each shape a cloner has to treat differently: references to a transform, a
/// component and an object, a list of references, a plain array and an event.
/// </summary>
internal sealed class Linker : Component
{
    public Transform? Target;
    public Linker? Peer;
    public SceneObject? Outside;
    public List<Transform> Parts = new();
    public int[] Numbers = { 1, 2 };
    public event Action? Fired;
    public void Fire() => Fired?.Invoke();
}

public class CloneTests
{
    private static SceneObject BuildTemplate(out SceneObject outside)
    {
        outside = new SceneObject("outside");
        var root = SceneObject.CreateDetached("root");
        var a = SceneObject.CreateDetached("a");
        var b = SceneObject.CreateDetached("b");
        a.Transform.SetParent(root.Transform, false);
        b.Transform.SetParent(a.Transform, false);
        b.Transform.LocalPosition = new Vector3(1, 2, 3);
        var la = a.AddComponent<Linker>();
        var lb = b.AddComponent<Linker>();
        // The two Linkers refer to each other, so a copy cannot be wired in one pass down the
        // tree: la needs the copy of lb before b has been reached.
        la.Target = b.Transform; la.Peer = lb; la.Outside = outside; la.Parts.Add(b.Transform);
        lb.Peer = la;
        return root;
    }

    [Fact]
    public void Clones_rewire_references_inside_the_tree()
    {
        using var host = new HeadlessHost();
        var template = BuildTemplate(out var outside);
        var c1 = SceneObject.Instantiate(template);
        var c2 = SceneObject.Instantiate(template);
        // Checking two clones of one template also shows that making the first did not redirect
        // the template's own references.
        foreach (var clone in new[] { c1, c2 })
        {
            var a = clone.Transform.Find("a")!;
            var b = clone.Transform.Find("a/b")!;
            var la = a.SceneObject.GetComponent<Linker>()!;
            var lb = b.SceneObject.GetComponent<Linker>()!;
            Assert.Same(b, la.Target);
            Assert.Same(lb, la.Peer);
            Assert.Same(la, lb.Peer);
            // The target is not part of the cloned tree, so the reference is carried over as it
            // stands.
            Assert.Same(outside, la.Outside);
            Assert.Same(b, Assert.Single(la.Parts));
            // Position is in world space; root and a sit at the origin, so it equals b's local (1,
            // 2, 3).
            Assert.Equal(new Vector3(1, 2, 3), b.Position);
            Assert.True(clone.ActiveInHierarchy);
        }
        var la1 = c1.Transform.Find("a")!.SceneObject.GetComponent<Linker>()!;
        var la2 = c2.Transform.Find("a")!.SceneObject.GetComponent<Linker>()!;
        // A shared list or array would let a change in one clone show up in the other.
        Assert.NotSame(la1.Parts, la2.Parts);
        Assert.NotSame(la1.Numbers, la2.Numbers);
        // The template itself is never driven and keeps pointing at its own parts.
        Assert.Null(template.Scene);
        Assert.Same(template.Transform.Find("a/b"), template.Transform.Find("a")!.SceneObject.GetComponent<Linker>()!.Target);
    }

    [Fact]
    public void Event_handlers_are_not_copied()
    {
        using var host = new HeadlessHost();
        var template = SceneObject.CreateDetached("t");
        var l = template.AddComponent<Linker>();
        int fired = 0;
        // The handler raises a local counter, so a copied delegate would make it 1 when the clone
        // fires.
        l.Fired += () => fired++;
        var clone = SceneObject.Instantiate(template).GetComponent<Linker>()!;
        clone.Fire();
        Assert.Equal(0, fired);
    }

    [Fact]
    public void Clone_under_parent_keeps_local_placement()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        var template = SceneObject.CreateDetached("t");
        template.Transform.LocalPosition = new Vector3(1, 1, 0);
        var clone = SceneObject.Instantiate(template, parent.Transform);
        Assert.Same(parent.Transform, clone.Transform.Parent);
        // The template's local (1, 1, 0) is read relative to the parent at (10, 0, 0), giving (11,
        // 1, 0).
        Assert.Equal(new Vector3(11, 1, 0), clone.Transform.Position);
    }
}
