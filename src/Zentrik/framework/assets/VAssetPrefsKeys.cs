namespace Zentrik.Assets;

/// <summary>Preference keys under which the asset cache records its version codes.</summary>
public static class VAssetPrefsKeys
{
    public const string Pre_version_info_version_code = "Pre_version_info_version_code";
    public const string Pre_manifest_version_code = "Pre_manifest_version_code";
    public const string Valid_full_manifest_version_code = "Valid_full_manifest_version_code";
    public const string Valid_full_asset_from_remote = "Valid_full_asset_from_remote";
}
