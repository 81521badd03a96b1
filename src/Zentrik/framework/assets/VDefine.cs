/*
 * Gathers the folder roots, suffixes and fixed names that loading code matches against bundle
 * names. Being constants, their values are compiled into the assemblies that use them, so a change
 * needs those rebuilt as well.
 */
namespace Zentrik.Assets;

/// <summary>Authoring folders and fixed names that give bundle names their shape.</summary>
public static class VDefine
{
    public const string project_resources_bundle_folder_name = "bundle_resources";
    public const string version_info_asset_bundle_name = "assets/version.asset";
    public const string sprite_floder_root = "Assets/VSprites";
    public const string atlas_prefab_root = "Assets/VAtlases";
    public const string two_d_texture_root = "Assets/V2DTextures";
    public const string three_d_texture_root = "Assets/V3DTextures";
    public const string audio_root = "Assets/VAudios";
    public const string model_prefab_root = "Assets/VModels";
    public const string effect_prefab_root = "Assets/VEffects";
    public const string two_d_effect_prefab_root = "Assets/V2DEffects";
    public const string panel_prefab_root = "Assets/VPanels";
    public const string component_prefab_root = "Assets/VComponents";
    public const string scene_root = "Assets/VScenes";
    /// <summary>
    /// Mixed case here, but VLaunchLoader lowercases it before searching bundle names, so it
    /// matches as "assets/vxlsxassets".
    /// </summary>
    public const string xlsx_asset_folder = "Assets/VXlsxAssets";
    public const string xlsx_file_folder = "Assets/VXlsxs";
    public const string view_cs_file_folder = "Assets/Scripts/ViewCs";
    /// <summary>
    /// Compared ordinally with the end of a bundle name, so its case and leading dot both matter.
    /// </summary>
    public const string SHADER_SUFFIX = ".shader";
    public const string GAMEOBJECT_POOL_ASSET = "我是[特批]的TransfromPool允许的假资源地址~";

    /// <summary>The transit scene loaded between two loads of the same scene.</summary>
    public const string EMPTY_SCENE_NAME = "Zentrik/Empty";
}
