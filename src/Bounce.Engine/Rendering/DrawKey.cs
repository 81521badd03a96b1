namespace Bounce.Engine.Rendering;

/// <summary>Where an item lies in a camera's drawing order: sorting layer, order in layer, then distance (far first).</summary>
public readonly struct DrawKey
{
    /// <param name="layerRank">The sorting layer's rank in the project's table (see <see cref="SortingLayers"/>).</param>
    /// <param name="orderInLayer">Higher draws later (in front) within a sorting layer.</param>
    /// <param name="distance">Distance along the view direction from the camera; farther items draw first.</param>
    public DrawKey(int layerRank, int orderInLayer, float distance)
    {
        LayerRank = layerRank; OrderInLayer = orderInLayer; Distance = distance;
    }

    public int LayerRank { get; }
    public int OrderInLayer { get; }
    public float Distance { get; }

    public override string ToString() => $"rank {LayerRank} order {OrderInLayer} distance {Distance}";
}
