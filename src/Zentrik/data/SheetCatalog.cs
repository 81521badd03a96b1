namespace Zentrik;

/// <summary>The game's nine sheet classes, found by class name (the import step and the sheet reader).</summary>
public static class SheetCatalog
{
    private static readonly Type[] KnownSheetTypes =
    {
        typeof(AudioSheetData), typeof(BallSheetData), typeof(BlockSheetData), typeof(ColorSheetData),
        typeof(EffectSheetData), typeof(EndlessblockChanceSheetData), typeof(ProductSheetData),
        typeof(SceneSheetData), typeof(TextSheetData),
    };

    public static IReadOnlyList<Type> SheetTypes => KnownSheetTypes;

    /// <summary>The sheet class of that simple name, or null; only the known classes are ever created.</summary>
    public static Type? Find(string className)
    {
        foreach (var t in KnownSheetTypes)
            if (t.Name == className || t.FullName == className) return t;
        return null;
    }

    public static IVSheetData? Create(string className) =>
        Find(className) is { } t ? (IVSheetData)Activator.CreateInstance(t)! : null;
}
