namespace Zentrik;

// Interim logic base until the framework core lands; it keeps the drive walk's observable rules.
/// <summary>Base of every driven object: walks an ordered drive list of child logic objects.</summary>
public class VLogic
{
    private bool _isDestroyed;
    private readonly List<VLogic> _dirveList = new();
    private bool _updateListDirty = true;
    private readonly List<VLogic> _updateDirveList = new();
    private readonly List<VLogic> _removedList = new();

    public bool isDestroyed => _isDestroyed;
    public List<VLogic> dirveList => _dirveList;

    public bool AddToDirveList(VLogic logic)
    {
        if (logic is null || logic.isDestroyed || _dirveList.Contains(logic)) return false;
        _dirveList.Add(logic);
        _updateListDirty = true;
        return true;
    }

    public bool RemoveFromDirveList(List<VLogic>? logicList, bool except, bool destroy)
    {
        var set = new List<VLogic>();
        if (!except) { if (logicList is not null) set.AddRange(logicList); }
        else foreach (var l in _dirveList) if (logicList is null || !logicList.Contains(l)) set.Add(l);
        foreach (var l in set)
        {
            if (destroy && !l.isDestroyed) l.DoDestroy();
            _dirveList.Remove(l);
            _removedList.Add(l);
            _updateListDirty = true;
        }
        return set.Count > 0;
    }

    public bool RemoveFromDirveList(VLogic logic, bool destroy = false) =>
        RemoveFromDirveList(new List<VLogic> { logic }, false, destroy);

    private void Walk(int kind)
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
        for (int i = 0; i < _updateDirveList.Count; i++)
        {
            var child = _updateDirveList[i];
            if (_removedList.Contains(child)) continue;
            if (child is null || child.isDestroyed)
            {
                if (kind == 0) { _updateDirveList.RemoveAt(i); i--; }
                continue;
            }
            switch (kind)
            {
                case 0: child.DoUpdate(); break;
                case 1: child.DoFixedUpdate(); break;
                case 2: child.DoLateUpdate(); break;
                default: child.DoOnGUI(); break;
            }
        }
    }

    public virtual void DoUpdate() => Walk(0);
    public virtual void DoFixedUpdate() => Walk(1);
    public virtual void DoLateUpdate() => Walk(2);
    public virtual void DoOnGUI() => Walk(3);

    public virtual void DoDestroy()
    {
        if (_isDestroyed) return;
        _isDestroyed = true;
        foreach (var child in _dirveList.ToArray()) if (!child.isDestroyed) child.DoDestroy();
        _dirveList.Clear();
        _updateDirveList.Clear();
        _removedList.Clear();
    }
}
