/*
 * Redirects requests to one pseudo path, so callers share one template and one set of idle and
 * used objects whatever path they pass. The overrides swap the path and leave the work to
 * VMultInstancePool. OnAssetLoadBack supplies the template, an empty object made in code when the
 * load brings none.
 */
using Bounce.Engine.Core;
using Zentrik.Assets;

namespace Zentrik.Pools;

/// <summary>An instance pool of empty scene objects; every short path it is given means the pseudo path.</summary>
public class VGameObjectPool : VMultInstancePool
{
    private const string Pseudo = VDefine.GAMEOBJECT_POOL_ASSET;

    public VGameObjectPool() : base("GameObject") { }

    public override void LoadAsset(string shortPath, Action<string, object[]?>? callBack = null, object[]? args = null) =>
        base.LoadAsset(Pseudo, callBack, args);

    public override T? GetAsset<T>(string shortPath) where T : class => base.GetAsset<T>(Pseudo);

    public override void GetAsset(string shortPath, Action<string, object?, object[]?>? callBack, object[]? callBackArgs = null) =>
        base.GetAsset(Pseudo, callBack, callBackArgs);

    public override void PreInstances(string shortPath, uint count, Action<string, object[]?>? callBack = null, object[]? args = null) =>
        base.PreInstances(Pseudo, count, callBack, args);

    public override SceneObject? GetInstance(string shortPath) => base.GetInstance(Pseudo);

    /// <summary>
    /// The callback receives the pseudo path, not the path the caller passed.
    /// </summary>
    public override void GetInstance(string shortPath, Action<string, SceneObject?, object[]?>? callBack, object[]? callBackParams = null) =>
        base.GetInstance(Pseudo, callBack, callBackParams);

    /// <summary>
    /// Unloading by any path destroys the shared template and its pooled clones, those in use
    /// included.
    /// </summary>
    public override void UnLoadAsset(string shortPath) => base.UnLoadAsset(Pseudo);

    public override void OnAssetLoadBack(string shortPath, object? asset)
    {
        // A template is made only if none is stored and the load brought nothing.
        if (GetAsset<SceneObject>(Pseudo) is null && asset is null)
        {
            var template = new SceneObject(Pseudo);
            template.KeepAcrossSceneLoads();
            asset = template;
        }
        base.OnAssetLoadBack(shortPath, asset);
    }
}
