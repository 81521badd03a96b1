using System.Globalization;
using System.Text;
using Bounce.Engine.Core;

namespace Bounce.Desktop.Scripting;

/// <summary>Reads a script file: a regular file of bounded size whose lines are of bounded length.</summary>
/// <remarks>
/// A script is written by hand or by a recording, so anything far larger is a mistake or an attack
/// (`/dev/zero` would fill the memory, a pipe nobody writes to would wait for ever, a folder is no file).
/// The bounds leave room for an hour's recording and for any path a shot can name.
/// </remarks>
internal static class ScriptFile
{
    public const int MaxBytes = 16 * 1024 * 1024;
    public const int MaxLineChars = 4096;

    /// <summary>The script's text; null with a message that quotes the path safely when it is not a script file.</summary>
    public static string? Read(string path, out string error)
    {
        error = "";
        string shown = Quoted.Path(path);
        switch (FileKinds.Of(path, followLink: true))
        {
            case FileKind.Missing: error = $"The script {shown} cannot be read: there is no such file."; return null;
            case FileKind.Directory: error = $"The script {shown} cannot be read: it is a folder, not a file."; return null;
            case FileKind.Special: error = $"The script {shown} cannot be read: it is not a regular file (a device, a pipe or a socket)."; return null;
        }
        byte[] bytes;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            bytes = ReadAtMost(stream, MaxBytes + 1);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"The script {shown} cannot be read: {LogText.Excerpt(e.Message, 300)}";
            return null;
        }
        if (bytes.Length > MaxBytes)
        {
            error = $"The script {shown} is larger than {MaxBytes / (1024 * 1024)} MB; a script is a text file of steps.";
            return null;
        }
        string text = new UTF8Encoding(false).GetString(bytes);
        int line = 1, start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            if (i - start > MaxLineChars)
            {
                error = string.Create(CultureInfo.InvariantCulture,
                    $"The script {shown} line {line} is longer than {MaxLineChars} characters ({LogText.Excerpt(text.Substring(start, 60), 60)}).");
                return null;
            }
            line++;
            start = i + 1;
        }
        return text;
    }

    private static byte[] ReadAtMost(Stream stream, int limit)
    {
        var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int n;
        while (buffer.Length < limit && (n = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, limit - buffer.Length))) > 0)
            buffer.Write(chunk, 0, n);
        return buffer.ToArray();
    }
}
