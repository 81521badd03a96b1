using System.Globalization;
using Bounce.Engine.Assets;
using Zentrik.Core;

namespace Zentrik.Data;

/// <summary>What the sheet pool needs to know of a sheet without its row type.</summary>
public interface IVSheetData
{
    /// <summary>The asset name the sheet was stored under.</summary>
    string name { get; set; }

    /// <summary>The class of the rows the sheet holds.</summary>
    Type rowType { get; }

    /// <summary>Replaces the stored rows (the import step and the bundle reader fill sheets this way).</summary>
    void SetRows(IEnumerable<VRowData> rows);
}

/// <summary>A data sheet (a data asset): an ordered list of typed rows with a lazily built id index.</summary>
public partial class VSheetData<T> : DataAsset, IVSheetData where T : VRowData
{
    private readonly Dictionary<int, T> _key2RowDataDict = new();
    [Serialized] private List<T> _rows = new();

    [NotSerialized] public string name { get => Name; set => Name = value; }

    public Type rowType => typeof(T);

    /// <summary>The stored rows, in authoring order.</summary>
    public List<T> rows => _rows;

    /// <summary>Id → row; built on first use, the first of duplicate ids wins.</summary>
    public Dictionary<int, T> key2RowDataDict
    {
        get
        {
            if (_key2RowDataDict.Count > 0) return _key2RowDataDict;
            foreach (var row in _rows)
            {
                if (row is null) continue;
                if (!_key2RowDataDict.TryAdd(row.key, row))
                    FrameworkLog.Error(GetType().FullName + ",数据表包含重复ID项目,ID " + row.key);
            }
            return _key2RowDataDict;
        }
    }

    public T? GetRowData(int key)
    {
        if (key2RowDataDict.TryGetValue(key, out var row)) return row;
        if (key != 0) FrameworkLog.Warning("can't fing id:" + key + " in staticdata:" + GetType().FullName);
        return null;
    }

    public T? GetRowData(uint key)
    {
        if (key <= int.MaxValue && key2RowDataDict.TryGetValue((int)key, out var row)) return row;
        if (key != 0) FrameworkLog.Warning("can't fing id:" + key.ToString(CultureInfo.InvariantCulture) + " in staticdata:" + GetType().FullName);
        return null;
    }

    /// <summary>Shares the other sheet's row list; the index is rebuilt on next use.</summary>
    public void CopyDataFromOther(VSheetData<T> holder)
    {
        _key2RowDataDict.Clear();
        _rows = holder._rows;
    }

    public void SetRows(IEnumerable<VRowData> rows)
    {
        _key2RowDataDict.Clear();
        _rows = new List<T>();
        foreach (var r in rows) _rows.Add((T)r);
    }
}
