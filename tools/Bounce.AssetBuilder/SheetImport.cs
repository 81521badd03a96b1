using Zentrik.Data;

namespace Bounce.AssetBuilder;

/// <summary>
/// The authoring-time sheet import: every spreadsheet under Assets/VXlsxs named after a sheet class
/// (tab-separated text, "SceneSheetData.tsv") becomes a sheet asset under Assets/VXlsxAssets, which the build
/// then bundles like any data asset. Other spreadsheets are not sheets and are left to the text rule.
/// </summary>
/// <remarks>The cells go through the sheet class's own conversions; a sheet asset is rewritten only when its bytes change.</remarks>
internal sealed class SheetImport : IContentSourceStep
{
    public const string SourceFolder = "Assets/VXlsxs";
    public const string TargetFolder = "Assets/VXlsxAssets";

    /// <summary>True for a spreadsheet the import turns into a sheet asset (authoring path, '/' separated).</summary>
    public bool Consumes(string authoringPath) =>
        authoringPath.StartsWith(SourceFolder + "/", StringComparison.OrdinalIgnoreCase)
        && authoringPath.EndsWith(".tsv", StringComparison.OrdinalIgnoreCase)
        && authoringPath.IndexOf('/', SourceFolder.Length + 1) < 0
        && SheetCatalog.Find(Path.GetFileNameWithoutExtension(authoringPath)) is not null;

    public IReadOnlyList<BuildError> Run(string contentRoot)
    {
        var errors = new List<BuildError>();
        var source = Path.Combine(contentRoot, SourceFolder);
        if (!Directory.Exists(source)) return errors;
        var outputs = new List<(string Path, byte[] Bytes)>();
        foreach (var file in Directory.EnumerateFiles(source, "*.tsv", SearchOption.TopDirectoryOnly).Order(StringComparer.Ordinal))
        {
            string rel = SourceFolder + "/" + Path.GetFileName(file);
            string className = Path.GetFileNameWithoutExtension(file);
            if (SheetCatalog.Create(className) is not { } sheet) continue;
            sheet.name = className;
            foreach (var problem in SheetTableReader.Fill(sheet, File.ReadAllText(file), rel)) errors.Add(new BuildError(rel, problem));
            outputs.Add((Path.Combine(contentRoot, TargetFolder, className + ".asset"), SheetAssetWriter.ToJson(sheet)));
        }
        if (errors.Count > 0) return errors;
        foreach (var (path, bytes) in outputs)
        {
            if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var temp = path + ".tmp";
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
        }
        return errors;
    }
}
