/*
 * Registers the UI framework's component types with ComponentRegistry, so that templates can
 * create them. Register is reached in two ways: through the assembly's registrar attribute and
 * through the module initializer.
 */
using System.Runtime.CompilerServices;
using Bounce.Engine.Assets;

[assembly: AssetTypeRegistrar(typeof(Zentrik.ZentrikUiAssetTypes))]

namespace Zentrik;

/// <summary>Lets screen templates create the UI framework's components.</summary>
public sealed class ZentrikUiAssetTypes : IAssetTypeRegistrar
{
    void IAssetTypeRegistrar.Register() => Register();

    public static void Register()
    {
        ComponentRegistry.Register<VUIView>();
        ComponentRegistry.Register<VBaseLoadingPanelView>();
        ComponentRegistry.Register<VUIPrefabInfo>();
        ComponentRegistry.Register<VUIFitTool>();
        ComponentRegistry.Register<VEventTriggerListener>();
        ComponentRegistry.Register<MDragEventTriggerListener>();
    }

#pragma warning disable CA2255 // Templates may be read before any root component starts.
    /// <summary>
    /// The runtime calls this before other code of the assembly's module is used, so the types are
    /// known without any explicit setup call.
    /// </summary>
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install() => Register();
}
