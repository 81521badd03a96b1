using System.Text.RegularExpressions;
using Bounce.Engine.Storage;

namespace Bounce.Engine.Tests.Storage;

/// <summary>A store file's text with its end line's seal taken off, once the seal is checked to fit.</summary>
internal static partial class StoreText
{
    public static string Unsealed(byte[] file)
    {
        Assert.True(PreferencesFileFormat.IsSealedWhole(file), "the end line's length and checksum fit the file");
        return Seal().Replace(PreferencesFileFormat.Encoding.GetString(file), "$1\n");
    }

    [GeneratedRegex(@"^(end \d+) \d+ [0-9a-f]{16}\n\z", RegexOptions.Multiline)]
    private static partial Regex Seal();
}
