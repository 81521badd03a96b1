using Bounce.Engine.Core;

namespace Zentrik;

/// <summary>Where the address and load code finds the loaded manifests and the persisted version codes.</summary>
internal static class VAssetServices
{
    /// <summary>The registered manifest of a project; the manifest pool installs itself here when created.</summary>
    public static Func<EProject, IVBundleManifest?> manifestResolver = static _ => null;

    public static IVBundleManifest? GetManifest(EProject project) => manifestResolver(project);

    public static int ValidManifestVersionCode =>
        GameEngine.CurrentOrNull?.Prefs.GetInt(VAssetPrefsKeys.Valid_full_manifest_version_code, 0) ?? 0;
}
