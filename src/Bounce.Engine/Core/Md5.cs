using System.Security.Cryptography;
using System.Text;

namespace Bounce.Engine.Core;

/// <summary>MD5 digests (RFC 1321) as hexadecimal text, two digits per byte in byte order.</summary>
/// <remarks>MD5 is only used here to match digests the game's stored data already carries, never as protection on its own.</remarks>
public static class Md5
{
    /// <summary>The digest of <paramref name="bytes"/> as 32 lower-case hex digits.</summary>
    public static string Hex(ReadOnlySpan<byte> bytes)
    {
        Span<byte> hash = stackalloc byte[MD5.HashSizeInBytes];
        MD5.HashData(bytes, hash);
        return Convert.ToHexStringLower(hash);
    }

    /// <summary>The digest of the UTF-8 bytes of <paramref name="text"/> as 32 lower-case hex digits.</summary>
    public static string Hex(string text) => Hex(Encoding.UTF8.GetBytes(text ?? ""));
}
