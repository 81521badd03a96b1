namespace Zentrik;

/// <summary>Block colouring from a block number upwards.</summary>
[Serializable]
public class ColorRowData : VRowData
{
    public int range;
    public SheetColor32 color = SheetColor32.White;
}
