using Bounce.Engine.Maths;
using Zentrik.Data;
namespace Bounce.Game.Data;

/// <summary>Block colouring from a block number upwards.</summary>
[Serializable]
public class ColorRowData : VRowData
{
    public int range;
    public Color32 color = Color32.White;
}
