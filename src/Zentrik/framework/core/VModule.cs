namespace Zentrik;

// Interim module base until the framework core lands.
/// <summary>A logic object with a registry of logic objects by exact class.</summary>
public class VModule : VLogic
{
    private readonly List<Type> _logicTypeList = new();
    private readonly Dictionary<Type, List<VLogic>> _type2LogicListDict = new();
    private readonly List<VLogic> _allLogicList = new();

    public List<Type> logicTypeList => _logicTypeList;
    public List<VLogic> allLogicList => _allLogicList;

    public virtual void Initialize() { }

    public virtual bool AddLogic(VLogic logic, bool replaceParent)
    {
        if (logic is null) return false;
        var c = logic.GetType();
        if (replaceParent)
        {
            foreach (var p in _logicTypeList)
            {
                if (c != p && c.IsSubclassOf(p))
                {
                    FrameworkLog.Info(p.Name + " 被 " + c.Name + " 替换!");
                    RemoveOneLogic(p, true);
                    break;
                }
            }
        }
        if (!_type2LogicListDict.TryGetValue(c, out var list))
        {
            list = new List<VLogic>();
            _type2LogicListDict[c] = list;
            _logicTypeList.Add(c);
        }
        if (list.Contains(logic)) return false;
        list.Add(logic);
        _allLogicList.Add(logic);
        return true;
    }

    public virtual bool AddLogic<T>(bool replaceParentInstance) where T : VLogic, new() => AddLogic(new T(), replaceParentInstance);

    public VLogic? GetLogic(Type type)
    {
        Type? found = _type2LogicListDict.ContainsKey(type) ? type : null;
        if (found is null)
            foreach (var t in _logicTypeList)
                if (t != type && t.IsSubclassOf(type)) { found = t; break; }
        if (found is null) return null;
        var list = _type2LogicListDict[found];
        return list.Count > 0 ? list[0] : null;
    }

    public T? GetLogic<T>() where T : VLogic => GetLogic(typeof(T)) as T;

    public virtual void RemoveOneLogic(VLogic logic, bool destroy)
    {
        if (logic is null || !_type2LogicListDict.TryGetValue(logic.GetType(), out var list) || !list.Remove(logic)) return;
        _allLogicList.Remove(logic);
        if (list.Count == 0) { _type2LogicListDict.Remove(logic.GetType()); _logicTypeList.Remove(logic.GetType()); }
        RemoveFromDirveList(new List<VLogic> { logic }, false, false);
        if (destroy && !logic.isDestroyed) logic.DoDestroy();
    }

    public virtual void RemoveOneLogic(Type targetType, bool destroy)
    {
        if (targetType is null || !_type2LogicListDict.TryGetValue(targetType, out var list)) return;
        var removed = new List<VLogic>(list);
        foreach (var l in removed)
        {
            _allLogicList.Remove(l);
            if (destroy && !l.isDestroyed) l.DoDestroy();
        }
        list.Clear();
        RemoveFromDirveList(removed, false, false);
        _type2LogicListDict.Remove(targetType);
        _logicTypeList.Remove(targetType);
    }

    public override void DoDestroy()
    {
        foreach (var l in _allLogicList.ToArray()) if (!l.isDestroyed) l.DoDestroy();
        _allLogicList.Clear();
        _type2LogicListDict.Clear();
        _logicTypeList.Clear();
        base.DoDestroy();
    }
}
