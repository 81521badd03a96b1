using Bounce.Engine.Assets;
using Zentrik.Assets;
using Zentrik.Data;
using Zentrik.Pools;
using Zentrik.UI;

namespace Zentrik.Content;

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
        // The framework's own sheets (the game registers its sheets) and the version info, read from data assets.
        SheetCatalog.Register<AudioSheetData>();
        SheetCatalog.Register<EffectSheetData>();
        SheetCatalog.Register<TextSheetData>();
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
