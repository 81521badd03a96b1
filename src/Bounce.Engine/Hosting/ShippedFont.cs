using Bounce.Engine.Core;
using Bounce.Engine.Rendering;

namespace Bounce.Engine.Hosting;

/// <summary>The font shipped with the executable (Fonts/ beside it), or the repository's content/Fonts when run from a source tree.</summary>
public static class ShippedFont
{
    /// <summary>Loads the first .ttf found; null with one warning when there is none.</summary>
    public static Font? Find(GameEngine engine)
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
        {
            for (var d = new DirectoryInfo(start); d is not null; d = d.Parent)
            {
                foreach (var sub in new[] { "Fonts", Path.Combine("content", "Fonts") })
                {
                    var dir = Path.Combine(d.FullName, sub);
                    if (!Directory.Exists(dir)) continue;
                    var files = Directory.GetFiles(dir, "*.ttf");
                    if (files.Length == 0) continue;
                    Array.Sort(files, StringComparer.Ordinal);
                    try { return new Font(File.ReadAllBytes(files[0]), Path.GetFileNameWithoutExtension(files[0])); }
                    catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
                    {
                        engine.Log.Warning($"Font {files[0]} cannot be used: {e.Message}");
                    }
                }
            }
        }
        engine.Log.Warning("No font found (Fonts/*.ttf beside the executable or content/Fonts): texts are not drawn.");
        return null;
    }
}
