namespace Zentrik.Core;

/// <summary>Base of every driven object: each walk drives an ordered drive list of child logic objects.</summary>
/// <remarks>
/// Walks iterate a snapshot of the drive list, so children added during a walk wait for the next walk,
/// and children removed during a walk are remembered in a removed list and skipped at once.
/// The walk cursor lives in the object: a walk must not re-enter the same object's walk.
/// </remarks>
public class VLogic
{
    private bool _isDestroyed;
    protected int tempIndex;
    protected int tempCount;
    protected VLogic? tempLogic;
    private readonly List<VLogic> _dirveList = new();
    private bool _updateListDirty = true;
    private readonly List<VLogic> _updateDirveList = new();
    private readonly List<VLogic> _removedList = new();

    /// <summary>True once <see cref="DoDestroy"/> ran; never cleared.</summary>
    public bool isDestroyed => _isDestroyed;

    /// <summary>The drive list in drive order.</summary>
    public List<VLogic> dirveList => _dirveList;

    public virtual void DoUpdate() => Walk(WalkKind.Update);
    public virtual void DoFixedUpdate() => Walk(WalkKind.Fixed);
    public virtual void DoLateUpdate() => Walk(WalkKind.Late);
    public virtual void DoOnGUI() => Walk(WalkKind.Gui);

    /// <summary>Destroys the children on the drive list, then marks this object destroyed for good.</summary>
    public virtual void DoDestroy()
    {
        if (_isDestroyed)
        {
            FrameworkLog.Error("对象已经被释放过了！");
            return;
        }
        // A child's own destroy may edit this list; walk a copy taken when the cascade starts.
        if (_dirveList.Count > 0)
        {
            var children = _dirveList.ToArray();
            foreach (var child in children)
                if (child is not null && !child._isDestroyed) child.DoDestroy();
        }
        _dirveList.Clear();
        _updateDirveList.Clear();
        _isDestroyed = true;
    }

    /// <summary>Appends a child; false when it is already on the list or destroyed.</summary>
    public bool AddToDirveList(VLogic logic)
    {
        if (logic is null || logic._isDestroyed || _dirveList.Contains(logic)) return false;
        _dirveList.Add(logic);
        _updateListDirty = true;
        return true;
    }

    /// <summary>Removes the named children (or, with <paramref name="except"/>, every child but those).</summary>
    /// <returns>True when anything was selected for removal.</returns>
    public bool RemoveFromDirveList(List<VLogic>? logicList, bool except, bool destroy)
    {
        var set = new List<VLogic>();
        if (!except)
        {
            if (logicList is not null) set.AddRange(logicList);
        }
        else
        {
            if (logicList is not null)
                foreach (var named in logicList)
                    if (!_dirveList.Contains(named)) FrameworkLog.Warning("不在驱动列表的对象无法移除！");
            foreach (var child in _dirveList)
                if (logicList is null || !logicList.Contains(child)) set.Add(child);
        }
        foreach (var logic in set)
        {
            if (destroy && logic is not null && !logic._isDestroyed) logic.DoDestroy();
            _dirveList.Remove(logic!);
            _removedList.Add(logic!);
            _updateListDirty = true;
        }
        return set.Count > 0;
    }

    /// <summary>Removes one child from the drive list.</summary>
    /// <remarks>The same as naming it alone in a list, without making one: sounds and effects end every frame.</remarks>
    public bool RemoveFromDirveList(VLogic logic, bool destroy = false)
    {
        if (destroy && logic is not null && !logic._isDestroyed) logic.DoDestroy();
        _dirveList.Remove(logic!);
        _removedList.Add(logic!);
        _updateListDirty = true;
        return true;
    }

    private enum WalkKind { Update, Fixed, Late, Gui }

    private void Walk(WalkKind kind)
    {
        if (_dirveList.Count == 0) return;
        if (_updateListDirty)
        {
            _updateDirveList.Clear();
            _updateDirveList.AddRange(_dirveList);
            _updateListDirty = false;
        }
        if (_updateDirveList.Count == 0) return;
        if (_removedList.Count > 0) _removedList.Clear();

        tempCount = _updateDirveList.Count;
        for (tempIndex = 0; tempIndex < tempCount; tempIndex++)
        {
            tempLogic = _updateDirveList[tempIndex];
            if (_removedList.Count > 0 && _removedList.Contains(tempLogic)) continue;
            if (tempLogic is null || tempLogic._isDestroyed)
            {
                if (kind == WalkKind.Update)
                {
                    // Only the update walk prunes the snapshot; the drive list keeps the reference.
                    _updateDirveList.RemoveAt(tempIndex);
                    tempIndex--;
                    tempCount--;
                }
                continue;
            }
            switch (kind)
            {
                case WalkKind.Update: tempLogic.DoUpdate(); break;
                case WalkKind.Fixed: tempLogic.DoFixedUpdate(); break;
                case WalkKind.Late: tempLogic.DoLateUpdate(); break;
                default: tempLogic.DoOnGUI(); break;
            }
        }
        tempLogic = null;
    }
}
