namespace Bounce.Engine.Rendering;

/// <summary>The project's sorting layers by name; a layer's place in the table is its rank (later ranks draw in front).</summary>
/// <remarks>
/// Renderers and canvases name their layer; names are resolved to ranks lazily, re-resolved
/// whenever the table changes (<see cref="Version"/>). An unknown name ranks as "Default".
/// </remarks>
public sealed class SortingLayers
{
    /// <summary>The layer every renderer starts on.</summary>
    public const string DefaultName = "Default";

    private readonly List<string> _names = new();
    private readonly Dictionary<string, int> _ranks = new(StringComparer.Ordinal);

    /// <summary>Creates the standard table: "Default", then "UI1" to "UI12".</summary>
    public SortingLayers()
    {
        Add(DefaultName);
        for (int i = 1; i <= 12; i++) Add("UI" + i);
    }

    public int Count => _names.Count;
    public int Version { get; private set; }

    /// <summary>The name of the layer at <paramref name="rank"/>.</summary>
    public string NameOf(int rank) => _names[rank];

    public bool Contains(string name) => _ranks.ContainsKey(name);

    /// <summary>The rank of the named layer, or -1 when the table has no such layer.</summary>
    public int RankOf(string? name) => name is not null && _ranks.TryGetValue(name, out int r) ? r : -1;

    /// <summary>Adds a layer in front of all existing ones; returns its rank (an existing name keeps its rank).</summary>
    public int Add(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_ranks.TryGetValue(name, out int existing)) return existing;
        _names.Add(name);
        _ranks[name] = _names.Count - 1;
        Version++;
        return _names.Count - 1;
    }

    /// <summary>Inserts a layer at a rank, moving later layers one rank up.</summary>
    public void Insert(int rank, string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_ranks.ContainsKey(name)) throw new ArgumentException($"Sorting layer '{name}' already exists.", nameof(name));
        _names.Insert(Math.Clamp(rank, 0, _names.Count), name);
        _ranks.Clear();
        for (int i = 0; i < _names.Count; i++) _ranks[_names[i]] = i;
        Version++;
    }

    public IReadOnlyList<string> Names => _names;
}
