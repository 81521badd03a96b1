/*
 * Puts a file into its bundle byte for byte, under a kind fixed when the importer is constructed.
 * An optional check sees the bytes first and answers with a fault text, which stops the import, or
 * null to accept them. The static methods are such checks; they look only at the leading bytes, so
 * a file damaged further on still passes.
 */
using Bounce.Engine.Assets;

namespace Bounce.AssetBuilder;

/// <summary>Files carried as their bytes under a kind (audio, fonts, shaders, text), with a format check.</summary>
internal sealed class RawImporter : IContentImporter
{
    private readonly string _kind;
    private readonly Func<byte[], string?>? _check;

    /// <param name="check">Answers why the bytes are not of this kind, or null when they are.</param>
    public RawImporter(string kind, Func<byte[], string?>? check = null) { _kind = kind; _check = check; }

    public string Kind => _kind;

    /// <summary>
    /// Adds no named parts, so nothing has to be read before the import.
    /// </summary>
    public void Describe(ContentItem item, BuildContext context) { }

    public void Import(ContentItem item, BuildContext context, ImportedBundle output)
    {
        var bytes = File.ReadAllBytes(item.File);
        var fault = _check?.Invoke(bytes);
        if (fault is not null) throw new BuildError(context.Relative(item.File), fault);
        // The entry keeps the file's extension in lower case: "Theme.OGG" is stored as "main.ogg".
        output.AddAsset(AssetBundle.MainAssetName(item.AuthoringPath), _kind, "main" + Path.GetExtension(item.File).ToLowerInvariant(), bytes);
    }

    /// <summary>
    /// Bytes 4 to 7 lie between the two marks and are not compared; the length test comes first so
    /// that no index runs past the end.
    /// </summary>
    public static string? IsWave(byte[] b) =>
        b.Length >= 12 && b[0] == 'R' && b[1] == 'I' && b[2] == 'F' && b[3] == 'F' && b[8] == 'W' && b[9] == 'A' && b[10] == 'V' && b[11] == 'E'
            ? null : "not a WAV file (no RIFF/WAVE header).";

    public static string? IsOgg(byte[] b) =>
        b.Length >= 4 && b[0] == 'O' && b[1] == 'g' && b[2] == 'g' && b[3] == 'S' ? null : "not an Ogg file (no OggS header).";

    public static string? IsFont(byte[] b)
    {
        if (b.Length < 4) return "not a font file (too short).";
        // Joins the first four bytes with the highest first, so the letters "OTTO" (4F 54 54 4F)
        // give 0x4F54544F, one of the accepted tags.
        uint tag = (uint)(b[0] << 24 | b[1] << 16 | b[2] << 8 | b[3]);
        return tag is 0x00010000 or 0x4F54544F or 0x74727565 ? null : "not a TrueType or OpenType font.";
    }
}
