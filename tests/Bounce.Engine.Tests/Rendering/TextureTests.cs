/*
 * Checks how image bytes become a Texture, which sprites a texture and an atlas accept, and how
 * Color.TryParseHtml reads colour text. PngFile.Encode builds the PNG input in memory from raw
 * pixel bytes, so no image file is needed. The tests share no state and can run in any order.
 */
using System.Numerics;
using Bounce.Engine.Maths;
using Bounce.Engine.Rendering;
using Bounce.TestSupport;

namespace Bounce.Engine.Tests.Rendering;

public class TextureTests
{
    [Fact]
    public void Decodes_png_bytes_top_row_first()
    {
        // Four bytes a pixel, row by row: red and green on top, then half-transparent blue and
        // fully transparent white.
        var png = PngFile.Encode(2, 2, new byte[] { 255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 128, 255, 255, 255, 0 });
        var t = Texture.FromImageBytes(png, "quad");
        Assert.Equal((2, 2), (t.Width, t.Height));
        Assert.Equal(new Color32(255, 0, 0, 255), t.GetPixel(0, 0));
        // Blue is the third pixel encoded, so y counts downwards; a decoder that flipped the rows
        // would return red here.
        Assert.Equal(new Color32(0, 0, 255, 128), t.GetPixel(0, 1));
        // White must survive an alpha of 0, which it would not if colours were multiplied by
        // alpha.
        Assert.Equal(new Color32(255, 255, 255, 0), t.GetPixel(1, 1));
    }

    [Fact]
    public void Rejects_bad_images_and_sprites_outside_their_texture()
    {
        var e = Assert.Throws<InvalidDataException>(() => Texture.FromImageBytes(new byte[] { 1, 2, 3, 4 }, "broken.png"));
        Assert.Contains("broken.png", e.Message);
        var huge = Assert.Throws<InvalidDataException>(() => Texture.FromImageBytes(PngFile.Encode(9000, 1, new byte[9000 * 4]), "wide.png"));
        Assert.Contains("9000x1", huge.Message);
        var tex = Texture.Solid(16, 16, Color.White);
        Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite(tex, new Rect(8, 8, 16, 4), new Vector2(0.5f, 0.5f)));
        // The rectangle fits, but the two borders of 10 add up to 20, more than its 16 pixels.
        Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite(tex, new Rect(0, 0, 16, 16), new Vector2(0.5f, 0.5f), 100, new Vector4(10, 0, 10, 0)));
        var atlas = new SpriteAtlas("a", tex);
        atlas.Add(new Sprite(tex, new Rect(0, 0, 8, 8), default, 100, default, "x"));
        Assert.Throws<ArgumentException>(() => atlas.Add(new Sprite(tex, new Rect(8, 8, 8, 8), default, 100, default, "x")));
        // The name is new here, so the refusal comes from the sprite lying on another texture than
        // the atlas's.
        Assert.Throws<ArgumentException>(() => atlas.Add(new Sprite(Texture.Solid(8, 8, Color.White), new Rect(0, 0, 8, 8), default, 100, default, "y")));
        Assert.Null(atlas.GetSprite("y"));
        Assert.NotNull(atlas.GetSprite("x"));
    }

    /// <summary>
    /// A short form doubles its digits: the 8 in "#f80" becomes 0x88 = 136, while 80 in the long
    /// form is 128.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("ff800080", 255, 128, 0, 128)]
    [InlineData("#f80", 255, 136, 0, 255)]
    [InlineData("red", 255, 0, 0, 255)]
    public void Parses_html_colours(string text, int r, int g, int b, int a)
    {
        Assert.True(Color.TryParseHtml(text, out var c));
        Assert.Equal(new Color32((byte)r, (byte)g, (byte)b, (byte)a), c.ToColor32());
    }

    [Theory]
    [InlineData("")]
    [InlineData("#12345")]
    [InlineData("#GG0000")]
    [InlineData("reddish")]
    public void Rejects_malformed_html_colours(string text) => Assert.False(Color.TryParseHtml(text, out _));
}
