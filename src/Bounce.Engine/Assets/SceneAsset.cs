using System.Text.Json;
using Bounce.Engine.Core;

namespace Bounce.Engine.Assets;

/// <summary>A scene description from a bundle; every load builds fresh objects from it.</summary>
public sealed class SceneAsset
{
    public const string Kind = "scene";
    private readonly ReadOnlyMemory<byte> _json;
    private readonly AssetBundle _bundle;

    internal SceneAsset(string name, ReadOnlyMemory<byte> json, AssetBundle bundle) { Name = name; _json = json; _bundle = bundle; }

    public string Name { get; }

    /// <summary>Builds the described objects as roots of <paramref name="scene"/>; a broken description is logged.</summary>
    public bool BuildInto(Scene scene)
    {
        List<SceneObject> roots;
        try
        {
            using var doc = TemplateJson.Parse(_json, $"{_bundle.Name}: {Name}");
            roots = new TemplateReader($"{_bundle.Name}: {Name}", _bundle.Resolve).ReadScene(doc.RootElement);
        }
        catch (BundleFormatException e)
        {
            scene.Engine.Log.Error(e.Message);
            return false;
        }
        var wanted = new bool[roots.Count];
        for (int i = 0; i < roots.Count; i++)
        {
            wanted[i] = roots[i].ActiveSelf;
            roots[i].SetActiveRaw(false);
            roots[i].MoveToSceneRaw(scene);
        }
        // Activate only once every root is in place, so references between roots see live objects.
        for (int i = 0; i < roots.Count; i++) if (wanted[i]) roots[i].SetActive(true);
        return true;
    }
}

/// <summary>Parsing of content JSON with the limits every asset kind shares.</summary>
public static class TemplateJson
{
    public static JsonDocument Parse(ReadOnlyMemory<byte> json, string what)
    {
        try { return JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 128, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new BundleFormatException($"{what} is not valid JSON: {e.Message}", e); }
    }
}
