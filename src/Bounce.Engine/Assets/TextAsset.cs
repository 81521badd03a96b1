namespace Bounce.Engine.Assets;

/// <summary>Text or bytes carried as they are (spreadsheet sources, configuration, payloads no kind decodes yet).</summary>
public sealed class TextAsset
{
    public TextAsset(string name, byte[] bytes) { Name = name; Bytes = bytes; }

    public string Name { get; }
    public byte[] Bytes { get; }
    public string Text => System.Text.Encoding.UTF8.GetString(Bytes);

    public override string ToString() => $"TextAsset '{Name}' ({Bytes.Length} bytes)";
}
