using Bounce.Engine.Core;

namespace Bounce.Engine.Assets;

/// <summary>What a kind's loader gets: the stored bytes, its bundle and a way to resolve references.</summary>
public sealed class AssetLoadContext
{
    internal AssetLoadContext(AssetBundle bundle, BundleAssetEntry entry, ReadOnlyMemory<byte> data)
    { Bundle = bundle; Entry = entry; Data = data; }

    public AssetBundle Bundle { get; }
    public BundleAssetEntry Entry { get; }
    public string AssetName => Entry.Name;
    public ReadOnlyMemory<byte> Data { get; }
    public GameEngine Engine => Bundle.Engine;

    /// <summary>"bundle name: asset name", for messages.</summary>
    public string Describe => $"{Bundle.Name}: {Entry.Name}";

    /// <summary>Another entry of the same bundle (a texture's pixels, for example).</summary>
    public ReadOnlyMemory<byte> GetEntry(string entryName) => Bundle.Archive.Get(entryName);

    /// <summary>Resolves an asset reference: a part of this bundle, or an asset of an open bundle.</summary>
    public object? ResolveAsset(string authoringPath, string? part, Type wanted, string where) =>
        Bundle.Resolve(authoringPath, part, wanted, where);
}

/// <summary>One asset listed by a bundle: its name, its kind and the entry holding it.</summary>
public sealed record BundleAssetEntry(string Name, string Kind, string EntryName);
