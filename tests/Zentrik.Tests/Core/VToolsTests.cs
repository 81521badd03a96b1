using Bounce.Engine.Core;

namespace Zentrik.Tests.Core;

public sealed class VToolsTests : FrameworkTest
{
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
        Engine.Platform.UrlOpener = url => opened = url;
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
