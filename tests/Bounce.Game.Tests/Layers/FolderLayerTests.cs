/*
 * Checks the source text of three assemblies against a table of layers, so that a folder cannot
 * come to depend on one above it. SourcesOf reads the files, LayersOf picks the table, and
 * FolderLayers finds the uses that go against it. The last two tests feed small made-up sources to
 * the same tables, to show that the checker reports what it should and passes over the rest.
 * Moving or adding a namespace means changing its table here.
 */
using Bounce.TestSupport;

namespace Bounce.Game.Tests.Layers;

/// <summary>Inside the engine, the framework and the game, the folders are layers that docs/ARCHITECTURE.md lists.</summary>
public class FolderLayerTests
{
    // Lowest layer first; a namespace may use its own layer and the layers below. Keep in step with docs/ARCHITECTURE.md.
    private static readonly FolderLayers Engine = new("Bounce.Engine", new[]
    {
        new[] { "Input", "Maths" }, new[] { "Core" }, new[] { "Storage", "Net", "Audio", "Android", "Physics2D" },
        new[] { "Rendering" }, new[] { "UI" }, new[] { "Animation" }, new[] { "Assets" }, new[] { "Hosting" },
    });

    /// <summary>
    /// Core stands lowest and is also the hub, so unlike other low layers it may use the ones above
    /// it.
    /// </summary>
    private static readonly FolderLayers Framework = new("Zentrik", new[]
    {
        new[] { "Core" }, new[] { "Data" }, new[] { "State", "Pools", "Assets", "Scenes" }, new[] { "UI" }, new[] { "Audio" },
        new[] { "Content" },
    }, hub: "Core");

    private static readonly FolderLayers Game = new("Bounce.Game", new[]
    {
        new[] { "Save", "Data" }, new[] { "Sdk" }, new[] { "Play" }, new[] { "Entities", "Field", "Balls", "Cameras", "World" },
        new[] { "Screens" }, new[] { "Flow", "Scenes" }, new[] { "Entry" },
    });

    public static TheoryData<string> Assemblies => new() { "Bounce.Engine", "Zentrik", "Bounce.Game" };

    /// <summary>
    /// The default arm serves Bounce.Game. A new name in Assemblies needs its own arm, because
    /// Game's table ignores namespaces outside its own root and the check would pass without
    /// looking at anything.
    /// </summary>
    private static FolderLayers LayersOf(string assembly) => assembly switch
    {
        "Bounce.Engine" => Engine,
        "Zentrik" => Framework,
        _ => Game,
    };

    /// <summary>
    /// Paths are made relative to the assembly's folder, so the obj and bin filters match build
    /// output at its top, and MixedFolders groups by folders inside the assembly.
    /// </summary>
    private static List<(string Path, string Text)> SourcesOf(string assembly)
    {
        var root = RepositoryFolder.Path("src", assembly);
        return Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f))
            .Where(f => !f.StartsWith("obj" + Path.DirectorySeparatorChar, StringComparison.Ordinal) && !f.StartsWith("bin" + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            .Select(f => (f, File.ReadAllText(Path.Combine(root, f))))
            .ToList();
    }

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void No_folder_uses_a_namespace_of_a_layer_above_its_own(string assembly)
    {
        var sources = SourcesOf(assembly);
        // An empty list has no violations, so a wrong path would pass unnoticed without this
        // floor.
        Assert.True(sources.Count > 20, "the sources of " + assembly + " were not found");
        Assert.Empty(LayersOf(assembly).Violations(sources));
    }

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void Each_folder_is_one_namespace(string assembly) =>
        Assert.Empty(LayersOf(assembly).MixedFolders(SourcesOf(assembly)));

    [Fact]
    public void A_using_or_a_qualified_name_against_the_direction_is_reported_and_one_along_it_is_not()
    {
        // A.cs names Entry just in a comment and a string, which are stripped first. B.cs's
        // qualified name and C.cs's static using are traced back to the namespaces holding the
        // types, Screens and Flow, both above Save. D.cs looks downwards and is fine, while E.cs's
        // namespace is in no layer.
        var files = new List<(string, string)>
        {
            ("save/A.cs", "using Bounce.Engine.Core;\nusing Bounce.Game.Data;\nnamespace Bounce.Game.Save;\n// using Bounce.Game.Entry; in a comment\nclass A { string s = \"Bounce.Game.Entry.MEntry.x\"; }"),
            ("save/B.cs", "namespace Bounce.Game.Save;\nclass B { object o = Bounce.Game.Screens.MHomePanel.Id; }"),
            ("save/C.cs", "using static Bounce.Game.Flow.GameMachine;\nnamespace Bounce.Game.Save;\nclass C { }"),
            ("screens/D.cs", "using Bounce.Game.World;\nusing Bounce.Game.Save;\nnamespace Bounce.Game.Screens;\nclass D { }"),
            ("screens/E.cs", "namespace Bounce.Game.Nowhere;\nclass E { }"),
        };
        Assert.Equal(new[]
        {
            "save/B.cs: Bounce.Game.Save uses Bounce.Game.Screens",
            "save/C.cs: Bounce.Game.Save uses Bounce.Game.Flow",
            "screens/E.cs: namespace Bounce.Game.Nowhere is in no layer",
        }, Game.Violations(files));
        // D.cs and E.cs share a folder but not a namespace; the names come out in ordinal order.
        Assert.Equal(new[] { "screens: Bounce.Game.Nowhere, Bounce.Game.Screens" }, Game.MixedFolders(files));
    }

    [Fact]
    public void The_hub_may_use_and_be_used_by_every_layer()
    {
        // V.cs reaches from the lowest layer up to UI and passes as the hub. T.cs makes the same
        // upward use from Data and is reported.
        var files = new List<(string, string)>
        {
            ("core/V.cs", "using Zentrik.UI;\nnamespace Zentrik.Core;\nclass V { }"),
            ("data/S.cs", "using Zentrik.Core;\nnamespace Zentrik.Data;\nclass S { }"),
            ("data/T.cs", "using Zentrik.UI;\nnamespace Zentrik.Data;\nclass T { }"),
        };
        Assert.Equal(new[] { "data/T.cs: Zentrik.Data uses Zentrik.UI" }, Framework.Violations(files));
    }
}
