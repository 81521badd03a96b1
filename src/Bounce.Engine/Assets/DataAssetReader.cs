using System.Text.Json;

namespace Bounce.Engine.Assets;

/// <summary>Reads a data asset: <c>{"$type": registered name, "$name"?: asset name, ...fields}</c>.</summary>
/// <remarks>The '$' keeps the two keys apart from fields of the same names.</remarks>
public static class DataAssetReader
{
    private static readonly string[] Keys = { "$type", "$name" };

    public static DataAsset Read(JsonElement json, string defaultName, IReferenceResolver refs, string what)
    {
        if (json.ValueKind != JsonValueKind.Object) throw new BundleFormatException($"{what}: a data asset is a JSON object.");
        string type = json.TryGetProperty("$type", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : "";
        var reg = DataAssetRegistry.Find(type)
            ?? throw new BundleFormatException($"{what}: data asset type '{type}' is not registered.");
        var asset = (DataAsset)reg.Create();
        asset.Name = json.TryGetProperty("$name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : defaultName;
        ValueReader.Fill(asset, reg.Shape, json, refs, $"{what} ({type})", Keys);
        return asset;
    }
}

/// <summary>Resolves only asset references (data assets have no tree to point into); the content build checks with it too.</summary>
public sealed class AssetOnlyResolver : IReferenceResolver
{
    private readonly TemplateReader.AssetResolver _assets;
    public AssetOnlyResolver(TemplateReader.AssetResolver assets) => _assets = assets;

    public object? ResolveInTree(string path, string? component, Type wanted, string where) =>
        throw new BundleFormatException($"{where}: a data asset has no objects to point at.");

    public object? ResolveAsset(string authoringPath, string? part, Type wanted, string where) => _assets(authoringPath, part, wanted, where);
}
