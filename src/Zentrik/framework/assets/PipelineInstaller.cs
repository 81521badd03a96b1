using System.Runtime.CompilerServices;
using Bounce.Engine.Assets;
using Bounce.Engine.Core;

namespace Zentrik;

/// <summary>Plugs the asset layer into the root component's engine hooks.</summary>
/// <remarks>Content types register through the assembly's registrar, which hosts and the content build run.</remarks>
internal static class PipelineInstaller
{
#pragma warning disable CA2255 // The hooks must be in place before any root component starts.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install()
    {
        VEngineServices.fullAssetSetFromRemote = static () => VAssetsCacheState.fullRemoteAssets;
        VEngineServices.clearBundleDownloadCache = static () =>
        {
            if (GameEngine.CurrentOrNull is { } engine) DownloadCache.Of(engine).ClearAll();
        };
        VEngineServices.unloadUnusedAssets = static () =>
        {
            if (GameEngine.CurrentOrNull is { } engine) AssetMemory.ReleaseUnusedAssets(engine);
        };
    }
}
