using Bounce.Engine.Physics2D;

namespace Bounce.Engine.Assets;

/// <summary>The 2D physics components that templates may carry (bodies and colliders of models).</summary>
public static class PhysicsAssetKinds
{
    internal static void Register()
    {
        ComponentRegistry.Register<Body2D>();
        ComponentRegistry.Register<BoxCollider>();
        ComponentRegistry.Register<CircleCollider>();
    }
}
