/*
 * Turns changes in activation, enabling and destruction into component callbacks, and delivers the
 * per-frame ones. ActivationChanged and RefreshEnabledState lead to Enable and Disable, which keep
 * the callback lists in step with InEnabledState; Enable also queues the first start.
 * GameEngine.RunFrame then calls RunStarts before the walks, because a walk skips components that
 * have not started, and flushes the destroy queue after the GUI pass. Callbacks may re-enter this
 * code, so flags are set before the call they guard and conditions are tested again after it. Call
 * logs what a callback throws, so one failing component does not stop the rest.
 */
namespace Bounce.Engine.Core;

/// <summary>Delivers lifecycle calls: activation, the per-frame lists, starts and destruction.</summary>
/// <remarks>
/// Each per-frame list holds only components whose type overrides that hook. Lists keep insertion
/// order; a removal leaves a hole that walks skip, closed up once holes outnumber the components (never
/// during a walk), so disabling costs O(1); additions during a walk are first called in the next walk.
/// </remarks>
internal sealed class Lifecycle
{
    private readonly GameEngine _engine;
    private readonly HookTable _hooks = new();
    private readonly CallbackList _update = new(CallbackKind.Update);
    private readonly CallbackList _fixed = new(CallbackKind.Fixed);
    private readonly CallbackList _late = new(CallbackKind.Late);
    private readonly CallbackList _gui = new(CallbackKind.Gui);
    /// <summary>
    /// Holds components enabled but not yet started. Disabling does not remove an entry; RunStarts
    /// drops it when its turn comes.
    /// </summary>
    private readonly List<Component> _pendingStarts = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<EngineObject> _destroyWork = new();

    public Lifecycle(GameEngine engine) { _engine = engine; }

    public int UpdateCount => _update.LiveCount;

    // ---- activation ----

    /// <summary>Called after the active flag or the parent of an object changed.</summary>
    public void ActivationChanged(SceneObject obj, bool wasActive)
    {
        // The caller must read wasActive before making its change; equal values mean that nothing
        // in the tree needs a callback.
        bool now = obj.ActiveInHierarchy;
        if (now == wasActive) return;
        if (now) ActivateTree(obj); else DeactivateTree(obj);
    }

    private void ActivateTree(SceneObject obj)
    {
        // A callback may deactivate the object again; stop walking it then.
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (!obj.ActiveInHierarchy) return;
            Activate(comps[i]);
        }
        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].Owner;
            // A child switched off by itself keeps its whole branch inactive. The parent is tested
            // again because a sibling's callback may have deactivated it.
            if (child.ActiveSelf && obj.ActiveInHierarchy) ActivateTree(child);
        }
    }

    private void DeactivateTree(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++) Disable(comps[i]);
        // Comes after the Disable callbacks, so routines those callbacks start on the object are
        // stopped too.
        _engine.Routines.StopAllOn(obj);
        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].Owner;
            // A child that is inactive by itself was already off, as was everything below it, so
            // the walk can skip that branch.
            if (child.ActiveSelf) DeactivateTree(child);
        }
    }

    /// <summary>Creates (once) and enables a component whose object is active.</summary>
    public void Activate(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.Created)
        {
            // Set before the call, so an OnCreate that leads back here cannot run twice, and one
            // that throws is not tried again.
            c.Created = true;
            Call(c, CallbackKind.Create);
            // OnCreate may destroy the component or deactivate its object. In the second case a
            // later activation skips creation and goes straight to enabling.
            if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) return;
        }
        if (c.Enabled) Enable(c);
    }

    public void RefreshEnabledState(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.IsActiveAndEnabled)
        {
            // A component not yet created goes through Activate, so that OnCreate precedes
            // OnEnable.
            if (!c.Created) Activate(c);
            else if (!c.InEnabledState) Enable(c);
        }
        else if (c.InEnabledState) Disable(c);
    }

    private void Enable(Component c)
    {
        if (c.InEnabledState) return;
        c.InEnabledState = true;
        var h = _hooks.Get(c.GetType());
        // The lists are joined before OnEnable runs, so a component that disables itself there is
        // taken out again by Disable.
        if (h.Update) _update.Add(c);
        if (h.Fixed) _fixed.Add(c);
        if (h.Late) _late.Add(c);
        if (h.Gui) _gui.Add(c);
        Call(c, CallbackKind.Enable);
        // Tested after OnEnable, which may have disabled the component, or disabled and enabled it
        // again and so queued it already. PendingStart keeps it to one entry.
        if (!c.Started && !c.PendingStart && c.InEnabledState)
        {
            c.PendingStart = true;
            _pendingStarts.Add(c);
        }
    }

    private void Disable(Component c)
    {
        if (!c.InEnabledState) return;
        c.InEnabledState = false;
        _update.Remove(c); _fixed.Remove(c); _late.Remove(c); _gui.Remove(c);
        Call(c, CallbackKind.Disable);
    }

    // ---- per-frame ----

    public void RunStarts()
    {
        // The count is fixed here: starts queued by an OnStart lie beyond n, survive the
        // RemoveRange below and run at the next RunStarts.
        int n = _pendingStarts.Count;
        if (n == 0) return;
        for (int i = 0; i < n; i++)
        {
            var c = _pendingStarts[i];
            // Cleared even when the start is skipped below, so that enabling the component later
            // can queue it again.
            c.PendingStart = false;
            if (c.Started || !c.IsActiveAndEnabled) continue;
            // Set before the call, so an OnStart that throws is not repeated and the component
            // still gets its updates.
            c.Started = true;
            Call(c, CallbackKind.Start);
        }
        _pendingStarts.RemoveRange(0, n);
    }

    /// <summary>True when a component has not yet had its start call; updates wait for it.</summary>
    private static bool Ready(Component c) => c.Started;

    public void RunUpdate() => Walk(_update);
    public void RunFixedUpdate() => Walk(_fixed);
    public void RunLateUpdate() => Walk(_late);
    public void RunGui() => Walk(_gui);

    private void Walk(CallbackList list)
    {
        // While this is above zero, Remove leaves holes and nothing is compacted, so the index
        // below stays valid. It is a counter so that nested walks of one list work.
        list.Walking++;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            // Items is read afresh each time, because an Add made by a callback may replace the
            // array with a larger one.
            var c = list.Items[i];
            if (c is null || !Ready(c)) continue;
            Call(c, list.Kind);
        }
        // Reached without a finally because Call catches what callbacks throw; a count left above
        // zero would stop compaction for good.
        list.Walking--;
        if (list.Walking == 0) list.CompactIfNeeded();
    }

    /// <summary>Sends an application event to every enabled component in the loaded scenes.</summary>
    public void Broadcast(CallbackKind kind, bool flag)
    {
        // Components are collected first, so callbacks may add or destroy some; each one's state
        // is then checked at its own turn.
        var all = new List<Component>();
        _engine.Scenes.FindComponents(all, false);
        foreach (var c in all)
            if (c.IsActiveAndEnabled && c.Created) Call(c, kind, flag);
    }

    // ---- destruction ----

    public void QueueDestroy(EngineObject target)
    {
        if (!_destroyQueue.Contains(target)) _destroyQueue.Add(target);
    }

    public void FlushDestroyQueue()
    {
        // Destroy callbacks may queue more; keep going until the queue is empty.
        while (_destroyQueue.Count > 0)
        {
            // The batch is moved to a second list because a destroy callback may call
            // QueueDestroy, and changing a list during its foreach throws.
            _destroyWork.Clear();
            _destroyWork.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            foreach (var t in _destroyWork) DestroyImmediate(t);
        }
    }

    public void DestroyImmediate(EngineObject target)
    {
        // Makes repeats harmless: if a parent and its child are both queued, the parent's turn
        // destroys the child and the child's turn ends here.
        if (target.IsDestroyed) return;
        if (target is Component c) { DestroyComponent(c); return; }
        var obj = (SceneObject)target;
        // Disables the whole active tree first, so its OnDisable calls come before any OnDestroy
        // made by DestroyTree.
        if (obj.ActiveInHierarchy) DeactivateTree(obj);
        DestroyTree(obj);
        var parent = obj.Transform.Parent;
        if (parent is not null)
        {
            parent.ChildList.Remove(obj.Transform);
            // Passes the parent the negated count of the removed branch: 3 parts below give -3.
            if (obj.Transform.CanvasPartsBelow != 0) parent.AddCanvasParts(-obj.Transform.CanvasPartsBelow);
        }
        else obj.Scene?.RemoveRoot(obj);
    }

    private void DestroyTree(SceneObject obj)
    {
        var children = obj.Transform.ChildList;
        // Children go before the object's own components, so a parent's OnDestroy finds its child
        // objects already marked destroyed.
        for (int i = children.Count - 1; i >= 0; i--) DestroyTree(children[i].Owner);
        var comps = obj.Components;
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            Disable(c);
            // A component that never had OnCreate gets no OnDestroy. The mark comes after the
            // call, so the component still counts as alive inside it.
            if (c.Created) Call(c, CallbackKind.Destroy);
            c.MarkDestroyed();
        }
        _engine.Routines.StopAllOn(obj);
        obj.MarkDestroyed();
    }

    private void DestroyComponent(Component c)
    {
        Disable(c);
        if (c.Created) Call(c, CallbackKind.Destroy);
        _engine.Routines.StopAll(c);
        c.MarkDestroyed();
        // The entry is removed last, after the callbacks and the mark, so the component is still
        // listed on its object while OnDisable and OnDestroy run.
        c.SceneObject.RemoveComponentEntry(c);
    }

    // ---- calls ----

    private void Call(Component c, CallbackKind kind, bool flag = false)
    {
        try
        {
            switch (kind)
            {
                case CallbackKind.Create: c.OnCreate(); break;
                case CallbackKind.Start: c.OnStart(); break;
                case CallbackKind.Update: c.OnUpdate(); break;
                case CallbackKind.Fixed: c.OnFixedUpdate(); break;
                case CallbackKind.Late: c.OnLateUpdate(); break;
                case CallbackKind.Gui: c.OnGui(); break;
                case CallbackKind.Enable: c.OnEnable(); break;
                case CallbackKind.Disable: c.OnDisable(); break;
                case CallbackKind.Destroy: c.OnDestroy(); break;
                case CallbackKind.Pause: c.OnAppPause(flag); break;
                case CallbackKind.Focus: c.OnAppFocus(flag); break;
                case CallbackKind.Quit: c.OnAppQuit(); break;
            }
        }
        catch (Exception e)
        {
            _engine.Log.Exception(e, $"{c.GetType().Name}.{kind} on '{c.SceneObject?.Name}'");
        }
    }

    private sealed class CallbackList
    {
        public Component?[] Items = new Component?[64];
        /// <summary>
        /// Length of the used part of Items, holes included; LiveCount leaves the holes out. Slots
        /// from Count on are null.
        /// </summary>
        public int Count;
        public int LiveCount;
        public int Walking;
        public readonly CallbackKind Kind;

        public CallbackList(CallbackKind kind) { Kind = kind; }

        public void Add(Component c)
        {
            // A full array with holes is closed up before it is grown (never during a walk, whose indices must hold).
            if (Count == Items.Length && Walking == 0 && LiveCount < Count) Compact();
            // During a walk the array grows even if it has holes, since resizing keeps the indices
            // and compacting would not.
            if (Count == Items.Length) Array.Resize(ref Items, Items.Length * 2);
            SetSlot(c, Count);
            Items[Count++] = c;
            LiveCount++;
        }

        public void Remove(Component c)
        {
            int slot = GetSlot(c);
            if (slot < 0) return;
            Items[slot] = null;
            SetSlot(c, -1);
            LiveCount--;
            if (Walking == 0) CompactIfNeeded();
        }

        private void Compact()
        {
            // Moves components down in order: A, hole, B, hole becomes A, B with Count 2, and B's
            // slot goes from 2 to 1. The write index never passes the read index, so nothing
            // unread is overwritten.
            int w = 0;
            for (int r = 0; r < Count; r++)
            {
                var c = Items[r];
                if (c is null) continue;
                Items[w] = c;
                SetSlot(c, w);
                w++;
            }
            Array.Clear(Items, w, Count - w);
            Count = w;
        }

        /// <summary>Closes the holes once they outnumber the components: each closing is paid for by as many removals.</summary>
        public void CompactIfNeeded()
        {
            int holes = Count - LiveCount;
            // An empty list is reset whatever its size; Remove has already set the slots of its
            // former components to -1.
            if (LiveCount == 0 && Count > 0) { Array.Clear(Items, 0, Count); Count = 0; return; }
            // With 20 components and 20 holes nothing happens; one more removal makes it 19 and
            // 21, and the list is compacted. Short lists keep up to 16 holes.
            if (holes > 16 && holes > LiveCount) Compact();
        }

        /// <summary>
        /// The component itself stores its index for each list, which lets Remove work without a
        /// search; a negative value means it is not listed.
        /// </summary>
        private int GetSlot(Component c) => Kind switch
        {
            CallbackKind.Update => c.UpdateSlot,
            CallbackKind.Fixed => c.FixedSlot,
            CallbackKind.Late => c.LateSlot,
            _ => c.GuiSlot,
        };

        private void SetSlot(Component c, int v)
        {
            switch (Kind)
            {
                case CallbackKind.Update: c.UpdateSlot = v; break;
                case CallbackKind.Fixed: c.FixedSlot = v; break;
                case CallbackKind.Late: c.LateSlot = v; break;
                default: c.GuiSlot = v; break;
            }
        }
    }
}

internal enum CallbackKind { Create, Start, Update, Fixed, Late, Gui, Enable, Disable, Destroy, Pause, Focus, Quit }

/// <summary>Remembers, per component type, which per-frame hooks it overrides.</summary>
internal sealed class HookTable
{
    internal readonly record struct Hooks(bool Update, bool Fixed, bool Late, bool Gui);
    /// <summary>
    /// Filled on first use of a type, so the reflection below runs once per type rather than at
    /// each enabling.
    /// </summary>
    private readonly Dictionary<Type, Hooks> _table = new();

    public Hooks Get(Type t)
    {
        if (_table.TryGetValue(t, out var h)) return h;
        h = new Hooks(Overrides(t, nameof(Component.OnUpdate)), Overrides(t, nameof(Component.OnFixedUpdate)),
            Overrides(t, nameof(Component.OnLateUpdate)), Overrides(t, nameof(Component.OnGui)));
        _table[t] = h;
        return h;
    }

    private static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
        // The base definition must be Component's own method, so a method that merely hides the
        // hook does not count. An override inherited from a class between Component and t does.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
