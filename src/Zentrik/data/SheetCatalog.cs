using Bounce.Engine.Assets;

namespace Zentrik.Data;

/// <summary>The sheet classes content may hold, found by class name (the import step and the sheet reader).</summary>
/// <remarks>
/// Filled only by <see cref="Register{T}"/>, which also registers the class as a data asset, so the sheets the
/// content build imports and the sheets a package may load are one list. The framework registers its own sheets,
/// the game its sheets; like the other registries it describes code and is filled once at start-up.
/// </remarks>
public static class SheetCatalog
{
    private static readonly object Gate = new();
    private static Type[] Sheets = Array.Empty<Type>();

    /// <summary>Makes <typeparamref name="T"/> a sheet content may hold; registering again is harmless.</summary>
    public static void Register<T>() where T : DataAsset, IVSheetData, new()
    {
        DataAssetRegistry.Register<T>();
        lock (Gate)
        {
            if (Array.IndexOf(Sheets, typeof(T)) >= 0) return;
            Sheets = Sheets.Append(typeof(T)).ToArray();
        }
    }

    /// <summary>The registered sheet classes, in the order they were registered.</summary>
    public static IReadOnlyList<Type> SheetTypes => Volatile.Read(ref Sheets);

    /// <summary>The registered sheet class of that simple name, or null; only registered classes are ever created.</summary>
    public static Type? Find(string className)
    {
        foreach (var t in Volatile.Read(ref Sheets))
            if (t.Name == className || t.FullName == className) return t;
        return null;
    }

    public static IVSheetData? Create(string className) =>
        Find(className) is { } t ? (IVSheetData)Activator.CreateInstance(t)! : null;
}
