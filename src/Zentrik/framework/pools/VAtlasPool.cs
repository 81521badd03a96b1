/*
 * Files the VAtlas component of arriving atlas objects so that sprites can be found by atlas and
 * sprite name. PreloadUIAtlas starts a load and OnAssetLoadBack files the component. GetAtlas and
 * GetSprite read only what is filed and start no load, so an atlas must be loaded before it is
 * asked for.
 */
using Bounce.Engine.Core;
using Zentrik.Assets;
using Zentrik.Core;

namespace Zentrik.Pools;

/// <summary>Sprite atlases by atlas object name.</summary>
public class VAtlasPool : VNoneInstancePool
{
    /// <summary>
    /// Keyed by the loaded object's own name, case included, not by the lower-cased short path.
    /// </summary>
    private readonly Dictionary<string, VAtlas> _name2Atlas = new();

    public VAtlasPool() : base("Atlas") { }

    public static string AtlasShortPath(string atlasFolderName) =>
        (VDefine.project_resources_bundle_folder_name + "/" + VDefine.atlas_prefab_root + "/" + atlasFolderName + ".prefab").ToLowerInvariant();

    public void PreloadUIAtlas(string atlasFolderName) => LoadAsset(AtlasShortPath(atlasFolderName));

    public VAtlas? GetAtlas(string atlasFolderName)
    {
        if (_name2Atlas.TryGetValue(atlasFolderName, out var atlas) && atlas != null) return atlas;
        FrameworkLog.Warning("未加载或不存在图集:" + atlasFolderName);
        return null;
    }

    public Bounce.Engine.Rendering.Sprite? GetSprite(string atlasFolderName, string spriteName) => GetAtlas(atlasFolderName)?.GetSpriteByName(spriteName);

    public override void OnAssetLoadBack(string shortPath, object? asset)
    {
        // The base goes first: it destroys an asset whose path was unloaded meanwhile, ahead of
        // the null check.
        base.OnAssetLoadBack(shortPath, asset);
        if (asset is not SceneObject so || so == null) return;
        var atlas = so.GetComponent<VAtlas>();
        if (atlas is null)
        {
            FrameworkLog.Error(shortPath + " 加载的对象没有 VAtlas 组件!");
            return;
        }
        if (_name2Atlas.ContainsKey(so.Name)) FrameworkLog.Warning("重复的图集:" + so.Name);
        // With a repeated name the later atlas wins.
        _name2Atlas[so.Name] = atlas;
    }
}
