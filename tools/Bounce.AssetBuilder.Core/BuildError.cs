namespace Bounce.AssetBuilder;

/// <summary>A content fault found by the build, naming the file it is in.</summary>
public sealed class BuildError : Exception
{
    public BuildError(string file, string message) : base(message) => File = file;
    public string File { get; }
    public override string ToString() => Message.StartsWith(File + ":", StringComparison.Ordinal) ? Message : $"{File}: {Message}";
}
