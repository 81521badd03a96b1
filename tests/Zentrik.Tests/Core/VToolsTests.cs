/*
 * Exercises the VTools helpers, the V accessors and the bounds measurement on materials, scene
 * objects and temporary folders built inside each test. The material tests share two helpers:
 * InMode applies a rendering mode to a material with deliberately wrong settings, and Factor turns
 * the stored blend codes into numbers, so a mode is judged by the colour it yields. The other
 * tests call a helper and compare its result or its effect on the scene or the disk. Calls with a
 * null object and no assertion after them pass by not throwing.
 */
using System.Numerics;
using Bounce.Engine.Core;

namespace Zentrik.Tests.Core;

public sealed class VToolsTests : FrameworkTest
{
    // A blend factor as drawing programs number them: zero, one, and source alpha (5) and one minus it (10).
    private static float Factor(int code, float sourceAlpha) => code switch
    {
        0 => 0f,
        1 => 1f,
        5 => sourceAlpha,
        10 => 1f - sourceAlpha,
        _ => float.NaN,
    };

    /// <summary>
    /// Gives each caller a fresh material that has been through SetMaterialRenderingMode once, so
    /// no test sees settings left by another mode.
    /// </summary>
    private static Bounce.Engine.Rendering.Material InMode(ERenderingMode mode)
    {
        // Start from the opposite settings, so that every value the mode sets is seen to change.
        var material = new Bounce.Engine.Rendering.Material(name: "m") { RenderQueue = 1234 };
        // With all three keywords switched on first, a mode has to switch off the ones it does not
        // want; setting only its own would fail the keyword checks.
        foreach (var k in new[] { "_ALPHATEST_ON", "_ALPHABLEND_ON", "_ALPHAPREMULTIPLY_ON" }) material.EnableKeyword(k);
        // Factor has no arm for 7, so a blend setting the mode forgot to write becomes NaN and
        // spoils the drawn colour.
        material.SetInt("_SrcBlend", 7);
        material.SetInt("_DstBlend", 7);
        material.SetInt("_ZWrite", 7);
        VTools.SetMaterialRenderingMode(material, mode);
        return material;
    }

    /// <summary>
    /// Each row gives the mode, the red and blue expected after blending, whether depth is written,
    /// and whether the source colour is premultiplied.
    /// </summary>
    [Theory]
    // Half-transparent red drawn over blue: opaque and cut-out red covers it, fade and transparent mix half and half.
    [InlineData(ERenderingMode.Opaque, 1f, 0f, true, false)]
    [InlineData(ERenderingMode.Cutout, 1f, 0f, true, false)]
    [InlineData(ERenderingMode.Fade, 0.5f, 0.5f, false, false)]
    [InlineData(ERenderingMode.Transparent, 0.5f, 0.5f, false, true)]
    public void Each_rendering_mode_combines_a_colour_with_what_lies_behind_as_its_name_says(
        ERenderingMode mode, float red, float blue, bool hidesWhatIsBehind, bool premultiplied)
    {
        var material = InMode(mode);
        // A transparent material's colours come premultiplied by their alpha.
        var source = premultiplied ? new Vector4(0.5f, 0f, 0f, 0.5f) : new Vector4(1f, 0f, 0f, 0.5f);
        var behind = new Vector4(0f, 0f, 1f, 1f);
        // This is the usual blend sum, source times its factor plus background times its factor.
        // Fade with codes 5 and 10 gives red 1 × 0.5 and blue 1 × (1 - 0.5). Transparent needs
        // code 1 for the source, because its red is already 0.5; multiplying by alpha again would
        // give 0.25.
        var drawn = source * Factor(material.GetInt("_SrcBlend"), source.W) + behind * Factor(material.GetInt("_DstBlend"), source.W);
        Assert.Equal(red, drawn.X, 5);
        Assert.Equal(0f, drawn.Y, 5);
        Assert.Equal(blue, drawn.Z, 5);
        Assert.Equal(hidesWhatIsBehind, material.GetInt("_ZWrite") == 1);
        Assert.Equal(premultiplied, material.IsKeywordEnabled("_ALPHAPREMULTIPLY_ON"));
        // Only a cut-out material drops its see-through pixels, and only a fading one blends in its shader.
        Assert.Equal(mode == ERenderingMode.Cutout, material.IsKeywordEnabled("_ALPHATEST_ON"));
        Assert.Equal(mode == ERenderingMode.Fade, material.IsKeywordEnabled("_ALPHABLEND_ON"));
    }

    [Fact]
    public void An_opaque_material_draws_where_its_program_says_and_cut_out_ones_before_those_that_let_what_is_behind_show()
    {
        // Each call builds a new material whose queue starts at 1234, so the number returned was
        // written by that mode alone.
        int Queue(ERenderingMode mode) => InMode(mode).RenderQueue;
        Assert.Equal(Bounce.Engine.Rendering.Material.ShaderQueue, Queue(ERenderingMode.Opaque));
        // The order must be strict: cut-out pixels write depth and have to be in place before
        // blended ones are mixed over them.
        Assert.True(Queue(ERenderingMode.Cutout) < Queue(ERenderingMode.Fade));
        Assert.Equal(Queue(ERenderingMode.Fade), Queue(ERenderingMode.Transparent));
    }

    [Fact]
    public void A_mode_outside_the_four_and_no_material_change_nothing()
    {
        var material = new Bounce.Engine.Rendering.Material { RenderQueue = 1234 };
        // The values 4 and -1 are cast in from just beyond either end of the four modes; an
        // unknown mode must be ignored, not treated as a default.
        VTools.SetMaterialRenderingMode(material, (ERenderingMode)4);
        VTools.SetMaterialRenderingMode(material, (ERenderingMode)(-1));
        VTools.SetMaterialRenderingMode(null, ERenderingMode.Fade);
        Assert.Equal(1234, material.RenderQueue);
        // The property must be absent altogether, which shows that nothing was written before the
        // mode was rejected.
        Assert.False(material.HasProperty("_SrcBlend"));
        Assert.Empty(material.Keywords);
    }

    /// <summary>
    /// The string comparison is case-sensitive, so lower-case hex digits would fail here even with
    /// the right digest.
    /// </summary>
    [Fact]
    public void The_md5_text_is_upper_case_and_a_missing_text_digests_as_the_empty_one()
    {
        // The digest itself is the engine's, checked against its reference values there; this is the framework's form of it.
        Assert.Equal("900150983CD24FB0D6963F7D28E17F72", VTools.CalculateMD5Hash("abc"));
        Assert.Equal("D41D8CD98F00B204E9800998ECF8427E", VTools.CalculateMD5Hash(null!));
    }

    [Fact]
    public void Set_layer_reaches_inactive_descendants_only_with_recurrence()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        // Only the child is switched off, yet the grandchild becomes inactive in the hierarchy
        // with it. A walk that visits active objects alone would miss both.
        child.SetActive(false);
        var grandchild = new SceneObject("grandchild");
        grandchild.Transform.SetParent(child.Transform);

        VTools.SetLayer(root, 5, false);
        // Without recurrence the two descendants stay on layer 0, the layer they were created
        // with.
        Assert.Equal((5, 0, 0), (root.Layer, child.Layer, grandchild.Layer));
        VTools.SetLayer(root, 12, true);
        Assert.Equal((12, 12, 12), (root.Layer, child.Layer, grandchild.Layer));
        VTools.SetLayer(null, 3, true);
    }

    /// <summary>
    /// The path is built from the given transform up to its root, root included, and joined with
    /// slashes; a root gives just its own name and null gives empty text.
    /// </summary>
    [Fact]
    public void Hierarchy_info_names_the_path_from_the_root()
    {
        var root = new SceneObject("Entry");
        var canvas = new SceneObject("Canvas");
        canvas.Transform.SetParent(root.Transform);
        var panel = new SceneObject("Home");
        panel.Transform.SetParent(canvas.Transform);
        Assert.Equal("Entry/Canvas/Home", VTools.GetHierarchyInfo(panel.Transform));
        Assert.Equal("Entry", VTools.GetHierarchyInfo(root.Transform));
        Assert.Equal(string.Empty, VTools.GetHierarchyInfo(null));
    }

    [Fact]
    public void The_mail_link_is_an_escaped_absolute_uri_handed_to_the_platform()
    {
        string? opened = null;
        // The opener is replaced by one that records the link and reports success, so the test can
        // read the link and no mail program starts.
        Engine.Platform.UrlOpener = url => { opened = url; return true; };
        VTools.GotoEmail("help@example.com", "Bounce feedback", "line one & two");
        // The ampersand in the body must become %26, or it would start a new query field and cut
        // the text short. Spaces become %20 rather than a plus sign.
        Assert.Equal("mailto:help@example.com?subject=Bounce%20feedback&body=line%20one%20%26%20two", opened);
    }

    [Fact]
    public void Directories_are_created_segment_by_segment_with_either_separator_and_copied_recursively()
    {
        // A fresh GUID in the name keeps runs that overlap from meeting in the same folder.
        string root = Path.Combine(Path.GetTempPath(), "vtools-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The path mixes both separators and doubles some of them, so the empty segments
            // between doubled ones must be skipped to arrive at a/b/c.
            VTools.CreateDirectory(root + "\\a\\\\b//c");
            Assert.True(Directory.Exists(Path.Combine(root, "a", "b", "c")));
            File.WriteAllText(Path.Combine(root, "a", "top.txt"), "1");
            File.WriteAllText(Path.Combine(root, "a", "b", "inner.txt"), "2");

            VTools.CopyDirectory(Path.Combine(root, "a"), Path.Combine(root, "copy"));
            Assert.Equal("1", File.ReadAllText(Path.Combine(root, "copy", "top.txt")));
            Assert.Equal("2", File.ReadAllText(Path.Combine(root, "copy", "b", "inner.txt")));
            Assert.True(Directory.Exists(Path.Combine(root, "copy", "b", "c")));

            // The copy already holds top.txt with "1", so reading "3" afterwards proves that
            // CopyFile overwrites. It is given two folders, not two file names.
            File.WriteAllText(Path.Combine(root, "a", "top.txt"), "3");
            VTools.CopyFile(Path.Combine(root, "a"), Path.Combine(root, "copy"));
            Assert.Equal("3", File.ReadAllText(Path.Combine(root, "copy", "top.txt")));

            VTools.CleanDirectory(Path.Combine(root, "copy"));
            Assert.False(Directory.Exists(Path.Combine(root, "copy")));
            // Cleaning a folder that does not exist must pass quietly.
            VTools.CleanDirectory(Path.Combine(root, "never there"));
        }
        finally { if (Directory.Exists(root)) Directory.Delete(root, true); }
    }

    [Fact]
    public void Rows_sort_by_key_and_lists_copy_any_sequence()
    {
        var rows = new List<VRowData> { new() { key = 3 }, new() { key = -1 }, new() { key = 2 } };
        rows.Sort(VTools.SortVRowDataByKey);
        Assert.Equal(new[] { -1, 2, 3 }, rows.Select(r => r.key));
        // The sorted sequence is not itself a list, so ToDynList has to enumerate it; OrderBy also
        // fixes the order, which a hash set does not promise.
        Assert.Equal(new[] { 1, 2, 3 }, VTools.ToDynList(new HashSet<int> { 1, 2, 3 }.OrderBy(i => i)));
    }
}

public sealed class AccessorTests : FrameworkTest
{
    /// <summary>
    /// The accessors are asked before the root exists, while it lives and after it is destroyed. A
    /// cached reference would still be returned at the last step, where null is required.
    /// </summary>
    [Fact]
    public void Game_machine_and_configuration_come_from_the_live_root_and_are_not_cached()
    {
        Assert.Null(V.GameMachine());
        Assert.Null(V.GameConfig());
        var entry = new SceneObject("root").AddComponent<TestEntry>();
        Assert.Same(entry.config, V.GameConfig());
        Assert.Same(entry.config, V.GameConfig<VConfig>());
        // A live root with a configuration does not imply a machine, so callers must allow for
        // null here even after start-up.
        Assert.Null(V.GameMachine());
        SceneObject.DestroyNow(entry.SceneObject);
        Assert.Null(V.GameConfig());
    }
}

public sealed class BoundsTests : FrameworkTest
{
    [Fact]
    public void Bounds_are_measured_unrotated_and_unscaled_then_placed_at_the_parent_which_is_restored()
    {
        // Ten pixels at ten pixels per unit make a sprite one unit square, which keeps the
        // expected sizes easy to work out.
        var sprite = Bounce.Engine.Rendering.Sprite.FromTexture(Bounce.Engine.Rendering.Texture.Solid(10, 10, Bounce.Engine.Maths.Color.White), pixelsPerUnit: 10f);
        var parent = new SceneObject("parent");
        // Sprites centred on x = 0 and x = 2 span -0.5 to 2.5, hence the width of 3 and height of
        // 1 expected below.
        foreach (var x in new[] { 0f, 2f })
        {
            var child = new SceneObject("child");
            child.Transform.SetParent(parent.Transform, false);
            child.Transform.LocalPosition = new System.Numerics.Vector3(x, 0, 0);
            child.AddComponent<Bounce.Engine.Rendering.SpriteRenderer>().Sprite = sprite;
        }
        // Move, turn and scale the parent so that each would show in the result if it leaked in:
        // the scale alone would double the width to 6. Only the position may count, which puts the
        // corner at 5 - 0.5 = 4.5.
        parent.Transform.LocalPosition = new System.Numerics.Vector3(5, 5, 0);
        parent.Transform.LocalAngles = new System.Numerics.Vector3(0, 0, 45);
        parent.Transform.LocalScale = new System.Numerics.Vector3(2, 2, 1);

        var box = VTools.GetBounds(parent);
        Assert.Equal(4.5f, box.X, 4);
        Assert.Equal(4.5f, box.Y, 4);
        Assert.Equal(3f, box.Width, 4);
        Assert.Equal(1f, box.Height, 4);
        // Measuring may reset the parent for a moment, so its angle, scale and position are
        // checked to be back as they were.
        Assert.Equal(45f, parent.Transform.Angle, 3);
        Assert.Equal(new System.Numerics.Vector3(2, 2, 1), parent.Transform.LocalScale);
        Assert.Equal(5f, parent.Transform.Position.X, 4);

        // Null and an object with nothing to draw both give the default box, so a caller cannot
        // tell them apart by the result.
        Assert.Equal(default, VTools.GetBounds(null));
        Assert.Equal(default, VTools.GetBounds(new SceneObject("empty")));
    }
}
