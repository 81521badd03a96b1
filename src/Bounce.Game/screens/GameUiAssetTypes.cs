/*
 * Registers the first loading panel's view with the component registry by two routes, the
 * assembly's registrar attribute and a module initializer, so the type is known before code in
 * this assembly first runs.
 */
using System.Runtime.CompilerServices;
using Bounce.Engine.Assets;

[assembly: AssetTypeRegistrar(typeof(Bounce.Game.GameUiAssetTypes))]

namespace Bounce.Game;

/// <summary>Lets the game's screen templates create the game's view components.</summary>
public sealed class GameUiAssetTypes : IAssetTypeRegistrar
{
    void IAssetTypeRegistrar.Register() => Register();

    public static void Register()
    {
        ComponentRegistry.Register<MFirstLoadingView>();
    }

#pragma warning disable CA2255 // Templates may be read before any root component starts.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install() => Register();
}
