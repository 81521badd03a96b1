using System.Runtime.CompilerServices;

namespace Zentrik;

/// <summary>Plugs the asset cache's source flag into the root component's engine services.</summary>
/// <remarks>Content types register through the assembly's registrar, which hosts and the content build run.</remarks>
internal static class PipelineInstaller
{
#pragma warning disable CA2255 // The hook must be in place before any root component starts.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install() =>
        VEngineServices.fullAssetSetFromRemote = static () => VAssetsCacheState.fullRemoteAssets;
}
