/*
 * Holds one audio row as plain public fields; typeParams and path start non-null, while unset
 * numbers stay zero, volume included.
 */
namespace Zentrik.Data;

/// <summary>One playable clip of the audio sheet.</summary>
[Serializable]
public class AudioRowData : VRowData
{
    public byte soundType;
    public List<string> typeParams = new();
    public float delayTime;
    public float fadeInTime;
    public float fadeOutTime;
    public float volume;
    public int loopCount;
    public float interval;
    public int random;
    public string path = string.Empty;
}
