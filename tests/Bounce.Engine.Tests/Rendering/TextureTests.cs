using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using Bounce.Engine.Math;
using Bounce.Engine.Rendering;

namespace Bounce.Engine.Tests.Rendering;

public class TextureTests
{
    [Fact]
    public void DecodesPngBytesTopRowFirst()
    {
        var png = Png(2, 2, new byte[] { 255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 128, 255, 255, 255, 0 });
        var t = Texture.FromImageBytes(png, "quad");
        Assert.Equal((2, 2), (t.Width, t.Height));
        Assert.Equal(new Color32(255, 0, 0, 255), t.GetPixel(0, 0));
        Assert.Equal(new Color32(0, 0, 255, 128), t.GetPixel(0, 1));
        Assert.Equal(new Color32(255, 255, 255, 0), t.GetPixel(1, 1));
    }

    [Fact]
    public void RejectsBadImagesAndSpritesOutsideTheirTexture()
    {
        var e = Assert.Throws<InvalidDataException>(() => Texture.FromImageBytes(new byte[] { 1, 2, 3, 4 }, "broken.png"));
        Assert.Contains("broken.png", e.Message);
        var huge = Assert.Throws<InvalidDataException>(() => Texture.FromImageBytes(Png(9000, 1, new byte[9000 * 4]), "wide.png"));
        Assert.Contains("9000x1", huge.Message);
        var tex = Texture.Solid(16, 16, Color.White);
        Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite(tex, new Rect(8, 8, 16, 4), new Vector2(0.5f, 0.5f)));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite(tex, new Rect(0, 0, 16, 16), new Vector2(0.5f, 0.5f), 100, new Vector4(10, 0, 10, 0)));
        var atlas = new SpriteAtlas("a", tex);
        atlas.Add(new Sprite(tex, new Rect(0, 0, 8, 8), default, 100, default, "x"));
        Assert.Throws<ArgumentException>(() => atlas.Add(new Sprite(tex, new Rect(8, 8, 8, 8), default, 100, default, "x")));
        Assert.Throws<ArgumentException>(() => atlas.Add(new Sprite(Texture.Solid(8, 8, Color.White), new Rect(0, 0, 8, 8), default, 100, default, "y")));
        Assert.Null(atlas.GetSprite("y"));
        Assert.NotNull(atlas.GetSprite("x"));
    }

    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("ff800080", 255, 128, 0, 128)]
    [InlineData("#f80", 255, 136, 0, 255)]
    [InlineData("red", 255, 0, 0, 255)]
    public void ParsesHtmlColours(string text, int r, int g, int b, int a)
    {
        Assert.True(Color.TryParseHtml(text, out var c));
        Assert.Equal(new Color32((byte)r, (byte)g, (byte)b, (byte)a), c.ToColor32());
    }

    [Theory]
    [InlineData("")]
    [InlineData("#12345")]
    [InlineData("#GG0000")]
    [InlineData("reddish")]
    public void RejectsMalformedHtmlColours(string text) => Assert.False(Color.TryParseHtml(text, out _));

    /// <summary>Encodes RGBA pixels as a minimal PNG (one IDAT, no filtering).</summary>
    private static byte[] Png(int w, int h, byte[] rgba)
    {
        var ms = new MemoryStream();
        ms.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk(ms, "IHDR", ihdr);
        var raw = new MemoryStream();
        for (int y = 0; y < h; y++) { raw.WriteByte(0); raw.Write(rgba, y * w * 4, w * 4); }
        var z = new MemoryStream();
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) zs.Write(raw.ToArray());
        Chunk(ms, "IDAT", z.ToArray());
        Chunk(ms, "IEND", Array.Empty<byte>());
        return ms.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var body = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(body);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(body));
        s.Write(crc);
    }

    private static uint Crc32(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }
}
