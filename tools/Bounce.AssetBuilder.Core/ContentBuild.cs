/*
 * Builds the package tree in stages driven by Run: source steps, a scan of both content folders,
 * an import of each item into memory, checks across items, and finally the writing. Faults gather
 * in the shared BuildResult, and importing and the stages after it go ahead only while that list
 * is empty. The scan must be complete before the first import, because BuildContext.Resolve finds
 * only items already added. Imports record dependencies in their ImportedBundle, which the cycle
 * check and the manifest then read. Write compares bytes before it replaces a file and sweeps out
 * bundles that were not produced.
 */
using System.Diagnostics;
using System.Text.Json;
using Bounce.Engine.Assets;
using Bounce.Engine.Core;

namespace Bounce.AssetBuilder;

/// <summary>Where the content build reads and writes.</summary>
/// <param name="ContentRoot">The folder holding "Assets", optionally "BuiltIn", and package-root files such as config.ini.</param>
/// <param name="PackageRoot">The package folder: bundles go below "android/bundle_resources".</param>
/// <param name="BuiltInRoot">Where built-in resources go (none when null).</param>
/// <param name="CdnRoot">A second copy of the package tree for a CDN (none when null).</param>
public sealed record BuildOptions(string ContentRoot, string PackageRoot, string? BuiltInRoot = null, string? CdnRoot = null);

/// <summary>The outcome: the faults found, or what was written and every bundle's hash.</summary>
public sealed class BuildResult
{
    public List<BuildError> Errors { get; } = new();
    /// <summary>
    /// Paths of the files created or replaced, including copies of config files and the CDN tree.
    /// </summary>
    public List<string> Written { get; } = new();
    public int Unchanged { get; set; }
    /// <summary>
    /// Set by Write once the bundles are stored, so it stays null when a fault ends the build
    /// earlier.
    /// </summary>
    public BundleManifest? Manifest { get; set; }
    public TimeSpan Elapsed { get; set; }
    public bool Succeeded => Errors.Count == 0;
}

/// <summary>Turns the authoring tree into the package tree: one bundle per asset, the manifest, config files.</summary>
/// <remarks>
/// Every asset is read and checked on each build, but a bundle file is written only when its bytes
/// differ from the file already there, so an unchanged asset keeps its file, its time stamp and
/// its hash. A build that finds any fault writes nothing at all.
/// </remarks>
public sealed class ContentBuild
{
    public const string ProjectFolder = "bundle_resources";
    private readonly ImporterTable _importers;
    private readonly IContentSourceStep[] _sourceSteps;

    /// <param name="sourceSteps">Steps that make content from authoring input before the scan, in order.</param>
    public ContentBuild(ImporterTable importers, params IContentSourceStep[] sourceSteps)
    {
        _importers = importers;
        _sourceSteps = sourceSteps;
    }

    /// <summary>The importers of the engine's own kinds; callers may register more before building.</summary>
    public static ImporterTable DefaultImporters()
    {
        var t = new ImporterTable();
        t.Register("", ".prefab", new TemplateImporter());
        t.Register("", ".scene", new SceneImporter());
        t.Register("", ".asset", new DataImporter());
        t.Register("", ".controller", new ControllerImporter());
        t.Register("", ".anim", new ClipImporter());
        t.Register("", ".png", new ImageImporter());
        t.Register("", ".wav", new RawImporter("audio", RawImporter.IsWave));
        t.Register("", ".ogg", new RawImporter("audio", RawImporter.IsOgg));
        t.Register("", ".ttf", new FontImporter());
        t.Register("", ".otf", new FontImporter());
        t.Register("", ".shader", new RawImporter("shader"));
        // Other spreadsheets travel as text; those named after a sheet class become sheet assets instead.
        t.Register("Assets/VXlsxs", ".tsv", new RawImporter("text"));
        t.Register("", ".txt", new RawImporter("text"));
        // Scan drops image and font sidecars before it looks up an importer, so those never arrive
        // here as text assets.
        t.Register("", ".json", new RawImporter("text"));
        t.Register("", ".bytes", new RawImporter("text"));
        return t;
    }

    /// <summary>
    /// Content faults from scanning and importing, as well as I/O and access errors, come back in
    /// the result instead of being thrown; other kinds of exception still reach the caller.
    /// </summary>
    public BuildResult Run(BuildOptions options)
    {
        var watch = Stopwatch.StartNew();
        var result = new BuildResult();
        // Kept so that the finally block can make the caller's engine current again after the
        // build's own has shut down.
        var previous = GameEngine.CurrentOrNull;
        var engine = new GameEngine(log: new Log { ToConsole = false });
        try
        {
            EngineAssetTypes.RegisterAll();
            foreach (var step in _sourceSteps)
            {
                // A step with faults ends the build at once, as later steps and the scan could
                // otherwise work on incomplete input.
                result.Errors.AddRange(step.Run(Path.GetFullPath(options.ContentRoot)));
                if (!result.Succeeded) return result;
            }
            var context = new BuildContext(Path.GetFullPath(options.ContentRoot), engine);
            var assets = Scan(context, "Assets", result);
            // Runs even if the first scan found faults, so one build reports those of both
            // folders. Both scans fill the same context.
            var builtIns = Scan(context, "BuiltIn", result);
            if (result.Succeeded) CheckShaderNames(context, assets, result);
            var bundles = new Dictionary<ContentItem, ImportedBundle>();
            if (result.Succeeded)
                foreach (var item in assets.Concat(builtIns))
                {
                    var output = new ImportedBundle(item.BundleName);
                    // A fault is recorded and the loop goes on, so one run reports the faulty
                    // items together. A failed item gets no entry in bundles, which is why the
                    // stages below must not run after a fault: they index it without checking.
                    try { item.Importer.Import(item, context, output); bundles[item] = output; }
                    catch (BuildError e) { result.Errors.Add(e); }
                }
            if (result.Succeeded) CheckCycles(context, assets, bundles, result);
            if (!result.Succeeded) return result;

            // The first write to the package tree; by now each item has been imported into memory
            // without a fault.
            Write(options, context, assets, builtIns, bundles, result);
        }
        catch (IOException e) { result.Errors.Add(new BuildError(options.PackageRoot, e.Message)); }
        catch (UnauthorizedAccessException e) { result.Errors.Add(new BuildError(options.PackageRoot, e.Message)); }
        finally
        {
            // This also runs after the early returns. Elapsed still reaches the caller then,
            // because the returned result is this same object.
            engine.Shutdown();
            previous?.MakeCurrent();
            result.Elapsed = watch.Elapsed;
        }
        return result;
    }

    private bool ConsumedBySourceStep(string authoringPath)
    {
        foreach (var step in _sourceSteps)
            if (step.Consumes(authoringPath)) return true;
        return false;
    }

    private List<ContentItem> Scan(BuildContext context, string top, BuildResult result)
    {
        var items = new List<ContentItem>();
        var dir = Path.Combine(context.ContentRoot, top);
        // A missing folder yields no items and no fault, which is what makes "BuiltIn" optional.
        if (!Directory.Exists(dir)) return items;
        // Sorting fixes the order of items and of reported faults, which the file system does not
        // guarantee.
        foreach (var file in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string rel = context.Relative(file);
            // These files are hidden or are read together with their owner. They must be skipped
            // before the lookup, since .json and .png have importers of their own and would become
            // separate assets.
            if (Path.GetFileName(file).StartsWith('.') || rel.EndsWith(".png.json", StringComparison.OrdinalIgnoreCase) || FontImporter.IsSidecar(rel) || InAtlasFolder(file)) continue;
            // Authoring input of a source step (a sheet's spreadsheet) is not content: the step has turned it into content.
            if (ConsumedBySourceStep(rel)) continue;
            var importer = _importers.Find(rel);
            if (importer is null)
            {
                // An unknown extension is a fault, not something to ignore, so a misnamed file
                // cannot silently go missing from the package.
                result.Errors.Add(new BuildError(rel, $"unknown kind of content file '{Path.GetExtension(file)}'."));
                continue;
            }
            // Assets keep folder and extension, so "Assets/VAtlases/Game_Atlas.prefab" becomes
            // "assets/vatlases/game_atlas.prefab"; built-ins lose both the top folder and the
            // extension.
            string bundleName = top == "Assets" ? rel.ToLowerInvariant() : BuiltInName(rel);
            var item = new ContentItem(rel, file, importer, bundleName);
            try
            {
                // Without extensions, "panel.anim" and "panel.controller" in one folder share the
                // name "panel". The context cannot catch this because it compares whole paths, so
                // built-ins need their own check.
                if (top != "Assets" && items.Any(i => i.BundleName == bundleName))
                    throw new BuildError(rel, $"duplicate asset name: another built-in resource is also loaded as '{bundleName}'.");
                // Add refuses paths that differ only in case. If Describe fails afterwards, the
                // item stays in the context but not in the list; the recorded fault stops the
                // build before any import.
                context.Add(item);
                importer.Describe(item, context);
                items.Add(item);
            }
            catch (BuildError e) { result.Errors.Add(e); }
        }
        return items;
    }

    /// <summary>"BuiltIn/UIAnimation/default/panel_ctl.controller" is loaded as "uianimation/default/panel_ctl".</summary>
    private static string BuiltInName(string rel)
    {
        var inner = rel["BuiltIn/".Length..];
        var ext = Path.GetExtension(inner);
        return inner[..^ext.Length].ToLowerInvariant();
    }

    private static bool InAtlasFolder(string file)
    {
        // "Game_Atlas/coin.png" is skipped when "Game_Atlas.prefab" lies beside the folder. This
        // covers files of any kind, but only the direct parent is tested, so a file in a deeper
        // subfolder is scanned as ordinary content.
        var dir = Path.GetDirectoryName(file);
        return dir is not null && File.Exists(dir + ".prefab");
    }

    private static void CheckShaderNames(BuildContext context, List<ContentItem> items, BuildResult result)
    {
        // The loader treats shader bundles of the same file name as one, so two would shadow each other.
        var seen = new Dictionary<string, ContentItem>(StringComparer.OrdinalIgnoreCase);
        // Bundle names are already lower case, so an ordinal comparison of the ending is enough.
        foreach (var i in items.Where(i => i.BundleName.EndsWith(".shader", StringComparison.Ordinal)))
        {
            var name = Path.GetFileName(i.BundleName);
            if (seen.TryGetValue(name, out var other))
                result.Errors.Add(new BuildError(i.AuthoringPath, $"duplicate asset name: shader file name '{name}' is also used by {other.AuthoringPath}."));
            else seen[name] = i;
        }
    }

    /// <summary>
    /// Searches the dependencies depth first and stops at the first cycle, so a build reports at
    /// most one.
    /// </summary>
    private static void CheckCycles(BuildContext context, List<ContentItem> items, Dictionary<ContentItem, ImportedBundle> bundles, BuildResult result)
    {
        // ToDictionary throws on equal keys; the context has already refused assets whose paths
        // differ only in case.
        var byBundle = items.ToDictionary(i => i.BundleName, StringComparer.Ordinal);
        // No entry means not visited, 1 means on the current path, 2 means finished. Only meeting
        // a 1 is a cycle; two assets that share a finished dependency are fine.
        var state = new Dictionary<string, int>(StringComparer.Ordinal);
        var stack = new List<string>();
        foreach (var i in items)
            if (!state.ContainsKey(i.BundleName) && Visit(i.BundleName)) return;

        bool Visit(string b)
        {
            state[b] = 1; stack.Add(b);
            foreach (var d in bundles[byBundle[b]].Dependencies)
            {
                // The map holds only the items under "Assets", so a dependency on a built-in is
                // not followed.
                if (!byBundle.ContainsKey(d)) continue;
                if (state.TryGetValue(d, out var s) && s == 1)
                {
                    // The path is cut at the repeated bundle: with a, b, c on the stack and c
                    // depending on b, the message shows b -> c -> b without a.
                    var cycle = stack.Skip(stack.IndexOf(d)).Append(d).Select(x => byBundle[x].AuthoringPath);
                    result.Errors.Add(new BuildError(byBundle[b].AuthoringPath, $"cyclic reference: {string.Join(" -> ", cycle)}."));
                    // The stack is left as it is, because true ends the whole search.
                    return true;
                }
                if (!state.ContainsKey(d) && Visit(d)) return true;
            }
            state[b] = 2; stack.RemoveAt(stack.Count - 1);
            return false;
        }
    }

    private static void Write(BuildOptions options, BuildContext context, List<ContentItem> assets, List<ContentItem> builtIns,
        Dictionary<ContentItem, ImportedBundle> bundles, BuildResult result)
    {
        var bundleRoot = Path.Combine(options.PackageRoot, "android", ProjectFolder);
        var produced = new HashSet<string>(StringComparer.Ordinal);
        var manifest = new BundleManifest();
        // A fixed order keeps the manifest's bytes stable, so an unchanged build does not rewrite
        // it.
        foreach (var item in assets.OrderBy(i => i.BundleName, StringComparer.Ordinal))
        {
            var bytes = Serialize(bundles[item]);
            var path = Path.Combine(bundleRoot, item.BundleName);
            WriteIfChanged(path, bytes, result);
            produced.Add(Path.GetFullPath(path));
            // The hash covers the whole serialised file, so Serialize must give equal bytes for
            // equal content, or unchanged assets would look new.
            manifest.Add(item.BundleName, Hash128.Of(bytes), bundles[item].Dependencies, bytes.Length);
        }
        // The manifest is stored as a bundle too, named after the folder it lies in. It is built
        // after the loop because it needs each bundle's hash, and it does not list itself.
        var manifestBundle = new ImportedBundle(ProjectFolder);
        manifestBundle.AddAsset(BundleManifest.AssetName, BundleManifest.Kind, "manifest.json", manifest.ToJson());
        var manifestPath = Path.Combine(bundleRoot, ProjectFolder);
        WriteIfChanged(manifestPath, Serialize(manifestBundle), result);
        produced.Add(Path.GetFullPath(manifestPath));
        // The sweep deletes whatever is not in produced, so each file meant to stay must be added
        // before this call, the manifest included.
        RemoveStale(bundleRoot, produced);
        result.Manifest = manifest;

        // Only files directly in the content root are copied to the package root; names starting
        // with a dot are left out.
        foreach (var file in Directory.EnumerateFiles(context.ContentRoot).Order(StringComparer.Ordinal))
            if (!Path.GetFileName(file).StartsWith('.'))
                WriteIfChanged(Path.Combine(options.PackageRoot, Path.GetFileName(file)), File.ReadAllBytes(file), result);

        if (options.BuiltInRoot is not null && builtIns.Count > 0)
        {
            var keep = new HashSet<string>(StringComparer.Ordinal);
            // Maps a scene's asset name to its bundle name for the index file. The sorted keys
            // keep the index's bytes the same from build to build.
            var scenes = new SortedDictionary<string, string>(StringComparer.Ordinal);
            foreach (var item in builtIns)
            {
                var path = Path.Combine(options.BuiltInRoot, item.BundleName);
                WriteIfChanged(path, Serialize(bundles[item]), result);
                keep.Add(Path.GetFullPath(path));
                if (bundles[item].Assets.Any(a => a.Kind == SceneAsset.Kind)) scenes[AssetBundle.MainAssetName(item.AuthoringPath)] = item.BundleName;
            }
            var index = Path.Combine(options.BuiltInRoot, BuiltInResources.IndexFile);
            WriteIfChanged(index, JsonSerializer.SerializeToUtf8Bytes(new { scenes }, new JsonSerializerOptions { WriteIndented = true }), result);
            // Without this entry the sweep below would delete the index just written.
            keep.Add(Path.GetFullPath(index));
            RemoveStale(options.BuiltInRoot, keep);
        }

        if (options.CdnRoot is not null)
        {
            var cdnBundles = Path.Combine(options.CdnRoot, "android", ProjectFolder);
            var keep = new HashSet<string>(StringComparer.Ordinal);
            // Copies the files just produced, manifest included, instead of serialising again, so
            // both trees hold the same bytes.
            foreach (var file in produced)
            {
                var target = Path.Combine(cdnBundles, Path.GetRelativePath(bundleRoot, file));
                WriteIfChanged(target, File.ReadAllBytes(file), result);
                keep.Add(Path.GetFullPath(target));
            }
            RemoveStale(cdnBundles, keep);
            var config = Path.Combine(context.ContentRoot, "config.ini");
            if (File.Exists(config)) WriteIfChanged(Path.Combine(options.CdnRoot, "android", "config.ini"), File.ReadAllBytes(config), result); // the game reads CDN + "android/config.ini"
        }
    }

    /// <summary>The bundle file: its table of assets first, then the entries in importer order.</summary>
    internal static byte[] Serialize(ImportedBundle b)
    {
        using var ms = new MemoryStream();
        // The writer must be disposed before ms.ToArray() below, since it buffers and the table
        // would otherwise be cut short.
        using (var j = new Utf8JsonWriter(ms))
        {
            j.WriteStartObject();
            j.WriteString("name", b.BundleName);
            j.WriteStartArray("assets");
            foreach (var (name, kind, entry) in b.Assets)
            {
                j.WriteStartObject(); j.WriteString("name", name); j.WriteString("kind", kind); j.WriteString("entry", entry); j.WriteEndObject();
            }
            j.WriteEndArray();
            j.WriteEndObject();
        }
        var entries = new List<KeyValuePair<string, byte[]>> { new(AssetBundle.MetaEntry, ms.ToArray()) };
        entries.AddRange(b.Entries);
        return BundleArchive.Write(entries);
    }

    private static void WriteIfChanged(string path, byte[] bytes, BuildResult result)
    {
        var info = new FileInfo(path);
        // The length check comes first, so a file of another size is replaced without being read.
        if (info.Exists && info.Length == bytes.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
        {
            result.Unchanged++;
            return;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The bytes go to a temporary file in the same folder and are then moved over the target,
        // so an interrupted write leaves the old file whole. A leftover in a bundle folder is
        // removed by the next sweep, as it is in no keep set.
        var temp = path + ".building";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
        result.Written.Add(path);
    }

    /// <summary>Deletes files below the folder that this build did not produce (removed assets).</summary>
    private static void RemoveStale(string root, HashSet<string> keep)
    {
        if (!Directory.Exists(root)) return;
        // The list is completed before anything is deleted, so the enumeration does not run over a
        // changing tree.
        foreach (var f in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).ToList())
            if (!keep.Contains(Path.GetFullPath(f))) File.Delete(f);
        // A subfolder's path is longer than its parent's, so this order removes emptied children
        // first and the parent can then be found empty as well.
        foreach (var d in Directory.EnumerateDirectories(root, "*", SearchOption.AllDirectories).OrderByDescending(d => d.Length).ToList())
            if (!Directory.EnumerateFileSystemEntries(d).Any()) Directory.Delete(d);
    }
}
