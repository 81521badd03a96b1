/*
 * Covers text from the font file to the quads on screen: which characters a font has, how lines
 * wrap, how glyphs are aligned in a box, and how the glyph atlas grows. The wrapping tests only
 * measure, while the drawing tests run headless frames and read the vertices a capturing backend
 * collected. Tests that depend on what an atlas already holds load their own Font, because
 * ShippedFont hands out one instance that keeps characters requested elsewhere.
 */
using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Engine.Hosting;
using Bounce.Engine.Maths;
using Bounce.Engine.Rendering;
using Bounce.TestSupport;
using static Bounce.Engine.Tests.Rendering.RenderFixtures;

namespace Bounce.Engine.Tests.Rendering;

public class TextTests
{
    [Fact]
    public void Shipped_font_draws_latin_digits_and_the_chinese_the_game_uses()
    {
        var font = ShippedFont();
        // A result of -1 means that nothing is missing; otherwise the missing character's code
        // comes back, as the private-use character below shows.
        Assert.Equal(-1, font.FirstMissingCharacter("Score 0123456789 Best: 42!"));
        Assert.Equal(-1, font.FirstMissingCharacter("补偿偏差值为 ： 不需要补偿偏差值，需要弹出选择年龄窗口！"));
        Assert.Equal(0xE000, font.FirstMissingCharacter("ok\uE000"));
        // Digits share one advance, so numbers on blocks do not jiggle as they count down.
        float zero = font.Advance('0', 40);
        Assert.True(zero > 0);
        for (char c = '1'; c <= '9'; c++) Assert.Equal(zero, font.Advance(c, 40), 4);
        Assert.True(font.Advance('W', 40) > font.Advance('i', 40));
        Assert.True(font.Advance('中', 40) >= font.Advance('a', 40));
    }

    /// <summary>
    /// The constructor must refuse each input and name both the font and the reason. The two
    /// 12-byte inputs are refused for their content, only the 3-byte one for its length.
    /// </summary>
    [Theory]
    [InlineData("ab.ttc", new byte[] { 0x74, 0x74, 0x63, 0x66, 0, 1, 0, 0, 0, 0, 0, 0 }, ".ttc")]
    [InlineData("junk.ttf", new byte[] { 1, 2, 3 }, "too short")]
    [InlineData("text.ttf", new byte[] { 0x3C, 0x68, 0x74, 0x6D, 0x6C, 0x3E, 0, 0, 0, 0, 0, 0 }, "not a TrueType")]
    public void Unreadable_fonts_fail_with_their_name_and_reason(string name, byte[] bytes, string reason)
    {
        var e = Assert.Throws<InvalidDataException>(() => new Font(bytes, name));
        Assert.Contains(name, e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Wraps_at_spaces_and_between_chinese_characters_but_never_before_closing_marks()
    {
        var font = ShippedFont();
        float size = 20;
        float hello = font.Measure("hello world", size).X;
        // The box is one unit wider than "hello world", so "again" must move down.
        Assert.Equal(2, TextDrawer.CountLines(font, "hello world again", size, hello + 1));
        // Only 0.01 is added to the measured width, so this fails if Measure and the line breaker
        // disagree about how wide the text is.
        Assert.Equal(1, TextDrawer.CountLines(font, "hello world", size, hello + 0.01f));
        // Replace turns the blank line into a single break before counting, leaving three lines;
        // no box width is passed, so only the breaks count.
        Assert.Equal(3, TextDrawer.CountLines(font, "one\ntwo\n\nthree".Replace("\n\n", "\n"), size));

        float han = font.Advance('中', size);
        // Four characters in a box of three: the last one moves down...
        Assert.Equal(2, TextDrawer.CountLines(font, "中文中文", size, han * 3.5f));
        // ...but a closing comma takes the character before it along.
        var size2 = font.Measure("中文中，", size, han * 3.5f);
        // The lines are 中文 and 中，, each two characters wide. Had the comma gone down alone, the
        // height would be the same but the width three, so the width check is the one that tells
        // them apart.
        Assert.Equal(font.LineHeight(size) * 2, size2.Y, 3);
        Assert.Equal(han * 2, size2.X, 2);
        // A word longer than the box breaks between letters instead of overflowing.
        Assert.True(font.Measure("abcdefghijklmnop", size, font.Advance('a', size) * 5).X <= font.Advance('a', size) * 5 + 0.01f);
    }

    [Fact]
    public void Submits_one_quad_per_visible_glyph_aligned_in_its_box()
    {
        using var host = new HeadlessHost();
        new SceneObject("cam").AddComponent<Camera>().OrthographicSize = 640;
        var font = ShippedFont();
        var label = new SceneObject("label").AddComponent<TextRenderer>();
        label.Font = font;
        label.Text = "12 中文";
        label.FontSize = 40;
        label.BoxSize = new Vector2(300, 100);
        label.Alignment = TextAnchor.MiddleRight;
        var capture = new SpriteGeometryTests.CapturingBackend();
        RenderSystem.Of(host.Engine).SetBackend(capture);
        host.RunFrames(1);
        var list = RenderSystem.Of(host.Engine).LastFrame;
        Assert.Equal(1, list.Texts);
        // Five characters but four quads, as the space draws nothing.
        Assert.Equal(4, list.Items.Single().QuadCount);
        Assert.Same(font.GetAtlas(RenderSystem.Of(host.Engine).GlyphRasterizer), list.Items.Single().Texture);
        // Headless glyphs are their advance wide and one size high, so the line's right edge is the box's.
        Assert.Equal(150f, capture.Vertices.Max(v => v.Position.X), 2);
        // One 40-high line centred on the object reaches 20 up and 20 down.
        Assert.Equal(20f, capture.Vertices.Max(v => v.Position.Y), 2);
        Assert.Equal(-20f, capture.Vertices.Min(v => v.Position.Y), 2);

        // A box that holds one and a half lines shows only the first.
        label.Text = "中文\n12";
        label.VerticalOverflow = VerticalWrapMode.Truncate;
        label.BoxSize = new Vector2(300, font.LineHeight(40) * 1.5f);
        host.RunFrames(1);
        // Only 中文 is left. The list was fetched before this second frame and still shows its
        // result, so LastFrame is one object refilled by each frame; copy what must outlast it.
        Assert.Equal(2, list.Items.Single().QuadCount);
    }

    [Fact]
    public void New_characters_rebuild_the_atlas_in_place()
    {
        using var host = new HeadlessHost();
        // A font of its own, since the first lookup of 好 has to fail and the shared font may
        // already hold it.
        var font = new Font(File.ReadAllBytes(RepositoryFolder.Path("content", "Fonts", "WenQuanYiMicroHei.ttf")), "fresh");
        var r = new ApproximateGlyphRasterizer();
        var atlas = font.GetAtlas(r);
        int version = atlas.Version;
        Assert.False(font.TryGetGlyph('好', out _));
        font.RequestCharacters("你好");
        // The texture object stays the same and only its Version changes, so a holder of the atlas
        // must compare versions to notice new contents.
        Assert.Same(atlas, font.GetAtlas(r));
        Assert.NotEqual(version, atlas.Version);
        Assert.True(font.TryGetGlyph('好', out _));
        version = atlas.Version;
        // Asking again for a character the atlas holds must not cause a rebuild.
        font.RequestCharacters("好");
        font.GetAtlas(r);
        Assert.Equal(version, atlas.Version);
    }

    /// <summary>Places each glyph by its rank among the characters asked for, as a packing rasteriser does: a new
    /// character moves the ones after it.</summary>
    private sealed class RankedGlyphRasterizer : IGlyphRasterizer
    {
        /// <summary>
        /// Gives the glyph at index i the 4-pixel cell starting at x = 4i, so index 2 covers 8 to
        /// 12. The position in the atlas thereby reveals the character's rank.
        /// </summary>
        public GlyphAtlasImage Rasterize(Font font, int pixelSize, ReadOnlySpan<int> codepoints)
        {
            // Keeps the picture at least one cell wide when no characters are asked for.
            int n = Math.Max(codepoints.Length, 1);
            var glyphs = new GlyphPlacement[codepoints.Length];
            for (int i = 0; i < codepoints.Length; i++)
                glyphs[i] = new GlyphPlacement(codepoints[i], new Rect(i * 4, 0, 4, 4), Vector2.Zero, new Vector2(font.Advance(codepoints[i], pixelSize), pixelSize));
            // Four bytes per pixel, left at zero because the test reads only texture coordinates,
            // never colours.
            return new GlyphAtlasImage(n * 4, 4, new byte[n * 4 * 4 * 4], glyphs);
        }
    }

    /// <summary>
    /// Carries the ranked rasteriser, so setting this backend makes the frame's fonts lay out their
    /// atlas by rank.
    /// </summary>
    private sealed class RankedCapture : IRenderBackend
    {
        public readonly List<Vertex> Vertices = new();
        public IGlyphRasterizer GlyphRasterizer { get; } = new RankedGlyphRasterizer();
        public void BeginFrame(int w, int h) => Vertices.Clear();
        public void BeginCamera(in CameraPass pass) { }
        public void DrawBatch(Texture texture, BlendMode blend, ReadOnlySpan<Vertex> vertices) => Vertices.AddRange(vertices.ToArray());
        public void EndCamera() { }
        public void EndFrame() { }
        public void Shutdown() { }
    }

    /// <summary>
    /// Guards against quads written with placements from before a rebuild. With "xy" then "AB", the
    /// ten digits take ranks 0 to 9 and x has rank 10; once A and B arrive, x moves to rank 12,
    /// from pixel 40 to 48. A quad of the first text still pointing at 40 would show A.
    /// </summary>
    [Theory]
    [InlineData("AB", "CD")]   // the second text's characters sort after the first's
    [InlineData("YZ", "ab")]
    [InlineData("xy", "AB")]   // ...and before them: the first text's glyphs move in the rebuilt atlas
    [InlineData("画廊", "你好")]
    public void Every_text_of_a_frame_samples_its_own_glyphs_when_a_later_text_brings_new_characters(string first, string second)
    {
        using var host = new HeadlessHost();
        new SceneObject("cam").AddComponent<Camera>().OrthographicSize = 640;
        var font = new Font(File.ReadAllBytes(RepositoryFolder.Path("content", "Fonts", "WenQuanYiMicroHei.ttf")), "fresh");
        var capture = new RankedCapture();
        RenderSystem.Of(host.Engine).SetBackend(capture);
        var a = new SceneObject("a").AddComponent<TextRenderer>();
        a.Font = font; a.Text = first; a.FontSize = 40; a.BoxSize = new Vector2(300, 100);
        // Builds the atlas with the first text alone, so that the second text brings its
        // characters in the next frame.
        host.RunFrames(1);
        var b = new SceneObject("b").AddComponent<TextRenderer>();
        b.Font = font; b.Text = second; b.FontSize = 40; b.BoxSize = new Vector2(300, 100);
        // Moves the second text 200 up. The boxes are 100 high, so a split at y = 100 separates
        // the two rows.
        b.Transform.LocalPosition = new Vector3(0, 200, 0);
        host.RunFrames(1);

        // The rasteriser placed glyph k of the sorted characters at x = 4k: read back what each quad shows.
        var ranked = "0123456789".Concat(first).Concat(second).Distinct().Select(c => (int)c).Order().ToArray();
        // Fetched after the last frame because Shown needs the final width: for "xy" and "AB" it
        // grows from 48 to 56 pixels.
        var atlas = font.GetAtlas(capture.GlyphRasterizer);
        // Turns each group of four vertices back into a character, from left to right. It relies
        // on the first vertex lying on the glyph's left edge: u = 48 / 56 times 56 is pixel 48,
        // and 48 / 4 is rank 12. Rounding comes before the integer division, or 47.999 would give
        // rank 11.
        string Shown(Func<float, bool> row) => string.Concat(capture.Vertices.Chunk(4)
            .Where(q => row(q[0].Position.Y)).OrderBy(q => q[0].Position.X)
            .Select(q => (char)ranked[(int)MathF.Round(q[0].Uv.X * atlas.Width) / 4]));
        Assert.Equal(first, Shown(y => y < 100));
        Assert.Equal(second, Shown(y => y >= 100));
    }
}
