using Bounce.Engine.Assets;

namespace Zentrik;

/// <summary>The framework's registrar: the data classes and components that content may create.</summary>
/// <remarks>
/// One registrar per assembly; the game's (<c>GameContentTypes</c>) calls this one, and hosts, the content
/// build and tests call the game's once at start-up. Registering again is harmless.
/// </remarks>
public static class ZentrikContentTypes
{
    public static void Register()
    {
        EngineAssetTypes.RegisterAll();
        // The sheets and the version info, read from data assets.
        DataAssetRegistry.Register<AudioSheetData>();
        DataAssetRegistry.Register<BallSheetData>();
        DataAssetRegistry.Register<BlockSheetData>();
        DataAssetRegistry.Register<ColorSheetData>();
        DataAssetRegistry.Register<EffectSheetData>();
        DataAssetRegistry.Register<EndlessblockChanceSheetData>();
        DataAssetRegistry.Register<ProductSheetData>();
        DataAssetRegistry.Register<SceneSheetData>();
        DataAssetRegistry.Register<TextSheetData>();
        DataAssetRegistry.Register<VAssetsVersionInfo>();
        // Components that atlas, panel and model templates carry.
        ComponentRegistry.Register<VAtlas>();
        ComponentRegistry.Register<VUIView>();
        ComponentRegistry.Register<VBaseLoadingPanelView>();
        ComponentRegistry.Register<VUIPrefabInfo>();
        ComponentRegistry.Register<VUIFitTool>();
        ComponentRegistry.Register<VEventTriggerListener>();
        ComponentRegistry.Register<MDragEventTriggerListener>();
    }
}
