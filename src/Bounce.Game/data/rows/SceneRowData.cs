using System.Numerics;
using Zentrik.Data;

namespace Bounce.Game.Data;

/// <summary>One playable scene: field size, margins and the scene bundle.</summary>
[Serializable]
public class SceneRowData : VRowData
{
    public int levelSort;
    public int gameType;
    public float sideGap;
    public Vector2 blockSize;
    public int maxContentRow;
    public int maxContentColumn;
    public string scenePath = string.Empty;
    public int music;
}
