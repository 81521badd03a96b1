using Bounce.Engine.Core;

namespace Bounce.Engine.Assets;

/// <summary>A named object of serialised fields loaded from a bundle (data sheets, the version info).</summary>
public abstract class DataAsset : EngineObject
{
    /// <summary>The asset's name inside its bundle.</summary>
    [NotSerialized] public string Name { get; set; } = "";

    /// <summary>Marks the asset as released when its bundle is closed with its objects.</summary>
    internal void Release() => MarkDestroyed();

    public override string ToString() => $"{GetType().Name} '{Name}'";
}
