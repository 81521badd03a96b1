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
}
