/*
 * Builds a detached object tree in two passes over parsed JSON. Create walks the objects
 * recursively, makes each one with its transform and components, records it in _byPath and queues
 * the remaining field data in _fills. Only when the whole tree stands does FillAll set those
 * fields; references met there come back to this reader, which looks them up in _byPath or hands
 * them to the asset resolver. The JsonDocument must stay open until the read returns, and because
 * _byPath is kept afterwards, each asset needs its own reader.
 */
using System.Numerics;
using System.Text.Json;
using Bounce.Engine.Core;

namespace Bounce.Engine.Assets;

/// <summary>Builds detached trees of scene objects from template or scene JSON.</summary>
/// <remarks>
/// An object is <c>{"name", "active", "layer", "transform": {"kind", "position", "angles", "scale",
/// ...kind fields}, "components": [{"$type", ...fields}], "children": [...]}</c> (the '$' keeps the
/// type key apart from a member named Type). Objects are made
/// first and filled second, so a reference may point anywhere in the tree, forwards or backwards.
/// Nothing is created that is not a registered component type, and nothing of it is alive: the
/// trees belong to no scene until they are instantiated or moved into one.
/// </remarks>
public sealed class TemplateReader : IReferenceResolver
{
    public delegate object? AssetResolver(string authoringPath, string? part, Type wanted, string where);

    private static readonly string[] TransformKeys = { "kind", "position", "angles", "scale" };
    private static readonly string[] ComponentKeys = { "$type" };
    private const int MaxObjects = 100_000;

    private readonly string _assetName;
    private readonly AssetResolver _assets;
    /// <summary>
    /// In a template the root is "" and an object two levels down may be "Bar/Fill", while in a
    /// scene the root's name leads, as in "Canvas/Bar/Fill". The first object at a path keeps it,
    /// so a later sibling of the same name is built but cannot be reached by reference.
    /// </summary>
    private readonly Dictionary<string, SceneObject> _byPath = new(StringComparer.Ordinal);
    private readonly List<(object Target, TypeShape Shape, JsonElement Json, string Where, string[] Skip)> _fills = new();
    private bool _scenePaths;

    public TemplateReader(string assetName, AssetResolver assets)
    { _assetName = assetName; _assets = assets; }

    /// <summary>Reads a template: one object tree whose root path is "".</summary>
    public SceneObject ReadTemplate(JsonElement root)
    {
        _scenePaths = false;
        var obj = Create(root, null, "", 0);
        FillAll();
        return obj;
    }

    /// <summary>Reads a scene: <c>{"roots": [...]}</c>, paths starting with a root's name.</summary>
    public List<SceneObject> ReadScene(JsonElement scene)
    {
        _scenePaths = true;
        if (scene.ValueKind != JsonValueKind.Object || !scene.TryGetProperty("roots", out var roots) || roots.ValueKind != JsonValueKind.Array)
            throw new BundleFormatException($"{_assetName}: a scene is an object with a list \"roots\".");
        var list = new List<SceneObject>();
        foreach (var r in roots.EnumerateArray()) list.Add(Create(r, null, null, 0));
        FillAll();
        return list;
    }

    /// <summary>
    /// Makes one object and its subtree, leaving component fields for FillAll. A null path marks a
    /// scene root, which takes its own name as its path, while a template root passes "". Depth
    /// starts at 0, so 64 is still accepted and 65 throws.
    /// </summary>
    private SceneObject Create(JsonElement e, SceneObject? parent, string? path, int depth)
    {
        if (depth > 64) throw new BundleFormatException($"{_assetName}: objects nest more than 64 deep.");
        if (_byPath.Count >= MaxObjects) throw new BundleFormatException($"{_assetName}: more than {MaxObjects} objects.");
        if (e.ValueKind != JsonValueKind.Object) throw new BundleFormatException($"{_assetName}: an object must be a JSON object.");
        string name = e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "";
        if (name.Length == 0) throw new BundleFormatException($"{_assetName}: an object under '{parent?.Name ?? "(root)"}' has no name.");
        path ??= name;
        string where = $"{_assetName}: object '{(path.Length == 0 ? name : path)}'";

        // The kind is read ahead of the other transform keys because CreateDetached needs the
        // transform instance.
        var transform = ReadTransformKind(e, where);
        var obj = SceneObject.CreateDetached(name, transform);
        _byPath.TryAdd(path, obj);
        if (parent is not null) parent.Transform.AttachChildRaw(transform);

        // Unknown keys throw, so a misspelt key is reported rather than ignored. The three keys
        // passed over here are read outside the loop.
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "name": case "children": case "components": break;
                case "active":
                    obj.SetActiveRaw(p.Value.ValueKind switch
                    {
                        JsonValueKind.True => true, JsonValueKind.False => false,
                        _ => throw new BundleFormatException($"{where}: \"active\" must be true or false."),
                    });
                    break;
                case "layer":
                    // The cast to uint folds both bounds into one test: -1 becomes 4294967295,
                    // which is above 31.
                    if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int layer) || (uint)layer > 31)
                        throw new BundleFormatException($"{where}: \"layer\" must be a whole number 0..31.");
                    obj.SetLayerRaw(layer);
                    break;
                case "transform": ReadTransform(p.Value, transform, where); break;
                default: throw new BundleFormatException($"{where}: unknown key \"{p.Name}\".");
            }
        }

        if (e.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array) throw new BundleFormatException($"{where}: \"components\" must be a list.");
            foreach (var c in comps.EnumerateArray())
            {
                string type = c.ValueKind == JsonValueKind.Object && c.TryGetProperty("$type", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : "";
                var reg = ComponentRegistry.Find(type)
                    ?? throw new BundleFormatException($"{where}: component type '{type}' is not registered.");
                var component = (Component)reg.Create();
                obj.AddComponentRaw(component);
                // The fields are only queued, since they may refer to objects that do not exist
                // yet, such as a later sibling.
                _fills.Add((component, reg.Shape, c, $"{where} component {type}", ComponentKeys));
            }
        }
        if (e.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw new BundleFormatException($"{where}: \"children\" must be a list.");
            foreach (var c in children.EnumerateArray())
            {
                // A child without a usable name gets an empty string here; the recursive call then
                // throws on the name before that path is recorded.
                string childName = c.ValueKind == JsonValueKind.Object && c.TryGetProperty("name", out var cn) && cn.ValueKind == JsonValueKind.String ? cn.GetString()! : "";
                Create(c, obj, path.Length == 0 ? childName : path + "/" + childName, depth + 1);
            }
        }
        return obj;
    }

    /// <summary>
    /// An object without "transform", or with a kind that is absent or null, gets the plain
    /// transform.
    /// </summary>
    private static Transform ReadTransformKind(JsonElement e, string where)
    {
        if (!e.TryGetProperty("transform", out var t)) return new Transform();
        if (t.ValueKind != JsonValueKind.Object) throw new BundleFormatException($"{where}: \"transform\" must be an object.");
        string kind = t.TryGetProperty("kind", out var k) ? k.GetString() ?? "transform" : "transform";
        return TransformKinds.Create(kind) ?? throw new BundleFormatException($"{where}: transform kind '{kind}' is not registered.");
    }

    /// <summary>
    /// Sets the three common vectors at once and queues the same JSON for the fields that a kind
    /// adds. TypeShape leaves out the members of the base Transform, so TransformKeys lists the
    /// keys already handled for Fill to skip.
    /// </summary>
    private void ReadTransform(JsonElement t, Transform transform, string where)
    {
        string w = where + " transform";
        if (t.TryGetProperty("position", out var p)) transform.LocalPosition = (Vector3)ValueReader.Read(p, typeof(Vector3), this, w + ".position")!;
        if (t.TryGetProperty("angles", out var a)) transform.LocalAngles = (Vector3)ValueReader.Read(a, typeof(Vector3), this, w + ".angles")!;
        if (t.TryGetProperty("scale", out var s)) transform.LocalScale = (Vector3)ValueReader.Read(s, typeof(Vector3), this, w + ".scale")!;
        _fills.Add((transform, TypeShape.Of(transform.GetType()), t, w, TransformKeys));
    }

    /// <summary>
    /// Works in queue order: an object's transform, then its components, then its children's. A
    /// setter that looks at another object may therefore find it not yet filled.
    /// </summary>
    private void FillAll()
    {
        foreach (var f in _fills) ValueReader.Fill(f.Target, f.Shape, f.Json, this, f.Where, f.Skip);
        _fills.Clear();
    }

    object? IReferenceResolver.ResolveInTree(string path, string? component, Type wanted, string where)
    {
        if (!_byPath.TryGetValue(path, out var obj))
            throw new BundleFormatException($"{where}: no object at path '{path}'{(_scenePaths ? "" : " (paths start below the template's root)")}.");
        // With no component name the wanted type picks the result: SceneObject or a base of it
        // gets the object, a type that the actual transform fits gets that transform, and another
        // component type is searched for on the object. The order matters, as a member declared as
        // object fits the first two tests and receives the SceneObject.
        if (component is null)
        {
            if (wanted.IsAssignableFrom(typeof(SceneObject))) return obj;
            if (wanted.IsAssignableFrom(obj.Transform.GetType())) return obj.Transform;
            if (typeof(Component).IsAssignableFrom(wanted))
                return obj.GetComponent(wanted) ?? throw new BundleFormatException($"{where}: object '{path}' has no {wanted.Name}.");
            throw new BundleFormatException($"{where}: a {wanted.Name} cannot point at an object.");
        }
        var reg = ComponentRegistry.Find(component)
            ?? throw new BundleFormatException($"{where}: component type '{component}' is not registered.");
        var c = obj.GetComponent(reg.Type)
            ?? throw new BundleFormatException($"{where}: object '{path}' has no component {component}.");
        // A named component must also suit the member: "Bar#Slider" given to a member of type Text
        // throws unless Slider derives from Text.
        if (!wanted.IsInstanceOfType(c)) throw new BundleFormatException($"{where}: component {component} is not a {wanted.Name}.");
        return c;
    }

    object? IReferenceResolver.ResolveAsset(string authoringPath, string? part, Type wanted, string where) =>
        _assets(authoringPath, part, wanted, where);
}
