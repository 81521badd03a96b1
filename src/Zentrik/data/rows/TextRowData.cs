namespace Zentrik.Data;

/// <summary>One localised text; each column is named by its language in lower case.</summary>
[Serializable]
public class TextRowData : VRowData
{
    public string chinese = string.Empty;
    public string english = string.Empty;
}
