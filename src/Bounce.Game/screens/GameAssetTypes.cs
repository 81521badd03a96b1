using Bounce.Engine.Assets;
using Bounce.Engine.Physics2D;

[assembly: AssetTypeRegistrar(typeof(Bounce.Game.GameAssetTypes))]

namespace Bounce.Game;

/// <summary>Registers the game's views, and the physics components its models carry, so templates may create them.</summary>
public sealed class GameAssetTypes : IAssetTypeRegistrar
{
    void IAssetTypeRegistrar.Register() => Register();

    public static void Register()
    {
        ComponentRegistry.Register<MFirstLoadingView>();
        ComponentRegistry.Register<MHomePanelView>();
        ComponentRegistry.Register<MGamePanelView>();
        ComponentRegistry.Register<MPausePanelView>();
        ComponentRegistry.Register<MRevivePanelView>();
        ComponentRegistry.Register<MOverPanelView>();
        ComponentRegistry.Register<MRatePanelView>();
        ComponentRegistry.Register<MThankPanelView>();
        ComponentRegistry.Register<MBlockInfoCompView>();
        // Model templates need bodies and colliders; the engine registers none of its physics components itself.
        ComponentRegistry.Register<Body2D>();
        ComponentRegistry.Register<BoxCollider>();
        ComponentRegistry.Register<CircleCollider>();
    }
}
