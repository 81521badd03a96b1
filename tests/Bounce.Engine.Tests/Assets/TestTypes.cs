/*
 * Defines a component and data assets for content tests, and registers them by name so that
 * content can refer to them.
 */
using Bounce.Engine.Assets;
using Bounce.Engine.Core;
using Bounce.Engine.Rendering;

namespace Bounce.Engine.Tests.Assets;

/// <summary>A component with every kind of reference content can make.</summary>
public sealed class LinkHolder : Component
{
    public int value;
    public SceneObject? target;
    public Transform? targetTransform;
    public LinkHolder? partner;
    public Sprite? icon;
    public SceneObject? otherTemplate;
    public List<SceneObject> items = new();
    /// <summary>
    /// Private with only a getter, so content can fill it only through the `Serialized` attribute.
    /// </summary>
    [Serialized] private string _secret = "";
    public string Secret => _secret;
}

public sealed class VersionInfoForTests : DataAsset
{
    public string supportMinVersionCode = "0.0.0";
}

public sealed class SheetRow
{
    public int key;
    public string text = "";
}

public sealed class SheetForTests : DataAsset
{
    public List<SheetRow> rows = new();
}

internal static class TestTypes
{
    public static void Register()
    {
        EngineAssetTypes.RegisterAll();
        ComponentRegistry.Register<LinkHolder>();
        // The registered name differs from the class name; content must use this string.
        DataAssetRegistry.Register<VersionInfoForTests>("VAssetsVersionInfo");
        DataAssetRegistry.Register<SheetForTests>("SheetForTests");
    }
}
