using Bounce.Engine.Core;

namespace Zentrik.UI;

/// <summary>Describes a template for the tools that generate view classes: the view class and its fields' elements.</summary>
/// <remarks>Nothing reads it while the game runs.</remarks>
public class VUIPrefabInfo : Component
{
    public string className = string.Empty;
    public List<string> fieldNameList = new();
    public List<SceneObject> fieldValueList = new();
}
