namespace Zentrik.Core;

/// <summary>A logic object with a registry of logic objects keyed by their exact class.</summary>
/// <remarks>
/// Registration and driving are independent: subclasses decide whether a registered object also goes
/// on the drive list. Lookups by a base class find the first registered strict subclass.
/// </remarks>
public class VModule : VLogic
{
    private readonly List<Type> _logicTypeList = new();
    private readonly Dictionary<Type, List<VLogic>> _type2LogicListDict = new();
    private readonly List<VLogic> _allLogicList = new();

    public List<Type> logicTypeList => _logicTypeList;
    public Dictionary<Type, List<VLogic>> type2LogicListDict => _type2LogicListDict;
    public List<VLogic> allLogicList => _allLogicList;

    /// <summary>Called once by the root component after every module is registered.</summary>
    public virtual void Initialize() { }

    /// <summary>Registers an object under its exact class, optionally replacing a registered base class.</summary>
    public virtual bool AddLogic(VLogic logic, bool replaceParent)
    {
        if (logic is null) return false;
        var c = logic.GetType();
        if (replaceParent)
        {
            foreach (var p in _logicTypeList)
            {
                if (!VClass.IsStrictSubclass(c, p)) continue;
                FrameworkLog.Info(p + " 被 " + c + " 替换!");
                RemoveOneLogic(p, true);
                break;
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

    /// <summary>Unregisters one object; with <paramref name="destroy"/> it is destroyed as well.</summary>
    public virtual void RemoveOneLogic(VLogic logic, bool destroy)
    {
        if (logic is null) return;
        var c = logic.GetType();
        if (!_type2LogicListDict.TryGetValue(c, out var list) || !list.Contains(logic)) return;
        list.Remove(logic);
        _allLogicList.Remove(logic);
        if (list.Count == 0)
        {
            _type2LogicListDict.Remove(c);
            _logicTypeList.Remove(c);
        }
        RemoveFromDirveList(logic, false);
        if (destroy && !logic.isDestroyed) logic.DoDestroy();
    }

    /// <summary>Unregisters every object of exactly <paramref name="targetType"/>.</summary>
    public virtual void RemoveOneLogic(Type targetType, bool destroy)
    {
        if (targetType is null || !_type2LogicListDict.TryGetValue(targetType, out var list)) return;
        var removed = new List<VLogic>(list.Count);
        while (list.Count > 0)
        {
            var logic = list[0];
            _allLogicList.Remove(logic);
            list.RemoveAt(0);
            removed.Add(logic);
            if (destroy && !logic.isDestroyed) logic.DoDestroy();
        }
        RemoveFromDirveList(removed, false, false);
        _type2LogicListDict.Remove(targetType);
        _logicTypeList.Remove(targetType);
    }

    /// <summary>Creates a T and registers it through the virtual <see cref="AddLogic(VLogic, bool)"/>.</summary>
    public virtual bool AddLogic<T>(bool replaceParentInstance) where T : VLogic, new() =>
        AddLogic(new T(), replaceParentInstance);

    /// <summary>The first object of <paramref name="type"/>, or of its first registered strict subclass.</summary>
    public VLogic? GetLogic(Type type)
    {
        if (type is null) return null;
        Type? found = null;
        if (_type2LogicListDict.ContainsKey(type)) found = type;
        else
        {
            foreach (var t in _logicTypeList)
                if (VClass.IsStrictSubclass(t, type)) { found = t; break; }
        }
        if (found is null) return null;
        var list = _type2LogicListDict[found];
        return list.Count > 0 ? list[0] : null;
    }

    public T? GetLogic<T>() where T : class => GetLogic(typeof(T)) as T;

    public override void DoDestroy()
    {
        if (!isDestroyed)
        {
            while (_allLogicList.Count > 0)
            {
                var logic = _allLogicList[0];
                _allLogicList.RemoveAt(0);
                if (logic is not null && !logic.isDestroyed) logic.DoDestroy();
            }
            _logicTypeList.Clear();
            _type2LogicListDict.Clear();
        }
        base.DoDestroy();
    }
}
