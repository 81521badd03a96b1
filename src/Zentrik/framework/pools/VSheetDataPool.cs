/*
 * Files each loaded sheet under its runtime class, once by name for lookups and once in a list
 * that keeps load order. OnAssetLoadBack fills both together with the class order, so a class
 * known to one is known to all three. GetSheet tries the exact class first and only then walks the
 * classes for one assignable to the requested type, which lets callers ask by base class or
 * interface.
 */
using Zentrik.Core;
using Zentrik.Data;

namespace Zentrik.Pools;

/// <summary>Holds every loaded data sheet, found by class and asset name.</summary>
public class VSheetDataPool : VNoneInstancePool
{
    private readonly Dictionary<Type, Dictionary<string, IVSheetData>> _allStaticAssetDict = new();
    private readonly Dictionary<Type, List<IVSheetData>> _allStaticAssetList = new();
    // Dictionary enumeration order is not promised after removals; the walks need arrival order of classes.
    private readonly List<Type> _classOrder = new();

    public VSheetDataPool() : base("SheetData") { }

    public override bool mainAssetIsDependAsset => false;
    public override bool saveMainAssetBundle => false;

    public override void OnAssetLoadBack(string shortPath, object? asset)
    {
        base.OnAssetLoadBack(shortPath, asset);
        if (asset is not IVSheetData sheet) return;
        var type = asset.GetType();
        if (!_allStaticAssetDict.TryGetValue(type, out var names))
        {
            names = new Dictionary<string, IVSheetData>();
            _allStaticAssetDict[type] = names;
            _allStaticAssetList[type] = new List<IVSheetData>();
            _classOrder.Add(type);
        }
        // A duplicate name returns before the list is touched, so dictionary and list hold the
        // same sheets.
        if (!names.TryAdd(sheet.name, sheet))
        {
            FrameworkLog.Error("重复的数据表 " + type.FullName + " " + sheet.name + ",保留先加载的");
            return;
        }
        _allStaticAssetList[type].Add(sheet);
    }

    public T? GetSheet<T>(string? sheetName) where T : class
    {
        var t = typeof(T);
        // No name means the first sheet loaded of that class.
        if (string.IsNullOrEmpty(sheetName))
        {
            if (_allStaticAssetList.TryGetValue(t, out var exact)) return exact.Count > 0 ? exact[0] as T : null;
            foreach (var c in _classOrder)
                if (t.IsAssignableFrom(c)) { var l = _allStaticAssetList[c]; return l.Count > 0 ? l[0] as T : null; }
            return null;
        }
        if (_allStaticAssetDict.TryGetValue(t, out var byName))
        {
            if (byName.TryGetValue(sheetName, out var s)) return s as T;
            FrameworkLog.Error("无法获取 " + t.FullName + " 类型的数据表 " + sheetName);
            return null;
        }
        // The first assignable class decides: if A and B both fit and A arrived first, a name held
        // only by B gives null.
        foreach (var c in _classOrder)
            if (t.IsAssignableFrom(c)) return _allStaticAssetDict[c].TryGetValue(sheetName, out var s) ? s as T : null;
        return null;
    }
}
