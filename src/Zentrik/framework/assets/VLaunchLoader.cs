/*
 * Queues four weighted batches for launch and refuses to start again once they have completed.
 * Enter adds the batches and hands over to the base loader; each batch's delegate asks a pool to
 * load its assets. The shader and data sheet steps find their work by scanning the manifests held
 * by the manifest pool, so they depend on the manifest batch.
 */
using Zentrik.Core;
using Zentrik.Pools;
using Zentrik.Scenes;

namespace Zentrik.Assets;

/// <summary>The once-per-run loader of manifests, shaders, data sheets and common assets.</summary>
public class VLaunchLoader : VMultBatchLoader
{
    /// <summary>
    /// Set on completion rather than in Enter, so it reports a finished run, not a started one.
    /// </summary>
    private bool _hasExecuted;

    public bool hasExecuted => _hasExecuted;

    public override bool Enter(string? sceneBundlePath, VScene? enterScene, object[]? args)
    {
        if (_hasExecuted)
        {
            FrameworkLog.Error(GetType().Name + " 在游戏生命周期内只运行执行一次……");
            return false;
        }
        // Manifests come first because the shader and sheet batches read project2manifest. The
        // weights 0.1, 0.3, 0.4 and 0.2 add up to 1; keep that sum when adding or reweighting a
        // batch.
        AddLoader(new VBatchLoader(0.1f, LoadAllMainfest));
        AddLoader(new VBatchLoader(0.3f, LoadAllShader));
        AddLoader(new VBatchLoader(0.4f, LoadAllStaticData));
        AddLoader(new VBatchLoader(0.2f, LoadOtherAssets));
        return base.Enter(sceneBundlePath, enterScene, args);
    }

    public override void LoadComplete() => _hasExecuted = true;

    public void LoadAllMainfest() => V.Pool<VMainfestPool>()?.PreLoadAllManifest();

    public void LoadAllShader()
    {
        var manifests = V.Pool<VMainfestPool>();
        var shaders = V.Pool<VShaderPool>();
        // Without either pool no shader is requested.
        if (manifests is null || shaders is null) return;
        foreach (var (project, manifest) in manifests.project2manifest)
        {
            if (manifest is null || !manifests.manifest2allbundlenames.ContainsKey(manifest)) continue;
            var prefix = VTools.GetAssetPathPrefix(project);
            foreach (var name in manifest.GetAllAssetBundles())
                if (name.EndsWith(VDefine.SHADER_SUFFIX, StringComparison.Ordinal)) shaders.LoadAsset(prefix + "/" + name);
        }
    }

    public virtual void LoadAllStaticData()
    {
        var manifests = V.Pool<VMainfestPool>();
        var sheets = V.Pool<VSheetDataPool>();
        if (manifests is null || sheets is null) return;
        // Sheets come from the Resources project alone, unlike shaders, which are gathered from
        // every project with a registered manifest.
        if (!manifests.project2manifest.TryGetValue(EProject.Resources, out var manifest) || manifest is null) return;
        // The search below is ordinal, so the folder constant is lowercased to match lowercase
        // bundle names.
        var folder = VDefine.xlsx_asset_folder.ToLowerInvariant();
        var prefix = VTools.GetAssetPathPrefix(EProject.Resources);
        foreach (var name in manifest.GetAllAssetBundles())
            if (name.Contains(folder, StringComparison.Ordinal) && name.EndsWith(".asset", StringComparison.Ordinal))
                sheets.LoadAsset(prefix + "/" + name);
    }

    public virtual void LoadOtherAssets()
    {
        VContext.Current?.scenePlatform.WarmupAllShaders();
        V.Pool<VGameObjectPool>()?.PreInstances(string.Empty, 200);
    }
}
