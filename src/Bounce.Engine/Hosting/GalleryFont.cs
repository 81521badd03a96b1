/*
 * Climbs from the executable's folder to the root, then likewise from the working directory, and
 * returns the first font that loads. Finding none is no error: the caller gets null after a
 * warning.
 */
using Bounce.Engine.Core;
using Bounce.Engine.Rendering;

namespace Bounce.Engine.Hosting;

/// <summary>Finds a font for the gallery: beside the executable under Fonts/, else the repository's content/Fonts.</summary>
internal static class GalleryFont
{
    public static Font? Find(GameEngine engine)
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
        {
            // Parent is null at the root, which ends the climb: /app/bin, /app, /.
            for (var d = new DirectoryInfo(start); d is not null; d = d.Parent)
            {
                foreach (var sub in new[] { "Fonts", Path.Combine("content", "Fonts") })
                {
                    var dir = Path.Combine(d.FullName, sub);
                    if (!Directory.Exists(dir)) continue;
                    var files = Directory.GetFiles(dir, "*.ttf");
                    if (files.Length == 0) continue;
                    // GetFiles guarantees no order, so sorting keeps the choice of file
                    // repeatable.
                    Array.Sort(files, StringComparer.Ordinal);
                    try { return new Font(File.ReadAllBytes(files[0]), Path.GetFileNameWithoutExtension(files[0])); }
                    catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
                    {
                        // The search goes on with the next folder, not this folder's next .ttf;
                        // other exception types reach the caller.
                        engine.Log.Warning($"Gallery font {files[0]} cannot be used: {e.Message}");
                    }
                }
            }
        }
        engine.Log.Warning("The gallery found no font (Fonts/*.ttf beside the executable or content/Fonts); its texts are not drawn.");
        return null;
    }
}
