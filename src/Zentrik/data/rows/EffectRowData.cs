/*
 * Holds one effect row as plain fields; unset times stay zero.
 */
namespace Zentrik.Data;

/// <summary>One visual effect.</summary>
[Serializable]
public class EffectRowData : VRowData
{
    public string resPath = string.Empty;
    public float delayTime;
    public float lastTime;
    public float originTime;
}
