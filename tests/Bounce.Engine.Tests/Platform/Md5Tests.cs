/*
 * Checks Md5.Hex against published digests, for text and for bytes, as lowercase hexadecimal.
 */
using System.Text;
using Bounce.Engine.Core;

namespace Bounce.Engine.Tests.Platform;

public class Md5Tests
{
    /// <summary>
    /// The 80-character row is longer than MD5's 64-byte block, so it also covers state carried
    /// from one block to the next.
    /// </summary>
    [Theory]
    // Test suite of RFC 1321, appendix A.5.
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("a", "0cc175b9c0f1b6a831c399e269772661")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("message digest", "f96b697d7cb7938d525a2f31aaf161d0")]
    [InlineData("12345678901234567890123456789012345678901234567890123456789012345678901234567890", "57edf4a22be3c955ac49da2e2107b67a")]
    public void Matches_the_reference_digests(string text, string hex)
    {
        Assert.Equal(hex, Md5.Hex(text));
        Assert.Equal(hex, Md5.Hex(Encoding.ASCII.GetBytes(text)));
    }

    /// <summary>
    /// ASCII text cannot tell UTF-8 from Latin-1; this character can, as it takes three bytes.
    /// </summary>
    [Fact]
    public void Text_is_digested_as_utf8() =>
        Assert.Equal(Md5.Hex(new byte[] { 0xE4, 0xB8, 0xAD }), Md5.Hex("中"));
}
