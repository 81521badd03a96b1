using Zentrik.Data;

namespace Bounce.Game.Data;

/// <summary>One block or prop kind.</summary>
[Serializable]
public class BlockRowData : VRowData
{
    public string resPath = string.Empty;
    public int hiteffect;
    public int hitaudio;
    public int deadLine;
    /// <summary>How often new lines choose this row's kind among the kinds of its role (blocks, props); 0: never.</summary>
    public float spawn;
}
