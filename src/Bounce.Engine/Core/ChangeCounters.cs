using System.Threading;

namespace Bounce.Engine.Core;

/// <summary>
/// The counts of change that the engine's caches are keyed on, in one place with the rules for what a helper thread
/// may write. A cache remembers the count it was filled at and trusts itself while the count stands still.
/// </summary>
/// <remarks>
/// <para>Per object, each thing that changes carries its own version, raised by its setter and never lowered:
/// <see cref="Transform.WorldVersion"/> (any move of the object or an ancestor), <see cref="SceneObject.LayerVersion"/>,
/// the components version of an object (a component added or removed), and a collider's settings version (its shape,
/// trigger flag or material). Per engine, the counts below add up the versions of every object, so a system with a
/// crowd of objects can tell in one read that none of them changed.</para>
/// <para>Helper threads (<see cref="HelperThreads"/>) run pieces of a pass for the calling thread, which waits for all
/// of them. A piece may read anything the pass does not change, may write only the state of the items in its own run
/// (a body's simulation state, a circle's row in the world's tables, a trail's samples), and keeps everything else it
/// finds in its own thread's lists, for the calling thread to apply in item order once the pass is over. The one shared
/// thing a piece may write is the placement of an object that <see cref="CanBePlacedAside"/> allows: that write changes
/// only the object and those below it, and reads only a parent whose world matrix and inverse are already worked out.
/// Of the counters here only <see cref="BodyMoves"/> is ever raised on a helper thread.</para>
/// </remarks>
internal sealed class ChangeCounters
{
    /// <summary>Components added to or removed from any object of the engine: while it stands still, whatever was found
    /// by looking at objects' components still holds (the physics skips colliders without listeners by it).</summary>
    public int Components;

    /// <summary>Layer changes of any object: while it stands still, no object's layer needs reading again.</summary>
    public int Layers;

    private int _bodyMoves;

    /// <summary>Moves, from outside the physics, of objects that carry a physics body (an ancestor's move included):
    /// while it stands still, every body's object is where the physics left it, and the physics reads none of them.
    /// Raised by whatever moves such an object, on any thread (a clip player's helper may), so atomically.</summary>
    public int BodyMoves => Volatile.Read(ref _bodyMoves);

    public void NoteBodyMoved() => Interlocked.Increment(ref _bodyMoves);

    private static int ListenerWishCount;

    /// <summary>Changes of the callbacks a physics listener takes, in any engine of the process (listeners may change
    /// them before they are attached to one): counted by the listeners' handler lists, read by the physics.</summary>
    public static int ListenerWishes => Volatile.Read(ref ListenerWishCount);

    public static void NoteListenerWishes() => Interlocked.Increment(ref ListenerWishCount);

    /// <summary>
    /// Whether a helper thread may write a world placement here while other threads write the placements of other
    /// objects: a plain transform (a rect transform works its anchors out from its parent) with no physics body above
    /// it, so the write changes only this object and its children, under a parent whose world matrix and inverse are
    /// already worked out, so the write only reads the parent.
    /// </summary>
    public static bool CanBePlacedAside(Transform t)
    {
        if (t.GetType() != typeof(Transform)) return false;
        var parent = t.Parent;
        if (parent is null) return true;
        if (!parent.WorldAndInverseKnown) return false;
        for (var p = parent; p is not null; p = p.Parent)
            if (p.PhysicsBodies != 0) return false;
        return true;
    }
}
