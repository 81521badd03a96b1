namespace Zentrik.Data;

/// <summary>Base of every sheet row: a plain record identified by its integer id.</summary>
[Serializable]
public class VRowData
{
    /// <summary>The row id, unique within its sheet; 0 means no row.</summary>
    public int key;

    /// <summary>True for text that is present, non-empty and not exactly "0" (the sheets' "nothing").</summary>
    public static bool isValidString(string? str) => !string.IsNullOrEmpty(str) && str != "0";
}
