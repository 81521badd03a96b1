/*
 * Checks UI layout and the drawing that results from it, from anchors and canvas scale to glyph
 * quads on screen. Each test builds its scene inside a UiFixture. The anchor test reads transforms
 * straight after a change, while the others run a frame first and then read the canvas or the
 * render system's LastFrame. Tests that need vertices or colours install a CaptureBackend before
 * that frame. A later change to the tree shows up in LastFrame only after another frame has run.
 */
using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Engine.Maths;
using Bounce.Engine.Rendering;
using Bounce.Engine.UI;

namespace Bounce.Engine.Tests.UI;

public class LayoutAndDrawingTests
{
    [Fact]
    public void Rects_follow_anchors_pivot_and_parent_size()
    {
        using var f = new UiFixture();
        var root = new SceneObject("root", new RectTransform());
        var rt = (RectTransform)root.Transform;
        rt.SizeDelta = new Vector2(400, 200);
        var child = new SceneObject("child", new RectTransform());
        child.Transform.SetParent(rt, false);
        var c = (RectTransform)child.Transform;
        // The anchors span the parent's bottom edge, and SizeDelta is added to that span: the
        // width is 400 - 20 = 380, and the height is 0 + 50 = 50.
        c.AnchorMin = new Vector2(0, 0); c.AnchorMax = new Vector2(1, 0);
        c.Pivot = new Vector2(0, 0);
        c.SizeDelta = new Vector2(-20, 50);
        c.AnchoredPosition = new Vector2(10, 5);
        Assert.Equal(new Rect(0, 0, 380, 50), c.Rect);
        // Local positions count from the parent's centre. The lower-left corner lies at (-200,
        // -100), and the anchored offset (10, 5) gives (-190, -95).
        Assert.Equal(new Vector3(-190, -95, 0), c.LocalPosition);

        rt.SizeDelta = new Vector2(800, 200);
        // No frame has run since the parent grew, so the child's rect is worked out on demand: 800
        // - 20 = 780, and its left edge is at -400 + 10 = -390.
        Assert.Equal(780, c.Rect.Width);
        Assert.Equal(new Vector2(-390, -95), new Vector2(c.Position.X, c.Position.Y));

        c.LocalPosition = new Vector3(0, 0, 2);
        // The reverse direction: the parent's centre is (400, 100) away from the lower-left
        // anchor, so setting LocalPosition rewrites AnchoredPosition. The depth is kept apart in
        // Z.
        Assert.Equal(new Vector2(400, 100), c.AnchoredPosition);
        Assert.Equal(2, c.Position.Z);

        var clone = SceneObject.Instantiate(root);
        var cc = (RectTransform)clone.Transform.Find("child")!;
        // The layout fields are compared one by one, so a field that cloning drops shows up here.
        Assert.Equal((c.AnchorMin, c.AnchorMax, c.Pivot, c.SizeDelta, c.AnchoredPosition), (cc.AnchorMin, cc.AnchorMax, cc.Pivot, cc.SizeDelta, cc.AnchoredPosition));
    }

    /// <summary>
    /// The screen is 720 by 1280 and the reference 720 by 1024. The halfway case is the geometric
    /// mean, the square root of 1 × 1.25 = 1.118, and not the plain average 1.125.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]      // 720 / 720
    [InlineData(1f, 1.25f)]   // 1280 / 1024
    [InlineData(0.5f, 1.118034f)]
    public void A_screen_canvas_covers_its_camera_in_reference_units(float match, float factor)
    {
        using var f = new UiFixture();
        var canvas = f.Canvas("c");
        var scaler = canvas.GetComponent<CanvasScaler>()!;
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(720, 1024);
        scaler.MatchWidthOrHeight = match;
        var corner = f.Element<Image>("corner", canvas.Transform, Vector2.Zero, new Vector2(10, 10));
        var crt = (RectTransform)corner.Transform;
        // Anchors and pivot all at (1, 1) with a zero offset pin the element's upper-right corner
        // to the canvas's, whatever the scale factor is.
        crt.AnchorMin = crt.AnchorMax = Vector2.One;
        crt.Pivot = Vector2.One;
        f.Host.RunFrames(1);

        Assert.Equal(factor, canvas.ScaleFactor, 4);
        var size = canvas.RectTransform!.Size;
        // The canvas size is the screen divided by the factor: at 1.25 it is 576 by 1024 units.
        Assert.Equal(new Vector2(720 / factor, 1280 / factor).X, size.X, 2);
        Assert.Equal(1280 / factor, size.Y, 2);
        // The upper-right corner of the element is the upper-right corner of the screen, on the plane.
        Span<Vector2> corners = stackalloc Vector2[4];
        crt.GetWorldCorners(corners);
        var screen = f.Camera.WorldToScreenPoint(new Vector3(corners[2], crt.Position.Z));
        Assert.Equal(720, screen.X, 2);
        Assert.Equal(1280, screen.Y, 2);
        Assert.Equal(100, screen.Z, 3);
    }

    [Fact]
    public void A_world_canvas_text_lands_where_its_world_point_projects()
    {
        using var f = new UiFixture();
        var backend = new CaptureBackend();
        RenderSystem.Of(f.Engine).SetBackend(backend);
        var world = new SceneObject("world", new RectTransform());
        var canvas = world.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.WorldCamera = f.Camera;
        world.AddComponent<CanvasScaler>().DynamicPixelsPerUnit = 1;
        var label = new SceneObject("label", new RectTransform());
        label.Transform.SetParent(world.Transform, false);
        label.Transform.LocalPosition = new Vector3(1.5f, 2.25f, 0);
        label.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1);
        ((RectTransform)label.Transform).SizeDelta = new Vector2(200, 60);
        var text = label.AddComponent<Text>();
        text.Font = TestFonts.Shipped;
        text.FontSize = 40;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Value = "88";
        f.Host.RunFrames(1);

        var expected = f.Camera.WorldToScreenPoint(new Vector3(1.5f, 2.25f, 0));
        // Both digits come from one texture and so arrive as a single batch, with four vertices
        // for each of the two glyphs.
        var glyphs = Assert.Single(backend.Batches).Screen;
        Assert.Equal(8, glyphs.Length);
        var min = glyphs.Aggregate(Vector2.Min);
        var max = glyphs.Aggregate(Vector2.Max);
        var centre = (min + max) / 2;
        // Horizontally the centre must match to the nearest pixel. Vertically 8 pixels of slack
        // are left, as the glyphs' own boxes need not sit in the middle of the line.
        Assert.Equal(expected.X, centre.X, 0);
        Assert.InRange(centre.Y, expected.Y - 8, expected.Y + 8);
        Assert.InRange(max.Y - min.Y, 20, 42); // 40 canvas units = 0.4 world units = 40 pixels at most
        Assert.Equal(1, RenderSystem.Of(f.Engine).LastFrame.Texts);
    }

    [Fact]
    public void A_canvas_draws_in_hierarchy_order_with_group_alpha_and_skips_inactive_branches()
    {
        using var f = new UiFixture();
        var backend = new CaptureBackend();
        RenderSystem.Of(f.Engine).SetBackend(backend);
        var canvas = f.Canvas("c", order: 3);
        var back = f.Element<Image>("back", canvas.Transform, Vector2.Zero, new Vector2(100, 100));
        var group = f.Element<Image>("group", canvas.Transform, Vector2.Zero, new Vector2(50, 50));
        // The group's alpha applies to its own image and to what is below it, but not to its
        // sibling "back".
        group.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = f.Element<Image>("inner", group.Transform, Vector2.Zero, new Vector2(20, 20));
        inner.Color = new Color(1, 0, 0, 0.5f);
        var hidden = f.Element<Image>("hidden", canvas.Transform, Vector2.Zero, new Vector2(20, 20));
        hidden.SceneObject.SetActive(false);
        f.Host.RunFrames(1);
        var list = RenderSystem.Of(f.Engine).LastFrame;
        var order = list.Items.Select(i => ((Component)i.Source!).Name).ToArray();
        // A parent comes before its children and siblings keep the order they were added in; the
        // inactive "hidden" gives no item.
        Assert.Equal(new[] { "back", "group", "inner" }, order);
        Assert.All(list.Items, i => Assert.Equal(3, i.OrderInLayer));
        // The three images merge into one draw call, which is why the first batch holds the
        // colours of all three.
        Assert.Equal(1, list.DrawCalls);
        // A quad has four vertices, so every fourth colour stands for one image. The alphas are 1
        // → 255, 0.5 → 128, and 0.5 × 0.5 = 0.25 → 64.
        var alphas = backend.Batches[0].Colors.Where((_, i) => i % 4 == 0).Select(c => c.A).ToArray();
        Assert.Equal(new byte[] { 255, 128, 64 }, alphas);
    }

    [Fact]
    public void A_canvas_draws_graphics_that_arrive_deep_in_its_tree_by_parenting_cloning_or_adding_and_forgets_the_ones_that_leave()
    {
        // A canvas skips the branches that hold nothing for it; the count it skips by must follow every change.
        using var f = new UiFixture();
        var canvas = f.Canvas("c");
        var world = new SceneObject("world", new RectTransform());
        world.Transform.SetParent(canvas.Transform, false);
        var deep = new SceneObject("deep", new RectTransform());
        deep.Transform.SetParent(world.Transform, false);
        // Runs a frame so that the last change takes effect, then sorts the names: this test is
        // about which graphics draw, not in what order.
        string[] Drawn()
        {
            f.Host.RunFrames(1);
            return RenderSystem.Of(f.Engine).LastFrame.Items.Select(i => ((Component)i.Source!).Name).OrderBy(n => n).ToArray();
        }
        // Two nested objects without graphics draw nothing, so the branch starts out as one that
        // can be skipped.
        Assert.Empty(Drawn());

        // This object already has its image when it is parented, whereas "deep" gets one while in
        // place, so a count that follows only one of the two ways would miss a name.
        var moved = new SceneObject("moved", new RectTransform());
        moved.AddComponent<Image>();
        moved.Transform.SetParent(deep.Transform, false);
        deep.AddComponent<Image>();
        var template = new SceneObject("template", new RectTransform());
        new SceneObject("inner", new RectTransform()).Transform.SetParent(template.Transform, false);
        template.Transform.GetChild(0).SceneObject.AddComponent<Image>();
        // The image sits on the template's child, so the clone's root has no graphic of its own.
        // The template stays outside the canvas, and "inner" therefore appears once.
        var clone = SceneObject.Instantiate(template, world.Transform);
        template.SetActive(false);
        Assert.Equal(new[] { "deep", "inner", "moved" }, Drawn());

        // The two ways of leaving differ: "moved" goes as a whole object, while "deep" stays in
        // the tree and loses only its image.
        moved.Transform.SetParent(null, false);
        SceneObject.DestroyNow(deep.GetComponent<Image>());
        Assert.Equal(new[] { "inner" }, Drawn());
        // Destroying the clone's root must also take its nested image off the count.
        SceneObject.DestroyNow(clone);
        Assert.Empty(Drawn());
        // The pieces that left draw again when they come back.
        moved.Transform.SetParent(world.Transform, false);
        Assert.Equal(new[] { "moved" }, Drawn());
    }

    [Fact]
    public void A_world_canvas_label_lifted_towards_the_camera_draws_over_the_sprite_beneath_it()
    {
        using var f = new UiFixture();
        var world = new SceneObject("3DWorldCanvas", new RectTransform());
        var canvas = world.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.WorldCamera = f.Camera;
        var wrapper = new SceneObject("block");
        wrapper.Transform.SetParent(world.Transform, false);
        var label = new SceneObject("num", new RectTransform());
        label.Transform.SetParent(wrapper.Transform, false);
        // The negative Z brings the label nearer to the camera than the sprite, which stays at the
        // wrapper's depth.
        label.Transform.LocalPosition = new Vector3(0, 0, -0.5f);
        label.Transform.LocalScale = new Vector3(0.009f, 0.009f, 0.009f);
        var text = label.AddComponent<Text>();
        text.Font = TestFonts.Shipped;
        text.Value = "7";
        text.FontSize = 40;
        // The sprite is enabled after the canvas, so registration order alone would put it in front.
        var sprite = wrapper.AddComponent<SpriteRenderer>();
        sprite.Sprite = Sprite.FromTexture(Texture.Solid(8, 8, Color.White), 8);
        f.Host.RunFrames(1);
        var frame = RenderSystem.Of(f.Engine).LastFrame;
        // IndexOf has to be checked first: a result of -1 for an absent sprite would pass the
        // comparison below.
        Assert.True(frame.IndexOf(sprite) >= 0);
        Assert.True(frame.IndexOf(sprite) < frame.IndexOf(text));
    }

    /// <summary>
    /// Spaces and line breaks give no quad: five Chinese characters and marks plus "Hello" make 10,
    /// and 3 + 6 make 9. At size 40 a height of 45 has room for one line, so Truncate keeps 3 while
    /// Overflow keeps all 9.
    /// </summary>
    [Theory]
    [InlineData("你好，世界 Hello", 400, 100, VerticalWrapMode.Truncate, 10)]
    [InlineData("第一行\nsecond", 400, 100, VerticalWrapMode.Truncate, 9)]
    [InlineData("第一行\nsecond", 400, 45, VerticalWrapMode.Truncate, 3)]
    [InlineData("第一行\nsecond", 400, 45, VerticalWrapMode.Overflow, 9)]
    public void A_ui_text_draws_chinese_and_latin_and_keeps_only_the_lines_that_fit(string value, float width, float height, VerticalWrapMode vertical, int glyphs)
    {
        using var f = new UiFixture();
        // The text gets no font of its own, so it draws with this default.
        CanvasSystem.Of(f.Engine).DefaultFont = TestFonts.Shipped;
        var canvas = f.Canvas("c");
        var text = f.Element<Text>("t", canvas.Transform, Vector2.Zero, new Vector2(width, height));
        text.Value = value;
        text.FontSize = 40;
        text.VerticalOverflow = vertical;
        f.Host.RunFrames(1);
        var item = RenderSystem.Of(f.Engine).LastFrame.Items.Single(i => ReferenceEquals(i.Source, text));
        Assert.Equal(glyphs, item.QuadCount);
        // -1 means that the font lacks none of the characters, so the quad count does not rest on
        // missing glyphs.
        Assert.Equal(-1, TestFonts.Shipped.FirstMissingCharacter(value));
    }
}
