namespace Bounce.ArtGen;

/// <summary>Regenerates the game's art and sound from code: `dotnet run --project tools/Bounce.ArtGen -- content`.</summary>
/// <remarks>
/// Writes straight into the authoring tree the content build reads, so there is one copy of every
/// picture and clip: the atlas folders beside their prefabs under Assets/VAtlases, the clips under Assets/VAudios.
/// </remarks>
internal static class Program
{
    private static int Main(string[] args)
    {
        string content = args.Length > 0 ? args[0] : "content";
        string atlases = Path.Combine(content, "Assets", "VAtlases");
        Sprites.WriteAll(atlases);
        AtlasPrefabs.WriteAll(atlases);
        Synth.WriteAll(Path.Combine(content, "Assets", "VAudios"));
        AppIcon.WriteAll(Path.Combine(content, "Icon"));
        Console.WriteLine($"art and sound written under {Path.GetFullPath(content)}");
        return 0;
    }
}
