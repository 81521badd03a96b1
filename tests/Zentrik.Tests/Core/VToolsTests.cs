using Bounce.Engine.Core;

namespace Zentrik.Tests.Core;

public sealed class VToolsTests : FrameworkTest
{
    [Theory]
    [InlineData(ERenderingMode.Opaque, 1, 0, 1, false, false, false, -1)]
    [InlineData(ERenderingMode.Cutout, 1, 0, 1, true, false, false, 2450)]
    [InlineData(ERenderingMode.Fade, 5, 10, 0, false, true, false, 3000)]
    [InlineData(ERenderingMode.Transparent, 1, 10, 0, false, false, true, 3000)]
    public void Each_rendering_mode_sets_its_blend_factors_depth_writing_keywords_and_queue(
        ERenderingMode mode, int src, int dst, int zWrite, bool test, bool blend, bool premultiply, int queue)
    {
        // Start from the opposite settings, so that every value the mode sets is seen to change.
        var material = new Bounce.Engine.Rendering.Material(name: "m") { RenderQueue = 1234 };
        foreach (var k in new[] { "_ALPHATEST_ON", "_ALPHABLEND_ON", "_ALPHAPREMULTIPLY_ON" }) material.EnableKeyword(k);
        material.SetInt("_SrcBlend", 7);
        material.SetInt("_DstBlend", 7);
        material.SetInt("_ZWrite", 7);
        VTools.SetMaterialRenderingMode(material, mode);
        Assert.Equal((src, dst, zWrite), (material.GetInt("_SrcBlend"), material.GetInt("_DstBlend"), material.GetInt("_ZWrite")));
        Assert.Equal((test, blend, premultiply),
            (material.IsKeywordEnabled("_ALPHATEST_ON"), material.IsKeywordEnabled("_ALPHABLEND_ON"), material.IsKeywordEnabled("_ALPHAPREMULTIPLY_ON")));
        Assert.Equal(queue, material.RenderQueue);
    }

    [Fact]
    public void A_mode_outside_the_four_and_no_material_change_nothing()
    {
        var material = new Bounce.Engine.Rendering.Material { RenderQueue = 1234 };
        VTools.SetMaterialRenderingMode(material, (ERenderingMode)4);
        VTools.SetMaterialRenderingMode(material, (ERenderingMode)(-1));
        VTools.SetMaterialRenderingMode(null, ERenderingMode.Fade);
        Assert.Equal(1234, material.RenderQueue);
        Assert.False(material.HasProperty("_SrcBlend"));
        Assert.Empty(material.Keywords);
    }

    [Fact]
    public void Md5_is_upper_case_hex_of_the_utf8_bytes()
    {
        Assert.Equal("900150983CD24FB0D6963F7D28E17F72", VTools.CalculateMD5Hash("abc"));
        Assert.Equal("D41D8CD98F00B204E9800998ECF8427E", VTools.CalculateMD5Hash(""));
        Assert.Equal(32, VTools.CalculateMD5Hash("游戏").Length);
    }

    [Fact]
    public void Set_layer_reaches_inactive_descendants_only_with_recurrence()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        child.SetActive(false);
        var grandchild = new SceneObject("grandchild");
        grandchild.Transform.SetParent(child.Transform);

        VTools.SetLayer(root, 5, false);
        Assert.Equal((5, 0, 0), (root.Layer, child.Layer, grandchild.Layer));
        VTools.SetLayer(root, 12, true);
        Assert.Equal((12, 12, 12), (root.Layer, child.Layer, grandchild.Layer));
        VTools.SetLayer(null, 3, true);
    }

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
        Engine.Platform.UrlOpener = url => { opened = url; return true; };
        VTools.GotoEmail("help@example.com", "Bounce feedback", "line one & two");
        Assert.Equal("mailto:help@example.com?subject=Bounce%20feedback&body=line%20one%20%26%20two", opened);
    }

    [Fact]
    public void Directories_are_created_segment_by_segment_with_either_separator_and_copied_recursively()
    {
        string root = Path.Combine(Path.GetTempPath(), "vtools-" + Guid.NewGuid().ToString("N"));
        try
        {
            VTools.CreateDirectory(root + "\\a\\\\b//c");
            Assert.True(Directory.Exists(Path.Combine(root, "a", "b", "c")));
            File.WriteAllText(Path.Combine(root, "a", "top.txt"), "1");
            File.WriteAllText(Path.Combine(root, "a", "b", "inner.txt"), "2");

            VTools.CopyDirectory(Path.Combine(root, "a"), Path.Combine(root, "copy"));
            Assert.Equal("1", File.ReadAllText(Path.Combine(root, "copy", "top.txt")));
            Assert.Equal("2", File.ReadAllText(Path.Combine(root, "copy", "b", "inner.txt")));
            Assert.True(Directory.Exists(Path.Combine(root, "copy", "b", "c")));

            File.WriteAllText(Path.Combine(root, "a", "top.txt"), "3");
            VTools.CopyFile(Path.Combine(root, "a"), Path.Combine(root, "copy"));
            Assert.Equal("3", File.ReadAllText(Path.Combine(root, "copy", "top.txt")));

            VTools.CleanDirectory(Path.Combine(root, "copy"));
            Assert.False(Directory.Exists(Path.Combine(root, "copy")));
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
        Assert.Equal(new[] { 1, 2, 3 }, VTools.ToDynList(new HashSet<int> { 1, 2, 3 }.OrderBy(i => i)));
    }
}

public sealed class AccessorTests : FrameworkTest
{
    [Fact]
    public void Game_machine_and_configuration_come_from_the_live_root_and_are_not_cached()
    {
        Assert.Null(V.GameMachine());
        Assert.Null(V.GameConfig());
        var entry = new SceneObject("root").AddComponent<TestEntry>();
        Assert.Same(entry.config, V.GameConfig());
        Assert.Same(entry.config, V.GameConfig<VConfig>());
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
        var sprite = Bounce.Engine.Rendering.Sprite.FromTexture(Bounce.Engine.Rendering.Texture.Solid(10, 10, Bounce.Engine.Math.Color.White), pixelsPerUnit: 10f);
        var parent = new SceneObject("parent");
        foreach (var x in new[] { 0f, 2f })
        {
            var child = new SceneObject("child");
            child.Transform.SetParent(parent.Transform, false);
            child.Transform.LocalPosition = new System.Numerics.Vector3(x, 0, 0);
            child.AddComponent<Bounce.Engine.Rendering.SpriteRenderer>().Sprite = sprite;
        }
        parent.Transform.LocalPosition = new System.Numerics.Vector3(5, 5, 0);
        parent.Transform.LocalAngles = new System.Numerics.Vector3(0, 0, 45);
        parent.Transform.LocalScale = new System.Numerics.Vector3(2, 2, 1);

        var box = VTools.GetBounds(parent);
        Assert.Equal(4.5f, box.X, 4);
        Assert.Equal(4.5f, box.Y, 4);
        Assert.Equal(3f, box.Width, 4);
        Assert.Equal(1f, box.Height, 4);
        Assert.Equal(45f, parent.Transform.Angle, 3);
        Assert.Equal(new System.Numerics.Vector3(2, 2, 1), parent.Transform.LocalScale);
        Assert.Equal(5f, parent.Transform.Position.X, 4);

        Assert.Equal(default, VTools.GetBounds(null));
        Assert.Equal(default, VTools.GetBounds(new SceneObject("empty")));
    }
}
