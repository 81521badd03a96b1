/*
 * Keeps the content build library independent of the layers above the engine, by reading the
 * references in its compiled assembly and by looking for the upper assemblies in the test process
 * and its output folder.
 */
using Bounce.AssetBuilder;

namespace Bounce.Engine.Tests.Assets;

/// <summary>The content build these tests use stands on the engine alone: no framework or game assembly comes with it.</summary>
public class ContentBuildLayerTests
{
    private static readonly string[] UpperLayers = { "Zentrik", "Bounce.Game", "Bounce.PublisherSdk", "Bounce.Desktop" };

    [Fact]
    public void The_content_build_library_references_the_engine_and_no_layer_above_it()
    {
        var references = typeof(ContentBuild).Assembly.GetReferencedAssemblies().Select(a => a.Name).ToList();
        Assert.Contains("Bounce.Engine", references);
        Assert.Empty(references.Intersect(UpperLayers));
    }

    [Fact]
    public void No_framework_or_game_assembly_is_loaded_or_copied_beside_the_engine_tests()
    {
        Assert.Empty(AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetName().Name).Intersect(UpperLayers));
        // Catches a copied assembly that has not been loaded, which the check above would miss.
        foreach (var name in UpperLayers) Assert.False(File.Exists(Path.Combine(AppContext.BaseDirectory, name + ".dll")), name + ".dll sits beside the engine tests");
    }
}
