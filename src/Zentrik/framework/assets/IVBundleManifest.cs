using Bounce.Engine.Assets;
namespace Zentrik.Assets;

/// <summary>The questions the framework asks of a project's bundle manifest.</summary>
public interface IVBundleManifest
{
    /// <summary>The manifest object's name (used in messages).</summary>
    string name { get; }

    string[] GetAllAssetBundles();

    /// <summary>Direct dependencies of a bundle, in manifest order.</summary>
    string[] GetDirectDependencies(string bundleName);

    Hash128 GetAssetBundleHash(string bundleName);

    /// <summary>Bytes of a bundle's file, so that a bigger file is refused unread; 0 when the manifest does not say.</summary>
    long GetAssetBundleSize(string bundleName) => 0;
}
