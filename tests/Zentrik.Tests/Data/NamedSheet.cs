namespace Zentrik.Tests.Data;

/// <summary>A sheet of the tests' own, so the framework's sheet rules are tried without the game's sheets.</summary>
public sealed class NamedSheet : VSheetData<NamedRow> { }

public sealed class NamedRow : VRowData
{
    public string resPath = string.Empty;
}
