namespace Bounce.ArtGen;

/// <summary>Regenerates the game's art and sound from code: `dotnet run --project tools/Bounce.ArtGen -- content/Generated`.</summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        string root = args.Length > 0 ? args[0] : Path.Combine("content", "Generated");
        Sprites.WriteAll(Path.Combine(root, "Sprites"));
        Synth.WriteAll(Path.Combine(root, "Audio"));
        Console.WriteLine($"art and sound written under {Path.GetFullPath(root)}");
        return 0;
    }
}
