/*
 * Holds one ball skin's values as plain public fields without logic; BallSheetData is the sheet
 * typed to this row, and GameContentTypes.Register makes that sheet known.
 */
using Zentrik.Data;

namespace Bounce.Game.Data;

/// <summary>One ball skin.</summary>
[Serializable]
public class BallRowData : VRowData
{
    /// <summary>
    /// The strings start empty, not null, and the numbers at 0 until a value is assigned.
    /// </summary>
    public string resPath = string.Empty;
    public string newCol = string.Empty;
    public string ReboundCol = string.Empty;
    public string copyCol = string.Empty;
    public int specialIndex;
    public int shopIndex;
    public int rewardType;
    public float standSize;
    public int price;
    public int speed;
    public int hiteffect;
    public int shootsound;
    public int buysound;
}
