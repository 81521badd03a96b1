using Zentrik.Data;

namespace Bounce.Game.Data;

/// <summary>Line-generation difficulty for a range of scores.</summary>
[Serializable]
public class EndlessblockChanceRowData : VRowData
{
    public int applyScene;
    public List<int> line = new();
    public float minBlockPerc;
    public float maxBlockPerc;
    public float incresePerc;
    public float doubleNumPerc;
}
