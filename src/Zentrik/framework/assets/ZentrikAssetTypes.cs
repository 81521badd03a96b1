/*
 * Tells the engine which sheet, version and atlas types content may create. The assembly attribute
 * names this class as registrar, and its interface method forwards to the static Register, which
 * can also be called directly. A new data asset or component type for content needs its own line
 * there.
 */
using Bounce.Engine.Assets;

[assembly: AssetTypeRegistrar(typeof(Zentrik.ZentrikAssetTypes))]

namespace Zentrik;

/// <summary>Registers the framework's data assets and components with the engine so content may create them.</summary>
public sealed class ZentrikAssetTypes : IAssetTypeRegistrar
{
    void IAssetTypeRegistrar.Register() => Register();

    public static void Register()
    {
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
        ComponentRegistry.Register<VAtlas>();
    }
}
