/*
 * Rebuilds generated content from its sources and compares the result byte for byte with the
 * committed copies. The spreadsheet test does this in memory. The art and screen tests run their
 * generator into a scratch folder, then hand the tree it wrote to AssertSameAsCommitted. xUnit
 * creates an instance for each test, so each gets its own scratch folder, which Dispose removes.
 */
using System.Diagnostics;
using System.Reflection;
using Bounce.TestSupport;

namespace Bounce.Game.Tests.Data;

/// <summary>
/// The files under content/ that a generator writes (.gitattributes marks them) are exactly what their source
/// writes today, so nobody edits a generated file by hand or commits a source without its output.
/// </summary>
public sealed class GeneratedContentTests : IDisposable
{
    private readonly string _scratch = Directory.CreateTempSubdirectory("bounce-generated-").FullName;

    public void Dispose() => Directory.Delete(_scratch, recursive: true);

    [Fact]
    public void Every_sheet_asset_is_what_the_import_writes_from_its_spreadsheet()
    {
        GameContentTypes.Register();
        var spreadsheets = Directory.GetFiles(RepositoryFolder.Path("content", "Assets", "VXlsxs"), "*.tsv");
        var imported = 0;
        foreach (var tsv in spreadsheets)
        {
            var name = Path.GetFileNameWithoutExtension(tsv);
            // A spreadsheet whose name the catalogue does not know is passed over and not counted.
            if (SheetCatalog.Create(name) is not { } sheet) continue;
            sheet.name = name;
            Assert.Empty(SheetTableReader.Fill(sheet, File.ReadAllText(tsv), name));
            var committed = RepositoryFolder.Path("content", "Assets", "VXlsxAssets", name + ".asset");
            Assert.True(File.Exists(committed), committed + " is missing: build the game to write it");
            Assert.True(SheetAssetWriter.ToJson(sheet).AsSpan().SequenceEqual(File.ReadAllBytes(committed)),
                $"content/Assets/VXlsxAssets/{name}.asset differs from what {name}.tsv gives: build the game to write it again");
            imported++;
        }
        // The loop starts from the spreadsheets, so it cannot notice a catalogued sheet that has
        // none. This count does: the total then falls short.
        Assert.Equal(SheetCatalog.SheetTypes.Count, imported);
    }

    [Fact]
    public void The_art_and_sounds_are_what_the_art_generator_writes()
    {
        var generator = Assembly.Load("Bounce.ArtGen").EntryPoint!;
        var written = Path.Combine(_scratch, "content");
        // Console.Out belongs to the whole process, so the finally block puts it back even when
        // the generator throws or the exit code is wrong.
        var quiet = Console.Out;
        Console.SetOut(TextWriter.Null);
        // The outer object array is needed because Invoke would otherwise take the string array as
        // the argument list itself, not as the entry point's one parameter.
        try { Assert.Equal(0, generator.Invoke(null, new object[] { new[] { written } })); }
        finally { Console.SetOut(quiet); }
        AssertSameAsCommitted(written, "dotnet run --project tools/Bounce.ArtGen -- content");
    }

    [SkippableFact]
    public void The_screens_are_what_the_panel_script_writes()
    {
        var python = OutsidePrograms.Need("python3", "python3", "the check that the screens under content/ are what tools/panels/make_panels.py writes");
        var run = Process.Start(new ProcessStartInfo(python, RepositoryFolder.Path("tools", "panels", "make_panels.py"))
        {
            WorkingDirectory = _scratch,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        // Both pipes are drained at the same time. If one were read to its end first, the script
        // could block on the other once that pipe filled, and neither side would finish.
        var errors = run.StandardError.ReadToEndAsync();
        run.StandardOutput.ReadToEnd();
        run.WaitForExit();
        Assert.True(run.ExitCode == 0, errors.Result);
        AssertSameAsCommitted(Path.Combine(_scratch, "content"), "python3 tools/panels/make_panels.py");
    }

    private static void AssertSameAsCommitted(string written, string regenerate)
    {
        var files = Directory.GetFiles(written, "*", SearchOption.AllDirectories);
        // A generator that wrote nothing would otherwise pass, having no file that differs.
        Assert.NotEmpty(files);
        // Each written file is matched by relative path, so a/b.png in the scratch tree is held
        // against content/a/b.png. A missing counterpart counts as differing and is tested first,
        // because reading it would throw. Ordinal sorting keeps the failure message the same on
        // every machine.
        var differing = files
            .Select(f => Path.GetRelativePath(written, f))
            .Where(rel => !File.Exists(RepositoryFolder.Path("content", rel))
                || !File.ReadAllBytes(Path.Combine(written, rel)).AsSpan().SequenceEqual(File.ReadAllBytes(RepositoryFolder.Path("content", rel))))
            .Order(StringComparer.Ordinal)
            .ToList();
        Assert.True(differing.Count == 0, "differ from their generator (run " + regenerate + "): " + string.Join(", ", differing));
    }
}
